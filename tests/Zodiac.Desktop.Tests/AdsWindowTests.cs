using System.Globalization;
using System.Text.Json;

namespace Zodiac.Desktop.Tests;

/// <summary>The house ads in a real window, as a user meets them: two rewarded videos in one run,
/// and a full-screen ad that keeps every press and key from the page below it.</summary>
[Collection("real window")]
public class AdsWindowTests
{

    private static string StoredPrediction(RealWindow app, int sign)
    {
        for (var i = 0; ; i++)
        {
            try
            {
                var stored = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(app.SettingsFile))!;
                return stored.TryGetValue("Pred" + sign.ToString(CultureInfo.InvariantCulture), out var v) ? v.GetString()! : "";
            }
            catch (Exception ex) when (ex is IOException or JsonException && i < 60)
            {
                Thread.Sleep(50);
            }
        }
    }

    private static void ChooseOnWheel(RealWindow app, string mode)
    {
        app.WaitFor(s => s.Mode == mode && s.Visible.Contains("dalee"), $"the wheel of {mode}");
        app.WaitFor(s => s.WheelsRunning.Contains("NewBehaviourScript"), "the wheel to take input");
        app.Drag(270, 420, 420 + 135);
        app.WaitFor(s => s.Texts["znak"].Length > 0, "a sign on the wheel");
        app.ClickControl("dalee");
    }

    [Fact]
    public void Two_videos_in_one_run_each_give_a_new_stored_prediction()
    {
        using var app = new RealWindow();
        app.ClickControl("St");
        ChooseOnWheel(app, "HoroscopeSign");
        var answer = app.WaitFor(s => s.Mode == "HoroscopeAnswer" && s.Visible.Contains("uznatnow"), "the answer panel");
        var predictions = new List<string> { answer.Texts["TxtOtvetGor"] };
        for (var round = 1; round <= 2; round++)
        {
            app.WaitFor(s => s.VideoLoaded && s.Overlay is null, $"video {round} loaded");
            app.ClickControl("uznatnow");
            app.WaitFor(s => s.Overlay == "video", $"video {round} on screen");
            app.WaitFor(s => s.VideoWatched, $"video {round} watched to its reward");
            app.CloseAd();
            var redrawn = app.WaitFor(s => s.Overlay is null && s.Texts["TxtOtvetGor"] != predictions[^1], $"the prediction after video {round}");
            predictions.Add(redrawn.Texts["TxtOtvetGor"]);
            app.WaitFor(_ => StoredPrediction(app, redrawn.NumberZnak) == predictions[^1], $"prediction {round} in the settings file", 5);
        }

        // Each redraw differs from the text it replaces; the draw is random, so the second may
        // come back to the first.
        Assert.Equal(3, predictions.Count);
        Assert.All(predictions.Zip(predictions.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.DoesNotContain("Unhandled exception", app.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Under_an_interstitial_no_press_or_key_reaches_the_page_but_the_screenshot_does_and_escape_closes_it()
    {
        var work = Path.Combine(Path.GetTempPath(), "zodiac-ad-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        using var app = new RealWindow(workDir: work, env: new Dictionary<string, string> { ["ZODIAC_AD_CLOSE_SECONDS"] = "5" });
        app.ClickControl("_2018");
        ChooseOnWheel(app, "FactSign");
        app.WaitFor(s => s.Mode == "FactPages" && s.Visible.Contains("vpered"), "the facts");

        // The 7th forward press of the run shows the interstitial.
        for (var press = 1; press <= 7; press++)
        {
            app.WaitFor(s => s.Overlay is null && (press < 7 || s.InterstitialLoaded), $"forward press {press}");
            var fad = press - 1;
            app.WaitFor(_ => app.Read().Fad == fad, $"{fad} forward presses");
            app.ClickControl("vpered");
        }

        var covered = app.WaitFor(s => s.Overlay == "interstitial", "the interstitial");
        Assert.Equal(0, covered.Ad);

        // A press where the page's forward button is, and Escape, while the ad counts down (5 s,
        // ample for both to land within it).
        app.ClickControl("vpered");
        app.Key("Escape");
        app.WaitFor(s => s.AdClosable, "the interstitial can be closed");
        var still = app.Read();
        Assert.Equal(("interstitial", "FactPages", 0, 7), (still.Overlay, still.Mode, still.Ad, app.Read().Fad));
        Assert.Contains("FactsText", still.Visible);

        // The right button still saves a picture, of the ad.
        app.RightClickPage();
        var shot = Path.Combine(work, "Assets", "Screenshots", "Sreenshot01_540x960__SceneIDZodiac.png");
        app.WaitFor(_ => File.Exists(shot) && new FileInfo(shot).Length > 1000, "a screenshot under the ad", 10);
        Assert.Equal("interstitial", app.Read().Overlay);

        // Escape closes it, and only that: the page stays and no pacing step is counted.
        app.Key("Escape");
        app.WaitFor(s => s.Overlay is null, "the interstitial closed by Escape");

        // Presses reach the page again; by the time this one has, an Escape let through would have run Back.
        app.ClickControl("vpered");
        app.WaitFor(_ => app.Read().Fad == 8, "a forward press after the ad");
        var after = app.Read();
        Assert.Equal(("FactPages", 0), (after.Mode, after.Ad));
        Assert.Contains("FactsText", after.Visible);

        // With no ad up, Escape is the back control again: leaving the facts is a pacing step.
        app.Key("Escape");
        var menu = app.WaitFor(s => s.Visible.Contains("St"), "the main menu after Escape");
        Assert.Equal(1, menu.Ad);
        Assert.DoesNotContain("Unhandled exception", app.Errors, StringComparison.Ordinal);
    }
}
