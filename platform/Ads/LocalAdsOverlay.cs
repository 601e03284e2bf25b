/*
 * Shows local ads on screen and reports back to LocalAds what the player did with them. Open
 * pauses the game and builds the ad's widgets, Update then advances the countdown and refreshes
 * them, and Close or Abandon ends the ad through Finish, which undoes the pause. Widgets hang
 * under one canvas, so EnsureCanvas has to run before a builder does. Native ads are drawn by the
 * game's own objects; here their impressions are counted by polling in Update and their clicks by
 * a NativeAdClick attached to them.
 */
using System.Globalization;
using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Platform.Ads;

/// <summary>
/// Draws the local ads with the world's interface, on a canvas kept across scenes above every other:
/// the banner strip at the top-right corner and one full-screen ad at a time. The full-screen ad
/// suspends the game while it is up (see <see cref="LocalAds"/>); its close button appears after the
/// countdown (from the start on a rewarded ad, which pays only when it ran to its end).
/// </summary>
internal sealed class LocalAdsOverlay
{
    private static readonly Rgba Navy = new(0.09f, 0.15f, 0.29f, 0.92f);
    private static readonly Rgba Saffron = new(0.97f, 0.63f, 0.11f, 1f);
    private static readonly Rgba Cream = new(1f, 0.97f, 0.9f, 1f);
    private static readonly Rgba Ink = new(0.06f, 0.1f, 0.2f, 1f);
    private static readonly Rgba Red = new(0.85f, 0.22f, 0.2f, 1f);

    private readonly World world;
    private readonly LocalAds ads;
    private readonly List<SceneObject?> nativeObjects = [];
    private SceneObject? canvas;
    private SceneObject? banner;
    private SceneObject? screen;
    /// <summary>
    /// These four point into the tree under screen and are set by the builder of the ad kind. An
    /// interstitial has no progress or closeLabel, so Update has to accept null in them.
    /// </summary>
    private UiText? countdownText;
    private UiText? closeLabel;
    private UiImage? progress;
    private SceneObject? closeButton;
    /// <summary>
    /// Real seconds since the last Open. Finish leaves it as it was, so it and the properties based
    /// on it mean something only while Showing is set.
    /// </summary>
    private float elapsed;
    private float timeScaleBefore = 1f;
    private bool nativeWasShown;

    public LocalAdsOverlay(World world, LocalAds ads)
    {
        this.world = world;
        this.ads = ads;
    }

    public LocalAd? Showing { get; private set; }

    /// <summary>
    /// With a countdown of 5, an interstitial 3 seconds in answers false, while a rewarded ad
    /// answers true from its first frame.
    /// </summary>
    public bool CanClose => Showing is RewardedAd || CountdownOver;

    public bool CountdownOver => elapsed >= ads.Options.Countdown;

    public void Update(float realDelta, bool bannerVisible)
    {
        // A hidden banner that was built earlier still passes here, so that it gets switched off;
        // until a banner is first wanted, nothing is created.
        if (bannerVisible || banner != null)
        {
            // Must precede the next line: when the canvas has to be made anew, this clears banner,
            // and the strip is then rebuilt under the new canvas.
            EnsureCanvas();
            banner ??= BuildBanner();
            banner.SetActive(bannerVisible);
        }

        CountNativeImpression();
        if (Showing == null)
        {
            return;
        }

        // Counts real time, because Open sets the time scale to 0 and a countdown in game time
        // would stand still.
        elapsed += realDelta;
        // Rounds up so that 0 appears only once the countdown is over: with 5 seconds, 4.2 elapsed
        // gives 1 and 5.0 gives 0. Max keeps later frames from going negative.
        var left = Math.Max(0, (int)MathF.Ceiling(ads.Options.Countdown - elapsed));
        if (Showing is RewardedAd)
        {
            if (progress != null)
            {
                // The lower bound of 0.01 avoids dividing by zero when the countdown is set to 0.
                progress.FillAmount = Math.Clamp(elapsed / MathF.Max(0.01f, ads.Options.Countdown), 0f, 1f);
            }

            SetText(countdownText, left > 0 ? string.Create(CultureInfo.InvariantCulture, $"Reward in {left} s") : "Reward earned");
            SetText(closeLabel, left > 0 ? "Close (no reward)" : "Close");
        }
        else
        {
            SetText(countdownText, left > 0 ? string.Create(CultureInfo.InvariantCulture, $"You can close this ad in {left}") : "");
            closeButton?.SetActive(left == 0);
        }
    }

    public void Open(LocalAd ad, LocalAdsCreative? creative)
    {
        EnsureCanvas();
        Showing = ad;
        elapsed = 0f;
        // Read before the pause below overwrites it, so that Finish restores the game's own scale,
        // which need not be 1.
        timeScaleBefore = world.Time.TimeScale;
        world.Time.TimeScale = 0f;
        ads.Mixer.Suspended = true;
        screen = ad is RewardedAd ? BuildRewarded(creative) : BuildInterstitial(creative);
        Log.Info($"Showing a local {ad.Format} ad.");
    }

    /// <summary>The close button (and Esc, Backspace or gamepad B once it may close).</summary>
    public void Close()
    {
        // Cancel input arrives here whether or not the close button is visible, so this check is
        // what holds an interstitial open until its countdown ends.
        if (Showing is not { } ad || !CanClose)
        {
            return;
        }

        var earned = ad is RewardedAd && elapsed >= ads.Options.Countdown;
        // Runs before the report, so LocalAds hears of the close with Showing already null, the
        // time scale restored and the mixer running. The local ad keeps the reference that Finish
        // clears.
        Finish();
        ads.FullScreenClosed(ad, earned);
    }

    public void LearnMore()
    {
        // The ad stays up and its countdown goes on; only the report is sent.
        if (Showing is { } ad)
        {
            ads.LeftApplication(ad);
        }
    }

    /// <summary>The program ends under an ad: lift the suspension without paying anything.</summary>
    public void Abandon()
    {
        if (Showing != null)
        {
            // Leaves out the FullScreenClosed call that Close makes, so neither a close nor a
            // reward is reported.
            Finish();
        }
    }

    private void Finish()
    {
        Showing = null;
        if (screen != null && screen.IsAlive)
        {
            world.Destroy(screen);
        }

        // The widgets went with the destroyed tree, so the references to them are dropped too; the
        // next Open sets those its ad needs.
        screen = null;
        countdownText = null;
        closeLabel = null;
        progress = null;
        closeButton = null;
        world.Time.TimeScale = timeScaleBefore;
        ads.Mixer.Suspended = false;
    }

    /// <summary>
    /// Replaces the previous registration. Null entries are allowed, for parts an ad lacks.
    /// </summary>
    public void RegisterNative(NativeAd ad, IReadOnlyList<SceneObject?> objects)
    {
        nativeObjects.Clear();
        nativeObjects.AddRange(objects);
        // Lets the new ad count its own impression even if the same objects stay visible from the
        // previous one.
        nativeWasShown = false;
        foreach (var o in objects)
        {
            // Objects are often registered again for the next ad; a second click component would
            // count one click twice.
            if (o != null && o.IsAlive && o.Get<NativeAdClick>() == null)
            {
                o.Add<NativeAdClick>().ads = ads;
            }
        }
    }

    /// <summary>
    /// Counts changes from hidden to visible, not frames: objects visible for 100 frames, hidden,
    /// then visible again make two impressions. One active object is enough for the ad to count as
    /// visible.
    /// </summary>
    private void CountNativeImpression()
    {
        var shown = false;
        foreach (var o in nativeObjects)
        {
            if (o != null && o.IsAlive && o.ActiveInTree)
            {
                shown = true;
                break;
            }
        }

        if (shown && !nativeWasShown)
        {
            ads.NativeImpressions++;
        }

        nativeWasShown = shown;
    }

    // ---------------------------------------------------------------- building

    private void EnsureCanvas()
    {
        if (canvas != null && canvas.IsAlive)
        {
            return;
        }

        canvas = world.Create("LocalAds Canvas");
        var c = canvas.Add<Canvas>();
        c.sortOrder = 1000;
        c.drawOnTop = true;
        canvas.Add<UiRect>().Stretch();
        world.KeepAcrossScenes(canvas);
        // The old strip belonged to the canvas that is gone; null makes Update build another.
        banner = null;
    }

    /// <summary>
    /// The inner panel is 8 units smaller than the strip both ways, which leaves a saffron border
    /// of 4. Nothing here blocks the pointer, so the game beneath the banner stays clickable.
    /// </summary>
    private SceneObject BuildBanner()
    {
        var strip = Panel("LocalAdsBanner", canvas!, new Vector2(1f, 0f), Vector2.Zero, new Vector2(640, 100), Saffron, 0f, blocks: false);
        var inner = Panel("LocalAdsBanner inner", strip, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(632, 92), Navy, 0f, blocks: false);
        var badge = Panel("LocalAdsBanner badge", inner, new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(72, 52), Saffron, 10f, blocks: false);
        Text("LocalAdsBanner badge text", badge, Vector2.Zero, new Vector2(72, 52), "AD", 32f, Ink);
        Text("LocalAdsBanner text", inner, new Vector2(36, 0), new Vector2(500, 80), "Test ad, served locally", 34f, Cream);
        return strip;
    }

    /// <summary>
    /// Builds what both full-screen kinds share and hands out the card for their own controls.
    /// Without a creative, the plain blue panel and a stock headline stand in.
    /// </summary>
    private SceneObject BuildFrame(string name, string label, LocalAdsCreative? creative, out SceneObject card)
    {
        var backdrop = Panel(name, canvas!, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rgba(0f, 0f, 0f, 0.8f), 0f, blocks: true);
        // Stretching replaces the zero size given above, so the backdrop covers the canvas and, as
        // it blocks, keeps the pointer off what lies beneath.
        backdrop.Get<UiRect>()!.Stretch();
        var scope = backdrop.Add<FocusScope>();
        scope.onCancel.Add(Close);
        card = Panel(name + " card", backdrop, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1440, 810), Cream, 36f, blocks: true);
        Text(name + " label", card, new Vector2(-400, -365), new Vector2(600, 50), label, 40f, Ink, TextAlignX.Left);
        var picture = Panel(name + " picture", card, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(1280, 560), new Rgba(0.55f, 0.75f, 0.9f, 1f), 20f, blocks: true);
        if (creative?.Image is { } image)
        {
            picture.Get<UiImage>()!.texture = image;
            picture.Get<UiImage>()!.color = Rgba.White;
        }

        Text(name + " headline", card, new Vector2(-120, 282), new Vector2(1000, 70), creative?.Headline ?? "A game made on these hills", 52f, Ink, TextAlignX.Left);
        return backdrop;
    }

    private SceneObject BuildInterstitial(LocalAdsCreative? creative)
    {
        var backdrop = BuildFrame("LocalAdsInterstitial", "Advertisement", creative, out var card);
        var more = Button("LocalAdsLearnMore", card, new Vector2(1f, 1f), new Vector2(-40, -30), new Vector2(340, 90), "Learn more", Saffron, LearnMore);
        countdownText = Text("LocalAdsCountdown", card, new Vector2(-300, 352), new Vector2(700, 60), "", 40f, Ink, TextAlignX.Left);
        closeButton = Button("LocalAdsClose", card, new Vector2(1f, 0f), new Vector2(-16, 12), new Vector2(96, 96), "X", Red, Close);
        // Update shows the button when the countdown reaches 0. Until then the default focus has
        // to be Learn more, the only button in view.
        closeButton.SetActive(false);
        backdrop.Get<FocusScope>()!.defaultFocus = more.Get<Button>();
        return backdrop;
    }

    private SceneObject BuildRewarded(LocalAdsCreative? creative)
    {
        var backdrop = BuildFrame("LocalAdsRewarded", "Rewarded video (test)", creative, out var card);
        var track = Panel("LocalAdsRewardProgress track", card, new Vector2(0f, 1f), new Vector2(80, -40), new Vector2(520, 36), new Rgba(0.8f, 0.8f, 0.8f, 1f), 18f, blocks: true);
        // The bar has the track's exact size and covers it as FillAmount grows from 0 to 1 in
        // Update.
        var bar = Panel("LocalAdsRewardProgress", track, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 36), Saffron, 18f, blocks: true);
        progress = bar.Get<UiImage>()!;
        progress.fillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0f;
        countdownText = Text("LocalAdsRewardText", card, new Vector2(60, 347), new Vector2(320, 50), "", 36f, Ink, TextAlignX.Left);
        var close = Button("LocalAdsRewardedClose", card, new Vector2(1f, 1f), new Vector2(-40, -30), new Vector2(380, 90), "Close (no reward)", Red, Close);
        closeLabel = close.FindInChildren<UiText>(includeInactive: true);
        closeButton = close;
        backdrop.Get<FocusScope>()!.defaultFocus = close.Get<Button>();
        return backdrop;
    }

    private SceneObject Panel(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Rgba colour, float corner, bool blocks)
    {
        var o = world.Create(name, parent);
        o.Add<UiRect>().Place(anchor, position, size);
        var image = o.Add<UiImage>();
        image.color = colour;
        image.cornerRadius = corner;
        image.raycastTarget = blocks;
        return o;
    }

    /// <summary>
    /// Positions count from the parent's centre with y down, unlike Panel, where the caller picks
    /// the anchor: on the 810-high card, y = -365 lies just below the top edge at -405.
    /// </summary>
    private UiText Text(string name, SceneObject parent, Vector2 position, Vector2 size, string text, float fontSize, Rgba colour, TextAlignX align = TextAlignX.Center)
    {
        var o = world.Create(name, parent);
        o.Add<UiRect>().Place(new Vector2(0.5f, 0.5f), position, size);
        var t = o.Add<UiText>();
        t.Text = text;
        t.fontSize = fontSize;
        t.color = colour;
        t.alignX = align;
        t.alignY = TextAlignY.Middle;
        t.raycastTarget = false;
        return t;
    }

    private SceneObject Button(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string label, Rgba colour, Action click)
    {
        // Half the shorter side as corner radius makes a 96 by 96 button round and a 340 by 90 one
        // a pill.
        var o = Panel(name, parent, anchor, position, size, colour, MathF.Min(size.X, size.Y) * 0.5f, blocks: true);
        o.Add<Button>().onClick.Add(click);
        Text(name + " label", o, Vector2.Zero, size, label, 36f, Cream);
        return o;
    }

    private static void SetText(UiText? text, string value)
    {
        // Update calls this every frame, though the countdown text changes about once a second;
        // equal text is not assigned again.
        if (text != null && text.Text != value)
        {
            text.Text = value;
        }
    }
}

/// <summary>Counts a click on a registered native-ad object (a local ad opens nothing).</summary>
internal sealed class NativeAdClick : Component, IPointerClick
{
    /// <summary>
    /// Set by RegisterNative right after the component is added; while it is null, clicks are
    /// ignored.
    /// </summary>
    public LocalAds? ads;

    void IPointerClick.OnPointerClick(PointerEvent e)
    {
        if (ads != null)
        {
            ads.NativeClicks++;
            Log.Info("A local native ad was clicked; it opens nothing.");
        }
    }
}
