/*
 * Checks host classes directly, without a window, by feeding them bad input and comparing the
 * value they fall back to and the lines they log. Environment lookups and logs are passed in as
 * delegates and StringWriters, so the process's own environment does not decide the results. xUnit
 * builds a new instance for each case, so the constructor and Dispose give every case its own
 * temporary folder. The link and picture tests build their files there before creating the loader
 * or decoder.
 */
using System.Buffers.Binary;
using Zodiac.Desktop.Ads;
using Zodiac.Desktop.Screen;
using Zodiac.Host.Storage;

namespace Zodiac.Desktop.Tests;

/// <summary>Host pieces under a hostile environment: odd settings, links out of the content
/// folder, damaged pictures, no usable home folder.</summary>
public sealed class HostFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zodiac-hostile-" + Guid.NewGuid().ToString("N"));

    public HostFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// An absolute variable is returned as it stands, even with no home. A relative, empty or
    /// missing one gives way to home plus .local/state, and if home is not absolute either the
    /// result is null, not a path relative to the working folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/u", "/xdg")]
    [InlineData("xdg-relative", "/home/u", "/home/u/.local/state")]
    [InlineData("", "/home/u", "/home/u/.local/state")]
    [InlineData(null, "/home/u", "/home/u/.local/state")]
    [InlineData("relative", "relative-home", null)]
    [InlineData(null, "", null)]
    [InlineData(null, null, null)]
    [InlineData("/xdg", null, "/xdg")]
    public void A_base_folder_is_an_absolute_path_or_none(string? variable, string? home, string? expected) =>
        Assert.Equal(expected, XdgFolders.Base("XDG_STATE_HOME", Path.Combine(".local", "state"), _ => variable, () => home));

    [Fact]
    public void Without_a_folder_the_store_keeps_values_in_memory_and_says_so_once()
    {
        var log = new StringWriter();
        using (var s = new JsonSettingsStore(null, log))
        {
            s.SetString("Pred1", "kept");
            s.Flush();
            Assert.Equal("kept", s.GetString("Pred1"));
            Assert.Null(s.FilePath);
        }

        // Read after the store is disposed, so a repeat of the message from SetString, Flush or
        // Dispose would make a second match and fail.
        Assert.Single(log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("kept in memory", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three outcomes are covered. Text that gives no finite number falls back to 3 with a report;
    /// 1e400 is here because it overflows a double. An empty or missing value gives 3 silently. A
    /// finite number is held between 0 and 60 without a report, so -5 becomes 0, 600 becomes 60 and
    /// 0.5 stays.
    /// </summary>
    [Theory]
    [InlineData("NaN", 3.0, true)]
    [InlineData("Infinity", 3.0, true)]
    [InlineData("-Infinity", 3.0, true)]
    [InlineData("three", 3.0, true)]
    [InlineData("1e400", 3.0, true)]
    [InlineData("3\nzodiac: a forged line\r\u001b[2J", 3.0, true)] // its control characters escaped, on the one line
    [InlineData("", 3.0, false)]
    [InlineData(null, 3.0, false)]
    [InlineData("-5", 0.0, false)]
    [InlineData("600", 60.0, false)]
    [InlineData("0.5", 0.5, false)]
    public void An_ad_setting_that_is_not_a_finite_number_falls_back_to_its_default(string? close, double expected, bool reported)
    {
        var log = new StringWriter();
        // Both settings get the same text, so a bad value must yield two lines, one per setting. A
        // raw newline from the forged case would split each message and make four.
        var env = new Dictionary<string, string?> { ["ZODIAC_AD_CLOSE_SECONDS"] = close, ["ZODIAC_AD_VIDEO_SECONDS"] = close };
        var settings = AdSettings.From(name => env.GetValueOrDefault(name), log);
        Assert.Equal(expected, settings.CloseAfterSeconds);
        // The video length has a floor of its own: -5 gives 0 for the close delay but must give at
        // least 0.2 here.
        Assert.True(double.IsFinite(settings.VideoSeconds) && settings.VideoSeconds >= 0.2, $"video {settings.VideoSeconds}");
        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(reported ? 2 : 0, lines.Length);
        Assert.All(lines, l => Assert.Contains("is not a finite number", l, StringComparison.Ordinal));
    }

    public enum Link
    {
        FileToOutside,
        FolderToOutside,
        FileToInside,
        RootThroughALink,
    }

    [Theory]
    [InlineData(Link.FileToOutside, false)]
    [InlineData(Link.FolderToOutside, false)]
    [InlineData(Link.FileToInside, true)]
    [InlineData(Link.RootThroughALink, true)]
    public void The_loader_confines_resources_by_the_real_path_of_their_file(Link link, bool read)
    {
        var content = Path.Combine(_dir, "content");
        var outside = Path.Combine(_dir, "outside");
        Directory.CreateDirectory(Path.Combine(content, "en"));
        Directory.CreateDirectory(outside);
        // The two files hold different words, so a link wrongly followed would show up as
        // "outside" instead of null.
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "outside");
        File.WriteAllText(Path.Combine(content, "en", "Keys.txt"), "inside");
        var root = content;
        var path = "en/Znaki";
        switch (link)
        {
            case Link.FileToOutside:
                File.CreateSymbolicLink(Path.Combine(content, "en", "Znaki.txt"), Path.Combine(outside, "secret.txt"));
                break;
            case Link.FolderToOutside:
                Directory.CreateSymbolicLink(Path.Combine(content, "de"), outside);
                path = "de/secret";
                break;
            case Link.FileToInside:
                // The relative target resolves from the link's own folder, so it means
                // en/Keys.txt, still under the root.
                File.CreateSymbolicLink(Path.Combine(content, "en", "Znaki.txt"), "Keys.txt");
                break;
            // The root itself is a link here. Its real path has to be resolved as well, or a file
            // under it would seem to lie elsewhere and be refused.
            case Link.RootThroughALink:
                root = Path.Combine(_dir, "linked-content");
                Directory.CreateSymbolicLink(root, content);
                path = "en/Keys";
                break;
        }

        // The picture callback throws, which also proves that loading text does not call it.
        var files = new ContentFiles(root, _ => throw new InvalidOperationException("no pictures here"));
        Assert.Equal(read ? "inside" : null, files.LoadText(path));
    }

    /// <summary>
    /// The 33 bytes are the 8-byte signature plus one IHDR chunk: length, type, 13 bytes of data
    /// and room for the CRC, which stays zero. Width sits at offset 16 and height at 20, both
    /// big-endian; then come bit depth 8 and colour type 6, which is RGBA.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        // A valid signature and header, then nothing: what a copy cut short or a forged header looks like.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }

    public static TheoryData<string, byte[]> DamagedPictures()
    {
        var shipped = File.ReadAllBytes(Path.Combine(AppFolders.Assets, "art", "star.png"));
        return new()
        {
            { "zero bytes", [] },
            { "cut in half", shipped[..(shipped.Length / 2)] },
            { "header only", shipped[..40] },
            { "not a PNG", [.. Enumerable.Range(0, 500).Select(i => (byte)(i * 37))] },
            { "20000 x 20000", Png(20000, 20000) },
            { "a side of zero", Png(0, 64) },
            { "a negative side", Png(-1, 64) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedPictures))]
    public void A_damaged_picture_becomes_a_plain_placeholder_with_one_line(string name, byte[] bytes)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "art"));
        // The same damage goes under two names because the decoder treats them differently:
        // star.png is decoded early, wheel.png on first use with smaller levels. The intact
        // moon.png shows that decoding goes on after the failures.
        File.WriteAllBytes(Path.Combine(_dir, "art", "wheel.png"), bytes);
        File.WriteAllBytes(Path.Combine(_dir, "art", "star.png"), bytes);
        File.Copy(Path.Combine(AppFolders.Assets, "art", "moon.png"), Path.Combine(_dir, "art", "moon.png"));
        var log = new StringWriter();
        var decoder = new PictureDecoder(_dir, r => r == "art/star.png", r => r == "art/wheel.png", log);

        var star = decoder.Take("art/star.png"); // decoded early, on the worker
        var wheel = decoder.Take("art/wheel.png"); // decoded on first use, with its smaller levels
        var moon = decoder.Take("art/moon.png");

        Assert.Equal((Pictures.PlaceholderSide, Pictures.PlaceholderSide), (star.Width, star.Height));
        Assert.Single(star.Levels);
        Assert.Equal((Pictures.PlaceholderSide, Pictures.PlaceholderSide), (wheel.Width, wheel.Height));
        // A placeholder keeps the shape its picture was asked for: the wheel's still has its chain
        // of smaller levels, the star's has a single one.
        Assert.True(wheel.Levels.Length > 1, name);
        Assert.Equal((128, 128), (moon.Width, moon.Height));
        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains(lines, l => l.StartsWith("zodiac: the picture art/star.png cannot be shown", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("zodiac: the picture art/wheel.png cannot be shown", StringComparison.Ordinal));
        // The size is read apart from decoding, so it must stay within 1 to MaxSide even where the
        // header claims 20000, 0 or -1.
        var size = Pictures.SizeOnDisk(Path.Combine(_dir, "art", "wheel.png"));
        Assert.True(size.X is > 0 and <= Pictures.MaxSide && size.Y is > 0 and <= Pictures.MaxSide, $"{name}: {size}");
    }
}
