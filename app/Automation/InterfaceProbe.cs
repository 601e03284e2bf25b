using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.UI;

namespace Rickshaw.App.Automation;

/// <summary>
/// Finds interface objects through the world's interface system: every active object under an enabled
/// canvas, their rectangles as laid out for the layout size, and the element on top at a point (the ray
/// caster a player's touch goes through).
/// </summary>
internal sealed class InterfaceProbe : IInterfaceProbe
{
    private readonly List<SceneObject> found = [];

    public bool Available => true;

    public IReadOnlyList<SceneObject> ActiveObjects(World world)
    {
        found.Clear();
        if (UiSystem.Find(world) is not { } ui)
        {
            return found;
        }

        ui.Layout();
        foreach (var canvas in ui.Canvases)
        {
            if (canvas.IsActiveAndEnabled)
            {
                canvas.Owner.Walk(o =>
                {
                    if (o.ActiveInTree)
                    {
                        found.Add(o);
                    }
                });
            }
        }

        return found;
    }

    public bool IsClickable(SceneObject obj)
    {
        if (obj.Get<Button>() is { } button)
        {
            return button.IsActiveAndEnabled && button.IsInteractable;
        }

        foreach (var c in obj.Components)
        {
            if (c is IPointerClick or IPointerDown or IPointerDrag && c.IsActiveAndEnabled)
            {
                return UiSystem.GroupsAllowInteraction(obj);
            }
        }

        return false;
    }

    public bool TryGetScreenRect(SceneObject obj, out Vector4 rect)
    {
        rect = default;
        if (UiSystem.Find(obj.World) is not { } ui)
        {
            return false;
        }

        ui.Layout();
        if (!ui.TryGetScreenRect(obj, out var r))
        {
            return false;
        }

        rect = new Vector4(r.X, r.Y, r.Width, r.Height);
        return true;
    }

    public SceneObject? TopmostAt(World world, Vector2 point) => UiSystem.Find(world)?.RaycastTop(point);
}
