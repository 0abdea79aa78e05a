using System.Text;
using Zodiac.Platform;

namespace Zodiac.Host.Storage;

/// <summary>The app's resources under one content folder: a text resource is the .txt file and a
/// picture the .png file at the path. A path that would lead outside the folder is refused.</summary>
public sealed class ContentFiles(string contentRoot, Func<Stream, IPicture>? pictureDecoder) : IResourceLoader
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly string _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));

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

    /// <summary>The text exactly as stored: no BOM removed, no line ends changed; invalid UTF-8
    /// bytes become U+FFFD.</summary>
    public string? LoadText(string path)
    {
        var file = FileOf(path, ".txt");
        if (file is null || !File.Exists(file))
        {
            return null;
        }

        try
        {
            return Utf8.GetString(File.ReadAllBytes(file));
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

    public IPicture? LoadPicture(string path)
    {
        var file = FileOf(path, ".png");
        if (file is null || pictureDecoder is null || !File.Exists(file))
        {
            return null;
        }

        try
        {
            using var stream = File.OpenRead(file);
            return pictureDecoder(stream);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
