/*
 * Builds the gameplay scene's screen objects in code and hands them to one UIGamePlay component,
 * whose fields hold the panels and whose methods the buttons call by name. Build keeps the
 * component's object inactive while the Build... helpers fill its fields, then activates it and
 * returns it. Order matters in two places: the HUD comes before the level-failed screen, which
 * looks up the distance counter made there, and WireDriving runs after Build, once the camera
 * pivot, minimap canvas and driving controls exist. Toggle, Choice, DelayedButtons, FailureBanner
 * and Scope are the shared pieces the panels are put together from.
 */
using System.Numerics;
using Rickshaw.Content.Audio;
using Rickshaw.Game.Level;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Animation;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The gameplay scene's screen layer: the head-up display (clock, speedometer, pause button, gauges, distance),
/// the driving controls' canvas, the level banner, the pause menu with its settings and privacy pages, the
/// restart notice, the rating prompt, the level-complete and level-failed screens with their ribbons, the
/// mission and story-mission panels and the fade overlay's template, all wired to one <see cref="UIGamePlay"/>.
/// Every panel has a focus scope, so the keyboard and the gamepad reach its buttons.
/// </summary>
public static class GameplayScreen
{
    /// <summary>Real seconds before the level-end screens show their buttons.</summary>
    public const float EndButtonsDelay = 1.5f;

    /// <summary>
    /// Anchors are fractions of the parent with y running downwards, so 0 is the top edge and 1 the
    /// bottom. That is why offsets from Top are positive and offsets from Bottom negative: (0, -16)
    /// at Bottom means 16 units up from the lower edge.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);

    /// <summary>Builds the screen; the controls canvas is left for the vehicle kit's widgets.</summary>
    public static UIGamePlay Build(World w)
    {
        // The root stays inactive until the end of the method, so UIGamePlay is not enabled while
        // its panels, texts and clip names are still unset. Anything it needs on being enabled has
        // to be assigned before the SetActive(true) below.
        var root = w.Create("UIGamePlay");
        root.SetActive(false);
        var ui = root.Add<UIGamePlay>();
        ui.rewardMinValue = 150;
        ui.rewardMaxValue = 400;
        ui.gamePlayMusicClipName = GameSounds.GameplayMusic;
        ui.successMusicClipName = GameSounds.LevelCompleteMusic;
        ui.failureMusicClipName = GameSounds.LevelFailedMusic;
        ui.IncreaseWheelSensitivityMultiplier = 2f;
        // The traffic factor falls from 3 at low quality to 1 at high; the birds get a factor here
        // for medium and high only.
        ui.lowQualityTrafficReductionFactor = 3;
        ui.medQualityTrafficReductionFactor = 2;
        ui.medQualityBirdsReductionFactor = 2;
        ui.highQualityTrafficReductionFactor = 1;
        ui.highQualityBirdsReductionFactor = 1;

        // The canvases are layered by sortOrder: 2 for the HUD, 5 for the controls, 10 for the
        // popups, 12 for the story call and 200 for the fade. A new canvas needs a number that
        // fits between these.
        ui.controlsCanvas = UiKit.Canvas(w, "controlsCanvas", sortOrder: 5);
        // This must run before BuildLevelFailed, because it sets ui.kmCounter, which that method
        // reads. The returned clock text goes to the time manager at the end.
        var timer = BuildHud(w, ui);
        var popups = UiKit.Canvas(w, "Gameplay Popups Canvas", sortOrder: 10);
        ui.blurBackground = UiKit.Fill(w, "blurBackground", popups, UiKit.Shade);
        ui.blurBackground.SetActive(false);
        // The mission panel is the one popup left active when built, so it is up as soon as the
        // root is activated. The other panels on this canvas switch themselves off before they are
        // returned and wait to be shown.
        ui.mission = BuildMission(w, popups, ui);
        ui.pausedMenu = BuildPauseMenu(w, popups, ui);
        ui.privacyPolicy = BuildPrivacy(w, popups, ui);
        ui.restartPopup = BuildRestartNotice(w, popups, ui);
        ui.levelComplete = BuildLevelComplete(w, popups, ui);
        ui.levelFailed = BuildLevelFailed(w, popups, ui);
        ui.timeOver = FailureBanner(w, popups, "timeOver", "TIME OVER");
        ui.youCrashed = FailureBanner(w, popups, "youCrashed", "YOU CRASHED");
        ui.youKilledAnimal = FailureBanner(w, popups, "youKilledAnimal", "YOU HIT AN ANIMAL");
        ui.fuelEnd = FailureBanner(w, popups, "fuelEnd", "OUT OF FUEL");
        ui.areYouEnjoyingPopup = BuildRatingPrompt(w, popups, ui);
        BuildStoryMission(w, ui);
        // Unlike the panels above, the fade is not created through the world; ui only holds it as
        // a template.
        ui.cameraFadeCanvas = FadeTemplate();
        ui.animals = w.Create("animals");
        ui.birdSystem = w.Create("birdSystem");
        ui.trafficSpawnerObjects = w.Create("trafficSpawnerObjects");
        ui.birdSpawnerObjects = w.Create("birdSpawnerObjects");

        var clock = w.Create("MyTimeManager").Add<MyTimeManager>();
        clock.timer = timer;
        // With the fields filled and the clock given its text, the screen can be enabled. What the
        // caller adds afterwards, such as the mission text and the driving pieces, arrives only
        // after this point.
        root.SetActive(true);
        return ui;
    }

    /// <summary>
    /// Hands the screen the scene's driving pieces once they exist: the chase camera's pivot, the minimap's
    /// canvas and the on-screen pedals and arrows (whose pressed flags a full-screen ad lets go of).
    /// </summary>
    public static void WireDriving(UIGamePlay ui, SceneObject? cameraPivot, SceneObject? miniMapCanvas)
    {
        // Each assignment fills a field only when it is still null, so a piece that was wired
        // earlier keeps its value and a second call changes nothing that is already set.
        ui.cameraPivot ??= cameraPivot;
        ui.MiniMapCanvas ??= miniMapCanvas;
        // The search includes inactive objects, since the controls may be hidden at this moment.
        // When the canvas holds no KitControls the result is null, and the null-conditional reads
        // below leave the button fields as they were.
        var controls = ui.controlsCanvas?.FindInChildren<KitControls>(includeInactive: true);
        ui.up ??= controls?.Gas?.Owner;
        ui.down ??= controls?.brake?.Owner;
        ui.left ??= controls?.left?.Owner;
        ui.right ??= controls?.right?.Owner;
        // The gas pedal's object serves two fields, up and gasButton, so a change to it shows
        // through both.
        ui.gasButton ??= controls?.Gas?.Owner;
    }

    // ---------------------------------------------------------------- head-up display

    private static UiText BuildHud(World w, UIGamePlay ui)
    {
        var hud = UiKit.Canvas(w, "HUD Canvas", sortOrder: 2);

        // The clock and the pause button sit together at the top centre, clear of the ad banner's corner.
        var clock = UiKit.Picture(w, "clock", hud, Top, new Vector2(0, 18), new Vector2(440, 130), "ClockPlate");
        var timer = UiKit.Text(w, "timer", clock, new Vector2(1f, 0.5f), new Vector2(-34, -4), new Vector2(300, 110), "00:00", 76f, UiKit.Paper);
        var pause = UiKit.Picture(w, nameof(UIGamePlay.Pause), hud, Top, new Vector2(-320, 26), new Vector2(110, 110), "IconPause");
        // Handlers are attached as a target and a method name. Using nameof makes a renamed
        // UIGamePlay method follow along at compile time, where a plain string would go stale
        // unnoticed.
        pause.Add<Button>().onClick.Add(ui, nameof(UIGamePlay.Pause));

        // The speedometer at the bottom centre, between the steering and the pedals.
        var speedo = UiKit.Picture(w, "speedometer", hud, Bottom, new Vector2(0, -16), new Vector2(400, 250), "SpeedometerDial");
        var needle = w.Create("needle", speedo);
        // The anchor puts the needle's hub at the middle of the dial and 0.888 of the way down,
        // which on the 400 x 250 plate is (200, 222).
        var needleRect = needle.Add<UiRect>().Place(new Vector2(0.5f, 0.888f), Vector2.Zero, new Vector2(150, 14));
        // The pivot is the middle of the bar's right end, so the needle turns about the hub and
        // not about its own centre. Without rotation its 150 units reach out to the left of the
        // hub.
        needleRect.pivot = new Vector2(1f, 0.5f);
        var needleImage = needle.Add<UiImage>();
        needleImage.color = UiKit.Saffron;
        needleImage.cornerRadius = 7f;
        needleImage.raycastTarget = false;
        var speedText = UiKit.Text(w, "speed", speedo, Bottom, new Vector2(0, -56), new Vector2(240, 90), "0", 84f, UiKit.Paper);
        UiKit.Text(w, "speed unit", speedo, Bottom, new Vector2(0, -14), new Vector2(200, 44), "km/h", 34f, UiKit.Paper.WithAlpha(0.85f));
        // The speedometer component sits on the dial and is given the two parts it drives, the
        // number and the needle's rectangle, so both must exist first.
        var meter = speedo.Add<HudSpeedometer>();
        meter.speedText = speedText;
        meter.needle = needleRect;

        // Gauges down the right side below the banner corner.
        var right = new Vector2(1f, 0f);
        // The three gauges on the right are 112 high and start at 140, 262 and 384, a step of 122
        // that leaves 10 units between them: 140 + 112 = 252, then 262. They start hidden, and a
        // gauge added below should keep the step.
        ui.impossibleTracksHealthParent = UiKit.Picture(w, "impossibleTracksHealthParent", hud, right, new Vector2(-30, 140), new Vector2(520, 112), "HealthBarFrame");
        ui.impossibleTracksHealthBarImage = BarFill(w, ui.impossibleTracksHealthParent, "impossibleTracksHealthBarImage", "HealthBarFill");
        ui.impossibleTracksHealthParent.SetActive(false);
        var boost = UiKit.Picture(w, "boostGauge", hud, right, new Vector2(-30, 262), new Vector2(520, 112), "BoostSliderFrame");
        // Only the fill image is kept on the screen, not its frame, which is a local here and
        // starts switched off.
        ui.NosSliderImage = BarFill(w, boost, "NosSliderImage", "BoostSliderFill");
        boost.SetActive(false);
        // The indicator stands left of the boost frame and level with it. The frame's left edge is
        // at -30 - 520 = -550, so -560 leaves a gap of 10, and both middles lie at 318 (270 + 48
        // and 262 + 56).
        ui.turboIndicator = UiKit.Picture(w, "turboIndicator", hud, right, new Vector2(-560, 270), new Vector2(96, 96), "TurboIndicator");
        ui.turboIndicator.SetActive(false);
        ui.FuelTank = UiKit.Picture(w, "FuelTank", hud, right, new Vector2(-30, 384), new Vector2(520, 112), "FuelGaugeFrame");
        BarFill(w, ui.FuelTank, "fuel fill", "FuelGaugeFill");
        ui.FuelTank.SetActive(false);
        ui.kmCounter = BuildKmCounter(w, hud);

        // The banner starts at 190, below the clock plate, which ends at 18 + 130 = 148. Its two
        // texts begin empty and the banner hidden, so the code that shows it has to fill them.
        ui.levelInfoParent = UiKit.Picture(w, "levelInfoParent", hud, Top, new Vector2(0, 190), new Vector2(1000, 200), "LevelBanner");
        ui.modeTypeText = UiKit.Text(w, "modeTypeText", ui.levelInfoParent, Top, new Vector2(0, 30), new Vector2(760, 70), "", 56f, UiKit.Ink);
        ui.levelNumberText = UiKit.Text(w, "levelNumberText", ui.levelInfoParent, Top, new Vector2(0, 92), new Vector2(760, 56), "", 44f, UiKit.Ink);
        ui.levelInfoParent.SetActive(false);
        return timer;
    }

    /// <summary>
    /// Adds the moving part of a gauge to its frame and returns the image, whose FillAmount is what
    /// a caller changes. It starts full at 1, and it lets clicks pass through.
    /// </summary>
    private static UiImage BarFill(World w, SceneObject frame, string name, string picture)
    {
        // The fill pictures sit at (90, 28) of their 520 x 112 frames (HUD picture layout).
        var fill = UiKit.Picture(w, name, frame, Vector2.Zero, new Vector2(90, 28), new Vector2(400, 56), picture).Get<UiImage>()!;
        // A horizontal fill shortens the bar along its length. The 400 x 56 picture leaves 30
        // units free on the right of the frame (90 + 400 + 30 = 520) and 28 above and below.
        fill.fillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        fill.raycastTarget = false;
        return fill;
    }

    /// <summary>
    /// Builds the distance panel, hidden at first. The KmCounter component lives on the
    /// "kmCounterText" object and not on the panel, and BuildLevelFailed finds it through that
    /// child name, so the name must not change on one side only.
    /// </summary>
    private static SceneObject BuildKmCounter(World w, SceneObject hud)
    {
        // Under the minimap on the left: the right side's boost button sits where it would otherwise be.
        var panel = UiKit.Panel(w, "kmCounter", hud, Vector2.Zero, new Vector2(24, 472), new Vector2(316, 150), UiKit.Ink.WithAlpha(0.85f), 32f);
        var text = UiKit.Text(w, "kmCounterText", panel, Top, new Vector2(0, 10), new Vector2(300, 72), "0.0  KM", 56f, UiKit.Paper);
        var best = UiKit.Text(w, "bestKmCounterText", panel, Top, new Vector2(0, 84), new Vector2(300, 58), "", 30f, UiKit.Saffron);
        // The best-distance line has its own switch: showing the panel does not show it.
        best.Owner.SetActive(false);
        var km = text.Owner.Add<KmCounter>();
        km.countingSpeed = 0.001f;
        km.kmCounterText = text;
        km.bestKmCounterText = best;
        panel.SetActive(false);
        return panel;
    }

    // ---------------------------------------------------------------- mission and story

    private static SceneObject BuildMission(World w, SceneObject canvas, UIGamePlay ui)
    {
        var panel = UiKit.Picture(w, "mission", canvas, UiKit.Center, Vector2.Zero, new Vector2(1200, 560), "MissionPanel");
        // Dark ink on the bright green and blue headers: cream on them reads at barely 2.7:1.
        UiKit.Text(w, "mission title", panel, Top, new Vector2(0, 30), new Vector2(1000, 100), "YOUR MISSION", 64f, UiKit.Ink);
        // The scene set-up finds this text by the name "uiMissionStatement" to hand it to the
        // level set-up. If the name changed, that lookup would find nothing and the mission would
        // have no text to go into.
        var statement = UiKit.Text(w, "uiMissionStatement", panel, Top, new Vector2(0, 180), new Vector2(1060, 200), "", 46f, UiKit.Ink);
        statement.wrap = true;
        // The typing effect sits on the text's own object. It waits 0.4 before the first character
        // and is given 0.04 per character, with the pace set to vary.
        var writer = statement.Owner.Add<TypeWriterEffect>();
        writer.timeBeforeStartingEffect = 0.4f;
        writer.timePerCharacter = 0.04f;
        writer.typingSpeed = TypingSpeed.Variable;
        var ok = UiKit.Button(w, nameof(UIGamePlay.MissionOk), panel, Bottom, new Vector2(0, -50), new Vector2(380, 110), "Let's go", ui, nameof(UIGamePlay.MissionOk), "ButtonSecondary");
        Scope(panel, ok);
        return panel;
    }

    /// <summary>
    /// Builds the story call on a canvas of its own, one layer above the popups. The panel and the
    /// skip button are siblings, each with its own switch, so either can be shown without the
    /// other.
    /// </summary>
    private static void BuildStoryMission(World w, UIGamePlay ui)
    {
        var canvas = UiKit.Canvas(w, "storyMissionCanvas", sortOrder: 12);
        ui.storyMissionCanvas = canvas;
        // The panel stands 200 units above the lower edge. The skip button in the corner reaches
        // up to 40 + 110 = 150, so the two do not meet.
        var panel = UiKit.Picture(w, "storyMission", canvas, new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(1200, 480), "StoryMissionPanel");
        UiKit.Text(w, "storyMission title", panel, Top, new Vector2(60, 30), new Vector2(900, 100), "INCOMING CALL", 60f, UiKit.Ink);
        var text = UiKit.Text(w, "storyMissionText", panel, Top, new Vector2(0, 178), new Vector2(1080, 160), "", 44f, UiKit.Ink);
        text.wrap = true;
        var writer = text.Owner.Add<TypeWriterEffect>();
        writer.timePerCharacter = 0.04f;
        var ok = UiKit.Button(w, nameof(UIGamePlay.StoryMissionOK), panel, Bottom, new Vector2(0, -40), new Vector2(360, 104), "OK", ui, nameof(UIGamePlay.StoryMissionOK), "ButtonSecondary");
        Scope(panel, ok);
        panel.SetActive(false);
        ui.storyMission = panel;

        ui.skip = UiKit.Picture(w, "skip", canvas, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(300, 110), "SkipButton");
        ui.skip.Add<Button>().onClick.Add(ui, nameof(UIGamePlay.Skip));
        UiKit.Text(w, "skip label", ui.skip, UiKit.Center, Vector2.Zero, new Vector2(300, 110), "Skip (Esc)", 40f, UiKit.Paper);
        ui.skip.SetActive(false);
    }

    // ---------------------------------------------------------------- pause menu and its pages

    private static SceneObject BuildPauseMenu(World w, SceneObject canvas, UIGamePlay ui)
    {
        // Below the banner ad in the top-right corner, which would otherwise cover the header's corner.
        var panel = UiKit.Picture(w, "pausedMenu", canvas, UiKit.Center, new Vector2(0, 35), new Vector2(1400, 920), "PausePanel");
        UiKit.Text(w, "paused title", panel, Top, new Vector2(0, 32), new Vector2(1000, 100), "PAUSED", 72f, UiKit.Paper);
        // The cross, the Resume button and the cancel key all call the same handler, so a change
        // to how the pause ends belongs in UIGamePlay.Resume.
        ui.pausedCross = UiKit.Picture(w, "pausedCross", panel, new Vector2(1f, 0f), new Vector2(-36, 36), new Vector2(104, 104), "IconClose");
        ui.pausedCross.Add<Button>().onClick.Add(ui, nameof(UIGamePlay.Resume));

        // Settings rows: a label on the left, the choices on the right.
        var y = 180f;
        // Each row is placed by y, which grows by 105 for 100-high labels: Sound 180, Music 285,
        // Controls 390, Quality 495, Personalised ads 600. The privacy button also uses the last
        // y, so another row has to go in with its own step.
        Row(w, panel, "Sound", y);
        (ui.soundOn, ui.soundOff) = Toggle(w, panel, ui, "sound", y, nameof(UIGamePlay.SoundOff), nameof(UIGamePlay.SoundON));
        y += 105f;
        Row(w, panel, "Music", y);
        (ui.musicOn, ui.musicOff) = Toggle(w, panel, ui, "music", y, nameof(UIGamePlay.MusicOff), nameof(UIGamePlay.MusicOn));
        y += 105f;
        Row(w, panel, "Controls", y);
        (ui.buttonControllerSelected, ui.buttonControllersUnselected) = Choice(w, panel, ui, "buttonControllerSelected", "buttonControllersUnselected", 0, y, "Keys", "IconSchemeButtons", nameof(UIGamePlay.ButtonControllerSelect));
        (ui.tiltControllerSelected, ui.tiltControllerUnselected) = Choice(w, panel, ui, "tiltControllerSelected", "tiltControllerUnselected", 1, y, "Tilt", "IconSchemeTilt", nameof(UIGamePlay.TiltControllerSelect));
        (ui.steeringControllerSelected, ui.steeringControllerUnselected) = Choice(w, panel, ui, "steeringControllerSelected", "steeringControllerUnselected", 2, y, "Wheel", "IconSchemeWheel", nameof(UIGamePlay.SteeringControllerSelect));
        y += 105f;
        Row(w, panel, "Quality", y);
        (ui.lowQualityEnabled, ui.lowQualityDisabled) = Choice(w, panel, ui, "lowQualityEnabled", "lowQualityDisabled", 0, y, "Low", "IconQualityLow", nameof(UIGamePlay.SetQualityToLow));
        (ui.mediumQualityEnabled, ui.mediumQualityDisabled) = Choice(w, panel, ui, "mediumQualityEnabled", "mediumQualityDisabled", 1, y, "Medium", "IconQualityMedium", nameof(UIGamePlay.SetQualityToMedium));
        (ui.highQualityEnabled, ui.highQualityDisabled) = Choice(w, panel, ui, "highQualityEnabled", "highQualityDisabled", 2, y, "High", "IconQualityHigh", nameof(UIGamePlay.SetQualityToHigh));
        y += 105f;
        // The suffixes passed below give this pair the object names personalizedAdsOnSettings and
        // personalizedAdsOffSettings, in place of the plain On and Off endings the sound and music
        // pairs use.
        Row(w, panel, "Personalised ads", y);
        (ui.personalizedAdsOnSettings, ui.personalizedAdsOffSettings) = Toggle(w, panel, ui, "personalizedAds", y,
            nameof(UIGamePlay.RemovePersonalizedConsentSettings), nameof(UIGamePlay.GrantPersonalizedConsentSettings), "OnSettings", "OffSettings");
        // The label is made smaller afterwards by finding the child called after the button plus "
        // label". That name comes from UiKit.Button; if it were different there, the lookup would
        // give null and building the menu would throw.
        UiKit.Button(w, nameof(UIGamePlay.GoToPrivacyPolicy), panel, new Vector2(1f, 0f), new Vector2(-70, y + 10), new Vector2(300, 84), "Privacy", ui, nameof(UIGamePlay.GoToPrivacyPolicy), "ButtonSecondary")
            .Owner.FindChild(nameof(UIGamePlay.GoToPrivacyPolicy) + " label")!.Get<UiText>()!.fontSize = 36f;

        // Volumes, display and keys: a page of their own, on the sound row's free right side.
        DesktopSettingsPage.Build(w, canvas, panel, panel, new Vector2(1f, 0f), new Vector2(-70, 190), new Vector2(300, 84), "More settings");

        // The three main buttons share a stretched holder, so they can be switched together while
        // the rows stay. Their upper edge is at 920 - 82 - 110 = 728, under the last toggle's end
        // at 595 + 110 = 705.
        var buttons = w.Create("pause buttons", panel);
        buttons.Add<UiRect>().Stretch();
        // The buttons and the key legend under them stay clear of the last row and inside the panel's rim.
        var resumeButton = UiKit.Button(w, "resume", buttons, Bottom, new Vector2(-440, -82), new Vector2(400, 110), "Resume", ui, nameof(UIGamePlay.Resume), "ButtonSecondary");
        ui.resume = resumeButton.Owner;
        ui.retry = UiKit.Button(w, "retry", buttons, Bottom, new Vector2(0, -82), new Vector2(400, 110), "Retry", ui, nameof(UIGamePlay.Retry)).Owner;
        ui.garage = UiKit.Button(w, "garage", buttons, Bottom, new Vector2(440, -82), new Vector2(400, 110), "Garage", ui, nameof(UIGamePlay.Garage)).Owner;
        UiKit.Text(w, "pause keys", panel, Bottom, new Vector2(0, -30), new Vector2(1200, 44), "Esc, P or Start: back to the road", 32f, UiKit.Ink);
        Scope(panel, resumeButton, cancel: (ui, nameof(UIGamePlay.Resume)));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A row's label ends at 90 + 420 = 510, short of the choices, which begin at 540, and of the
    /// toggles at 560.
    /// </summary>
    private static void Row(World w, SceneObject panel, string label, float y) =>
        UiKit.Text(w, label + " label", panel, Vector2.Zero, new Vector2(90, y), new Vector2(420, 100), label, 46f, UiKit.Ink, TextAlignX.Left);

    /// <summary>A two-state switch: the "on" look switches off when clicked, the "off" look switches on.</summary>
    private static (SceneObject On, SceneObject Off) Toggle(World w, SceneObject panel, UIGamePlay ui, string name, float y, string offHandler, string onHandler, string onSuffix = "On", string offSuffix = "Off")
    {
        // Both looks lie in the same place, and just one should be active at a time. The 110-high
        // picture starts 5 units above the row so that its middle matches the 100-high label's: y
        // - 5 + 55 = y + 50.
        var on = UiKit.Picture(w, name + onSuffix, panel, Vector2.Zero, new Vector2(560, y - 5), new Vector2(220, 110), "ToggleOn");
        on.Add<Button>().onClick.Add(ui, offHandler);
        var off = UiKit.Picture(w, name + offSuffix, panel, Vector2.Zero, new Vector2(560, y - 5), new Vector2(220, 110), "ToggleOff");
        off.Add<Button>().onClick.Add(ui, onHandler);
        // The switch is built showing "on", whatever the setting is. The caller stores the pair,
        // and swapping the two objects is left to the code that holds it.
        off.SetActive(false);
        return (on, off);
    }

    /// <summary>One of three choices: the selected look takes no click, the unselected one selects it.</summary>
    private static (SceneObject Selected, SceneObject Unselected) Choice(World w, SceneObject panel, UIGamePlay ui, string selectedName, string unselectedName, int index, float y, string label, string icon, string handler)
    {
        // The index sets the column: 0, 1 and 2 give 540, 790 and 1040. With pills 240 wide there
        // are 10 units between them, and the last ends at 1280 inside the 1400-wide panel.
        var x = 540f + (index * 250f);
        var selected = ChoicePill(w, panel, selectedName, x, y, label, icon, "ChoiceSelected", UiKit.Ink);
        var unselected = ChoicePill(w, panel, unselectedName, x, y, label, icon, "ChoiceUnselected", UiKit.Ink);
        unselected.Add<Button>().onClick.Add(ui, handler);
        // Every choice starts in its unselected look, so a group has nothing marked until the code
        // that holds the pairs activates one selected object and hides its twin.
        selected.SetActive(false);
        return (selected, unselected);
    }

    /// <summary>
    /// Draws one look of a choice, with its icon and label but no button. The icon takes no clicks,
    /// so a press on it is not caught before it reaches the pill.
    /// </summary>
    private static SceneObject ChoicePill(World w, SceneObject panel, string name, float x, float y, string label, string icon, string picture, Rgba ink)
    {
        var pill = UiKit.Picture(w, name, panel, Vector2.Zero, new Vector2(x, y), new Vector2(240, 90), picture);
        UiKit.Picture(w, name + " icon", pill, new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(60, 60), icon).Get<UiImage>()!.raycastTarget = false;
        UiKit.Text(w, name + " label", pill, new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(160, 80), label, 36f, ink);
        return pill;
    }

    /// <summary>
    /// Builds the privacy page, a separate panel on the popups canvas and not a child of the pause
    /// menu. The Back button and the cancel key both call BackToPauseMenu.
    /// </summary>
    private static SceneObject BuildPrivacy(World w, SceneObject canvas, UIGamePlay ui)
    {
        var panel = UiKit.Picture(w, "privacyPolicy", canvas, UiKit.Center, Vector2.Zero, new Vector2(1250, 800), "PopupPanel");
        UiKit.Text(w, "privacy title", panel, Top, new Vector2(0, 30), new Vector2(1100, 110), "Privacy", 70f, UiKit.Ink);
        var body = UiKit.Text(w, "privacy text", panel, Top, new Vector2(0, 190), new Vector2(1080, 380),
            "Rickshaw Hills keeps your settings, your gold and your progress in its data folder on this computer. " +
            "Its ads are local test ads and its statistics a local log file: nothing leaves the computer.",
            42f, UiKit.Ink);
        body.wrap = true;
        var back = UiKit.Button(w, nameof(UIGamePlay.BackToPauseMenu), panel, Bottom, new Vector2(0, -60), new Vector2(380, 110), "Back", ui, nameof(UIGamePlay.BackToPauseMenu));
        Scope(panel, back, cancel: (ui, nameof(UIGamePlay.BackToPauseMenu)));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the notice shown about a changed ad setting. The OK button and the cancel key share
    /// one handler, so there is no way to leave it that skips ResetPopupOK.
    /// </summary>
    private static SceneObject BuildRestartNotice(World w, SceneObject canvas, UIGamePlay ui)
    {
        var panel = UiKit.Picture(w, "restartPopup", canvas, UiKit.Center, Vector2.Zero, new Vector2(1000, 640), "PopupPanel");
        UiKit.Text(w, "restart title", panel, Top, new Vector2(0, 26), new Vector2(900, 100), "Ad setting changed", 60f, UiKit.Ink);
        UiKit.Text(w, "restart text", panel, Top, new Vector2(0, 190), new Vector2(860, 220),
            "The new ad setting applies the next time you start the game.", 46f, UiKit.Ink).wrap = true;
        var ok = UiKit.Button(w, "restartOK", panel, Bottom, new Vector2(0, -60), new Vector2(360, 110), "OK", ui, nameof(UIGamePlay.ResetPopupOK));
        ui.restartOK = ok.Owner;
        Scope(panel, ok, cancel: (ui, nameof(UIGamePlay.ResetPopupOK)));
        panel.SetActive(false);
        return panel;
    }

    // ---------------------------------------------------------------- level end

    private static SceneObject BuildLevelComplete(World w, SceneObject canvas, UIGamePlay ui)
    {
        var panel = UiKit.Picture(w, "levelComplete", canvas, UiKit.Center, new Vector2(0, 20), new Vector2(1100, 760), "LevelCompletePanel");
        UiKit.Text(w, "complete title", panel, Top, new Vector2(0, 32), new Vector2(800, 100), "LEVEL COMPLETE", 68f, UiKit.Ink);
        UiKit.Text(w, "reward title", panel, Top, new Vector2(0, 200), new Vector2(800, 70), "Your fare", 48f, UiKit.Ink);
        UiKit.Picture(w, "reward coin", panel, Top, new Vector2(-150, 290), new Vector2(120, 120), "Coin");
        ui.rewardValue = UiKit.Text(w, "rewardValue", panel, Top, new Vector2(60, 290), new Vector2(300, 120), "0", 96f, UiKit.Dusk, TextAlignX.Left);
        // The titles and the reward hang on the panel itself and show at once; only the buttons in
        // this holder wait. The default focus, Next, is inside the holder and so is inactive
        // during that wait.
        var buttons = DelayedButtons(w, panel, "levelCompleteButtons");
        var next = UiKit.Button(w, nameof(UIGamePlay.Next), buttons, Bottom, new Vector2(-340, -70), new Vector2(300, 116), "Next", ui, nameof(UIGamePlay.Next), "ButtonSecondary");
        UiKit.Button(w, nameof(UIGamePlay.Retry), buttons, Bottom, new Vector2(0, -70), new Vector2(300, 116), "Retry", ui, nameof(UIGamePlay.Retry));
        UiKit.Button(w, nameof(UIGamePlay.Garage), buttons, Bottom, new Vector2(340, -70), new Vector2(300, 116), "Garage", ui, nameof(UIGamePlay.Garage));
        Scope(panel, next);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the level-failed screen with the offer to continue and, for runs that count distance,
    /// the player's distance beside the record. It relies on the HUD being built already.
    /// </summary>
    private static SceneObject BuildLevelFailed(World w, SceneObject canvas, UIGamePlay ui)
    {
        var panel = UiKit.Picture(w, "levelFailed", canvas, UiKit.Center, new Vector2(0, 60), new Vector2(1100, 760), "LevelFailedPanel");
        UiKit.Text(w, "failed title", panel, Top, new Vector2(0, 32), new Vector2(800, 100), "LEVEL FAILED", 68f, UiKit.Paper);
        UiKit.Text(w, "continue offer", panel, Top, new Vector2(0, 330), new Vector2(960, 80), "Watch a video to drive on from here", 42f, UiKit.Ink);

        // The distance block has its own switch and starts hidden. It fills the space from 180 to
        // 330, where the offer's text begins, so a taller block would run into the offer.
        ui.finalKmCounter = w.Create("finalKmCounter", panel);
        ui.finalKmCounter.Add<UiRect>().Place(Top, new Vector2(0, 180), new Vector2(960, 150));
        var yours = UiKit.Text(w, "yourDistanceText", ui.finalKmCounter, new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(440, 150), "", 36f, UiKit.Ink);
        var record = UiKit.Text(w, "BestRecordText", ui.finalKmCounter, new Vector2(1f, 0.5f), new Vector2(-40, 0), new Vector2(440, 150), "", 36f, UiKit.Dusk);
        ui.finalKmCounter.SetActive(false);
        // The counter belongs to the HUD but also writes these two texts, so they are handed to it
        // here, once they exist. If ui.kmCounter is still null or the child is not found, the
        // block is skipped without an error and the counter gets no texts.
        if (ui.kmCounter?.FindChild("kmCounterText")?.Get<KmCounter>() is { } km)
        {
            km.yourDistanceText = yours;
            km.BestRecordText = record;
        }

        var buttons = DelayedButtons(w, panel, "levelFailedButtons");
        var cont = UiKit.Button(w, nameof(UIGamePlay.Continue), buttons, Top, new Vector2(0, 430), new Vector2(460, 120), "Continue  \u25B6", ui, nameof(UIGamePlay.Continue), "ButtonSecondary");
        UiKit.Button(w, nameof(UIGamePlay.Retry), buttons, Bottom, new Vector2(-340, -60), new Vector2(300, 110), "Retry", ui, nameof(UIGamePlay.Retry));
        // This button is labelled "Levels" but calls the same Next handler as the level-complete
        // screen, so that handler is used after a failure as well as after a success.
        UiKit.Button(w, nameof(UIGamePlay.Next), buttons, Bottom, new Vector2(0, -60), new Vector2(300, 110), "Levels", ui, nameof(UIGamePlay.Next));
        UiKit.Button(w, nameof(UIGamePlay.Garage), buttons, Bottom, new Vector2(340, -60), new Vector2(300, 110), "Garage", ui, nameof(UIGamePlay.Garage));
        Scope(panel, cont);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes a hidden holder for a level-end screen's buttons and has the panel reveal it after
    /// EndButtonsDelay. Buttons must be added to the returned holder; one added to the panel
    /// directly would be visible from the start.
    /// </summary>
    private static SceneObject DelayedButtons(World w, SceneObject panel, string name)
    {
        var buttons = w.Create(name, panel);
        buttons.Add<UiRect>().Stretch();
        buttons.SetActive(false);
        // The delay script goes on the panel because the holder it is to switch on starts
        // inactive.
        var delay = panel.Add<ButtonDelayingScript>();
        delay.buttonsParent = buttons;
        delay.delayTime = EndButtonsDelay;
        return buttons;
    }

    /// <summary>
    /// Makes one hidden banner naming why the run ended. It has no button and no focus scope, and
    /// its picture ignores clicks, so it only informs and its caller decides when it shows and
    /// goes.
    /// </summary>
    private static SceneObject FailureBanner(World w, SceneObject canvas, string name, string reason)
    {
        var banner = UiKit.Picture(w, name, canvas, Top, new Vector2(0, 40), new Vector2(1000, 170), "FailureBanner");
        UiKit.Text(w, name + " text", banner, Top, new Vector2(0, 22), new Vector2(760, 96), reason, 66f, UiKit.Paper);
        banner.Get<UiImage>()!.raycastTarget = false;
        banner.SetActive(false);
        return banner;
    }

    /// <summary>
    /// Builds the rating prompt. The focus starts on the cross, so a confirm press made straight
    /// away closes the question and does not open the game's link.
    /// </summary>
    private static SceneObject BuildRatingPrompt(World w, SceneObject canvas, UIGamePlay ui)
    {
        var panel = UiKit.Picture(w, "areYouEnjoyingPopup", canvas, UiKit.Center, Vector2.Zero, new Vector2(1100, 700), "PopupPanel");
        UiKit.Text(w, "rating title", panel, Top, new Vector2(0, 28), new Vector2(900, 100), "Enjoying the ride?", 64f, UiKit.Ink);
        UiKit.Picture(w, "rating stars", panel, Top, new Vector2(0, 170), new Vector2(600, 130), "RatingStars");
        UiKit.Text(w, "rating text", panel, Top, new Vector2(0, 320), new Vector2(960, 90), "A rating helps other drivers find the hills.", 42f, UiKit.Ink);
        var cross = UiKit.Picture(w, nameof(UIGamePlay.AreYouEnjoyingCross), panel, new Vector2(1f, 0f), new Vector2(-30, 30), new Vector2(100, 100), "IconClose");
        var crossButton = cross.Add<Button>();
        crossButton.onClick.Add(ui, nameof(UIGamePlay.AreYouEnjoyingCross));
        UiKit.Button(w, nameof(UIGamePlay.OpenGameLink), panel, Bottom, new Vector2(-230, -70), new Vector2(420, 116), "Rate it", ui, nameof(UIGamePlay.OpenGameLink), "ButtonSecondary");
        UiKit.Button(w, nameof(UIGamePlay.DontAskAgain), panel, Bottom, new Vector2(230, -70), new Vector2(420, 116), "Don't ask again", ui, nameof(UIGamePlay.DontAskAgain))
            .Owner.FindChild(nameof(UIGamePlay.DontAskAgain) + " label")!.Get<UiText>()!.fontSize = 38f;
        Scope(panel, crossButton);
        panel.SetActive(false);
        return panel;
    }

    // ---------------------------------------------------------------- fade and focus

    /// <summary>The fade overlay: a full-window picture that fades out in 0.6 s and then switches itself off until the next cut; it takes no click.</summary>
    private static SceneObject FadeTemplate()
    {
        // Made with new and not with w.Create, so the template itself is not placed in the world
        // by this method.
        var canvas = new SceneObject("cameraFadeCanvas");
        canvas.Add<Canvas>().sortOrder = 200;
        canvas.Add<UiRect>().Stretch();
        var fade = new SceneObject("fade");
        // The child takes its place relative to the canvas rather than keeping a world pose, which
        // suits a rectangle that stretches over its parent.
        fade.SetParent(canvas, keepWorldPose: false);
        fade.Add<UiRect>().Stretch();
        var image = fade.Add<UiImage>();
        image.color = UiKit.Ink;
        image.raycastTarget = false;
        // CameraFade shares the object with the animation controller because the clip ends with an
        // event that calls its DisableCameraFade method.
        fade.Add<CameraFade>();
        var animation = fade.Add<AnimationController>();
        // The fade runs on real time, so it does not depend on the pace of the game's clock.
        animation.useRealTime = true;
        animation.graph = FadeGraph;
        return canvas;
    }

    /// <summary>
    /// The graph is made once, when the class is initialised, and every template made here refers
    /// to this same object. Changing it for one fade would change it for the others.
    /// </summary>
    private static readonly AnimationGraph FadeGraph = MakeFadeGraph();

    private static AnimationGraph MakeFadeGraph()
    {
        var clip = new AnimationClip("camera fade", 0.6f);
        // The setter replaces only the alpha and keeps the graphic's red, green and blue, so the
        // overlay's colour can be changed in FadeTemplate alone.
        var alpha = clip.AddProperty<UiGraphic>("", (g, a) => g.color = g.color.WithAlpha(a));
        // The overlay stays opaque from 0 to 0.15 s, which covers the cut, and then clears over
        // the remaining 0.45 s.
        alpha.AddKey(0f, 1f);
        alpha.AddKey(0.15f, 1f);
        alpha.AddKey(0.6f, 0f);
        // The event falls on the clip's last moment, when the alpha has reached 0. The clip
        // length, the last key and this time are all 0.6 and have to be changed together, or the
        // overlay would go too early or the event would lie past the end.
        clip.AddEvent(0.6f, nameof(CameraFade.DisableCameraFade));
        var graph = new AnimationGraph();
        graph.AddState("fade", clip);
        return graph;
    }

    /// <summary>
    /// Gives a panel its focus scope, with the button that is focused first and, if wanted, a
    /// handler for the cancel key. The pause menu, the privacy page and the restart notice pass
    /// one; the mission, story, level-end and rating panels do not, so there the cancel key gets no
    /// handler from this method.
    /// </summary>
    private static void Scope(SceneObject panel, Button defaultFocus, (Component Target, string Handler)? cancel = null)
    {
        var scope = panel.Add<FocusScope>();
        scope.defaultFocus = defaultFocus;
        if (cancel is { } c)
        {
            scope.onCancel.Add(c.Target, c.Handler);
        }
    }
}
