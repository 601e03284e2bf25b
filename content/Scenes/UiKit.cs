using System.Numerics;
using Rickshaw.Content.Pictures;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Scenes;

/// <summary>Small helpers that lay interface objects out in scene builders, in the game's one palette.</summary>
internal static class UiKit
{
    // The pictures' palette, named for what the scenes use it for.
    public static readonly Rgba Ink = Palette.NavyDeep;
    public static readonly Rgba Paper = Palette.Cream;
    public static readonly Rgba Saffron = Palette.Saffron;
    public static readonly Rgba Leaf = Palette.Leaf;
    public static readonly Rgba Sky = Palette.Sky;
    public static readonly Rgba Dusk = Palette.Navy;
    public static readonly Rgba Shade = new(0.05f, 0.07f, 0.1f, 0.72f);

    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// A full-window canvas at the 1920x1080 reference resolution, scaled so that the reference area fits
    /// the window on both sides: centred panels stay whole in any shape of window, bars anchored to both
    /// sides stretch to its edges, and backdrops (<see cref="FillPicture"/>) crop to cover it.
    /// </summary>
    public static SceneObject Canvas(World w, string name, int sortOrder = 0)
    {
        var o = w.Create(name);
        var canvas = o.Add<Canvas>();
        canvas.sortOrder = sortOrder;
        canvas.scaling = CanvasScaling.ScaleToFit;
        o.Add<UiRect>().Stretch();
        return o;
    }

    public static SceneObject Panel(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Rgba colour, float corner = 0f)
    {
        var o = w.Create(name, parent);
        o.Add<UiRect>().Place(anchor, position, size);
        var image = o.Add<UiImage>();
        image.color = colour;
        image.cornerRadius = corner;
        return o;
    }

    /// <summary>An image showing one of the interface pictures at a size.</summary>
    public static SceneObject Picture(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string picture)
    {
        var o = w.Create(name, parent);
        o.Add<UiRect>().Place(anchor, position, size);
        o.Add<UiImage>().texture = UiPictures.Get(picture);
        return o;
    }

    /// <summary>A full-window backdrop showing one of the interface pictures, cropped to cover the window.</summary>
    public static SceneObject FillPicture(World w, string name, SceneObject parent, string picture)
    {
        var o = Fill(w, name, parent, Rgba.White);
        var image = o.Get<UiImage>()!;
        image.texture = UiPictures.Get(picture);
        image.cropToCover = true;
        return o;
    }

    /// <summary>
    /// A bar along the top (<paramref name="top"/>) or bottom edge that stretches across the whole
    /// window with its anchors, <paramref name="height"/> reference units high, showing a picture.
    /// </summary>
    public static SceneObject Bar(World w, string name, SceneObject parent, bool top, float height, string picture)
    {
        var o = w.Create(name, parent);
        var rect = o.Add<UiRect>();
        var y = top ? 0f : 1f;
        rect.anchorMin = new Vector2(0f, y);
        rect.anchorMax = new Vector2(1f, y);
        rect.pivot = new Vector2(0.5f, y);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = new Vector2(0f, height);
        o.Add<UiImage>().texture = UiPictures.Get(picture);
        return o;
    }

    public static SceneObject Fill(World w, string name, SceneObject parent, Rgba colour)
    {
        var o = w.Create(name, parent);
        o.Add<UiRect>().Stretch();
        o.Add<UiImage>().color = colour;
        return o;
    }

    public static UiText Text(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Rgba colour, TextAlignX alignX = TextAlignX.Center)
    {
        var o = w.Create(name, parent);
        o.Add<UiRect>().Place(anchor, position, size);
        var t = o.Add<UiText>();
        t.Text = text;
        t.fontSize = fontSize;
        t.color = colour;
        t.alignX = alignX;
        t.alignY = TextAlignY.Middle;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// A text on a solid rounded plate of its own, both on one object: showing or hiding the text shows or
    /// hides its plate with it. For text over busy pictures, where it would be unreadable in places.
    /// </summary>
    public static UiText TextOnPlate(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Rgba colour, Rgba plate)
    {
        var o = Panel(w, name, parent, anchor, position, size, plate, size.Y * 0.5f);
        o.Get<UiImage>()!.raycastTarget = false;
        var t = o.Add<UiText>();
        t.Text = text;
        t.fontSize = fontSize;
        t.color = colour;
        t.alignX = TextAlignX.Center;
        t.alignY = TextAlignY.Middle;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A pill button with a label; its click calls the handler by name.</summary>
    public static Button Button(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string label, Component handlerTarget, string handler, string picture = "ButtonPrimary")
    {
        var o = Picture(w, name, parent, anchor, position, size, picture);
        var button = o.Add<Button>();
        button.onClick.Add(handlerTarget, handler);
        // Dark ink on the bright pills: cream on saffron or green reads at barely 2:1.
        Text(w, name + " label", o, Center, Vector2.Zero, size, label, 44f, Ink);
        return button;
    }
}
