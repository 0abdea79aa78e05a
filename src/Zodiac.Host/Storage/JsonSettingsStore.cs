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
/// with the next change and at exit. Without a folder the store lives in memory only.</summary>
public sealed class JsonSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.json";
    public const string LockFileName = "settings.json.lock";
    public const int MaxFileBytes = 1 << 20;
    private const string TempInfix = ".tmp-";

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
    private long _version;
    private long _written;
    private bool _stopping;
    private bool _reportedWriteFailure;
    private bool _reportedTooLarge;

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
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public int GetInt(string key)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is int i ? i : 0;
        }
    }

    public string GetString(string key)
    {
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

    /// <summary>Writes what is pending now and waits for it; called before the app quits.</summary>
    public void Flush()
    {
        WritePending();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
        }

        _wake.Set();
        _writer?.Join();
        WritePending();
        _wake.Dispose();
    }

    private void WriteLoop()
    {
        while (true)
        {
            _wake.WaitOne();
            lock (_gate)
            {
                if (_stopping)
                {
                    return;
                }
            }

            // Gather a burst of changes into one write.
            Thread.Sleep(_delay);
            WritePending();
        }
    }

    // One gate for every store of the process: the temporary file is named after the process, so
    // two stores on one folder must not write it, rename it or clean it up at the same time.
    private static readonly object _writeGate = new();

    private void WritePending()
    {
        if (FilePath is null)
        {
            return;
        }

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

            bool saved;
            try
            {
                Directory.CreateDirectory(Folder!);
                using (FileLock.Acquire(Path.Combine(Folder!, LockFileName)))
                {
                    saved = WriteMerged(changed, whole);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                ReportWriteFailure(ex);
                saved = false;
            }

            if (saved)
            {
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
                }
            }

            // Otherwise nothing is marked written: values stay in memory, and the next change or
            // the exit tries the disk again.
        }
    }

    /// <summary>Under the lock: the file as it is now with this process's changes applied, written
    /// atomically. A file that is missing or unusable now is replaced by this process's whole copy.</summary>
    private bool WriteMerged(Dictionary<string, object> changed, Dictionary<string, object> whole)
    {
        var merged = ReadCurrent() ?? whole;
        foreach (var (key, value) in changed)
        {
            merged[key] = value;
        }

        var bytes = Serialize(merged);
        if (bytes.Length > MaxFileBytes)
        {
            if (!_reportedTooLarge)
            {
                _reportedTooLarge = true;
                _log.WriteLine($"zodiac: settings not saved to {FilePath}: they would take {bytes.Length} bytes, more than the {MaxFileBytes} a settings file may have; the file keeps its last saved version and this run's values are kept in memory");
            }

            return false;
        }

        return TryWrite(bytes);
    }

    /// <summary>The values of the store file now, or null when it is missing, too large or not a store file.</summary>
    private Dictionary<string, object>? ReadCurrent()
    {
        try
        {
            using var stream = new FileStream(FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > MaxFileBytes)
            {
                return null;
            }

            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return Parse(bytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException or EndOfStreamException)
        {
            return null;
        }
    }

    private static byte[] Serialize(Dictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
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

    private bool TryWrite(byte[] bytes)
    {
        try
        {
            AtomicFile.Replace(FilePath!, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportWriteFailure(ex);
            return false;
        }
    }

    private void ReportWriteFailure(Exception ex)
    {
        if (!_reportedWriteFailure)
        {
            _reportedWriteFailure = true;
            _log.WriteLine($"zodiac: settings cannot be saved to {FilePath} ({ex.Message.ReplaceLineEndings(" ")}); they are kept in memory and saved with the next change or at exit if the disk allows");
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath!))
        {
            return;
        }

        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath!);
            if (info.Length > MaxFileBytes)
            {
                SetAside("it is too large");
                return;
            }

            bytes = File.ReadAllBytes(FilePath!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.WriteLine($"zodiac: settings cannot be read from {FilePath!} ({ex.Message.ReplaceLineEndings(" ")}); starting with an empty store");
            return;
        }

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
        catch (JsonException)
        {
            return null;
        }
    }

    private void SetAside(string why)
    {
        var aside = FilePath! + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)
            + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath!, aside, overwrite: true);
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

            foreach (var file in Directory.EnumerateFiles(Folder!, FileName + TempInfix + "*"))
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

    internal static string Describe(Dictionary<string, object> values) =>
        Encoding.UTF8.GetString(Serialize(values));
}
