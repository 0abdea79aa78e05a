using System.Runtime.InteropServices;
using Zodiac.Platform;

namespace Zodiac.Desktop.Input;

/// <summary>The pointer, read once per frame from SDL's own window-relative mouse state, which
/// (unlike the global state MonoGame polls) follows the pointer while a button is held.</summary>
public sealed partial class SdlPointer : IPointer
{
    [LibraryImport("libSDL2-2.0.so.0")]
    private static partial uint SDL_GetMouseState(out int x, out int y);

    private const uint LeftMask = 1;
    private const uint RightMask = 4;

    private bool _left;
    private bool _right;

    public bool PrimaryWentDown { get; private set; }
    public bool PrimaryWentUp { get; private set; }
    public bool SecondaryWentDown { get; private set; }
    public bool SecondaryWentUp { get; private set; }
    public float X { get; private set; }
    public float Y { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Window pixels from the top-left corner, as the toolkit wants them.</summary>
    public int WindowX { get; private set; }
    public int WindowY { get; private set; }
    public bool LeftHeld => _left;

    /// <summary>Takes this frame's state. While <paramref name="blocked"/> (an ad covers the app)
    /// no primary edge is reported, so the app below gets no press; the secondary button's edges
    /// are, since its screenshot works under ads too.</summary>
    public void Poll(int screenHeight, bool active, bool blocked)
    {
        var buttons = SDL_GetMouseState(out var x, out var y);
        var left = active && (buttons & LeftMask) != 0;
        var right = active && (buttons & RightMask) != 0;
        ScreenHeight = screenHeight;
        WindowX = x;
        WindowY = y;
        X = x;
        Y = screenHeight - y;
        PrimaryWentDown = !blocked && left && !_left;
        PrimaryWentUp = !blocked && !left && _left;
        SecondaryWentDown = right && !_right;
        SecondaryWentUp = !right && _right;
        _left = left;
        _right = right;
    }
}
