using Rickshaw.Game.Core;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Randomness;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Sequences;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Ads;

/// <summary>One of our own games that the in-house ads promote.</summary>
public sealed class CrossAdContent
{
    public string Name = "";
    public string link = "";
    public Texture[] icons = [];
    public Texture[] AdImages = [];
    public Texture[] downloadBtnSprites = [];

    /// <summary>Whether a card can be made of it: a picture of each kind.</summary>
    public bool CanShow => icons.Length > 0 && AdImages.Length > 0 && downloadBtnSprites.Length > 0;
}

/// <summary>
/// The in-house interstitial, where the ads SDK is not used: after a 2 s notice a card advertises one of
/// our games, picked at random, until its close button (or Esc) is pressed; its download button opens the
/// game's page and leaves the card up. The game is frozen under it, time and sound, and gets back the time
/// scale it had when the ad was asked for (a pause menu stays paused). It lives for the whole run; the ad
/// manager removes it once the SDK is started.
/// </summary>
public sealed class MyCustomADSdk : Component, ISceneDataCheck
{
    public const float NoticeSeconds = 2f;

    private static readonly InstanceSlot<MyCustomADSdk> slot = new();

    public SceneObject? ShowingAdTemplate;
    public SceneObject? canvas;
    public UiImage? iconImage;
    public UiImage? adImage;
    public UiImage? downloadBtnImage;
    public UiText? NameText;
    public CrossAdContent[] Games = [];

    private string URL = "";
    private float timeScaleFound = 1f;

    public static MyCustomADSdk? instance => slot.Value;

    /// <summary>The ad is under way: its notice or its card is up and the game is frozen.</summary>
    public bool Showing { get; private set; }

    /// <summary>The address the card's download button opens.</summary>
    public string Url => URL;

    public void CheckSceneData(List<string> problems)
    {
        if (Games.Length == 0 || Array.Exists(Games, g => !g.CanShow))
        {
            problems.Add("Games must list at least one game, each with an icon, an ad picture and a download button picture");
        }

        if (canvas == null || iconImage == null || adImage == null || downloadBtnImage == null || NameText == null)
        {
            problems.Add("the card and its icon, picture, download button and name must all be set");
        }
    }

    protected override void OnCreated()
    {
        // A scene loaded after the ads SDK was started brings a copy that is not needed any more.
        if (MyAdsManager.instance is { SdkStarted: true } || !slot.Claim(this))
        {
            World.Destroy(Owner);
            return;
        }

        World.KeepAcrossScenes(Owner);
        canvas?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (Showing)
        {
            Resume();
        }
    }

    public void ShowInterstitialAd()
    {
        if (Showing)
        {
            Log.Info("An in-house ad is up already; it is not asked for again.");
            return;
        }

        StartSequence(AdDelay(), nameof(AdDelay));
    }

    /// <summary>Freezes the game, shows the notice for 2 s of real time, then the card.</summary>
    public IEnumerator<Wait> AdDelay()
    {
        Showing = true;
        timeScaleFound = Time.TimeScale;
        Time.TimeScale = 0f;
        AudioMixer.Install(World).Suspended = true;
        var notice = ShowingAdTemplate != null ? World.Spawn(ShowingAdTemplate) : null;
        yield return Wait.RealSeconds(NoticeSeconds);
        World.Destroy(notice);
        Show();
    }

    /// <summary>Puts a random game on the card; with nothing to show the game resumes at once.</summary>
    public void Show()
    {
        var games = Array.FindAll(Games, g => g.CanShow);
        if (games.Length == 0 || canvas == null)
        {
            Log.Error($"{Owner.Path}: the in-house ad has no game to show; the game goes on.");
            Resume();
            return;
        }

        var g = games[GameRandom.Range(0, games.Length)];
        Set(iconImage, g.icons[GameRandom.Range(0, g.icons.Length)]);
        if (NameText != null)
        {
            NameText.Text = g.Name;
        }

        Set(adImage, g.AdImages[GameRandom.Range(0, g.AdImages.Length)]);
        Set(downloadBtnImage, g.downloadBtnSprites[GameRandom.Range(0, g.downloadBtnSprites.Length)]);
        URL = g.link;
        Showing = true;
        canvas.SetActive(true);
    }

    /// <summary>The card's close button: the game goes on at the time scale it had.</summary>
    public void CrossBtnPressed()
    {
        if (!Showing || IsSequenceRunning(nameof(AdDelay)))
        {
            return;
        }

        canvas?.SetActive(false);
        Resume();
    }

    /// <summary>The card's download button: the game's page; the card stays until it is closed.</summary>
    public void OpenUrl()
    {
        if (URL.Length > 0)
        {
            GameServices.App.OpenUrl(URL);
        }
    }

    private void Resume()
    {
        Showing = false;
        Time.TimeScale = timeScaleFound;
        AudioMixer.Install(World).Suspended = false;
    }

    private static void Set(UiImage? image, Texture picture)
    {
        if (image != null)
        {
            image.texture = picture;
        }
    }
}
