using System.Numerics;
using Rickshaw.Content.Audio;
using Rickshaw.Content.Models;
using Rickshaw.Content.Pictures;
using Rickshaw.Content.Vehicles;
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Game.Vehicles;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Scenes;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The home scene: the one-time clearing first, the scene manager, the home menu with the consent panel
/// and the welcome screen, the first-run gold, and the garage's vehicle spawner.
/// </summary>
public sealed class HomeScene : SceneDefinition
{
    public const string SceneName = "Home";

    /// <summary>The gold a new player starts with.</summary>
    public const int StartingGold = 1000;

    /// <summary>Vehicles in the garage.</summary>
    public const int GarageVehicles = 6;

    public override string Name => SceneName;

    /// <summary>
    /// Makes the home screens' pictures and sounds, the ads' pictures (the ad manager hands them to the
    /// local ads as the scene is built) and the loading screen's (the home scene's next stop) off the main
    /// thread, then the garage's paint and its showroom and display models as templates: built on the
    /// main thread, these held the first home frame for most of a second. Those of play follow in the
    /// background once the scene is built.
    /// </summary>
    public override object? Prepare(IProgress<float> progress)
    {
        ContentWarmUp.Run(
            UiPictures.InGroups(UiPictures.HomeGroup, UiPictures.LoadingGroup, UiPictures.AdsGroup),
            [.. SceneSounds.Home, .. SceneSounds.Loading],
            new ProgressSpan(progress, 0f, 0.85f));
        Parallel.Invoke(() => _ = Rickshaws.RikshawsTextures, () => _ = Rickshaws.DriversTextures);
        progress.Report(0.9f);
        var garage = GarageSet.Prepare(GarageVehicles);
        progress.Report(1f);
        return garage;
    }

    public override void Build(World w, object? prepared)
    {
        // Created first: nothing else may read the store or the save before the one-time clearing.
        w.Create("PreferenceStoreController").Add<PreferenceStoreController>();
        // The native panel shows right of the home screen's native-ad loading circle.
        AdsContent.Build(w, UiKit.Center, new Vector2(300, -20));
        var scenes = w.Create("MySceneManager").Add<MySceneManager>();
        SceneSounds.Build(w, SceneSounds.Home);

        var canvas = UiKit.Canvas(w, "Home Canvas");
        var menu = w.Create("UIManager").Add<UIManager>();
        menu.homePageMusicClipName = GameSounds.HomeMusic;
        menu.background = UiKit.FillPicture(w, "background", canvas, "HomeBackdropPassenger");
        menu.background.SetActive(false);
        menu.welcomeImage = BuildWelcome(w, canvas);
        menu.topBar = BuildTopBar(w, canvas, menu);
        menu.bottomBar = UiKit.Bar(w, "bottomBar", canvas, top: false, 150f, "BottomBarSocial");
        menu.bottomBar.SetActive(false);
        menu.blurBackground = UiKit.FillPicture(w, "blurBackground", canvas, "BlurBackdropPassenger");
        menu.blurBackground.SetActive(false);
        menu.GDPRMain = BuildConsent(w, canvas, menu);
        menu.privacyPolciy = UiKit.Picture(w, "privacyPolciy", canvas, UiKit.Center, Vector2.Zero, new Vector2(1250, 800), "PopupPanel");
        menu.privacyPolciy.SetActive(false);

        // The cover belongs to the program's start only: over a later home screen it would fade a
        // second title across the welcome screen's own.
        if (UIManager.isInitialLoadingScreen)
        {
            BuildCover(w, menu.GDPRMain);
        }

        ContentWarmUp.Start(UiPictures.InGroups(UiPictures.HudGroup, UiPictures.ControlsGroup, UiPictures.MinimapGroup, UiPictures.GameplayGroup), SceneSounds.Gameplay);
        w.Create("GameManager").Add<GameManager>().playerGold = StartingGold;
        var spawner = w.Create("VehicleSpawner").Add<VehicleSpawner>();
        spawner.vehiclePrices = [0, 1500, 3000, 5000, 8000, 12000];
        // A switch that skipped the preparation (a plain load) makes the templates here.
        var garage = prepared as GarageSetTemplates ?? GarageSet.Prepare(GarageVehicles);
        spawner.vehicles = GarageSet.Build(w, garage).DisplayModels;

        HomeScreens.Build(w, canvas, menu, scenes);
    }

    /// <summary>A cover over the first frames that fades away and then removes itself.</summary>
    private static void BuildCover(World w, SceneObject consent)
    {
        var canvas = UiKit.Canvas(w, "Cover Canvas", sortOrder: 100);
        var cover = UiKit.Fill(w, "startingScreenCover", canvas, UiKit.Dusk);
        cover.Get<UiImage>()!.raycastTarget = false;
        UiKit.Text(w, "cover title", cover, UiKit.Center, Vector2.Zero, new Vector2(1600, 200), "Rickshaw Hills", 120f, UiKit.Paper);
        cover.Add<StartingScreenCoverController>().uncoveredPanel = consent;
        var animation = cover.Add<AnimationController>();
        animation.useRealTime = true;
        animation.graph = CoverGraph;
        animation.Enabled = false;
    }

    /// <summary>
    /// Built once per process and shared by each cover, so changing the graph through one cover
    /// would affect later ones too.
    /// </summary>
    private static readonly AnimationGraph CoverGraph = MakeCoverGraph();

    private static AnimationGraph MakeCoverGraph()
    {
        var clip = new AnimationClip("cover fade", 1.2f);
        // The setter replaces only the alpha, keeping the graphic's colour, and touches one
        // graphic at a time. That is why the title needs a track of its own.
        var alpha = clip.AddProperty<UiGraphic>("", (g, a) => g.color = g.color.WithAlpha(a));
        alpha.AddKey(0f, 1f);
        alpha.AddKey(0.5f, 1f);
        alpha.AddKey(1.2f, 0f);
        // The path has to equal the name BuildCover gives the title. Its alpha reaches 0 at 1.0 s,
        // 0.2 s ahead of the cover, so the text is gone before its backing.
        var title = clip.AddProperty<UiGraphic>("cover title", (g, a) => g.color = g.color.WithAlpha(a));
        title.AddKey(0f, 1f);
        title.AddKey(0.5f, 1f);
        title.AddKey(1.0f, 0f);
        // Fires at the clip's full length of 1.2 s, when the cover's alpha has just reached 0. An
        // earlier time would cut the fade short.
        clip.AddEvent(1.2f, nameof(StartingScreenCoverController.Destroy));
        var graph = new AnimationGraph();
        graph.AddState("fade", clip);
        return graph;
    }

    private static SceneObject BuildWelcome(World w, SceneObject canvas)
    {
        // Just the name and the line under it: a taller card stood empty below them and into the sun.
        var welcome = UiKit.Panel(w, "welcomeImage", canvas, UiKit.Center, new Vector2(0, 20), new Vector2(1100, 340), UiKit.Paper, 48f);
        UiKit.Text(w, "title", welcome, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(1000, 140), "Rickshaw Hills", 110f, UiKit.Dusk);
        UiKit.Text(w, "subtitle", welcome, new Vector2(0.5f, 0f), new Vector2(0, 210), new Vector2(1000, 80), "Steep roads, happy passengers.", 48f, UiKit.Ink);
        welcome.SetActive(false);
        return welcome;
    }

    private static SceneObject BuildTopBar(World w, SceneObject canvas, UIManager menu)
    {
        var bar = UiKit.Bar(w, "topBar", canvas, top: true, 120f, "TopBar");

        // On the bar's body, above its rule (the picture's lower 28 units), at the window's right edge.
        menu.goldCounter = UiKit.Picture(w, "goldCounter", bar, new Vector2(1f, 0f), new Vector2(-30, 0), new Vector2(360, 96), "GoldCounter");
        menu.goldCounterText = UiKit.Text(w, "goldCounterText", menu.goldCounter, new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(240, 80), "0", 52f, UiKit.Paper, TextAlignX.Right);
        bar.SetActive(false);
        return bar;
    }

    private static SceneObject BuildConsent(World w, SceneObject canvas, UIManager menu)
    {
        var panel = UiKit.Picture(w, "GDPRMain", canvas, UiKit.Center, Vector2.Zero, new Vector2(1250, 800), "PopupPanel");
        UiKit.Text(w, "consent title", panel, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(1100, 110), "Before you drive", 78f, UiKit.Ink);
        var body = UiKit.Text(w, "consent text", panel, new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(1080, 300),
            "Rickshaw Hills shows ads between rides to stay free. We would like your consent to show them and to keep your progress and settings on this computer.",
            44f, UiKit.Ink);
        body.wrap = true;
        UiKit.Button(w, nameof(UIManager.GiveGeneralConsent), panel, new Vector2(0.5f, 1f), new Vector2(230, -70), new Vector2(420, 120), "ACCEPT", menu, nameof(UIManager.GiveGeneralConsent));
        panel.SetActive(false);
        return panel;
    }
}
