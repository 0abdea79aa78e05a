using System.Globalization;

namespace Zodiac.Host.Storage;

/// <summary>Replacing a small file (the settings store, the window's placement) so that a crash at
/// any moment leaves either the old or the new one: the bytes go to a temporary file beside it
/// (named after the process), are flushed to the disk, and the temporary file is renamed over the
/// old one.</summary>
public static class AtomicFile
{
    public const string TempInfix = ".tmp-";

    /// <summary>The temporary file this process writes beside <paramref name="path"/>.</summary>
    public static string TempPath(string path) =>
        path + TempInfix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);

    /// <exception cref="IOException">The folder or the file cannot be written; the temporary file is gone.</exception>
    /// <exception cref="UnauthorizedAccessException">As for IOException.</exception>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = TempPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }

            throw;
        }
    }
}
