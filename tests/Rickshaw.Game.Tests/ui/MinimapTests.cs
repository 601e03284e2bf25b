/*
 * Checks when minimap icons are registered, where they are drawn and when they hide or go away.
 * The constructor builds a canvas, a 300-pixel window and a controller without a target; xUnit
 * makes a new instance for each test, so markers do not carry over. A test sets the target, adds
 * objects through Tracked and runs the host long enough for their components to register a marker
 * with the controller. It then reads the marker's position and visibility, in pixels from the
 * window's centre with y growing downwards.
 */
using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Platform.Minimap;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.UI;
using Rickshaw.TestSupport;

namespace Rickshaw.Game.Tests.Ui;

public sealed class MinimapTests : IDisposable
{
    private readonly GameHarness h = new();
    private readonly MinimapController map;

    public MinimapTests()
    {
        var canvas = h.World.Create("MiniMapCanvas");
        canvas.Add<Canvas>();
        canvas.Add<UiRect>().Stretch();
        var frame = h.World.Create(MiniMapComponent.CanvasName, canvas);
        frame.Add<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 300));
        var window = h.World.Create("minimap", frame);
        window.Add<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        map = frame.Add<MinimapController>();
        map.map = window.Add<RawImage>();
        // 150 metres across 300 pixels gives 2 pixels a metre, the scale behind the expected
        // positions.
        map.viewMeters = 150f;
        map.SetMap(new Texture(4, 4, "map"), new Vector2(-500, -500), 1000f);
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The component's fields are set after it is added but before the host runs, and registration
    /// happens only while the host runs. A test can therefore still change the icon, size or pivot
    /// of the returned object before its first frame.
    /// </summary>
    private SceneObject Tracked(string name, Vector3 position, float clampDistance = 100f, bool clamp = true)
    {
        var o = h.World.Create(name);
        o.WorldPosition = position;
        var c = o.Add<MiniMapComponent>();
        c.clampDistance = clampDistance;
        c.clampIconInBorder = clamp;
        return o;
    }

    [Fact]
    public void An_object_started_before_the_map_has_a_target_is_registered_within_a_second_of_the_target_being_set()
    {
        var can = Tracked("fuel can", new Vector3(30, 0, 0));
        h.Host.Seconds(2f);
        Assert.Null(can.Get<MiniMapComponent>()!.mmo);
        Assert.Empty(map.Markers);

        map.target = h.World.Create("player");
        // The component keeps looking for a target instead of giving up at start; 1.05 seconds
        // covers a wait of one second and a little more.
        h.Host.Seconds(1.05f);
        var marker = can.Get<MiniMapComponent>()!.mmo;
        Assert.NotNull(marker);
        Assert.Single(map.Markers);

        // 30 m east on a 150 m wide window of 300 pixels: 60 pixels right of the centre.
        h.Host.Frame();
        Assert.Equal(new Vector2(60, 0), marker!.Position);
        Assert.True(marker.Shown);
    }

    [Fact]
    public void In_impossible_tracks_mode_no_icon_is_registered()
    {
        MySceneManager.modeSelected = ModeType.ImpossibleTrackMode;
        map.target = h.World.Create("player");
        Tracked("fuel can", new Vector3(30, 0, 0));
        h.Host.Seconds(2f);
        Assert.Empty(map.Markers);
    }

    /// <summary>
    /// A limit of 0 means no distance limit. 90 m north is 180 pixels up, past the window's edge at
    /// 150, so a clamped icon stops at 150 - 10 = 140 and an unclamped one stays at 180. At 120 m
    /// the limit of 100 hides the icon although it may be clamped, and its y is not compared.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, true, true, 140f)]
    [InlineData(100f, 90f, true, true, 140f)]
    [InlineData(100f, 120f, true, false, 140f)]
    [InlineData(0f, 90f, false, false, 180f)]
    public void An_icon_beyond_the_window_stays_on_its_border_and_one_beyond_its_distance_hides(float limit, float north, bool clamp, bool shown, float y)
    {
        map.target = h.World.Create("player");
        var o = Tracked("far", new Vector3(0, 0, north), limit, clamp);
        h.Host.Seconds(0.2f);
        var marker = o.Get<MiniMapComponent>()!.mmo!;
        Assert.Equal(shown, marker.Shown);
        if (shown)
        {
            // North is up on the map (negative y); the 20-pixel icon stops 10 pixels inside the border.
            Assert.Equal(-y, marker.Position.Y, 3);
        }
    }

    [Fact]
    public void An_icon_hides_with_its_object_and_goes_when_the_object_is_destroyed()
    {
        map.target = h.World.Create("player");
        var o = Tracked("passenger", new Vector3(10, 0, 10));
        h.Host.Seconds(0.2f);
        // The marker is fetched while the object lives, because the checks below still need it
        // after the object is destroyed.
        var marker = o.Get<MiniMapComponent>()!.mmo!;
        o.SetActive(false);
        h.Host.Frame();
        Assert.False(marker.Shown);
        h.World.Destroy(o);
        h.Host.Frames(2);
        Assert.Empty(map.Markers);
        Assert.False(marker.Icon.IsAlive);
    }

    [Fact]
    public void The_target_s_own_icon_is_drawn_above_icons_registered_after_it()
    {
        // The player registers first, so plain creation order would leave its icon underneath the
        // destination's.
        var player = Tracked("player", Vector3.Zero);
        map.target = player;
        h.Host.Seconds(0.2f);
        Tracked("destination", new Vector3(5, 0, 5));
        h.Host.Seconds(1.1f);
        var arrow = player.Get<MiniMapComponent>()!.mmo!.Icon.Owner;
        Assert.Equal(2, map.Markers.Count);
        // Later siblings are drawn over earlier ones, so the arrow must hold the last index under
        // its parent.
        Assert.Equal(arrow.Parent!.Children.Count - 1, arrow.SiblingIndex);
    }

    [Fact]
    public void A_pin_held_on_the_top_border_keeps_its_whole_head_inside_the_window()
    {
        map.target = h.World.Create("player");
        // The limit of 0 keeps the pin shown at 500 m, which is 1000 pixels up and far outside the
        // window.
        var o = Tracked("pick-up", new Vector3(0, 0, 500), 0f);
        var pin = o.Get<MiniMapComponent>()!;
        pin.size = new Vector2(40, 40);
        // With the pivot at 0.95 of 40 pixels, 38 pixels lie above the tip, so the highest place
        // for it is -150 + 38 = -112.
        pin.pivot = new Vector2(0.5f, 0.95f);
        h.Host.Seconds(0.2f);
        // The tip sits 38 pixels below the window's top edge (150 above the centre), the head above it.
        Assert.Equal(-112f, pin.mmo!.Position.Y, 3);
    }

    [Fact]
    public void Fuel_cans_beyond_the_window_along_one_road_show_as_the_nearest_on_the_border_and_one_elsewhere_keeps_its_own_direction()
    {
        map.target = h.World.Create("player");
        var icon = new Texture(4, 4, "can");
        // Each can lies 0.2 m east for every metre north, from (20, 100) to (32, 160), so the five
        // share one direction from the player. The limit of 0 matters, as they are 100 m away or
        // more.
        var cans = Enumerable.Range(0, 5).Select(i => Tracked("can " + i, new Vector3(20 + (i * 3), 0, 100 + (i * 15)), 0f)).ToList();
        var east = Tracked("can east", new Vector3(200, 0, 40), 0f);
        foreach (var can in cans.Append(east))
        {
            // The eastern can gets the same texture, so it is its direction and not its icon that
            // keeps it apart from the others.
            can.Get<MiniMapComponent>()!.icon = icon;
        }

        h.Host.Seconds(1.2f);
        var markers = cans.Select(c => c.Get<MiniMapComponent>()!.mmo!).ToList();

        // All five lie up the same line (2 pixels a metre): on the top border 28 pixels right of the middle, as one.
        Assert.True(markers[0].Shown);
        Assert.True(markers[0].OnBorder);
        // The nearest can is at (40, -200) in pixels; scaling by 140 / 200 to reach the border
        // gives (28, -140).
        Assert.Equal(28f, markers[0].Position.X, 3);
        Assert.Equal(-140f, markers[0].Position.Y, 3);
        Assert.All(markers.Skip(1), m => Assert.False(m.Shown));

        // 200 m east and 40 m north: where that line leaves the window on the right, not in its corner.
        var aside = east.Get<MiniMapComponent>()!.mmo!;
        Assert.True(aside.Shown);
        // This can is at (400, -80) in pixels; scaling by 140 / 400 gives (140, -28). Limiting x
        // and y separately would have given y = -80.
        Assert.Equal(140f, aside.Position.X, 3);
        Assert.Equal(-28f, aside.Position.Y, 3);

        // The nearest picked up, the next one takes its place.
        h.World.Destroy(cans[0]);
        h.Host.Frames(2);
        // The four cans left still share a direction, so one of them comes back and the other
        // three stay hidden.
        Assert.True(markers[1].Shown);
        Assert.All(markers.Skip(2), m => Assert.False(m.Shown));
    }
}
