/*
 * Checks two scene lookups: the downward search for a child by name or tag, and the upward search
 * for a tagged ancestor. Each test builds a small tree in its own RenderFixture world and compares
 * results by reference, because several objects share a name or tag and just one is the right
 * answer.
 */
using Rickshaw.Game.Util;
using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Tests.Util;

public class LookupTests
{
    [Fact]
    public void Child_search_sees_inactive_objects_goes_depth_first_and_starts_with_the_parent()
    {
        var f = new RenderFixture();
        var root = f.World.Create("root");
        var branch = f.World.Create("branch", root);
        var deep = f.World.Create("wanted", branch);
        var shallow = f.World.Create("wanted", root);
        branch.SetActive(false);
        deep.Tag = "mark";
        shallow.Tag = "mark";

        // branch was created before shallow, so a breadth-first search would return shallow.
        // Getting deep, two levels down and under an inactive branch, proves both the order and
        // the visit to inactive objects.
        Assert.Same(deep, FindInactiveChilds.FindChildObjectMyByName(root, "wanted"));
        Assert.Same(deep, FindInactiveChilds.FindChildObjectMyByTag(root, "mark"));
        Assert.Same(root, FindInactiveChilds.FindChildObjectMyByName(root, "root"));
        Assert.Null(FindInactiveChilds.FindChildObjectMyByName(root, "Wanted"));
        Assert.Null(FindInactiveChilds.FindChildObjectMyByName(null, "wanted"));
    }

    [Fact]
    public void Parent_search_finds_the_nearest_tagged_ancestor_and_never_the_object_itself()
    {
        var f = new RenderFixture();
        var car = f.World.Create("car");
        car.Tag = "traffic";
        var body = f.World.Create("body", car);
        body.Tag = "traffic";
        var panel = f.World.Create("panel", body);
        panel.Tag = "traffic";
        var loner = f.World.Create("loner");
        loner.Tag = "traffic";

        Assert.Same(body, FindParentWithTag.Find(panel, "traffic"));
        Assert.Same(car, FindParentWithTag.Find(body, "traffic"));
        Assert.Null(FindParentWithTag.Find(car, "traffic"));
        Assert.Null(FindParentWithTag.Find(loner, "traffic"));
        Assert.Null(FindParentWithTag.Find(panel, SceneObject.Untagged));
    }
}
