using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Zodiac.Desktop.Capture;
using Zodiac.Desktop.Input;
using Zodiac.Desktop.Presenting;
using Zodiac.Desktop.Screen;
using Zodiac.Platform;

namespace Zodiac.Desktop;

/// <summary>The wired app as the window steps it: one update (input, the app's step, the
/// toolkit's input and layout) and one draw a frame, then the present; after it what the frame
/// leaves for the pacer (see <see cref="FramePacer"/>). Which way the frames are presented is the
/// presentation's own (see <see cref="IPresentation"/>).</summary>
public sealed class HostedApp(
    FramePacer pacer,
    SdlPointer pointer,
    Animator animator,
    ScreenBuilder screen,
    PageView page,
    ToolkitFrame toolkit,
    FrameLoop loop,
    AdPresenter ads,
    AdInputGate gate,
    HouseAdSdk sdk,
    IPresentation presentation,
    ScreenDrawing drawing,
    WindowCapture capture,
    JsonSettingsStore store,
    KeyDriver keys,
    Notices notices,
    TitleOfPage title,
    StateProbe? probe,
    Accessibility.DesktopAccessibility? access) : IDisposable
{
    /// <summary>The window's title for the page shown now (the app's name in the content language, and the page).</summary>
    public string Title => title.Now();

    private readonly List<int> _keysDown = [];
    private Keys[] _keyBuffer = new Keys[8];

    /// <summary>When the frames run: other host code asks for frames here.</summary>
    public FramePacer Pacer => pacer;

    public SdlPointer Pointer => pointer;

    /// <summary>Whether the last frame's picture differs from the one before.</summary>
    public bool Changed => presentation.Changed;

    private bool _prefetched;
    private readonly HoverTargets _hoverTargets = new(screen.Root);

    /// <summary>When the user first moves the pointer, presses or turns something or presses a key,
    /// the pictures of the pages most likely opened next are decoded on a worker (the start's own
    /// work is over by then).</summary>
    private void PrefetchOnFirstInput()
    {
        if (!_prefetched && SdlEvents.InputCount > 0)
        {
            _prefetched = true;
            screen.Pictures.Prefetch();
        }
    }

    /// <summary>Whether pointer moves with no button held, the only events since the last frame,
    /// leave everything drawn as it is: no full-screen ad takes them, and the pointer enters or
    /// leaves no widget that draws hover. The window then runs no frame for them.</summary>
    public bool MovesChangeNothing()
    {
        PrefetchOnFirstInput();
        return !ads.Covering && !pointer.LeftHeld && !pointer.Pending
            && !_hoverTargets.ChangeAt(SdlPointer.Position());
    }

    /// <summary>The window is about to rest: work that readies a page ahead of its first opening
    /// runs now, when no input waits for a frame.</summary>
    public void Resting(Point window)
    {
        screen.Pictures.WarmAtRest();
        drawing.WarmAtRest(window);
    }

    public void Update(double now, long frame, bool active, Point window)
    {
        probe?.AfterFrame(frame);
        var covering = ads.Covering;
        pointer.Poll(window.Y, active, covering);
        var keyboard = Keyboard.GetState();
        ReadKeys(keyboard, active);
        PrefetchOnFirstInput();
        gate.Frame(covering, _keysDown, pointer.LeftHeld);
        if (DebugInput.On && (pointer.PrimaryWentDown || pointer.PrimaryWentUp))
        {
            Console.Error.WriteLine($"zodiac: pointer {(pointer.PrimaryWentDown ? "down" : "up")} at {pointer.WindowX},{pointer.WindowY} active={active}");
        }

        // Escape held or tapped since the last frame closes an ad that may be closed; no key that came
        // under the ad goes on to the page.
        var escape = active && (keyboard.IsKeyDown(Keys.Escape) || (covering && keys.Input.EscapeWaiting()));
        if (covering)
        {
            keys.Input.ToAd(ads.TakeKey);
        }

        keys.Input.DropUnderAd(covering, gate);
        ads.Update(now, new System.Drawing.Point(pointer.WindowX, pointer.WindowY), pointer.LeftHeld,
            escape, new System.Drawing.Size(window.X, window.Y));

        keys.BeforeComponents(now, pointer, Microsoft.Xna.Framework.Input.Mouse.GetState().ScrollWheelValue);

        // The components see this frame's pointer before the toolkit dispatches presses (below),
        // so a wheel sees the release of the press that closes it. Keys press controls at that
        // same point.
        loop.Tick(now);
        keys.AfterComponents();
        access?.CarryRequests(now);
        if (keys.Busy)
        {
            // A key's turn plays out over the next frames: they must come even at rest.
            pacer.KeepFramesUntil(now + FramePacer.FrameSeconds);
        }

        notices.Step(now);
        animator.Tick(now);
        screen.Followers.Sync();

        // The page takes the window's size, then the toolkit reads the pointer, dispatches control
        // presses (a click runs the control's operation through its binding) and lays the widgets
        // out. Where its steps cannot run apart, its own Render does this as it draws.
        page.Follow(window);
        if (toolkit.Split)
        {
            toolkit.InputAndLayout();
        }
    }

    /// <summary>The keys down this frame, as codes, without allocating.</summary>
    private void ReadKeys(KeyboardState keyboard, bool active)
    {
        _keysDown.Clear();
        if (!active)
        {
            return;
        }

        var count = keyboard.GetPressedKeyCount();
        if (count > _keyBuffer.Length)
        {
            _keyBuffer = new Keys[count * 2];
        }

        keyboard.GetPressedKeys(_keyBuffer);
        for (var i = 0; i < count; i++)
        {
            _keysDown.Add((int)_keyBuffer[i]);
        }
    }

    /// <summary>A key that arrived as the window's event, taken at the next frame.</summary>
    public void KeyDown(Microsoft.Xna.Framework.Input.Keys key) => keys.Input.KeyDown(key);

    /// <summary>The window was resized, exposed or shown, or went full screen.</summary>
    public void WindowChanged() => presentation.WindowChanged();

    /// <summary>The frame's picture, then a pending screenshot of the whole window.</summary>
    public void Draw(double now, Point window)
    {
        if (capture.Pending)
        {
            // The capture reads the back buffer, which a frame of parts (or of kept hover faces,
            // put to the window past it) does not fill: this frame is drawn whole.
            presentation.WindowChanged();
        }

        drawing.PutGlyphs();
        presentation.Draw(now, window);
        capture.TakePending();
        var moving = animator.Running > 0 || pointer.Pending || presentation.Settling;
        pacer.FrameEnded(now, FrameOutlooks.Of(now, loop, ads, notices, moving));
    }

    /// <summary>The frame to the window; false when nothing needed presenting.</summary>
    public bool Present() => presentation.Present();

    /// <summary>After the frame's present: with --state-out, what is shown now (with the presses
    /// this frame dispatched). Written after the present, so the file's writing is not part of
    /// the time from an input to the frame that shows its result.</summary>
    public void Presented(double now, long frame, bool active, Point window)
    {
        _hoverTargets.FrameRan();
        probe?.Write(now, frame, presentation.Counts, active, window);
        access?.Presented(now, presentation.Changed);
    }

    /// <summary>At exit: the last state, the counts of repeated failures, the store flushed, the
    /// screenshots finished.</summary>
    public void Exiting(long frame, bool active, double now, Point window)
    {
        probe?.Write(now, frame, presentation.Counts, active, window, force: true);
        loop.Boundary.ReportRepeats();
        store.Dispose();
        capture.Finish();
    }

    public void Dispose()
    {
        access?.Dispose();
        presentation.Dispose();
        sdk.Dispose();
    }
}
