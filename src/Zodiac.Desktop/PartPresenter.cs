using System.Runtime.InteropServices;

namespace Zodiac.Desktop;

/// <summary>Presents rectangles of the window's back buffer instead of all of it, where that is
/// both possible and worth it: on X11 with a software renderer (Mesa's llvmpipe or softpipe, as
/// under Xvfb, in many virtual machines and remote desktops), through GLX_MESA_copy_sub_buffer.
/// There every pixel presented is copied by the CPU, there is no vertical sync to keep, and the
/// back buffer is the renderer's own memory: a swap copies it to the window and leaves it as it
/// was, and a copy of a rectangle leaves it untouched, so the next frame can draw only what changed
/// over what the last one left. On other systems (a GPU, Wayland) <see cref="TryOpen"/> gives null
/// and every frame is presented whole by the engine.</summary>
public sealed unsafe partial class PartPresenter
{
    private const string Sdl = "libSDL2-2.0.so.0";
    private const string Gl = "libGL.so.1";
    private const int GlRenderer = 0x1F01;

    private readonly IntPtr _display;
    private readonly IntPtr _drawable;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void> _copySubBuffer;

    private PartPresenter(IntPtr display, IntPtr drawable, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer)
    {
        _display = display;
        _drawable = drawable;
        _copySubBuffer = copySubBuffer;
    }

    [LibraryImport(Sdl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr SDL_GL_GetProcAddress(string name);

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDrawable();

    [LibraryImport(Gl)]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);

    /// <summary>The first present the X server refused (see <see cref="XErrors"/>), or null.</summary>
    public string? Refused => XErrors.Refused;

    /// <summary>The drawable's size as the X server has it now (a round trip to the server).</summary>
    public Microsoft.Xna.Framework.Point DrawableSize() =>
        XGetGeometry(_display, _drawable, out _, out _, out _, out var w, out var h, out _, out _) != 0
            ? new Microsoft.Xna.Framework.Point((int)w, (int)h)
            : Microsoft.Xna.Framework.Point.Zero;

    /// <summary>A presenter for the current GL context, or null where the window is presented
    /// whole: not X11, not a software renderer, no sub-buffer copy.</summary>
    public static PartPresenter? TryOpen()
    {
        try
        {
            if (NativeWindow.VideoDriver != "x11")
            {
                return null;
            }

            var getString = (delegate* unmanaged[Cdecl]<int, IntPtr>)SDL_GL_GetProcAddress("glGetString");
            var renderer = getString is null ? null : Marshal.PtrToStringUTF8(getString(GlRenderer));
            if (!IsSoftware(renderer))
            {
                return null;
            }

            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero)
            {
                return null;
            }

            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                return null;
            }

            var copy = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void>)SDL_GL_GetProcAddress("glXCopySubBufferMESA");
            if (copy is null)
            {
                return null;
            }

            // A refused present is noted rather than ending the process.
            XErrors.Install(display);
            return new PartPresenter(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Mesa's renderers that draw on the CPU.</summary>
    private static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.StartsWith("llvmpipe", StringComparison.Ordinal)
            || renderer.StartsWith("softpipe", StringComparison.Ordinal)
            || renderer.Contains("Software Rasterizer", StringComparison.Ordinal));

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(IntPtr display, IntPtr window, byte* attributes);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XCreateGC(IntPtr display, IntPtr drawable, nuint mask, IntPtr values);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XCreateImage(IntPtr display, IntPtr visual, uint depth, int format, int offset, IntPtr data,
        uint width, uint height, int pad, int bytesPerLine);

    [LibraryImport("libX11.so.6")]
    private static partial int XPutImage(IntPtr display, IntPtr drawable, IntPtr gc, IntPtr image, int srcX, int srcY,
        int destX, int destY, uint width, uint height);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(IntPtr image);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    private const int ZPixmap = 2;
    private IntPtr _gc;
    private IntPtr _visual;
    private uint _depth;
    private bool? _canPut;

    /// <summary>Whether pixels can be put to the window directly (<see cref="Put"/>): a true-colour
    /// window of 24 or 32 bits with red, green and blue in the usual bytes, as Mesa's software
    /// renderer draws it.</summary>
    public bool CanPut => _canPut ??= FindVisual();

    private bool FindVisual()
    {
        var attributes = stackalloc byte[256];
        new Span<byte>(attributes, 256).Clear();
        if (XGetWindowAttributes(_display, _drawable, attributes) == 0)
        {
            return false;
        }

        // XWindowAttributes: x, y, width, height, border_width, depth (ints), then Visual*.
        var depth = *(int*)(attributes + 20);
        var visual = *(IntPtr*)(attributes + 24);
        if (visual == IntPtr.Zero || depth is not (24 or 32))
        {
            return false;
        }

        // Visual: ext_data, visualid, class, then the red, green and blue masks (unsigned longs).
        var v = (byte*)visual;
        if (*(nuint*)(v + 24) != 0xFF0000 || *(nuint*)(v + 32) != 0xFF00 || *(nuint*)(v + 40) != 0xFF)
        {
            return false;
        }

        _gc = XCreateGC(_display, _drawable, 0, IntPtr.Zero);
        _visual = visual;
        _depth = (uint)depth;
        return _gc != IntPtr.Zero;
    }

    /// <summary>Puts <paramref name="pixels"/> (0xRRGGBB a pixel, rows from the top, as wide as the
    /// rectangle) into the window at <paramref name="at"/>, past the GL. Only where <see cref="CanPut"/>.</summary>
    public void Put(Microsoft.Xna.Framework.Rectangle at, uint[] pixels)
    {
        fixed (uint* data = pixels)
        {
            var image = XCreateImage(_display, _visual, _depth, ZPixmap, 0, (IntPtr)data, (uint)at.Width, (uint)at.Height, 32, at.Width * 4);
            if (image == IntPtr.Zero)
            {
                return;
            }

            XPutImage(_display, _drawable, _gc, image, 0, 0, at.X, at.Y, (uint)at.Width, (uint)at.Height);

            // XImage: width, height, xoffset, format (ints), then its data, which is ours.
            *(IntPtr*)((byte*)image + 16) = IntPtr.Zero;
            XDestroyImage(image);
        }
    }

    /// <summary>Sends what <see cref="Put"/> asked for.</summary>
    public void Flush() => XFlush(_display);

    /// <summary>Shows these rectangles of the back buffer (window pixels, from the top left; clipped
    /// to the window) in the window.</summary>
    public void Present(IReadOnlyList<Microsoft.Xna.Framework.Rectangle> parts, int windowWidth, int windowHeight)
    {
        var window = new Microsoft.Xna.Framework.Rectangle(0, 0, windowWidth, windowHeight);
        for (var i = 0; i < parts.Count; i++)
        {
            var r = Microsoft.Xna.Framework.Rectangle.Intersect(parts[i], window);
            if (r.Width > 0 && r.Height > 0)
            {
                // GL counts rows from the bottom.
                _copySubBuffer(_display, _drawable, r.X, windowHeight - r.Bottom, r.Width, r.Height);
            }
        }
    }
}
