/*
 * Tests JsonSettingsStore inside the test process, on a temporary folder: values across a
 * reopening, unusable files, leftovers, the size cap and a folder that cannot be made. A typical
 * test prepares the folder, opens a store, changes a value and disposes the store, which writes
 * what is pending; a second store then shows what reached the disk. xUnit creates a new instance
 * for each test case, so _dir and _log are shared just by the stores of one case. Steps that might
 * hang run under Commands.FinishesWithin, so a hang becomes a failure.
 */
using System.Text;

namespace Zodiac.Desktop.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Just a name at first: a test that does not create the folder also checks that the store
    /// does.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zodiac-store-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _log = new();

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            foreach (var f in Directory.GetFiles(_dir))
            {
                // A read-only file would make the recursive delete fail on Windows.
                File.SetAttributes(f, FileAttributes.Normal);
            }

            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// The short pause keeps the background writer quick. Stores opened here write to the same
    /// _log, so log asserts cover the first store and the reopened one together.
    /// </summary>
    private JsonSettingsStore Open() => new(_dir, _log, TimeSpan.FromMilliseconds(10));

    [Fact]
    public void Values_survive_a_restart()
    {
        using (var s = Open())
        {
            s.SetInt("d1", 23);
            s.SetString("Pred4", "Слово «дня» / \"quoted\" \n new line");
            s.SetInt("state4", 1);
            s.SetInt("state4", 0);
        }

        using var again = Open();
        Assert.Equal(23, again.GetInt("d1"));
        Assert.Equal("Слово «дня» / \"quoted\" \n new line", again.GetString("Pred4"));
        // A stored 0 and a missing key both read as 0, and HasKey is what tells them apart: state4
        // is there, d2 is not.
        Assert.True(again.HasKey("state4"));
        Assert.Equal(0, again.GetInt("state4"));
        Assert.False(again.HasKey("d2"));
        Assert.Equal(0, again.GetInt("d2"));
        Assert.Equal("", again.GetString("Pred0"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp-*"));
    }

    [Fact]
    public void A_value_reaches_the_disk_without_a_flush_within_a_second()
    {
        using var s = Open();
        s.SetInt("d3", 2026);
        var deadline = DateTime.UtcNow.AddSeconds(2);
        string? text = null;
        while (DateTime.UtcNow < deadline)
        {
            // No Flush or Dispose comes before this check, so the text can get to the file by the
            // background writer alone. If the file never appears, text stays null and the assert
            // after the loop fails.
            if (File.Exists(s.FilePath) && (text = File.ReadAllText(s.FilePath)).Contains("2026", StringComparison.Ordinal))
            {
                break;
            }

            Thread.Sleep(20);
        }

        Assert.Contains("\"d3\": 2026", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each file must be refused as a whole: in "wrong value type" d2 is sound, yet the test
    /// expects it to be absent too. The text in "huge" fills the cap exactly, and the 13 bytes of
    /// JSON around it pass it. In the broken key, 0xC3 opens a two-byte UTF-8 character that 0x28
    /// cannot complete. The surrogate escapes are correct JSON syntax but stand for no valid text.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles() => new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\"d1\": 5, \"Pred0\": \"unfinish") },
        { "random bytes", [0x00, 0xFF, 0x13, 0x37, 0x80, 0x81, 0x7B] },
        { "array root", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "wrong value type", Encoding.UTF8.GetBytes("{\"d1\": [5], \"d2\": 3}") },
        { "fraction", Encoding.UTF8.GetBytes("{\"d1\": 5.5}") },
        { "huge", Encoding.UTF8.GetBytes("{\"Pred0\": \"" + new string('x', JsonSettingsStore.MaxFileBytes) + "\"}") },
        { "invalid UTF-8 in a text", [.. "{\"Pred1\":\""u8, 0xFF, .. "\"}"u8] },
        { "invalid UTF-8 in a key", [.. "{\"Pred"u8, 0xC3, 0x28, .. "\": 1}"u8] },
        { "a lone surrogate escape in a text", Encoding.UTF8.GetBytes("{\"Pred1\": \"\\ud800x\"}") },
        { "a lone surrogate escape in a key", Encoding.UTF8.GetBytes("{\"\\udc00\": 3}") },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_bad_file_is_set_aside_and_the_store_starts_empty(string name, byte[] content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(Path.Combine(_dir, JsonSettingsStore.FileName), content);
        using (var s = Open())
        {
            Assert.False(s.HasKey("d1"), name);
            Assert.False(s.HasKey("d2"), name);
            s.SetInt("d1", 7);
        }

        var aside = Directory.GetFiles(_dir, JsonSettingsStore.FileName + ".bad-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        // The reopened store must read the new file and leave the one set aside alone.
        using var again = Open();
        Assert.Equal(7, again.GetInt("d1"));
        Assert.Contains("set aside", _log.ToString(), StringComparison.Ordinal);
    }

    /// <summary>Things in the store file's place that are not a regular file.</summary>
    public static TheoryData<string> NotFiles() => ["FIFO", "folder", "link to a FIFO"];

    /// <summary>
    /// Needs the mkfifo command. The folder gets a subfolder, so it cannot be removed as an empty
    /// one could. The link's target is named with .fifo at the end, which keeps it out of the later
    /// search for .bad- names.
    /// </summary>
    private void MakeNotFile(string kind, string path)
    {
        switch (kind)
        {
            case "FIFO":
                Assert.Equal(0, Commands.Run("mkfifo", [path]).ExitCode);
                break;
            case "folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            default:
                Assert.Equal(0, Commands.Run("mkfifo", [path + ".fifo"]).ExitCode);
                File.CreateSymbolicLink(path, path + ".fifo");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void What_is_not_a_regular_file_is_set_aside_without_waiting_on_it(string kind)
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, JsonSettingsStore.FileName);
        MakeNotFile(kind, file);

        // A FIFO's open waits for a writer for ever: the store must not open it so.
        Assert.True(Commands.FinishesWithin(60, () =>
        {
            using var s = Open();
            Assert.False(s.HasKey("d1"));
            s.SetInt("d1", 9);
        }), $"{kind}: the store hangs on it");

        // GetFiles would miss a folder that was set aside, so entries of any kind are listed.
        Assert.Single(Directory.GetFileSystemEntries(_dir, JsonSettingsStore.FileName + ".bad-*"));
        Assert.Single(_log.ToString().Split('\n'), l => l.Contains("set aside", StringComparison.Ordinal) && l.Contains("not a regular file", StringComparison.Ordinal));
        using var again = Open();
        Assert.Equal(9, again.GetInt("d1"));
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_bad_file_written_while_the_store_runs_is_set_aside_by_the_next_write_and_the_writer_goes_on(string name, byte[] content)
    {
        using var s = new JsonSettingsStore(_dir, _log, TimeSpan.FromMilliseconds(1));
        s.SetString("Pred3", "before");
        s.Flush();
        // The store has already loaded and written by now, so this change comes from outside and
        // Pred3 survives in its memory alone.
        File.WriteAllBytes(Path.Combine(_dir, JsonSettingsStore.FileName), content);

        // Read as a draw reads; then a change written by the background writer, not a flush.
        Assert.Equal("before", s.GetString("Pred3"));
        s.SetString("Pred4", "after");
        var file = Path.Combine(_dir, JsonSettingsStore.FileName);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        Dictionary<string, object>? stored = null;
        // Parse gives null for content it refuses, and the file may be absent between being set
        // aside and being written anew; both mean try again. Two keys are reached once Pred3 from
        // memory and the new Pred4 are stored together.
        while (DateTime.UtcNow < deadline && (stored = File.Exists(file) ? JsonSettingsStore.Parse(File.ReadAllBytes(file)) : null) is not { Count: 2 })
        {
            Thread.Sleep(10);
        }

        Assert.True(stored is { Count: 2 }, $"{name}: the writer did not replace the bad file; log: {_log}");
        Assert.Equal("before", stored["Pred3"]);
        Assert.Equal("after", stored["Pred4"]);
        var aside = Assert.Single(Directory.GetFiles(_dir, JsonSettingsStore.FileName + ".bad-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_file_just_under_the_size_cap_loads_and_is_written_again()
    {
        // Written compactly, as another tool may write it, 100 bytes under the cap.
        Directory.CreateDirectory(_dir);
        var head = "{\"Pred0\":\"";
        // The head is 10 characters and the tail 2, so the text has MaxFileBytes - 112 and the
        // file exactly MaxFileBytes - 100, one byte for each character.
        var text = new string('x', JsonSettingsStore.MaxFileBytes - 100 - head.Length - 2);
        File.WriteAllText(Path.Combine(_dir, JsonSettingsStore.FileName), head + text + "\"}");
        using (var s = Open())
        {
            Assert.Equal(text, s.GetString("Pred0"));
            // The new key and the store's own spacing lengthen the file, and both must fit into
            // the 100 bytes left.
            s.SetInt("d1", 5);
        }

        using var again = Open();
        Assert.Equal(5, again.GetInt("d1"));
        Assert.Equal(text, again.GetString("Pred0"));
        Assert.DoesNotContain("not saved", _log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_exit_wakes_the_writer_out_of_its_pause()
    {
        // A pause far longer than the test allows: the exit must not wait for it.
        var s = new JsonSettingsStore(_dir, _log, TimeSpan.FromMinutes(10));
        s.SetString("Pred5", "the last change");
        // Dispose is what is being timed, so the store is not in a using statement.
        Assert.True(Commands.FinishesWithin(60, s.Dispose), "the exit waited for the writer's pause");
        using var again = Open();
        Assert.Equal("the last change", again.GetString("Pred5"));
    }

    [Fact]
    public void A_leftover_temporary_file_of_a_dead_process_is_removed_and_never_read()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, JsonSettingsStore.FileName), "{\"d1\": 1}");
        // The suffix is a process id, here one taken to belong to no running process.
        var stale = Path.Combine(_dir, JsonSettingsStore.FileName + ".tmp-999999");
        File.WriteAllText(stale, "{\"d1\": 2, \"d2\"");
        using var s = Open();
        // The leftover holds 2 for d1, so reading 1 shows that the real file was used.
        Assert.Equal(1, s.GetInt("d1"));
        // Checked while the store is open, so the removal cannot be left to its closing.
        Assert.False(File.Exists(stale));
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_and_says_so_once()
    {
        var file = Path.Combine(_dir, "not-a-folder");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(file, "a file where the store's folder should be");
        // The folder's path is a regular file, so creating it fails for any user.
        using (var s = new JsonSettingsStore(file, _log, TimeSpan.FromMilliseconds(5)))
        {
            s.SetInt("d1", 4);
            s.Flush();
            s.SetInt("d2", 5);
            s.Flush();
            Assert.Equal(4, s.GetInt("d1"));
            Assert.Equal(5, s.GetInt("d2"));
        }

        // Once while the run goes on; at exit, where nothing is tried again, a line that says so.
        var lines = _log.ToString().Split('\n');
        Assert.Single(lines, l => l.Contains("cannot be saved", StringComparison.Ordinal) && l.Contains("saved with the next change or at exit", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("cannot be saved", StringComparison.Ordinal) && l.Contains("at exit (", StringComparison.Ordinal) && l.EndsWith("are lost", StringComparison.Ordinal));
        // Two flushes fail during the run, yet the total stays at two lines: one for the run and
        // one for the exit.
        Assert.Equal(2, lines.Count(l => l.Contains("cannot be saved", StringComparison.Ordinal)));
    }
}
