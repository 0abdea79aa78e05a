using System.Drawing;
using System.Runtime.InteropServices;
using StbImageSharp;

namespace Zodiac.Desktop;

/// <summary>What the window asks of the desktop through SDL (and, on X11, of the X server
/// directly): its icon, its smallest size, and its size and place, read for window.json and set
/// from it.</summary>
public sealed partial class NativeWindow(IntPtr window)
{
    private const string Sdl = "libSDL2-2.0.so.0";
    private const string X11 = "libX11.so.6";

    private const uint FullScreenFlags = 0x0000_1001; // SDL_WINDOW_FULLSCREEN | SDL_WINDOW_FULLSCREEN_DESKTOP
    private const uint MinimizedFlag = 0x40;
    private const uint MaximizedFlag = 0x80;
    private const uint Rgba32 = 0x1676_2004; // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A on a little-endian machine
    private const int SysWmX11 = 2;
    private const uint SdlInitJoystick = 0x200;
    private const uint SdlInitHaptic = 0x1000;
    private const uint SdlInitGameController = 0x2000;

    /// <summary>The icon's sizes: the simplified drawing up to 64 px, the full one above.</summary>
    public static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256];

    // The last normal size and place seen (kept as numbers: noted every frame, without allocating).
    private int _width, _height, _x, _y;
    private bool _placeKnown;
    private bool? _knowsPlace;

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X, Y, W, H;
    }

    [LibraryImport(Sdl)]
    private static partial void SDL_SetWindowMinimumSize(IntPtr window, int w, int h);

    [LibraryImport(Sdl)]
    private static partial void SDL_SetWindowIcon(IntPtr window, IntPtr surface);

    [LibraryImport(Sdl)]
    private static partial IntPtr SDL_CreateRGBSurfaceWithFormatFrom(IntPtr pixels, int w, int h, int depth, int pitch, uint format);

    [LibraryImport(Sdl)]
    private static partial void SDL_FreeSurface(IntPtr surface);

    [LibraryImport(Sdl)]
    private static partial uint SDL_GetWindowFlags(IntPtr window);

    [LibraryImport(Sdl)]
    private static partial void SDL_GetWindowPosition(IntPtr window, out int x, out int y);

    [LibraryImport(Sdl)]
    private static partial void SDL_GetWindowSize(IntPtr window, out int w, out int h);

    [LibraryImport(Sdl)]
    private static partial void SDL_SetWindowPosition(IntPtr window, int x, int y);

    [LibraryImport(Sdl)]
    private static partial void SDL_MaximizeWindow(IntPtr window);

    [LibraryImport(Sdl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void SDL_SetWindowTitle(IntPtr window, string title);

    [LibraryImport(Sdl)]
    private static partial int SDL_GetWindowBordersSize(IntPtr window, out int top, out int left, out int bottom, out int right);

    [LibraryImport(Sdl)]
    private static partial int SDL_GetNumVideoDisplays();

    [LibraryImport(Sdl)]
    private static partial int SDL_GetDisplayUsableBounds(int display, out SdlRect rect);

    [LibraryImport(Sdl)]
    private static partial IntPtr SDL_GetCurrentVideoDriver();

    [LibraryImport(Sdl)]
    private static partial void SDL_GetVersion(out SdlVersion version);

    [LibraryImport(Sdl)]
    private static partial int SDL_GetWindowWMInfo(IntPtr window, IntPtr info);

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlVersion
    {
        public byte Major, Minor, Patch;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, IntPtr data, int elements);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport(Sdl)]
    private static partial void SDL_GL_SwapWindow(IntPtr window);

    [LibraryImport(Sdl)]
    private static partial void SDL_QuitSubSystem(uint flags);

    /// <summary>The usable areas of the screens (without panels), the primary first.</summary>
    public static IReadOnlyList<Rectangle> Screens()
    {
        var screens = new List<Rectangle>();
        for (var i = 0; i < SDL_GetNumVideoDisplays(); i++)
        {
            if (SDL_GetDisplayUsableBounds(i, out var r) == 0 && r.W > 0 && r.H > 0)
            {
                screens.Add(new Rectangle(r.X, r.Y, r.W, r.H));
            }
        }

        return screens;
    }

    /// <summary>The smallest size the window can be made, within the primary screen.</summary>
    public void SetMinimumSize()
    {
        var screens = Screens();
        var (w, h) = screens.Count > 0 ? (screens[0].Width, screens[0].Height) : (int.MaxValue, int.MaxValue);
        SDL_SetWindowMinimumSize(window, Math.Min(WindowPlacement.MinWidth, w), Math.Min(WindowPlacement.MinHeight, h));
    }

    /// <summary>Has the GL back buffer follow the window's size before the first frame. The engine
    /// makes the window at its own first size, binds the GL context to it and only then gives it
    /// the size asked for; Mesa's software renderer on X11 (llvmpipe, as under Xvfb) reads a
    /// window's size when the context is bound and after each swap, not on a resize, so the first
    /// frame would be drawn into a buffer of the old size. One swap while the window is still
    /// hidden shows nothing and makes it read the size again. Other window systems follow a resize
    /// themselves (Wayland's surface is resized with the window), so this is done on X11 only.</summary>
    public void RenewBackBuffer()
    {
        if (X11Handles(out _, out _))
        {
            SDL_GL_SwapWindow(window);
        }
    }

    /// <summary>A remembered place; the size was given when the window was made.</summary>
    /// <summary>On X11: Xlib's answers to a refused present and a lost connection become the app's
    /// own (<see cref="XErrors"/>), so neither ends the process before the settings are written.</summary>
    public void TakeErrorAnswers()
    {
        if (X11Connection() is var (display, _))
        {
            XErrors.Install(display);
        }
    }

    /// <summary>The window's size as the X server has it now, where that can be asked (X11), else
    /// null. Without a window manager a full-screen request changes what SDL reports but not the
    /// window itself; this is the size the page must be laid out for.</summary>
    public Microsoft.Xna.Framework.Point? RealSize()
    {
        if (X11Connection() is not var (display, x11Window))
        {
            return null;
        }

        return XGetGeometry(display, x11Window, out _, out _, out _, out var w, out var h, out _, out _) != 0 && w > 0 && h > 0
            ? new Microsoft.Xna.Framework.Point((int)w, (int)h)
            : null;
    }

    private (IntPtr Display, IntPtr Window)? _x11;
    private bool _x11Asked;

    /// <summary>On X11: the window rests on its X connection (<see cref="Input.X11Wait"/>).</summary>
    public void RestOnTheConnection()
    {
        if (X11Connection() is var (display, _))
        {
            Input.X11Wait.Use(display);
        }
    }

    /// <summary>The engine starts SDL's joystick, game controller and force feedback parts, which
    /// the app has no use for (it is worked by pointer and keys) and which SDL then polls for new
    /// devices every time it reads its queue; they are stopped.</summary>
    public static void StopGameControllers() => SDL_QuitSubSystem(SdlInitJoystick | SdlInitHaptic | SdlInitGameController);

    /// <summary>The X11 display and window, asked of SDL once.</summary>
    private (IntPtr Display, IntPtr Window)? X11Connection()
    {
        if (!_x11Asked)
        {
            _x11Asked = true;
            _x11 = X11Handles(out var display, out var x11Window) ? (display, x11Window) : null;
        }

        return _x11;
    }

    public void MoveTo(int x, int y) => SDL_SetWindowPosition(window, x, y);

    /// <summary>The window's title. SDL converts it to the process's locale for X11, which is C
    /// here (the runtime sets none), so a dash or Cyrillic arrives garbled or not at all; on X11
    /// the title's properties are then written as UTF-8 directly (_NET_WM_NAME, and WM_NAME, which
    /// older tools read).</summary>
    public void SetTitle(string title)
    {
        SDL_SetWindowTitle(window, title);
        if (X11Connection() is not var (display, x11Window))
        {
            return;
        }

        var bytes = System.Text.Encoding.UTF8.GetBytes(title);
        var utf8 = XInternAtom(display, "UTF8_STRING", 0);
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            foreach (var name in new[] { "_NET_WM_NAME", "WM_NAME", "_NET_WM_ICON_NAME" })
            {
                XChangeProperty(display, x11Window, XInternAtom(display, name, 0), utf8, 8, 0, handle.AddrOfPinnedObject(), bytes.Length);
            }
        }
        finally
        {
            handle.Free();
        }

        XFlush(display);
    }

    /// <summary>Once the window is up: puts it where it was kept, measured as it was kept (the
    /// place of its inside, as SDL reports it). A place asked for before the window is shown
    /// cannot allow for a window manager's frame, which is not known yet: the manager puts its
    /// frame there and the inside lands the frame's border lower and to the right (20 and 1
    /// pixels under openbox), and a place kept so would creep at every start. Asked again once the
    /// frame's size is known, SDL allows for it. True when the window is where it was kept (or
    /// it was moved there); false while no frame is known (none yet, or no window manager).</summary>
    public bool SettleAt(int x, int y)
    {
        if (SDL_GetWindowBordersSize(window, out var top, out var left, out _, out _) != 0 || (top == 0 && left == 0))
        {
            return false;
        }

        SDL_GetWindowPosition(window, out var nowX, out var nowY);
        if ((nowX, nowY) != (x, y))
        {
            SDL_SetWindowPosition(window, x, y);
        }

        return true;
    }

    public void Maximize() => SDL_MaximizeWindow(window);

    /// <summary>Notes the window's size and place while it is neither full screen, maximized nor
    /// minimized, so that what is kept at exit is the window the user made.</summary>
    public void Observe()
    {
        var flags = SDL_GetWindowFlags(window);
        if ((flags & (FullScreenFlags | MaximizedFlag | MinimizedFlag)) != 0)
        {
            return;
        }

        SDL_GetWindowSize(window, out var w, out var h);
        if (w <= 0 || h <= 0)
        {
            return;
        }

        (_width, _height) = (w, h);
        _placeKnown = _knowsPlace ??= KnowsPlace();
        if (_placeKnown)
        {
            SDL_GetWindowPosition(window, out _x, out _y);
        }
    }

    /// <summary>What to keep for the next run: the last normal size and place, and whether the
    /// window is maximized now.</summary>
    public WindowPlacement? Placement()
    {
        Observe();
        return _width <= 0 ? null : new WindowPlacement(
            _width, _height, _placeKnown ? _x : null, _placeKnown ? _y : null, (SDL_GetWindowFlags(window) & MaximizedFlag) != 0);
    }

    /// <summary>Wayland tells a window nothing of its place.</summary>
    private static bool KnowsPlace() => VideoDriver is not "wayland";

    /// <summary>SDL's video driver in use ("x11", "wayland"...).</summary>
    public static string? VideoDriver => Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver());

    /// <summary>The icon at every size under assets/icons. SDL takes one picture (the largest);
    /// on X11 the window then gets all of them, so a panel or a switcher picks the one drawn for
    /// its size instead of shrinking the largest.</summary>
    public void SetIcon(string iconsFolder, TextWriter log)
    {
        var pictures = new List<ImageResult>();
        try
        {
            foreach (var size in IconSizes)
            {
                var file = Path.Combine(iconsFolder, $"zodiac-{size}.png");
                if (File.Exists(file))
                {
                    pictures.Add(ImageResult.FromMemory(Host.Storage.RegularFile.ReadAllBytes(file, Screen.Pictures.MaxFileBytes), ColorComponents.RedGreenBlueAlpha));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.WriteLine($"zodiac: the window icon cannot be read from {iconsFolder} ({Host.LogText.OneLine(ex.Message)})");
            return;
        }

        if (pictures.Count == 0)
        {
            return;
        }

        var largest = pictures[^1];
        var pinned = GCHandle.Alloc(largest.Data, GCHandleType.Pinned);
        try
        {
            var surface = SDL_CreateRGBSurfaceWithFormatFrom(pinned.AddrOfPinnedObject(), largest.Width, largest.Height, 32, largest.Width * 4, Rgba32);
            if (surface != IntPtr.Zero)
            {
                SDL_SetWindowIcon(window, surface);
                SDL_FreeSurface(surface);
            }
        }
        finally
        {
            pinned.Free();
        }

        try
        {
            SetX11Icons(pictures);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib: the one picture SDL set stays.
        }
    }

    /// <summary>_NET_WM_ICON with every size: width, height, then the pixels as ARGB, each in
    /// one C long, as the property's 32-bit format is passed.</summary>
    private unsafe void SetX11Icons(List<ImageResult> pictures)
    {
        if (!X11Handles(out var display, out var x11Window))
        {
            return;
        }

        // Outside the managed heap, and handed back as soon as the server has it: the property is
        // about 0.7 MB, which would otherwise lie in the heap until a collection.
        var longs = pictures.Sum(p => 2 + (p.Width * p.Height));
        var block = (nint*)NativeMemory.Alloc((nuint)longs, (nuint)sizeof(nint));
        try
        {
            var data = new Span<nint>(block, longs);
            var at = 0;
            foreach (var p in pictures)
            {
                data[at++] = p.Width;
                data[at++] = p.Height;
                var px = p.Data;
                for (var i = 0; i < px.Length; i += 4)
                {
                    data[at++] = (nint)(((uint)px[i + 3] << 24) | ((uint)px[i] << 16) | ((uint)px[i + 1] << 8) | px[i + 2]);
                }
            }

            var property = XInternAtom(display, "_NET_WM_ICON", 0);
            var cardinal = XInternAtom(display, "CARDINAL", 0);
            const int replace = 0;
            _ = XChangeProperty(display, x11Window, property, cardinal, 32, replace, (IntPtr)block, longs);
            _ = XFlush(display);
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }

    /// <summary>The X display and window behind the SDL window, when it is an X11 one.</summary>
    private bool X11Handles(out IntPtr display, out IntPtr x11Window)
    {
        (display, x11Window) = (IntPtr.Zero, IntPtr.Zero);
        // SDL_SysWMinfo: the version asked for (3 bytes), the subsystem (an int at 4), then a
        // union of pointers from 8 on; for X11 the display, then the window.
        var info = Marshal.AllocHGlobal(128);
        try
        {
            for (var i = 0; i < 128; i++)
            {
                Marshal.WriteByte(info, i, 0);
            }

            SDL_GetVersion(out var version);
            Marshal.WriteByte(info, 0, version.Major);
            Marshal.WriteByte(info, 1, version.Minor);
            Marshal.WriteByte(info, 2, version.Patch);
            if (SDL_GetWindowWMInfo(window, info) == 0 || Marshal.ReadInt32(info, 4) != SysWmX11)
            {
                return false;
            }

            display = Marshal.ReadIntPtr(info, 8);
            x11Window = Marshal.ReadIntPtr(info, 8 + IntPtr.Size);
            return display != IntPtr.Zero && x11Window != IntPtr.Zero;
        }
        finally
        {
            Marshal.FreeHGlobal(info);
        }
    }
}
