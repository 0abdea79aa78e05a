/*
 * Starts the app as a real process under bad conditions and judges it from outside: by its exit
 * status, the lines it wrote and the settings file it left. Many tests accept a sign through
 * HoroscopeAndAdsWindowTests.AcceptNextSign, disturb the app or make it quit, then compare the
 * stored prediction with the one shown. Send and SendAll deliver signals, and
 * RootWithSpoiltPictures builds a private copy of the assets to damage. Faults that repeat are
 * expected to give one line at once and, for a failing frame or opener, a count at exit, so the
 * tests count lines as well as look for them.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zodiac.Desktop.Tests;

/// <summary>The real app in a hostile run: signals from the session, an interstitial countdown
/// that is not a number, damaged pictures, openers that hang, no usable home folder.</summary>
[Collection("real window")]
public class HostileRunWindowTests
{
    /// <summary>
    /// Shared by the tests, so one that needs more variables copies it into a new dictionary
    /// instead of adding to this one.
    /// </summary>
    private static readonly Dictionary<string, string> NoInterstitials = new() { ["ZODIAC_AD_FILL"] = "0" };

    private static void Send(string signal, int pid)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        // A non-zero status from kill means the signal was not delivered, which would make the
        // rest of the test meaningless.
        Assert.Equal(0, kill.ExitCode);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_saves_the_prediction_just_accepted_and_the_app_exits_with_status_0(string signal)
    {
        using var app = new RealWindow(env: NoInterstitials);
        var answer = HoroscopeAndAdsWindowTests.AcceptNextSign(app);

        // At once: the store's pending write is still waiting for its burst to end.
        Send(signal, app.Pid);
        Assert.True(app.WaitForExit(30_000), $"SIG{signal}: the app did not quit; it wrote: {app.Errors}");
        Assert.True(app.ExitCode == 0, $"SIG{signal}: exit status {app.ExitCode}: {app.Errors}");
        // The process has ended, so what is read here is final: the prediction is in the file only
        // if the exit path wrote it out.
        var stored = HoroscopeAndAdsWindowTests.Settings(app);
        Assert.Equal(answer.Texts["TxtOtvetGor"], stored["Pred1"].GetString());
        Assert.DoesNotContain("Unhandled exception", app.Errors, StringComparison.Ordinal);
    }

    /// <summary>Signals sent back to back by one shell, <paramref name="gapMs"/> apart, as a
    /// session's end sends them (the gap is part of the case, not a wait). The first must reach
    /// the app; a later one may find it gone already, its exit done.</summary>
    private static void SendAll(int pid, int gapMs, params string[] signals)
    {
        // Milliseconds become the seconds that sleep expects, with a point whatever the culture:
        // 30 gives 0.03.
        var gap = (gapMs / 1000.0).ToString("0.###", CultureInfo.InvariantCulture);
        // For TERM and HUP 30 ms apart the script reads: kill -TERM "$1" || exit 1; sleep 0.03; {
        // kill -HUP "$1" 2>/dev/null || true; }. A failed first kill ends the shell with status 1,
        // and later failures are swallowed.
        var script = string.Join(gapMs > 0 ? $"; sleep {gap}; " : "; ",
            signals.Select((s, i) => i == 0 ? $"kill -{s} \"$1\" || exit 1" : $"{{ kill -{s} \"$1\" 2>/dev/null || true; }}"));
        // With bash -c, the first argument after the script becomes $0 and the next $1, so
        // "signals" is a mere label and the process id is what kill receives.
        using var shell = Process.Start("bash", ["-c", script, "signals", pid.ToString(CultureInfo.InvariantCulture)])!;
        shell.WaitForExit();
        Assert.Equal(0, shell.ExitCode);
    }

    /// <summary>
    /// Each row holds the signal names, the gap in milliseconds and the number of times the whole
    /// list is repeated.
    /// </summary>
    public static TheoryData<string, int, int> SignalPairs() => new()
    {
        { "TERM HUP", 0, 1 },
        { "TERM HUP", 30, 1 },
        { "INT TERM", 10, 1 },
        { "HUP TERM", 50, 1 },
        { "TERM HUP INT", 0, 17 }, // a burst of 51
    };

    [Theory]
    [MemberData(nameof(SignalPairs))]
    public void Signals_in_pairs_or_bursts_wait_for_the_write_and_the_change_is_on_disk(string signals, int gapMs, int rounds)
    {
        using var app = new RealWindow(env: NoInterstitials);
        var answer = HoroscopeAndAdsWindowTests.AcceptNextSign(app);

        // At once: the store's pending write is still waiting for its burst to end.
        SendAll(app.Pid, gapMs, [.. Enumerable.Repeat(signals.Split(' '), rounds).SelectMany(s => s)]);
        Assert.True(app.WaitForExit(30_000), $"{signals}: the app did not quit; it wrote: {app.Errors}");
        Assert.True(app.ExitCode == 0, $"{signals}: exit status {app.ExitCode}: {app.Errors}");
        Assert.Equal(answer.Texts["TxtOtvetGor"], HoroscopeAndAdsWindowTests.Settings(app)["Pred1"].GetString());
        Assert.DoesNotContain("Unhandled exception", app.Errors, StringComparison.Ordinal);
        // A later signal must not turn the orderly exit into a hurried one, so this message must
        // be absent even after the burst.
        Assert.DoesNotContain("quitting now", app.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("TERM TERM")]
    public void A_lock_held_by_another_process_delays_the_exit_a_moment_then_the_change_is_written_with_a_line(string signals)
    {
        using var app = new RealWindow(env: NoInterstitials);
        var folder = Path.GetDirectoryName(app.SettingsFile)!;
        // The lock is taken before the app has saved anything, so its folder may not exist yet,
        // and flock cannot create the lock file without it.
        Directory.CreateDirectory(folder);

        // Another holder of the store's lock, stuck (as an instance stuck mid-write would be).
        var lockFile = Path.Combine(folder, "settings.json.lock");
        // flock keeps the lock for as long as the command it runs, here ten minutes, far beyond
        // the 30 s the app is given to quit.
        using var holder = Process.Start("flock", [lockFile, "sleep", "600"])!;
        try
        {
            // With -n, flock fails at once if the lock is taken, so a non-zero status proves the
            // holder has it. Without this wait the app could save before the lock was held and the
            // test would prove nothing.
            app.WaitFor(_ => Commands.Run("flock", ["-n", lockFile, "true"]).ExitCode != 0, "the lock taken by the other process");
            var answer = HoroscopeAndAdsWindowTests.AcceptNextSign(app);
            SendAll(app.Pid, 0, signals.Split(' '));
            Assert.True(app.WaitForExit(30_000), $"{signals}: the app hangs on the lock; it wrote: {app.Errors}");
            Assert.True(app.ExitCode == 0, $"{signals}: exit status {app.ExitCode}: {app.Errors}");
            Assert.Equal(answer.Texts["TxtOtvetGor"], HoroscopeAndAdsWindowTests.Settings(app)["Pred1"].GetString());
            // One line must carry both phrases, and there must be exactly one such line, so a
            // second TERM may not repeat the report.
            Assert.Single(app.Errors.Split('\n'), l => l.Contains("is still held by another process", StringComparison.Ordinal)
                && l.Contains("written without it", StringComparison.Ordinal));
        }
        finally
        {
            // The lock is held by flock's child too: both go.
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }
    }

    [Fact]
    public void Two_instances_on_one_sign_show_one_prediction_of_the_day()
    {
        // B starts first and holds the store as it was; A starts after it, in the same folder.
        var home = Path.Combine(Path.GetTempPath(), "zodiac-two-" + Guid.NewGuid().ToString("N"));
        using var b = new RealWindow(stateHome: home, env: NoInterstitials);
        using var a = new RealWindow(stateHome: home, env: NoInterstitials);
        var first = HoroscopeAndAdsWindowTests.AcceptNextSign(a);
        // B may accept only once A's text is on disk. B loaded its settings before that, so a
        // match below means it looked at the file again instead of drawing its own prediction.
        a.WaitFor(_ => HoroscopeAndAdsWindowTests.Settings(a).TryGetValue("Pred1", out var p) && p.GetString() == first.Texts["TxtOtvetGor"],
            "A's prediction on disk");

        var second = HoroscopeAndAdsWindowTests.AcceptNextSign(b);
        // Equal headings show that both windows are on the same sign and date, without which equal
        // predictions would mean little.
        Assert.Equal(first.Texts["TxtData"], second.Texts["TxtData"]);
        Assert.Equal(first.Texts["TxtOtvetGor"], second.Texts["TxtOtvetGor"]);
        foreach (var app in new[] { a, b })
        {
            app.ClickControl("back");
            app.WaitFor(s => s.Visible.Contains("exit"), "the main menu");
            app.ClickControl("exit");
            Assert.True(app.WaitForExit(10_000), "the app did not quit");
            Assert.Equal(0, app.ExitCode);
        }

        // And a restart shows it too.
        using var again = new RealWindow(stateHome: home, env: NoInterstitials);
        var third = HoroscopeAndAdsWindowTests.AcceptNextSign(again);
        Assert.Equal(first.Texts["TxtOtvetGor"], third.Texts["TxtOtvetGor"]);
    }

    /// <summary>
    /// Comparisons such as less-than and greater-than are false for NaN, so a countdown that took
    /// it in could wait forever. The ad comes with the second accepted sign, hence the two passes
    /// through the wheel.
    /// </summary>
    [Fact]
    public void An_interstitial_countdown_that_is_not_a_number_still_lets_the_ad_close()
    {
        using var app = new RealWindow(env: new Dictionary<string, string> { ["ZODIAC_AD_CLOSE_SECONDS"] = "NaN" });
        HoroscopeAndAdsWindowTests.AcceptNextSign(app);
        app.ClickControl("back");
        app.WaitFor(s => s.Visible.Contains("St"), "the main menu");
        HoroscopeAndAdsWindowTests.AcceptNextSign(app);
        app.WaitFor(s => s.Overlay == "interstitial", "the interstitial");

        // The default countdown (3 s) applies; the close control works after it.
        for (var i = 0; i < 60 && app.Read().Overlay == "interstitial"; i++)
        {
            Thread.Sleep(250);
            app.CloseAd();
        }

        app.WaitFor(s => s.Overlay is null && s.Visible.Contains("uznatnow"), "the answer panel after the ad");
        Assert.Single(app.Errors.Split('\n'), l => l.Contains("ZODIAC_AD_CLOSE_SECONDS=NaN is not a finite number", StringComparison.Ordinal));
    }

    [Fact]
    public void A_drag_over_a_missing_sign_name_writes_one_line_and_its_count_at_exit()
    {
        var root = BadContentWindowTests.RootWith(en =>
        {
            var file = Path.Combine(en, "Znaki.txt");
            // Keeps the first eleven names and drops the rest. Counting from Aries at 0, Taurus is
            // 1 and Pisces is 11, so Pisces is the one left without a name.
            File.WriteAllText(file, string.Join('\n', File.ReadAllText(file).Split('\n')[..11]));
        });
        try
        {
            using var app = new RealWindow(env: new Dictionary<string, string>(NoInterstitials) { ["ZODIAC_ROOT"] = root });
            app.ClickControl("St");
            app.WaitFor(s => s.Visible.Contains("dalee"), "the horoscope wheel");
            Thread.Sleep(1200);

            // One sign the other way from Taurus: Pisces, whose name is missing; and back and forth over it.
            app.Drag(270, 555, 420, steps: 12);
            app.Drag(270, 420, 380, steps: 8);
            // The first failure is reported while the app runs. Waiting for it here makes sure the
            // fault has occurred before the wheel is left.
            app.WaitFor(_ => app.Errors.Contains("stopped:", StringComparison.Ordinal), "the failing step");
            app.ClickControl("back");
            app.WaitFor(s => s.Visible.Contains("exit"), "the main menu");
            app.ClickControl("exit");
            Assert.True(app.WaitForExit(10_000), "the app did not quit");
            Assert.Equal(0, app.ExitCode);
            var lines = app.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The first failure has a line of its own and the repeats are summed up in a second
            // line with their number. A total of two means that no frame wrote a further line and
            // nothing else was reported.
            Assert.Single(lines, l => l.StartsWith("zodiac: NewBehaviourScript frame stopped: ", StringComparison.Ordinal));
            Assert.Single(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, "^zodiac: NewBehaviourScript frame stopped [0-9]+ more times?: "));
            Assert.True(lines.Length == 2, string.Join("\n", lines));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>A root with content/ linked and assets/ copied, some pictures spoilt in the copy.</summary>
    private static string RootWithSpoiltPictures(Dictionary<string, byte[]> spoilt)
    {
        var checkout = AppFolders.Root;
        var root = Path.Combine(Path.GetTempPath(), "zodiac-pictures-" + Guid.NewGuid().ToString("N"));
        // The assets are copied file by file, keeping their subfolders, because some are
        // overwritten below; writing through a link would damage the checkout itself. The content
        // folder stays unchanged, so a link is enough for it.
        foreach (var file in Directory.GetFiles(Path.Combine(checkout, "assets"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, "assets", Path.GetRelativePath(Path.Combine(checkout, "assets"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        Directory.CreateSymbolicLink(Path.Combine(root, "content"), Path.Combine(checkout, "content"));
        // Names are relative to assets/art and may include subfolders, as ads/en/ad_full_1.png
        // does.
        foreach (var (name, bytes) in spoilt)
        {
            File.WriteAllBytes(Path.Combine(root, "assets", "art", name), bytes);
        }

        return root;
    }

    [Fact]
    public void Damaged_pictures_are_drawn_as_placeholders_and_the_app_goes_on()
    {
        var wheel = File.ReadAllBytes(Path.Combine(AppFolders.Assets, "art", "wheel.png"));
        // The first 33 bytes are the signature and the IHDR chunk. Overwriting offsets 16 and 20
        // makes the file claim 20000 by 20000 pixels with no picture data behind it.
        var huge = File.ReadAllBytes(Path.Combine(AppFolders.Assets, "art", "button.png"))[..33];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 20000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 20000);
        var spoilt = new Dictionary<string, byte[]>
        {
            ["button.png"] = huge, // on the first screen
            ["wheel.png"] = wheel[..(wheel.Length / 3)], // when the wheel opens
            ["ads/en/ad_full_1.png"] = [], // when an interstitial opens
            ["ads/en/ad_full_2.png"] = [],
        };
        var root = RootWithSpoiltPictures(spoilt);
        try
        {
            using var app = new RealWindow(env: new Dictionary<string, string> { ["ZODIAC_ROOT"] = root });
            var first = HoroscopeAndAdsWindowTests.AcceptNextSign(app);
            app.ClickControl("back");
            app.WaitFor(s => s.Visible.Contains("St"), "the main menu");
            HoroscopeAndAdsWindowTests.AcceptNextSign(app);
            app.WaitFor(s => s.Overlay == "interstitial", "the interstitial");
            // The picture is kept for a person to look at; no assertion reads it.
            app.Screenshot(Path.Combine(Path.GetTempPath(), "zodiac-placeholder-interstitial.png"));
            for (var i = 0; i < 20 && app.Read().Overlay == "interstitial"; i++)
            {
                Thread.Sleep(250);
                app.CloseAd();
            }

            var answer = app.WaitFor(s => s.Overlay is null && s.Visible.Contains("TxtOtvetGor"), "the prediction after the ad");
            Assert.False(string.IsNullOrEmpty(answer.Texts["TxtOtvetGor"]));
            Assert.Equal(first.Texts["TxtOtvetGor"], HoroscopeAndAdsWindowTests.Settings(app)["Pred1"].GetString());
            app.ClickControl("back");
            app.WaitFor(s => s.Visible.Contains("exit"), "the main menu");
            app.ClickControl("exit");
            Assert.True(app.WaitForExit(10_000), "the app did not quit");
            Assert.True(app.ExitCode == 0, $"exit status {app.ExitCode}: {app.Errors}");
            var lines = app.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The wheel is opened twice and the button is on the first screen, yet one line per
            // picture is expected, so a failure is reported once and not at each use.
            foreach (var name in new[] { "button.png", "wheel.png" })
            {
                Assert.Single(lines, l => l.StartsWith($"zodiac: the picture art/{name} cannot be shown", StringComparison.Ordinal));
            }

            // Both ad pictures are spoilt so that the test does not depend on which one is shown.
            // One interstitial opens, so one line is expected for the pair.
            Assert.Single(lines, l => l.StartsWith("zodiac: the picture art/ads/en/ad_full_", StringComparison.Ordinal));
        }
        finally
        {
            // The recursive delete removes the content link itself and leaves the folder it points
            // to alone.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_hanging_opener_runs_once_per_address_and_is_reaped_when_it_ends()
    {
        var work = Path.Combine(Path.GetTempPath(), "zodiac-opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var record = Path.Combine(work, "record");
        var release = Path.Combine(work, "release");
        var opener = Path.Combine(work, "opener.sh");
        // The script appends its process id and the address it was given, then polls until the
        // release file appears. The test thus decides how long an opener hangs and can count the
        // starts.
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$$ $1\" >> '{record}'\nwhile [ ! -e '{release}' ]; do sleep 0.05; done\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string[] Records() => File.Exists(record) ? File.ReadAllLines(record) : [];
        try
        {
            using var app = new RealWindow(env: new Dictionary<string, string>(NoInterstitials) { ["ZODIAC_URL_OPENER"] = opener });
            // The first press starts an opener that hangs. The next two, for the same address,
            // must not start another.
            for (var i = 0; i < 3; i++)
            {
                app.ClickControl("privacy");
            }

            // Presses are handled in order: once the other address's opener runs, all three are.
            app.ClickControl("More");
            app.WaitFor(_ => Records().Length >= 2, "the two openers", 30);
            var started = Records();
            // Four presses on two addresses give two starts, one for each address.
            Assert.Equal(2, started.Length);
            Assert.Single(started, l => l.EndsWith(" " + App.Game.PrivacyPolicyAddress, StringComparison.Ordinal));
            Assert.Single(started, l => l.EndsWith(" " + App.Game.DeveloperPageAddress, StringComparison.Ordinal));
            var pids = started.Select(l => int.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture)).ToList();

            // The openers end; the app waits for them, so no zombie is left.
            File.WriteAllText(release, "");
            // An ended process keeps its /proc entry until its parent has waited for it, so the
            // entry's disappearance proves the app reaped it and not merely that the script
            // finished.
            app.WaitFor(_ => pids.All(p => !Directory.Exists("/proc/" + p.ToString(CultureInfo.InvariantCulture))), "the openers reaped", 30);
            // Without the release file the next opener hangs like the first ones. This has to come
            // after both are gone, or one of them could miss its release.
            File.Delete(release);

            // The limit holds while an opener is running: with the earlier one ended, the same
            // address must start a third.
            app.ClickControl("privacy");
            app.WaitFor(_ => Records().Length == 3, "a new opener once the last one ended", 30);
            Assert.EndsWith(" " + App.Game.PrivacyPolicyAddress, Records()[2], StringComparison.Ordinal);
        }
        finally
        {
            // Lets a still hanging opener finish even when an assertion has failed; otherwise its
            // script would go on polling after the test.
            File.WriteAllText(release, "");
        }
    }

    [Theory]
    [InlineData("fails")]
    [InlineData("missing")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_failing_opener_is_reported_once_per_cause_with_its_count_at_exit(string kind)
    {
        var work = Path.Combine(Path.GetTempPath(), "zodiac-failing-opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var record = Path.Combine(work, "record");
        // In the "missing" case the path is never created, so starting the opener fails, whereas
        // in the "fails" case it starts and ends with status 3.
        var opener = Path.Combine(work, kind == "fails" ? "opener.sh" : "no-such-opener");
        if (kind == "fails")
        {
            File.WriteAllText(opener, $"#!/bin/sh\necho run >> '{record}'\necho 'no handler for this address' >&2\nexit 3\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        int Runs() => File.Exists(record) ? File.ReadAllLines(record).Length : 0;
        using var app = new RealWindow(env: new Dictionary<string, string>(NoInterstitials) { ["ZODIAC_URL_OPENER"] = opener });
        const int Presses = 6;
        for (var i = 1; i <= Presses; i++)
        {
            app.ClickControl("privacy");
            if (kind == "fails")
            {
                // Each run has to be seen before the next press, because a press made while an
                // opener for that address is running starts no new one, and the count would fall
                // short. The missing opener leaves no record to wait for.
                app.WaitFor(_ => Runs() == i && app.Errors.Contains("ended with status 3", StringComparison.Ordinal), $"run {i} of the opener", 30);
            }
        }

        app.WaitFor(_ => app.Errors.Contains("cannot open a web address", StringComparison.Ordinal), "the opener's failure");
        // The count of repeats is written when the app quits, so the lines are examined after the
        // exit.
        app.ClickControl("exit");
        Assert.True(app.WaitForExit(10_000), "the app did not quit");
        Assert.Equal(0, app.ExitCode);
        var lines = app.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("web address", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 2, string.Join("\n", lines));
        Assert.StartsWith("zodiac: cannot open a web address: ", lines[0], StringComparison.Ordinal);
        // The first line names the cause: the status together with what the opener wrote to its
        // error output, or the fact that it does not start.
        Assert.Contains(kind == "fails" ? "ended with status 3: no handler for this address" : "does not start", lines[0], StringComparison.Ordinal);
        // Of the six presses the first has its own line, so the summary must say 5 more times.
        Assert.StartsWith($"zodiac: cannot open a web address {Presses - 1} more times: ", lines[1], StringComparison.Ordinal);
        Directory.Delete(work, recursive: true);
    }

    [Fact]
    public void Without_an_absolute_home_or_state_folder_the_app_keeps_settings_in_memory_and_writes_nothing_relative()
    {
        var work = Path.Combine(Path.GetTempPath(), "zodiac-nohome-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        // The folder variables are all relative, so none of them is usable as a base folder.
        // Mesa's shader cache is switched off so that the graphics driver does not put files in
        // the folder checked below.
        var env = new Dictionary<string, string>(NoInterstitials)
        {
            ["HOME"] = "home-relative",
            ["XDG_STATE_HOME"] = "state-relative",
            ["XDG_CACHE_HOME"] = "cache-relative",
            ["MESA_SHADER_CACHE_DISABLE"] = "true",
        };
        // The app runs with the empty folder as its working directory, so a relative path used by
        // mistake would leave an entry there.
        using var app = new RealWindow(env: env, workDir: work);
        var first = SettingsFaultWindowTests.ShowAPrediction(app);
        Assert.False(string.IsNullOrEmpty(first.Texts["TxtOtvetGor"]));
        app.ClickControl("back");
        app.WaitFor(s => s.Visible.Contains("exit"), "the main menu");
        app.ClickControl("exit");
        Assert.True(app.WaitForExit(10_000), "the app did not quit");
        Assert.True(app.ExitCode == 0, $"exit status {app.ExitCode}: {app.Errors}");
        // The prediction was shown and the exit was normal, so the loss of storage appears as this
        // single line and not as a failure.
        Assert.Single(app.Errors.Split('\n'), l => l.Contains("settings are kept in memory", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(work));
        Directory.Delete(work);
    }
}
