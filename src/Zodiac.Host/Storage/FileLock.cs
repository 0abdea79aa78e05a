using System.ComponentModel;
using System.Runtime.InteropServices;

namespace Zodiac.Host.Storage;

/// <summary>An exclusive advisory lock (flock) on a lock file, held until disposed; it waits while
/// another process holds it, as long as its caller allows. The kernel drops the lock when its holder dies, so a killed writer
/// never leaves the folder locked. The file is opened through libc rather than a FileStream, as
/// .NET puts a shared flock of its own on files it opens for writing.</summary>
internal sealed class FileLock : IDisposable
{
    private const int ReadWrite = 2;
    private const int Create = 0x40;
    private const int CloseOnExec = 0x80000;
    private const int Exclusive = 2;
    private const int Unlock = 8;
    private const int NoWait = 4;
    private const int Interrupted = 4;
    private const int WouldBlock = 11;

    // How often a held lock is tried again (flock has no timed wait).
    private static readonly TimeSpan RetryEvery = TimeSpan.FromMilliseconds(5);

    private int _fd;

    private FileLock(int fd) => _fd = fd;

    /// <summary>The lock on <paramref name="path"/>, waiting at most <paramref name="limit"/>
    /// (<see cref="Timeout.InfiniteTimeSpan"/>: as long as it takes) while another process holds
    /// it; null when the time ran out, or when <paramref name="cancel"/> was set meanwhile.</summary>
    /// <exception cref="IOException">The file cannot be opened or locked.</exception>
    public static FileLock? TryAcquire(string path, TimeSpan limit, WaitHandle? cancel)
    {
        var fd = Open(path, ReadWrite | Create | CloseOnExec, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            throw new IOException($"cannot open {path}: {new Win32Exception(Marshal.GetLastPInvokeError()).Message}");
        }

        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (Flock(fd, Exclusive | NoWait) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error == Interrupted)
            {
                continue;
            }

            if (error != WouldBlock)
            {
                _ = Close(fd);
                throw new IOException($"cannot lock {path}: {new Win32Exception(error).Message}");
            }

            var left = limit == Timeout.InfiniteTimeSpan ? RetryEvery : limit - System.Diagnostics.Stopwatch.GetElapsedTime(started);
            if (left <= TimeSpan.Zero)
            {
                _ = Close(fd);
                return null;
            }

            var pause = left < RetryEvery ? left : RetryEvery;
            if (cancel is not null ? cancel.WaitOne(pause) : Pause(pause))
            {
                _ = Close(fd);
                return null;
            }
        }

        return new FileLock(fd);
    }

    private static bool Pause(TimeSpan pause)
    {
        Thread.Sleep(pause);
        return false;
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
