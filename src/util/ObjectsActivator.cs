using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Util;

/// <summary>Keeps a set of objects switched on exactly while this component is enabled.</summary>
public sealed class ObjectsActivator : Component
{
    /// <summary>Activated when this component is enabled, deactivated when it is disabled. Empty or destroyed entries are skipped.</summary>
    public SceneObject?[] objectsToActivate = [];

    protected override void OnEnabled() => SetAll(true);

    protected override void OnDisabled() => SetAll(false);

    private void SetAll(bool active)
    {
        foreach (var obj in objectsToActivate ?? [])
        {
            // A scene being unloaded may already have destroyed some of the listed objects.
            if (Alive.Is(obj))
            {
                obj!.SetActive(active);
            }
        }
    }
}
