using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Util;

/// <summary>
/// Authoring action: swaps every child of <see cref="parentHolder"/> for a copy of
/// <see cref="objectToPlace"/> at the same place. Setting <see cref="replaceObjectsButton"/> runs
/// <see cref="ReplaceObjects"/> on the next frame and clears the flag; scene builders may call it directly.
/// </summary>
public sealed class ObjectReplacer : Component
{
    /// <summary>Whose active state the copy takes.</summary>
    public enum ActivityState
    {
        AsPerPlacedObject = 0,
        AsPerReplacedObject = 1,
    }

    /// <summary>What becomes of the replaced child.</summary>
    public enum ObjectTrash
    {
        disableObjectToReplace = 0,
        destroyObjectToReplace = 1,
    }

    /// <summary>Whose local scale the copy takes.</summary>
    public enum ScaleAdjustment
    {
        AsPerPlacedObject = 0,
        AsPerReplacedObject = 1,
    }

    /// <summary>What the copy is called.</summary>
    public enum NameOfReplacedObject
    {
        KeepOriginalName = 0,
        UseCustomName = 1,
    }

    /// <summary>Whose layer the copy takes.</summary>
    public enum LayerAdjustment
    {
        AsPerPlacedObject = 0,
        AsPerReplacedObject = 1,
    }

    /// <summary>The message logged when a custom name is wanted but none is given.</summary>
    public const string CustomNameMissingMessage = "'Custom Name' is Null. Please enter some name to be used.";

    /// <summary>The template copied in place of each child.</summary>
    public SceneObject? objectToPlace;

    /// <summary>The object whose children are replaced.</summary>
    public SceneObject? parentHolder;

    public ActivityState activityState = ActivityState.AsPerPlacedObject;

    public ObjectTrash objectTrash = ObjectTrash.disableObjectToReplace;

    public ScaleAdjustment scaleAdjustment = ScaleAdjustment.AsPerPlacedObject;

    public NameOfReplacedObject nameOfReplacedObject = NameOfReplacedObject.KeepOriginalName;

    public LayerAdjustment layerAdjustment = LayerAdjustment.AsPerPlacedObject;

    /// <summary>The copies' name with <see cref="NameOfReplacedObject.UseCustomName"/>.</summary>
    public string customName = "";

    /// <summary>Button: runs <see cref="ReplaceObjects"/> on the next frame.</summary>
    public bool replaceObjectsButton;

    private SceneObject? objectToReplace;

    /// <summary>
    /// Replaces each child that <see cref="parentHolder"/> has when the call starts, once and in child
    /// order: a copy of <see cref="objectToPlace"/> goes at the child's world position and rotation,
    /// under the child's parent right after it, named and scaled, activated and layered as the settings
    /// say; then the child is deactivated or destroyed at once. Copies made here are never replaced in
    /// the same call. With a custom name wanted but empty, the error is logged once and the copies keep
    /// the template's name.
    /// </summary>
    public void ReplaceObjects()
    {
        if (!Alive.Is(objectToPlace) || !Alive.Is(parentHolder))
        {
            Log.Warning($"ObjectReplacer on {Owner?.Path}: set the object to place and the parent holder before replacing.");
            return;
        }

        var world = parentHolder!.World;
        if (world == null)
        {
            Log.Warning($"ObjectReplacer on {Owner?.Path}: the parent holder is not in a world.");
            return;
        }

        var useCustomName = nameOfReplacedObject == NameOfReplacedObject.UseCustomName;
        if (useCustomName && string.IsNullOrEmpty(customName))
        {
            Log.Error(CustomNameMissingMessage);
        }

        // The copies land among the children, so work from the list as it was at the start.
        SceneObject[] originals = [.. parentHolder.Children];
        foreach (var child in originals)
        {
            if (!child.IsAlive)
            {
                continue;
            }

            objectToReplace = child;
            var copy = world.Spawn(objectToPlace!, child.WorldPosition, child.WorldRotation, child.Parent);
            if (!useCustomName)
            {
                copy.Name = child.Name;
            }
            else if (!string.IsNullOrEmpty(customName))
            {
                copy.Name = customName;
            }

            if (scaleAdjustment == ScaleAdjustment.AsPerReplacedObject)
            {
                copy.LocalScale = child.LocalScale;
            }

            if (layerAdjustment == LayerAdjustment.AsPerReplacedObject)
            {
                copy.Layer = child.Layer;
            }

            if (activityState == ActivityState.AsPerReplacedObject)
            {
                copy.SetActive(child.ActiveSelf);
            }

            copy.InsertAfter(child);
            if (objectTrash == ObjectTrash.destroyObjectToReplace)
            {
                world.DestroyImmediate(child);
            }
            else
            {
                child.SetActive(false);
            }
        }

        objectToReplace = null;
    }

    protected override void OnFrame()
    {
        if (replaceObjectsButton)
        {
            replaceObjectsButton = false;
            ReplaceObjects();
        }
    }
}
