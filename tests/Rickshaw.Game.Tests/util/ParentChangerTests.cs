/*
 * Exercises ParentChangerByName, which moves objects found below one parent to another when their
 * name or tag contains a given text. Setup places four named cubes in a Row object under the
 * source, and the tests then run the change through the changeParent flag and a frame, or by
 * calling ChangeParent. The outcome is read from the children of the target, from the cached
 * renderers and from the captured log.
 */
using System.Numerics;
using Rickshaw.Game.Util;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Game.Tests.Util;

public class ParentChangerTests
{
    private static (RenderFixture F, ParentChangerByName Changer, SceneObject Source, SceneObject Target) Setup()
    {
        var f = new RenderFixture();
        var source = f.World.Create("Level");
        var target = f.World.Create("Lamps");
        var row = f.World.Create("Row", source);
        // Three names contain "lamp" in different casing and one does not, so the case setting
        // decides between one match and three.
        string[] names = ["StreetLamp 1", "streetlamp 2", "Bench", "LAMP post"];
        for (var i = 0; i < names.Length; i++)
        {
            f.CubeAt(names[i], new Vector3(i * 3, 2, 0), parent: row);
        }

        var changer = f.World.Create("changer").Add<ParentChangerByName>();
        changer.orignalParent = source;
        changer.newParent = target;
        changer.stringToDetect = "Lamp";
        return (f, changer, source, target);
    }

    [Fact]
    public void Matching_names_move_under_the_new_parent_keeping_their_place_case_insensitive_by_default()
    {
        var (f, changer, _, target) = Setup();
        var lamp = f.World.FindByName("streetlamp 2")!;
        f.World.FindByName("Row")!.LocalPosition = new Vector3(0, 0, 5); // so that world and local places differ
        var lampPos = lamp.WorldPosition;
        changer.changeParent = true;
        f.Host.Frame();

        Assert.False(changer.changeParent);
        Assert.Equal(["StreetLamp 1", "streetlamp 2", "LAMP post"], target.Children.Select(c => c.Name));
        Assert.True(Vector3.Distance(lampPos, lamp.WorldPosition) < 1e-4f);
        Assert.Same(f.World.FindByName("Row"), f.World.FindByName("Bench")!.Parent);
        // The cache holds the renderers of all four cubes, Bench included, so it is filled before
        // names are filtered.
        Assert.Equal(4, changer.CachedRenderers.Count);

        changer.clearArray = true;
        f.Host.Frame();
        Assert.Empty(changer.CachedRenderers);
    }

    [Fact]
    public void Case_sensitive_and_tag_matching_compare_as_set()
    {
        var (f, changer, _, target) = Setup();
        changer.caseSensitive = true;
        changer.ChangeParent();
        // Only "StreetLamp 1" contains "Lamp" in that exact casing; "streetlamp 2" and "LAMP post"
        // drop out.
        Assert.Equal(["StreetLamp 1"], target.Children.Select(c => c.Name));

        f.World.FindByName("Bench")!.Tag = "benches";
        changer.detectBy = ParentChangerByName.DetectBy.Tag;
        changer.caseSensitive = false;
        // The text matches part of the tag "benches" once casing is ignored. The lamps keep their
        // own tags and stay where they are.
        changer.stringToDetect = "BENCH";
        changer.ChangeParent();
        Assert.Equal(["StreetLamp 1", "Bench"], target.Children.Select(c => c.Name));
    }

    [Fact]
    public void An_empty_text_and_a_move_into_the_objects_own_subtree_are_refused_with_a_warning()
    {
        var (f, changer, source, _) = Setup();
        using var log = new LogCapture();
        changer.stringToDetect = "";
        changer.ChangeParent();
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("empty", StringComparison.Ordinal));
        // Row is the source's first child and still holds all four cubes, so the empty text did
        // not count as a match for every name.
        Assert.Equal(4, source.GetChild(0).ChildCount);

        // The new parent lies inside a matching object: that one stays, the others still move.
        var lamp = f.World.FindByName("StreetLamp 1")!;
        var bulb = f.World.Create("Bulb", lamp);
        // Moving StreetLamp 1 under its own descendant would close a loop in the hierarchy, which
        // is why that single move is refused.
        changer.newParent = bulb;
        changer.stringToDetect = "lamp";
        changer.ChangeParent();

        Assert.Same(source.GetChild(0), lamp.Parent);
        Assert.Equal(["streetlamp 2", "LAMP post"], bulb.Children.Select(c => c.Name));
        Assert.True(log.Contains(LogLevel.Warning, "StreetLamp 1 was not moved"));
    }
}
