/*
 * Lays out a settings page with three tabbed sections and wires its widgets to one DesktopSettings
 * component, which sits on the page itself. Build makes the page, the tabs and three empty
 * sections, stores the sections on the component, and only then lets BuildAudio, BuildDisplay and
 * BuildKeys fill them, since each reads its section back from there. Controls call the component
 * by method name, and the component reaches the values it shows through the fields set here. The
 * page and its sections start hidden; the opener button, placed outside the page, brings it up.
 */
using System.Numerics;
using Rickshaw.Content.Pictures;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The "More settings" page of both scenes, opened from their settings pages: tabs for audio (three
/// volume bars with minus and plus), display (fullscreen, vsync, window size) and keys (two keys per
/// driving action, a clear button for the second and a reset). Every control is a button the focus ring
/// reaches; Esc or gamepad B goes back, the shoulders and Page Up/Down change tabs.
/// </summary>
internal static class DesktopSettingsPage
{
    /// <summary>
    /// Names the opener and, with " label" added, finds its text again in Build.
    /// </summary>
    public const string OpenButtonName = "moreSettings";

    private static readonly Rgba Track = Palette.CreamDeep;
    private static readonly Rgba Plain = Palette.Navy;

    /// <summary>Builds the page on <paramref name="canvas"/>, returning to <paramref name="settingsPage"/>, and the button that opens it.</summary>
    public static DesktopSettings Build(World w, SceneObject canvas, SceneObject settingsPage, SceneObject openerParent, Vector2 openerAnchor, Vector2 openerPosition, Vector2 openerSize, string openerLabel)
    {
        // The page starts hidden: the stored volumes go on the mixer from the canvas, which is there from the start.
        canvas.Add<StoredVolumes>();
        // Below the banner ad in the top-right corner, which otherwise covers the header's corner.
        var page = UiKit.Panel(w, "desktopSettings", canvas, UiKit.Center, new Vector2(0, 30), new Vector2(1500, 900), UiKit.Paper, 48f);
        var settings = page.Add<DesktopSettings>();
        settings.desktopSettings = page;
        // The page to go back to is fixed when this one is built, so a scene with another settings
        // page needs its own call of Build.
        settings.returnTo = settingsPage;
        var scope = page.Add<FocusScope>();
        scope.onCancel.Add(settings, nameof(DesktopSettings.CloseDesktopSettings));
        scope.onPrevious.Add(settings, nameof(DesktopSettings.PreviousSection));
        scope.onNext.Add(settings, nameof(DesktopSettings.NextSection));

        var header = UiKit.Panel(w, "desktopSettings header", page, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1500, 120), UiKit.Saffron, 48f);
        header.Get<UiImage>()!.raycastTarget = false;
        UiKit.Text(w, "desktopSettings title", header, UiKit.Center, Vector2.Zero, new Vector2(1200, 110), "More settings", 64f, UiKit.Ink);
        var back = UiKit.Button(w, nameof(DesktopSettings.CloseDesktopSettings), page, new Vector2(1f, 1f), new Vector2(-40, -30), new Vector2(300, 90), "BACK", settings, nameof(DesktopSettings.CloseDesktopSettings), "ButtonSecondary");

        // Tabs, with a bar under the one shown.
        string[] tabs = ["Audio", "Display", "Keys"];
        // Runs parallel to tabs: the handler at an index belongs to the tab at that index, and the
        // marks are handed over in the same order. Keep all three in step when adding or moving a
        // tab.
        string[] handlers = [nameof(DesktopSettings.ShowAudio), nameof(DesktopSettings.ShowDisplay), nameof(DesktopSettings.ShowKeys)];
        var marks = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            // The tabs lie at -340, 0 and 340 from the middle; being 300 wide, they leave gaps of
            // 40.
            var x = -340f + (i * 340f);
            var tab = PlainButton(w, tabs[i].ToLowerInvariant() + "Tab", page, new Vector2(0.5f, 0f), new Vector2(x, 150), new Vector2(300, 86), tabs[i], 40f);
            tab.onClick.Add(settings, handlers[i]);
            marks[i] = UiKit.Panel(w, tabs[i].ToLowerInvariant() + "TabSelected", page, new Vector2(0.5f, 0f), new Vector2(x, 244), new Vector2(300, 12), UiKit.Saffron, 6f);
            marks[i].Get<UiImage>()!.raycastTarget = false;
            if (i == 0)
            {
                // Opening the page puts the focus on the first tab, so a pad or keyboard has a
                // place to start from.
                scope.defaultFocus = tab;
            }
        }

        (settings.audioTabSelected, settings.displayTabSelected, settings.keysTabSelected) = (marks[0], marks[1], marks[2]);
        // These must be set before the three calls below, which read the sections back with a
        // null-forgiving operator and would fail on a null.
        settings.audioSection = Section(w, page, "audioSection");
        settings.displaySection = Section(w, page, "displaySection");
        settings.keysSection = Section(w, page, "keysSection");
        BuildAudio(w, settings);
        BuildDisplay(w, settings);
        BuildKeys(w, settings);
        _ = back;
        // Hidden only once it is complete. The opener's handler still has its target, as the
        // component exists whether or not the page is showing.
        page.SetActive(false);

        // "More settings" in full: a bare "More" left players guessing what was behind it.
        var opener = UiKit.Button(w, OpenButtonName, openerParent, openerAnchor, openerPosition, openerSize, openerLabel, settings, nameof(DesktopSettings.OpenDesktopSettings), "ButtonSecondary");
        // The smallest of three limits wins: 44, 45% of the height, and a width limit that allows
        // each character two thirds of the font size. For a 300 × 90 button with 13 characters
        // these are 44, 40.5 and 34.6, so the text gets 34.6. An empty label counts as one
        // character. The text is found by the name UiKit.Button gives it, so it depends on that
        // naming.
        opener.Owner.FindChild(OpenButtonName + " label")!.Get<UiText>()!.fontSize = Math.Min(Math.Min(44f, openerSize.Y * 0.45f), openerSize.X * 1.5f / Math.Max(1, openerLabel.Length));
        return settings;
    }

    private static SceneObject Section(World w, SceneObject page, string name)
    {
        // Each section stretches over the whole page, so positions inside it are measured from the
        // page's top-left corner. That is why the rows start below 256, where the tab marks end.
        var o = w.Create(name, page);
        o.Add<UiRect>().Stretch();
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Row labels run from 80 to 520, just short of the controls at 540; a larger width would run
    /// under them.
    /// </summary>
    private static void Label(World w, SceneObject parent, string text, float y, float width = 440f) =>
        UiKit.Text(w, text + " label", parent, Vector2.Zero, new Vector2(80, y), new Vector2(width, 90), text, 44f, UiKit.Ink, TextAlignX.Left);

    // ---------------------------------------------------------------- audio

    private static void BuildAudio(World w, DesktopSettings settings)
    {
        var s = settings.audioSection!;
        // Rows are 120 apart, and the note at 660 takes the place of a fourth; another volume bar
        // would need the note moved down.
        settings.effectsVolume = Slider(w, s, settings, "effects", "Sound effects", 300, nameof(DesktopSettings.EffectsDown), nameof(DesktopSettings.EffectsUp));
        settings.musicVolume = Slider(w, s, settings, "music", "Music", 420, nameof(DesktopSettings.MusicDown), nameof(DesktopSettings.MusicUp));
        settings.voicesVolume = Slider(w, s, settings, "voices", "Voices", 540, nameof(DesktopSettings.VoicesDown), nameof(DesktopSettings.VoicesUp));
        UiKit.Text(w, "audio note", s, new Vector2(0.5f, 0f), new Vector2(0, 660), new Vector2(1300, 90),
            "The sound and music switches on the settings page still silence them. Voices are the phone calls and missions.", 32f, UiKit.Ink).wrap = true;
    }

    /// <summary>
    /// Builds one row: minus at 540 to 636, the bar at 660 to 1180, plus at 1204 to 1300 and the
    /// percentage from 1310. The returned slider has to be stored on the settings by the caller.
    /// </summary>
    private static SettingsSlider Slider(World w, SceneObject parent, DesktopSettings settings, string name, string label, float y, string down, string up)
    {
        Label(w, parent, label, y);
        var minus = PlainButton(w, name + "VolumeDown", parent, Vector2.Zero, new Vector2(540, y), new Vector2(96, 90), "-", 56f);
        minus.onClick.Add(settings, down);
        // The bar is 60 high in a row of 90, so 15 more on y centres it against the buttons.
        var bar = UiKit.Panel(w, name + "Volume", parent, Vector2.Zero, new Vector2(660, y + 15), new Vector2(520, 60), Track, 30f);
        var fillObject = UiKit.Panel(w, name + "Volume fill", bar, UiKit.Center, Vector2.Zero, new Vector2(520, 60), UiKit.Leaf, 30f);
        var fill = fillObject.Get<UiImage>()!;
        // The fill is as large as the bar and shows a level by how much of its width is drawn, so
        // it needs no resizing.
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        var plus = PlainButton(w, name + "VolumeUp", parent, Vector2.Zero, new Vector2(1204, y), new Vector2(96, 90), "+", 56f);
        plus.onClick.Add(settings, up);
        var value = UiKit.Text(w, name + "VolumeValue", parent, Vector2.Zero, new Vector2(1310, y), new Vector2(140, 90), "100%", 40f, UiKit.Ink);
        // The slider goes on the bar and not on the fill, whose raycasts are off, so presses on
        // the coloured part reach the bar too.
        var slider = bar.Add<SettingsSlider>();
        slider.fill = fill;
        slider.label = value;
        return slider;
    }

    // ---------------------------------------------------------------- display

    private static void BuildDisplay(World w, DesktopSettings settings)
    {
        var s = settings.displaySection!;
        // OnOff takes the handler that turns off before the one that turns on, yet returns the
        // "on" object first. Both handlers are strings, so swapping them would still compile.
        Label(w, s, "Fullscreen", 300);
        (settings.fullscreenOn, settings.fullscreenOff) = OnOff(w, s, settings, "fullscreen", 300, nameof(DesktopSettings.FullscreenOff), nameof(DesktopSettings.FullscreenOn));
        Label(w, s, "Vertical sync", 420);
        (settings.vsyncOn, settings.vsyncOff) = OnOff(w, s, settings, "vsync", 420, nameof(DesktopSettings.VsyncOff), nameof(DesktopSettings.VsyncOn));
        Label(w, s, "Window size", 540);
        PlainButton(w, "windowSizeSmaller", s, Vector2.Zero, new Vector2(540, 540), new Vector2(96, 90), "<", 52f).onClick.Add(settings, nameof(DesktopSettings.PreviousWindowSize));
        // Sits between the two arrows with 14 free on each side, from 650 to 1070.
        settings.windowSizeValue = UiKit.Text(w, "windowSizeValue", s, Vector2.Zero, new Vector2(650, 540), new Vector2(420, 90), "1280 × 720", 44f, UiKit.Ink);
        PlainButton(w, "windowSizeLarger", s, Vector2.Zero, new Vector2(1084, 540), new Vector2(96, 90), ">", 52f).onClick.Add(settings, nameof(DesktopSettings.NextWindowSize));
        settings.displayNote = UiKit.Text(w, "display note", s, new Vector2(0.5f, 0f), new Vector2(0, 660), new Vector2(1300, 90), "", 32f, UiKit.Ink);
        settings.displayNote.wrap = true;
    }

    /// <summary>The "on" look switches off when pressed, the "off" look switches on (as the settings page's switches).</summary>
    private static (SceneObject On, SceneObject Off) OnOff(World w, SceneObject parent, DesktopSettings settings, string name, float y, string turnOff, string turnOn)
    {
        var on = UiKit.Button(w, name + "On", parent, Vector2.Zero, new Vector2(540, y), new Vector2(270, 96), "ON", settings, turnOff, "ButtonSecondary");
        var off = PlainButton(w, name + "Off", parent, Vector2.Zero, new Vector2(540, y), new Vector2(270, 96), "OFF", 36f);
        off.onClick.Add(settings, turnOn);
        // Both looks fill the same spot, so only one may be active at a time; the pair starts as
        // ON.
        off.Owner.SetActive(false);
        // Returns the scene objects and not the buttons, because switching looks means activating
        // one and hiding the other.
        return (on.Owner, off.Owner);
    }

    // ---------------------------------------------------------------- keys

    private static void BuildKeys(World w, DesktopSettings settings)
    {
        var s = settings.keysSection!;
        // One flat array holds both keys of each action, at action × 2 + slot: the second key of
        // action 2 is at 5. Rebind gets the same number, so a button and its label always mean the
        // same binding.
        var labels = new UiText?[KeyBindings.ActionCount * 2];
        UiKit.Text(w, "main key heading", s, Vector2.Zero, new Vector2(560, 262), new Vector2(340, 50), "Key", 34f, UiKit.Ink);
        UiKit.Text(w, "second key heading", s, Vector2.Zero, new Vector2(930, 262), new Vector2(340, 50), "Second key", 34f, UiKit.Ink);
        for (var a = 0; a < KeyBindings.ActionCount; a++)
        {
            var y = 312f + (a * 64f);
            // The cast needs the DriveAction values to run from 0 without gaps up to ActionCount -
            // 1.
            var action = (DriveAction)a;
            UiKit.Text(w, action + " label", s, Vector2.Zero, new Vector2(80, y), new Vector2(460, 60), DesktopSettings.ActionName(action), 38f, UiKit.Ink, TextAlignX.Left);
            for (var slot = 0; slot < 2; slot++)
            {
                // Slots count from 0 in the index but from 1 in the object's name, so slot 0 is
                // "bind…1". The columns at 560 and 930 line up with the headings above.
                var button = PlainButton(w, $"bind{action}{slot + 1}", s, Vector2.Zero, new Vector2(560 + (slot * 370), y), new Vector2(340, 56), "", 34f);
                button.onClick.Add(settings, nameof(DesktopSettings.Rebind), (a * 2) + slot);
                // Relies on PlainButton naming its text after the button with " label" added;
                // another name there would make this lookup fail.
                labels[(a * 2) + slot] = button.Owner.FindChild($"bind{action}{slot + 1} label")!.Get<UiText>();
            }

            // Passes the action's own number and not the doubled index that Rebind takes, as only
            // the second key can be cleared.
            PlainButton(w, $"clear{action}", s, Vector2.Zero, new Vector2(1280, y), new Vector2(56, 56), "×", 40f)
                .onClick.Add(settings, nameof(DesktopSettings.ClearSecondKey), a);
        }

        settings.keyLabels = labels;
        // Follows the last row, so it moves with the number of actions. Seven would put it at 312
        // + 448 + 8 = 768 and end the button at 838; eight would end it at 902, past the page's
        // 900.
        var resetY = 312f + (KeyBindings.ActionCount * 64f) + 8f;
        PlainButton(w, nameof(DesktopSettings.ResetKeys), s, Vector2.Zero, new Vector2(80, resetY), new Vector2(400, 70), "Reset to defaults", 34f)
            .onClick.Add(settings, nameof(DesktopSettings.ResetKeys));
        // Starts 10 higher than the reset button and is 20 taller, so the two share a centre line.
        // It ends at 1130, short of the back button, which begins at 1160.
        settings.keysNote = UiKit.Text(w, "keys note", s, Vector2.Zero, new Vector2(510, resetY - 10), new Vector2(620, 90), "", 30f, UiKit.Ink, TextAlignX.Left);
        settings.keysNote.wrap = true;
    }

    // ---------------------------------------------------------------- pieces

    /// <summary>A plain navy pill with a cream label (cream on navy reads at well over 7:1).</summary>
    private static Button PlainButton(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string label, float fontSize)
    {
        // A corner radius of half the height rounds the ends fully; a square button, such as the
        // 56 × 56 clear button, becomes a circle.
        var o = UiKit.Panel(w, name, parent, anchor, position, size, Plain, size.Y * 0.5f);
        var button = o.Add<Button>();
        UiKit.Text(w, name + " label", o, UiKit.Center, Vector2.Zero, size, label, fontSize, UiKit.Paper);
        return button;
    }
}
