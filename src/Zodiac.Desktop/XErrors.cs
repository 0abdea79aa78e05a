using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zodiac.Desktop;

/// <summary>Xlib's answers to errors, for the window's own connection. Xlib's default answer to a
/// protocol error is to print it and end the process with status 1, and to a lost connection to
/// end it too: the settings' last change would go unwritten. Here an error on a request that
/// presents pixels (the shared-memory and plain image puts a present of parts of the window makes)
/// is noted for the presenter, which then presents whole frames; every other protocol error goes
/// to the handler that was there before. A lost connection writes the settings first.</summary>
public static unsafe partial class XErrors
{
    private const string X11 = "libX11.so.6";
    private const byte PutImageRequest = 72;

    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> _previous;
    private static int _shmOpcode = -1;
    private static int _installed;
    private static string? _refused;

    [LibraryImport(X11)]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [LibraryImport(X11)]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>The first refused present, described ("BadValue on MIT-SHM request 3"), or null.</summary>
    public static string? Refused => Volatile.Read(ref _refused);

    /// <summary>Takes over the error answers; <paramref name="display"/> is the window's connection.</summary>
    public static void Install(IntPtr display)
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1)
        {
            return;
        }

        try
        {
            _shmOpcode = XQueryExtension(display, "MIT-SHM", out var major, out _, out _) != 0 ? major : -1;
            _previous = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnConnectionLost);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Whether an error on this request (its major and minor codes) comes from presenting pixels.</summary>
    internal static bool FromPresent(byte request, int shmOpcode) => request == PutImageRequest || (shmOpcode > 0 && request == shmOpcode);

    internal static string Describe(byte error, byte request, byte minor) => error switch
    {
        2 => "BadValue",
        8 => "BadMatch",
        9 => "BadDrawable",
        _ => $"error {error}",
    } + $" on request {request}.{minor}";

    // XErrorEvent: int type; Display* display; XID resourceid; unsigned long serial; then the
    // error, request and minor codes as bytes (offsets on a 64-bit system).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, IntPtr e)
    {
        var p = (byte*)e;
        byte error = p[32], request = p[33], minor = p[34];
        if (FromPresent(request, _shmOpcode))
        {
            Interlocked.CompareExchange(ref _refused, Describe(error, request, minor), null);
            return 0;
        }

        return _previous is not null ? _previous(display, e) : 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(IntPtr display)
    {
        Console.Error.WriteLine("zodiac: the connection to the X server was lost; saving and quitting");
        ExitFlush.Run();

        // Xlib ends the process when this returns.
        return 0;
    }
}
