using System.Runtime.InteropServices;
using Zodiac.Platform;

namespace Zodiac.Desktop.Input;

/// <summary>The pointer, made each frame from the button events SDL queued since the last frame
/// (see <see cref="SdlEvents"/>), so a press and release that fall between two frames are both
/// seen. The app reads this frame's edges: a button went down, went up, or both in one frame. The
/// toolkit and the ads read a held state that takes one button event per frame, so a click
/// shorter than a frame is held down for one frame and released in the next, and presses a
/// button. The position is SDL's window-relative mouse state, which (unlike the global state
/// MonoGame polls) follows the pointer while a button is held.</summary>
public sealed partial class SdlPointer : IPointer
{
    [LibraryImport("libSDL2-2.0.so.0")]
    private static partial uint SDL_GetMouseState(out int x, out int y);

    private const int Left = 1;
    private const int Right = 3;

    private readonly Queue<SdlEvents.ButtonEvent> _toolkit = new();
    private bool _left;
    private bool _right;

    public bool PrimaryWentDown { get; private set; }
    public bool PrimaryWentUp { get; private set; }
    public bool SecondaryWentDown { get; private set; }
    public bool SecondaryWentUp { get; private set; }
    public float X { get; private set; }
    public float Y { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Window pixels from the top-left corner, as the toolkit and the ads see the pointer
    /// this frame: where the button event handed on this frame happened, else where it is now.</summary>
    public int WindowX { get; private set; }
    public int WindowY { get; private set; }

    /// <summary>The primary button as the toolkit and the ads see it this frame.</summary>
    public bool LeftHeld { get; private set; }

    /// <summary>When the primary button was last released (a Stopwatch timestamp), for measurements.</summary>
    public long LastReleaseAt { get; private set; }

    /// <summary>Button events not yet handed on to the toolkit: the next frame is wanted now.</summary>
    public bool Pending => _toolkit.Count > 0;

    /// <summary>Takes this frame's events. While <paramref name="blocked"/> (an ad covers the app)
    /// no primary edge is reported, so the app below gets no press (the secondary button's edges
    /// are, since its screenshot works under ads too); while the window is not
    /// <paramref name="active"/> the buttons count as up.</summary>
    /// <summary>Where the pointer is now, in window pixels, as SDL last heard.</summary>
    public static Microsoft.Xna.Framework.Point Position()
    {
        SDL_GetMouseState(out var x, out var y);
        return new Microsoft.Xna.Framework.Point(x, y);
    }

    public void Poll(int screenHeight, bool active, bool blocked)
    {
        SDL_GetMouseState(out var x, out var y);
        ScreenHeight = screenHeight;
        X = x;
        Y = screenHeight - y;
        bool leftDown = false, leftUp = false, rightDown = false, rightUp = false;
        while (SdlEvents.TryTakeButton(out var e))
        {
            if (!active)
            {
                continue;
            }

            if (e.Button == Left)
            {
                leftDown |= e.Down;
                leftUp |= !e.Down;
                _left = e.Down;
                _toolkit.Enqueue(e);
                if (!e.Down)
                {
                    LastReleaseAt = e.At;
                }
            }
            else if (e.Button == Right)
            {
                rightDown |= e.Down;
                rightUp |= !e.Down;
                _right = e.Down;
            }
        }

        if (!active)
        {
            // As before: an inactive window reads its buttons as up.
            leftUp |= _left;
            rightUp |= _right;
            _left = _right = false;
            _toolkit.Clear();
            LeftHeld = false;
        }

        PrimaryWentDown = !blocked && leftDown;
        PrimaryWentUp = !blocked && leftUp;
        SecondaryWentDown = rightDown;
        SecondaryWentUp = rightUp;

        if (_toolkit.TryDequeue(out var next))
        {
            LeftHeld = next.Down;
            WindowX = next.X;
            WindowY = next.Y;
        }
        else
        {
            LeftHeld = _left;
            WindowX = x;
            WindowY = y;
        }
    }
}
