using System.Runtime.InteropServices;

namespace Zodiac.Desktop.Input;

/// <summary>The window's rest on X11: a sleep on the X connection itself, and on a wake-up
/// descriptor that <see cref="SdlEvents.Wake"/> writes. SDL's own wait pumps its queue on entry
/// and each time it wakes, sends itself a message through the X server for every event it queues
/// while waiting, and each of the engine's polls after it pumps again: about thirty system calls
/// and a round trip through the server for every pointer move. Here a move wakes the process once;
/// the engine's next poll reads it.</summary>
internal static unsafe partial class X11Wait
{
    private const string X11 = "libX11.so.6";
    private const string Libc = "libc";
    private const int QueuedAfterFlush = 2;
    private const short PollIn = 0x1;
    private const int EfdNonBlock = 0x800;
    private const int EfdCloexec = 0x80000;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    private static IntPtr _display;
    private static int _connection = -1;
    private static int _wake = -1;

    [LibraryImport(X11)]
    private static partial int XEventsQueued(IntPtr display, int mode);

    [LibraryImport(X11)]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport(Libc)]
    private static partial int poll(PollFd* fds, nuint count, int timeout);

    [LibraryImport(Libc)]
    private static partial int eventfd(uint initial, int flags);

    [LibraryImport(Libc)]
    private static partial nint read(int fd, void* buffer, nuint count);

    [LibraryImport(Libc)]
    private static partial nint write(int fd, void* buffer, nuint count);

    /// <summary>Whether the window rests here (after <see cref="Use"/> found what it needs).</summary>
    public static bool InUse => _wake >= 0;

    /// <summary>Rests on this display's connection from now on; on the thread that runs SDL.</summary>
    public static void Use(IntPtr display)
    {
        if (InUse || display == IntPtr.Zero)
        {
            return;
        }

        try
        {
            var connection = XConnectionNumber(display);
            var wake = eventfd(0, EfdNonBlock | EfdCloexec);
            if (connection < 0 || wake < 0)
            {
                return;
            }

            _display = display;
            _connection = connection;
            _wake = wake;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Ends a <see cref="Wait"/> on any thread (after the event that asks for it is queued).</summary>
    public static void Wake()
    {
        if (_wake < 0)
        {
            return;
        }

        ulong one = 1;
        write(_wake, &one, sizeof(ulong));
    }

    /// <summary>Sleeps until the X server sends something, <see cref="Wake"/> is called or
    /// <paramref name="milliseconds"/> pass; returns at once when SDL's queue holds an event or
    /// Xlib has read one (the GL's requests read the connection too). Requests still buffered go
    /// to the server first.</summary>
    public static void Wait(int milliseconds)
    {
        if (SdlEvents.Queued() || XEventsQueued(_display, QueuedAfterFlush) > 0)
        {
            return;
        }

        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { Fd = _connection, Events = PollIn };
        fds[1] = new PollFd { Fd = _wake, Events = PollIn };
        if (poll(fds, 2, milliseconds) > 0 && (fds[1].Revents & PollIn) != 0)
        {
            ulong count;
            read(_wake, &count, sizeof(ulong));
        }
    }
}
