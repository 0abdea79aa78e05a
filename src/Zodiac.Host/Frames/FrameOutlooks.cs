using Zodiac.Host.Ads;
using Zodiac.Platform;

namespace Zodiac.Host.Frames;

/// <summary>The outlook of the app's own pieces at the end of a frame.</summary>
public static class FrameOutlooks
{
    /// <summary>The outlook of the app's frame loop and the ads at <paramref name="now"/>, with
    /// whether the window itself has something moving (<paramref name="windowMoving"/>: an
    /// animation, input not yet handed on, a screen not yet settled).</summary>
    public static FrameOutlook Of(double now, FrameLoop loop, AdPresenter ads, bool windowMoving) =>
        new(loop.NextRoutineAt, windowMoving, ads.NextStepAt(now));
}
