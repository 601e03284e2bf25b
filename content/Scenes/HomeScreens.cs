/*
 * Builds the home menu's object tree once, in code, and stores what must change later in the
 * fields of the UIManager it is given. Control enters at Build, which makes the parts in a fixed
 * order, because creation order decides what covers what and because the garage reuses the PLAY
 * button made by the welcome step. Clicks and cancels are wired by handler name to the UIManager,
 * and the level cards to the MySceneManager. The screens and dialogs made here start hidden;
 * showing them and filling in amounts is left to the holder of those fields. Small helpers at the
 * end make the repeated pieces.
 */
using System.Globalization;
using System.Numerics;
using Rickshaw.Content.Pictures;
using Rickshaw.Game.Core;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The home menu's screens and dialogs over the frame that <see cref="HomeScene"/> builds: the welcome
/// buttons, the garage, the mode selection, the level map, the loading screens, the buy, reward, lock
/// and quit dialogs, the settings page and the consent panel's switch and privacy page. Screens sit
/// below the blurred backdrop, dialogs above it. Every screen and dialog is a focus scope, so the
/// keyboard and the gamepad reach every button; Esc and gamepad B go back or close.
/// </summary>
internal static class HomeScreens
{
    /// <summary>Level cards on each level map.</summary>
    public const int LevelCards = 15;

    /// <summary>
    /// Fill of the pill that PlainButton draws, so it colours both the OFF switches and the choices
    /// that are not selected.
    /// </summary>
    private static readonly Rgba Unselected = new(0.3f, 0.38f, 0.52f, 1f);
    /// <summary>
    /// Grey tint laid over the passenger and challenge pictures when they are built. Nothing in
    /// this class sets the tint back, so showing the unlocked picture at full colour also needs the
    /// image's colour changed.
    /// </summary>
    private static readonly Rgba LockedMode = new(0.72f, 0.72f, 0.72f, 1f);

    /// <summary>The settings page's height and how far below the centre it sits: its top clears the banner ad.</summary>
    private const float PageHeight = 880f;
    /// <summary>
    /// Added to a centred page, so with a height of 880 the top edge lies 440 - 30 = 410 units
    /// above the canvas centre and the bottom edge 470 below it. Change the two constants together.
    /// </summary>
    private const float PageDrop = 30f;

    /// <summary>
    /// Needs a menu whose frame objects (top bar, backdrops, consent panels) have been assigned
    /// already, since the steps below only extend what they find there. A second call would create
    /// a second set of objects and point the menu's fields at the new ones.
    /// </summary>
    public static void Build(World w, SceneObject canvas, UIManager menu, MySceneManager scenes)
    {
        // Screens go under the blurred backdrop, so that a dialog's blur covers them.
        var screens = w.Create("homeScreens", canvas);
        // Stretched over the canvas, so the anchors used by the screens inside refer to the canvas
        // edges.
        screens.Add<UiRect>().Stretch();
        if (menu.blurBackground != null)
        {
            // Taking over the blur's own place in the sibling order puts the screens just before
            // it. Without a blur there is nothing to go under, and the screens keep the place they
            // were created in.
            screens.SiblingIndex = menu.blurBackground.SiblingIndex;
        }

        BuildFrame(w, menu);
        // The mode and level backdrop replaces the home backdrop under the bars: drawn with the screens, it
        // covered the top bar, and with it the back and settings buttons and the gold.
        menu.selectAModeBg = UiKit.FillPicture(w, "selectAModeBg", canvas, "HomeBackdropPassenger");
        if (menu.background != null)
        {
            // Directly after the home backdrop, so it hides that picture but stays behind whatever
            // follows it, the bars included.
            menu.selectAModeBg.InsertAfter(menu.background);
        }

        menu.selectAModeBgImage = menu.selectAModeBg.Get<UiImage>();
        menu.selectAModeBg.SetActive(false);
        // Stays null when the scene has no blur, so code that swaps the blur picture has to allow
        // for that.
        menu.blurBackgroundImage = menu.blurBackground?.Get<UiImage>();
        // This picture and the three after it are only looked up and handed to the menu; nothing
        // in this class puts them on screen.
        menu.blurBackgroundPassengerModeSprite = UiPictures.Get("BlurBackdropPassenger");
        menu.blurBackgroundImpossibleTrackSprite = UiPictures.Get("BlurBackdropImpossibleTracks");
        menu.bottomBarSocialMediaButtons = UiPictures.Get("BottomBarSocial");
        menu.bottomBarVehiclePrices = UiPictures.Get("BottomBarPrices");

        BuildWelcome(w, screens, menu);
        // Must follow BuildWelcome, which assigns menu.play: the garage takes that button as its
        // first focus and would get null if the two were swapped.
        BuildGarage(w, screens, menu);
        BuildModeSelection(w, screens, menu);
        BuildLevelMap(w, screens, menu, scenes);

        // Dialogs, above the blur, in the order they can stack.
        BuildBuyDialogs(w, canvas, menu);
        // Reads the two unlock thresholds from the menu and bakes them into the popup texts, so
        // they must have their final values before Build runs.
        BuildModeLockPopups(w, canvas, menu);
        BuildQuit(w, canvas, menu);
        BuildSettings(w, canvas, menu);
        BuildConsentAdditions(w, menu);
        // Created last on the canvas, so a loading screen covers any dialog that is still open.
        BuildLoadingScreens(w, canvas, menu);
    }

    // ---------------------------------------------------------------- frame and welcome

    private static void BuildFrame(World w, UIManager menu)
    {
        // Without a top bar there is nothing to hold the icons. The menu's back and gear fields
        // are then left as they were, and the gold counter is not moved either.
        if (menu.topBar == null)
        {
            return;
        }

        // The bar is filled from the left: back spans 24 to 120, gear 136 to 232, and the gold
        // counter starts at 260. Changing an icon's size or offset means shifting whatever stands
        // to its right.
        menu.back = Icon(w, "back", menu.topBar, new Vector2(0f, 0.5f), new Vector2(24, 0), 96, "IconBack", menu, nameof(UIManager.Back));
        menu.gear = Icon(w, "gear", menu.topBar, new Vector2(0f, 0.5f), new Vector2(136, 0), 96, "IconSettings", menu, nameof(UIManager.SettingsMenu));

        // The top-right corner belongs to the banner ad, which takes a third of the window's width or more
        // (on a 4:3 window it covered a counter placed from the right): the gold sits after the buttons.
        if (menu.goldCounter?.Get<UiRect>() is { } gold)
        {
            // Only the anchor and the offset change; the counter's own size is passed back in, so
            // its text keeps the box it was built with.
            gold.Place(Vector2.Zero, new Vector2(260, 0), gold.sizeDelta);
        }
    }

    /// <summary>
    /// Adds a focus scope to a welcome picture that already exists, then makes the PLAY button and
    /// the row of social icons. Those two are children of the screens object, not of the picture,
    /// so hiding the picture does not hide them.
    /// </summary>
    private static void BuildWelcome(World w, SceneObject screens, UIManager menu)
    {
        if (menu.welcomeImage != null)
        {
            var scope = menu.welcomeImage.Add<FocusScope>();
            // PLAY lies outside the object that carries this scope, so a modal scope would shut
            // the player off from it.
            scope.modal = false;
            scope.onCancel.Add(menu, nameof(UIManager.Back));
        }

        var play = UiKit.Button(w, "play", screens, new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(520, 140), "PLAY", menu, nameof(UIManager.Play));
        // Hidden until the menu shows it. The same button serves the welcome screen and the
        // garage, which is why it belongs to neither.
        play.Owner.SetActive(false);
        menu.play = play.Owner;
        // The scope had to exist before the button did, so its first focus is filled in here as a
        // second step.
        if (menu.welcomeImage?.Get<FocusScope>() is { } welcomeScope)
        {
            welcomeScope.defaultFocus = play;
        }

        var social = w.Create("socialMediaButtons", screens);
        // The row covers the whole canvas although its icons sit in two corners: the three icons
        // anchor to its bottom left and the ad button to its bottom right.
        social.Add<UiRect>().Stretch();
        social.SetActive(false);
        menu.socialMediaButtons = social;
        // The three icons are 110 wide and start at 55, 215 and 375, a step of 160 that leaves a
        // gap of 50 between neighbours.
        menu.moreGames = Icon(w, "moreGames", social, new Vector2(0f, 1f), new Vector2(55, -11), 110, "IconMoreGames", menu, nameof(UIManager.OpenDeveloperAccount));
        menu.rateUs = Icon(w, "rateUs", social, new Vector2(0f, 1f), new Vector2(215, -11), 110, "IconRateUs", menu, nameof(UIManager.OpenGameLink));
        menu.facebook = Icon(w, "facebook", social, new Vector2(0f, 1f), new Vector2(375, -11), 110, "IconSocial", menu, nameof(UIManager.OpenFacebookAccount));
        var freeGold = UiKit.Button(w, "freeGoldSimple", social, new Vector2(1f, 1f), new Vector2(-40, -20), new Vector2(600, 110), "", menu, nameof(UIManager.WatchAd), "ButtonSecondary");
        // The button was made with an empty caption that Label now fills and moves. On the 600
        // wide button the text box runs from 117 to 587, which clears the icon at 18 to 102.
        Label(freeGold.Owner, "Watch an ad: +500 gold", 36f, new Vector2(52, 0), new Vector2(470, 100));
        // The icon lies on top of the button, so it must not catch the pointer, or a click on the
        // picture would not be aimed at the button under it.
        UiKit.Picture(w, "free gold icon", freeGold.Owner, new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(84, 84), "IconFreeGold").Get<UiImage>()!.raycastTarget = false;
        menu.freeGoldSimple = freeGold.Owner;
    }

    // ---------------------------------------------------------------- garage

    private static void BuildGarage(World w, SceneObject screens, UIManager menu)
    {
        var garage = w.Create("vehicleSelectionButtons", screens);
        garage.Add<UiRect>().Stretch();
        var scope = garage.Add<FocusScope>();
        // The garage shares the screen with buttons outside its own object, PLAY and the top bar's
        // icons among them, so the scope must not lock focus inside.
        scope.modal = false;
        scope.onCancel.Add(menu, nameof(UIManager.Back));
        // Previous and next input calls the same handlers as the two arrow icons below, so both
        // ways of browsing go through one path in the menu.
        scope.onPrevious.Add(menu, nameof(UIManager.PreviousVehicle));
        scope.onNext.Add(menu, nameof(UIManager.NextVehicle));
        // PLAY is not a child of the garage. It is fetched through the menu field that
        // BuildWelcome filled, and the focus stays null if that field is empty.
        scope.defaultFocus = menu.play?.Get<Button>();
        garage.SetActive(false);
        menu.vehicleSelectionButtons = garage;

        menu.previousVehicle = Icon(w, "previousVehicle", garage, new Vector2(0f, 0.5f), new Vector2(60, 0), 150, "IconPrevious", menu, nameof(UIManager.PreviousVehicle));
        menu.nextVehicle = Icon(w, "nextVehicle", garage, new Vector2(1f, 0.5f), new Vector2(-60, 0), 150, "IconNext", menu, nameof(UIManager.NextVehicle));
        var name = UiKit.Panel(w, "vehicle name plate", garage, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(900, 96), UiKit.Shade, 48f);
        name.Get<UiImage>()!.raycastTarget = false;
        menu.vehicleNameText = UiKit.Text(w, "vehicleNameText", name, UiKit.Center, Vector2.Zero, new Vector2(860, 90), "Rickshaw 1", 52f, UiKit.Paper);

        menu.vehicleLock = UiKit.Picture(w, "vehicleLock", garage, UiKit.Center, new Vector2(0, -40), new Vector2(160, 160), "LockIcon");
        // The lock covers the middle of the garage view, so it is made transparent to the pointer
        // before it is hidden.
        menu.vehicleLock.Get<UiImage>()!.raycastTarget = false;
        menu.vehicleLock.SetActive(false);

        // The price sits on the plate of the bottom bar's garage picture, right of its coin.
        menu.buyValue = UiKit.Text(w, "buyValue", garage, new Vector2(0.5f, 1f), new Vector2(40, -28), new Vector2(460, 80), "0", 56f, UiKit.Ink);

        // The BUY button is a child of this plate, so switching the plate off hides both at once.
        // The menu gets a reference to each.
        var buyBackground = UiKit.Panel(w, "buyBackground", garage, new Vector2(0.5f, 1f), new Vector2(-600, -165), new Vector2(460, 150), UiKit.Shade, 40f);
        menu.buyBackground = buyBackground;
        menu.buy = UiKit.Button(w, "buy", buyBackground, UiKit.Center, Vector2.Zero, new Vector2(400, 120), "BUY", menu, nameof(UIManager.Buy), "ButtonSecondary").Owner;
        buyBackground.SetActive(false);
    }

    // ---------------------------------------------------------------- mode selection

    private static void BuildModeSelection(World w, SceneObject screens, UIManager menu)
    {
        var modes = w.Create("modeSelectionButtons", screens);
        modes.Add<UiRect>().Stretch();
        var scope = modes.Add<FocusScope>();
        scope.modal = false;
        scope.onCancel.Add(menu, nameof(UIManager.Back));
        modes.SetActive(false);
        menu.modeSelectionButtons = modes;
        Title(w, modes, "Select a mode");

        // Cards stand 540 apart and are 480 wide, leaving 60 between them, or 20 between their 520
        // wide outlines. The passenger card starts with its locked picture and the grey tint yet
        // stays clickable: the click goes to a check handler, not straight to a selection.
        var passenger = ModeCard(w, modes, "passengerMode", -540, "ModePassengerLocked", "Passenger", menu, nameof(UIManager.CheckPassengerMode), out menu.passengerModeOutline);
        menu.passengerMode = passenger.Owner;
        menu.passengerModeImageObject = passenger.Owner.Get<UiImage>();
        menu.passengerModeImageObject!.color = LockedMode;
        // Kept at hand for the moment the mode opens; until then the card shows the locked picture
        // it was created with.
        menu.passengerModeUnlockedImage = UiPictures.Get("ModePassenger");

        // This card has no locked look, and its click selects the mode directly. Its outline is
        // lit here and kept in a local variable, so the menu receives no reference to it as it
        // does for the other two.
        var impossible = ModeCard(w, modes, "levelMode", 0, "ModeImpossibleTracks", "Impossible Tracks", menu, nameof(UIManager.SelectImpossibleTrackMode), out var impossibleOutline);
        impossibleOutline.SetActive(true);
        menu.levelMode = impossible.Owner;

        var challenge = ModeCard(w, modes, "challengeMode", 540, "ModeChallengeLocked", "Challenge", menu, nameof(UIManager.CheckChallengeMode), out menu.challengeModeOutline);
        menu.challengeMode = challenge.Owner;
        menu.challengeModeImageObject = challenge.Owner.Get<UiImage>();
        menu.challengeModeImageObject!.color = LockedMode;
        menu.challengeModeUnlockedImage = UiPictures.Get("ModeChallenge");
        scope.defaultFocus = passenger;
    }

    /// <summary>
    /// Makes the outline and the card as siblings with the same centre. The outline is created
    /// first so it lies behind, and its 520 by 640 against the card's 480 by 600 shows as a rim of
    /// 20 on each side. Being separate, it can be switched without touching the card, so the caller
    /// gets it through the out parameter, hidden.
    /// </summary>
    private static Button ModeCard(World w, SceneObject parent, string name, float x, string picture, string caption, UIManager menu, string handler, out SceneObject outline)
    {
        outline = UiKit.Picture(w, name + "Outline", parent, UiKit.Center, new Vector2(x, 40), new Vector2(520, 640), "ModeOutline");
        outline.Get<UiImage>()!.raycastTarget = false;
        outline.SetActive(false);
        var card = UiKit.Picture(w, name, parent, UiKit.Center, new Vector2(x, 40), new Vector2(480, 600), picture);
        var button = card.Add<Button>();
        button.onClick.Add(menu, handler);
        var plate = UiKit.Panel(w, name + " caption", card, new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(420, 84), UiKit.Shade, 42f);
        plate.Get<UiImage>()!.raycastTarget = false;
        UiKit.Text(w, name + " caption text", plate, UiKit.Center, Vector2.Zero, new Vector2(400, 80), caption, 44f, UiKit.Paper);
        return button;
    }

    // ---------------------------------------------------------------- level map

    private static void BuildLevelMap(World w, SceneObject screens, UIManager menu, MySceneManager scenes)
    {
        var map = w.Create("levelSelectionButtons", screens);
        map.Add<UiRect>().Stretch();
        var scope = map.Add<FocusScope>();
        scope.modal = false;
        scope.onCancel.Add(menu, nameof(UIManager.Back));
        map.SetActive(false);
        menu.levelSelectionButtons = map;

        var banner = UiKit.Picture(w, "levelSelectionTitleBg", map, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(900, 110), "LevelTitleBanner");
        banner.Get<UiImage>()!.raycastTarget = false;
        // The menu is given the hue shift and not the picture, so one banner image can be
        // recoloured in place of loading another.
        menu.levelSelectionTitleBg = banner.Add<HueShift>();
        menu.levelSelectionTitle = UiKit.Text(w, "levelSelectionTitle", banner, UiKit.Center, new Vector2(0, -4), new Vector2(860, 100), UIManager.PassengerModeTitle, 60f, UiKit.Paper);

        // One card of 240 plus a gap of 60. The card offsets and the content width below both rest
        // on it.
        const float cardStep = 300f;
        var view = w.Create("levelsContent", map);
        // A window onto a much wider strip. At 1760 wide it shows five whole cards and, as the
        // sixth starts at 1560, 200 of that card's 240 units, which lets the player see that the
        // row goes on.
        view.Add<UiRect>().Place(UiKit.Center, new Vector2(0, 70), new Vector2(1760, 420));
        view.Add<UiImage>().color = UiKit.Shade.WithAlpha(0.35f);
        // Cuts the strip off at the window's edges; without it the cards would be drawn across the
        // rest of the map screen.
        view.Add<Mask>();
        var scroll = view.Add<ScrollView>();
        var content = w.Create("levels content", view);
        // 15 * 300 + 60 = 4560. The last card starts at 60 + 14 * 300 = 4260 and ends at 4500, so
        // the strip ends with the same margin of 60 that it begins with.
        var contentRect = content.Add<UiRect>().Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2((LevelCards * cardStep) + 60f, 420));
        scroll.content = contentRect;
        menu.levelsContent = scroll;

        // The four arrays run in parallel: index i in each belongs to level i + 1. They are
        // replaced as a whole here and filled completely by the loop.
        menu.levels = new SceneObject[LevelCards];
        menu.levelSelectButtons = new SceneObject[LevelCards];
        menu.levelSelectText = new UiText[LevelCards];
        menu.levelLocks = new SceneObject[LevelCards];
        for (var i = 0; i < LevelCards; i++)
        {
            var level = i + 1;
            // The invariant culture keeps the digits in object names and on the cards the same
            // whatever the system's language is.
            var number = level.ToString(CultureInfo.InvariantCulture);
            var card = UiKit.Picture(w, "levels" + number, content, new Vector2(0f, 0.5f), new Vector2(60 + (i * cardStep), 0), new Vector2(240, 300), "LevelCard");
            // The card and its SELECT button both load the same level, so a click anywhere on the
            // card works. The number passed is the level, counted from 1, and not the array index.
            card.Add<Button>().onClick.Add(scenes, nameof(MySceneManager.LoadLevel), level);
            card.Add<HueShift>();
            UiKit.Text(w, "level number " + number, card, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(200, 110), number, 88f, UiKit.Ink);
            var select = UiKit.Picture(w, "levelSelectButtons" + number, card, new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(200, 64), "LevelSelectButton");
            select.Add<Button>().onClick.Add(scenes, nameof(MySceneManager.LoadLevel), level);
            var text = UiKit.Text(w, "levelSelectText" + number, select, UiKit.Center, Vector2.Zero, new Vector2(190, 60), "SELECT", 34f, UiKit.Ink);
            var lockIcon = UiKit.Picture(w, "levelLocks" + number, card, new Vector2(1f, 0f), new Vector2(-10, 10), new Vector2(64, 64), "LockIcon");
            // Lets a click on the lock's corner reach the card beneath it. The icon is only a sign
            // and does not switch the card's buttons off.
            lockIcon.Get<UiImage>()!.raycastTarget = false;
            menu.levels[i] = card;
            menu.levelSelectButtons[i] = select;
            menu.levelSelectText[i] = text;
            menu.levelLocks[i] = lockIcon;
        }

        // On a plate of its own: over the road and the hills behind it, bare cream text did not read.
        UiKit.TextOnPlate(w, "level map hint", map, new Vector2(0.5f, 1f), new Vector2(0, -175), new Vector2(900, 60),
            "Drag the cards, or use the arrows and Enter", 34f, UiKit.Paper, UiKit.Shade);
    }

    // ---------------------------------------------------------------- dialogs

    private static void BuildBuyDialogs(World w, SceneObject canvas, UIManager menu)
    {
        // The cancel input, the cross and the NO button share one handler, so each way of
        // declining ends in the same place.
        var confirm = Dialog(w, canvas, "confirmationMenu", "Buy this rickshaw?", menu, nameof(UIManager.BuyConfirmationNO));
        menu.confirmationMenu = confirm;
        menu.confirmationCross = Cross(w, confirm, "confirmationCross", menu, nameof(UIManager.BuyConfirmationNO));
        // The amount reads 0 until the menu writes the vehicle's price into the text handed back
        // here.
        CoinLine(w, confirm, "confirmation price", 230, out menu.confirmationBuyValue);
        menu.confirmationYes = UiKit.Button(w, "confirmationYes", confirm, new Vector2(0.5f, 1f), new Vector2(-230, -70), new Vector2(380, 120), "BUY", menu, nameof(UIManager.BuyConfirmationYES), "ButtonSecondary").Owner;
        var no = UiKit.Button(w, "confirmationNo", confirm, new Vector2(0.5f, 1f), new Vector2(230, -70), new Vector2(380, 120), "NO", menu, nameof(UIManager.BuyConfirmationNO), "ButtonDanger");
        menu.confirmationNo = no.Owner;
        // Focus begins on NO, so a confirm key pressed as the dialog opens declines and spends no
        // gold.
        confirm.Get<FocusScope>()!.defaultFocus = no;

        var more = Dialog(w, canvas, "youNeedMoreMenu", "You need more gold", menu, nameof(UIManager.YouNeedNo));
        menu.youNeedMoreMenu = more;
        menu.youNeedMoreCross = Cross(w, more, "youNeedMoreCross", menu, nameof(UIManager.YouNeedNo));
        // Right-aligned in a box that ends at -20 from the centre. The coin of the next line,
        // shifted by x = 100, begins at -5, so label, coin and amount read as one line.
        UiKit.Text(w, "you have label", more, new Vector2(0.5f, 0f), new Vector2(-200, 175), new Vector2(360, 80), "You have", 44f, UiKit.Ink, TextAlignX.Right);
        CoinLine(w, more, "you have", 175, out menu.youNeedMoreHaveCoinValue, x: 100);
        menu.youneedMoreNeedCoinValue = UiKit.Text(w, "youneedMoreNeedCoinValue", more, new Vector2(0.5f, 0f), new Vector2(0, 270), new Vector2(800, 80), "0 More", 56f, UiKit.Dusk);
        var watch = UiKit.Button(w, "youNeedMoreWatchVideo", more, new Vector2(0.5f, 1f), new Vector2(-230, -70), new Vector2(420, 120), "", menu, nameof(UIManager.WatchAd), "ButtonSecondary");
        // Like the free gold button, it is created without a caption and then labelled with a
        // smaller font, so that the longer text fits its 420 width.
        Label(watch.Owner, "Watch an ad: +500", 38f, Vector2.Zero, new Vector2(400, 110));
        menu.youNeedMoreWatchVideo = watch.Owner;
        var notNow = UiKit.Button(w, "youNeedMoreNo", more, new Vector2(0.5f, 1f), new Vector2(230, -70), new Vector2(420, 120), "NO THANKS", menu, nameof(UIManager.YouNeedNo), "ButtonDanger");
        menu.youNeedMoreNo = notNow.Owner;
        more.Get<FocusScope>()!.defaultFocus = notNow;

        // OK and the cancel input call the same handler, so the popup cannot be dismissed without
        // RewardOk running.
        var reward = Dialog(w, canvas, "rewardPopup", "Free gold!", menu, nameof(UIManager.RewardOk));
        menu.rewardPopup = reward;
        CoinLine(w, reward, "reward", 230, out menu.rewardAmountText);
        UiKit.Text(w, "reward thanks", reward, new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(860, 70), "Thanks for watching. Spend it in the garage.", 38f, UiKit.Ink);
        var ok = UiKit.Button(w, nameof(UIManager.RewardOk), reward, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(420, 120), "OK", menu, nameof(UIManager.RewardOk), "ButtonSecondary");
        reward.Get<FocusScope>()!.defaultFocus = ok;
    }

    private static void BuildModeLockPopups(World w, SceneObject canvas, UIManager menu)
    {
        // The threshold is the first level that counts as unlocked, so the text names the one
        // before it: a threshold of 6 asks the player to finish track 5. The text is fixed here
        // and does not follow later changes of the field.
        menu.passengerModeLockPopup = LockPopup(w, canvas, "passengerModeLockPopup",
            Plural(menu.levelsToUnlockForPassengerMode - 1, "Finish stunt track {0}\nto open Passenger Mode."), menu, nameof(UIManager.PassengerModePopupCross));
        menu.challengeModeLockPopup = LockPopup(w, canvas, "challengeModeLockPopup",
            Plural(menu.levelsToUnlockForChallengeMode - 1, "Finish passenger level {0}\nto open Challenge Mode."), menu, nameof(UIManager.ChallengeModePopupCross));
    }

    /// <summary>
    /// Only puts a number into the text; it does not choose between singular and plural. Levels
    /// below 1 are raised to 1, so a threshold of 0 or 1 still names level 1. The text is a format
    /// string, so any literal brace in it would have to be doubled.
    /// </summary>
    private static string Plural(int level, string format) => string.Format(CultureInfo.InvariantCulture, format, Math.Max(1, level));

    /// <summary>
    /// The handler name in close does three jobs: it is the cancel action, the OK button's click
    /// and the OK button's object name.
    /// </summary>
    private static SceneObject LockPopup(World w, SceneObject canvas, string name, string text, UIManager menu, string close)
    {
        var popup = Dialog(w, canvas, name, "Locked", menu, close);
        UiKit.Picture(w, name + " lock", popup, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(120, 120), "LockIcon").Get<UiImage>()!.raycastTarget = false;
        // Wrapping is on in addition to the line break in the text, so a longer sentence folds
        // inside the 860 wide box.
        UiKit.Text(w, name + " text", popup, new Vector2(0.5f, 0f), new Vector2(0, 290), new Vector2(860, 130), text, 44f, UiKit.Ink).wrap = true;
        var ok = UiKit.Button(w, close, popup, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(420, 120), "OK", menu, close, "ButtonSecondary");
        popup.Get<FocusScope>()!.defaultFocus = ok;
        return popup;
    }

    private static void BuildQuit(World w, SceneObject canvas, UIManager menu)
    {
        // The cancel input means stay, not quit. Together with the first focus on STAY, neither
        // Esc nor a confirm key pressed at once ends the game.
        var quit = Dialog(w, canvas, "quitConfirmationMenu", "Leave the hills?", menu, nameof(UIManager.NoQuit));
        menu.quitConfirmationMenu = quit;
        UiKit.Text(w, "quit text", quit, new Vector2(0.5f, 0f), new Vector2(0, 230), new Vector2(860, 120), "Your gold, vehicles and progress are saved.", 44f, UiKit.Ink).wrap = true;
        UiKit.Button(w, nameof(UIManager.YesQuit), quit, new Vector2(0.5f, 1f), new Vector2(-230, -70), new Vector2(380, 120), "QUIT", menu, nameof(UIManager.YesQuit), "ButtonDanger");
        var stay = UiKit.Button(w, nameof(UIManager.NoQuit), quit, new Vector2(0.5f, 1f), new Vector2(230, -70), new Vector2(380, 120), "STAY", menu, nameof(UIManager.NoQuit), "ButtonSecondary");
        quit.Get<FocusScope>()!.defaultFocus = stay;
    }

    // ---------------------------------------------------------------- settings, consent, privacy

    private static void BuildSettings(World w, SceneObject canvas, UIManager menu)
    {
        // Below the banner ad in the top-right corner, which otherwise covers the header's corner and the cross.
        var page = UiKit.Panel(w, "settingsMenu", canvas, UiKit.Center, new Vector2(0, PageDrop), new Vector2(1500, PageHeight), UiKit.Paper, 48f);
        // Left modal, unlike the scopes of the screens, so the buttons behind the page cannot be
        // reached while it is open.
        var scope = page.Add<FocusScope>();
        scope.onCancel.Add(menu, nameof(UIManager.SettingsCross));
        page.SetActive(false);
        menu.settingsMenu = page;
        var header = UiKit.Panel(w, "settings header", page, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1500, 120), UiKit.Saffron, 48f);
        header.Get<UiImage>()!.raycastTarget = false;
        UiKit.Text(w, "settings title", header, UiKit.Center, Vector2.Zero, new Vector2(1200, 110), "Settings", 64f, UiKit.Ink);
        // The cross is created after the header and lies over its right end, so it is drawn on top
        // and stays clickable.
        menu.settingsCross = Cross(w, page, "settingsCross", menu, nameof(UIManager.SettingsCross));

        // Distance of the current row from the page's top, starting 40 below the 120 high header.
        // Rows are 96 high and step by 108, which puts them at 160, 268, 376, 484 and 624. The
        // last ends at 720 and the bottom buttons start at 880 - 40 - 100 = 740, so another row
        // needs a taller page.
        var y = 160f;
        Row(w, page, "Sound", y);
        // The handler that turns the setting off comes first, because it belongs to the ON pill.
        // Both are plain strings, so swapping them would compile and leave each pill asking for
        // the state it already shows.
        OnOff(w, page, y, 0, "soundOn", "soundOff", menu, nameof(UIManager.SoundOff), nameof(UIManager.SoundON), out menu.soundOn, out menu.soundOff);
        y += 108f;
        Row(w, page, "Music", y);
        OnOff(w, page, y, 0, "musicOn", "musicOff", menu, nameof(UIManager.MusicOff), nameof(UIManager.MusicOn), out menu.musicOn, out menu.musicOff);
        y += 108f;
        Row(w, page, "Controls", y);
        // The choices of a row are built separately and know nothing of each other. Each starts
        // unselected, and the menu must show exactly one selected look per row to match the saved
        // setting.
        Choice(w, page, y, 0, "Keys / buttons", "buttonControllerSelected", "buttonControllersUnselected", menu, nameof(UIManager.ButtonControllerSelect), out menu.buttonControllerSelected, out menu.buttonControllersUnselected);
        Choice(w, page, y, 1, "Tilt", "tiltControllerSelected", "tiltControllerUnselected", menu, nameof(UIManager.TiltControllerSelect), out menu.tiltControllerSelected, out menu.tiltControllerUnselected);
        Choice(w, page, y, 2, "Steering wheel", "steeringControllerSelected", "steeringControllerUnselected", menu, nameof(UIManager.SteeringControllerSelect), out menu.steeringControllerSelected, out menu.steeringControllerUnselected);
        y += 108f;
        Row(w, page, "Quality", y);
        Choice(w, page, y, 0, "Low", "lowQualityEnabled", "lowQualityDisabled", menu, nameof(UIManager.SetQualityToLow), out menu.lowQualityEnabled, out menu.lowQualityDisabled);
        Choice(w, page, y, 1, "Medium", "mediumQualityEnabled", "mediumQualityDisabled", menu, nameof(UIManager.SetQualityToMedium), out menu.mediumQualityEnabled, out menu.mediumQualityDisabled);
        Choice(w, page, y, 2, "High", "highQualityEnabled", "highQualityDisabled", menu, nameof(UIManager.SetQualityToHigh), out menu.highQualityEnabled, out menu.highQualityDisabled);
        UiKit.Text(w, "quality note", page, new Vector2(0f, 0f), new Vector2(560, y + 92), new Vector2(880, 40), "Smoothing of edges changes at the next start.", 28f, UiKit.Ink, TextAlignX.Left);
        // A larger step than the usual 108, because the note above runs from 92 to 132 below its
        // row's top. The next row starts 8 below it.
        y += 140f;
        Row(w, page, "Personalised ads", y);
        OnOff(w, page, y, 0, "personalizedAdsOnSettings", "personalizedAdsOffSettings", menu, nameof(UIManager.RemovePersonalizedConsentSettings), nameof(UIManager.GrantPersonalizedConsentSettings), out menu.personalizedAdsOnSettings, out menu.personalizedAdsOffSettings);
        // Stands 240 right of the centre as the other half of the MORE SETTINGS button at -240; at
        // 420 wide each, they leave 60 between them.
        UiKit.Button(w, nameof(UIManager.GoToPrivacyPolicy), page, new Vector2(0.5f, 1f), new Vector2(240, -40), new Vector2(420, 100), "PRIVACY", menu, nameof(UIManager.GoToPrivacyPolicy), "ButtonSecondary");

        // Volumes, display and keys: a page of their own, opened from here.
        DesktopSettingsPage.Build(w, canvas, page, page, new Vector2(0.5f, 1f), new Vector2(-240, -40), new Vector2(420, 100), "MORE SETTINGS");

        // A dialog on the canvas, not a child of the page, and created after it, so it opens on
        // top of the settings.
        var restart = Dialog(w, canvas, "restartPopup", "Ad setting changed", menu, nameof(UIManager.ResetPopupOK));
        menu.restartPopup = restart;
        UiKit.Text(w, "restart text", restart, new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(860, 160), "The new ad setting applies the next time you start the game.", 44f, UiKit.Ink).wrap = true;
        var ok = UiKit.Button(w, "restartOK", restart, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(420, 120), "OK", menu, nameof(UIManager.ResetPopupOK), "ButtonSecondary");
        menu.restartOK = ok.Owner;
        restart.Get<FocusScope>()!.defaultFocus = ok;
    }

    private static void BuildConsentAdditions(World w, UIManager menu)
    {
        // The consent panel is built elsewhere and only extended here. When it is missing, its
        // fields in the menu stay as they are and the rest of the menu is still built.
        if (menu.GDPRMain is { } consent)
        {
            // No cancel handler is added here, unlike on the privacy page, so this scope gives Esc
            // no way past the question.
            var scope = consent.Add<FocusScope>();
            // Looked up before this method adds buttons of its own, so it can only find one that
            // the panel already had.
            scope.defaultFocus = consent.FindInChildren<Button>();
            UiKit.Text(w, "personalised ads label", consent, new Vector2(0f, 0f), new Vector2(90, 455), new Vector2(600, 100), "Personalised ads", 48f, UiKit.Ink, TextAlignX.Left);
            // Uses the general form because this switch hangs from the panel's right edge and not
            // in the settings page's columns.
            OnOffAt(w, consent, new Vector2(1f, 0f), new Vector2(-90, 457), "personalizedConsentOn", "personalizedConsentOff", menu,
                nameof(UIManager.RemovePersonalizedConsent), nameof(UIManager.GrantPersonalizedConsent), out menu.personalizedConsentOn, out menu.personalizedConsentOff);
            // Side by side under the text, centred as a pair: the privacy page on the left, the accept button on the right.
            UiKit.Button(w, nameof(UIManager.MoreInformation), consent, new Vector2(0.5f, 1f), new Vector2(-230, -70), new Vector2(420, 120), "PRIVACY", menu, nameof(UIManager.MoreInformation), "ButtonSecondary");
        }

        if (menu.privacyPolciy is { } privacy)
        {
            var scope = privacy.Add<FocusScope>();
            // Cancel and the BACK button do the same thing: they return to the consent panel and
            // do not close both.
            scope.onCancel.Add(menu, nameof(UIManager.BackToGDPRMain));
            UiKit.Text(w, "privacy title", privacy, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(1100, 110), "Privacy", 70f, UiKit.Ink);
            var body = UiKit.Text(w, "privacy text", privacy, new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(1080, 440),
                "Rickshaw Hills keeps your settings, your progress and your gold in its data folder on this computer. "
                + "Nothing is sent anywhere: the game opens no network connection. The ads you see are test ads drawn by the game "
                + "itself; with personalised ads off they are asked for as non-personalised. You can change that choice at any time "
                + "in the settings.", 40f, UiKit.Ink, TextAlignX.Left);
            // The text is one long paragraph without line breaks, so without wrapping it would run
            // out of its 1080 wide box.
            body.wrap = true;
            var back = UiKit.Button(w, nameof(UIManager.BackToGDPRMain), privacy, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(420, 120), "BACK", menu, nameof(UIManager.BackToGDPRMain));
            scope.defaultFocus = back;
        }
    }

    // ---------------------------------------------------------------- loading screens

    private static void BuildLoadingScreens(World w, SceneObject canvas, UIManager menu)
    {
        // The first screen has its ring in the centre. The second moves ring and caption 560 to
        // the left, which keeps the middle and the right side free.
        menu.initialLoadingScreen = LoadingScreen(w, canvas, "initialLoadingScreen", 0f, out menu.initialLoadingScreenPercentage, out menu.initialLoadingCircle);
        menu.nativeAdLoadingScreen = LoadingScreen(w, canvas, "nativeAdLoadingScreen", -560f, out menu.nativeAdLoadingPercentage, out menu.nativeScreenLoadingCircle);
    }

    /// <summary>
    /// Builds a hidden full-screen cover and hands back the two parts that change while loading:
    /// the number and the ring. The shift x applies to the ring and the caption, and the number and
    /// percent sign follow because they are children of the ring.
    /// </summary>
    private static SceneObject LoadingScreen(World w, SceneObject canvas, string name, float x, out UiText? percentage, out UiImage? circle)
    {
        var screen = UiKit.Fill(w, name, canvas, UiKit.Shade);

        // A modal scope with no buttons: nothing can be pressed and Esc does nothing while it shows.
        screen.Add<FocusScope>();
        var ring = UiKit.Picture(w, name + " circle", screen, UiKit.Center, new Vector2(x, -30), new Vector2(256, 256), "LoadingCircle");
        circle = ring.Get<UiImage>()!;
        // Drawn as a sweep that begins at the top and starts empty, so progress is shown by
        // raising FillAmount on the image handed out.
        circle.fillMethod = FillMethod.Radial;
        circle.fillOrigin = FillOrigin.Top;
        circle.FillAmount = 0f;
        // Right-aligned with its edge at 36, while the percent sign's box starts at 38. The number
        // therefore grows to the left from one digit to three, and the sign does not move.
        percentage = UiKit.Text(w, name + "Percentage", ring, UiKit.Center, new Vector2(-44, 0), new Vector2(160, 90), "1", 64f, UiKit.Paper, TextAlignX.Right);
        UiKit.Text(w, name + " percent sign", ring, UiKit.Center, new Vector2(68, 4), new Vector2(60, 80), "%", 48f, UiKit.Paper, TextAlignX.Left);
        UiKit.Text(w, name + " caption", screen, UiKit.Center, new Vector2(x, 170), new Vector2(700, 80), "Loading...", 52f, UiKit.Paper);
        screen.SetActive(false);
        return screen;
    }

    // ---------------------------------------------------------------- pieces

    /// <summary>A dialog on the popup panel picture with its title in the header band; a modal focus scope whose cancel closes it.</summary>
    private static SceneObject Dialog(World w, SceneObject canvas, string name, string title, UIManager menu, string cancel)
    {
        // Dialogs share this size and the canvas centre, so only their creation order decides
        // which one lies on top.
        var panel = UiKit.Picture(w, name, canvas, UiKit.Center, Vector2.Zero, new Vector2(1000, 640), "PopupPanel");
        UiKit.Text(w, name + " title", panel, new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(800, 106), title, 56f, UiKit.Ink);
        // Cancel is wired here for each dialog, but the first focus is not: callers set it on this
        // scope once their buttons exist.
        panel.Add<FocusScope>().onCancel.Add(menu, cancel);
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject Cross(World w, SceneObject panel, string name, UIManager menu, string handler) =>
        Icon(w, name, panel, new Vector2(1f, 0f), new Vector2(-36, 30), 84, "IconClose", menu, handler);

    /// <summary>
    /// Places a coin and an amount as one line around x and returns the text for the menu to
    /// update.
    /// </summary>
    private static void CoinLine(World w, SceneObject panel, string name, float y, out UiText? value, float x = 0f)
    {
        // The coin and a three to five figure amount after it sit about centred on x together.
        UiKit.Picture(w, name + " coin", panel, new Vector2(0.5f, 0f), new Vector2(x - 65, y), new Vector2(80, 80), "Coin").Get<UiImage>()!.raycastTarget = false;
        // The coin ends at x - 25 and this box starts at x - 20. Left alignment keeps the first
        // digit beside the coin however long the amount gets.
        value = UiKit.Text(w, name + " value", panel, new Vector2(0.5f, 0f), new Vector2(x + 130, y), new Vector2(300, 80), "0", 60f, UiKit.Ink, TextAlignX.Left);
    }

    /// <summary>
    /// Handlers are bound by name. Callers pass nameof, so renaming a handler breaks the build and
    /// does not leave a button with nothing to call.
    /// </summary>
    private static SceneObject Icon(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, float size, string picture, Component target, string handler)
    {
        var icon = UiKit.Picture(w, name, parent, anchor, position, new Vector2(size, size), picture);
        icon.Add<Button>().onClick.Add(target, handler);
        return icon;
    }

    private static void Title(World w, SceneObject parent, string text)
    {
        var plate = UiKit.Panel(w, "title plate", parent, new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(900, 100), UiKit.Shade, 50f);
        plate.Get<UiImage>()!.raycastTarget = false;
        UiKit.Text(w, "title", plate, UiKit.Center, Vector2.Zero, new Vector2(880, 96), text, 60f, UiKit.Paper);
    }

    /// <summary>
    /// Replaces the caption that UiKit.Button made, including its font size and box, with the
    /// offset measured from the button's centre. A button without a text is left unchanged.
    /// </summary>
    private static void Label(SceneObject button, string text, float size, Vector2 offset, Vector2 box)
    {
        // Inactive objects must be included: both callers pass a button whose parent has been
        // switched off by then, and the caption could otherwise be missed.
        var label = button.FindInChildren<UiText>(includeInactive: true);
        if (label != null)
        {
            label.Text = text;
            label.fontSize = size;
            label.Owner.Get<UiRect>()!.Place(UiKit.Center, offset, box);
        }
    }

    /// <summary>The look of a choice that is not selected: a plain navy pill that selects it.</summary>
    private static Button PlainButton(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, string label, UIManager menu, string handler)
    {
        // The corner radius of 48 is half the height of 96, which gives fully round ends. The size
        // matches the ON and selected looks, so swapping one for the other does not shift
        // anything.
        var o = UiKit.Panel(w, name, parent, anchor, position, new Vector2(270, 96), Unselected, 48f);
        var button = o.Add<Button>();
        button.onClick.Add(menu, handler);
        UiKit.Text(w, name + " label", o, UiKit.Center, Vector2.Zero, new Vector2(260, 90), label, 36f, UiKit.Paper);
        return button;
    }

    /// <summary>
    /// The label's box runs from 70 to 530 and so ends 30 before the first choice column at 560.
    /// </summary>
    private static void Row(World w, SceneObject page, string label, float y) =>
        UiKit.Text(w, label + " label", page, Vector2.Zero, new Vector2(70, y), new Vector2(460, 96), label, 48f, UiKit.Ink, TextAlignX.Left);

    /// <summary>
    /// Columns start at 560, 860 and 1160, with 30 between the 270 wide pills. The third ends at
    /// 1430 on the 1500 wide page, so a fourth would run over the edge.
    /// </summary>
    private static Vector2 ChoicePosition(float y, int column) => new(560 + (column * 300), y);

    /// <summary>An on/off pair at one place: the "on" look is a button that switches off, and the reverse.</summary>
    private static void OnOff(World w, SceneObject page, float y, int column, string onName, string offName, UIManager menu, string turnOff, string turnOn, out SceneObject? on, out SceneObject? off) =>
        OnOffAt(w, page, Vector2.Zero, ChoicePosition(y, column), onName, offName, menu, turnOff, turnOn, out on, out off);

    /// <summary>
    /// Puts both looks on the same spot and starts with ON showing. Nothing here reads the saved
    /// setting, so the menu must keep exactly one of the two active; with both on, OFF would cover
    /// ON.
    /// </summary>
    private static void OnOffAt(World w, SceneObject page, Vector2 anchor, Vector2 position, string onName, string offName, UIManager menu, string turnOff, string turnOn, out SceneObject? on, out SceneObject? off)
    {
        var onButton = UiKit.Button(w, onName, page, anchor, position, new Vector2(270, 96), "ON", menu, turnOff, "ButtonSecondary");
        var offButton = PlainButton(w, offName, page, anchor, position, "OFF", menu, turnOn);
        offButton.Owner.SetActive(false);
        on = onButton.Owner;
        off = offButton.Owner;
    }

    /// <summary>One choice of a row: the selected look takes no click; the unselected look is the button that selects it.</summary>
    private static void Choice(World w, SceneObject page, float y, int column, string label, string selectedName, string unselectedName, UIManager menu, string select, out SceneObject? selected, out SceneObject? unselected)
    {
        var position = ChoicePosition(y, column);
        // A picture without a button, so pressing the choice that is already selected calls
        // nothing.
        selected = UiKit.Picture(w, selectedName, page, Vector2.Zero, position, new Vector2(270, 96), "ButtonSecondary");
        // Dark ink on the green pill, as on the ON switches: cream on it reads at barely 2:1.
        UiKit.Text(w, selectedName + " label", selected, UiKit.Center, Vector2.Zero, new Vector2(260, 90), label, 36f, UiKit.Ink);
        // Hidden first, the reverse of OnOffAt: a choice begins with its unselected button showing
        // until the menu marks it.
        selected.SetActive(false);
        var button = PlainButton(w, unselectedName, page, Vector2.Zero, position, label, menu, select);
        unselected = button.Owner;
    }
}
