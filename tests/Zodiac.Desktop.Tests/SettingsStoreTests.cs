/*
 * Exercises JsonSettingsStore directly on a temporary folder, without the app. A restart is played
 * by disposing one store and opening another on the same folder, so the first must be closed
 * before the second is opened or the disk is inspected. xUnit builds a new instance per test,
 * which gives each its own folder and log, and Dispose removes the folder afterwards.
 */
using System.Text;

namespace Zodiac.Desktop.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only a path at this point: tests that plant a file create the folder first, the others leave
    /// that to the store.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zodiac-store-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _log = new();

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            // A read-only file can make the recursive delete fail, so attributes are reset first.
            foreach (var f in Directory.GetFiles(_dir))
            {
                File.SetAttributes(f, FileAttributes.Normal);
            }

            Directory.Delete(_dir, recursive: true);
        }
    }

    private JsonSettingsStore Open() => new(_dir, _log, TimeSpan.FromMilliseconds(10));

    [Fact]
    public void Values_survive_a_restart()
    {
        using (var s = Open())
        {
            s.SetInt("d1", 23);
            s.SetString("Pred4", "Слово «дня» / \"quoted\" \n new line");
            s.SetInt("state4", 1);
            // The later write must win, and a stored 0 must stay distinct from a missing key:
            // GetInt gives 0 for both "state4" and "d2", and only HasKey tells them apart.
            s.SetInt("state4", 0);
        }

        using var again = Open();
        Assert.Equal(23, again.GetInt("d1"));
        Assert.Equal("Слово «дня» / \"quoted\" \n new line", again.GetString("Pred4"));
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
            // The text is assigned inside the condition, so on a timeout the assertion below
            // reports the last content seen, or null if no file appeared.
            if (File.Exists(s.FilePath) && (text = File.ReadAllText(s.FilePath)).Contains("2026", StringComparison.Ordinal))
            {
                break;
            }

            Thread.Sleep(20);
        }

        Assert.Contains("\"d3\": 2026", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// One bad value condemns the whole file: "wrong value type" also holds a valid "d2", which the
    /// test expects to be gone. The huge case has MaxFileBytes letters plus 13 bytes of JSON around
    /// them, so it exceeds the limit while being well formed.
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

        // Looked up after the store has saved d1 = 7 and closed, so a single match also shows that
        // saving set nothing further aside.
        var aside = Directory.GetFiles(_dir, JsonSettingsStore.FileName + ".bad-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        using var again = Open();
        Assert.Equal(7, again.GetInt("d1"));
        Assert.Contains("set aside", _log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_leftover_temporary_file_of_a_dead_process_is_removed_and_never_read()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, JsonSettingsStore.FileName), "{\"d1\": 1}");
        // The leftover disagrees with the real file, d1 being 2 against 1, so reading 1 proves
        // which one was used.
        var stale = Path.Combine(_dir, JsonSettingsStore.FileName + ".tmp-999999");
        File.WriteAllText(stale, "{\"d1\": 2, \"d2\"");
        using var s = Open();
        Assert.Equal(1, s.GetInt("d1"));
        Assert.False(File.Exists(stale));
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_and_says_so_once()
    {
        var file = Path.Combine(_dir, "not-a-folder");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(file, "a file where the store's folder should be");
        // The store's folder is itself a regular file, so saving cannot succeed. Neither Flush may
        // throw, and the log is counted after disposal, so two flushes and the closing together
        // may yield one message.
        using (var s = new JsonSettingsStore(file, _log, TimeSpan.FromMilliseconds(5)))
        {
            s.SetInt("d1", 4);
            s.Flush();
            s.SetInt("d2", 5);
            s.Flush();
            Assert.Equal(4, s.GetInt("d1"));
            Assert.Equal(5, s.GetInt("d2"));
        }

        Assert.Equal(1, _log.ToString().Split('\n').Count(l => l.Contains("cannot be saved", StringComparison.Ordinal)));
    }
}
