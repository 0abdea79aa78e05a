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
        for (var i = 0; i < 20; i++)
        {
            var (control, mode) = pages[i % pages.Length];
            app.WaitFor(s => s.Visible.Contains("St") && s.Bounds.ContainsKey(control), "the main menu");
            app.TapControl(control);
            app.WaitFor(s => s.Mode == mode, $"page {i + 1} ({mode}) after a tap on {control}");
            opened++;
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
        var settled = WaitUntilStill(app);

        // The app is left alone on its main menu for a few seconds.
        Thread.Sleep(3000);
        var after = app.FrameCounts();
        Assert.InRange(after.Run - settled.Run, 0, 5);
        Assert.InRange(after.Presented - settled.Presented, 0, 5);

        app.TapControl("St");
        var wheel = app.WaitFor(s => s.Mode == "HoroscopeSign" && s.Visible.Contains("koleso"), "the wheel after the press");
        Assert.True(wheel.Frame > after.Run);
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
            if (now == last)
            {
                return now;
            }

            last = now;
        }

        throw new TimeoutException($"the app never came to rest; frames run and presented: {last}");
    }
}
