/*
 * Drives the real desktop app through its horoscope screens and checks what the player sees
 * against the settings file on disk. AcceptNextSign is the common path from main menu to accepted
 * sign, and Settings reads back what the app has stored. State lives in the app's process and its
 * state folder, so one test reuses that folder for a second run to prove a prediction survives.
 * The other stays in a single run, where the count of accepted signs decides when the ad appears.
 */
using System.Globalization;
using System.Text.Json;

namespace Zodiac.Desktop.Tests;

[Collection("real window")]
public class HoroscopeAndAdsWindowTests
{

    private static string Today() => DateTime.Now.ToString("dd.MM.yyyy", CultureInfo.InvariantCulture);

    /// <summary>
    /// The app may be replacing the file, or may not have created it yet, so a failed read or parse
    /// is retried. Sixty retries 50 ms apart give it about 3 s; the next failure reaches the
    /// caller.
    /// </summary>
    internal static Dictionary<string, JsonElement> Settings(RealWindow app)
    {
        for (var i = 0; ; i++)
        {
            try
            {
                return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(app.SettingsFile))!;
            }
            catch (Exception) when (i < 60)
            {
                Thread.Sleep(50);
            }
        }
    }

    /// <summary>From the main menu: the horoscope wheel turned one sign clockwise, and accepted.
    /// The wheel keeps its angle between openings, so a fresh app lands on Taurus.</summary>
    internal static ScreenState AcceptNextSign(RealWindow app)
    {
        app.ClickControl("St");
        app.WaitFor(s => s.Mode == "HoroscopeSign" && s.Visible.Contains("dalee"), "the horoscope wheel");
        app.WaitFor(s => s.WheelsRunning.Contains("NewBehaviourScript"), "the wheel to take input");
        app.DragMiddle(420, 420 + 135);
        var sign = app.WaitFor(s => s.Texts["znak"].Length > 0, "a sign on the wheel").Texts["znak"];
        app.ClickControl("dalee");
        // An ad may already cover the panel when this returns, so callers that leave ads on must
        // look at Overlay before using the answer's controls.
        var answer = app.WaitFor(s => s.Mode == "HoroscopeAnswer" && (s.Visible.Contains("TxtOtvetGor") || s.Overlay is not null), "the answer panel or an ad");
        Assert.StartsWith(sign + "\n", answer.Texts["TxtData"], StringComparison.Ordinal);
        return answer;
    }

    [Fact]
    public void The_prediction_of_the_day_is_stored_and_comes_back_after_a_restart()
    {
        string prediction;
        string stateHome;
        using (var app = new RealWindow(env: new Dictionary<string, string> { ["ZODIAC_AD_FILL"] = "0" }))
        {
            stateHome = app.StateHome;
            var answer = AcceptNextSign(app);
            Assert.Equal("Taurus\n" + Today(), answer.Texts["TxtData"]);
            prediction = answer.Texts["TxtOtvetGor"];
            Assert.False(string.IsNullOrWhiteSpace(prediction));
            // The write comes some time after the answer is shown, so the key is polled for.
            // Testing File.Exists first avoids spending Settings' retries on a file that is not
            // there yet.
            app.WaitFor(_ => File.Exists(app.SettingsFile) && Settings(app).ContainsKey("Pred1"), "the prediction on disk", 5);
            var stored = Settings(app);
            Assert.Equal(prediction, stored["Pred1"].GetString());
            Assert.Equal(1, stored["state1"].GetInt32());
            Assert.Equal(DateTime.Now.Day, stored["d1"].GetInt32());
            Assert.Equal(DateTime.Now.Year, stored["d3"].GetInt32());

            app.ClickControl("back");
            app.WaitFor(s => s.Visible.Contains("exit"), "the main menu");
            app.ClickControl("exit");
            Assert.True(app.WaitForExit(10_000), "the app quits from its exit control");
            Assert.Equal(0, app.ExitCode);
        }

        // Same state folder, new process: the wheel starts from the same angle, so this run
        // accepts Taurus again and must show the stored text.
        using var again = new RealWindow(stateHome: stateHome, env: new Dictionary<string, string> { ["ZODIAC_AD_FILL"] = "0" });
        var second = AcceptNextSign(again);
        Assert.Equal(prediction, second.Texts["TxtOtvetGor"]);
    }

    [Fact]
    public void Banner_interstitial_on_the_second_sign_and_a_watched_video_redraws_the_prediction()
    {
        using var app = new RealWindow();
        app.WaitFor(s => s.Banner, "the banner");

        var first = AcceptNextSign(app);
        Assert.Null(first.Overlay);
        Assert.Equal(1, first.Ad);
        app.ClickControl("back");
        app.WaitFor(s => s.Visible.Contains("St"), "the main menu");

        var second = AcceptNextSign(app);
        Assert.Equal(2, second.Ad);
        app.WaitFor(s => s.Overlay == "interstitial", "the interstitial");
        // Its close control works once the countdown has run out; until then a press does nothing.
        for (var i = 0; i < 20 && app.Read().Overlay == "interstitial"; i++)
        {
            Thread.Sleep(250);
            app.CloseAd();
        }
        var answer = app.WaitFor(s => s.Overlay is null && s.Visible.Contains("uznatnow"), "the answer panel after the ad");
        var before = answer.Texts["TxtOtvetGor"];

        app.WaitFor(s => s.VideoLoaded, "a loaded rewarded video");
        app.ClickControl("uznatnow");
        app.WaitFor(s => s.Overlay == "video", "the rewarded video");
        app.WaitFor(s => s.VideoWatched, "the video watched to the end"); // 1.5 s
        app.CloseAd();
        var redrawn = app.WaitFor(s => s.Overlay is null && s.Texts["TxtOtvetGor"] != before, "a new prediction");
        // Sign and date stay as they were; the video changes the prediction alone.
        Assert.Equal(answer.Texts["TxtData"], redrawn.Texts["TxtData"]);
        Assert.EndsWith("\n" + Today(), redrawn.Texts["TxtData"], StringComparison.Ordinal);
        // The wheel has moved on from Taurus by now, so the key is built from the sign number the
        // app reports instead of Pred1.
        app.WaitFor(_ => Settings(app)["Pred" + redrawn.NumberZnak.ToString(CultureInfo.InvariantCulture)].GetString() == redrawn.Texts["TxtOtvetGor"], "the new prediction in the settings file", 5);
        Assert.DoesNotContain("Unhandled exception", app.Errors, StringComparison.Ordinal);
    }
}
