using Microsoft.Xna.Framework;
using Zodiac.Desktop.Capture;
using Zodiac.Desktop.Input;
using Zodiac.Desktop.Screen;
using Zodiac.Platform;

namespace Zodiac.Desktop;

/// <summary>The wired app as the window steps it: one update and one draw a frame.</summary>
public sealed class HostedApp(
    SdlPointer pointer,
    Animator animator,
    ScreenBuilder screen,
    FrameLoop loop,
    AdPresenter ads,
    HouseAdSdk sdk,
    ScreenRenderer renderer,
    WindowCapture capture,
    JsonSettingsStore store,
    KeyDriver keys,
    StateProbe? probe) : IDisposable
{
    private static readonly bool DebugInput = Environment.GetEnvironmentVariable("ZODIAC_DEBUG_INPUT") == "1";

    public void Update(double now, long frame, bool active, Point window)
    {
        probe?.AfterFrame(frame);
        pointer.Poll(window.Y, active, ads.Covering);
        if (DebugInput && (pointer.PrimaryWentDown || pointer.PrimaryWentUp))
        {
            Console.Error.WriteLine($"zodiac: pointer {(pointer.PrimaryWentDown ? "down" : "up")} at {pointer.WindowX},{pointer.WindowY} active={active}");
        }

        ads.Update(now, new System.Drawing.Point(pointer.WindowX, pointer.WindowY), pointer.LeftHeld, new System.Drawing.Size(window.X, window.Y));

        keys.BeforeComponents(now, pointer, Microsoft.Xna.Framework.Input.Mouse.GetState().ScrollWheelValue);

        // The components see this frame's pointer before the toolkit dispatches presses (in
        // Draw), so a wheel sees the release of the press that closes it. Keys press controls at
        // that same point.
        loop.Tick(now);
        keys.AfterComponents();

        animator.Tick(now);
        screen.SyncFollowers();
        probe?.Write(now, frame, active);
    }

    /// <summary>A key that arrived as the window's event, taken at the next frame.</summary>
    public void KeyDown(Microsoft.Xna.Framework.Input.Keys key) => keys.Input.KeyDown(key);

    /// <summary>The frame's picture, then a pending screenshot of the whole window.</summary>
    public void Draw(double now, Point window)
    {
        renderer.Draw(now, window);
        capture.TakePending();
    }

    /// <summary>At exit: the last state, the counts of repeated failures, the store flushed, the
    /// screenshots finished.</summary>
    public void Exiting(long frame, bool active, double now)
    {
        probe?.Write(now, frame, active, force: true);
        loop.Boundary.ReportRepeats();
        store.Dispose();
        capture.Finish();
    }

    public void Dispose()
    {
        renderer.Dispose();
        sdk.Dispose();
    }
}
