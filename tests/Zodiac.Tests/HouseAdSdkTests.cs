/*
 * Runs the house ad SDK together with its presenter and checks which ads come up, which events are
 * raised and in what order. A test asks for a load, shows the ad, then feeds the presenter frames
 * with made-up times and pointer positions; the presenter's clock is whatever the test passes in.
 * The video's events arrive on the SDK's own thread, so a recorder collects them under a lock and
 * the test waits for an event before it relies on it. Each SDK gets its presenter when it is
 * created, before anything is loaded.
 */
using System.Drawing;
using Zodiac.Host.Ads;
using Zodiac.Platform;

namespace Zodiac.Tests;

/// <summary>The house ad SDK with its presenter, driven on a stepped
/// clock: the course of the rewarded video, fill, and calls from many threads.</summary>
public sealed class HouseAdSdkTests : IDisposable
{
    private static readonly Size Window = new(540, 960);
    /// <summary>
    /// Must stay below Window: static fields are set in textual order, and a Window not yet set
    /// would give the box of an empty window.
    /// </summary>
    private static readonly Point Close = Center(AdPresenter.CloseBox(Window));
    private readonly List<HouseAdSdk> _sdks = [];
    private readonly Dictionary<HouseAdSdk, AdPresenter> _presenters = [];

    private static Point Center(Rectangle r) => new(r.X + (r.Width / 2), r.Y + (r.Height / 2));

    private AdPresenter Shown(HouseAdSdk sdk) => _presenters[sdk];

    /// <summary>
    /// The test framework makes a new instance for each test and disposes it afterwards, so no SDK
    /// lives on into the next test.
    /// </summary>
    public void Dispose() => _sdks.ForEach(s => s.Dispose());

    /// <summary>
    /// With fill 1 loads succeed and with 0 they fail; a delay of -1 means a load never answers.
    /// The interstitial can be closed after 0.5 s, and the fixed seed gives each run the same
    /// random choices.
    /// </summary>
    private HouseAdSdk Sdk(double fill = 1, int delayMs = 0, double videoSeconds = 1, IAdTimer? timer = null, Func<bool>? network = null)
    {
        var sdk = new HouseAdSdk(new AdSettings(fill, delayMs, videoSeconds, 0.5, Seed: 7), timer, network, AdStrings.English);
        _presenters[sdk] = new AdPresenter(sdk);
        _sdks.Add(sdk);
        return sdk;
    }

    /// <summary>The rewarded video's events as they arrive, with the thread each came on.</summary>
    private sealed class Recorder
    {
        private readonly List<(string Name, int Thread)> _events = [];

        public Recorder(IRewardedVideoAd video)
        {
            video.OnAdLoaded += (_, _) => Add("loaded");
            video.OnAdFailedToLoad += (_, _) => Add("failed");
            video.OnAdOpening += (_, _) => Add("opening");
            video.OnAdStarted += (_, _) => Add("started");
            video.OnAdRewarded += (_, _) => Add("rewarded");
            video.OnAdClosed += (_, _) => Add("closed");
            video.OnAdLeavingApplication += (_, _) => Add("leaving");
        }

        private void Add(string name)
        {
            // Events come on the SDK's thread while the test reads the list on its own. The pulse
            // wakes a waiting WaitFor, which then counts again.
            lock (_events)
            {
                _events.Add((name, Environment.CurrentManagedThreadId));
                Monitor.PulseAll(_events);
            }
        }

        /// <summary>Waits for the event to arrive (events come on the SDK's own thread).</summary>
        public void WaitFor(string name, int count = 1)
        {
            // The count covers everything since the recorder was made, so a second load is awaited
            // with 2; a 1 would return at once on the first.
            lock (_events)
            {
                var deadline = DateTime.UtcNow.AddSeconds(10);
                while (_events.Count(e => e.Name == name) < count)
                {
                    var left = deadline - DateTime.UtcNow;
                    Assert.True(left > TimeSpan.Zero, $"no '{name}' event; got: {string.Join(",", _events.Select(e => e.Name))}");
                    // Gives up the lock while waiting, or Add could never enter. Any event ends
                    // the wait, so the loop checks the name again, and the 10 seconds cover all
                    // rounds together.
                    Monitor.Wait(_events, left);
                }
            }
        }

        public string[] Names
        {
            get
            {
                lock (_events)
                {
                    // Copies under the lock, so the caller can go through the names while further
                    // events arrive.
                    return [.. _events.Select(e => e.Name)];
                }
            }
        }

        public int[] Threads
        {
            get
            {
                lock (_events)
                {
                    return [.. _events.Select(e => e.Thread).Distinct()];
                }
            }
        }
    }

    /// <summary>
    /// By default the pointer is up and no key is down, so the frame only moves the time on.
    /// </summary>
    private static void Frame(AdPresenter presenter, double now, bool held = false, Point? at = null, bool escape = false) =>
        presenter.Update(now, at ?? new Point(270, 500), held, escape, Window);

    /// <summary>A press and release on the close control of the full-screen ad.</summary>
    private static void PressClose(AdPresenter presenter, double now)
    {
        // A click takes two frames, held and then released over the same control.
        Frame(presenter, now, held: true, at: Close);
        Frame(presenter, now + (1.0 / 60), held: false, at: Close);
    }

    /// <summary>
    /// The frames run for 3 s over a 1 s video, so the reward is earned before the close control is
    /// pressed and no question comes up.
    /// </summary>
    [Fact]
    public void A_watched_video_reports_its_course_in_order_on_the_sdk_thread_and_pays_once()
    {
        var sdk = Sdk();
        var video = sdk.RewardedVideoAd;
        var events = new Recorder(video);
        video.LoadAd(AdRequest.Empty, "unit");
        events.WaitFor("loaded");
        Assert.True(video.IsLoaded());

        video.Show();
        // Showing is already set here, before the presenter has had a frame.
        Assert.Equal("video", Shown(sdk).Showing);
        Assert.True(Shown(sdk).Covering);
        for (var now = 0.0; now < 3; now += 1.0 / 60)
        {
            Frame(Shown(sdk), now);
        }

        PressClose(Shown(sdk), 3);
        events.WaitFor("closed");
        Assert.Equal(["loaded", "opening", "started", "rewarded", "closed"], events.Names);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, events.Threads);
        // One thread delivers all the events, which is what keeps their order; the line above
        // makes sure it is not the caller's.
        Assert.Single(events.Threads);
        Assert.Null(Shown(sdk).Showing);
        Assert.False(video.IsLoaded());

        // The shared video object loads again after it closed.
        video.LoadAd(AdRequest.Empty, "unit");
        events.WaitFor("loaded", 2);
        Assert.True(video.IsLoaded());
    }

    /// <summary>
    /// At 0.0 the loop runs no frame, so the press on the close control is the first thing the
    /// presenter sees. At 0.9 the press comes one frame earlier and its release at 0.9, just short
    /// of the 1 s end.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.9)]
    public void A_video_closed_before_its_end_pays_no_reward(double closeAt)
    {
        var sdk = Sdk(videoSeconds: 1);
        var video = sdk.RewardedVideoAd;
        var events = new Recorder(video);
        video.LoadAd(AdRequest.Empty, "unit");
        events.WaitFor("loaded");
        video.Show();
        for (var now = 0.0; now < closeAt; now += 1.0 / 60)
        {
            Frame(Shown(sdk), now);
        }

        // Closing early asks first; only the question's Close ends the video.
        PressClose(Shown(sdk), Math.Max(0, closeAt - (1.0 / 60)));
        Assert.True(Shown(sdk).Confirming);
        // The question stays up for longer than the whole video lasts. If the video ran on behind
        // it, "rewarded" would turn up in the names below.
        for (var now = closeAt; now < 3; now += 1.0 / 60)
        {
            Frame(Shown(sdk), now);
        }

        Assert.Equal("video", Shown(sdk).Showing);
        var quit = Center(AdPresenter.QuitBox(Window));
        Frame(Shown(sdk), 3, held: true, at: quit);
        Frame(Shown(sdk), 3 + (1.0 / 60), at: quit);
        events.WaitFor("closed");
        Assert.Null(Shown(sdk).Showing);
        Assert.Equal(["loaded", "opening", "started", "closed"], events.Names);
    }

    /// <summary>
    /// Covers a load that answers at once and one that answers after 30 ms.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void At_fill_zero_every_load_fails_and_nothing_can_be_shown(int delayMs)
    {
        var sdk = Sdk(fill: 0, delayMs: delayMs);
        var video = sdk.RewardedVideoAd;
        var events = new Recorder(video);
        var interstitial = sdk.CreateInterstitial("unit");
        var banner = sdk.CreateBanner("unit", AdSize.AdaptiveFullWidth, AdPosition.Bottom);
        for (var i = 1; i <= 5; i++)
        {
            video.LoadAd(AdRequest.Empty, "unit");
            interstitial.LoadAd(AdRequest.Empty);
            banner.LoadAd(AdRequest.Empty);
            // Waits for this round's failure before asking again, since a request made during a
            // pending load is taken as the same load and would raise no failure of its own.
            events.WaitFor("failed", i);
        }

        Assert.False(video.IsLoaded());
        Assert.False(interstitial.IsLoaded());
        video.Show();
        interstitial.Show();
        Frame(Shown(sdk), 0);
        Assert.Null(Shown(sdk).Showing);
        Assert.False(Shown(sdk).BannerShown);
        // Exactly five names: neither Show nor the frame after it raised anything on the video.
        Assert.Equal(Enumerable.Repeat("failed", 5), events.Names);
    }

    /// <summary>
    /// The negative delay keeps each load pending, so Show finds nothing ready and must not keep
    /// the wish for later.
    /// </summary>
    [Fact]
    public void Loads_that_never_answer_leave_nothing_loaded_and_shows_do_nothing()
    {
        var sdk = Sdk(delayMs: -1);
        var video = sdk.RewardedVideoAd;
        var events = new Recorder(video);
        var interstitial = sdk.CreateInterstitial("unit");
        video.LoadAd(AdRequest.Empty, "unit");
        interstitial.LoadAd(AdRequest.Empty);
        video.Show();
        interstitial.Show();
        Frame(Shown(sdk), 0);
        Assert.False(video.IsLoaded());
        Assert.False(interstitial.IsLoaded());
        Assert.Null(Shown(sdk).Showing);

        // A second request while the first is pending is taken as the same load.
        video.LoadAd(AdRequest.Empty, "unit");
        Frame(Shown(sdk), 1);
        Assert.Empty(events.Names);
    }

    [Fact]
    public void Shows_from_many_threads_at_once_show_each_ad_once()
    {
        var sdk = Sdk();
        var video = sdk.RewardedVideoAd;
        var events = new Recorder(video);
        video.LoadAd(AdRequest.Empty, "unit");
        var interstitial = sdk.CreateInterstitial("unit");
        interstitial.LoadAd(AdRequest.Empty);
        events.WaitFor("loaded");
        Assert.True(interstitial.IsLoaded());

        // Holds the threads until all eight are ready, so that their calls really compete.
        using var barrier = new Barrier(8);
        var threads = Enumerable.Range(0, 8).Select(n => new Thread(() =>
        {
            barrier.SignalAndWait();
            // Four threads show the video and four the interstitial; the first call for each ad
            // takes it and the rest find nothing to show.
            if (n % 2 == 0)
            {
                video.Show();
            }
            else
            {
                interstitial.Show();
            }

            // Asked while the video is still loaded, this does nothing; asked while it shows, it
            // is queued. The four video threads ask after their own Show, so at least one request
            // ends up queued.
            video.LoadAd(AdRequest.Empty, "unit");
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // The interstitial first, then the video; each once.
        Frame(Shown(sdk), 0);
        // Holds whichever thread got in first. The close at 1 s works because the 0.5 s countdown
        // has run out by then.
        Assert.Equal("interstitial", Shown(sdk).Showing);
        PressClose(Shown(sdk), 1);
        Frame(Shown(sdk), 1.1);
        Assert.Equal("video", Shown(sdk).Showing);
        // The video came up at 1.1 and is over at 2.1, so frames up to 2.5 earn the reward and the
        // close asks no question.
        for (var now = 1.1; now < 2.5; now += 1.0 / 60)
        {
            Frame(Shown(sdk), now);
        }

        PressClose(Shown(sdk), 2.5);
        Frame(Shown(sdk), 2.6);
        events.WaitFor("closed");
        Assert.Null(Shown(sdk).Showing);

        // The loads asked for while the video played were kept as one, started when it closed.
        events.WaitFor("loaded", 2);
        // One "opening" and one "closed" prove a single showing; one further "loaded" proves that
        // the queued requests became a single load. Nobody asked for another interstitial, so none
        // is loaded.
        Assert.Equal(["loaded", "opening", "started", "rewarded", "closed", "loaded"], events.Names);
        Assert.True(video.IsLoaded());
        Assert.False(interstitial.IsLoaded());
    }
}
