/*
 * Plays the app from the menu to a normal exit while its settings file is damaged or its folder
 * cannot be made, and judges it by screen state, files on disk, exit code and error output.
 * StartOverBadFile plants one entry of BadFiles before the window opens; ShowAPrediction holds the
 * steps both tests share. The damaged cases run in parallel, so each has a state home and an app
 * of its own, and their failures are gathered in one locked list and reported together.
 */
using System.Text;
using System.Text.Json;

namespace Zodiac.Desktop.Tests;

/// <summary>The real app over a settings file it cannot use: it starts, keeps the bad file aside,
/// and works from an empty store; over a folder it cannot write, it runs on from memory.</summary>
[Collection("real window")]
public class SettingsFaultWindowTests
{

    /// <summary>
    /// Shared by cases that run in parallel, so it must not be changed; the test that needs one
    /// more variable copies it first.
    /// </summary>
    private static readonly Dictionary<string, string> NoInterstitials = new() { ["ZODIAC_AD_FILL"] = "0" };

    /// <summary>From the main menu: the horoscope wheel turned one sign, accepted; the prediction shown.</summary>
    internal static ScreenState ShowAPrediction(RealWindow app, int signs = 1)
    {
        app.ClickControl("St");
        app.WaitFor(s => s.Mode == "HoroscopeSign" && s.Visible.Contains("dalee"), "the horoscope wheel");
        // The wheel takes input about 0.7 s after it opens, and a drag sent before that would not
        // turn it.
        Thread.Sleep(900);
        // One sign is 135 px in 6 steps. Two signs end at 420 + 270 = 690 in 12 steps, so a step
        // stays 22.5 px long and the drag keeps its pace.
        app.DragMiddle(420, 420 + (135 * signs), steps: 6 * signs);
        app.WaitFor(s => s.Texts["znak"].Length > 0, "a sign on the wheel");
        app.ClickControl("dalee");
        return app.WaitFor(s => s.Mode == "HoroscopeAnswer" && s.Visible.Contains("TxtOtvetGor"), "the prediction");
    }

    /// <summary>
    /// The cases differ in where reading fails: no content, JSON cut inside a text, bytes from a
    /// formula (the same 300 in each run), sound JSON with values of the wrong kind, and a text
    /// that is by itself 10 characters over the size cap.
    /// </summary>
    public static readonly (string Name, byte[] Bytes)[] BadFiles =
    [
        ("empty", []),
        ("truncated", Encoding.UTF8.GetBytes("{\n  \"Pred1\": \"You will me")),
        ("random bytes", [.. Enumerable.Range(0, 300).Select(i => (byte)((i * 7919) ^ (i >> 2)))]),
        ("wrong JSON types", Encoding.UTF8.GetBytes("{\"d1\": \"23\", \"state1\": true, \"Pred1\": {\"x\": 1}}")),
        ("huge", Encoding.UTF8.GetBytes("{\"Pred1\": \"" + new string('x', JsonSettingsStore.MaxFileBytes + 10) + "\"}")),
    ];

    private static void StartOverBadFile(string name, byte[] bytes)
    {
        var home = Path.Combine(Path.GetTempPath(), "zodiac-badstore-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(home, "zodiac", JsonSettingsStore.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        using var app = new RealWindow(stateHome: home, env: NoInterstitials);

        // Looked up without a wait, so the bad file must already be set aside when the RealWindow
        // constructor returns.
        var aside = Directory.GetFiles(Path.GetDirectoryName(file)!, JsonSettingsStore.FileName + ".bad-*");
        Assert.True(aside.Length == 1, $"{name}: set aside: {string.Join(", ", aside)}");
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(aside[0])), $"{name}: the bad file was not kept as it was");

        var answer = ShowAPrediction(app);
        Assert.False(string.IsNullOrWhiteSpace(answer.Texts["TxtOtvetGor"]), $"{name}: no prediction");
        // The file may follow the screen by a moment, so it is polled. The sign shown picks the
        // key: sign 1 is stored under Pred1.
        app.WaitFor(_ => File.Exists(file) && StoredPrediction(file, answer.NumberZnak) == answer.Texts["TxtOtvetGor"], $"{name}: the new prediction on disk", 5);
        app.ClickControl("back");
        app.WaitFor(s => s.Visible.Contains("exit"), "the main menu");
        app.ClickControl("exit");
        Assert.True(app.WaitForExit(10_000), $"{name}: the app did not quit");
        Assert.True(app.ExitCode == 0, $"{name}: exit code {app.ExitCode}");
        Assert.Contains("set aside", app.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", app.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("stopped:", app.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives null while the file cannot be read, is not whole JSON or lacks the key, so the
    /// caller's poll tries again. A value of another kind, such as a number, makes GetString throw,
    /// and that is not caught here.
    /// </summary>
    private static string? StoredPrediction(string file, int sign)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            return doc.RootElement.TryGetProperty("Pred" + sign.ToString(System.Globalization.CultureInfo.InvariantCulture), out var p) ? p.GetString() : null;
        }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            return null;
        }
    }

    [Fact]
    public void The_app_starts_over_a_corrupt_settings_file_sets_it_aside_and_works_from_an_empty_store()
    {
        // The cases run side by side, each in its own app under its own X server.
        var failures = new List<string>();
        Parallel.ForEach(BadFiles, new ParallelOptions { MaxDegreeOfParallelism = 3 }, c =>
        {
            try
            {
                StartOverBadFile(c.Name, c.Bytes);
            }
            catch (Exception ex)
            {
                // Catching per case lets the other cases finish, and the lock is needed because
                // List is not made for concurrent adds.
                lock (failures)
                {
                    failures.Add($"{c.Name}: {ex.Message}");
                }
            }
        });
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    [Fact]
    public void A_settings_folder_that_cannot_be_created_leaves_the_app_running_from_memory_and_says_so_once()
    {
        var home = Path.Combine(Path.GetTempPath(), "zodiac-nofolder-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        var file = Path.Combine(home, "a-file");
        File.WriteAllText(file, "the state home lies under this regular file");
        // A folder below a regular file cannot be created by any user, root included, so this
        // fault does not depend on access rights.
        var env = new Dictionary<string, string>(NoInterstitials) { ["XDG_STATE_HOME"] = Path.Combine(file, "state") };
        using var app = new RealWindow(stateHome: home, env: env);

        var first = ShowAPrediction(app);
        app.ClickControl("back");
        app.WaitFor(s => s.Visible.Contains("St"), "the main menu");

        // The same sign again shows the prediction kept in memory.
        app.ClickControl("St");
        app.WaitFor(s => s.Mode == "HoroscopeSign" && s.Visible.Contains("dalee"), "the horoscope wheel");
        Thread.Sleep(900);
        // One pixel is too little to reach another sign but is enough to fill the label, so the
        // sign left from the first visit is chosen again.
        app.DragMiddle(420, 421);
        app.WaitFor(s => s.Texts["znak"].Length > 0, "the sign on the wheel");
        app.ClickControl("dalee");
        var again = app.WaitFor(s => s.Mode == "HoroscopeAnswer" && s.Visible.Contains("TxtOtvetGor"), "the prediction again");
        Assert.Equal(first.NumberZnak, again.NumberZnak);
        Assert.Equal(first.Texts["TxtOtvetGor"], again.Texts["TxtOtvetGor"]);

        app.ClickControl("back");
        app.WaitFor(s => s.Visible.Contains("exit"), "the main menu");
        app.ClickControl("exit");
        Assert.True(app.WaitForExit(10_000), "the app quits");
        Assert.Equal(0, app.ExitCode);
        var lines = app.Errors.Split('\n');
        // Two separate messages are expected, one during the run and one at exit for the changes
        // that are lost. Assert.Single also fails on a repeat, which is how saying it once is
        // checked.
        Assert.Single(lines, l => l.Contains("cannot be saved", StringComparison.Ordinal) && l.Contains("kept in memory", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("cannot be saved", StringComparison.Ordinal) && l.Contains("at exit (", StringComparison.Ordinal) && l.Contains("are lost", StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled exception", app.Errors, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(file, "state")));
    }
}
