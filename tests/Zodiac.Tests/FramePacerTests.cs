using Zodiac.Host.Ads;
using Zodiac.Host.Frames;
using Zodiac.Platform;

namespace Zodiac.Tests;

/// <summary>When the host runs its next frame, on a stepped clock: what it rests until, given the
/// routines of the frame loop, the window's own animations and the ads.</summary>
public class FramePacerTests
{
    private const double Frame = FramePacer.FrameSeconds;

    private sealed class Timed : Component
    {
        public List<double> Ran { get; } = [];

        public void Begin(params double[] waits) => StartRoutine(Steps(waits));

        private IEnumerable<Wait> Steps(double[] waits)
        {
            foreach (var w in waits)
            {
                yield return Wait.For(w);
                Ran.Add(Loop.Now);
            }
        }
    }

    private static (FrameLoop Loop, Timed Component, FakeElement Element) LoopWithComponent()
    {
        var loop = new FrameLoop(new EventBoundary(new StringWriter()));
        var element = new FakeElement("e", visible: true);
        var c = new Timed();
        loop.Attach(c, element);
        return (loop, c, element);
    }

    /// <summary>One host frame at <paramref name="now"/>: ticked, then its outlook handed over.</summary>
    private static void Run(FramePacer pacer, FrameLoop loop, AdPresenter? ads, double now, bool windowMoving = false)
    {
        pacer.FrameStarted(now);
        loop.Tick(now);
        ads?.Update(now, default, false, false, new System.Drawing.Size(540, 960));
        pacer.FrameEnded(now, ads is null
            ? new FrameOutlook(loop.NextRoutineAt, windowMoving, null)
            : FrameOutlooks.Of(now, loop, ads, null, windowMoving));
    }

    [Theory]
    [InlineData(null, false, null, false, double.PositiveInfinity)] // nothing due: rest until an event
    [InlineData(null, false, null, true, 10 + Frame)] // an event came: the next slot
    [InlineData(null, true, null, false, 10 + Frame)] // something moves: the next slot
    [InlineData(10.3, false, null, false, 10.3)] // a routine waits until 10.3
    [InlineData(10.3, false, 11.0, false, 10.3)] // the earlier of a routine and an ad step
    [InlineData(12.0, false, 11.0, false, 11.0)]
    [InlineData(10.001, false, null, false, 10 + Frame)] // due before the slot: not before the slot
    [InlineData(9.5, false, null, false, 10 + Frame)] // overdue: the next slot
    public void The_next_frame_is_the_earliest_due_step_but_never_before_the_next_slot(
        double? routineAt, bool moving, double? adStepAt, bool eventsArrived, double expected)
    {
        var pacer = new FramePacer();
        pacer.FrameStarted(10);
        pacer.FrameEnded(10, new FrameOutlook(routineAt, moving, adStepAt));
        Assert.Equal(expected, pacer.NextFrameAt(eventsArrived), 9);
    }

    [Fact]
    public void A_routine_wait_of_0_3_s_ends_0_3_s_later_with_no_frames_in_between()
    {
        var (loop, c, _) = LoopWithComponent();
        var pacer = new FramePacer();
        Run(pacer, loop, null, 1.0);
        c.Begin(0.3, 0.2);
        pacer.FrameEnded(1.0, new FrameOutlook(loop.NextRoutineAt, false, null));

        var frames = 0;
        var now = 1.0;
        while (c.Ran.Count < 2)
        {
            now = pacer.NextFrameAt(eventsArrived: false);
            Assert.True(now < 2, "the routine never became due");
            Run(pacer, loop, null, now);
            frames++;
        }

        Assert.Equal([1.3, 1.5], c.Ran.Select(t => Math.Round(t, 9)));
        Assert.Equal(2, frames);
        Assert.Equal(double.PositiveInfinity, pacer.NextFrameAt(eventsArrived: false));
    }

    [Fact]
    public void Hiding_the_element_of_a_waiting_routine_lets_the_host_rest()
    {
        var (loop, c, element) = LoopWithComponent();
        var pacer = new FramePacer();
        Run(pacer, loop, null, 0);
        c.Begin(0.7);
        element.Visible = false;
        Run(pacer, loop, null, 0.1);
        Assert.Equal(double.PositiveInfinity, pacer.NextFrameAt(eventsArrived: false));
    }

    [Fact]
    public void While_something_moves_frames_come_at_most_60_a_second_and_stay_on_their_grid()
    {
        var loop = new FrameLoop(new EventBoundary(new StringWriter()));
        var pacer = new FramePacer();
        var starts = new List<double>();
        var now = 0.0;
        var lateness = new Random(5);
        while (now < 10)
        {
            starts.Add(now);
            Run(pacer, loop, null, now, windowMoving: true);

            // The host wakes up to 4 ms after the slot it slept to, as a loaded machine does.
            now = pacer.NextFrameAt(eventsArrived: true) + (lateness.NextDouble() * 0.004);
        }

        for (var s = 0; s < 9; s++)
        {
            var inSecond = starts.Count(t => t >= s && t < s + 1);
            Assert.InRange(inSecond, 59, 60);
        }
    }

    [Fact]
    public void A_button_event_is_answered_at_once_and_the_frames_after_it_keep_a_grid_of_their_own()
    {
        var loop = new FrameLoop(new EventBoundary(new StringWriter()));
        var pacer = new FramePacer();

        // A frame at 10 (a probe's write, a routine step) and then rest; a release 5 ms later.
        Run(pacer, loop, null, 10);
        Assert.Equal(10 + Frame, pacer.NextFrameAt(eventsArrived: true), 9); // a pointer move waits for the slot
        Assert.True(pacer.NextFrameAt(eventsArrived: true, buttonArrived: true) <= 10.005);

        // The frame that takes it moves (the press still to hand on): the next one frame after it.
        Run(pacer, loop, null, 10.005, windowMoving: true);
        Assert.Equal(10.005 + Frame, pacer.NextFrameAt(eventsArrived: true), 9);

        // Paced frames with a click 4 ms after every 20th: each click its own frame at once, the
        // next one a whole frame after it; a second holds 60 frames and the clicks' own, no more.
        var starts = new List<double>();
        var now = 10.005 + Frame;
        while (now < 12)
        {
            starts.Add(now);
            Run(pacer, loop, null, now, windowMoving: true);
            var click = starts.Count % 20 == 0;
            now = click
                ? Math.Max(now + 0.004, pacer.NextFrameAt(eventsArrived: true, buttonArrived: true))
                : pacer.NextFrameAt(eventsArrived: true);
            if (starts.Count % 20 == 1 && starts.Count > 1)
            {
                Assert.Equal(starts[^1] + Frame, now, 9);
            }
        }

        Assert.Equal(0.004, starts[20] - starts[19], 9);
        Assert.InRange(starts.Count(t => t >= 10.5 && t < 11.5), 60, 63);
    }

    [Fact]
    public void Frames_asked_for_keep_coming_until_their_time_then_the_host_rests()
    {
        var loop = new FrameLoop(new EventBoundary(new StringWriter()));
        var pacer = new FramePacer();
        Run(pacer, loop, null, 0);
        Assert.Equal(double.PositiveInfinity, pacer.NextFrameAt(false));

        pacer.KeepFramesUntil(0.5);
        var frames = 0;
        double now;
        while (!double.IsPositiveInfinity(now = pacer.NextFrameAt(false)))
        {
            Run(pacer, loop, null, now);
            frames++;
            Assert.True(frames < 100);
        }

        Assert.InRange(frames, 29, 31);

        pacer.FrameAt(2.0);
        Assert.Equal(2.0, pacer.NextFrameAt(false));
        Run(pacer, loop, null, 2.0);
        Assert.Equal(double.PositiveInfinity, pacer.NextFrameAt(false));
    }

    [Fact]
    public void A_wake_from_another_thread_wakes_the_host_and_asks_for_the_next_slot()
    {
        var loop = new FrameLoop(new EventBoundary(new StringWriter()));
        using var woken = new ManualResetEventSlim();
        var pacer = new FramePacer(woken.Set);
        Run(pacer, loop, null, 3);
        var other = new Thread(pacer.WakeNow);
        other.Start();
        Assert.True(woken.Wait(TimeSpan.FromSeconds(30)));
        other.Join();
        Assert.Equal(3 + Frame, pacer.NextFrameAt(eventsArrived: false), 9);
        Run(pacer, loop, null, 3 + Frame);
        Assert.Equal(double.PositiveInfinity, pacer.NextFrameAt(eventsArrived: false));
    }

    [Fact]
    public void An_interstitial_wakes_the_host_at_each_second_of_its_countdown_and_a_video_every_frame()
    {
        var loop = new FrameLoop(new EventBoundary(new StringWriter()));
        using var sdk = new HouseAdSdk(new AdSettings(FillRate: 1, LoadDelayMs: 0, VideoSeconds: 1.5, CloseAfterSeconds: 3, Seed: 1));
        var ads = new AdPresenter(sdk);
        var pacer = new FramePacer();
        Run(pacer, loop, ads, 10);
        Assert.Equal(double.PositiveInfinity, pacer.NextFrameAt(false));

        var interstitial = sdk.CreateInterstitial("unit");
        interstitial.LoadAd(AdRequest.Empty);
        interstitial.Show(); // inside the frame at 10, on a press
        pacer.FrameEnded(10, FrameOutlooks.Of(10, loop, ads, null, false));
        Assert.Equal(10 + Frame, pacer.NextFrameAt(false), 9); // an ad about to come up moves

        // Shown at 10 + 1/60: its countdown reads 3, 2, 1 and then the close control.
        var shownAt = 10 + Frame;
        Run(pacer, ads: ads, loop: loop, now: shownAt);
        var wakes = new List<double>();
        double now;
        while (!double.IsPositiveInfinity(now = pacer.NextFrameAt(false)))
        {
            wakes.Add(Math.Round(now - shownAt, 3));
            Run(pacer, loop, ads, now);
            Assert.True(wakes.Count < 10);
        }

        Assert.Equal([1.0, 2.0, 3.0], wakes);
        Assert.Equal("interstitial", ads.Showing); // still up: it closes on a press

        var video = new FramePacer();
        var videoSdk = new HouseAdSdk(new AdSettings(1, 0, 1.5, 3, 1));
        using (videoSdk)
        {
            var videoAds = new AdPresenter(videoSdk);
            videoSdk.RewardedVideoAd.LoadAd(AdRequest.Empty, "unit");
            videoSdk.RewardedVideoAd.Show();
            Run(video, loop, videoAds, 20);
            Run(video, loop, videoAds, 20 + Frame);
            Assert.Equal("video", videoAds.Showing);
            Assert.Equal(20 + (2 * Frame), video.NextFrameAt(false), 9);
        }
    }

    [Fact]
    public void A_load_finished_on_the_sdk_thread_wakes_the_host()
    {
        using var sdk = new HouseAdSdk(new AdSettings(FillRate: 1, LoadDelayMs: 20, VideoSeconds: 1.5, CloseAfterSeconds: 3, Seed: 1));
        using var changed = new ManualResetEventSlim();
        var pacer = new FramePacer(changed.Set);
        sdk.Changed += pacer.WakeNow;
        var interstitial = sdk.CreateInterstitial("unit");
        interstitial.LoadAd(AdRequest.Empty);
        Assert.True(changed.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(interstitial.IsLoaded());
        Assert.Equal(pacer.NextSlot, pacer.NextFrameAt(eventsArrived: false));
    }
}
