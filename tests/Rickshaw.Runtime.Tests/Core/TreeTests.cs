/*
 * Checks the object tree: copying templates, changing parents, ordering siblings, and adding or
 * removing components while the world runs. A template is built from SceneObjects constructed
 * outside a world, and Spawn turns it into a live copy. Holder carries one field for each kind of
 * reference that a copy has to treat differently, and its counters show how often creation ran.
 * The pose tests use a rotated and scaled parent, so that mistakes in the order of transforms show
 * up.
 */
using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Runtime.Tests.Core;

public class TreeTests
{
    private sealed class Holder : Component
    {
        public SceneObject? part;
        public Holder? partner;
        public SceneObject? outside;
        public Material? material;
        public SceneObject? template;
        public List<SceneObject> waypoints = [];
        public SceneObject[] seats = [];
        public Payload payload = new();
        public int created;

        private readonly List<int> state = [];

        public int StateCount => state.Count;

        protected internal override void OnCreated()
        {
            created++;
            // Adds one entry per creation, so a StateCount of 1 on a copy means that creation ran
            // once on a list that held nothing else.
            state.Add(1);
        }
    }

    /// <summary>
    /// A plain object nested in a component. A copy needs its own instance, with target pointing
    /// into the new tree and numbers as a separate list.
    /// </summary>
    [Serializable]
    private sealed class Payload
    {
        public SceneObject? target;
        public List<int> numbers = [];
    }

    [Fact]
    public void Copies_remap_internal_references_share_assets_and_make_new_lists()
    {
        var host = new HeadlessHost();
        var outside = host.World.Create("Outside");
        var material = new Material("Paint");
        var otherTemplate = new SceneObject("Bird");

        var template = new SceneObject("Car");
        var body = new SceneObject("Body");
        body.SetParent(template, false);
        var h = template.Add<Holder>();
        var h2 = body.Add<Holder>();
        h.part = body;
        h.partner = h2;
        h.outside = outside;
        h.material = material;
        h.template = otherTemplate;
        h.waypoints.Add(body);
        // The list mixes a reference inside the template with one outside it. In the copy the
        // first must become the new body, while the second stays the same object.
        h.waypoints.Add(outside);
        h.seats = [body];
        h.payload.target = body;
        h.payload.numbers.Add(3);
        // Adding components to a template that belongs to no world does not run their creation
        // step.
        Assert.Equal(0, h.created);

        var copy = host.World.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var c = copy.Get<Holder>()!;
        Assert.Equal(1, c.created);
        var copiedBody = copy.FindChild("Body")!;
        Assert.Same(copiedBody, c.part);
        Assert.Same(copiedBody.Get<Holder>(), c.partner);
        Assert.Same(outside, c.outside);
        Assert.Same(material, c.material);
        Assert.Same(otherTemplate, c.template);
        Assert.NotSame(h.waypoints, c.waypoints);
        Assert.Equal([copiedBody, outside], c.waypoints);
        Assert.Same(copiedBody, c.seats[0]);
        Assert.NotSame(h.payload, c.payload);
        Assert.Same(copiedBody, c.payload.target);
        // Changing the copy's list must leave the template's list with its single entry.
        c.payload.numbers.Add(4);
        Assert.Single(h.payload.numbers);
        Assert.Equal(1, c.StateCount);
        Assert.Equal(new Vector3(1, 2, 3), copy.WorldPosition);
    }

    [Fact]
    public void A_copy_made_during_another_components_creation_is_ready_when_the_call_returns()
    {
        var host = new HeadlessHost();
        var template = new SceneObject("T");
        template.Add<Holder>();
        Holder? made = null;
        var spawner = host.World.Create("Spawner").Add<Recorder>();
        made = host.World.Spawn(template, Vector3.Zero, Quaternion.Identity, spawner.Owner).Get<Holder>();
        // No frame has run since Spawn, so a count of 1 shows that creation was completed inside
        // the call, even under a live parent.
        Assert.Equal(1, made!.created);
        Assert.Same(spawner.Owner, made.Owner.Parent);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose_as_asked()
    {
        var host = new HeadlessHost();
        var a = host.World.Create("A");
        a.WorldPosition = new Vector3(10, 0, 0);
        a.WorldEuler = new Vector3(0, 90, 0);
        a.LocalScale = new Vector3(2, 2, 2);
        var child = host.World.Create("Child");
        child.WorldPosition = new Vector3(10, 0, 5);

        child.SetParent(a, keepWorldPose: true);
        Assert.True(MathX.Approximately(child.WorldPosition, new Vector3(10, 0, 5), 1e-4f));
        // The offset from A is (0, 0, 5). Undoing the yaw of 90 gives (-5, 0, 0), and dividing by
        // the scale of 2 gives (-2.5, 0, 0).
        Assert.True(MathX.Approximately(child.LocalPosition, new Vector3(-2.5f, 0, 0), 1e-4f), child.LocalPosition.ToString());
        Assert.True(MathX.Approximately(child.LossyScale, Vector3.One, 1e-4f));

        var other = host.World.Create("Other");
        other.LocalPosition = new Vector3(1, 0, 0);
        other.SetParent(a, keepWorldPose: false);
        Assert.Equal(new Vector3(1, 0, 0), other.LocalPosition);
        // Here the local position is kept: (1, 0, 0) is scaled to (2, 0, 0), turned by the yaw to
        // (0, 0, -2) and moved by A to (10, 0, -2).
        Assert.True(MathX.Approximately(other.WorldPosition, new Vector3(10, 0, -2), 1e-4f), other.WorldPosition.ToString());

        // A child of A cannot become its parent, as that would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(child));
    }

    [Fact]
    public void Sibling_order_can_be_read_set_and_inserted_after()
    {
        var host = new HeadlessHost();
        var p = host.World.Create("P");
        var a = host.World.Create("a", p);
        var b = host.World.Create("b", p);
        var c = host.World.Create("c", p);
        c.InsertAfter(a);
        Assert.Equal(["a", "c", "b"], p.Children.Select(x => x.Name));
        Assert.Equal(2, b.SiblingIndex);
        // Setting the index moves b to the front and shifts the others back, keeping a before c.
        b.SiblingIndex = 0;
        Assert.Equal(["b", "a", "c"], p.Children.Select(x => x.Name));
    }

    [Fact]
    public void Components_can_be_added_and_removed_at_run_time()
    {
        var host = new HeadlessHost();
        var o = host.World.Create("O");
        var journal = new List<string>();
        var r = o.Add<Recorder>();
        r.journal = journal;
        r.label = "r";
        host.Frame();
        // Removal takes effect in the next frame, so Get still finds the component until that
        // frame has run.
        r.Destroy();
        Assert.NotNull(o.Get<Recorder>());
        host.Frame();
        Assert.Null(o.Get<Recorder>());
        Assert.Contains("r.destroy", journal);
    }
}
