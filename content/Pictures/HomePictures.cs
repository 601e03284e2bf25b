/*
 * Builds the entries for the home, garage, level map and popup pictures, and holds shared parts
 * such as the coin, the pill, the lock and the round button. Register fills the caller's list with
 * sizes and draw callbacks, and a picture is painted only when its callback gets a canvas.
 * Backdrops come from Scenes, and mode cards place such a scene and figures from Figures on a
 * separate canvas before it is clipped and copied. Pill and RoundIcon are also used by
 * GameplayPictures, so a change to them reaches the gameplay screen. Nothing is kept between
 * calls.
 */
using System.Numerics;
using Rickshaw.Content.Pictures.Raster;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Pictures;

/// <summary>The home scene: backdrops, mode pictures, level cards, lock, coin, bars, buttons and their icons.</summary>
internal static class HomePictures
{
    /// <summary>
    /// Size of a mode card in drawing units, used by its entries, its frame and the outline. The
    /// scenes place their figures with fixed numbers, so changing the size means placing them anew.
    /// </summary>
    public const int ModeWidth = 480;
    public const int ModeHeight = 600;

    public static void Register(List<PictureEntry> list)
    {
        list.Add(new PictureEntry("HomeBackdropPassenger", 1920, 1080, "home: passenger-mode backdrop", c => Scenes.HillRoad(c, SceneMood.Day)));
        list.Add(new PictureEntry("HomeBackdropImpossibleTracks", 1920, 1080, "home: impossible-tracks backdrop", Scenes.StuntTracks));
        list.Add(new PictureEntry("HomeBackdropChallenge", 1920, 1080, "home: challenge-mode backdrop", c => Scenes.HillRoad(c, SceneMood.Sunset)));
        // The blurred variants repeat the drawing of the sharp ones and also hand a resolution to
        // the entry.
        list.Add(new PictureEntry("BlurBackdropPassenger", 1920, 1080, "home and loading screen: blurred backdrop behind popups, passenger mode", c =>
        {
            Scenes.HillRoad(c, SceneMood.Day);
            // The blur works on what is already painted and so has to come last. Multiplying by
            // the canvas scale keeps its width the same in drawing units at any resolution.
            c.BlurAll(LoadingPictures.BackdropBlur * c.Scale);
        }, LoadingPictures.BlurredResolution));
        list.Add(new PictureEntry("BlurBackdropImpossibleTracks", 1920, 1080, "home, loading screen and gameplay: blurred backdrop, impossible-tracks mode", c =>
        {
            Scenes.StuntTracks(c);
            c.BlurAll(LoadingPictures.BackdropBlur * c.Scale);
        }, LoadingPictures.BlurredResolution));
        list.Add(new PictureEntry("BlurBackdropChallenge", 1920, 1080, "home: blurred backdrop, challenge mode", c =>
        {
            Scenes.HillRoad(c, SceneMood.Sunset);
            c.BlurAll(LoadingPictures.BackdropBlur * c.Scale);
        }, LoadingPictures.BlurredResolution));
        list.Add(new PictureEntry("GarageBackdrop", 1920, 1080, "home: welcome and garage background", Garage));

        // The loop variable is new in each round, so every lambda captures its own value of
        // locked. Two rounds give six entries.
        foreach (var locked in new[] { false, true })
        {
            // The suffix becomes part of the picture's name, as in ModePassenger and
            // ModePassengerLocked.
            var suffix = locked ? "Locked" : string.Empty;
            list.Add(new PictureEntry("ModePassenger" + suffix, ModeWidth, ModeHeight, "mode selection: passenger mode" + (locked ? ", locked" : string.Empty),
                c => ModeCard(c, locked, PassengerScene)));
            list.Add(new PictureEntry("ModeImpossibleTracks" + suffix, ModeWidth, ModeHeight, "mode selection: impossible tracks" + (locked ? ", locked" : string.Empty),
                c => ModeCard(c, locked, StuntScene)));
            list.Add(new PictureEntry("ModeChallenge" + suffix, ModeWidth, ModeHeight, "mode selection: challenge mode" + (locked ? ", locked" : string.Empty),
                c => ModeCard(c, locked, ChallengeScene)));
        }

        list.Add(new PictureEntry("ModeOutline", ModeWidth + 40, ModeHeight + 40, "mode selection: glowing outline of an open mode", c =>
        {
            // The picture is 40 units larger than a card and the frame is inset by 20, so the
            // frame has exactly the card's size and the glow gets a margin all round.
            var frame = VectorPath.RoundedRect(20, 20, ModeWidth, ModeHeight, 40);
            // StrokeCoverage only yields the mask. One mask then feeds both the glow and the line,
            // which keeps them aligned.
            var m = c.StrokeCoverage(frame, 8);
            c.Glow(m, 8, Palette.Gold, 1.5f);
            c.Fill(m, Palette.SaffronLight);
        }));
        list.Add(new PictureEntry("LevelCard", 240, 300, "level map: a card (the number is text over the medallion)", LevelCard));
        list.Add(new PictureEntry("LevelSelectButton", 200, 64, "level map: the card's select button (its label is text)", c => Pill(c, 200, 64, Palette.Leaf)));
        list.Add(new PictureEntry("LevelTitleBanner", 900, 110, "level map: the title's banner (hue-shifted per mode)", c =>
        {
            // A flat hexagon with its points at x = 10 and 890, level with the middle of the band
            // at y = 55.
            var p = new VectorPath().MoveTo(40, 14).LineTo(860, 14).LineTo(890, 55).LineTo(860, 96).LineTo(40, 96).LineTo(10, 55).Close();
            Style.DropShadow(c, p, 5, 6);
            Style.Sticker(c, p, Palette.Saffron, 14, 96, 5, Palette.Cream);
        }));
        list.Add(new PictureEntry("LockIcon", 128, 128, "level cards and vehicles: lock icon (shown at 64 × 64)", c => Lock(c, 1f)));
        list.Add(new PictureEntry("Coin", 128, 128, "gold: the coin (shown at 64 × 64)", c => Coin(c, 64, 64, 56)));
        list.Add(new PictureEntry("GoldCounter", 360, 96, "top bar: the gold counter's plate (text right of the coin)", c =>
        {
            // Coin and plate stay within the picture's upper 92 pixels: on the top bar they sit on its
            // body, clear of the rule along its lower edge.
            var plate = VectorPath.RoundedRect(30, 18, 320, 60, 30);
            Style.DropShadow(c, plate, 4, 5);
            c.Fill(plate, Palette.NavyDeep);
            c.Stroke(plate, 4, Palette.Gold);
            // The coin shares the plate's middle line at y = 48 and covers its left end. It spans
            // 10 to 86 in both directions, within the limit of 92.
            Coin(c, 48, 48, 38);
        }));
        // The bar's height is given to the entry and to Bar, and the two must agree.
        list.Add(new PictureEntry("TopBar", 1920, 120, "home: the top bar", c => Bar(c, 120, top: true)));
        // The social buttons are pictures of their own placed on the bar: seats drawn into the bar
        // would look like buttons where there are none.
        list.Add(new PictureEntry("BottomBarSocial", 1920, 150, "home: the bottom bar under the social buttons", c => Bar(c, 150, top: false)));
        list.Add(new PictureEntry("BottomBarPrices", 1920, 150, "garage: the bottom bar with the price plate (price is text)", c =>
        {
            Bar(c, 150, top: false);
            // The plate is centred on the bar: 660 + 300 = 960, half of 1920. The coin's y = 82 is
            // the plate's middle, 36 + 46.
            var plate = VectorPath.RoundedRect(660, 36, 600, 92, 46);
            c.Fill(plate, Palette.Cream);
            c.Stroke(plate, 5, Palette.Gold);
            Coin(c, 712, 82, 38);
        }));
        list.Add(new PictureEntry("ButtonPrimary", 420, 120, "buttons: saffron pill (label is text)", c => Pill(c, 420, 120, Palette.Saffron)));
        list.Add(new PictureEntry("ButtonSecondary", 420, 120, "buttons: green pill (label is text)", c => Pill(c, 420, 120, Palette.Leaf)));
        list.Add(new PictureEntry("ButtonDanger", 420, 120, "buttons: red pill (label is text)", c => Pill(c, 420, 120, Palette.Red)));
        list.Add(new PictureEntry("PopupPanel", 1000, 640, "popups: the panel of dialogs", c =>
        {
            var p = VectorPath.RoundedRect(20, 20, 960, 600, 48);
            Style.DropShadow(c, p, 10, 12);
            c.Fill(p, new LinearGradient(0, 20, 0, 620, Palette.Cream, Palette.CreamDeep));
            // The band repeats the panel's corner radius of 48 at the top and is square below. The
            // outline follows it, so the band cannot cover the line.
            c.Fill(c.Coverage(VectorPath.RoundedRect(20, 20, 960, 110, 48, 48, 0, 0)), Palette.Saffron);
            c.Stroke(p, 6, Palette.Navy);
        }));
        RoundIcon(list, "IconMoreGames", "welcome: more games", Palette.Sky, (c, x, y, s) => Glyphs.Tiles(c, x, y, s, Palette.Cream));
        RoundIcon(list, "IconRateUs", "welcome: rate the game", Palette.Saffron, (c, x, y, s) => Glyphs.Star(c, x, y, s, Palette.Cream));
        RoundIcon(list, "IconSocial", "welcome: the game's social page", Palette.SkyDeep, (c, x, y, s) => Glyphs.Bubble(c, x, y, s, Palette.Cream, Palette.Red));
        // The callback receives the button's centre and a size of 84. The coin gets a radius of
        // about 30 slightly left of the centre, and the play sign overlaps it at the lower right.
        RoundIcon(list, "IconFreeGold", "welcome: free gold for a video", Palette.Leaf, (c, x, y, s) =>
        {
            Coin(c, x - (s * 0.12f), y, s * 0.36f);
            Glyphs.Play(c, x + (s * 0.28f), y + (s * 0.22f), s * 0.45f, Palette.Cream);
        });
        RoundIcon(list, "IconBack", "every screen: back", Palette.Navy, (c, x, y, s) => Glyphs.Chevron(c, x - (s * 0.04f), y, s * 0.9f, Palette.Cream));
        RoundIcon(list, "IconSettings", "every screen: settings", Palette.Navy, (c, x, y, s) => Glyphs.Gear(c, x, y, s, Palette.Cream));
        RoundIcon(list, "IconClose", "popups: close", Palette.Red, (c, x, y, s) => Glyphs.Cross(c, x, y, s * 0.9f, Palette.Cream));
        RoundIcon(list, "IconNext", "garage: next vehicle", Palette.Saffron, (c, x, y, s) => Glyphs.Arrow(c, x, y, s, Palette.Cream));
        RoundIcon(list, "IconPrevious", "garage: previous vehicle", Palette.Saffron, (c, x, y, s) =>
        {
            // Half a turn makes the right-pointing arrow point left. The pivot must be the
            // button's centre, since a turn about the origin would throw the arrow out of the
            // picture.
            using (c.Push(Matrix3x2.CreateRotation(MathF.PI, new Vector2(x, y))))
            {
                Glyphs.Arrow(c, x, y, s, Palette.Cream);
            }
        });
    }

    /// <summary>The coin: gold disc, rim, inner ring, star and a gloss.</summary>
    public static void Coin(PictureCanvas c, float cx, float cy, float r)
    {
        // Sizes and offsets scale with r, so one method draws both the large coin and the small
        // ones on bars and buttons.
        var disc = VectorPath.Circle(cx, cy, r);
        c.Shadow(c.Coverage(disc), 0, r * 0.06f, r * 0.08f, Palette.NavyDeep.WithAlpha(0.4f));
        c.Fill(disc, new LinearGradient(0, cy - r, 0, cy + r, Palette.GoldDeep, Palette.SaffronDeep));
        // The face is smaller than the disc and raised, which leaves a rim that is thicker below.
        // At r = 56 about 5 units show at the top and 10.6 at the bottom.
        var face = VectorPath.Circle(cx, cy - (r * 0.05f), r * 0.86f);
        var f = c.Fill(face, new LinearGradient(0, cy - r, 0, cy + r, Palette.Lighter(Palette.Gold, 0.4f), Palette.GoldDeep));
        c.Stroke(VectorPath.Circle(cx, cy - (r * 0.05f), r * 0.66f), r * 0.07f, Palette.GoldDeep);
        // The darker, slightly larger star sits 0.06 r lower than the light one painted over it,
        // which gives the star a raised look.
        Glyphs.Star(c, cx, cy - (r * 0.03f), r * 0.95f, Palette.GoldDeep);
        Glyphs.Star(c, cx, cy - (r * 0.09f), r * 0.9f, Palette.Lighter(Palette.Gold, 0.3f));
        Style.Gloss(c, f, VectorPath.Ellipse(cx - (r * 0.25f), cy - (r * 0.55f), r * 0.5f, r * 0.22f), 0.5f);
        // The lower limit keeps the outline of small coins from fading away. It applies below r =
        // 25, where 0.06 r falls under 1.5.
        c.Stroke(disc, MathF.Max(1.5f, r * 0.06f), Palette.Darker(Palette.SaffronDeep, 0.3f));
    }

    /// <summary>A rounded pill button with a gloss and a darker base.</summary>
    public static void Pill(PictureCanvas c, float w, float h, Rgba colour)
    {
        // Margins and depth derive from the height. At h = 120 the inset is 9.6 and the body is
        // 120 - 2.6 × 9.6 = 95.04 tall, with half of that as the corner radius for round ends.
        var inset = h * 0.08f;
        var body = VectorPath.RoundedRect(inset, inset, w - (2 * inset), h - (2.6f * inset), (h - (2.6f * inset)) / 2f);
        // The same shape, lower by 0.8 of the inset, 7.68 at h = 120. Only this strip remains
        // visible below the body and reads as the button's thickness.
        var under = VectorPath.RoundedRect(inset, inset * 1.8f, w - (2 * inset), h - (2.6f * inset), (h - (2.6f * inset)) / 2f);
        c.Shadow(c.Coverage(under), 0, inset * 0.3f, inset * 0.5f, Palette.NavyDeep.WithAlpha(0.35f));
        c.Fill(under, Palette.Darker(colour, 0.35f));
        // The bottom limit is the inset plus the body's height, which comes to h - 1.6 × inset.
        // Adjust it whenever the body changes.
        var m = Style.Sticker(c, body, colour, inset, h - (1.6f * inset));
        Style.Gloss(c, m, VectorPath.RoundedRect(h * 0.3f, inset * 1.6f, w - (h * 0.6f), h * 0.22f, h * 0.11f), 0.35f);
        c.Stroke(body, MathF.Max(2f, h * 0.045f), Palette.Cream, 0.8f);
    }

    /// <summary>A lock badge in a 128-unit box at the canvas origin, scaled by <paramref name="s"/>.</summary>
    public static void Lock(PictureCanvas c, float s)
    {
        using (c.Push(0, 0, s))
        {
            c.Shadow(c.Coverage(VectorPath.RoundedRect(26, 54, 76, 62, 16)), 0, 4, 5, Palette.NavyDeep.WithAlpha(0.4f));
            // The arc from 180 to 360 degrees runs over the top and joins the two straight legs at
            // x = 40 and 88.
            var shackle = new VectorPath().MoveTo(40, 62).LineTo(40, 44).ArcTo(new(64, 44), 24, 180, 360).LineTo(88, 62);
            // Two strokes of one path: the 17-wide navy shows 4 units on either side of the 9-wide
            // stone and acts as an outline.
            c.Stroke(shackle, 17, Palette.Navy);
            c.Stroke(shackle, 9, Palette.Stone);
            // The body starts at y = 56 and hides the shackle's ends at 62, so it has to be drawn
            // after the shackle.
            var body = VectorPath.RoundedRect(24, 56, 80, 62, 16);
            var m = Style.Sticker(c, body, Palette.Gold, 56, 118, 5);
            Style.Gloss(c, m, VectorPath.RoundedRect(34, 62, 60, 12, 6), 0.45f);
            // The keyhole is painted in navy rather than cut out, so it looks the same on any
            // background.
            c.Fill(VectorPath.Circle(64, 82, 9).Append(VectorPath.RoundedRect(59, 82, 10, 22, 4)), Palette.Navy);
        }
    }

    private static void Garage(PictureCanvas c)
    {
        c.Clear(new RadialGradient(new Vector2(960, 560), 1200, 900, new Stop(0f, Palette.Cream), new Stop(0.6f, Palette.CreamDeep), new Stop(1f, Palette.SaffronLight)));
        for (var i = 0; i < 18; i++)
        {
            // Each ray is 10 degrees wide and starts 20 degrees after the last, so 18 of them
            // close the circle with even gaps.
            var a0 = 5f + (i * 20f);
            // The radius of 1600 carries the rays past the picture's edges: the farthest corner is
            // only about 1143 units from their centre.
            c.Fill(VectorPath.Pie(960, 620, 1600, a0, a0 + 10f), Rgba.White, 0.22f);
        }

        var floor = VectorPath.Ellipse(960, 860, 720, 120);
        // The glow is laid down before the floor so that the floor's own colours cover its middle.
        c.Glow(c.Coverage(floor), 30, Palette.Saffron, 0.5f);
        c.Fill(floor, new RadialGradient(new Vector2(960, 840), 720, 120, new Stop(0f, Palette.SkyLight), new Stop(0.7f, Palette.Sky), new Stop(1f, Palette.SkyDeep)));
        c.Stroke(VectorPath.Ellipse(960, 860, 620, 92), 6, Rgba.White, 0.45f);
        c.Stroke(floor, 10, Palette.Saffron);
        // A strip of green across the foot of the picture. It starts at y = 980 at the sides,
        // level with the floor's lowest point, and dips to about 1002 in the middle.
        c.Fill(new VectorPath().MoveTo(0, 1080).LineTo(0, 980).CubicTo(600, 1010, 1320, 1010, 1920, 980).LineTo(1920, 1080).Close(), Palette.Darker(Palette.Leaf, 0.1f));
    }

    private static void ModeCard(PictureCanvas c, bool locked, Action<PictureCanvas> scene)
    {
        var card = VectorPath.RoundedRect(6, 6, ModeWidth - 12, ModeHeight - 12, 36);
        // The scene gets a canvas of its own because clipping and grading act on everything
        // painted so far, which on the target would include more than the scene.
        var art = new PictureCanvas(c.Width, c.Height);
        scene(art);
        // Darkens the lowest 150 units, from transparent at y = 450 to 85 percent at 600.
        art.Fill(art.Coverage(VectorPath.Rect(0, ModeHeight - 150, ModeWidth, 150)), new LinearGradient(0, ModeHeight - 150, 0, ModeHeight,
            Palette.NavyDeep.WithAlpha(0f), Palette.NavyDeep.WithAlpha(0.85f)));
        var cardMask = art.Coverage(card);
        // The scenes run past the card's edge, and this cuts them to its rounded shape. The same
        // mask later casts the shadow, so both agree.
        art.ClipTo(cardMask);
        if (locked)
        {
            // Grading happens before the copy, so the scene is muted while the frame and the lock
            // keep their full colours.
            art.Grade(0.85f, 0.5f);
        }

        // The shadow goes onto the target before the scene, which would otherwise be darkened by
        // it.
        c.Shadow(cardMask, 0, 8, 10, Palette.NavyDeep.WithAlpha(0.5f));
        c.Draw(art, 0, 0);
        c.Stroke(card, 8, locked ? Palette.Stone : Palette.Cream);
        if (locked)
        {
            c.Fill(VectorPath.Circle(ModeWidth / 2f, 250, 86), Palette.NavyDeep.WithAlpha(0.6f));
            // The lock's 128-unit box is enlarged to 144. Moving it left by 72, half of that,
            // centres it on x = 240, over the dark disc.
            using (c.Push((ModeWidth / 2f) - 72, 250 - 76))
            {
                Lock(c, 144f / 128f);
            }
        }
    }

    private static void PassengerScene(PictureCanvas c)
    {
        // The road is laid out for 1920 × 1080. Scaled by 0.62 it covers x from -520 to about 670
        // and y from -60 to about 610, so the 480 × 600 card has no bare edge.
        using (c.Push(-520, -60, 0.62f))
        {
            Scenes.HillRoad(c, SceneMood.Day);
        }

        // The person is drawn before the rickshaw, which covers part of the figure where they
        // overlap.
        using (c.Push(250, 250, 0.95f))
        {
            Figures.Person(c, Palette.Sky, Palette.Skin);
        }

        using (c.Push(-10, 270, 1.15f))
        {
            Figures.Rickshaw(c, Palette.Saffron, Palette.Leaf);
        }
    }

    private static void StuntScene(PictureCanvas c)
    {
        using (c.Push(-700, -120, 0.75f))
        {
            Scenes.StuntTracks(c);
        }

        // The factors apply from left to right: the middle of the rickshaw's box (128, 96) moves
        // to the origin, is turned and enlarged there, and then goes to (240, 300), the middle of
        // the card. In another order the turn would also swing the vehicle away.
        using (c.Push(Matrix3x2.CreateTranslation(-128, -96) * Matrix3x2.CreateRotation(-0.35f) * Matrix3x2.CreateScale(1.3f) * Matrix3x2.CreateTranslation(240, 300)))
        {
            // The ground shadow is switched off, since it would be drawn under the same transform
            // and tilt with the vehicle.
            Figures.Rickshaw(c, Palette.Sky, Palette.Saffron, shadow: false);
        }

        var burst = VectorPath.Star(140, 420, 80, 36, 8, -70);
        c.Glow(c.Coverage(burst), 16, Palette.Gold, 1.2f);
        c.Fill(burst, Palette.SaffronLight, 0.9f);
    }

    private static void ChallengeScene(PictureCanvas c)
    {
        using (c.Push(-620, -40, 0.62f))
        {
            Scenes.HillRoad(c, SceneMood.Sunset);
        }

        // Despite its name this is the mask of the pale disc behind the fuel can. It serves both
        // the glow and the fill.
        var can = c.Coverage(VectorPath.Circle(330, 170, 80));
        c.Glow(can, 20, Palette.Gold, 1f);
        c.Fill(can, Palette.Cream, 0.9f);
        // At 110 units the can fits into the disc's diameter of 160 and shares its centre.
        Glyphs.FuelCan(c, 330, 170, 110, Palette.Red, Palette.Lighter(Palette.Red, 0.35f));
        using (c.Push(-10, 280, 1.15f))
        {
            Figures.Rickshaw(c, Palette.Leaf, Palette.Saffron);
        }
    }

    private static void LevelCard(PictureCanvas c)
    {
        var card = VectorPath.RoundedRect(10, 8, 220, 276, 30);
        Style.DropShadow(c, card, 6, 7);
        // The card's mask clips the header and both hills, which are drawn out to the picture's
        // edges and would otherwise fill the rounded corners.
        var m = c.Fill(card, new LinearGradient(0, 8, 0, 284, Palette.Cream, Palette.CreamDeep));
        c.Fill(c.Coverage(VectorPath.Rect(0, 0, 240, 74)).Intersect(m), new LinearGradient(0, 8, 0, 74, Palette.SaffronLight, Palette.Saffron));
        c.Fill(c.Coverage(new VectorPath().MoveTo(0, 300).LineTo(0, 236).CubicTo(60, 210, 120, 250, 240, 220).LineTo(240, 300).Close()).Intersect(m), Palette.LeafLight);
        // The nearer, darker hill is painted over the lighter one and starts lower, at y = 262
        // instead of 236, so a strip of the far hill stays visible.
        c.Fill(c.Coverage(new VectorPath().MoveTo(0, 300).LineTo(0, 262).CubicTo(90, 238, 160, 270, 240, 250).LineTo(240, 300).Close()).Intersect(m), Palette.Leaf);
        var medal = VectorPath.Circle(120, 140, 62);
        c.Shadow(c.Coverage(medal), 0, 4, 5, Palette.NavyDeep.WithAlpha(0.3f));
        c.Fill(medal, new LinearGradient(0, 78, 0, 202, Palette.Saffron, Palette.SaffronDeep));
        c.Fill(VectorPath.Circle(120, 140, 50), Palette.Cream);
        foreach (var x in new[] { 86f, 120f, 154f })
        {
            // The middle star is larger and higher than its neighbours. Comparing floats with ==
            // works here because x comes unchanged from the literals in the array.
            Glyphs.Star(c, x, x == 120f ? 36 : 42, x == 120f ? 40 : 30, Palette.Cream);
        }

        c.Stroke(card, 6, Palette.Navy);
    }

    /// <summary>
    /// The shape is wider than the picture by r on either side, which pushes its rounded corners
    /// out of view and leaves a straight bar. A top bar with h = 120 runs from y = -60 to 96, so 24
    /// units remain for the shadow.
    /// </summary>
    private static void Bar(PictureCanvas c, float h, bool top)
    {
        var r = h * 0.5f;
        // A margin on the inner side leaves room for the shadow to fade out inside the picture.
        var shape = top ? VectorPath.RoundedRect(-r, -r, 1920 + (2 * r), h + r - 24, r) : VectorPath.RoundedRect(-r, 24, 1920 + (2 * r), h + r, r);
        // The shadow falls towards the middle of the screen: downwards from the top bar, upwards
        // from the bottom one.
        c.Shadow(c.Coverage(shape), 0, top ? 4 : -4, 4, Palette.NavyDeep.WithAlpha(0.4f));
        c.Fill(shape, new LinearGradient(0, 0, 0, h, Palette.NavyLight, Palette.Navy));
        // The whole outline is filled, but only the bar's inner edge lies within the picture, so
        // it shows as a single saffron rule.
        c.Fill(c.StrokeCoverage(shape, 8), Palette.Saffron);
    }

    /// <summary>
    /// Lays out a button and leaves its symbol to the callback, which gets the disc's centre and a
    /// size of 84. The centre is y = 76, not the picture's 80, because the base below takes up some
    /// height.
    /// </summary>
    internal static void RoundIcon(List<PictureEntry> list, string name, string purpose, Rgba colour, Action<PictureCanvas, float, float, float> glyph) =>
        list.Add(new PictureEntry(name, 160, 160, purpose + " (round button, shown at 80 × 80)", c =>
        {
            var disc = VectorPath.Circle(80, 76, 68);
            Style.DropShadow(c, disc, 5, 5);
            // The base is the same disc 6 units lower in a darker colour, so a crescent shows at
            // the bottom as thickness.
            c.Fill(VectorPath.Circle(80, 82, 68), Palette.Darker(colour, 0.35f));
            var m = Style.Sticker(c, disc, colour, 8, 144);
            Style.Gloss(c, m, VectorPath.Ellipse(80, 34, 48, 18), 0.3f);
            c.Stroke(disc, 5, Palette.Cream);
            // The symbol comes last so that neither the gloss nor the rim covers it.
            glyph(c, 80, 76, 84);
        }));
}
