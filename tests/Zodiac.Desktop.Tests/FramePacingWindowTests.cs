using StbImageSharp;

namespace Zodiac.Desktop.Tests;

/// <summary>The real window's frames: every click counts, and a still page costs no frames.</summary>
[Collection("real window")]
public class FramePacingWindowTests
{
    private static readonly Dictionary<string, string> NoAds = new() { ["ZODIAC_AD_FILL"] = "0" };

    [Fact]
    public void Twenty_zero_length_clicks_on_menu_buttons_open_twenty_pages()
    {
        using var app = new RealWindow(env: NoAds);
        (string Control, string Mode)[] pages = [("St", "HoroscopeSign"), ("_2018", "FactSign"), ("btnTest", "TestChoice"), ("Like", "InterestMenu")];
        var opened = 0;
        // The index wraps over the four pages, so each is opened five times; press 6 (i = 5) opens
        // FactSign again, for example.
        for (var i = 0; i < 20; i++)
        {
            var (control, mode) = pages[i % pages.Length];
            app.WaitFor(s => s.Visible.Contains("St") && s.Bounds.ContainsKey(control), "the main menu");
            app.TapControl(control);
            app.WaitFor(s => s.Mode == mode, $"page {i + 1} ({mode}) after a tap on {control}");
            opened++;
            // Nothing waits for this return here: the next round's wait for the main menu confirms
            // it, and the wait after the loop confirms the last one.
            app.TapControl("back");
        }

        Assert.Equal(20, opened);
        app.WaitFor(s => s.Visible.Contains("St"), "the main menu at the end");
        Assert.DoesNotContain("stopped", app.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_still_page_runs_only_a_handful_of_frames_and_still_answers_a_press()
    {
        using var app = new RealWindow(env: NoAds);
        // The baseline is taken at rest, so frames from starting up are not charged to the idle
        // period.
        var settled = WaitUntilStill(app);

        // The app is left alone on its main menu for a few seconds.
        Thread.Sleep(3000);
        var after = app.FrameCounts();
        // A few frames are tolerated; a loop running at 60 frames a second would add about 180 in
        // these three seconds.
        Assert.InRange(after.Run - settled.Run, 0, 5);
        Assert.InRange(after.Presented - settled.Presented, 0, 5);

        app.TapControl("St");
        var wheel = app.WaitFor(s => s.Mode == "HoroscopeSign" && s.Visible.Contains("koleso"), "the wheel after the press");
        // A higher frame number proves that the press woke the app and the page came from a new
        // frame.
        Assert.True(wheel.Frame > after.Run);
    }

    [Fact]
    public void A_pointer_moving_over_the_still_menu_runs_no_frames_until_it_enters_a_button()
    {
        using var app = new RealWindow(env: NoAds);
        var menu = app.WaitFor(s => s.Visible.Contains("St") && s.Bounds.ContainsKey("St"), "the main menu");
        var settled = WaitUntilStill(app);

        // Forty moves, each to a point of the page clear of every control (the sky, the title),
        // each long enough apart to be a frame of its own if a move ran one.
        bool Clear(int x, int y) => menu.Bounds.Values.All(b => x < b[0] - 12 || x > b[0] + b[2] + 12 || y < b[1] - 12 || y > b[1] + b[3] + 12);
        var points = (from y in Enumerable.Range(1, 18)
                      from x in Enumerable.Range(1, 8)
                      let p = menu.OnPage(x * 60, y * 50)
                      where Clear(p.X, p.Y)
                      select p).Take(40).ToList();
        Assert.Equal(40, points.Count);
        foreach (var (x, y) in points)
        {
            app.MoveTo(x, y);
            Thread.Sleep(20);
        }

        // Entering a button draws its hover face: a frame runs and is presented. It also marks
        // the end of the moves before it, which came first.
        var (sx, sy) = ScreenState.Middle(menu.Bounds["St"]);
        app.MoveTo(sx, sy);
        app.WaitFor(s => s.Presented > settled.Presented, "the button's hover drawn");
        var after = WaitUntilStill(app);
        // The hover's frame, and one more that writes the state file.
        Assert.InRange(after.Run - settled.Run, 1, 3);
        Assert.InRange(after.Presented - settled.Presented, 1, 2);
    }

    [Fact]
    public void A_wheel_drawn_and_presented_in_parts_shows_what_a_whole_drawing_shows_also_after_the_window_was_hidden()
    {
        using var app = new RealWindow(env: NoAds);
        app.TapControl("St");
        app.WaitFor(s => s.WheelsRunning.Contains("NewBehaviourScript"), "the wheel to take input");
        var inParts = app.Read().PresentedInParts;
        app.Drag(270, 420, 700, steps: 30);
        Assert.NotEqual("", app.WaitFor(s => s.Texts["znak"].Length > 0, "a sign on the wheel label").Texts["znak"]);
        var settled = WaitUntilStill(app);
        // On this machine's software renderer the drag's frames draw and present only the wheel's part.
        Assert.True(app.Read().PresentedInParts - inParts > 10, "the drag's frames were not presented in parts");
        var dragged = Shot(app, "dragged");

        // Shown again, the window is drawn and presented whole: the same picture.
        app.HideAndShow();
        app.WaitFor(s => s.Frame > settled.Run, "a frame after the window was shown again");
        WaitUntilStill(app);
        var shown = Shot(app, "shown");
        Assert.Equal((dragged.Width, dragged.Height), (shown.Width, shown.Height));
        Assert.Equal(0, Differences(dragged, shown).Bytes);
        // Not two blank windows: the page, with its sky, wheel and label.
        var colours = new HashSet<int>();
        for (var i = 0; i < shown.Data.Length; i += 3)
        {
            colours.Add((shown.Data[i] << 16) | (shown.Data[i + 1] << 8) | shown.Data[i + 2]);
        }

        Assert.True(colours.Count > 1000, $"the window shows {colours.Count} colours");
    }

    /// <summary>The menu, and a page with a wheel (a picture drawn with its own shader, which must
    /// keep to the drawn part as the toolkit's faces do).</summary>
    [Theory]
    [InlineData(null, null, "St _2018 Like langButton")]
    [InlineData("St", "HoroscopeSign", "back dalee")]
    public void Hover_changes_drawn_and_presented_in_parts_show_what_a_whole_drawing_shows(string? open, string? mode, string buttons)
    {
        using var app = new RealWindow(env: NoAds);
        var ids = buttons.Split(' ');
        app.WaitFor(s => s.Visible.Contains("St") && s.Bounds.ContainsKey("St"), "the main menu");
        if (open is not null)
        {
            app.TapControl(open);
        }

        var page = app.WaitFor(s => (mode is null || s.Mode == mode) && ids.All(s.Bounds.ContainsKey), $"the page {mode ?? "of the menu"}");
        WaitUntilStill(app);
        var inParts = app.Read().PresentedInParts;

        // The pointer enters and leaves the buttons in turn, twice, then rests on the last: each
        // change of a hover face is drawn and presented as that button's part only.
        foreach (var id in ids.Concat(ids))
        {
            var b = page.Bounds[id];
            app.MoveTo(b[0] + (b[2] / 2), b[1] + (b[3] / 2));
            WaitUntilStill(app);
            app.MoveTo(b[0] + (b[2] / 2), b[1] + b[3] + 8);
            WaitUntilStill(app);
        }

        var last = page.Bounds[ids[^1]];
        app.MoveTo(last[0] + 20, last[1] + (last[3] / 2));
        var settled = WaitUntilStill(app);
        var changes = (4 * ids.Length) + 1;
        Assert.True(app.Read().PresentedInParts - inParts >= changes - 2, $"of {changes} hover changes only {app.Read().PresentedInParts - inParts} were presented in parts");
        var hovered = Shot(app, "hovered");

        // Shown again, the window is drawn and presented whole, the pointer still on the button.
        app.HideAndShow();
        app.WaitFor(s => s.Frame > settled.Run, "a frame after the window was shown again");
        WaitUntilStill(app);
        var shown = Shot(app, "shown");
        Assert.Equal((hovered.Width, hovered.Height), (shown.Width, shown.Height));
        var (differing, within) = Differences(hovered, shown);
        Assert.True(differing == 0, $"{differing} bytes differ, within {within}");
    }

    [Fact]
    public void The_apps_own_screenshot_after_hover_faces_shown_again_shows_the_window_as_it_is()
    {
        var work = Path.Combine(Path.GetTempPath(), "zodiac-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        using var app = new RealWindow(env: NoAds, workDir: work);
        var menu = app.WaitFor(s => s.Visible.Contains("St") && s.Bounds.ContainsKey("Like"), "the main menu");
        WaitUntilStill(app);

        // Each button entered and left twice: the second time its faces are shown as kept, put to
        // the window past the GL's back buffer, which the app's own screenshot reads.
        foreach (var id in new[] { "St", "Like", "St", "Like" })
        {
            var b = menu.Bounds[id];
            app.MoveTo(b[0] + (b[2] / 2), b[1] + (b[3] / 2));
            WaitUntilStill(app);
            app.MoveTo(b[0] + (b[2] / 2), b[1] + b[3] + 8);
            WaitUntilStill(app);
        }

        var st = menu.Bounds["St"];
        app.MoveTo(st[0] + 20, st[1] + (st[3] / 2));
        WaitUntilStill(app);
        app.Click(st[0] + 20, st[1] + (st[3] / 2), button: 3);
        var own = Path.Combine(work, "Assets", "Screenshots", "Sreenshot01_540x960__SceneIDZodiac.png");
        app.WaitFor(_ => File.Exists(own) && new FileInfo(own).Length > 1000, "the app's screenshot", 10);
        WaitUntilStill(app);
        var window = Shot(app, "window");
        var saved = ImageResult.FromMemory(File.ReadAllBytes(own), ColorComponents.RedGreenBlue);
        Assert.Equal((window.Width, window.Height), (saved.Width, saved.Height));
        var differing = Differences(window, saved).Bytes;
        Assert.True(differing == 0, $"the saved screenshot differs from the window in {differing} bytes");
    }

    /// <summary>The bytes in which two RGB pictures of one size differ, and the pixels' span they lie in.</summary>
    private static (int Bytes, string Within) Differences(ImageResult a, ImageResult b)
    {
        var differing = 0;
        var (left, top, right, bottom) = (int.MaxValue, int.MaxValue, -1, -1);
        for (var i = 0; i < a.Data.Length; i++)
        {
            if (a.Data[i] != b.Data[i])
            {
                differing++;
                var (x, y) = (i / 3 % a.Width, i / 3 / a.Width);
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
            }
        }

        return (differing, $"({left},{top})-({right},{bottom})");
    }

    private static ImageResult Shot(RealWindow app, string name)
    {
        var path = Path.Combine(app.StateHome, name + ".png");
        app.Screenshot(path);
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    /// <summary>Waits until the written frame count holds for half a second.</summary>
    private static (long Run, long Presented) WaitUntilStill(RealWindow app)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        var last = app.FrameCounts();
        while (DateTime.UtcNow < deadline)
        {
            Thread.Sleep(500);
            var now = app.FrameCounts();
            // Both counters must hold, so a frame that is run but not presented also counts as
            // activity.
            if (now == last)
            {
                return now;
            }

            last = now;
        }

        throw new TimeoutException($"the app never came to rest; frames run and presented: {last}");
    }
}
