/*
 * Turns each physics callback into a short line, a verb and the other object's name, in order of
 * arrival, so that tests can compare whole sequences; contacts that begin are also kept whole for
 * checks of velocity and body.
 */
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Runtime.Tests.Physics;

/// <summary>Records the trigger and contact events an object receives.</summary>
internal sealed class EventLog : Component, ITriggerListener, IContactListener
{
    public List<string> Lines { get; } = [];

    public List<ContactInfo> Begins { get; } = [];

    public void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Owner.Name);

    public void OnTriggerExit(Collider other) => Lines.Add("exit " + other.Owner.Name);

    public void OnContactBegin(ContactInfo contact)
    {
        Lines.Add("begin " + contact.OtherObject.Name);
        Begins.Add(contact);
    }

    public void OnContactEnd(ContactInfo contact) => Lines.Add("end " + contact.OtherObject.Name);
}
