/*
 * Sets up the advertising objects of a scene, from made-up notices to complete panels, and leaves
 * running them to the components it creates. Build comes first: it makes the ad manager, gives it
 * its notices and hands the local ads one creative per promoted game, then calls BuildInHouse and
 * BuildNativePanel. Each part reads the same list, UiPictures.PromotedGames, so a game added there
 * turns up in the creatives, the in-house card and the cross-promotion pictures. The components
 * learn of their widgets only through the fields assigned here, and buttons call them by method
 * name.
 */
using System.Numerics;
using Rickshaw.Content.Pictures;
using Rickshaw.Game.Ads;
using Rickshaw.Platform.Ads;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// What every scene carries for the ads: the ad manager with its loading and sorry notices, the in-house
/// ad card, and the native ad panel with the cross-promotion picture. The manager and the in-house card
/// live for the whole run, so the copies in later scenes remove themselves; the panel belongs to its scene.
/// Canvases: the native panel at 800, the in-house card at 950, the notices at 900 (below the local ads' 1000).
/// </summary>
internal static class AdsContent
{
    /// <summary>
    /// The order matters more than the values: notices have to stay above the native panel to dim
    /// it. The in-house card's 950 also puts it over its own ShowingAdTemplate, which is a notice
    /// at 900.
    /// </summary>
    public const int NativeSortOrder = 800;
    public const int NoticeSortOrder = 900;
    public const int InHouseSortOrder = 950;

    /// <summary>The API levels on which the ads SDK is kept out of play (try it with --device-api-level 19).</summary>
    public static readonly int[] ExcludedApiLevels = [19];

    /// <summary>
    /// Shared by two separate notices, the manager's loadingAdImage and the in-house
    /// ShowingAdTemplate, so a change of wording shows in both.
    /// </summary>
    public const string LoadingAdText = "Ad loading…";
    public const string SorryText = "Sorry, no video is available right now. Try again later.";

    /// <summary>
    /// Builds the ad objects; call it right after the preference store's controller. The native panel
    /// (1040 × 640) sits where the scene leaves room for it: at the anchor, placed by its own anchor point.
    /// </summary>
    public static void Build(World w, Vector2? nativeAnchor = null, Vector2 nativePosition = default)
    {
        var ads = w.Create("MyAdsManager").Add<MyAdsManager>();
        ads.AndroidBannerID = "local-banner";
        ads.AndroidInterstitialID = "local-interstitial";
        ads.AndroidRewardedID = "local-rewarded";
        ads.AndroidNativeID = "local-native";
        // The manager gets the shared static array itself, so writing to its elements through
        // either name changes both.
        ads.SdksToExclude = ExcludedApiLevels;
        ads.loadingAdImage = Notice("loadingAdImage", LoadingAdText, badge: true);
        ads.sorryScreen = Notice("sorryScreen", SorryText, badge: false);
        LocalAds.Of(w).SetCreatives(UiPictures.PromotedGames.Select(g => new LocalAdsCreative
        {
            Headline = g.Name,
            Advertiser = "Rickshaw Hills Studio",
            CallToAction = "Install",
            Icon = UiPictures.Get(g.Icon),
            Image = UiPictures.Get(g.AdImage),
            AdChoices = UiPictures.Get("AdChoicesIcon"),
        }));

        BuildInHouse(w);
        // With no arguments the panel ends up in the middle of the screen: a null anchor becomes
        // the centre and the default position is a zero offset.
        BuildNativePanel(w, nativeAnchor ?? UiKit.Center, nativePosition);
    }

    /// <summary>A notice on its own canvas, dimming the window for the seconds it is up.</summary>
    private static SceneObject Notice(string name, string text, bool badge)
    {
        // No world is passed in, so the returned reference is how the caller gets hold of the
        // notice; it must be stored in a field of the component that shows it.
        var canvas = new SceneObject(name);
        canvas.Add<Canvas>().sortOrder = NoticeSortOrder;
        canvas.Add<UiRect>().Stretch();
        var dim = Child(canvas, "dim");
        dim.Add<UiRect>().Stretch();
        var shade = dim.Add<UiImage>();
        shade.color = UiKit.Shade;

        // The short wait before an ad takes no click, as it would on a phone.
        shade.raycastTarget = true;
        var plate = Child(canvas, "plate");
        plate.Add<UiRect>().Place(UiKit.Center, Vector2.Zero, badge ? new Vector2(900, 300) : new Vector2(1100, 320));
        var image = plate.Add<UiImage>();
        image.texture = UiPictures.Get(badge ? "AdShowingBadge" : "PopupPanel");
        var label = Child(plate, name + " text");
        // The badge's text is moved 70 to the right and is 620 wide, so on the 900-wide plate it
        // runs from 210 to 830 and keeps the left part of the badge picture free. The popup's text
        // is centred, with 70 free at each side.
        label.Add<UiRect>().Place(UiKit.Center, badge ? new Vector2(70, -10) : Vector2.Zero, badge ? new Vector2(620, 200) : new Vector2(960, 240));
        var t = label.Add<UiText>();
        t.Text = text;
        t.fontSize = badge ? 60f : 52f;
        t.color = badge ? UiKit.Paper : UiKit.Ink;
        // The short loading text stays on one line; the longer sorry text has to break to fit its
        // 960 units.
        t.wrap = !badge;
        t.alignX = TextAlignX.Center;
        t.alignY = TextAlignY.Middle;
        t.raycastTarget = false;
        return canvas;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        // Without keeping the world pose, the child takes its place relative to the parent, which
        // the rect layout set by the callers builds on.
        o.SetParent(parent, keepWorldPose: false);
        return o;
    }

    private static void BuildInHouse(World w)
    {
        var root = w.Create("MyCustomADSdk");
        var sdk = root.Add<MyCustomADSdk>();
        sdk.ShowingAdTemplate = Notice("ShowingAdTemplate", LoadingAdText, badge: true);
        var games = new List<CrossAdContent>();
        foreach (var g in UiPictures.PromotedGames)
        {
            // Lower case and hyphens for spaces are the only changes made to a name for its link:
            // "Two Words" ends in "two-words", and other characters go in as they are.
            games.Add(new CrossAdContent
            {
                Name = g.Name,
                link = "https://store.rickshawhills.example/games/" + g.Name.ToLowerInvariant().Replace(' ', '-'),
                icons = [UiPictures.Get(g.Icon)],
                AdImages = [UiPictures.Get(g.AdImage)],
                downloadBtnSprites = [UiPictures.Get("AdDownloadButton"), UiPictures.Get("AdDownloadButtonSaffron")],
            });
        }

        sdk.Games = [.. games];

        // The canvas is a child of the sdk's object, so the card shares that object's lifetime
        // instead of the scene's.
        var canvas = w.Create("canvas", root);
        canvas.Add<Canvas>().sortOrder = InHouseSortOrder;
        canvas.Add<UiRect>().Stretch();
        sdk.canvas = canvas;
        var backdrop = UiKit.Fill(w, "inHouseBackdrop", canvas, new Rgba(0f, 0f, 0f, 0.8f));
        var card = UiKit.Panel(w, "inHouseCard", backdrop, UiKit.Center, Vector2.Zero, new Vector2(1400, 900), UiKit.Paper, 40f);
        // Offsets run down from the top edge. The 16:9 picture covers 100 to 730 of the card's
        // 900, which leaves the bottom strip for the icon, the name and the download button; a
        // taller picture would run into the icon, which starts at 746.
        sdk.adImage = UiKit.Picture(w, "adImage", card, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(1120, 630), "AdImageKiteBazaar").Get<UiImage>();
        sdk.adImage!.raycastTarget = false;
        sdk.adImage.cornerRadius = 24f;
        var badge = UiKit.Panel(w, "inHouseBadge", card, new Vector2(0f, 0f), new Vector2(40, 30), new Vector2(110, 56), UiKit.Saffron, 12f);
        UiKit.Text(w, "inHouseBadge text", badge, UiKit.Center, Vector2.Zero, new Vector2(110, 56), "AD", 36f, UiKit.Ink);
        sdk.iconImage = UiKit.Picture(w, "iconImage", card, new Vector2(0f, 1f), new Vector2(60, -24), new Vector2(130, 130), "AdIconKiteBazaar").Get<UiImage>();
        sdk.iconImage!.raycastTarget = false;
        // Anchored to the bottom edge, the name covers 748 to 818 and the tagline below it 820 to
        // 870, so a larger name box needs the tagline moved too.
        sdk.NameText = UiKit.Text(w, "NameText", card, new Vector2(0f, 1f), new Vector2(220, -82), new Vector2(560, 70), "", 64f, UiKit.Ink, TextAlignX.Left);
        UiKit.Text(w, "inHouseTagline", card, new Vector2(0f, 1f), new Vector2(220, -30), new Vector2(640, 50), "From the makers of Rickshaw Hills", 32f, UiKit.Dusk, TextAlignX.Left);
        var download = UiKit.Picture(w, "downloadBtnImage", card, new Vector2(1f, 1f), new Vector2(-50, -24), new Vector2(420, 122), "AdDownloadButton");
        // The handler is stored as a name; nameof makes the compiler check that the method exists.
        download.Add<Button>().onClick.Add(sdk, nameof(MyCustomADSdk.OpenUrl));
        UiKit.Text(w, "downloadBtnImage label", download, UiKit.Center, new Vector2(40, 0), new Vector2(260, 100), "Download", 44f, UiKit.Paper);
        sdk.downloadBtnImage = download.Get<UiImage>();
        var close = UiKit.Picture(w, nameof(MyCustomADSdk.CrossBtnPressed), card, new Vector2(1f, 0f), new Vector2(-24, 20), new Vector2(84, 84), "IconClose");
        var closeButton = close.Add<Button>();
        closeButton.onClick.Add(sdk, nameof(MyCustomADSdk.CrossBtnPressed));
        // Cancel does the same as the cross. The focus starts on the cross and not on the download
        // button, so a confirm press right after the card appears closes it instead of opening the
        // link.
        var scope = backdrop.Add<FocusScope>();
        scope.defaultFocus = closeButton;
        scope.onCancel.Add(sdk, nameof(MyCustomADSdk.CrossBtnPressed));
    }

    private static void BuildNativePanel(World w, Vector2 anchor, Vector2 position)
    {
        var canvas = UiKit.Canvas(w, "Native Ad Canvas", NativeSortOrder);
        var root = w.Create("MyNativeAdController", canvas);
        // This rect is the one that takes the scene's anchor and position; the picture and the
        // card are centred in it, so both move with it.
        root.Add<UiRect>().Place(anchor, position, new Vector2(1040, 640));
        var panel = root.Add<MyNativeAdController>();

        var cross = UiKit.Picture(w, "nativeScreenCrossAd", root, UiKit.Center, Vector2.Zero, new Vector2(960, 540), "CrossPromoKiteBazaar");
        var crossAd = cross.Add<CrossAdController>();
        crossAd.crossAdElement = cross.Get<UiImage>();
        // The pictures keep the order of PromotedGames, so an index into this array is also an
        // index into that list.
        crossAd.crossAdImages = [.. UiPictures.PromotedGames.Select(g => UiPictures.Get(g.CrossPromotion))];
        cross.Add<Button>().onClick.Add(crossAd, nameof(CrossAdController.OpenCrossAdLink));
        panel.nativeScreenCrossAd = cross;

        var card = UiKit.Panel(w, "nativeAdPanel", root, UiKit.Center, Vector2.Zero, new Vector2(1040, 640), UiKit.Paper, 36f);
        panel.nativeAdPanel = card;
        var badge = UiKit.Panel(w, "nativeAdBadge", card, Vector2.Zero, new Vector2(30, 22), new Vector2(90, 48), UiKit.Saffron, 10f);
        badge.Get<UiImage>()!.raycastTarget = false;
        UiKit.Text(w, "nativeAdBadge text", badge, UiKit.Center, Vector2.Zero, new Vector2(90, 48), "AD", 32f, UiKit.Ink);
        // The controller is given whole scene objects for its parts, while the in-house sdk gets
        // the image and text components.
        panel.nativeAdChoices = UiKit.Picture(w, "nativeAdChoices", card, new Vector2(1f, 0f), new Vector2(-30, 28), new Vector2(36, 36), "AdChoicesIcon");
        panel.nativeAdImage = UiKit.Picture(w, "nativeAdImage", card, new Vector2(0.5f, 0f), new Vector2(0, 86), new Vector2(700, 394), "AdImageKiteBazaar");
        panel.nativeAdImage.Get<UiImage>()!.cornerRadius = 20f;
        panel.nativeAdIcon = UiKit.Picture(w, "nativeAdIcon", card, new Vector2(0f, 1f), new Vector2(40, -30), new Vector2(120, 120), "AdIconKiteBazaar");
        // The headline object has only a rect; its text is a child that Label adds. The rect must
        // be placed first, because Label reads its size.
        var headline = w.Create("nativeAdHeadline", card);
        headline.Add<UiRect>().Place(new Vector2(0f, 1f), new Vector2(185, -86), new Vector2(500, 64));
        Label(w, headline, 46f, UiKit.Ink);
        panel.nativeAdHeadline = headline;
        var advertiser = w.Create("nativeAdAdvertiser", card);
        advertiser.Add<UiRect>().Place(new Vector2(0f, 1f), new Vector2(185, -38), new Vector2(500, 44));
        Label(w, advertiser, 32f, UiKit.Dusk);
        panel.nativeAdAdvertiser = advertiser;
        var click = UiKit.Picture(w, "nativeAdClick", card, new Vector2(1f, 1f), new Vector2(-40, -36), new Vector2(280, 96), "ButtonPrimary");
        click.Add<Button>();
        Label(w, click, 40f, UiKit.Paper, TextAlignX.Center);
        panel.nativeAdClick = click;
        // The card lies over the cross-promotion picture and is larger, so it starts hidden and
        // the picture is what shows until the card is switched on.
        card.SetActive(false);
    }

    /// <summary>
    /// Adds an empty text as large as its parent: the 500 × 64 headline gets a 500 × 64 text. The
    /// parent must already have a UiRect, or reading its size throws. The text takes no raycasts,
    /// so a press on it reaches the parent, such as the nativeAdClick button.
    /// </summary>
    private static void Label(World w, SceneObject parent, float size, Rgba colour, TextAlignX align = TextAlignX.Left)
    {
        var t = UiKit.Text(w, parent.Name + " text", parent, UiKit.Center, Vector2.Zero, parent.Get<UiRect>()!.sizeDelta, "", size, colour, align);
        t.raycastTarget = false;
    }
}
