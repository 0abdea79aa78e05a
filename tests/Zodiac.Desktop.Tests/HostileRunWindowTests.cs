using System.Diagnostics;
using System.Globalization;

namespace Zodiac.Desktop.Tests;

/// <summary>The real app in a hostile run: signals from the session, an interstitial countdown
/// that is not a number, damaged pictures, openers that hang, no usable home folder.</summary>
[Collection("real window")]
public class HostileRunWindowTests
{
    private static readonly Dictionary<string, string> NoInterstitials = new() { ["ZODIAC_AD_FILL"] = "0" };

    private static void Send(string signal, int pid)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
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
        var stored = HoroscopeAndAdsWindowTests.Settings(app);
        Assert.Equal(answer.Texts["TxtOtvetGor"], stored["Pred1"].GetString());
        Assert.DoesNotContain("Unhandled exception", app.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_signal_while_the_store_cannot_finish_its_write_ends_the_app_at_once()
    {
        using var app = new RealWindow(env: NoInterstitials);
        var folder = Path.GetDirectoryName(app.SettingsFile)!;
        Directory.CreateDirectory(folder);

        // Another holder of the store's lock (as an instance stuck mid-write would be): the
        // write at exit waits for it.
        using var holder = Process.Start("flock", [Path.Combine(folder, "settings.json.lock"), "sleep", "600"])!;
        try
        {
            HoroscopeAndAdsWindowTests.AcceptNextSign(app);
            Send("TERM", app.Pid);
            app.WaitFor(_ => app.Errors.Contains("saving and quitting", StringComparison.Ordinal), "the first signal taken", 30);
            Assert.False(app.WaitForExit(500), "the app quit without its write");
            Send("TERM", app.Pid);
            Assert.True(app.WaitForExit(30_000), "the second signal did not end the app");
            Assert.Equal(128 + 15, app.ExitCode);
        }
        finally
        {
            // The lock is held by flock's child too: both go.
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }
    }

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
            app.WaitFor(_ => app.Errors.Contains("stopped:", StringComparison.Ordinal), "the failing step");
            app.ClickControl("back");
            app.WaitFor(s => s.Visible.Contains("exit"), "the main menu");
            app.ClickControl("exit");
            Assert.True(app.WaitForExit(10_000), "the app did not quit");
            Assert.Equal(0, app.ExitCode);
            var lines = app.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines, l => l.StartsWith("zodiac: NewBehaviourScript frame stopped: ", StringComparison.Ordinal));
            Assert.Single(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, "^zodiac: NewBehaviourScript frame stopped [0-9]+ more times?: "));
            Assert.Equal(2, lines.Length);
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
        foreach (var file in Directory.GetFiles(Path.Combine(checkout, "assets"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, "assets", Path.GetRelativePath(Path.Combine(checkout, "assets"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        Directory.CreateSymbolicLink(Path.Combine(root, "content"), Path.Combine(checkout, "content"));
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
            foreach (var name in new[] { "button.png", "wheel.png" })
            {
                Assert.Single(lines, l => l.StartsWith($"zodiac: the picture art/{name} cannot be shown", StringComparison.Ordinal));
            }

            Assert.Single(lines, l => l.StartsWith("zodiac: the picture art/ads/en/ad_full_", StringComparison.Ordinal));
        }
        finally
        {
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
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$$ $1\" >> '{record}'\nwhile [ ! -e '{release}' ]; do sleep 0.05; done\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string[] Records() => File.Exists(record) ? File.ReadAllLines(record) : [];
        try
        {
            using var app = new RealWindow(env: new Dictionary<string, string>(NoInterstitials) { ["ZODIAC_URL_OPENER"] = opener });
            for (var i = 0; i < 3; i++)
            {
                app.ClickControl("privacy");
            }

            // Presses are handled in order: once the other address's opener runs, all three are.
            app.ClickControl("More");
            app.WaitFor(_ => Records().Length >= 2, "the two openers", 30);
            var started = Records();
            Assert.Equal(2, started.Length);
            Assert.Single(started, l => l.EndsWith(" " + App.Game.PrivacyPolicyAddress, StringComparison.Ordinal));
            Assert.Single(started, l => l.EndsWith(" " + App.Game.DeveloperPageAddress, StringComparison.Ordinal));
            var pids = started.Select(l => int.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture)).ToList();

            // The openers end; the app waits for them, so no zombie is left.
            File.WriteAllText(release, "");
            app.WaitFor(_ => pids.All(p => !Directory.Exists("/proc/" + p.ToString(CultureInfo.InvariantCulture))), "the openers reaped", 30);
            File.Delete(release);

            app.ClickControl("privacy");
            app.WaitFor(_ => Records().Length == 3, "a new opener once the last one ended", 30);
            Assert.EndsWith(" " + App.Game.PrivacyPolicyAddress, Records()[2], StringComparison.Ordinal);
        }
        finally
        {
            File.WriteAllText(release, "");
        }
    }

    [Fact]
    public void Without_an_absolute_home_or_state_folder_the_app_keeps_settings_in_memory_and_writes_nothing_relative()
    {
        var work = Path.Combine(Path.GetTempPath(), "zodiac-nohome-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var env = new Dictionary<string, string>(NoInterstitials)
        {
            ["HOME"] = "home-relative",
            ["XDG_STATE_HOME"] = "state-relative",
            ["XDG_CACHE_HOME"] = "cache-relative",
            ["MESA_SHADER_CACHE_DISABLE"] = "true",
        };
        using var app = new RealWindow(env: env, workDir: work);
        var first = SettingsFaultWindowTests.ShowAPrediction(app);
        Assert.False(string.IsNullOrEmpty(first.Texts["TxtOtvetGor"]));
        app.ClickControl("back");
        app.WaitFor(s => s.Visible.Contains("exit"), "the main menu");
        app.ClickControl("exit");
        Assert.True(app.WaitForExit(10_000), "the app did not quit");
        Assert.True(app.ExitCode == 0, $"exit status {app.ExitCode}: {app.Errors}");
        Assert.Single(app.Errors.Split('\n'), l => l.Contains("settings are kept in memory", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(work));
        Directory.Delete(work);
    }
}
