using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Zodiac.Platform;

namespace Zodiac.Host.Storage;

/// <summary>The app's resources under one content folder: a text resource is the .txt file and a
/// picture the .png file at the path. A path that would lead outside the folder is refused, and so
/// is a file whose real location, once every symbolic link on the way is followed, is outside it.
/// The resources the app loads first can be read (and their pictures decoded) ahead, on a worker
/// (see <see cref="ReadAhead"/>).</summary>
public sealed class ContentFiles(string contentRoot, Func<Stream, IPicture>? pictureDecoder) : IResourceLoader
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>The largest resource file read.</summary>
    public const int MaxFileBytes = 64 << 20;

    private readonly string _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));

    // The folder's own real location: the folder itself may be reached through a link.
    private readonly string? _realRoot = RealPath(Path.GetFullPath(contentRoot));

    // What was read ahead, by resource file (path and extension), each handed out once; a load of a
    // resource being read ahead waits for the read-ahead instead of reading the file itself.
    private readonly ConcurrentDictionary<string, object?> _readAhead = new(StringComparer.Ordinal);
    private HashSet<string> _beingReadAhead = [];
    private Task _ahead = Task.CompletedTask;

    /// <summary>Reads the text resources and decodes the pictures at these paths on a worker, now,
    /// as <see cref="LoadText"/> and <see cref="LoadPicture"/> would; each is then handed out once
    /// by the first load of its path (a later load reads the file again). Called once, before
    /// the first load (the picture decoder then runs on the worker, and must not need the window).
    /// The task ends when all is read.</summary>
    public Task ReadAhead(IEnumerable<string> texts, IEnumerable<string> pictures)
    {
        var (textPaths, picturePaths) = (texts.ToArray(), pictures.ToArray());
        _beingReadAhead = new HashSet<string>(textPaths.Select(p => p + ".txt").Concat(picturePaths.Select(p => p + ".png")), StringComparer.Ordinal);
        _ahead = Task.Run(() =>
        {
            foreach (var path in textPaths)
            {
                _readAhead[path + ".txt"] = ReadText(path);
            }

            foreach (var path in picturePaths)
            {
                _readAhead[path + ".png"] = ReadPicture(path);
            }
        });
        return _ahead;
    }

    /// <summary>The read-ahead's result for the resource file, taken out; false when it was not
    /// read ahead, was already taken, or the read-ahead failed as a whole (the load then reads the file).</summary>
    private bool TakeAhead(string file, out object? value)
    {
        value = null;
        if (!_beingReadAhead.Contains(file))
        {
            return false;
        }

        try
        {
            _ahead.Wait();
        }
        catch (AggregateException)
        {
            return false;
        }

        return _readAhead.TryRemove(file, out value);
    }

    /// <summary>The file of a resource path, or null when the path is not a plain relative path
    /// inside the content folder ("..", "." or empty segments, rooted paths, NUL or backslashes).</summary>
    public string? FileOf(string path, string extension)
    {
        if (path.Length == 0 || path.Contains('\0') || path.Contains('\\') || Path.IsPathRooted(path))
        {
            return null;
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment is "" or "." or "..")
            {
                return null;
            }
        }

        var full = Path.GetFullPath(Path.Combine(_root, path + extension));
        return full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The file of a resource when it exists and really lies inside the content folder.</summary>
    private string? ExistingFileOf(string path, string extension)
    {
        var file = FileOf(path, extension);
        if (file is null || _realRoot is null || RealPath(file) is not { } real)
        {
            return null;
        }

        return real.StartsWith(_realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? real : null;
    }

    /// <summary>The path with every link followed and ".." resolved (realpath), or null when it does not exist.</summary>
    private static string? RealPath(string path)
    {
        var resolved = NativeRealPath(path, IntPtr.Zero);
        if (resolved == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            NativeFree(resolved);
        }
    }

    [DllImport("libc", EntryPoint = "realpath", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr NativeRealPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void NativeFree(IntPtr pointer);

    /// <summary>The text exactly as stored: no BOM removed, no line ends changed; invalid UTF-8
    /// bytes become U+FFFD.</summary>
    public string? LoadText(string path) => TakeAhead(path + ".txt", out var text) ? (string?)text : ReadText(path);

    private string? ReadText(string path)
    {
        var file = ExistingFileOf(path, ".txt");
        if (file is null)
        {
            return null;
        }

        try
        {
            // Only a regular file: a FIFO or a device in its place is no resource (and no wait).
            return Utf8.GetString(RegularFile.ReadAllBytes(file, MaxFileBytes));
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    public IPicture? LoadPicture(string path) => TakeAhead(path + ".png", out var picture) ? (IPicture?)picture : ReadPicture(path);

    private IPicture? ReadPicture(string path)
    {
        var file = ExistingFileOf(path, ".png");
        if (file is null || pictureDecoder is null)
        {
            return null;
        }

        try
        {
            using var stream = new MemoryStream(RegularFile.ReadAllBytes(file, MaxFileBytes), writable: false);
            return pictureDecoder(stream);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
