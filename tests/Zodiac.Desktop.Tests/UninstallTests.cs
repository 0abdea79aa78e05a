/*
 * Runs the real install.sh against throwaway folders and checks its exit code, its messages and
 * what is left on disk. The constructor builds a small package under a temporary folder and copies
 * the script into it; Script runs that copy with a prefix, and Entries lists a folder for
 * comparison. xUnit makes a new instance for each case, so no case sees another's files, and
 * Dispose removes the whole tree. Uninstall works from the list an earlier install left in the
 * prefix, so the cases install first, except where the prefix itself is refused.
 */
namespace Zodiac.Desktop.Tests;

/// <summary>tools/install.sh on a temporary prefix, from a small stand-in for an unpacked package
/// (the script installs what lies beside it), so the cases need no publish: a list of installed
/// files that leads outside the prefix, files a user put in the app's folder, a prefix with a line
/// break, an exported CDPATH.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class UninstallTests : IDisposable
{
    private const string AppId = "io.example.Stand";
    private readonly string _work = Directory.CreateTempSubdirectory("zodiac-uninstall-").FullName;

    /// <summary>The stand-in package: install.sh beside bin/, lib/zodiac/ and share/.</summary>
    private string Package { get; }

    public UninstallTests()
    {
        // Must be set before the first call of Put, which builds its paths from it.
        Package = Path.Combine(_work, "pkg");
        void Put(string relative, string text)
        {
            var file = Path.Combine(Package, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }

        Put("lib/zodiac/Zodiac.Desktop", "#!/bin/sh\n");
        // Read as octal, 755 gives the owner read, write and execute, and everyone else read and
        // execute.
        File.SetUnixFileMode(Path.Combine(Package, "lib/zodiac/Zodiac.Desktop"), (UnixFileMode)Convert.ToInt32("755", 8));
        Put("lib/zodiac/runtimes/native/lib.so", "x");
        Put("bin/zodiac", "#!/bin/sh\n");
        Put($"share/applications/{AppId}.desktop", "[Desktop Entry]\nType=Application\nName=Stand\nExec=zodiac\nTryExec=zodiac\n");
        Put($"share/icons/hicolor/48x48/apps/{AppId}.png", "png");
        // The script is taken from the checkout, so the cases test its current text and not a copy
        // kept with the tests.
        File.Copy(Path.Combine(Commands.Checkout(), "tools", "install.sh"), Path.Combine(Package, "install.sh"));
    }

    public void Dispose() => Directory.Delete(_work, recursive: true);

    /// <summary>
    /// Doesn't check the exit code; each caller asserts the one it expects.
    /// </summary>
    private Commands.Result Script(string prefix, params string[] more) =>
        Commands.Run(Path.Combine(Package, "install.sh"), ["--prefix", prefix, .. more], workDir: _work);

    /// <summary>
    /// Paths are relative and in ordinal order, so a folder comes before its contents and the
    /// expected arrays must be written that way. The enumeration also goes through links to
    /// folders, which is why the first case filters out what lies below share/elsewhere.
    /// </summary>
    private static string[] Entries(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Select(e => Path.GetRelativePath(folder, e)).Order(StringComparer.Ordinal)];

    [Fact]
    public void Listed_paths_that_lead_outside_the_prefix_are_refused_and_named()
    {
        // The victim folder is a sibling of the prefix, so "../victim" from the prefix reaches it.
        // The space in "home dir" also puts the script's quoting to the test.
        var prefix = Path.Combine(_work, "home dir", ".local");
        var victim = Path.Combine(_work, "home dir", "victim");
        foreach (var f in new[] { "v1", "sub/v2", "v3" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(victim, f))!);
            File.WriteAllText(Path.Combine(victim, f), f);
        }

        Directory.CreateDirectory(Path.Combine(victim, "emptydir"));
        // The install has to come first: it writes the installed-files list that the lines below
        // are added to.
        Assert.Equal(0, Script(prefix).ExitCode);

        // A link inside the prefix to a folder outside it: a path through it leads outside too.
        Directory.CreateSymbolicLink(Path.Combine(prefix, "share", "elsewhere"), victim);
        // Five ways out: a file and an empty folder through "..", a leading slash before "..", a
        // link, and a climb from inside. In the last, lib/zodiac/../.. is the prefix itself and
        // one more ".." is its parent.
        string[] outside = ["../victim/v1", "../victim/emptydir", "/../victim/sub/v2", "share/elsewhere/v3", "lib/zodiac/../../.."];
        File.AppendAllLines(Path.Combine(prefix, "lib", "zodiac", "installed-files"),
            ["file ../victim/v1", "dir ../victim/emptydir", "file /../victim/sub/v2", "file share/elsewhere/v3", "dir lib/zodiac/../../.."]);

        // Runs the checkout's script instead of the package's. Refused entries don't make the
        // uninstall fail: the exit code is still 0 and the refusals go to the error output.
        var removed = Commands.Run(Path.Combine(Commands.Checkout(), "tools", "install.sh"), ["--uninstall", "--prefix", prefix]);
        Assert.True(removed.ExitCode == 0, removed.ToString());
        Assert.Equal(["emptydir", "sub", "sub/v2", "v1", "v3"], Entries(victim));
        foreach (var rel in outside)
        {
            // Exactly one line per refused path, with the path spelled as in the list, leading
            // slash included.
            Assert.Single(removed.Err.Split('\n'), l => l == $"install.sh: not removed: {rel} (listed in {prefix}/lib/zodiac/installed-files, it leads outside {prefix})");
        }

        // All the install wrote is gone; the link, which it did not write, is left and named.
        Assert.Equal(["share", "share/elsewhere"], Entries(prefix).Where(e => !e.StartsWith("share/elsewhere/", StringComparison.Ordinal)));
        Assert.Contains("Left share: it holds what the install did not put there (elsewhere)", removed.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void What_a_user_put_in_the_app_s_folder_stays_and_is_named_and_empty_folders_the_install_made_go()
    {
        var prefix = Path.Combine(_work, "prefix");
        Directory.CreateDirectory(Path.Combine(prefix, "share"));
        // Makes share a folder that existed before the install and holds someone else's file, so
        // it must outlive every uninstall.
        File.WriteAllText(Path.Combine(prefix, "share", "someone-else.txt"), "");
        Assert.Equal(0, Script(prefix).ExitCode);
        File.WriteAllText(Path.Combine(prefix, "lib", "zodiac", "my-notes.txt"), "mine");
        // An empty folder of the user's counts as much as a file: it must stay, and it keeps
        // runtimes in place around it.
        Directory.CreateDirectory(Path.Combine(prefix, "lib", "zodiac", "runtimes", "mine"));

        // An install again (an upgrade) keeps them too.
        Assert.Equal(0, Script(prefix).ExitCode);
        Assert.True(File.Exists(Path.Combine(prefix, "lib", "zodiac", "my-notes.txt")));

        var removed = Script(prefix, "--uninstall");
        Assert.True(removed.ExitCode == 0, removed.ToString());
        // bin is gone entirely, and so is runtimes/native with its library; only the user's
        // entries and the folders leading to them remain.
        Assert.Equal(["lib", "lib/zodiac", "lib/zodiac/my-notes.txt", "lib/zodiac/runtimes", "lib/zodiac/runtimes/mine", "share", "share/someone-else.txt"], Entries(prefix));
        // Names just the user's own entry. The runtimes folder also remains here, but it came from
        // the install and gets its own line.
        Assert.Contains("Left lib/zodiac: it holds what the install did not put there (my-notes.txt)", removed.Out, StringComparison.Ordinal);
        Assert.Contains("Left lib/zodiac/runtimes: it holds what the install did not put there (mine)", removed.Out, StringComparison.Ordinal);
        // Leaving a user's files is reported as normal output, unlike the refusal of a listed
        // path.
        Assert.Equal("", removed.Err);

        // Once the user's files go, nothing of the install is left.
        Directory.Delete(Path.Combine(prefix, "lib"), recursive: true);
        Assert.Equal(0, Script(prefix).ExitCode);
        Assert.Equal(0, Script(prefix, "--uninstall").ExitCode);
        Assert.Equal(["share", "share/someone-else.txt"], Entries(prefix));
    }

    [Theory]
    [InlineData("line\nbreak")]
    [InlineData("carriage\rreturn")]
    public void A_prefix_with_a_line_break_is_refused_with_a_clear_line(string name)
    {
        var prefix = Path.Combine(_work, name);
        // Install and uninstall must both refuse such a prefix, with the same code and message.
        foreach (var more in new[] { Array.Empty<string>(), ["--uninstall"] })
        {
            var run = Script(prefix, more);
            Assert.Equal(64, run.ExitCode);
            Assert.Contains("the prefix holds a line break or another control character", run.Err, StringComparison.Ordinal);
        }

        // The refusal has to come before the script creates the folder.
        Assert.False(Directory.Exists(prefix));
    }

    [Fact]
    public void An_exported_cdpath_changes_no_folder_the_script_goes_to()
    {
        // Folders of the same names under CDPATH: a plain cd into "pkg" or "p" would go there.
        var decoy = Path.Combine(_work, "decoy");
        Directory.CreateDirectory(Path.Combine(decoy, "pkg"));
        Directory.CreateDirectory(Path.Combine(decoy, "p"));
        var env = new Dictionary<string, string?> { ["CDPATH"] = decoy };
        // CDPATH affects only relative paths, so this case starts the script and names the prefix
        // relatively instead of using Script, which passes full paths. The argument after the
        // command text becomes $0, so _work is $1.
        var installed = Commands.Run("bash", ["-c", "cd -- \"$1\" && pkg/install.sh --prefix p", "install", _work], env);
        Assert.True(installed.ExitCode == 0, installed.ToString());
        Assert.True(File.Exists(Path.Combine(_work, "p", "bin", "zodiac")), installed.ToString());
        // Finding the program under _work isn't enough; the decoy must also have received nothing.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(decoy, "p")));

        var removed = Commands.Run("bash", ["-c", "cd -- \"$1\" && pkg/install.sh --uninstall --prefix p", "uninstall", _work], env);
        Assert.True(removed.ExitCode == 0, removed.ToString());
        // The enumeration throws if the folder is missing, so this expects p itself to remain,
        // emptied.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(_work, "p")));
    }
}
