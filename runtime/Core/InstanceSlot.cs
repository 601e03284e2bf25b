namespace Rickshaw.Runtime.Core;

/// <summary>
/// The class-wide instance rule of the game's managers: the first component to claim an empty slot
/// becomes the instance; a slot whose component (or its object) was destroyed counts as empty, so the
/// manager of a newly loaded scene takes over; later claimants stay alive but unregistered.
/// </summary>
public sealed class InstanceSlot<T>
    where T : Component
{
    private T? holder;

    /// <summary>The registered instance, or null when none is registered or it was destroyed.</summary>
    public T? Value
    {
        get
        {
            if (holder != null && !holder.IsAlive)
            {
                holder = null;
            }

            return holder;
        }
    }

    public bool IsEmpty => Value == null;

    /// <summary>Registers the candidate if the slot is empty; true when it is now the instance.</summary>
    public bool Claim(T candidate)
    {
        if (Value == null)
        {
            holder = candidate;
            return true;
        }

        return ReferenceEquals(holder, candidate);
    }

    /// <summary>Empties the slot if the component holds it (a manager giving up its role).</summary>
    public void Release(T candidate)
    {
        if (ReferenceEquals(holder, candidate))
        {
            holder = null;
        }
    }

    /// <summary>Replaces the instance outright (tests, and managers that hand over on purpose).</summary>
    public void Set(T? value) => holder = value;
}

/// <summary>Alive tests that treat null and destroyed alike.</summary>
public static class Alive
{
    public static bool Is(SceneObject? o) => o != null && o.IsAlive;

    public static bool Is(Component? c) => c != null && c.IsAlive;
}
