using System.Net.Sockets;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Zodiac.Desktop;

/// <summary>What the window needs before it is created: a display that answers (checked first, so
/// a start without one says so at once instead of running windowless), and the window class the
/// desktop entry names (StartupWMClass), which SDL reads from its environment when it creates the
/// window.</summary>
public static partial class DisplayStart
{
    /// <summary>The X11 WM_CLASS and Wayland app id of the window.</summary>
    public const string WindowClass = "zodiac";

    /// <summary>How long an X server may take to accept the connection before the start gives up.</summary>
    private static readonly TimeSpan XAnswerTime = TimeSpan.FromSeconds(3);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnv(string name, string value, int overwrite);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libSDL2-2.0.so.0")]
    private static partial IntPtr SDL_GetError();

    /// <summary>Why no window can be opened here, as one line; null when a display answers.</summary>
    public static string? WhyNoDisplay()
    {
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
        {
            return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (start the app in a desktop session, or set DISPLAY to an X server)";
        }

        return string.IsNullOrEmpty(x) ? WhyNoWayland(wayland!) : WhyNoX(x);
    }

    private static string? WhyNoX(string display)
    {
        // Xlib blocks for as long as a server that accepted the connection stays silent.
        var open = Task.Run(() =>
        {
            var handle = XOpenDisplay(display);
            if (handle != IntPtr.Zero)
            {
                _ = XCloseDisplay(handle);
            }

            return handle != IntPtr.Zero;
        });
        try
        {
            if (!open.Wait(XAnswerTime))
            {
                return $"no display: the X server at DISPLAY={display} does not answer";
            }

            return open.Result ? null : $"no display: cannot open the X display DISPLAY={display} (no X server answers there, or it refuses this user)";
        }
        catch (AggregateException ex) when (ex.InnerException is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no Xlib to ask: SDL says what fails
        }
    }

    private static string? WhyNoWayland(string display)
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!Path.IsPathRooted(display) && string.IsNullOrEmpty(runtime))
        {
            return $"no display: WAYLAND_DISPLAY={display} is set but XDG_RUNTIME_DIR, the folder of its socket, is not";
        }

        var socket = Path.IsPathRooted(display) ? display : Path.Combine(runtime!, display);
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socket));
            return null;
        }
        catch (SocketException)
        {
            return $"no display: no Wayland compositor answers at {socket}";
        }
    }

    /// <summary>Names the window's class for SDL, which reads it with the C library's getenv (the
    /// runtime's own environment is not the process's).</summary>
    public static void NameWindowClass()
    {
        try
        {
            _ = SetNativeEnv("SDL_VIDEO_X11_WMCLASS", WindowClass, 0);
            _ = SetNativeEnv("SDL_VIDEO_WAYLAND_WMCLASS", WindowClass, 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>One line for a window or OpenGL start that failed; null for any other fault,
    /// which keeps its stack trace.</summary>
    public static string? WhyNoWindow(Exception ex)
    {
        if (ex is not NoSuitableGraphicsDeviceException)
        {
            return null;
        }

        var sdl = SdlError();
        return string.IsNullOrEmpty(sdl)
            ? $"the window's OpenGL could not start: {ex.Message}"
            : $"the window's OpenGL could not start: {ex.Message} (SDL: {sdl})";
    }

    private static string? SdlError()
    {
        try
        {
            return Marshal.PtrToStringUTF8(SDL_GetError());
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
