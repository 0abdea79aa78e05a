/*
 * Checks how WindowStateFile keeps a window's size and place on disk and how WindowPlacement fits
 * a kept one onto the present screens. The file tests write and read through separate instances
 * from Open, so a value read back has come from disk and not from memory. They share one log,
 * whose lines show whether a problem was reported, and how often. The last two tests touch no
 * file: they pass screen rectangles to OnScreens and compare the result.
 */
using System.Drawing;

namespace Zodiac.Desktop.Tests;

public sealed class WindowStateFileTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, since xUnit creates an instance per test. The folder itself is not
    /// created, so the first Write has to do that where a test does not.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zodiac-window-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _log = new();

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// A new instance per call stands for a restart of the app.
    /// </summary>
    private WindowStateFile Open() => new(_dir, _log);

    [Theory]
    [InlineData(800, 600, 120, 40, false)]
    [InlineData(1080, 1920, -300, 0, true)]
    public void A_placement_survives_a_restart(int width, int height, int x, int y, bool maximized)
    {
        var kept = new WindowPlacement(width, height, x, y, maximized);
        Assert.True(Open().Write(kept));

        Assert.Equal(kept, Open().Read());
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp-*"));
        Assert.Equal("", _log.ToString());
    }

    [Fact]
    public void A_placement_without_a_place_keeps_none()
    {
        // x and y are left out here and must come back as null, not as 0, which would be a real
        // place at the screen's corner.
        Open().Write(new WindowPlacement(400, 700));

        Assert.Equal(new WindowPlacement(400, 700), Open().Read());
    }

    [Fact]
    public void No_file_is_no_placement_and_no_complaint()
    {
        Assert.Null(Open().Read());
        Assert.Equal("", _log.ToString());
    }

    /// <summary>
    /// The cases cover empty and cut-off text, a root that is not an object, a size of the wrong
    /// type, missing, zero or huge, x without y, a fractional place and a number for maximized. One
    /// bad field rejects the whole placement: the last three have a valid size and still give null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"width\": 800, \"height\": ")]
    [InlineData("[800, 600]")]
    [InlineData("{\"width\": \"800\", \"height\": 600}")]
    [InlineData("{\"width\": 800}")]
    [InlineData("{\"width\": 0, \"height\": 600}")]
    [InlineData("{\"width\": 800, \"height\": 99999999}")]
    [InlineData("{\"width\": 800, \"height\": 600, \"x\": 10}")]
    [InlineData("{\"width\": 800, \"height\": 600, \"x\": 1.5, \"y\": 2}")]
    [InlineData("{\"width\": 800, \"height\": 600, \"maximized\": 1}")]
    public void A_corrupt_file_is_ignored_with_one_line(string text)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, WindowStateFile.FileName), text);

        Assert.Null(Open().Read());
        // The line break at the end of a message would otherwise count as an extra, empty line.
        var lines = _log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains(WindowStateFile.FileName, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_corrupt_file_is_replaced_by_the_next_write()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, WindowStateFile.FileName), "not json");
        Assert.Null(Open().Read());

        Open().Write(new WindowPlacement(600, 900, 5, 6));

        Assert.Equal(new WindowPlacement(600, 900, 5, 6), Open().Read());
    }

    [Fact]
    public void The_file_sits_beside_the_settings_and_is_not_one_of_them()
    {
        using (var store = new JsonSettingsStore(_dir, _log, TimeSpan.FromMilliseconds(10)))
        {
            store.SetInt("d1", 24);
            // Written while the store is open with a change of its own, so the store's save on
            // leaving the block must not pick up the neighbouring file.
            Open().Write(new WindowPlacement(800, 600, 1, 2));
        }

        using var again = new JsonSettingsStore(_dir, _log, TimeSpan.FromMilliseconds(10));
        Assert.Equal(Path.GetDirectoryName(again.FilePath), Path.GetDirectoryName(Open().FilePath));
        Assert.False(again.HasKey("width"));
        Assert.DoesNotContain("width", File.ReadAllText(again.FilePath!), StringComparison.Ordinal);
        Assert.Equal(24, again.GetInt("d1"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_said_once_and_nothing_else_happens()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocker, "");
        // A plain file is given as the folder, so nothing can be created under it. Write has to
        // answer false instead of throwing.
        var file = new WindowStateFile(blocker, _log);

        Assert.False(file.Write(new WindowPlacement(800, 600)));
        Assert.Single(_log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Pairs of a kept placement and the expected result, for the two screens set up in the test
    /// below: the first covers x from 0 to 1919, the second from 1920 to 3199. Hence 2000 is on the
    /// second and 5000 on neither. At y -700 a window 700 high ends exactly at the top edge, so
    /// none of it shows. Width and height are limited separately: 1080 by 1920 becomes 1080 by
    /// 1040, without keeping its proportions.
    /// </summary>
    public static TheoryData<WindowPlacement, WindowPlacement> Placements => new()
    {
        // on the screen: kept as it is
        { new(800, 700, 100, 100), new(800, 700, 100, 100) },
        // on the second screen, at the right of the first
        { new(800, 700, 2000, 50), new(800, 700, 2000, 50) },
        // its screen is gone: the size is kept, the desktop places it
        { new(800, 700, 5000, 100), new(800, 700) },
        // its top edge above every screen
        { new(800, 700, 100, -700), new(800, 700) },
        // larger than the screen it comes back on: shrunk to fit
        { new(1080, 1920, 0, 0), new(1080, 1040, 0, 0) },
        // smaller than the smallest window: grown
        { new(200, 300, 10, 10), new(360, 640, 10, 10) },
        // no place known: the size alone fits the primary screen
        { new(3000, 3000, null, null, true), new(1920, 1040, null, null, true) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_kept_placement_is_fitted_onto_the_screens_there_are_now(WindowPlacement kept, WindowPlacement fitted)
    {
        // The first rectangle acts as the primary screen, whose size limits a placement that has
        // no place. Its height of 1040 is the one seen in the expected values.
        Rectangle[] screens = [new(0, 0, 1920, 1040), new(1920, 0, 1280, 1024)];

        Assert.Equal(fitted, kept.OnScreens(screens));
    }

    [Fact]
    public void On_a_screen_smaller_than_the_smallest_window_the_window_fits_the_screen()
    {
        // The two limits conflict here: the smallest height is 640 but the screen has 560. The
        // screen wins, so 700 becomes 560 and is not raised again.
        Assert.Equal(new WindowPlacement(1024, 560), new WindowPlacement(1024, 700).OnScreens([new Rectangle(0, 0, 1024, 560)]));
    }
}
