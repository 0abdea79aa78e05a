using System.Text.Json;

namespace Zodiac.Desktop.Tests;

/// <summary>The real window under a minute of seeded random input with no window manager: clicks,
/// short drags, key bursts, wheel notches, resizes from 100 x 100 to 1400 x 1100 and full-screen
/// toggles. The app lives through it, still answers a press, and has written every prediction it
/// showed; F11 without a window manager leaves the page laid out for the window it really has.</summary>
[Collection("real window")]
public class StormWindowTests
{
    // Keys that press a control (Return, space) are sent alone, and only while the ring is not on
    // the exit control: the storm must not quit the app through its own controls.
    private static readonly string[] KeyBursts = ["Tab", "Tab Tab", "shift+Tab", "Escape", "Up Up", "Down", "Next", "Prior", "Home End", "Return", "space"];

    private static readonly Dictionary<string, string> Env = new()
    {
        // The outbound links open nothing; the ads come quickly and go quickly.
        ["ZODIAC_URL_OPENER"] = "true",
        ["ZODIAC_AD_DELAY_MS"] = "100",
    };

    [Fact]
    public void A_minute_of_random_input_with_resizes_and_full_screen_leaves_the_app_alive_and_its_predictions_written()
    {
        var seed = int.TryParse(Environment.GetEnvironmentVariable("ZODIAC_STORM_SEED"), out var given) ? given : 2027;
        var random = new Random(seed);
        using var app = new RealWindow(env: Env);
        var shown = new Dictionary<int, string>();
        void Note(ScreenState s)
        {
            if (s.Mode == "HoroscopeAnswer" && s.Visible.Contains("TxtOtvetGor") && s.Texts.TryGetValue("TxtOtvetGor", out var text) && text.Length > 0)
            {
                shown[s.NumberZnak] = text;
            }
        }

        var fullScreen = false;
        var end = DateTime.UtcNow.AddSeconds(60);
        var steps = 0;
        while (DateTime.UtcNow < end)
        {
            Assert.True(app.Running, $"the app ended after {steps} steps (seed {seed}), status {(app.Running ? 0 : app.ExitCode)}: {app.Errors}");
            var s = app.Read();
            Note(s);
            var (w, h) = (Math.Max(1, s.Window[0]), Math.Max(1, s.Window[1]));
            var roll = random.Next(100);
            if (roll < 35)
            {
                // A control on screen (never the exit button), or anywhere.
                var controls = s.Bounds.Where(b => b.Key != "exit").ToList();
                var (x, y) = controls.Count > 0 && random.Next(3) > 0
                    ? ScreenState.Middle(controls[random.Next(controls.Count)].Value)
                    : (random.Next(w), random.Next(h));
                if (s.Bounds.TryGetValue("exit", out var exit) && x >= exit[0] - 20 && x < exit[0] + exit[2] + 20 && y >= exit[1] - 20 && y < exit[1] + exit[3] + 20)
                {
                    continue;
                }

                app.Tap(x, y);
            }
            else if (roll < 55)
            {
                var x = random.Next(w);
                var y = random.Next(h);
                app.Drag(x, y, Math.Clamp(y + random.Next(-300, 300), 0, h - 1), steps: 1 + random.Next(5));
            }
            else if (roll < 70)
            {
                var burst = KeyBursts[random.Next(KeyBursts.Length)];
                if (burst is "Return" or "space" && (s.Focus == "exit" || s.Bounds.ContainsKey("exit")))
                {
                    continue;
                }

                app.Key(burst.Split(' '));
            }
            else if (roll < 80)
            {
                app.Notches(random.Next(w), random.Next(h), random.Next(4, 6), 1 + random.Next(3));
            }
            else if (roll < 93)
            {
                var (rw, rh) = (100 + random.Next(1301), 100 + random.Next(1001));
                app.ResizeNow(rw, rh);

                // The next clicks aim at the controls where the new size puts them.
                try
                {
                    app.WaitFor(n => n.Window[0] == rw && n.Window[1] == rh, "the new size", 3);
                }
                catch (TimeoutException)
                {
                }
            }
            else
            {
                app.Key("F11");
                fullScreen = !fullScreen;
            }

            steps++;
        }

        Assert.True(app.Running, $"the app died at the end of the storm (seed {seed}): {app.Errors}");
        if (fullScreen)
        {
            app.Key("F11");
        }

        app.ResizeNow(540, 960);
        app.WaitFor(s => s.Window[0] == 540 && s.Window[1] == 960, "the window at 540x960 again");

        // Back to the menu through the controls a person uses, then a press that opens a page.
        app.WaitFor(s =>
        {
            Note(s);
            if (s.Visible.Contains("St") && !s.Visible.Contains("back") && s.Overlay is null && !s.Visible.Contains("lang"))
            {
                return true;
            }

            if (s.Overlay is not null || s.Visible.Contains("lang"))
            {
                app.Key("Escape");
            }
            else if (s.Bounds.ContainsKey("back"))
            {
                app.ClickControl("back");
            }
            else if (s.Bounds.ContainsKey("answerBttns[0]"))
            {
                // A test shows no back control until its last answer.
                app.ClickControl("answerBttns[0]");
            }

            return false;
        }, "the main menu after the storm", 90);
        app.ClickControl("St");
        app.WaitFor(s => s.Mode == "HoroscopeSign", "the wheel page from a press after the storm");

        // Quit as the user does; every prediction shown is the one on disk.
        app.Key("ctrl+q");
        Assert.True(app.WaitForExit(30_000), "Ctrl+Q did not end the app");
        Assert.Equal(0, app.ExitCode);
        Assert.DoesNotContain("Unhandled exception", app.Errors, StringComparison.Ordinal);
        if (shown.Count > 0)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(app.SettingsFile));
            foreach (var (sign, text) in shown)
            {
                Assert.Equal(text, doc.RootElement.GetProperty("Pred" + sign.ToString(System.Globalization.CultureInfo.InvariantCulture)).GetString());
            }
        }
    }

    [Fact]
    public void Full_screen_without_a_window_manager_keeps_the_controls_under_the_pointer()
    {
        using var app = new RealWindow(env: Env);
        app.Key("F11");
        app.WaitFor(s => s.FullScreen, "full screen");
        var geometry = app.Geometry();
        var laidOut = app.WaitFor(s => s.FullScreen && s.Window[0] == geometry.Width && s.Window[1] == geometry.Height && s.Bounds.ContainsKey("St"),
            $"the page laid out for the real window, {geometry.Width}x{geometry.Height}");
        Assert.Equal(geometry.Width, laidOut.Window[0]);
        app.ClickControl("St");
        app.WaitFor(s => s.Mode == "HoroscopeSign", "the wheel page from a click on its control");
    }
}
