using System.ComponentModel;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Zodiac.Host.Storage;

/// <summary>A file the app reads that is not a regular file (a FIFO, a device, a socket, a folder)
/// or is larger than its reader takes: unusable, whatever it holds.</summary>
public sealed class UnusableFileException(string path, string reason)
    : IOException($"{path} is unusable: {reason}")
{
    /// <summary>Why, as the end of a sentence ("it is a FIFO, not a regular file").</summary>
    public string Reason { get; } = reason;
}

/// <summary>What the kernel says of a file (statx): its kind, size, inode and last change. Two
/// stamps that differ tell that the file was written or replaced in between.</summary>
public readonly record struct FileStamp(ulong Inode, long Size, long ModifiedSeconds, uint ModifiedNanoseconds);

/// <summary>Reading the app's own files (its settings, the window's placement, its pictures and
/// texts) without ever blocking on what is not a regular file. A file is opened without waiting
/// (O_NONBLOCK: a FIFO's open would otherwise wait for a writer for ever), looked at through the
/// open descriptor, and read only when it is a regular file within the size the reader takes.</summary>
public static class RegularFile
{
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int AtCurrentFolder = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint WantTypeSizeInodeTimes = 0x1 | 0x2 | 0x40 | 0x100 | 0x200;
    private const int StatxSize = 256;
    private const int NoSuchFile = 2;
    private const int NotPermitted = 1;
    private const int AccessDenied = 13;
    private const int NotAFolder = 20;

    /// <summary>The whole file when it is a regular file of at most <paramref name="maxBytes"/>.</summary>
    /// <exception cref="FileNotFoundException">There is no such file (or a folder on its way is missing).</exception>
    /// <exception cref="UnusableFileException">It is not a regular file, or it is larger.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    /// <exception cref="IOException">Another failure of the disk.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes) => ReadAllBytes(path, maxBytes, out _);

    /// <inheritdoc cref="ReadAllBytes(string, long)"/>
    /// <param name="stamp">The stamp of the file read, as it was when it was opened.</param>
    public static byte[] ReadAllBytes(string path, long maxBytes, out FileStamp stamp) => Read(path, maxBytes, whole: true, out stamp);

    /// <summary>The first <paramref name="count"/> bytes of a regular file (fewer when it is shorter).</summary>
    /// <exception cref="FileNotFoundException">As for <see cref="ReadAllBytes(string, long)"/>.</exception>
    /// <exception cref="UnusableFileException">It is not a regular file.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    /// <exception cref="IOException">Another failure of the disk.</exception>
    public static byte[] ReadHead(string path, int count) => Read(path, count, whole: false, out _);

    private static byte[] Read(string path, long maxBytes, bool whole, out FileStamp stamp)
    {
        var fd = Open(path, ReadOnly | NonBlocking | CloseOnExec, 0);
        if (fd < 0)
        {
            throw Failure(path, Marshal.GetLastPInvokeError());
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var buffer = new byte[StatxSize];
        if (Statx(fd, "", AtEmptyPath, WantTypeSizeInodeTimes, buffer) != 0)
        {
            throw Failure(path, Marshal.GetLastPInvokeError());
        }

        stamp = StampOf(buffer);
        if (KindOf(buffer) is { } notRegular)
        {
            throw new UnusableFileException(path, $"it is {notRegular}, not a regular file");
        }

        var size = BitConverter.ToInt64(buffer, 40);
        if (!whole)
        {
            size = Math.Min(size, maxBytes);
        }
        else if (size > maxBytes)
        {
            throw new UnusableFileException(path, $"it is too large ({size} bytes, more than the {maxBytes} it may have)");
        }

        // A file that grew since it was looked at is read to its end, up to one byte past the limit.
        var bytes = new byte[whole ? size + 1 : size];
        var read = 0;
        while (true)
        {
            if (read == bytes.Length)
            {
                if (!whole || read > maxBytes)
                {
                    break;
                }

                Array.Resize(ref bytes, (int)Math.Min(maxBytes + 1, bytes.Length * 2L));
            }

            var n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        if (whole && read > maxBytes)
        {
            throw new UnusableFileException(path, $"it is too large (more than the {maxBytes} bytes it may have)");
        }

        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>The stamp of the file at the path (a link followed), or null when there is none
    /// or it cannot be looked at.</summary>
    public static FileStamp? Stamp(string path)
    {
        var buffer = new byte[StatxSize];
        if (Statx(AtCurrentFolder, path, 0, WantTypeSizeInodeTimes, buffer) != 0)
        {
            return null;
        }

        return StampOf(buffer);
    }

    private static FileStamp StampOf(byte[] statx) => new(BitConverter.ToUInt64(statx, 32), BitConverter.ToInt64(statx, 40),
        BitConverter.ToInt64(statx, 112), BitConverter.ToUInt32(statx, 120));

    /// <summary>What the path is when it is there and not a regular file ("a FIFO", "a folder"),
    /// else null (a regular file, or nothing there).</summary>
    public static string? NotRegular(string path)
    {
        var buffer = new byte[StatxSize];
        return Statx(AtCurrentFolder, path, 0, WantTypeSizeInodeTimes, buffer) == 0 ? KindOf(buffer) : null;
    }

    // struct statx: stx_mode (u16) at 28, stx_ino at 32, stx_size at 40, stx_mtime at 112; the same
    // layout on every architecture.
    private static string? KindOf(byte[] statx) => (BitConverter.ToUInt16(statx, 28) & 0xF000) switch
    {
        0x8000 => null,
        0x1000 => "a FIFO",
        0x4000 => "a folder",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "not a file",
    };

    private static Exception Failure(string path, int error) => error switch
    {
        NoSuchFile or NotAFolder => new FileNotFoundException($"{path} does not exist", path),
        AccessDenied or NotPermitted => new UnauthorizedAccessException($"{path} may not be read: {new Win32Exception(error).Message}"),
        _ => new IOException($"{path} cannot be read: {new Win32Exception(error).Message}"),
    };

    [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
