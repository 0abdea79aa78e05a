/*
 * Tests ContentFiles on temporary folders, and DesktopSystem.Locale with a dictionary in place of
 * the real environment. The loader tests cover which paths FileOf accepts, how bytes become text,
 * and how ReadAhead hands its results to LoadText and LoadPicture. A picture decoder is passed in,
 * so no real image is needed.
 */
using System.Xml.Linq;
using Myra.Graphics2D.UI;
using Zodiac.Desktop.Screen;
using Zodiac.DevTools;
using Zodiac.Wheels;

namespace Zodiac.Desktop.Tests;

/// <summary>The content loader against real files, and the device language read from the locale variables.</summary>
public class ContentFilesTests
{
    /// <summary>
    /// Accepted paths are relative, with forward slashes and plain names. "en//Keys" and
    /// "./en/Keys" would still land inside the root, yet they are refused for their empty and dot
    /// segments, as are a backslash, a NUL and the empty path.
    /// </summary>
    [Theory]
    [InlineData("en/Keys", true)]
    [InlineData("ru/СОВМЕСТИМОСТЬ/Овен", true)]
    [InlineData("../secret", false)]
    [InlineData("en/../../etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("en//Keys", false)]
    [InlineData("./en/Keys", false)]
    [InlineData("en\\..\\x", false)]
    [InlineData("", false)]
    [InlineData("en/Keys\0", false)]
    public void The_loader_stays_inside_the_content_folder(string path, bool allowed)
    {
        var root = Path.Combine(Path.GetTempPath(), "zodiac-content");
        var files = new ContentFiles(root, null);
        var file = files.FileOf(path, ".txt");
        Assert.Equal(allowed, file is not null);
        if (file is not null)
        {
            // The separator is part of the prefix, so a sibling folder whose name merely begins
            // with the root's name would not pass.
            Assert.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, file, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_loader_reads_the_exact_text_and_yields_nothing_for_a_missing_file()
    {
        var root = Path.Combine(Path.GetTempPath(), "zodiac-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "en"));
        File.WriteAllBytes(Path.Combine(root, "en", "Keys.txt"), [0xEF, 0xBB, 0xBF, (byte)'a', 13, 10, 0xC3, 0x28]);
        var files = new ContentFiles(root, null);
        // The byte order mark stays as U+FEFF, which File.ReadAllText would drop, and CR LF is not
        // normalised. The broken pair 0xC3 0x28 becomes U+FFFD followed by the bracket.
        Assert.Equal("\uFEFFa\r\n\uFFFD(", files.LoadText("en/Keys"));
        Assert.Null(files.LoadText("en/Nope"));
        Assert.Null(files.LoadPicture("en/море"));
        Directory.Delete(root, true);
    }

    /// <summary>What was read ahead is what a load would have read, handed out once: the next load
    /// of the same path reads the file again (a switch back to a language sees the files as they
    /// are), and a path outside the content folder stays refused.</summary>
    [Fact]
    public async Task A_read_ahead_hands_out_each_text_and_picture_once_as_a_load_reads_it()
    {
        var root = Path.Combine(Path.GetTempPath(), "zodiac-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "en"));
        File.WriteAllText(Path.Combine(root, "en", "Keys.txt"), "before");
        File.WriteAllBytes(Path.Combine(root, "en", "море.png"), [1, 2, 3]);
        // This file really exists, so the null for its path further down comes from the refusal
        // and not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "zodiac-outside.txt"), "outside");
        var decoded = 0;
        // Counts the decodings, which tells a picture kept from the read-ahead apart from one
        // decoded by the load itself.
        var files = new ContentFiles(root, stream =>
        {
            Interlocked.Increment(ref decoded);
            return new ReadPicture(stream.Length);
        });
        await files.ReadAhead(["en/Keys", "en/Nope", "../zodiac-outside"], ["en/море"]);
        // Rewritten after the read-ahead, so the first load must return the kept "before" and the
        // second must go to the disk for "after".
        File.WriteAllText(Path.Combine(root, "en", "Keys.txt"), "after");

        Assert.Equal("before", files.LoadText("en/Keys"));
        Assert.Equal("after", files.LoadText("en/Keys"));
        Assert.Null(files.LoadText("en/Nope"));
        Assert.Null(files.LoadText("../zodiac-outside"));
        Assert.Equal(3, Assert.IsType<ReadPicture>(files.LoadPicture("en/море")).Bytes);
        // Still 1 after the first load, as that picture came from the read-ahead; the second load
        // decodes again and makes it 2.
        Assert.Equal(1, decoded);
        Assert.NotNull(files.LoadPicture("en/море"));
        Assert.Equal(2, decoded);
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Keeps only the stream's length, so the three bytes written above come back as 3.
    /// </summary>
    private sealed record ReadPicture(long Bytes) : Zodiac.Platform.IPicture;

    /// <summary>
    /// The order is LC_ALL, LC_MESSAGES, LANG. An empty value counts as unset, "C" is returned as
    /// it is, and with none set the result is an empty string.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "ru_RU.UTF-8", "fr_FR.UTF-8")]
    [InlineData("", "de_DE.UTF-8", "ru_RU.UTF-8", "de_DE.UTF-8")]
    [InlineData(null, null, "pt_BR.UTF-8", "pt_BR.UTF-8")]
    [InlineData("", "", "C", "C")]
    [InlineData(null, null, null, "")]
    public void The_device_language_is_the_first_locale_variable_that_is_set(string? all, string? messages, string? lang, string expected)
    {
        // The indexer throws for a name not listed here, so asking for any other variable would
        // fail the test.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, DesktopSystem.Locale(name => env[name]));
    }
}
