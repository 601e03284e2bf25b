using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Ui;

/// <summary>
/// Fires its bound event when a touch (the left mouse button on the desktop) begins on one of the objects
/// to detect and on none of the objects to avoid. Only the first touch counts, and only in the frame it began.
/// </summary>
public sealed class MyGraphicRayCaster : Component
{
    private static readonly InstanceSlot<MyGraphicRayCaster> slot = new();

    /// <summary>Interface objects whose touch fires the event.</summary>
    public SceneObject[] objectsToDetect = [];

    /// <summary>Interface objects whose touch suppresses the event.</summary>
    public SceneObject[] objectsToAvoid = [];

    /// <summary>Called when a touch begins on an object to detect and on no object to avoid.</summary>
    public CallbackList functionToCallWhenPanelDetected = new();

    private readonly List<SceneObject> hits = [];
    private bool panelDetectedWithoutBlockage;
    private UiSystem? rayCaster;
    private Touch lastTouch;

    /// <summary>The first such component created (while it lives).</summary>
    public static MyGraphicRayCaster? instance => slot.Value;

    protected override void OnCreated() => slot.Claim(this);

    protected override void OnStarted() => rayCaster = UiSystem.Find(World);

    protected override void OnFrame()
    {
        if (rayCaster == null || Input.TouchCount == 0)
        {
            return;
        }

        var touch = Input.Touches[0];
        if (touch.Phase != TouchPhase.Began)
        {
            return;
        }

        panelDetectedWithoutBlockage = false;
        lastTouch = touch;
        rayCaster.RaycastAll(lastTouch.Position, hits);
        foreach (var o in objectsToDetect)
        {
            if (o != null && hits.Contains(o))
            {
                panelDetectedWithoutBlockage = true;
            }
        }

        foreach (var o in objectsToAvoid)
        {
            if (o != null && hits.Contains(o))
            {
                panelDetectedWithoutBlockage = false;
            }
        }

        if (panelDetectedWithoutBlockage)
        {
            functionToCallWhenPanelDetected.Invoke();
        }
    }

    /// <summary>Back to no instance (tests and a fresh run of the host).</summary>
    internal static void ResetStatics() => slot.Set(null);
}
