/*
 * Exercises ObjectReplacer, which puts a copy of a template in the place of each child of a
 * holder. Setup builds the holder, its three children and a replacer with default settings; a test
 * then changes settings and starts the run, either by raising replaceObjectsButton and running a
 * frame or by calling ReplaceObjects directly. Results are read from the holder's child list,
 * whose order matters.
 */
using System.Numerics;
using Rickshaw.Game.Util;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Tests.Util;

public class ObjectReplacerTests
{
    /// <summary>
    /// Children and template differ in scale (2 against 0.5), layer (7 against 3) and name, so a
    /// copy shows which of the two a setting took its value from.
    /// </summary>
    private static (RenderFixture F, ObjectReplacer Replacer, SceneObject Holder) Setup()
    {
        var f = new RenderFixture();
        var holder = f.World.Create("holder");
        for (var i = 0; i < 3; i++)
        {
            var child = f.World.Create("tree " + i, holder);
            child.WorldPosition = new Vector3(i * 10, 0, 0);
            child.LocalEuler = new Vector3(0, 30 * i, 0);
            child.LocalScale = new Vector3(2, 2, 2);
            child.Layer = 7;
        }

        // One inactive child separates copies that take over the replaced object's activity from
        // copies that are simply active.
        holder.GetChild(1).SetActive(false);
        var template = new SceneObject("pine");
        template.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        template.Layer = 3;
        var replacer = f.World.Create("replacer").Add<ObjectReplacer>();
        replacer.objectToPlace = template;
        replacer.parentHolder = holder;
        return (f, replacer, holder);
    }

    [Fact]
    public void Each_original_child_is_replaced_once_in_place_and_disabled()
    {
        var (f, replacer, holder) = Setup();
        replacer.replaceObjectsButton = true;
        f.Host.Frame();

        Assert.False(replacer.replaceObjectsButton);
        Assert.Equal(6, holder.ChildCount);
        for (var i = 0; i < 3; i++)
        {
            // A copy sits directly behind its original: the pair for i = 1 is at indexes 2 and 3.
            var original = holder.GetChild(2 * i);
            var copy = holder.GetChild((2 * i) + 1);
            Assert.Equal("tree " + i, original.Name);
            Assert.False(original.ActiveSelf);
            Assert.Equal(original.Name, copy.Name);
            Assert.True(copy.ActiveSelf);
            Assert.True(Vector3.Distance(original.WorldPosition, copy.WorldPosition) < 1e-4f);
            // A quaternion and its negation are the same rotation, so the absolute dot product is
            // compared; 1 means equal.
            Assert.True(MathF.Abs(Quaternion.Dot(original.WorldRotation, copy.WorldRotation)) > 0.9999f);
            Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), copy.LocalScale);
            Assert.Equal(3, copy.Layer);
        }

        // A second run works from the children present then, originals and copies alike, once each.
        replacer.ReplaceObjects();
        Assert.Equal(12, holder.ChildCount);
    }

    [Fact]
    public void Settings_take_the_replaced_objects_scale_layer_activity_and_a_custom_name_and_destroy_it()
    {
        var (_, replacer, holder) = Setup();
        // The snapshot is needed because the run changes the holder's children, and the destroyed
        // objects must still be at hand for the IsAlive check.
        var originals = holder.Children.ToArray();
        replacer.scaleAdjustment = ObjectReplacer.ScaleAdjustment.AsPerReplacedObject;
        replacer.layerAdjustment = ObjectReplacer.LayerAdjustment.AsPerReplacedObject;
        replacer.activityState = ObjectReplacer.ActivityState.AsPerReplacedObject;
        replacer.nameOfReplacedObject = ObjectReplacer.NameOfReplacedObject.UseCustomName;
        replacer.customName = "pine tree";
        replacer.objectTrash = ObjectReplacer.ObjectTrash.destroyObjectToReplace;

        replacer.ReplaceObjects();

        Assert.All(originals, o => Assert.False(o.IsAlive));
        Assert.Equal(3, holder.ChildCount);
        Assert.All(holder.Children, c =>
        {
            Assert.Equal("pine tree", c.Name);
            Assert.Equal(new Vector3(2, 2, 2), c.LocalScale);
            Assert.Equal(7, c.Layer);
        });
        Assert.Equal([true, false, true], holder.Children.Select(c => c.ActiveSelf));
        Assert.Equal(10f, holder.GetChild(1).WorldPosition.X, 4);
    }

    [Fact]
    public void An_empty_custom_name_is_logged_and_the_copies_keep_their_own_name()
    {
        var (_, replacer, holder) = Setup();
        replacer.nameOfReplacedObject = ObjectReplacer.NameOfReplacedObject.UseCustomName;
        using var log = new LogCapture();

        replacer.ReplaceObjects();

        Assert.True(log.Contains(LogLevel.Error, "'Custom Name' is Null. Please enter some name to be used."));
        // By default the originals stay in the holder, so each is followed by its copy, which
        // still carries the template's name.
        Assert.Equal(["tree 0", "pine", "tree 1", "pine", "tree 2", "pine"], holder.Children.Select(c => c.Name));
    }
}
