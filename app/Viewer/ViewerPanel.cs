/*
 * Builds the model viewer's on-screen interface once, then rewrites its texts and list as the
 * viewer's state changes. Build creates the objects and links panel and viewer to each other, so
 * it must run before a refresh has anything to write to. Control goes out through click bindings
 * made by method name: the buttons call the viewer directly, while list slots come back through
 * PickSlot. State comes in through Refresh, which redraws everything, and RefreshClip, which skips
 * work when its remembered state is unchanged. RefreshList and PickSlot share listStart, which
 * turns a slot number into a model index.
 */
using System.Globalization;
using System.Numerics;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.UI;

namespace Rickshaw.App.Viewer;

/// <summary>
/// The viewer's interface: on the left the model's name, counts and size, the clip and the sound, the
/// buttons `PreviousModel`, `NextModel`, `NextClip`, `PlaySound` and `NextSound`, and a window of the
/// model list (`ModelItem1` to `ModelItem12`, click one to show it), and the playing clip's events; behind it all, the `Turntable`
/// surface that turns the camera when dragged; in the bottom right corner the keys.
/// </summary>
public sealed class ViewerPanel : Component
{
    /// <summary>
    /// Twelve rows at a pitch of 43 from y 512 put the last one at 985 to 1024, just inside the
    /// 1040-high box; a larger count needs a new layout.
    /// </summary>
    public const int ListSlots = 12;

    private static readonly Rgba Ink = Rgba.FromHex("#1E2430");
    private static readonly Rgba Paper = Rgba.FromHex("#FFF8EC");
    private static readonly Rgba Saffron = Rgba.FromHex("#F4A321");
    private static readonly Rgba Leaf = Rgba.FromHex("#3FA34D");
    private static readonly Rgba Sky = Rgba.FromHex("#5BB8E8");
    private static readonly Rgba Dusk = Rgba.FromHex("#2B3A55");
    /// <summary>
    /// Used for the stats text when a model could not be built or exceeds its triangle budget.
    /// </summary>
    private static readonly Rgba Warn = Rgba.FromHex("#E8604A");

    public UiText? modelName;
    public UiText? position;
    public UiText? stats;
    public UiText? clipLine;
    public UiText? eventsLine;
    public UiText? soundLine;
    public UiImage?[] slotImages = [];
    public UiText?[] slotLabels = [];

    private ModelViewer? viewer;
    /// <summary>
    /// Index of the model in the first slot. RefreshList sets it and PickSlot adds the clicked slot
    /// to it, so both must use the same window.
    /// </summary>
    private int listStart;
    /// <summary>
    /// Name of the state last drawn by RefreshClip. Null means "redraw next time", because the name
    /// compared with it is never null: no state gives an empty string.
    /// </summary>
    private string? shownState;
    private bool shownPlaying;

    /// <summary>Builds the interface in the world for a viewer and its camera.</summary>
    public static ViewerPanel Build(World w, ModelViewer viewer, OrbitCamera orbit)
    {
        var canvasObj = w.Create("ViewerCanvas");
        canvasObj.Add<Canvas>().referenceResolution = new Vector2(1920f, 1080f);
        canvasObj.Add<UiRect>().Stretch();
        var panel = canvasObj.Add<ViewerPanel>();
        panel.viewer = viewer;
        viewer.panel = panel;

        // First child, so drawn below and hit after everything else.
        var turntable = w.Create("Turntable", canvasObj);
        turntable.Add<UiRect>().Stretch();
        turntable.Add<UiImage>().color = new Rgba(0f, 0f, 0f, 0f);
        turntable.Add<TurntableDrag>().orbit = orbit;

        // The 20 margin above and below plus the height of 1040 fills the 1080 reference height
        // exactly.
        var box = Panel(w, "ViewerPanel", canvasObj, new Vector2(0f, 0f), new Vector2(20f, 20f), new Vector2(460f, 1040f), Dusk.WithAlpha(0.88f), 28f);
        panel.modelName = Text(w, "ModelName", box, new Vector2(20f, 18f), new Vector2(420f, 56f), 40f, Paper);
        panel.modelName.bestFit = true;
        panel.modelName.wrap = false;
        panel.position = Text(w, "ModelPosition", box, new Vector2(20f, 76f), new Vector2(420f, 30f), 24f, Saffron);
        panel.stats = Text(w, "ModelStats", box, new Vector2(20f, 110f), new Vector2(420f, 116f), 23f, Paper);
        panel.clipLine = Text(w, "ClipName", box, new Vector2(20f, 230f), new Vector2(420f, 58f), 23f, Sky);
        panel.eventsLine = Text(w, "ClipEvents", box, new Vector2(20f, 288f), new Vector2(420f, 50f), 18f, Sky.WithAlpha(0.85f));
        panel.eventsLine.bestFit = true;
        panel.soundLine = Text(w, "SoundName", box, new Vector2(20f, 342f), new Vector2(420f, 32f), 23f, Sky);

        Button(w, nameof(ModelViewer.PreviousModel), box, new Vector2(20f, 382f), new Vector2(204f, 56f), "< Previous", 28f, viewer, Saffron, Ink);
        Button(w, nameof(ModelViewer.NextModel), box, new Vector2(236f, 382f), new Vector2(204f, 56f), "Next >", 28f, viewer, Saffron, Ink);
        // Three buttons of 132 with gaps of 12 span 20 to 440, the same width as the two of 204
        // above.
        Button(w, nameof(ModelViewer.NextClip), box, new Vector2(20f, 448f), new Vector2(132f, 52f), "Next clip", 22f, viewer, Leaf, Paper);
        Button(w, nameof(ModelViewer.PlaySound), box, new Vector2(164f, 448f), new Vector2(132f, 52f), "Play sound", 22f, viewer, Leaf, Paper);
        Button(w, nameof(ModelViewer.NextSound), box, new Vector2(308f, 448f), new Vector2(132f, 52f), "Next sound", 22f, viewer, Leaf, Paper);

        panel.slotImages = new UiImage?[ListSlots];
        panel.slotLabels = new UiText?[ListSlots];
        for (var i = 0; i < ListSlots; i++)
        {
            // Object names count from 1 but the bound argument counts from 0: clicking ModelItem1
            // calls PickSlot(0).
            var name = "ModelItem" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var slot = Panel(w, name, box, new Vector2(0f, 0f), new Vector2(20f, 512f + (i * 43f)), new Vector2(420f, 39f), Rgba.White, 12f);
            slot.Add<Button>().onClick.Add(panel, nameof(PickSlot), i);
            // Panel has already added this image; it is kept because RefreshList recolours it and
            // hides its owner. The white given above lasts only until the first refresh.
            panel.slotImages[i] = slot.Get<UiImage>();
            var label = Text(w, name + " label", slot, new Vector2(14f, 0f), new Vector2(400f, 39f), 22f, Paper);
            label.alignY = TextAlignY.Middle;
            label.wrap = false;
            panel.slotLabels[i] = label;
        }

        // Anchored at the bottom right, so the negative offsets move the strip inwards.
        var keys = Panel(w, "ViewerKeys", canvasObj, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(1180f, 44f), Ink.WithAlpha(0.6f), 14f);
        // The strip takes no pointer hits, so a drag that starts on it can still reach the
        // turntable behind.
        keys.Get<UiImage>()!.raycastTarget = false;
        var help = Text(w, "ViewerKeysText", keys, new Vector2(16f, 0f), new Vector2(1150f, 44f), 20f, Paper);
        help.alignY = TextAlignY.Middle;
        help.wrap = false;
        help.Text = "Drag: turn   B: other side   Wheel, PgUp/PgDn: zoom   Up/Down: tilt   Left/Right: model   C: clip   S: sound";
        return panel;
    }

    /// <summary>Shows the model at a slot of the list window.</summary>
    public void PickSlot(int slot)
    {
        // With listStart 14, slot 3 shows model 17. A slot past the end of a short list is
        // ignored.
        if (viewer != null && listStart + slot < viewer.Models.Count)
        {
            viewer.Show(listStart + slot);
        }
    }

    /// <summary>Writes everything the viewer shows now into the panel.</summary>
    public void Refresh(ModelViewer v)
    {
        var inv = CultureInfo.InvariantCulture;
        var entry = v.CurrentModel;
        Set(modelName, entry?.Name ?? "No models");
        Set(position, entry == null ? "" : string.Format(inv, "Model {0} of {1}", v.ModelIndex + 1, v.Models.Count));
        var f = v.Facts;
        // A build problem takes precedence over the counts, even though the entry itself exists.
        if (v.BuildProblem != null)
        {
            Set(stats, "Could not be built:\n" + v.BuildProblem);
            if (stats != null)
            {
                stats.color = Warn;
            }
        }
        else if (entry != null)
        {
            // Only a count above the budget is flagged; a model exactly on it passes.
            var over = f.Triangles > f.Budget ? "  OVER BUDGET" : "";
            var lift = f.Lift > 0f ? string.Format(inv, "\nLifted {0:0.00} m: it reached below its origin", f.Lift) : "";
            Set(stats, string.Format(
                inv,
                "Triangles {0} of {1}{2}\nVertices {3}   Parts {4}\nSize {5:0.00} x {6:0.00} x {7:0.00} m{8}",
                ModelViewer.Count(f.Triangles),
                ModelViewer.Count(f.Budget),
                over,
                ModelViewer.Count(f.Vertices),
                f.Parts,
                f.Size.X,
                f.Size.Y,
                f.Size.Z,
                lift));
            if (stats != null)
            {
                // Set in both cases, since the previous model may have left the text in the
                // warning colour.
                stats.color = over.Length > 0 ? Warn : Paper;
            }
        }

        // Clearing the remembered name gets RefreshClip past its early return, so the lines are
        // rewritten for the new model even if its state has the same name.
        shownState = null;
        RefreshClip(v);
        RefreshList(v);
    }

    /// <summary>Updates the clip and sound lines when the playing state or the sound changed.</summary>
    public void RefreshClip(ModelViewer v)
    {
        var state = v.Controller?.CurrentState;
        var name = state?.Name ?? "";
        // The key is the state's name and the playing flag. While both stay the same, no text is
        // formatted, which keeps repeated calls cheap.
        if (shownState == name && shownPlaying == v.SoundPlaying)
        {
            return;
        }

        shownState = name;
        shownPlaying = v.SoundPlaying;
        Set(clipLine, ClipText(v, state));
        Set(eventsLine, EventsText(state));
        var s = v.CurrentSound;
        // Cases run from least to most known: no sounds, none chosen yet, then the chosen one. A
        // sound's problem hides the playing mark. Index 2 of 9 while playing reads "Sound 3/9:
        // name (playing)".
        Set(soundLine, v.Sounds.Count == 0
            ? "Sounds: none in this build"
            : s == null
                ? string.Format(CultureInfo.InvariantCulture, "Sounds: {0} (press S)", v.Sounds.Count)
                : string.Format(CultureInfo.InvariantCulture, "Sound {0}/{1}: {2}{3}", v.SoundIndex + 1, v.Sounds.Count, s.Name, v.SoundProblem != null ? " - " + v.SoundProblem : v.SoundPlaying ? " (playing)" : ""));
    }

    /// <summary>
    /// Gives the clip count until a state is current, then its one-based position, name and clip
    /// details. A state may have no clip, which is written out rather than treated as an error.
    /// </summary>
    private static string ClipText(ModelViewer v, AnimationState? state)
    {
        var states = v.ClipStates;
        if (states.Count == 0)
        {
            return "No clips";
        }

        if (state == null)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} clips (press C)", states.Count);
        }

        var clip = state.Clip;
        // The length keeps one or two decimals: 2 is shown as "2.0 s" and 1.25 as "1.25 s".
        var detail = clip == null
            ? "no clip"
            : string.Format(CultureInfo.InvariantCulture, "{0}, {1:0.0#} s{2}", clip.Name, clip.Length, clip.Looping ? ", looping" : "");
        return string.Format(CultureInfo.InvariantCulture, "Clip {0}/{1}: {2}\n({3})", state.Index + 1, states.Count, state.Name, detail);
    }

    /// <summary>The clip's events with their times, so that a clip can be checked against what binds to it.</summary>
    private static string EventsText(AnimationState? state)
    {
        // A missing state, clip or event list all end in an empty string, which also wipes the
        // events of the clip shown before.
        var events = state?.Clip?.Events;
        if (events == null || events.Count == 0)
        {
            return "";
        }

        return "Events: " + string.Join(", ", events.Select(e => string.Format(CultureInfo.InvariantCulture, "{0} {1:0.00} s", e.Operation, e.Time)));
    }

    /// <summary>
    /// Moves the window so that the current model sits near its middle, then fills, highlights or
    /// hides each slot.
    /// </summary>
    private void RefreshList(ModelViewer v)
    {
        var count = v.Models.Count;
        // With 40 models, index 20 gives start 14, index 2 gives -4 and is raised to 0, and index
        // 38 gives 32 and is lowered to 28, so the last window is full. The inner Max matters for
        // fewer than 12 models: Math.Clamp throws when its upper bound is below its lower one.
        listStart = Math.Clamp(v.ModelIndex - (ListSlots / 2), 0, Math.Max(0, count - ListSlots));
        for (var i = 0; i < slotImages.Length; i++)
        {
            var m = listStart + i;
            var image = slotImages[i];
            if (image == null)
            {
                continue;
            }

            // Set before the skip below, so that a slot hidden earlier comes back when a model
            // falls into it again.
            image.Owner.SetActive(m < count);
            if (m >= count)
            {
                continue;
            }

            var current = m == v.ModelIndex;
            image.color = current ? Saffron : Paper.WithAlpha(0.08f);
            if (slotLabels[i] is { } label)
            {
                label.Text = (m + 1).ToString(CultureInfo.InvariantCulture) + "  " + v.Models[m].Name;
                label.color = current ? Ink : Paper;
            }
        }
    }

    /// <summary>
    /// Accepts a missing text, so the refresh methods need no check for each field.
    /// </summary>
    private static void Set(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    /// <summary>A rectangle placed from the top-left corner of its parent (reference pixels, y down).</summary>
    private static SceneObject Rect(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = w.Create(name, parent);
        // The anchor picks the reference corner: (0, 0) is the parent's top left, (1, 1) its
        // bottom right.
        o.Add<UiRect>().Place(anchor, position, size);
        return o;
    }

    /// <summary>
    /// Makes a rounded, coloured rectangle. Callers rely on the image it adds, both to recolour it
    /// and as the face of a button.
    /// </summary>
    private static SceneObject Panel(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Rgba colour, float corner)
    {
        var o = Rect(w, name, parent, anchor, position, size);
        var image = o.Add<UiImage>();
        image.color = colour;
        image.cornerRadius = corner;
        return o;
    }

    private static UiText Text(World w, string name, SceneObject parent, Vector2 position, Vector2 size, float fontSize, Rgba colour)
    {
        var t = Rect(w, name, parent, Vector2.Zero, position, size).Add<UiText>();
        t.fontSize = fontSize;
        t.color = colour;
        // Labels ignore the pointer, so a click on a button's caption reaches the button under it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded button named after the viewer operation it calls.</summary>
    private static void Button(World w, string operation, SceneObject parent, Vector2 position, Vector2 size, string label, float fontSize, ModelViewer viewer, Rgba colour, Rgba ink)
    {
        var o = Panel(w, operation, parent, Vector2.Zero, position, size, colour, 20f);
        // The click is bound by name, so the operation must be a method of the viewer; callers
        // pass nameof to keep the two in step when one is renamed.
        o.Add<Button>().onClick.Add(viewer, operation);
        var t = Text(w, operation + " label", o, Vector2.Zero, size, fontSize, ink);
        t.Text = label;
        t.alignX = TextAlignX.Center;
        t.alignY = TextAlignY.Middle;
        t.wrap = false;
    }
}
