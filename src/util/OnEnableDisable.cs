using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Util;

/// <summary>Enable hook: the level data calls other objects' operations when this component is switched on or off.</summary>
public sealed class OnEnableDisable : Component
{
    /// <summary>Run each time the component is enabled (its object activated included).</summary>
    public CallbackList onEnableEvents = new();

    /// <summary>Run each time the component is disabled (its object deactivated included).</summary>
    public CallbackList onDisableEvents = new();

    protected override void OnEnabled() => onEnableEvents.Invoke();

    protected override void OnDisabled() => onDisableEvents.Invoke();
}
