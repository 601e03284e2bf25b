using System.Globalization;
using System.Numerics;
using Rickshaw.Game.Ads;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Scenes;
using Rickshaw.Runtime.Sequences;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Core;

/// <summary>
/// The loading scene: after three seconds of game time it loads the scene that its table gives for
/// <see cref="MySceneManager.levelToLoad"/>, with a progress bar, a percentage, a vehicle icon that slides
/// until it touches the passenger icon, and a hint line when a level (not home) is loading. The bar shows
/// the whole wait: its first <see cref="WaitShareOfBar"/> fills over the three seconds, the rest with the
/// load's progress.
/// </summary>
public sealed class LoadingScreenAndSceneLoader : Component, ISceneDataCheck
{
    /// <summary>
    /// The part of the bar the three seconds before the load fill. They are most of the time this screen
    /// shows (a level or home then loads in about a second), and a bar that sat at 0 % through them and
    /// then jumped told the player nothing.
    /// </summary>
    public const float WaitShareOfBar = 0.75f;

    /// <summary>Game seconds from the screen's start to the load's.</summary>
    public const float WaitBeforeLoading = 3f;

    /// <summary>Build index per <c>levelToLoad</c> value: an entry for 0 (home) and for every level.</summary>
    public int[] simluatedSceneSequence = [];
    public int maximumLevelsInLevelMap = 15;
    public UiImage? loadingBar;
    public UiText? loadingPercentage;
    public UiImage? vehicleIcon;
    public UiImage? passangerIcon;
    public UiText? loadingMessage;
    public string[] loadingStatements = [];
    public UiImage? blurBackground;
    public Texture? blurBakcgroundImpossibleTrackSprite;

    private int currentScene;
    private int realBuildIndexToLoad;
    private float vehicleStartingXPos;
    private float vehicleEndingXPos;
    private Vector2 vehicleNewPos;
    private double waitStarted;
    private bool waiting;

    /// <summary>The load in progress, for the automation's state dump and tests.</summary>
    public SceneLoadOperation? Loading { get; private set; }

    public void CheckSceneData(List<string> problems)
    {
        if (simluatedSceneSequence.Length < maximumLevelsInLevelMap + 1)
        {
            problems.Add($"simluatedSceneSequence has {simluatedSceneSequence.Length} entries; home and {maximumLevelsInLevelMap} levels need {maximumLevelsInLevelMap + 1}");
        }

        // An entry naming no scene would leave the player on this screen for ever, and one naming this
        // scene would load it again and again.
        var scenes = World.Scenes;
        for (var i = 0; i < simluatedSceneSequence.Length; i++)
        {
            var index = simluatedSceneSequence[i];
            var name = scenes.NameOf(index);
            if (name == null)
            {
                problems.Add($"simluatedSceneSequence[{i}] is build index {index}, which names no registered scene");
            }
            else if (name == MySceneManager.LoadingSceneName)
            {
                problems.Add($"simluatedSceneSequence[{i}] is build index {index}, the loading scene itself");
            }
        }

        if (loadingStatements.Length == 0)
        {
            problems.Add("loadingStatements is empty");
        }

        if (loadingBar == null || loadingPercentage == null || vehicleIcon == null || passangerIcon == null || loadingMessage == null)
        {
            problems.Add("the bar, the percentage, both icons and the hint line must all be set");
        }
    }

    protected override void OnCreated()
    {
        if (vehicleIcon?.Owner.Get<UiRect>() is { } vehicle && passangerIcon?.Owner.Get<UiRect>() is { } passenger)
        {
            vehicleNewPos = vehicle.anchoredPosition;
            vehicleStartingXPos = vehicle.anchoredPosition.X;
            vehicleEndingXPos = passenger.anchoredPosition.X - (passenger.sizeDelta.X * 0.5f) - (vehicle.sizeDelta.X * 0.5f);
        }

        if (MySceneManager.modeSelected == ModeType.ImpossibleTrackMode && blurBackground != null && blurBakcgroundImpossibleTrackSprite != null)
        {
            blurBackground.texture = blurBakcgroundImpossibleTrackSprite;
        }
    }

    protected override void OnStarted()
    {
        // An interstitial when ads work on this device, the player did not leave a level by its own
        // buttons and this is not the program's first loading screen; a native ad but on the first.
        var ads = MyAdsManager.instance;
        if (ads is { excludedSDKDetected: false } && !MySceneManager.goToHomeScenePressed && !UIManager.isInitialLoadingScreen)
        {
            ads.ShowInterstitialAd();
        }

        MySceneManager.goToHomeScenePressed = false;
        if (!UIManager.isInitialLoadingScreen)
        {
            ads?.ShowNativeAd();
        }

        UIManager.isInitialLoadingScreen = false;
        MySceneManager.totalLevels = maximumLevelsInLevelMap;
        currentScene = MySceneManager.levelToLoad;

        // The fallback is decided first: home is loading then, and home loads without a hint line.
        if (currentScene < 0 || currentScene >= simluatedSceneSequence.Length)
        {
            Runtime.Logging.Log.Error($"No scene is listed for level {currentScene}; going home instead.");
            currentScene = 0;
        }

        if (currentScene != 0 && loadingMessage != null && loadingStatements.Length > 0)
        {
            loadingMessage.Owner.SetActive(true);
            loadingMessage.Text = loadingStatements[LoadingMessageNumberGenerator.GetIndexForLoadingMessage(0, loadingStatements.Length)];
        }

        realBuildIndexToLoad = simluatedSceneSequence[currentScene];
        waitStarted = Time.GameTime;
        waiting = true;
        ShowShare(0f);
        Schedule(nameof(StartLoadingSequence), WaitBeforeLoading);
    }

    protected override void OnFrame()
    {
        if (waiting)
        {
            ShowWait((float)(Time.GameTime - waitStarted));
        }
    }

    /// <summary>Starts the loading sequence for the table's build index (scheduled three seconds after start).</summary>
    public void StartLoadingSequence()
    {
        ShowProgress(0f);
        StartSequence(LoadScene(realBuildIndexToLoad), "loading");
    }

    private IEnumerator<Wait> LoadScene(int buildIndex)
    {
        yield return Wait.EndOfFrame;
        var op = World.Scenes.LoadAsync(buildIndex);
        Loading = op;
        while (!op.IsDone)
        {
            ShowProgress(op.Progress);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>The bar, the label and the icon after <paramref name="seconds"/> of the wait before the load.</summary>
    internal void ShowWait(float seconds) =>
        ShowShare(WaitShareOfBar * Math.Clamp(seconds / WaitBeforeLoading, 0f, 1f));

    /// <summary>The load's part of the bar, which treats a progress of 0.9 as complete (clamped to [0, 1]).</summary>
    internal void ShowProgress(float progress)
    {
        waiting = false;
        ShowShare(WaitShareOfBar + ((1f - WaitShareOfBar) * ShareOf(progress)));
    }

    private void ShowShare(float share)
    {
        if (loadingBar != null)
        {
            loadingBar.FillAmount = share;
        }

        if (loadingPercentage != null)
        {
            loadingPercentage.Text = PercentLabel(share);
        }

        if (vehicleIcon?.Owner.Get<UiRect>() is { } vehicle)
        {
            vehicleNewPos.X = vehicleStartingXPos + (share * (vehicleEndingXPos - vehicleStartingXPos));
            vehicle.anchoredPosition = vehicleNewPos;
        }
    }

    internal static float ShareOf(float progress) => float.IsFinite(progress) ? Math.Clamp(progress / 0.9f, 0f, 1f) : 0f;

    /// <summary>
    /// The bar's share as a percentage rounded up. Float noise must not push an exact value up (0.85 is
    /// 85%, not 86%), so the share is rounded to a thousandth of a percent before the ceiling is taken.
    /// </summary>
    internal static string PercentLabel(float share)
    {
        var percent = Math.Round((double)share * 100.0, 3);
        return ((int)Math.Ceiling(percent)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
