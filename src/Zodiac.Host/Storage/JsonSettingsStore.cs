using System.Globalization;
using System.Text;
using System.Text.Json;
using Zodiac.Platform;

namespace Zodiac.Host.Storage;

/// <summary>The settings store: one JSON object of integers and texts in one file. Values live in
/// memory; a background writer puts them on disk within about a second of a change by writing a
/// temporary file beside the store, flushing it and renaming it over the store, so a crash at any
/// moment leaves either the old or the new file. The frame loop never waits on the disk.</summary>
public sealed class JsonSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.json";
    public const int MaxFileBytes = 1 << 20;
    private const string TempInfix = ".tmp-";

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly TextWriter _log;
    private readonly TimeSpan _delay;
    private readonly Thread _writer;
    private readonly AutoResetEvent _wake = new(false);
    private long _version;
    private long _written;
    private bool _stopping;
    private bool _reportedWriteFailure;

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>The folder of the store: $XDG_STATE_HOME/zodiac, or ~/.local/state/zodiac.</summary>
    public static string DefaultFolder()
    {
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state) || !Path.IsPathRooted(state))
        {
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        }

        return Path.Combine(state, "zodiac");
    }

    public JsonSettingsStore(string folder, TextWriter log, TimeSpan? writeDelay = null)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _log = log;
        _delay = writeDelay ?? TimeSpan.FromMilliseconds(250);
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
            _version++;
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
        _writer.Join();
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
        lock (_writeGate)
        {
            byte[] bytes;
            long version;
            lock (_gate)
            {
                if (_version == _written)
                {
                    return;
                }

                version = _version;
                bytes = Serialize(_values);
            }

            if (TryWrite(bytes))
            {
                lock (_gate)
                {
                    _written = version;
                }
            }
            else
            {
                lock (_gate)
                {
                    // Values stay in memory; the next change tries the disk again.
                    _written = version;
                }
            }
        }
    }

    private static byte[] Serialize(Dictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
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
        var temp = FilePath + TempInfix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (!_reportedWriteFailure)
            {
                _reportedWriteFailure = true;
                _log.WriteLine($"zodiac: settings cannot be saved to {FilePath} ({ex.Message.ReplaceLineEndings(" ")}); they are kept in memory for this run");
            }

            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Length > MaxFileBytes)
            {
                SetAside("it is too large");
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.WriteLine($"zodiac: settings cannot be read from {FilePath} ({ex.Message.ReplaceLineEndings(" ")}); starting with an empty store");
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
        var aside = FilePath + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)
            + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside, overwrite: true);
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
            if (!Directory.Exists(Folder))
            {
                return;
            }

            foreach (var file in Directory.EnumerateFiles(Folder, FileName + TempInfix + "*"))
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
