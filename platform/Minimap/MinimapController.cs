using System.Numerics;
using System.Text.Json;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Platform.Minimap;

/// <summary>How one registered object shows on the minimap.</summary>
public sealed class MinimapIconDescription
{
    public bool showDetails;
    public Texture? icon;
    public bool rotateWithObject = true;
    public Vector3 upAxis = Vector3.UnitY;
    public float initialRotation;
    public Vector2 size = new(20f, 20f);
    public bool clampIconInBorder = true;

    /// <summary>Distance from the target beyond which the icon hides; 0 shows it at any distance.</summary>
    public float distanceLimit;
    public List<SceneObject>? mapObjects;
    public bool copyOwnerRotation;

    /// <summary>The point of the icon that sits on the object (0.5, 0.5 the middle; a pin's tip is near the bottom).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
}

/// <summary>The handle of a registered object: its icon on the map, and whether it shows now.</summary>
public sealed class MinimapMarker
{
    internal MinimapMarker(SceneObject owner, MinimapIconDescription description, UiImage icon, float startRotation)
    {
        Owner = owner;
        Description = description;
        Icon = icon;
        StartRotation = startRotation;
    }

    public SceneObject Owner { get; }

    public MinimapIconDescription Description { get; }

    public UiImage Icon { get; }

    /// <summary>Where the icon is on the map, in its pixels from the centre (y down).</summary>
    public Vector2 Position { get; internal set; }

    public bool Shown => Icon.Owner.ActiveSelf;

    /// <summary>Held on the border: the object lies outside the map's window.</summary>
    public bool OnBorder { get; internal set; }

    /// <summary>Hidden behind a nearer icon of the same picture at the same place on the border.</summary>
    public bool Merged { get; internal set; }

    internal float StartRotation { get; }

    /// <summary>Metres from the target on the ground, at the last placing.</summary>
    internal float Distance { get; set; }

    /// <summary>Shown by its own place and distance, before the merging on the border.</summary>
    internal bool InView { get; set; }
}

/// <summary>
/// The minimap: the level's map picture scrolled so that the target sits in the middle (north up), and an
/// icon for every registered object placed by its offset from the target, turned with it when asked,
/// kept on the border when it is outside (or hidden), hidden beyond its distance limit or while its
/// object is inactive, and dropped when its object is destroyed. An icon on the border sits where the line
/// from the centre to its object leaves the window; icons of one picture that would overlap there (the
/// fuel cans along the road ahead) show as one, the nearest. There is no map camera: the picture is
/// drawn once per level, so the minimap costs a few quads a frame and changes nothing the cameras see.
/// </summary>
public sealed class MinimapController : Component, IStateDumpContributor
{
    private static readonly InstanceSlot<MinimapController> slot = new();

    /// <summary>The object the map follows (the player's vehicle).</summary>
    public SceneObject? target;

    /// <summary>The map picture; its rectangle is the map's window, and icons are placed inside it.</summary>
    public RawImage? map;

    /// <summary>The world square the picture covers: its lowest x and z and its side, in metres.</summary>
    public Vector2 worldMin;
    public float worldSize = 1f;

    /// <summary>Metres of the world across the map's window.</summary>
    public float viewMeters = 160f;

    private readonly List<MinimapMarker> markers = [];
    private readonly List<MinimapMarker> onBorder = [];

    public static MinimapController? instance => slot.Value;

    public IReadOnlyList<MinimapMarker> Markers => markers;

    string IStateDumpSection.Section => "minimap";

    protected override void OnCreated() => slot.Claim(this);

    /// <summary>Sets the picture and the world square it covers (a level's map).</summary>
    public void SetMap(Texture picture, Vector2 min, float size)
    {
        if (map != null)
        {
            map.texture = picture;
        }

        worldMin = min;
        worldSize = MathF.Max(1f, size);
    }

    /// <summary>Adds an icon for <paramref name="owner"/>; registering an object again replaces its icon.</summary>
    public MinimapMarker? Register(SceneObject owner, MinimapIconDescription description)
    {
        if (map == null)
        {
            Runtime.Logging.Log.Warning($"{Owner.Path}: the minimap has no map picture; {owner.Path} gets no icon.");
            return null;
        }

        markers.RemoveAll(m =>
        {
            if (m.Owner != owner)
            {
                return false;
            }

            World.Destroy(m.Icon.Owner);
            return true;
        });
        var o = World.Create(owner.Name + " icon", map.Owner);
        var iconRect = o.Add<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, description.size);
        iconRect.pivot = description.pivot;
        var image = o.Add<UiImage>();
        image.texture = description.icon;
        image.raycastTarget = false;
        var start = description.copyOwnerRotation ? Heading(owner, description.upAxis) : description.initialRotation;
        var marker = new MinimapMarker(owner, description, image, start);
        markers.Add(marker);
        Place(marker);
        Apply(marker);
        KeepTargetOnTop();
        return marker;
    }

    /// <summary>The target's own icon is drawn above the others, whatever order they registered in.</summary>
    private void KeepTargetOnTop()
    {
        foreach (var m in markers)
        {
            if (m.Owner == target)
            {
                m.Icon.Owner.SetAsLastSibling();
            }
        }
    }

    protected override void OnLateFrame()
    {
        if (map == null)
        {
            return;
        }

        if (target is { IsAlive: true })
        {
            var t = target.WorldPosition;
            var half = viewMeters / worldSize * 0.5f;
            var u = (t.X - worldMin.X) / worldSize;
            var v = 1f - ((t.Z - worldMin.Y) / worldSize);
            map.uvRect = new Vector4(u - half, v - half, half * 2f, half * 2f);
        }

        for (var i = markers.Count - 1; i >= 0; i--)
        {
            var m = markers[i];
            if (!m.Owner.IsAlive || !m.Icon.IsAlive)
            {
                World.Destroy(m.Icon.Owner);
                markers.RemoveAt(i);
                continue;
            }

            Place(m);
        }

        MergeOnBorder();
        foreach (var m in markers)
        {
            Apply(m);
        }
    }

    private static void Apply(MinimapMarker m)
    {
        var shown = m.InView && !m.Merged;
        if (m.Icon.Owner.ActiveSelf != shown)
        {
            m.Icon.Owner.SetActive(shown);
        }
    }

    /// <summary>
    /// Of the icons on the border, one of a picture that overlaps a nearer one of the same picture is
    /// hidden: piled up, they read as a smudge, and the nearest is the one a player heads for.
    /// </summary>
    private void MergeOnBorder()
    {
        onBorder.Clear();
        foreach (var m in markers)
        {
            if (m.OnBorder && m.InView)
            {
                onBorder.Add(m);
            }
        }

        onBorder.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        for (var i = 0; i < onBorder.Count; i++)
        {
            var m = onBorder[i];
            for (var j = 0; j < i; j++)
            {
                var nearer = onBorder[j];
                if (!nearer.Merged && nearer.Description.icon == m.Description.icon
                    && Vector2.Distance(nearer.Position, m.Position) < MathF.Min(m.Description.size.X, m.Description.size.Y) * 0.9f)
                {
                    m.Merged = true;
                    break;
                }
            }
        }
    }

    private void Place(MinimapMarker m)
    {
        var rect = map!.Owner.Get<UiRect>()!;
        var shown = m.Owner.ActiveInTree && target is { IsAlive: true };
        var pixel = Vector2.Zero;
        m.OnBorder = false;
        m.Merged = false;
        if (shown)
        {
            var offset = m.Owner.WorldPosition - target!.WorldPosition;
            var flat = new Vector2(offset.X, -offset.Z);
            m.Distance = flat.Length();
            var d = m.Description;
            if (d.distanceLimit > 0f && flat.Length() > d.distanceLimit)
            {
                shown = false;
            }

            var halfWindow = rect.sizeDelta * 0.5f;
            pixel = flat / viewMeters * rect.sizeDelta;

            // The icon reaches size × pivot up and left of its point and the rest down and right.
            var low = -halfWindow + (d.size * d.pivot);
            var high = halfWindow - (d.size * (Vector2.One - d.pivot));
            var outside = pixel.X < low.X || pixel.Y < low.Y || pixel.X > high.X || pixel.Y > high.Y;
            if (outside && d.clampIconInBorder)
            {
                pixel = OntoBorder(pixel, low, high);
                m.OnBorder = true;
            }
            else if (outside)
            {
                shown = false;
            }
        }

        m.Position = pixel;
        var iconRect = m.Icon.Owner.Get<UiRect>()!;
        iconRect.anchoredPosition = pixel;
        iconRect.rotation = m.StartRotation + (m.Description.rotateWithObject ? Heading(m.Owner, m.Description.upAxis) : 0f);
        m.InView = shown;
    }

    /// <summary>
    /// The point where the line from the centre towards <paramref name="pixel"/> leaves the box from
    /// <paramref name="low"/> to <paramref name="high"/> (which holds the centre): icons of objects in
    /// different directions stay apart on the border instead of gathering in its corners.
    /// </summary>
    internal static Vector2 OntoBorder(Vector2 pixel, Vector2 low, Vector2 high)
    {
        var scale = 1f;
        if (pixel.X > high.X && pixel.X > 0f)
        {
            scale = MathF.Min(scale, high.X / pixel.X);
        }
        else if (pixel.X < low.X && pixel.X < 0f)
        {
            scale = MathF.Min(scale, low.X / pixel.X);
        }

        if (pixel.Y > high.Y && pixel.Y > 0f)
        {
            scale = MathF.Min(scale, high.Y / pixel.Y);
        }
        else if (pixel.Y < low.Y && pixel.Y < 0f)
        {
            scale = MathF.Min(scale, low.Y / pixel.Y);
        }

        // A box that does not hold the centre (an icon larger than the window) falls back to the plain clamp.
        return Vector2.Clamp(pixel * MathF.Max(scale, 0f), Vector2.Min(low, high), Vector2.Max(low, high));
    }

    /// <summary>The object's turn about its up axis, in degrees clockwise on the map (north up).</summary>
    private static float Heading(SceneObject o, Vector3 upAxis)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, o.WorldRotation);
        if (MathF.Abs(upAxis.Y) < 0.5f)
        {
            // An object whose up is not the world's (a model lying on its side) turns about its own axis.
            forward = Vector3.Transform(Vector3.Normalize(Vector3.Cross(upAxis, Vector3.UnitX)), o.WorldRotation);
        }

        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }

    void IStateDumpContributor.WriteState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("target", target?.Path);
        json.WriteNumber("markers", markers.Count);
        json.WriteStartArray("icons");
        foreach (var m in markers)
        {
            json.WriteStartObject();
            json.WriteString("owner", m.Owner.Path);
            json.WriteString("icon", m.Description.icon?.Name);
            json.WriteBoolean("shown", m.Shown);
            if (m.OnBorder)
            {
                json.WriteBoolean("onBorder", true);
            }

            if (m.Merged)
            {
                json.WriteBoolean("merged", true);
            }

            json.WriteNumber("x", MathF.Round(m.Position.X, 1));
            json.WriteNumber("y", MathF.Round(m.Position.Y, 1));
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }
}
