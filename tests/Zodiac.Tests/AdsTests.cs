/*
 * Checks the app's advertising on a rig with fake ads: the order of start-up, the shared counter
 * that makes every second pacing point due for an interstitial, and rewarded videos whose reward,
 * often raised on another thread, becomes one redraw on a frame. The tests call the game's
 * handlers directly, run frames where time matters, and then read the fake's call log and
 * counters, the stored settings and the label. Pacing tests chain round trips that start and end
 * at the main menu. An ad has to be marked as loaded, or loads set to fill instantly, before the
 * step that is to show it.
 */
using System.Reflection;
using Zodiac.App;
using Zodiac.Platform;
using Zodiac.Wheels;

namespace Zodiac.Tests;

public class AdsTests
{
    private static string Prediction(Rig rig) => rig.Label("TxtOtvetGor").Text;

    /// <summary>
    /// Counts store writes by exact key, so sign 1 counts "Pred1" but not "Pred10". A redraw is
    /// counted by its write, whatever text it stored.
    /// </summary>
    private static int PredictionWrites(Rig rig, int sign) => rig.Settings.Writes.Count(k => k == "Pred" + sign);

    /// <summary>
    /// Expects the main menu, so a second call needs a Back first. The final FFF is itself a pacing
    /// point: each call here moves the shared counter by one, which callers have to include in
    /// their sums.
    /// </summary>
    private static void OpenHoroscope(Rig rig, int sign)
    {
        rig.Game.CloseMenu();
        rig.ChooseSign(sign);
        rig.Game.FFF();
    }

    /// <summary>
    /// Needs the compatibility wheels open. The presses start 0.05 s after Sovmest.Delay has run
    /// out and land at three quarters and one quarter of the screen height, one for each choice;
    /// the release between them makes the second a press of its own.
    /// </summary>
    private static void ChooseBothCompatibilitySigns(Rig rig)
    {
        rig.Run(Sovmest.Delay + 0.05);
        rig.Press(rig.Pointer.ScreenHeight * 0.75f);
        rig.Release();
        rig.Press(rig.Pointer.ScreenHeight * 0.25f);
        rig.Release();
    }

    private static void AnswerWholeTest(Rig rig)
    {
        for (var n = 0; n < Game.QuestionsPerTest; n++)
        {
            // Each answer waits until all the answer buttons can be pressed again, as the test is
            // not ready for the next one at once.
            rig.RunUntil(() => rig.Game.answerBttns.All(b => b!.Interactable));

            rig.Game.answersButtons(0);
        }

        // After the last answer there are no buttons to wait for, so a fixed second gives the
        // result page time to come up.
        rig.Run(1);
    }

    /// <summary>One visit from the main menu back to it, passing one point of the shared pacing.</summary>
    private static void Visit(Rig rig, string point)
    {
        var g = rig.Game;
        // The number of Back calls follows the depth of the page: horoscope and facts are one step
        // from the main menu, while pages reached through CloseMenu3 have the interest menu in
        // between and need two.
        switch (point)
        {
            case "horoscope next":
                OpenHoroscope(rig, 1);
                g.Back();
                break;
            case "flirt next":
                g.CloseMenu3();
                g.BtnFlirt();
                rig.ChooseSign(2);
                g.FFF();
                g.Back();
                g.Back();
                break;
            case "money next":
                g.CloseMenu3();
                g.BtnMoney();
                rig.ChooseSign(3);
                g.FFF();
                g.Back();
                g.Back();
                break;
            case "facts back":
                g.CloseMenu2();
                rig.ChooseSign(4);
                g.FFF();
                g.Back();
                break;
            case "lost back":
                g.CloseMenu3();
                g.BtnIskl();
                rig.ChooseSign(5);
                g.FFF();
                g.Back();
                g.Back();
                break;
            case "compatibility":
                g.CloseMenu3();
                g.BtnSovmest();
                ChooseBothCompatibilitySigns(rig);
                g.Rasschitat();
                g.Back();
                g.Back();
                break;
            // A misspelt point fails here instead of passing as a visit that moved nothing.
            default:
                throw new ArgumentOutOfRangeException(nameof(point), point, null);
        }

        // The banner element stands for the main menu. Without this check a visit that ended one
        // page too deep would upset the next one in a chain.
        Assert.Contains("Banner", rig.Shown());
    }

    /// <summary>
    /// Static fields are initialised in textual order, so this array has to stay above
    /// PacingPoints, which is built from it.
    /// </summary>
    private static readonly string[] Points =
        ["horoscope next", "flirt next", "money next", "facts back", "lost back", "compatibility"];

    public static readonly TheoryData<string> PacingPoints = new(Points);

    /// <summary>A recording SDK that notes, at every call, whether the content had loaded and the
    /// date stamp had been taken.</summary>
    private sealed class ProbeAds(FakeAds inner) : IAdSdk
    {
        /// <summary>
        /// Set after construction, because the game's constructor already takes this SDK. It has to
        /// be set before the first tick, since Note reads the game on every call.
        /// </summary>
        public Game Game { get; set; } = null!;

        public List<string> Seen { get; } = [];

        /// <summary>
        /// Reads the game's state at the moment of the call and keeps it as text, so later changes
        /// to the game don't alter what was seen. Content counts as loaded once AnsHit has entries,
        /// the date as taken once d1 is not empty.
        /// </summary>
        public void Note(string call) =>
            Seen.Add($"{call}: content {(Game.AnsHit.Count > 0 ? "loaded" : "missing")}, date {(Game.d1.Length > 0 ? "taken" : "not taken")}");

        public void Initialize(string appId)
        {
            Note("initialize");
            inner.Initialize(appId);
        }

        public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
        {
            Note("banner");
            return inner.CreateBanner(unitId, size, position);
        }

        public IInterstitialAd CreateInterstitial(string unitId)
        {
            Note("interstitial");
            return inner.CreateInterstitial(unitId);
        }

        /// <summary>
        /// Every read makes a new wrapper. That does no harm, as the wrapper holds no state and
        /// handlers are registered on the inner video.
        /// </summary>
        public IRewardedVideoAd RewardedVideo => new ProbeVideo(this, inner.RewardedVideo);
    }

    /// <summary>
    /// Passes events and calls straight to the inner video and notes only the load request, the one
    /// video step whose timing is checked.
    /// </summary>
    private sealed class ProbeVideo(ProbeAds probe, IRewardedVideoAd inner) : IRewardedVideoAd
    {
        public event EventHandler<EventArgs>? OnAdLoaded { add => inner.OnAdLoaded += value; remove => inner.OnAdLoaded -= value; }
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad { add => inner.OnAdFailedToLoad += value; remove => inner.OnAdFailedToLoad -= value; }
        public event EventHandler<EventArgs>? OnAdOpening { add => inner.OnAdOpening += value; remove => inner.OnAdOpening -= value; }
        public event EventHandler<EventArgs>? OnAdStarted { add => inner.OnAdStarted += value; remove => inner.OnAdStarted -= value; }
        public event EventHandler<EventArgs>? OnAdClosed { add => inner.OnAdClosed += value; remove => inner.OnAdClosed -= value; }
        public event EventHandler<Reward>? OnAdRewarded { add => inner.OnAdRewarded += value; remove => inner.OnAdRewarded -= value; }
        public event EventHandler<EventArgs>? OnAdLeavingApplication { add => inner.OnAdLeavingApplication += value; remove => inner.OnAdLeavingApplication -= value; }

        public void LoadAd(AdRequest request, string adUnitId)
        {
            probe.Note("video load");
            inner.LoadAd(request, adUnitId);
        }

        public bool IsLoaded() => inner.IsLoaded();

        public void Show() => inner.Show();
    }

    /// <summary>
    /// Compares the whole call log, so an extra, missing or swapped call fails. The app is
    /// initialised before any ad is made, and the banner and interstitial are each created before
    /// they are loaded.
    /// </summary>
    [Fact]
    public void Start_up_sets_up_advertising_in_order()
    {
        var rig = new Rig().Start();

        Assert.Equal(
            [
                "initialize " + Game.AdAppId,
                $"create banner {Game.BannerUnitId} {AdSize.AdaptiveFullWidth} {AdPosition.Bottom}",
                "load banner",
                "create interstitial " + Game.InterstitialUnitId,
                "load interstitial",
                "rewarded video object",
                "load video " + Game.RewardedUnitId,
            ],
            rig.Ads.Calls);
        // Pairs each event with the name of its handler, which catches two handlers of the same
        // signature being swapped, something the compiler would accept.
        Assert.Equal(
            [
                "closed:HandleOnAdClosed",
                "failed:HandleOnAdFailedToLoad",
                "leaving:HandleOnAdLeavingApplication",
                "loaded:HandleOnAdLoaded",
                "opening:HandleOnAdOpening",
                "rewarded:HandleOnAdRewarded",
                "started:HandleOnAdStarted",
            ],
            rig.Ads.Video.Registered());
        Assert.Same(rig.Ads.Video, rig.Game.rewardBaseVideoAd);
        Assert.Same(rig.Ads.Current, rig.Game.interstitial);
    }

    [Fact]
    public void Advertising_is_set_up_after_the_content_load_and_before_the_date_stamp()
    {
        // The rig's controller is rebuilt on a recording SDK, with the rig's elements and content.
        var rig = new Rig();
        var probe = new ProbeAds(rig.Ads);
        var game = new Game(new AppServices(rig.Resources, rig.Settings, rig.System, rig.Pointer, rig.Capture, probe), new Random(1));
        probe.Game = game;
        // Copies only fields that hold an element, or a non-empty array whose first entry is one.
        // Everything else, such as counters and ad objects, stays the new game's own, so the
        // recorded state is not mixed with the rig's.
        foreach (var f in typeof(Game).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = f.GetValue(rig.Game);
            if (value is IElement || value is Array { Length: > 0 } a && a.GetValue(0) is IElement)
            {
                f.SetValue(game, value);
            }
        }

        var loop = new FrameLoop(new EventBoundary(rig.Errors));
        // The first tick, with no time passed, runs the game's start-up and with it all four
        // recorded calls. The boundary was given the rig's error writer, hence the check at the
        // end that nothing was written.
        loop.Attach(game, new FakeElement("root", visible: true));
        loop.Tick(0);

        // Cuts each note at its first colon, so "video load: content loaded, date not taken"
        // leaves "video load".
        Assert.Equal(
            ["initialize", "banner", "interstitial", "video load"],
            probe.Seen.Select(s => s[..s.IndexOf(':', StringComparison.Ordinal)]));
        Assert.All(probe.Seen, s => Assert.EndsWith("content loaded, date not taken", s, StringComparison.Ordinal));
        // The stamp is there after the same tick, so "not taken" above means later, not never.
        Assert.Equal("23", game.d1);
        Assert.Equal("", rig.Errors.ToString());
    }

    /// <summary>
    /// The first opening brings the counter to 1 and shows nothing; the second brings it to 2 and
    /// shows the interstitial made at start-up, which is then replaced.
    /// </summary>
    [Fact]
    public void Every_second_pacing_point_shows_the_interstitial_when_it_has_loaded()
    {
        var rig = new Rig();
        rig.Ads.LoadInstantly = true;
        rig.Start();

        OpenHoroscope(rig, 1);
        Assert.Equal(0, rig.Ads.Shown);
        Assert.Single(rig.Ads.Interstitials);

        rig.Game.Back();
        OpenHoroscope(rig, 2);
        Assert.Equal(1, rig.Ads.Shown);
        Assert.True(rig.Ads.Interstitials[0].Shown);
        Assert.Equal(2, rig.Ads.Interstitials.Count);
        Assert.True(rig.Ads.Current.Loading);
        // The order matters: the old interstitial is shown before the game puts a new one in its
        // place.
        Assert.Equal(["show interstitial", "create interstitial " + Game.InterstitialUnitId, "load interstitial"], rig.Ads.Calls.TakeLast(3));
    }

    /// <summary>
    /// Puts each point at both places of a pair: as the second call, where it has to show, and as
    /// the third, where it must not.
    /// </summary>
    [Theory]
    [MemberData(nameof(PacingPoints))]
    public void Each_pacing_point_advances_the_one_shared_counter(string point)
    {
        var rig = new Rig();
        rig.Ads.LoadInstantly = true;
        rig.Start();

        Visit(rig, "horoscope next");
        Assert.Equal(1, rig.Game.ad);
        Assert.Equal(0, rig.Ads.Shown);

        // The horoscope's call was the first of the pair, so this point's call is the second.
        Visit(rig, point);
        Assert.Equal(2, rig.Game.ad);
        Assert.Equal(1, rig.Ads.Shown);

        Visit(rig, point);
        Assert.Equal(3, rig.Game.ad);
        Assert.Equal(1, rig.Ads.Shown);

        // The fourth call shows again although another page makes it, so the count is shared and
        // not kept per page.
        Visit(rig, "horoscope next");
        Assert.Equal(2, rig.Ads.Shown);
    }

    [Fact]
    public void Visits_through_all_pacing_points_show_on_every_second_one()
    {
        var rig = new Rig();
        rig.Ads.LoadInstantly = true;
        rig.Start();
        var points = Points;

        var shows = new List<int>();
        for (var visit = 1; visit <= 12; visit++)
        {
            var before = rig.Ads.Shown;
            // Twelve visits are two laps of the six points: visit 1 takes index 0, visit 7 takes
            // index 0 again. As six is even, a point falls on the same half of a pair in both
            // laps.
            Visit(rig, points[(visit - 1) % points.Length]);
            shows.Add(rig.Ads.Shown - before);
        }

        Assert.Equal([0, 1, 0, 1, 0, 1, 0, 1, 0, 1, 0, 1], shows);
    }

    /// <summary>
    /// Each case only brings the app to the page in question; the step under test is kept in action
    /// and runs after the counters have been read.
    /// </summary>
    [Theory]
    [InlineData("next on the facts wheel")]
    [InlineData("next on the lost-love wheel")]
    [InlineData("back on the horoscope answer")]
    [InlineData("back on the horoscope wheel")]
    [InlineData("back on the facts wheel")]
    [InlineData("back on the test list")]
    [InlineData("back on the test result")]
    [InlineData("back on the interest menu")]
    [InlineData("back on the flirt wheel")]
    [InlineData("back on the lost-love wheel")]
    [InlineData("back on the money wheel")]
    [InlineData("back on the flirt reading")]
    [InlineData("back on the money reading")]
    [InlineData("back on the compatibility wheels")]
    [InlineData("back on the compatibility result")]
    public void Other_steps_leave_the_pacing_counter_alone(string step)
    {
        var rig = new Rig();
        rig.Ads.LoadInstantly = true;
        rig.Start();
        var g = rig.Game;
        // Back is the step in all cases but the two "next" ones, which replace it with FFF.
        Action action = g.Back;
        switch (step)
        {
            // Facts and lost love count when their reading is left, not when it is opened, so FFF
            // must not move the counter here.
            case "next on the facts wheel":
                g.CloseMenu2();
                rig.ChooseSign(1);
                action = g.FFF;
                break;
            case "next on the lost-love wheel":
                g.CloseMenu3();
                g.BtnIskl();
                rig.ChooseSign(1);
                action = g.FFF;
                break;
            // The horoscope was already counted when its answer opened; counting Back as well
            // would make two calls of one visit.
            case "back on the horoscope answer":
                OpenHoroscope(rig, 1);
                break;
            case "back on the horoscope wheel":
                g.CloseMenu();
                break;
            case "back on the facts wheel":
                g.CloseMenu2();
                break;
            case "back on the test list":
                g.CloseMenu1();
                break;
            case "back on the test result":
                g.CloseMenu1();
                g.Intuit();
                AnswerWholeTest(rig);
                // Makes sure the result page was reached. Back from an earlier page of the test
                // could leave the counter alone too and hide a mistake.
                Assert.Equal(ScreenMode.TestResult, g.Type);
                break;
            case "back on the interest menu":
                g.CloseMenu3();
                break;
            case "back on the flirt wheel":
                g.CloseMenu3();
                g.BtnFlirt();
                break;
            case "back on the lost-love wheel":
                g.CloseMenu3();
                g.BtnIskl();
                break;
            case "back on the money wheel":
                g.CloseMenu3();
                g.BtnMoney();
                break;
            case "back on the flirt reading":
                g.CloseMenu3();
                g.BtnFlirt();
                rig.ChooseSign(1);
                g.FFF();
                break;
            case "back on the money reading":
                g.CloseMenu3();
                g.BtnMoney();
                rig.ChooseSign(1);
                g.FFF();
                break;
            case "back on the compatibility wheels":
                g.CloseMenu3();
                g.BtnSovmest();
                break;
            case "back on the compatibility result":
                g.CloseMenu3();
                g.BtnSovmest();
                ChooseBothCompatibilitySigns(rig);
                g.Rasschitat();
                Assert.Equal(ScreenMode.CompatResult, g.Type);
                break;
        }

        // Read only now, because the way here may have passed a pacing point itself, as opening a
        // horoscope or a flirt reading does.
        var ad = g.ad;
        var interstitials = rig.Ads.Interstitials.Count;
        var shown = rig.Ads.Shown;
        action();

        Assert.Equal(ad, g.ad);
        Assert.Equal(interstitials, rig.Ads.Interstitials.Count);
        Assert.Equal(shown, rig.Ads.Shown);
    }

    [Fact]
    public void A_due_show_while_the_interstitial_still_loads_shows_nothing_and_loads_a_new_one()
    {
        // Loads are not set to fill instantly here, so the interstitial from start-up is still
        // loading when the second visit makes a show due.
        var rig = new Rig().Start();
        Visit(rig, "horoscope next");
        var loading = rig.Ads.Current;

        Visit(rig, "horoscope next");
        Assert.Equal(0, rig.Ads.Shown);
        Assert.False(loading.Shown);
        Assert.Equal(2, rig.Ads.Interstitials.Count);
        Assert.NotSame(loading, rig.Ads.Current);
        Assert.True(rig.Ads.Current.Loading);
        Assert.Same(rig.Ads.Current, rig.Game.interstitial);

        // Once the new one has loaded, the next due point shows it.
        rig.Ads.Current.Loaded = true;
        // Kept in a variable because the show replaces Current, and the check afterwards is about
        // this very ad. The next two visits are calls 3 and 4, so only the second of them is due.
        var ready = rig.Ads.Current;
        Visit(rig, "horoscope next");
        Assert.Equal(0, rig.Ads.Shown);
        Visit(rig, "horoscope next");
        Assert.True(ready.Shown);
        Assert.Equal(1, rig.Ads.Shown);
    }

    /// <summary>
    /// The two timings of a reward: complete before the next frame starts, or racing with frames
    /// that are already running.
    /// </summary>
    public enum RewardThread
    {
        ThreadJoinedBeforeTheFrame,
        TaskWhileFramesRun,
    }

    [Theory]
    [InlineData(RewardThread.ThreadJoinedBeforeTheFrame)]
    [InlineData(RewardThread.TaskWhileFramesRun)]
    public async Task A_reward_from_another_thread_redraws_once_on_the_frame(RewardThread how)
    {
        var rig = new Rig().Start();
        OpenHoroscope(rig, 4);
        var before = Prediction(rig);
        var writes = PredictionWrites(rig, 4);
        // Start-up has already asked for one video, so requests are compared with this count and
        // not with zero.
        var requests = rig.Ads.Video.LoadRequests;
        rig.Ads.Video.Loaded = true;
        rig.Game.galka();
        Assert.Equal(1, rig.Ads.Video.Shows);

        if (how == RewardThread.ThreadJoinedBeforeTheFrame)
        {
            var thread = new Thread(() => rig.Ads.Video.Finish(true));
            thread.Start();
            thread.Join();
            // The event on the other thread only raises the flag. Text and store change when a
            // frame on the test's thread polls it, which keeps the label away from the ad thread.
            Assert.True(rig.Game.rewardState);
            Assert.Equal(before, Prediction(rig));
            rig.Run(1.0 / 60);
        }
        else
        {
            var task = Task.Run(() => rig.Ads.Video.Finish(true));
            while (!task.IsCompleted)
            {
                rig.Run(1.0 / 60);
            }

            await task;
            // The reward may come after the last poll in the loop and just before the task counts
            // as complete, so one more frame is needed to pay it. If it was paid already, this
            // frame does nothing.
            rig.Run(1.0 / 60);
        }

        var after = Prediction(rig);
        Assert.NotEqual(before, after);
        Assert.Equal(after, rig.Settings.GetString("Pred4"));
        Assert.Equal(writes + 1, PredictionWrites(rig, 4));
        Assert.False(rig.Game.rewardState);
        Assert.Equal(requests + 1, rig.Ads.Video.LoadRequests);

        // A further second of frames shows that the poll cleared the flag: a flag left up would
        // redraw and ask for a video again on later frames.
        rig.Run(1);
        Assert.Equal(after, Prediction(rig));
        Assert.Equal(writes + 1, PredictionWrites(rig, 4));
        Assert.Equal(requests + 1, rig.Ads.Video.LoadRequests);
    }

    [Fact]
    public void Two_videos_in_one_run_each_give_a_new_stored_prediction()
    {
        var rig = new Rig();
        rig.Ads.LoadInstantly = true;
        rig.Start();
        OpenHoroscope(rig, 6);
        var seen = new List<string> { Prediction(rig) };
        for (var round = 1; round <= 2; round++)
        {
            Assert.True(rig.Ads.Video.IsLoaded(), $"round {round}: a video to show");
            rig.Game.galka();
            Assert.Equal(round, rig.Ads.Video.Shows);

            // The reward comes while the video is still up; the frame's redraw asks for the next
            // video then, which waits for this one to close.
            var t = new Thread(rig.Ads.Video.Reward);
            t.Start();
            t.Join();
            rig.Run(1.0 / 60);
            // Compares with the prediction just before it, not with all earlier ones, so the third
            // may repeat the first.
            Assert.NotEqual(seen[^1], Prediction(rig));
            Assert.Equal(Prediction(rig), rig.Settings.GetString("Pred" + rig.Game.NumberZnak));
            seen.Add(Prediction(rig));
            // The next video has been asked for but cannot be loaded while this one is up. Close
            // lets the queued load start, and the frames after it give the next round a video to
            // show.
            Assert.True(rig.Ads.Video.LoadQueued);
            Assert.False(rig.Ads.Video.IsLoaded());

            rig.Ads.Video.Close();
            rig.Run(0.5);
            Assert.False(rig.Ads.Video.LoadQueued);
        }

        // One load from start-up and one after each of the two rewards.
        Assert.Equal(3, rig.Ads.Video.LoadsStarted);
        Assert.Equal(seen[^1], Prediction(rig));
    }

    /// <summary>
    /// The three rewards all raise the same flag before any frame runs, so the poll finds one thing
    /// to pay: one write and one load request, not three.
    /// </summary>
    [Fact]
    public void Several_rewards_between_two_frames_redraw_once()
    {
        var rig = new Rig().Start();
        OpenHoroscope(rig, 4);
        var writes = PredictionWrites(rig, 4);
        var requests = rig.Ads.Video.LoadRequests;

        var thread = new Thread(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                rig.Ads.Video.Finish(true);
            }
        });
        thread.Start();
        thread.Join();
        rig.Run(0.5);

        Assert.Equal(writes + 1, PredictionWrites(rig, 4));
        Assert.Equal(requests + 1, rig.Ads.Video.LoadRequests);
        Assert.False(rig.Game.rewardState);
    }

    /// <summary>
    /// Finish(false) closes the video without a reward. The flag stays down, so there is no redraw,
    /// and no new video is asked for either, since that request comes with the redraw.
    /// </summary>
    [Fact]
    public void A_video_closed_before_its_reward_changes_nothing()
    {
        var rig = new Rig().Start();
        OpenHoroscope(rig, 4);
        var before = Prediction(rig);
        var writes = PredictionWrites(rig, 4);
        var requests = rig.Ads.Video.LoadRequests;
        rig.Ads.Video.Loaded = true;
        rig.Game.galka();

        var thread = new Thread(() => rig.Ads.Video.Finish(false));
        thread.Start();
        thread.Join();
        rig.Run(0.5);

        Assert.Equal(before, Prediction(rig));
        Assert.Equal(writes, PredictionWrites(rig, 4));
        Assert.Equal(requests, rig.Ads.Video.LoadRequests);
        Assert.False(rig.Game.rewardState);
    }

    [Fact]
    public void Another_one_now_without_a_loaded_video_does_nothing()
    {
        var rig = new Rig().Start();
        OpenHoroscope(rig, 4);
        var before = Prediction(rig);
        // Counts the whole ad log and all store writes, not just shows and predictions, so any
        // side effect of the press would be noticed.
        var calls = rig.Ads.Calls.Count;
        var writes = rig.Settings.Writes.Count;

        rig.Game.galka();
        rig.Run(0.5);

        Assert.Equal(0, rig.Ads.Video.Shows);
        Assert.Equal(calls, rig.Ads.Calls.Count);
        Assert.Equal(before, Prediction(rig));
        Assert.Equal(writes, rig.Settings.Writes.Count);

        // The same press works once a video is loaded, which proves that the missing video, and
        // not a dead handler, kept it quiet before.
        rig.Ads.Video.Loaded = true;
        rig.Game.galka();
        Assert.Equal(1, rig.Ads.Video.Shows);
    }
}
