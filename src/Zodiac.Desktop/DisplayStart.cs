using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Zodiac.Desktop;

/// <summary>What the window needs: a display that answers (a start without one says so at once
/// instead of running windowless), and the window class the desktop entry names
/// (StartupWMClass), which SDL reads from its environment when it creates the window.</summary>
public static partial class DisplayStart
{
    /// <summary>The X11 WM_CLASS and Wayland app id of the window.</summary>
    public const string WindowClass = "zodiac";

    /// <summary>How long an X server may take to accept the connection before the start gives up.</summary>
    private static readonly TimeSpan XAnswerTime = TimeSpan.FromSeconds(3);

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnv(string name, string value, int overwrite);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libSDL2-2.0.so.0")]
    private static partial IntPtr SDL_GetError();

    /// <summary>Why no window can be opened here, as one line, judged by the environment alone:
    /// null when a display is named.</summary>
    public static string? WhyNoDisplayNamed()
    {
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(x))
        {
            return null;
        }

        if (string.IsNullOrEmpty(wayland))
        {
            return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (start the app in a desktop session, or set DISPLAY to an X server)";
        }

        return !Path.IsPathRooted(wayland) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"))
            ? $"no display: WAYLAND_DISPLAY={Host.LogText.OneLine(wayland)} is set but XDG_RUNTIME_DIR, the folder of its socket, is not"
            : null;
    }

    /// <summary>Asks the named display whether it answers, on a thread of its own, while the window
    /// is made (SDL connects to the same display). A server that accepted the connection but stays
    /// silent holds SDL up for good: the process then ends with that line.</summary>
    public static Task<string?> AskDisplay()
    {
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x))
        {
            // Two threads talk to the X server at once (this check and SDL), so Xlib takes its
            // locks; this has to be its first call in the process.
            InitXThreads();
        }

        var answer = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var asked = new ManualResetEventSlim();
        var ask = new Thread(() =>
        {
            asked.Set();
            answer.SetResult(string.IsNullOrEmpty(x) ? WhyNoWayland(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")!) : WhyNoX(x));
        })
        { IsBackground = true, Name = "display check" };

        // The time limit counts from the moment the question is really asked, so a start on a
        // busy machine, whose threads wait for a core, is not taken for a silent server.
        var watch = new Thread(() =>
        {
            asked.Wait();
            if (!answer.Task.Wait(XAnswerTime))
            {
                Console.Error.WriteLine(string.IsNullOrEmpty(x)
                    ? "zodiac: no display: the Wayland compositor does not answer"
                    : $"zodiac: no display: the X server at DISPLAY={Host.LogText.OneLine(x)} does not answer");
                Environment.Exit(69);
            }
        })
        { IsBackground = true, Name = "display watch" };
        ask.Start();
        watch.Start();
        return answer.Task;
    }

    private static void InitXThreads()
    {
        try
        {
            _ = XInitThreads();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static string? WhyNoX(string display)
    {
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
            {
                return $"no display: cannot open the X display DISPLAY={Host.LogText.OneLine(display)} (no X server answers there, or it refuses this user)";
            }

            _ = XCloseDisplay(handle);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no Xlib to ask: SDL says what fails
        }
    }

    private static string? WhyNoWayland(string display)
    {
        var socket = Path.IsPathRooted(display) ? display : Path.Combine(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR")!, display);
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socket));
            return null;
        }
        catch (SocketException)
        {
            return $"no display: no Wayland compositor answers at {Host.LogText.OneLine(socket)}";
        }
    }

    /// <summary>Names the window's class for SDL, which reads it with the C library's getenv (the
    /// runtime's own environment is not the process's). With DISPLAY set SDL opens an X11 window,
    /// as it prefers anyway; where that fails it does not go on to try Wayland (whose library
    /// prints its own complaints), and the display check says what failed. Mesa's software
    /// renderer, where it is the one that draws, gets its thread count (<see cref="RasterThreads"/>).
    /// A user's own settings of these variables stay.</summary>
    public static void NameWindowClass()
    {
        try
        {
            _ = SetNativeEnv("SDL_VIDEO_X11_WMCLASS", WindowClass, 0);
            _ = SetNativeEnv("SDL_VIDEO_WAYLAND_WMCLASS", WindowClass, 0);
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                _ = SetNativeEnv("SDL_VIDEODRIVER", "x11", 0);
            }

            _ = SetNativeEnv("LP_NUM_THREADS", RasterThreads(Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture), 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>The threads Mesa's software renderer (llvmpipe) draws with on a machine with
    /// <paramref name="cores"/> cores. By default it starts one a core, up to 16, and the frame's
    /// thread wakes every one of them for each frame; this window's frames are small (some 130
    /// tiles of 64 pixels at the page's size), and past 8 threads a whole frame takes longer, not
    /// shorter, as the waking costs more than the extra threads share. Fewer than 8 would save CPU
    /// on a drag's small frames but lengthen the whole ones. Drivers of a graphics card do not
    /// read it.</summary>
    public static int RasterThreads(int cores) => Math.Clamp(cores, 1, 8);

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
