/*
 * Drives the running game to its menu, round, settings and result screens and checks what is drawn
 * there. Each test opens its own game through OpenOrSkip, brings a screen up, runs frames for its
 * animation and takes a picture. Bounds counts pixels of a colour in a region, Detail and
 * Difference measure sharpness and change, and Piece with WholeAndApart checks layout rectangles
 * instead of pixels. Two directions of y are in use: picture rows and the regions given to these
 * helpers count from the top, while layout rectangles and PngImage.At count from the bottom.
 */
using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI;

namespace Kestrow.WindowTests.UI;

/// <summary>The game's screens in a real window: what a player sees, checked by pixels (the PNGs stay in the temp folder to look at).</summary>
public sealed class ScreensWindowTests
{
    private static GameWindow OpenOrSkip(int width, int height, ScreenInsets insets = default)
    {
        // No display, or a window that cannot be created, skips the test; a game that opens but
        // does not reach its menu in 600 frames fails inside GameWindow.Open.
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        var window = GameWindow.Open(width, height, out var error, insets);
        Skip.If(window == null, error);
        return window!;
    }

    [SkippableFact]
    public void The_menu_shows_its_title_over_the_blurred_level_and_the_blur_differs_from_the_sharp_frame()
    {
        using var game = OpenOrSkip(540, 960);
        var menu = game.Screen<UIWMain>();
        // A fine stripe pattern behind the UI (between the subtitle and the finger), so the test
        // does not depend on how much detail the level happens to show there.
        var probe = UiObjects.CreateCanvas("StripesBehindTheUI", sortOrder: -50);
        // Centred 1250 units up and 880 by 110 in size, which at half scale covers columns 50 to
        // 490 and rows 307 to 362 of the picture; the Detail region below stays inside that.
        var stripes = UiObjects.CreateChild(probe.Transform, "Stripes", new Vector2(0.5f, 0f), new Vector2(0f, 1250f), new Vector2(880f, 110f)).With<Image>();
        stripes.Sprite = Stripes();
        stripes.RaycastTarget = false;
        game.RunSeconds(0.1f);
        var blurred = game.Take("menu");
        // Take runs a frame before it loads the picture, so the new blur size is already in the
        // sharp one.
        menu.BlurMaterial!.SetFloat("_Size", 0f);
        var sharp = game.Take("menu-sharp");

        var title = Bounds(blurred, (r, g, b) => r > 235 && g > 235 && b > 235, 0, 100, 540, 260);
        Assert.True(title.Count > 2000, $"title pixels {title.Count}");
        Assert.InRange(title.CentreX, 250, 290);
        // The same region is measured in both pictures, so the blur size is the one setting
        // changed between the two numbers.
        var blurredDetail = Detail(blurred, 60, 320, 480, 360);
        var sharpDetail = Detail(sharp, 60, 320, 480, 360);
        // Without this check, a picture in which the stripes are hidden would make the comparison
        // below meaningless.
        Assert.True(sharpDetail > 20, $"the stripes show sharp without the blur: detail {sharpDetail:F2}");
        Assert.True(blurredDetail < sharpDetail * 0.3, $"the scene behind the menu is blurred: detail {blurredDetail:F2} against {sharpDetail:F2} sharp");
        // The level label at the top centre and the gear at the top left.
        Assert.True(Bounds(blurred, (r, g, b) => r > 235 && g > 235 && b > 235, 170, 15, 370, 80).Count > 300, "LEVEL label");
        Assert.True(Bounds(blurred, (r, g, b) => r > 235 && g > 235 && b > 235, 20, 20, 85, 85).Count > 200, "gear");
    }

    [SkippableFact]
    public void The_hud_mid_round_shows_the_level_money_and_the_aim_marker_with_its_ring_partly_filled()
    {
        using var game = OpenOrSkip(540, 960);
        // The returned task is not awaited: the transition advances with the frames run below, so
        // waiting here without running frames would get nowhere.
        _ = game.Screen<UIWMain>().LaunchRound();
        game.RunUntil(() => game.Manager.CurrentWindow.CurrentValue is UIWGameplay, 300);
        // 78 frames, to let the change from menu to round finish before the values for the picture
        // are set.
        game.RunSeconds(1.3f);
        var aim = game.Screen<UIPAim>();
        // A fraction of the screen, from the bottom left: (0.5, 0.45) of 540 by 960 is the pixel
        // (270, 432) used below.
        Managers.Resolve<MPlayerAim>()!.CurrentAimCoord.Value = new Vector2(0.5f, 0.45f);
        // 0.6 of a full turn is 216 degrees, so the ring must be yellow at 45, 90 and 180 degrees
        // and not at 270 or 300.
        aim.SetFillProgress(0.6f);
        game.Screen<UIPRoundProgress>().SetProgress(0.35f);
        game.RunSeconds(0.1f);
        var hud = game.Take("hud");

        // Marker centre at (270, 432) from the bottom; ring radius about 53 px.
        var cx = 270f;
        var cy = 0.45f * 960f;
        bool Yellow(float angleFromTop)
        {
            var a = angleFromTop * MathF.PI / 180f;
            // Sine goes with x and cosine with y, so 0 degrees is the top and 90 the right; y
            // grows upwards in At.
            var (r, g, b, _) = hud.At(cx + MathF.Sin(a) * 53f, cy + MathF.Cos(a) * 53f);
            return r > 200 && g > 160 && b < 120;
        }

        Assert.True(Yellow(45f) && Yellow(90f) && Yellow(180f), "the filled part of the ring, clockwise from the top");
        Assert.False(Yellow(270f) || Yellow(300f), "the unfilled part");
        var (mr, mg, mb, _) = hud.At(cx, cy);
        Assert.True(mr > 220 && mg > 220 && mb > 220, $"the marker's centre dot, got {mr},{mg},{mb}");
        Assert.True(Bounds(hud, (r, g, b) => r > 235 && g > 235 && b > 235, 170, 15, 370, 80).Count > 300, "LEVEL label");
        Assert.True(Bounds(hud, (r, g, b) => r > 200 && g > 140 && b < 90, 380, 20, 430, 70).Count > 300, "the coin");
        Assert.True(Bounds(hud, (r, g, b) => g > 170 && r < 160 && b < 100, 120, 80, 420, 130).Count > 100, "the progress fill");
        Assert.False(game.Screen<UIWMain>().IsDrawn);
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_round_end_screen_shows_the_result_the_reward_and_its_buttons(bool won)
    {
        using var game = OpenOrSkip(540, 960);
        var window = game.Screen<UIWRoundEnd>();
        // The result and reward are set before the window is shown, so the transition already
        // brings up the right variant.
        window.SetData(won, 75);
        _ = window.ShowWithTransition("CrossFade", null);
        game.RunSeconds(1.3f);
        // The gold confetti is the title's own colour: falling through the title's band it would
        // stretch the title's bounds, so it is cleared for the picture (that it falls is checked here).
        Assert.Equal(won, window.Confetti.Exists(static c => c.IsPlaying));
        foreach (var rain in window.Confetti) rain.Clear();
        window.WinParticles?.Clear();
        var shot = game.Take(won ? "round-won" : "round-lost");

        // The expected colour comes from the palette, so a change of palette needs no change here;
        // 30 levels of slack on each channel allow for small differences in the drawn colour.
        var titleColour = won ? UIPalette.Win : UIPalette.Lose;
        var (tr, tg, tb, _) = titleColour.ToBytes();
        // A win keeps its block to the top share, over the dancing player; a loss's hangs from the middle.
        var (titleTop, titleBottom) = won ? (40, 180) : (150, 300);
        var title = Bounds(shot, (r, g, b) => Math.Abs(r - tr) < 30 && Math.Abs(g - tg) < 30 && Math.Abs(b - tb) < 30, 0, titleTop, 540, titleBottom);
        Assert.True(title.Count > 1500, $"title pixels {title.Count}");
        Assert.InRange(title.CentreX, 250, 290);
        // The region searched is the whole 540 pixels wide, so a title running off the sides would
        // give bounds close to that width and fail.
        Assert.True(title.Right - title.Left < 530, "the title fits the screen");
        if (won)
        {
            Assert.Equal("+75", window.RewardText!.Value);
            Assert.True(Bounds(shot, (r, g, b) => r > 200 && g > 140 && b < 90, 100, 165, 200, 265).Count > 800, "the reward's coin");
            Assert.True(Bounds(shot, (r, g, b) => r > 240 && g > 240 && b > 240, 200, 165, 420, 265).Count > 600, "the reward's digits");
            var (xr, xg, xb, _) = UIPalette.Reward.ToBytes();
            Assert.True(Bounds(shot, (r, g, b) => Math.Abs(r - xr) < 30 && Math.Abs(g - xg) < 30 && Math.Abs(b - xb) < 30, 100, 280, 440, 380).Count > 5000, "the x3 offer above the dancer");
        }
        else
        {
            var (br, bg, bb, _) = UIPalette.Retry.ToBytes();
            Assert.True(Bounds(shot, (r, g, b) => Math.Abs(r - br) < 30 && Math.Abs(g - bg) < 30 && Math.Abs(b - bb) < 30, 100, 480, 440, 600).Count > 5000, "the try-again button");
        }
    }

    [SkippableFact]
    public void The_settings_panel_unfolds_three_round_buttons_under_the_gear()
    {
        using var game = OpenOrSkip(540, 960);
        var settings = game.Screen<UIPSettings>();
        settings.SettingsButton!.Press();
        // Sound is switched off with the panel open, so the sound icon is checked in its off state
        // and must still be bright enough to count.
        Managers.Resolve<MData>()!.SoundEnabled.Value = false;
        game.RunSeconds(0.2f);
        var shot = game.Take("settings");

        Assert.True(settings.IsOpened);
        // Gear at (52, 52) from the top; the three buttons 81 px apart below it.
        foreach (var (y, what) in new[] { (133, "sound"), (214, "vibration"), (295, "rate us") })
            Assert.True(Bounds(shot, (r, g, b) => r + g + b > 300, 20, y - 30, 85, y + 30).Count > 150, $"{what} icon");
        // The same 30 pixels above and below 295 as the third button: the count above accepts any
        // bright icon, this one asks for the star's yellow.
        Assert.True(Bounds(shot, (r, g, b) => r > 200 && g > 170 && b < 110, 20, 265, 85, 325).Count > 150, "the yellow star");
    }

    [SkippableFact]
    public void Half_way_through_the_cross_fade_both_screens_show_at_half_strength()
    {
        using var game = OpenOrSkip(540, 960);
        var before = game.Take("fade-before");
        _ = game.Screen<UIWMain>().LaunchRound();
        game.RunUntil(() => game.Manager.CurrentWindow.CurrentValue is UIWGameplay, 300);
        // 27 frames after the round's window became current, while the fade is still running.
        game.RunSeconds(0.45f);
        var half = game.Take("fade-half");
        game.RunSeconds(1f);
        var after = game.Take("fade-after");

        // Strict on purpose: white mixed half and half with a darker scene falls below 250, for
        // example 255 with 100 gives about 177, so a fading title drops out of the count.
        static bool White(int r, int g, int b) => r > 250 && g > 250 && b > 250;
        var titleBefore = Bounds(before, White, 100, 150, 440, 250).Count;
        var titleHalf = Bounds(half, White, 100, 150, 440, 250).Count;
        var titleAfter = Bounds(after, White, 100, 150, 440, 250).Count;
        Assert.True(titleHalf < titleBefore * 0.5, $"title pixels before {titleBefore}, half way {titleHalf}");
        Assert.True(titleAfter < 50, $"title pixels after {titleAfter}");
        // The title count alone would also pass on a sudden cut to the round; being different from
        // both end pictures rules that out.
        Assert.True(Difference(half, before, 100, 150, 440, 250) > 10 && Difference(half, after, 100, 150, 440, 250) > 5, "half way is neither screen");
    }

    [SkippableTheory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(960, 540)]
    public void The_menu_lays_out_at_every_window_size_with_the_portrait_content_centred(int width, int height)
    {
        using var game = OpenOrSkip(width, height);
        var shot = game.Take($"menu-{width}x{height}");
        Assert.Equal((width, height), (shot.Width, shot.Height));

        // The design's width spans a portrait window; a landscape one scales by its shorter side
        // (its column is a square, with the title a little smaller there).
        var menu = game.Screen<UIWMain>();
        // The canvas scale times the title's own scale turns design units into pixels for the
        // title as it is drawn.
        var scale = UIPortraitCanvas.ScaleFor(width, height) * UiObjects.RequireRect(Find(menu.SceneObject, "Title")!).LocalScale.Y;
        var box = Piece(menu, "Title");
        // The rectangle's y is its lower edge counted from the bottom, so its top row is the
        // height less both y and the rectangle's height.
        var top = (int)(height - box.Y - box.Height);
        var title = Bounds(shot, (r, g, b) => r > 235 && g > 235 && b > 235, 0, Math.Max(0, top - 10), width, top + (int)box.Height + 10);
        Assert.InRange(title.CentreX, width / 2 - 8, width / 2 + 8);
        // 560 to 800 design units: on a 720 wide portrait window, with the title's own scale at 1,
        // that is about 373 to 533 pixels.
        Assert.InRange(title.Right - title.Left, 560 * scale, 800 * scale);
        var playBox = Piece(menu, "Play");
        var play = Bounds(shot, (r, g, b) => r > 235 && g > 235 && b > 235, 0, (int)(height - playBox.Y - playBox.Height), width, (int)(height - playBox.Y));
        // A count of pixels grows with the area of the text, hence the scale squared.
        Assert.True(play.Count > 500 * scale * scale, $"tap to play pixels {play.Count}");
        Assert.InRange(play.CentreX, width / 2 - 8, width / 2 + 8);
    }

    [SkippableFact]
    public void With_a_notch_and_a_home_bar_the_top_row_and_the_play_label_move_inside_the_safe_area()
    {
        // 90 pixels are kept free at the top and 60 at the bottom, so the safe area of this 960
        // high window ends at row 900.
        using var game = OpenOrSkip(540, 960, new ScreenInsets(90, 60, 0, 0));
        var shot = game.Take("menu-safe-area");

        static bool White(int r, int g, int b) => r > 245 && g > 245 && b > 245;
        Assert.True(Bounds(shot, White, 170, 0, 370, 90).Count < 20, "nothing of the level label under the notch");
        var level = Bounds(shot, White, 170, 90, 370, 180);
        Assert.True(level.Count > 300, "the level label below the notch");
        Assert.True(Bounds(shot, White, 20, 0, 85, 92).Count < 20, "the gear is below the notch");
        // Checked before the hint because its Top limits the hint's region; in an empty Box, Top
        // would be int.MaxValue and no limit at all.
        var play = Bounds(shot, White, 0, 660, 540, 960);
        Assert.True(play.Count > 1000 && play.Bottom < 900, $"tap to play above the home bar, bottom at {play.Bottom}");
        var hint = Bounds(shot, White, 0, 560, 540, play.Top - 4);
        Assert.True(hint.Count > 300, "the hint's caption sits above the play label, not on it");
    }

    [SkippableTheory]
    // Landscape desktop windows: the canvas is as tall as the design is wide.
    [InlineData(1280, 720, 15)]
    [InlineData(1366, 768, 16)]
    // Portrait phones.
    [InlineData(540, 960, 10)]
    [InlineData(720, 1280, 14)]
    [InlineData(1080, 1920, 21)]
    public void Every_screen_shows_its_controls_whole_and_apart_at_every_window_size(int width, int height, int leastTextPx)
    {
        // Letter heights are gathered from all the screens below and judged together at the end,
        // so a failure message lists each of them.
        var heights = new List<(string What, int Px)>();
        using var game = OpenOrSkip(width, height);
        var menu = game.Screen<UIWMain>();
        var settings = game.Screen<UIPSettings>();
        var level = game.Screen<UIPLevelIndicator>();
        var money = game.Screen<UIPMoneyIndicator>();
        // Measured once with the menu up and used again for the open settings panel, as this row
        // shows on both.
        var top = new[] { Piece(settings, "Gear"), Piece(level, "Backing"), Piece(money, "Backing") };
        var menuShot = game.Take($"layout-menu-{width}x{height}");
        // One of two hints is in use, and measuring the inactive one would check a caption the
        // player does not see.
        var hint = menu.TutorEight!.ActiveSelf ? menu.TutorEight : menu.TutorTap!;
        heights.Add(("subtitle", GlyphHeight(menuShot, Piece(menu, "Subtitle"), static (r, g, b) => r > 200 && g > 160 && b < 110)));
        heights.Add(("hint caption", GlyphHeight(menuShot, Piece(hint, "Caption"), static (r, g, b) => r > 225 && g > 225 && b > 225)));
        WholeAndApart(width, height, [.. top, Piece(menu, "Title"), Piece(menu, "Subtitle"), Piece(hint, "Caption"), Piece(menu, "Play")]);

        settings.SettingsButton!.Press();
        game.RunSeconds(0.2f);
        var settingsShot = game.Take($"layout-settings-{width}x{height}");
        heights.Add(("aim caption", GlyphHeight(settingsShot, Piece(Find(settings.SceneObject, "Slot3")!, "Caption"), static (r, g, b) => r > 225 && g > 225 && b > 225)));
        // The caption is passed beside its own slot, so it has to lie clear of the slot's
        // rectangle as well as the other pieces.
        WholeAndApart(width, height, [.. top, .. Enumerable.Range(0, 5).Select(i => Piece(settings, "Slot" + i)), Piece(Find(settings.SceneObject, "Slot3")!, "Caption")]);
        // A second press folds the panel away again, so that it is not over the result screens
        // that follow.
        settings.SettingsButton.Press();

        foreach (var won in new[] { true, false })
        {
            var window = game.Screen<UIWRoundEnd>();
            window.SetData(won, 75);
            _ = window.ShowWithTransition("CrossFade", null);
            game.RunSeconds(1.3f);
            // "No thanks" comes a while after the screen (on a timer), then fades in: wait for it.
            if (won && window.OffersAdvert) game.RunUntil(() => window.NoThanksButton!.SceneObject.ActiveInHierarchy, 600);
            // 48 more frames, so that a button which has only just become active is fully faded in
            // before its letters are measured.
            game.RunSeconds(0.8f);
            var roundShot = game.Take($"layout-round-{(won ? "won" : "lost")}-{width}x{height}");
            var variant = won ? window.WinVariant! : window.LoseVariant!;
            List<Rect> pieces = [Piece(variant, "Level"), Piece(variant, "Title")];
            if (won) pieces.Add(Piece(variant, "Reward"));
            // Three cases: a loss has Restart, a win with an advert on offer has GetX3 and
            // NoThanks, and a win without one has Continue.
            if (!won) pieces.Add(Piece(variant, "Restart"));
            else if (window.OffersAdvert)
            {
                pieces.AddRange([Piece(variant, "GetX3"), Piece(variant, "NoThanks")]);
                heights.Add(("no thanks", GlyphHeight(roundShot, Piece(variant, "NoThanks"), static (r, g, b) => r > 225 && g > 220 && b > 180)));
            }

            else pieces.Add(Piece(variant, "Continue"));
            WholeAndApart(width, height, [.. pieces]);
            // The same window object serves both results, so it is hidden and given 36 frames
            // before the loss is shown on it.
            _ = window.Hide(true);
            game.RunSeconds(0.6f);
        }

        // The smallest texts stay readable: their letters' height in pixels, measured in the pictures.
        var least = heights.MinBy(static h => h.Px);
        Assert.True(least.Px >= leastTextPx, $"at {width}x{height}: {string.Join(", ", heights.Select(static h => $"{h.What} {h.Px} px"))}");
    }

    /// <summary>
    /// The letters' height in pixels: the unbroken run of pixel rows of <paramref name="piece"/>
    /// (a screen rectangle from the bottom left) holding the text's colour, around the row of it
    /// nearest the rectangle's middle; whatever else of that colour shows apart from the line is left out.
    /// </summary>
    private static int GlyphHeight(PngImage png, Rect piece, Func<int, int, int, bool> match)
    {
        // From a rectangle counted from the bottom to rows counted from the top, cut to the
        // picture; top is included and bottom is not.
        var top = Math.Max(0, (int)(png.Height - piece.Y - piece.Height));
        var bottom = Math.Min(png.Height, (int)(png.Height - piece.Y));
        // A row counts as text once two of its pixels match, side by side or not, so a single
        // stray pixel does not lengthen the run.
        bool Inked(int y)
        {
            var n = 0;
            for (var x = Math.Max(0, (int)piece.X); x < Math.Min(png.Width, (int)(piece.X + piece.Width)); x++)
            {
                var (r, g, b, _) = png[x, y];
                if (match(r, g, b) && ++n >= 2) return true;
            }

            return false;
        }

        var middle = (top + bottom) / 2;
        var start = -1;
        // Rows are tried outwards from the middle, the upper one first: with a middle of 120 the
        // order is 120, 119, 121, 118, 122.
        for (var d = 0; d <= (bottom - top) / 2 && start < 0; d++)
        {
            if (middle - d >= top && Inked(middle - d)) start = middle - d;
            else if (middle + d < bottom && Inked(middle + d)) start = middle + d;
        }

        // No text of that colour at all gives 0, which is below each required minimum and so fails
        // the test.
        if (start < 0) return 0;
        var first = start;
        var last = start;
        while (first - 1 >= top && Inked(first - 1)) first--;
        while (last + 1 < bottom && Inked(last + 1)) last++;
        // Both ends are text rows: a run from 112 to 127 is 16 pixels high.
        return last - first + 1;
    }

    /// <summary>The screen rectangle of the first descendant named <paramref name="name"/>.</summary>
    private static Rect Piece(UIEntity entity, string name) => Piece(entity.SceneObject, name);

    private static Rect Piece(SceneObject root, string name)
    {
        // A missing piece stops the test with its name and where it was sought, so a renamed
        // object is not mistaken for a layout fault.
        var found = Find(root, name) ?? throw new InvalidOperationException($"no {name} under {root.Name}");
        return UiObjects.RequireRect(found).GetScreenRect();
    }

    /// <summary>
    /// Goes depth first: a child's whole subtree is searched before the next sibling, and the
    /// root's own name is not compared. Names such as Caption occur under several objects, so
    /// callers narrow the root first, as with Slot3; null means that nothing below the root
    /// matches.
    /// </summary>
    private static SceneObject? Find(SceneObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.SceneObject.Name == name) return child.SceneObject;
            if (Find(child.SceneObject, name) is { } deeper) return deeper;
        }

        return null;
    }

    /// <summary>Every piece lies inside the window, and no two of them overlap.</summary>
    private static void WholeAndApart(int width, int height, Rect[] pieces)
    {
        for (var i = 0; i < pieces.Length; i++)
        {
            var a = pieces[i];
            // Half a pixel of slack on each side absorbs fractional positions from scaling.
            Assert.True(a.X >= -0.5f && a.Y >= -0.5f && a.X + a.Width <= width + 0.5f && a.Y + a.Height <= height + 0.5f, $"piece {i} {a} is cut by the {width}x{height} window");
            // Starting at i + 1 compares each pair once and keeps a piece from being compared with
            // itself.
            for (var j = i + 1; j < pieces.Length; j++)
            {
                var b = pieces[j];
                // Two pieces overlap only if they share more than half a pixel both across and
                // down. One ending at x = 50 and another starting there merely touch: 50 is not
                // greater than 50.5.
                var overlap = MathF.Min(a.X + a.Width, b.X + b.Width) > MathF.Max(a.X, b.X) + 0.5f && MathF.Min(a.Y + a.Height, b.Y + b.Height) > MathF.Max(a.Y, b.Y) + 0.5f;
                Assert.False(overlap, $"pieces {i} {a} and {j} {b} overlap at {width}x{height}");
            }
        }
    }

    /// <summary>Black and white vertical stripes, 3 pixels each (about 5 on a 540-wide window).</summary>
    private static Sprite Stripes()
    {
        const int w = 256, h = 8;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Columns 0 to 2 are white, 3 to 5 black, 6 to 8 white again; each row is the
                // same, so the steps run only across, the direction Detail measures.
                var v = (byte)((x / 3) % 2 == 0 ? 255 : 0);
                // Four bytes a pixel, row by row: column 5 of row 1 starts at (256 + 5) * 4 =
                // 1044.
                var i = (y * w + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (v, v, v, 255);
            }

        return new Sprite("Stripes", w, h, px);
    }

    /// <summary>
    /// The edges are the outermost matching pixels themselves, so Right and Bottom are included.
    /// With no match Count is 0, Left and Top are int.MaxValue and Right and Bottom are -1.
    /// </summary>
    private readonly record struct Box(int Count, int Left, int Right, int Top, int Bottom)
    {
        /// <summary>
        /// An empty box gives 1073741823 here, so a range check on the centre also fails when
        /// nothing was found.
        /// </summary>
        public int CentreX => (Left + Right) / 2;
    }

    /// <summary>Pixels matching <paramref name="match"/> in a region given from the TOP-left corner, and their bounds.</summary>
    private static Box Bounds(PngImage png, Func<int, int, int, bool> match, int x0, int y0, int x1, int y1)
    {
        int count = 0, left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        // The region is cut to the picture, so one reaching past an edge counts fewer pixels
        // instead of reading outside; x1 and y1 themselves are left out.
        for (var y = Math.Max(0, y0); y < Math.Min(png.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(png.Width, x1); x++)
            {
                var (r, g, b, _) = png[x, y];
                if (!match(r, g, b)) continue;
                count++;
                (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
            }
        }

        return new Box(count, left, right, top, bottom);
    }

    /// <summary>Mean brightness step between neighbouring pixels: fine detail, which a blur removes.</summary>
    private static double Detail(PngImage png, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            // Stops one column early because each pixel is compared with its right neighbour,
            // which must also lie in the region.
            for (var x = x0; x < x1 - 1; x++)
            {
                var (r, g, b, _) = png[x, y];
                var (r2, g2, b2, _) = png[x + 1, y];
                // Squared, so a blurred edge counts for less than a sharp one: the plain sum of
                // steps across one edge is the same blurred or not, and the level's colours
                // (its colour scheme) decide how much else the region holds.
                double step = r + g + b - r2 - g2 - b2;
                // One jump from white to black is 765, or 585225 squared; spread evenly over five
                // pixels it is five steps of 153, together 117045, a fifth of that.
                sum += step * step;
                n++;
            }
        }

        // A mean, so regions of different sizes can be compared; the region must hold at least one
        // pair, and unlike in Bounds it is not cut to the picture.
        return sum / n;
    }

    /// <summary>
    /// Mean change per pixel between two pictures over the same region, the three channels added
    /// up: 0 for equal pictures, 765 for black against white. Both pictures must cover the region,
    /// since it is not cut to their size.
    /// </summary>
    private static double Difference(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, bb, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                sum += Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(bb - b2);
                n++;
            }
        }

        return sum / n;
    }
}
