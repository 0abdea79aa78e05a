/*
 * Builds the release package once, then treats it as a user's machine would: unpacked, installed
 * into a prefix, launched from its launcher and uninstalled. PackageFixture runs the packaging
 * script and unpacks the tarball in a temporary folder; xUnit hands that one instance to
 * InstallTests, so the tests share the unpacked tree and each installs into a differently named
 * prefix beside it. The scripts and desktop tools run as child processes, judged by exit code,
 * output and the files they leave. Launches go through StartUnderXvfb, which either lets the app
 * end by itself or keeps it running until its window is found.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Zodiac.Desktop.Tests;

/// <summary>The package tools/package.sh writes, built once for all the tests here (a native
/// publish takes a while), and unpacked.</summary>
public sealed class PackageFixture : IDisposable
{
    public string Work { get; } = Path.Combine(Path.GetTempPath(), "zodiac-package-" + Guid.NewGuid().ToString("N"));

    public string Tarball { get; }

    /// <summary>The unpacked package: bin/, lib/zodiac/, share/, install.sh.</summary>
    public string Unpacked { get; }

    public string Version { get; }

    public string AppId { get; }

    /// <summary>
    /// Runs in a fixed order: the names come from the build properties, then the package is made,
    /// then unpacked. An assertion that fails here fails the tests of the class, as none can run
    /// without the fixture.
    /// </summary>
    public PackageFixture()
    {
        var checkout = Commands.Checkout();
        var props = XDocument.Load(Path.Combine(checkout, "Directory.Build.props"));
        Version = props.Descendants("Version").Single().Value;
        AppId = props.Descendants("AppId").Single().Value;
        Directory.CreateDirectory(Work);
        var made = Commands.Run(Path.Combine(checkout, "tools", "package.sh"), ["-o", Work], limitSeconds: 900);
        Assert.True(made.ExitCode == 0, made.ToString());
        // The script's last output line is taken as the tarball's path, whatever it printed
        // before. Trim comes first because a trailing newline would make the last piece empty:
        // "packing\n/tmp/a.tar.gz\n" gives "/tmp/a.tar.gz".
        Tarball = made.Out.Trim().Split('\n')[^1];
        var unpacked = Commands.Run("tar", ["-C", Work, "-xzf", Tarball]);
        Assert.True(unpacked.ExitCode == 0, unpacked.ToString());
        // Worked out from the version, not read from the archive, so the tarball has to hold a top
        // folder of exactly this name.
        Unpacked = Path.Combine(Work, $"zodiac-{Version}-linux-x64");
    }

    /// <summary>
    /// Takes the tarball, the unpacked tree and the tests' prefixes together, since NewPrefix puts
    /// them under Work.
    /// </summary>
    public void Dispose() => Directory.Delete(Work, recursive: true);
}

/// <summary>The app as a desktop app: packed, unpacked, installed into a prefix, started from its
/// launcher in a real window, and removed again.</summary>
public class InstallTests(PackageFixture package) : IClassFixture<PackageFixture>
{
    private static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>
    /// Only names the folder; it may not exist yet when the installer is given it.
    /// </summary>
    private string NewPrefix(string name) => Path.Combine(package.Work, name);

    private Commands.Result Install(string prefix, params string[] more) =>
        Commands.Run(Path.Combine(package.Unpacked, "install.sh"), ["--prefix", prefix, .. more]);

    /// <summary>
    /// Runs the checkout's script and passes nothing but the prefix, so the unpacked package is not
    /// named to it.
    /// </summary>
    private static Commands.Result Uninstall(string prefix) =>
        Commands.Run(Path.Combine(Commands.Checkout(), "tools", "install.sh"), ["--uninstall", "--prefix", prefix]);

    private string Entry(string prefix) => Path.Combine(prefix, "share", "applications", package.AppId + ".desktop");

    /// <summary>
    /// Splits at the first '=' only, so "Exec=app --a=b" keeps "app --a=b" as its value. Group
    /// headers have no '=' and drop out, which flattens the groups: a key found twice makes
    /// ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Keys(string desktopFile) =>
        File.ReadAllLines(desktopFile).Where(l => l.Contains('=', StringComparison.Ordinal) && !l.StartsWith('#'))
            .Select(l => l.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);

    /// <summary>Starts a launcher under its own X server: exit code and what it printed, and the
    /// X11 class of its window when <paramref name="findWindow"/> (the app then runs until found).</summary>
    private static (Commands.Result Run, string? WindowClass) StartUnderXvfb(string launcher, bool findWindow)
    {
        var (xvfb, display) = RealWindow.StartXvfb();
        // A fresh folder for state, cache and working directory, so no earlier run's saved state
        // reaches this launch.
        var state = Directory.CreateTempSubdirectory("zodiac-install-state-").FullName;
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["XDG_STATE_HOME"] = state,
            ["XDG_CACHE_HOME"] = state,
            ["LANG"] = "en_US.UTF-8",
            ["LC_ALL"] = "en_US.UTF-8",
            ["DOTNET_ROOT"] = "/nonexistent", // the package carries its own runtime
        };
        try
        {
            if (!findWindow)
            {
                return (Commands.Run(launcher, ["--frames", "5", "--report-first-frame"], env, workDir: state, limitSeconds: 120), null);
            }

            // Started directly because the app must stay alive while xdotool and xprop look at its
            // window.
            var start = new ProcessStartInfo(launcher) { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = state };
            foreach (var (k, v) in env)
            {
                start.Environment[k] = v;
            }

            using var app = Process.Start(start)!;
            app.OutputDataReceived += (_, _) => { };
            app.ErrorDataReceived += (_, _) => { };
            // Both pipes are drained and the text dropped; an unread pipe that filled up would
            // block the app on its next write.
            app.BeginOutputReadLine();
            app.BeginErrorReadLine();
            try
            {
                // With --sync xdotool waits for a matching window to appear; the time limit bounds
                // a launch that never shows one.
                var search = Commands.Run("xdotool", ["search", "--sync", "--name", "^Zodiac$"], env, limitSeconds: 60);
                var window = search.Out.Trim().Split('\n')[0];
                var wmClass = Commands.Run("xprop", ["-id", window, "WM_CLASS"], env, limitSeconds: 30);
                // xprop prints the instance name, then the class: from "a", "B" group 2 takes B.
                // Without a match the whole xprop result is returned, so the caller's failed
                // comparison shows what came back.
                var m = Regex.Match(wmClass.Out, "WM_CLASS\\(STRING\\) = \"([^\"]*)\", \"([^\"]*)\"");
                return (new Commands.Result(0, "", "", TimeSpan.Zero), m.Success ? m.Groups[2].Value : wmClass.ToString());
            }
            finally
            {
                // The whole tree, because a launcher may run the program as a child that would
                // outlive it.
                app.Kill(entireProcessTree: true);
                app.WaitForExit(5000);
            }
        }
        finally
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
            xvfb.Dispose();
            // Last, once the app and the X server have been stopped and no longer use the folder.
            Directory.Delete(state, recursive: true);
        }
    }

    [Fact]
    public void The_package_is_named_by_the_version_and_runs_its_native_binary_unpacked_without_the_sdk()
    {
        Assert.Equal($"zodiac-{package.Version}-linux-x64.tar.gz", Path.GetFileName(package.Tarball));
        foreach (var part in new[] { "install.sh", "bin/zodiac", "lib/zodiac/Zodiac.Desktop", "lib/zodiac/libSDL2-2.0.so.0",
            $"share/applications/{package.AppId}.desktop", $"share/metainfo/{package.AppId}.metainfo.xml" })
        {
            Assert.True(File.Exists(Path.Combine(package.Unpacked, part)), $"{part} is not in the package");
        }

        // a native binary: no runtime, no managed assembly, no runtime configuration beside it
        var lib = Path.Combine(package.Unpacked, "lib", "zodiac");
        // Looks at the top level of lib/zodiac only, not into subfolders.
        Assert.DoesNotContain(Directory.EnumerateFiles(lib).Select(f => Path.GetFileName(f)),
            f => f.EndsWith(".dll", StringComparison.Ordinal) || f == "libcoreclr.so" || f.EndsWith(".json", StringComparison.Ordinal));
        Assert.True(new FileInfo(Path.Combine(lib, "Zodiac.Desktop")).Length > 4_000_000, "the program is not the native binary");

        var (run, _) = StartUnderXvfb(Path.Combine(package.Unpacked, "bin", "zodiac"), findWindow: false);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Exit code 0 alone would not show that anything was drawn; the report on stderr does.
        Assert.Contains("first-frame:", run.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void An_install_validates_starts_a_window_of_the_entrys_class_and_uninstalls_to_nothing()
    {
        // a space in the path: the entry's Exec has to quote it
        var prefix = NewPrefix("home dir/.local");
        var installed = Install(prefix);
        Assert.True(installed.ExitCode == 0, installed.ToString());

        var entry = Entry(prefix);
        var validEntry = Commands.Run("desktop-file-validate", [entry]);
        // Output must be empty too, since the validator can print warnings and still exit with 0.
        Assert.True(validEntry.ExitCode == 0 && validEntry.Out.Length == 0, validEntry.ToString());
        var metainfo = Path.Combine(prefix, "share", "metainfo", package.AppId + ".metainfo.xml");
        // --no-net keeps the test off the network; the screenshot links are checked against the
        // checkout further down.
        var validMeta = Commands.Run("appstreamcli", ["validate", "--no-net", metainfo]);
        Assert.True(validMeta.ExitCode == 0, validMeta.ToString());

        var keys = Keys(entry);
        var launcher = Path.Combine(prefix, "bin", "zodiac");
        // Exec is a command line, split at spaces unless quoted; TryExec is a plain path and
        // carries no quotes.
        Assert.Equal($"\"{launcher}\"", keys["Exec"]);
        Assert.Equal(launcher, keys["TryExec"]);
        Assert.Equal(package.AppId, keys["Icon"]);
        foreach (var lang in new[] { "ru", "fr", "de", "es", "pt_BR" })
        {
            Assert.True(keys.ContainsKey($"Comment[{lang}]"), $"no comment in {lang}");
        }

        foreach (var n in IconSizes)
        {
            var icon = Path.Combine(prefix, "share", "icons", "hicolor", $"{n}x{n}", "apps", package.AppId + ".png");
            Assert.Equal((n, n), PngSize(icon));
        }

        // the screenshots the metainfo names are in the checkout at their path below the home page,
        // which is the site the app's own links open; a licence and a developer are named
        var meta = XDocument.Load(metainfo);
        var home = meta.Descendants("url").Single(u => (string?)u.Attribute("type") == "homepage").Value;
        Assert.Equal(Zodiac.App.Game.Site, home);
        Assert.Equal("MIT", meta.Descendants("project_license").Single().Value);
        Assert.Equal("Zodiac Wheel Studio", meta.Descendants("developer").Single().Element("name")?.Value);
        Assert.True(File.Exists(Path.Combine(Commands.Checkout(), "LICENSE")), "the licence the metainfo names is not in the checkout");
        var images = meta.Descendants("image").Select(i => i.Value).ToList();
        Assert.NotEmpty(images);
        foreach (var image in images)
        {
            // Checked before the cut below, which relies on it: with a home of 20 characters the
            // relative path starts at index 21, past the slash.
            Assert.StartsWith(home + "/", image, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(Commands.Checkout(), image[(home.Length + 1)..])), $"{image} is not in the checkout");
        }

        var (run, _) = StartUnderXvfb(launcher, findWindow: false);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("first-frame:", run.Err, StringComparison.Ordinal);
        var (_, windowClass) = StartUnderXvfb(launcher, findWindow: true);
        // Desktops match a running window to its launcher by this class.
        Assert.Equal(keys["StartupWMClass"], windowClass);

        var removed = Uninstall(prefix);
        Assert.True(removed.ExitCode == 0, removed.ToString());
        // Counts folders as well as files, and the prefix itself must still exist, or the
        // enumeration throws.
        Assert.Empty(Directory.EnumerateFileSystemEntries(prefix));
    }

    [Fact]
    public void An_upgrade_and_an_uninstall_leave_what_other_apps_put_in_the_prefix()
    {
        var prefix = NewPrefix("shared");
        // Neighbours sit in folders the app installs into as well (bin, applications, the 48x48
        // icons) and in one beside its own under lib.
        string[] others = ["bin/other", "share/applications/org.other.App.desktop", "share/icons/hicolor/48x48/apps/org.other.App.png", "lib/other/other.so"];
        foreach (var f in others)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(prefix, f))!);
            File.WriteAllText(Path.Combine(prefix, f), f);
        }

        Assert.Equal(0, Install(prefix).ExitCode);
        // a file a later version no longer ships (an older install wrote and listed it) goes with the next install
        var stale = Path.Combine(prefix, "lib", "zodiac", "left-from-an-older-version.dll");
        File.WriteAllText(stale, "");
        // An entry is a kind and a path relative to the prefix. File and entry are both planted,
        // as an older install would have left them.
        File.AppendAllLines(Path.Combine(prefix, "lib", "zodiac", "installed-files"), ["file lib/zodiac/left-from-an-older-version.dll"]);
        Assert.Equal(0, Install(prefix).ExitCode);
        Assert.False(File.Exists(stale));

        var removed = Uninstall(prefix);
        Assert.True(removed.ExitCode == 0, removed.ToString());
        var left = Directory.EnumerateFiles(prefix, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(prefix, f)).Order(StringComparer.Ordinal).ToArray();
        // Both sides are sorted, so disk order does not matter; equality catches a leftover of the
        // app as well as a lost neighbour.
        Assert.Equal(others.Order(StringComparer.Ordinal), left);
        // The file list cannot show empty folders, so they are looked for separately.
        Assert.DoesNotContain(Directory.EnumerateDirectories(prefix, "*", SearchOption.AllDirectories),
            d => !Directory.EnumerateFileSystemEntries(d).Any());

        // A second uninstall has to fail and say why, not pass as a success that removed nothing.
        var again = Uninstall(prefix);
        Assert.NotEqual(0, again.ExitCode);
        Assert.Contains("not installed", again.Err, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads the size from the PNG header: 8 bytes of signature, 4 of chunk length, the type "IHDR"
    /// at 12, then width at 16 and height at 20, big-endian. Bytes 00 00 00 30 give 48. A file
    /// shorter than 24 bytes makes ReadExactly throw.
    /// </summary>
    private static (int Width, int Height) PngSize(string file)
    {
        var head = new byte[24];
        using (var s = File.OpenRead(file))
        {
            s.ReadExactly(head);
        }

        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(head, 12, 4));
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)),
            System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }
}
