using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zodiac.Platform;

namespace Zodiac.Host.Storage;

/// <summary>The settings store: one JSON object of integers and texts in one file. Values live in
/// memory; a background writer puts them on disk within about a second of a change by writing a
/// temporary file beside the store, flushing it and renaming it over the store, so a crash at any
/// moment leaves either the old or the new file. The frame loop never waits on the disk.
/// Several processes may share the folder: each write takes a lock file beside the store, reads
/// the file as it is then, applies only the keys this process changed since its last write, and
/// writes the result, so no process undoes another's changes. A write that fails is tried again
/// with the next change and at exit. Before a value is read, a file another process wrote since
/// is taken in (what this process changed and has not written yet stays), so a decision made on a
/// read sees the other's values. A file that is not a store file (not JSON, not UTF-8, not a
/// regular file, too large) is set aside and the store starts without it. Without a folder the
/// store lives in memory only.</summary>
public sealed class JsonSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.json";
    public const string LockFileName = "settings.json.lock";
    public const int MaxFileBytes = 1 << 20;

    /// <summary>How long the write at exit waits for another process's lock before it writes
    /// without it (a process that holds it longer is stuck, or not one of ours).</summary>
    public static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(1);

    // Texts as they are (UTF-8), escaping only what JSON requires; the reader takes any valid JSON.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    // The keys set since they were last written, with the version of their last change.
    private readonly Dictionary<string, long> _changed = new(StringComparer.Ordinal);
    private readonly TextWriter _log;
    private readonly TimeSpan _delay;
    private readonly Thread? _writer;
    private readonly AutoResetEvent _wake = new(false);

    // Set once, at dispose: ends the writer's gathering pause and its wait for the lock at once.
    private readonly ManualResetEvent _stop = new(false);
    private long _version;
    private long _written;

    // The file as this process last read or wrote it, and a count of its writes (a reading of
    // the file that a write overtook is not taken in).
    private FileStamp? _seen;
    private long _writes;
    private bool _stopping;
    private bool _reportedWriteFailure;
    private bool _reportedTooLarge;
    private bool _reportedLockWait;

    /// <summary>The folder of the store, or null when it lives in memory only.</summary>
    public string? Folder { get; }

    public string? FilePath { get; }

    /// <summary>The folder of the store: $XDG_STATE_HOME/zodiac, or ~/.local/state/zodiac; null
    /// when neither is an absolute path (a relative XDG value is ignored, as the XDG rules say).</summary>
    public static string? DefaultFolder() => XdgFolders.State() is { } state ? Path.Combine(state, "zodiac") : null;

    /// <param name="folder">The folder of the store file; null keeps the store in memory for the run.</param>
    public JsonSettingsStore(string? folder, TextWriter log, TimeSpan? writeDelay = null)
    {
        _log = log;
        _delay = writeDelay ?? TimeSpan.FromMilliseconds(250);
        if (folder is null)
        {
            _log.WriteLine("zodiac: there is no absolute home or XDG_STATE_HOME folder; settings are kept in memory for this run");
            return;
        }

        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        RemoveStaleTemporaryFiles();
        Load();
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "settings writer" };
        _writer.Start();
    }

    public bool HasKey(string key)
    {
        TakeInOtherWrites();
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public int GetInt(string key)
    {
        TakeInOtherWrites();
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is int i ? i : 0;
        }
    }

    public string GetString(string key)
    {
        TakeInOtherWrites();
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is string s ? s : "";
        }
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    private void Set(string key, object value)
    {
        lock (_gate)
        {
            _values[key] = value;
            _changed[key] = ++_version;
        }

        _wake.Set();
    }

    /// <summary>Writes what is pending now and waits for it (for another process's lock at most
    /// <see cref="LockPatience"/>, then without it).</summary>
    public void Flush()
    {
        WritePending(patient: false, final: false);
    }

    /// <summary>The write at exit: the writer is woken out of its pause (a write it has under way
    /// is finished), then what is pending is written as <see cref="Flush"/> does.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
        }

        _stop.Set();
        _wake.Set();
        _writer?.Join();
        WritePending(patient: false, final: true);
        _wake.Dispose();
        _stop.Dispose();
    }

    private void WriteLoop()
    {
        while (true)
        {
            _wake.WaitOne();
            if (Stopping)
            {
                return;
            }

            // Gather a burst of changes into one write; the exit cuts the pause short and writes itself.
            if (_stop.WaitOne(_delay))
            {
                return;
            }

            try
            {
                WritePending(patient: true, final: false);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // The writer goes on whatever happens; the values stay in memory for the next try.
                ReportWriteFailure(ex, final: false);
            }
        }
    }

    private bool Stopping
    {
        get
        {
            lock (_gate)
            {
                return _stopping;
            }
        }
    }

    /// <summary>Takes in the file when another process replaced it since this one last read or
    /// wrote it: its values, except the keys this process changed and has not written yet.</summary>
    private void TakeInOtherWrites()
    {
        if (FilePath is null)
        {
            return;
        }

        var now = RegularFile.Stamp(FilePath);
        long writes;
        lock (_gate)
        {
            if (now == _seen)
            {
                return;
            }

            writes = _writes;
        }

        Dictionary<string, object>? values;
        FileStamp stamp;
        try
        {
            values = Parse(RegularFile.ReadAllBytes(FilePath, MaxFileBytes, out stamp));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Gone or unusable now: the memory stands, and the next write deals with the file.
            lock (_gate)
            {
                if (_writes == writes)
                {
                    _seen = now;
                }
            }

            return;
        }

        lock (_gate)
        {
            if (_writes != writes)
            {
                return;
            }

            foreach (var (key, value) in values ?? [])
            {
                if (!_changed.ContainsKey(key))
                {
                    _values[key] = value;
                }
            }

            _seen = stamp;
        }
    }

    // One gate for every store of the process: the temporary file is named after the process, so
    // two stores on one folder must not write it, rename it or clean it up at the same time.
    private static readonly object _writeGate = new();

    /// <param name="patient">Wait for another process's lock as long as it is held (the writer,
    /// until the exit); otherwise wait <see cref="LockPatience"/>, then write without it.</param>
    /// <param name="final">The last write of the run: a failure loses what it would have written.</param>
    private void WritePending(bool patient, bool final)
    {
        if (FilePath is null)
        {
            return;
        }

        lock (_gate)
        {
            if (_version == _written)
            {
                return;
            }
        }

        // The lock first, outside the process's write gate: a writer waiting for another
        // process's lock never holds up a flush of this process (at exit, on a lost display).
        FileLock? held;
        try
        {
            Directory.CreateDirectory(Folder!);
            if (!TryLock(patient, out held))
            {
                return;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportWriteFailure(ex, final);
            return;
        }

        using var locked = held;
        lock (_writeGate)
        {
            long version;
            Dictionary<string, object> changed;
            Dictionary<string, object> whole;
            lock (_gate)
            {
                if (_version == _written)
                {
                    return;
                }

                version = _version;
                changed = _changed.Keys.ToDictionary(k => k, k => _values[k], StringComparer.Ordinal);
                whole = new Dictionary<string, object>(_values, StringComparer.Ordinal);
            }

            Dictionary<string, object>? merged;
            try
            {
                merged = WriteMerged(changed, whole, final);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                ReportWriteFailure(ex, final);
                merged = null;
            }

            if (merged is not null)
            {
                var stamp = RegularFile.Stamp(FilePath);
                lock (_gate)
                {
                    _written = version;
                    foreach (var (key, at) in _changed.ToList())
                    {
                        if (at <= version)
                        {
                            _changed.Remove(key);
                        }
                    }

                    // What other processes wrote is this process's now too, but for its newer changes.
                    foreach (var (key, value) in merged)
                    {
                        if (!_changed.ContainsKey(key))
                        {
                            _values[key] = value;
                        }
                    }

                    _seen = stamp;
                    _writes++;
                }
            }

            // Otherwise nothing is marked written: values stay in memory, and the next change or
            // the exit tries the disk again.
        }
    }

    /// <summary>The store's lock, in <paramref name="held"/>; or null there when the write goes
    /// on without it (another process held it past <see cref="LockPatience"/>). False when no
    /// write is to be made now: the exit came while the writer waited, and writes itself.</summary>
    private bool TryLock(bool patient, out FileLock? held)
    {
        var lockPath = Path.Combine(Folder!, LockFileName);
        held = FileLock.TryAcquire(lockPath, LockPatience, patient ? _stop : null);
        if (held is not null)
        {
            return true;
        }

        if (!patient)
        {
            _log.WriteLine($"zodiac: the settings lock {lockPath} is still held by another process after {LockPatience.TotalSeconds:0.#} s; the settings are written without it");
            return true;
        }

        if (Stopping)
        {
            return false;
        }

        if (!_reportedLockWait)
        {
            _reportedLockWait = true;
            _log.WriteLine($"zodiac: the settings lock {lockPath} is held by another process; the settings are written once it is free, or at exit");
        }

        held = FileLock.TryAcquire(lockPath, Timeout.InfiniteTimeSpan, _stop);
        return held is not null;
    }

    /// <summary>Under the lock: the file as it is now with this process's changes applied, written
    /// atomically; the values written, or null when nothing was. A file that is missing now is
    /// replaced by this process's whole copy, and so is one that is unusable, once set aside.</summary>
    private Dictionary<string, object>? WriteMerged(Dictionary<string, object> changed, Dictionary<string, object> whole, bool final)
    {
        var merged = ReadCurrent() ?? whole;
        foreach (var (key, value) in changed)
        {
            merged[key] = value;
        }

        byte[] bytes;
        try
        {
            // Indented for a reader of the file while that fits; a file near the limit is written
            // without the indentation, so one that was read can always be written back.
            bytes = Serialize(merged, WriterOptions);
            if (bytes.Length > MaxFileBytes)
            {
                bytes = Serialize(merged, WriterOptions with { Indented = false });
            }
        }
        catch (ArgumentException ex)
        {
            // A text that is not valid UTF-16 (a lone surrogate) cannot be written as JSON.
            ReportWriteFailure(ex, final);
            return null;
        }

        if (bytes.Length > MaxFileBytes)
        {
            if (!_reportedTooLarge)
            {
                _reportedTooLarge = true;
                _log.WriteLine($"zodiac: settings not saved to {FilePath}: they would take {bytes.Length} bytes, more than the {MaxFileBytes} a settings file may have; the file keeps its last saved version and this run's values are kept in memory");
            }

            return null;
        }

        return TryWrite(bytes, final) ? merged : null;
    }

    /// <summary>The values of the store file now, or null when it is missing, or unusable (then it
    /// is set aside, with one line).</summary>
    private Dictionary<string, object>? ReadCurrent()
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(FilePath!, MaxFileBytes, out _);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (UnusableFileException ex)
        {
            SetAside(ex.Reason);
            return null;
        }

        if (Parse(bytes) is { } values)
        {
            return values;
        }

        SetAside("it is not a settings file");
        return null;
    }

    private static byte[] Serialize(Dictionary<string, object> values, JsonWriterOptions options)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, options))
        {
            json.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (value is int i)
                {
                    json.WriteNumber(key, i);
                }
                else
                {
                    json.WriteString(key, (string)value);
                }
            }

            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private bool TryWrite(byte[] bytes, bool final)
    {
        try
        {
            AtomicFile.Replace(FilePath!, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportWriteFailure(ex, final);
            return false;
        }
    }

    /// <summary>Said once while the run goes on (the values stay in memory and are tried again);
    /// at exit, always, since what was not written is lost with the process.</summary>
    private void ReportWriteFailure(Exception ex, bool final)
    {
        var why = LogText.OneLine(ex.Message);
        if (final)
        {
            _log.WriteLine($"zodiac: settings cannot be saved to {FilePath} at exit ({why}); the changes of this run since the last save are lost");
        }
        else if (!_reportedWriteFailure)
        {
            _reportedWriteFailure = true;
            _log.WriteLine($"zodiac: settings cannot be saved to {FilePath} ({why}); they are kept in memory and saved with the next change or at exit if the disk allows");
        }
    }

    private void Load()
    {
        byte[] bytes;
        FileStamp stamp;
        try
        {
            bytes = RegularFile.ReadAllBytes(FilePath!, MaxFileBytes, out stamp);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (UnusableFileException ex)
        {
            SetAside(ex.Reason);
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.WriteLine($"zodiac: settings cannot be read from {FilePath!} ({LogText.OneLine(ex.Message)}); starting with an empty store");
            return;
        }

        _seen = stamp;

        var parsed = Parse(bytes);
        if (parsed is null)
        {
            SetAside("it is not a settings file");
            return;
        }

        foreach (var (k, v) in parsed)
        {
            _values[k] = v;
        }
    }

    /// <summary>The values of a store file, or null when it is not one: a JSON object whose values
    /// are 32-bit integers or texts.</summary>
    internal static Dictionary<string, object>? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i):
                        values[p.Name] = i;
                        break;
                    case JsonValueKind.String:
                        values[p.Name] = p.Value.GetString()!;
                        break;
                    default:
                        return null;
                }
            }

            return values;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            // Not JSON; or a text that is not UTF-8 or not valid UTF-16 once its escapes are read
            // (a lone surrogate), which the reader reports only when the text is taken.
            return null;
        }
    }

    private void SetAside(string why)
    {
        var aside = FilePath! + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)
            + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(FilePath!))
            {
                Directory.Move(FilePath!, aside);
            }
            else
            {
                File.Move(FilePath!, aside, overwrite: true);
            }

            _log.WriteLine($"zodiac: the settings file was set aside as {aside} because {why}; starting with an empty store");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.WriteLine($"zodiac: the settings file {FilePath} is unusable because {why}; starting with an empty store");
        }
    }

    /// <summary>Temporary files left by a process that was killed mid-write; never read.</summary>
    private void RemoveStaleTemporaryFiles()
    {
        lock (_writeGate)
        {
            RemoveStaleTemporaryFilesNow();
        }
    }

    private void RemoveStaleTemporaryFilesNow()
    {
        try
        {
            if (!Directory.Exists(Folder!))
            {
                return;
            }

            foreach (var file in Directory.EnumerateFiles(Folder!, FileName + AtomicFile.TempInfix + "*"))
            {
                var pidText = file[(file.LastIndexOf('-') + 1)..];
                if (int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && IsAlive(pid))
                {
                    continue;
                }

                TryDelete(file);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder we cannot list is reported when the first write fails.
        }
    }

    private static bool IsAlive(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return false;
        }

        return Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture));
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
