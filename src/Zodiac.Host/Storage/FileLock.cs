using System.ComponentModel;
using System.Runtime.InteropServices;

namespace Zodiac.Host.Storage;

/// <summary>An exclusive advisory lock (flock) on a lock file, held until disposed; it waits while
/// another process holds it. The kernel drops the lock when its holder dies, so a killed writer
/// never leaves the folder locked. The file is opened through libc rather than a FileStream, as
/// .NET puts a shared flock of its own on files it opens for writing.</summary>
internal sealed class FileLock : IDisposable
{
    private const int ReadWrite = 2;
    private const int Create = 0x40;
    private const int CloseOnExec = 0x80000;
    private const int Exclusive = 2;
    private const int Unlock = 8;
    private const int Interrupted = 4;

    private int _fd;

    private FileLock(int fd) => _fd = fd;

    /// <summary>Waits for the lock on <paramref name="path"/>, creating the file when it is missing.</summary>
    /// <exception cref="IOException">The file cannot be opened or locked.</exception>
    public static FileLock Acquire(string path)
    {
        var fd = Open(path, ReadWrite | Create | CloseOnExec, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            throw new IOException($"cannot open {path}: {new Win32Exception(Marshal.GetLastPInvokeError()).Message}");
        }

        while (Flock(fd, Exclusive) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error != Interrupted)
            {
                _ = Close(fd);
                throw new IOException($"cannot lock {path}: {new Win32Exception(error).Message}");
            }
        }

        return new FileLock(fd);
    }

    public void Dispose()
    {
        if (_fd >= 0)
        {
            _ = Flock(_fd, Unlock);
            _ = Close(_fd);
            _fd = -1;
        }
    }

    // Plain imports (no generated marshalling, so no unsafe code in the project); a path string is
    // passed as UTF-8 on Linux.
    [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
