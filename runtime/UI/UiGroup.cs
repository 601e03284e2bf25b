using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.UI;

/// <summary>
/// Groups an element and everything below it: their alpha is multiplied by <see cref="alpha"/>, and
/// the group can stop them reacting (<see cref="interactable"/>) or being hit at all
/// (<see cref="blocksPointer"/>). Nested groups combine.
/// </summary>
public sealed class UiGroup : Component
{
    public float alpha = 1f;

    /// <summary>False: buttons in the group do not react (they still block what lies under them).</summary>
    public bool interactable = true;

    /// <summary>False: the ray caster sees through the whole group.</summary>
    public bool blocksPointer = true;
}
