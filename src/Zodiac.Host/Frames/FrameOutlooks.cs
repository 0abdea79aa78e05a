using Zodiac.Host.Ads;
using Zodiac.Host.Screen;
using Zodiac.Platform;

namespace Zodiac.Host.Frames;

/// <summary>The outlook of the app's own pieces at the end of a frame.</summary>
public static class FrameOutlooks
{
    /// <summary>The outlook of the app's frame loop and the ads at <paramref name="now"/>, with
    /// whether the window itself has something moving (<paramref name="windowMoving"/>: an
    /// animation, input not yet handed on, a screen not yet settled).</summary>
    public static FrameOutlook Of(double now, FrameLoop loop, AdPresenter ads, Notices? notices, bool windowMoving) =>
        new(loop.NextRoutineAt, windowMoving, Earlier(ads.NextStepAt(now), notices?.NextStepAt(now)));

    private static double? Earlier(double? a, double? b) => a is null ? b : b is null ? a : Math.Min(a.Value, b.Value);
}
