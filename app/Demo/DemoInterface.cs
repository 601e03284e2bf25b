/*
 * Shows a click counter, a moving gauge and a minimap over the demo scene, and reports the click
 * count in the state dump. Build creates the canvas, puts a DemoCounter on it and hands that
 * component the label and gauge it changes later. From then on the button calls Count, which
 * raises the count and rewrites the label, while OnFrame moves the gauge. WriteState reads the
 * same count for the dump.
 */
using System.Numerics;
using System.Text.Json;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.UI;

namespace Rickshaw.App.Demo;

/// <summary>
/// The demo's interface: a button that counts its clicks (named after its handler, "Count"), a label, a
/// fuel gauge as a horizontally filled image, and the minimap in the top-right corner. The click count
/// is in the state dump under "demo".
/// </summary>
public sealed class DemoCounter : Component, IStateDumpContributor
{
    /// <summary>
    /// Filled in by Build. Both fields may be null: clicks are still counted without a label, and
    /// OnFrame does nothing without a gauge.
    /// </summary>
    public UiText? label;
    public UiImage? gauge;

    private int clicks;

    public int Clicks => clicks;

    public string Section => "demo";

    /// <summary>The button's handler.</summary>
    public void Count()
    {
        clicks++;
        if (label != null)
        {
            label.text = "Clicked " + clicks + (clicks == 1 ? " time" : " times");
        }
    }

    protected override void OnFrame()
    {
        if (gauge != null)
        {
            // Half plus half a sine keeps the amount from 0 to 1. One full swing takes 2 pi / 0.8,
            // about 7.9 seconds of game time, and has nothing to do with clicks or fuel.
            gauge.FillAmount = 0.5f + (0.5f * MathF.Sin((float)Time.GameTime * 0.8f));
        }
    }

    /// <summary>
    /// Writes one complete object without a property name, so the writer must already stand where a
    /// value is allowed.
    /// </summary>
    public void WriteState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteNumber("clicks", clicks);
        json.WriteEndObject();
    }

    /// <summary>
    /// The counter is added before the button and label because both are wired to it. The minimap
    /// texture is only displayed here; the caller supplies it and its picture.
    /// </summary>
    internal static void Build(World world, RenderTexture minimap)
    {
        UiSystem.Install(world);
        var canvasObj = world.Create("DemoCanvas");
        var canvas = canvasObj.Add<Canvas>();
        canvas.referenceResolution = new Vector2(1280f, 720f);
        var counter = canvasObj.Add<DemoCounter>();

        // With y down, anchor and pivot (0, 1) mean the bottom left corner. On a 1280 x 720 layout
        // the button covers x 24 to 244 and y 632 to 696.
        var button = Rect(world, "Count", canvasObj, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(220f, 64f), new Vector2(0f, 1f));
        button.Add<UiImage>().color = new Rgba(0.95f, 0.55f, 0.15f);
        button.Get<UiImage>()!.cornerRadius = 12f;
        var b = button.Add<Button>();
        // The handler is bound by name; nameof makes a renamed method carry over here, but not to
        // the object name "Count" above.
        b.onClick.Add(counter, nameof(Count));

        // Anchors from zero to one with no extra size stretch the label over the whole button.
        var labelObj = Rect(world, "Label", button, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        var label = labelObj.Add<UiText>();
        label.text = "Click me";
        label.fontSize = 26f;
        label.alignX = TextAlignX.Center;
        label.alignY = TextAlignY.Middle;
        label.color = Rgba.White;
        // Keeps the text, which lies over the button, from taking the touches meant for it.
        label.raycastTarget = false;
        counter.label = label;

        var title = Rect(world, "Title", canvasObj, Vector2.Zero, Vector2.Zero, new Vector2(24f, 20f), new Vector2(600f, 48f), new Vector2(0f, 0f));
        var titleText = title.Add<UiText>();
        titleText.text = "Rickshaw Hills: demo scene";
        titleText.fontSize = 30f;
        titleText.color = Rgba.White;
        titleText.raycastTarget = false;

        var back = Rect(world, "GaugeBack", canvasObj, Vector2.Zero, Vector2.Zero, new Vector2(24f, 76f), new Vector2(300f, 22f), new Vector2(0f, 0f));
        back.Add<UiImage>().color = new Rgba(0f, 0f, 0f, 0.5f);
        back.Get<UiImage>()!.raycastTarget = false;
        // Stretched over its parent and 6 smaller each way, the fill leaves a border of 3: 294 x
        // 16 inside 300 x 22.
        var fill = Rect(world, "Gauge", back, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-6f, -6f), new Vector2(0.5f, 0.5f));
        var gauge = fill.Add<UiImage>();
        gauge.color = new Rgba(0.3f, 0.85f, 0.35f);
        gauge.fillMethod = FillMethod.Horizontal;
        gauge.raycastTarget = false;
        counter.gauge = gauge;

        var map = Rect(world, "Minimap", canvasObj, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(200f, 200f), new Vector2(1f, 0f));
        var raw = map.Add<RawImage>();
        raw.renderTarget = minimap;
        raw.raycastTarget = false;
    }

    /// <summary>An interface rectangle; positions in reference pixels from the anchor, y down.</summary>
    private static SceneObject Rect(World world, string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2 pivot)
    {
        // Creating the object under its parent makes the anchors count against the parent's
        // rectangle, not the whole canvas.
        var o = world.Create(name, parent);
        var r = o.Add<UiRect>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        r.pivot = pivot;
        return o;
    }
}
