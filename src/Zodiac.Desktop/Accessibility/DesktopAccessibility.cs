using Zodiac.Desktop.Input;
using Zodiac.Desktop.Screen;
using Zodiac.Host.Accessibility;
using Zodiac.Platform;

namespace Zodiac.Desktop.Accessibility;

/// <summary>The accessibility bridge as the frame sees it: made only where a session bus or an
/// accessibility bus is named; its bus connection starts after the first frame, on a worker.
/// In the frame: the clients' requests where a key's press runs, and after the present the tree
/// kept up while a client listens.</summary>
public sealed class DesktopAccessibility : IDisposable
{
    private readonly AtspiBridge _bridge;
    private readonly AccessibleSync _sync;
    private readonly FramePacer _pacer;
    private readonly AdPresenter _ads;
    private bool _started;
    private bool _adShown;

    private DesktopAccessibility(ScreenDescription description, ScreenAccess screen, AdPresenter ads, FramePacer pacer)
    {
        _pacer = pacer;
        _ads = ads;
        _bridge = new AtspiBridge(pacer.WakeNow, Console.Error);
        _sync = new AccessibleSync(screen, new AccessibleTreeBuilder(description), _bridge);
    }

    /// <summary>The bridge, where a bus to join is named (<paramref name="busesThere"/>: the answer
    /// of <see cref="AtspiBridge.BusesThere"/>, which with no session bus in the environment asks the
    /// X server, so the start asks it on a worker); else null.</summary>
    public static DesktopAccessibility? For(bool busesThere, ScreenDescription description, ScreenBuilder screen, App.Game game, AdPresenter ads, KeyDriver keys,
        FrameLoop loop, Microsoft.Xna.Framework.Game window, FramePacer pacer) =>
        busesThere ? new DesktopAccessibility(description, new ScreenAccess(screen, game, ads, keys, loop, window), ads, pacer) : null;

    /// <summary>Where a key's press runs: what the clients asked for since the last frame.</summary>
    public void CarryRequests(double now)
    {
        if (_sync.CarryRequests())
        {
            // An ad's control takes its press at the next frame's step.
            _pacer.KeepFramesUntil(now + FramePacer.FrameSeconds);
        }
    }

    /// <summary>After the frame's present.</summary>
    /// <param name="changed">The frame's picture differs from the one before.</param>
    public void Presented(double now, bool changed)
    {
        if (!_started)
        {
            _started = true;
            _bridge.Start();
        }

        // A full-screen ad counts down and plays on its own; its coming and going is a change too.
        var ad = _ads.FullScreenShown;
        changed |= ad || ad != _adShown;
        _adShown = ad;
        if (_sync.AfterFrame(now, changed) is { } at)
        {
            _pacer.FrameAt(at);
        }
    }

    public void Dispose() => _bridge.Dispose();
}
