/*
 * Checks the ad SDK's states, timings and texts mostly through tables of cases, where each row
 * gives the input and the exact result. Loads, retries and banner turns run on a stepped timer
 * that moves only when a test advances it, while the presenter takes its time from the values
 * passed to Update; the two clocks are separate. A network callback decides whether a load is
 * filled. Events pass through a queue on the SDK's thread, so the listener flushes it before
 * reading what was raised.
 */
using System.Drawing;
using Zodiac.App;
using Zodiac.Host.Ads;
using Zodiac.Platform;

namespace Zodiac.Tests;

/// <summary>The house SDK's state machines as tables, on a stepped clock: the shared rewarded
/// video (state x request -> state, events raised), the banner's retries and turns, the
/// full-screen ad's controls and keys, and the SDK's texts per device locale.</summary>
public sealed class HouseAdStateTests : IDisposable
{
    /// <summary>
    /// Used both as the load delay and as the step of the timer, so one Advance by this much
    /// answers exactly the load that is pending. Change the delay alone and the tables no longer
    /// hold.
    /// </summary>
    private const double LoadSeconds = 1;
    private static readonly Size Window = new(540, 960);
    private readonly List<HouseAdSdk> _sdks = [];

    public void Dispose() => _sdks.ForEach(s => s.Dispose());

    /// <summary>
    /// The fill rate is 1, so the network callback alone decides whether a load succeeds.
    /// </summary>
    private HouseAdSdk Sdk(SteppedAdTimer timer, Func<bool> network, int delayMs = (int)(LoadSeconds * 1000), double videoSeconds = 1)
    {
        var sdk = new HouseAdSdk(new AdSettings(1, delayMs, videoSeconds, 0.5, Seed: 7), timer, network, AdStrings.English);
        _sdks.Add(sdk);
        return sdk;
    }

    /// <summary>Every event of the video, and the SDK's show event, in the order they reach a listener.</summary>
    private sealed class Events
    {
        private readonly HouseAdSdk _sdk;
        private readonly List<string> _names = [];

        public Events(HouseAdSdk sdk)
        {
            _sdk = sdk;
            var v = sdk.RewardedVideoAd;
            v.OnAdLoaded += (_, _) => Add("loaded");
            v.OnAdFailedToLoad += (_, _) => Add("failed");
            v.OnAdOpening += (_, _) => Add("opening");
            v.OnAdStarted += (_, _) => Add("started");
            v.OnAdRewarded += (_, _) => Add("rewarded");
            v.OnAdClosed += (_, _) => Add("closed");
            v.OnAdLeavingApplication += (_, _) => Add("leaving");
            // Noted in the same list as the video's events, although it is raised by the SDK
            // object and on the thread that calls Show.
            sdk.VideoShown += _ => Add("shown");
        }

        private void Add(string name)
        {
            lock (_names)
            {
                _names.Add(name);
            }
        }

        /// <summary>The events raised since the last call, once the SDK's event thread has delivered them.</summary>
        public string Take()
        {
            // Without the flush, a row that expects no events could pass just because they had not
            // arrived yet.
            Assert.True(_sdk.Flush(TimeSpan.FromSeconds(30)), "the SDK's events did not arrive");
            lock (_names)
            {
                // The show event comes on the caller's thread, the others on the SDK's: order them as a listener sees them apart.
                var text = string.Join(",", _names.Where(n => n != "shown")) + (_names.Contains("shown") ? "+shown" : "");
                // Clearing makes each call report only what is new since the one before.
                _names.Clear();
                return text;
            }
        }
    }

    /// <summary>
    /// Builds the text the table uses, such as "loading" or "showing, load queued"; a renamed state
    /// must be renamed in the rows too.
    /// </summary>
    private static string StateOf(HouseRewardedVideo v) =>
        v.Current.ToString().ToLowerInvariant() + (v.LoadQueued ? ", load queued" : "");

    /// <summary>
    /// Each row brings the video to the first state, makes the requests one after another and
    /// compares the end state and the events. No presenter takes part, so "started" and "rewarded"
    /// do not occur. A request that does not fit the state changes nothing, except a load during a
    /// showing: it is remembered once and starts when the video closes.
    /// </summary>
    [Theory]
    [InlineData("idle", "load", "loading", "")]
    [InlineData("idle", "show", "idle", "")]
    [InlineData("idle", "close", "idle", "")]
    [InlineData("idle", "answer", "idle", "")]
    [InlineData("loading", "load", "loading", "")]
    [InlineData("loading", "show", "loading", "")]
    [InlineData("loading", "answer", "loaded", "loaded")]
    [InlineData("loading", "no fill", "idle", "failed")]
    [InlineData("loaded", "load", "loaded", "")]
    [InlineData("loaded", "show", "showing", "opening+shown")]
    [InlineData("loaded", "close", "loaded", "")]
    [InlineData("showing", "load", "showing, load queued", "")]
    [InlineData("showing", "show", "showing", "")]
    [InlineData("showing", "answer", "showing", "")]
    [InlineData("showing", "close", "idle", "closed")]
    [InlineData("showing, load queued", "load", "showing, load queued", "")]
    [InlineData("showing, load queued", "close", "loading", "closed")]
    [InlineData("showing, load queued", "close, answer", "loaded", "closed,loaded")]
    [InlineData("showing, load queued", "close, no fill", "idle", "closed,failed")]
    public void The_rewarded_video_moves_between_its_states_as_the_table_says(string from, string request, string to, string raised)
    {
        var timer = new SteppedAdTimer();
        var answers = new Queue<bool>();
        // With nothing queued a load is filled, so only the "no fill" step has to plan its answer.
        var sdk = Sdk(timer, () => answers.Count == 0 || answers.Dequeue());
        var video = sdk.RewardedVideoAd;
        var events = new Events(sdk);

        // The way to the starting state, through the requests a user of the SDK makes.
        if (from != "idle")
        {
            video.LoadAd(AdRequest.Empty, "unit");
        }

        // The steps build on each other: "showing, load queued" goes through a load, its answer, a
        // Show and a second load.
        if (from is not ("idle" or "loading"))
        {
            timer.Advance(LoadSeconds);
        }

        if (from.StartsWith("showing", StringComparison.Ordinal))
        {
            video.Show();
        }

        if (from.EndsWith("queued", StringComparison.Ordinal))
        {
            video.LoadAd(AdRequest.Empty, "unit");
        }

        // Checks the way there first, so that a failure here points at the setup and not at the
        // row's request.
        Assert.Equal(from, StateOf(video));
        // Throws away the events of the setup; "loaded" would otherwise turn up in each row that
        // starts later than loading.
        events.Take();

        foreach (var step in request.Split(", "))
        {
            switch (step)
            {
                case "load":
                    video.LoadAd(AdRequest.Empty, "unit");
                    break;
                case "show":
                    video.Show();
                    break;
                case "close":
                    // Called directly, as no presenter is there to close the video.
                    video.Closed();
                    break;
                case "answer":
                    timer.Advance(LoadSeconds);
                    break;
                case "no fill":
                    // Must come before the timer moves: the callback is asked when the load
                    // answers, not when it is requested.
                    answers.Enqueue(false);
                    timer.Advance(LoadSeconds);
                    break;
            }
        }

        Assert.Equal(to, StateOf(video));
        Assert.Equal(raised, events.Take());
        Assert.Equal(to == "loaded", video.IsLoaded());

        // Nothing else is on its way: a load asked for twice answers once.
        timer.Advance(10 * LoadSeconds);
        // Only a load still pending may answer now. For "showing, load queued" and "close" that is
        // the load started by the close, and ten load times later it has answered once.
        Assert.Equal(to == "loading" ? "loaded" : "", events.Take());
    }

    /// <summary>
    /// The load asked for during a showing must be ready for the next round. Both rounds use the
    /// same video object, so anything left over from the first would show in the second.
    /// </summary>
    [Fact]
    public void Two_videos_in_one_run_the_next_asked_for_while_the_first_plays()
    {
        var timer = new SteppedAdTimer();
        var sdk = Sdk(timer, () => true, videoSeconds: 1);
        var presenter = new AdPresenter(sdk);
        var video = sdk.RewardedVideoAd;
        var events = new Events(sdk);
        var now = 0.0;
        // Moves the shared time on in steps of 1/60 s. The small margin absorbs the rounding of
        // the repeated sums, which could otherwise add a frame: 1/30 s is to be two frames, not
        // three.
        void Frames(double seconds, Point? at = null, bool held = false)
        {
            for (var end = now + seconds; now < end - 1e-9; now += 1.0 / 60)
            {
                presenter.Update(now, at ?? new Point(270, 500), held, false, Window);
            }
        }

        var close = Center(AdPresenter.CloseBox(Window));
        video.LoadAd(AdRequest.Empty, "unit");
        timer.Advance(LoadSeconds);
        Assert.Equal("loaded", events.Take());
        for (var round = 1; round <= 2; round++)
        {
            Assert.True(video.IsLoaded(), $"round {round}: a video to show");
            video.Show();
            // Runs 0.2 s past the end of the 1 s video, so the reward is paid and the close
            // control works without a question.
            Frames(1.2);
            Assert.Equal("opening,started,rewarded+shown", events.Take());
            Assert.True(presenter.Rewarded);

            // The app asks for the next video on the frame after the reward, while this one is still up.
            video.LoadAd(AdRequest.Empty, "unit");
            Assert.True(video.LoadQueued);
            // Two frames held and two released over the control make one click.
            Frames(1.0 / 30, close, held: true);
            Frames(1.0 / 30, close);
            Assert.Null(presenter.Showing);
            // Closing starts the queued load by itself; the test does not call LoadAd again.
            Assert.Equal(HouseRewardedVideo.State.Loading, video.Current);
            timer.Advance(LoadSeconds);
            // The round ends with a loaded video, which is what the check at the top of the next
            // round relies on.
            Assert.Equal("closed,loaded", events.Take());
        }

        Assert.True(video.IsLoaded());
    }

    private static Point Center(Rectangle r) => new(r.X + (r.Width / 2), r.Y + (r.Height / 2));

    /// <summary>The banner on a stepped clock. Loads answer at once here, so the times are those
    /// of the SDK's own tries: after a failure 30 s, 60 s, 120 s, then every 120 s; while a
    /// creative is shown, the next one every 60 s.</summary>
    [Theory]
    [InlineData("fail fail fail fail fail fail", "0 30 90 210 330 450", "")]
    [InlineData("fill fill fill", "0 60 120", "0 60 120")]
    [InlineData("fail fail fill fill", "0 30 90 150", "90 150")]
    [InlineData("fill fail fail fill", "0 60 90 150", "0 150")]
    [InlineData("fail fill fail fail fail fill", "0 30 90 120 180 300", "30 300")]
    public void The_banner_tries_again_with_backoff_and_turns_to_its_next_creative_every_minute(string answers, string loadsAt, string filledAt)
    {
        var timer = new SteppedAdTimer();
        var planned = new Queue<bool>(answers.Split(' ').Select(a => a == "fill"));
        var loads = new List<double>();
        // Called once for each load, so it also serves as the record of when loads happen; with no
        // delay, the time of the answer is the time of the load. A load beyond the plan fails the
        // test at once.
        var sdk = Sdk(timer, () =>
        {
            loads.Add(timer.Now);
            Assert.True(planned.Count > 0, $"a load at {timer.Now} s that the row does not plan");
            return planned.Dequeue();
        }, delayMs: 0);
        var fills = new List<(double At, ShownBanner Banner)>();
        sdk.BannerFilled += b => fills.Add((timer.Now, b));
        // The cast gives access to LoadsStarted and Shown, which the checks at the end read.
        var banner = (HouseBanner)sdk.CreateBanner("unit", AdSize.AdaptiveFullWidth, AdPosition.Bottom);
        // The test asks just once; the later loads are the SDK's own.
        banner.LoadAd(AdRequest.Empty);

        // Step by second to just before the next load the row would need.
        var last = loads.Count == 0 ? 0 : double.Parse(loadsAt.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture);
        // Stops 29 s after the last planned load, one second short of the shortest wait of 30 s,
        // so the load that would follow is not reached. For "0 60 120" the clock ends at 149.
        for (var t = 0; t < last + 29; t++)
        {
            timer.Advance(1);
        }

        // In the last row the load at 0 fails and the one at 30 fills. The turn at 90 fails, and
        // the waits begin again at 30, 60 and 120 s, giving 120, 180 and 300: a fill resets the
        // backoff.
        Assert.Equal(loadsAt, string.Join(" ", loads));
        Assert.Equal(filledAt, string.Join(" ", fills.Select(f => f.At)));
        Assert.Equal(loads.Count, banner.LoadsStarted);

        // Every fill is the next creative in turn (the two house banners alternate); a failed load keeps the one shown.
        Assert.Equal(Enumerable.Range(1, fills.Count), fills.Select(f => f.Banner.Creative));
        // The failures after the last fill have not replaced it; in the row without any fill
        // nothing is shown.
        Assert.Same(fills.Count == 0 ? null : fills[^1].Banner, banner.Shown);
    }

    /// <summary>
    /// Loads take 2 s here, which opens a gap between the start of a turn and its answer. The two
    /// requests at the beginning count as one load, and the one made during the turn joins the load
    /// already running, so two are started in all.
    /// </summary>
    [Fact]
    public void A_slow_banner_load_keeps_the_creative_shown_and_the_app_asking_again_starts_nothing_new()
    {
        var timer = new SteppedAdTimer();
        var sdk = Sdk(timer, () => true, delayMs: 2000);
        var presenter = new AdPresenter(sdk);
        var banner = (HouseBanner)sdk.CreateBanner("unit", AdSize.AdaptiveFullWidth, AdPosition.Bottom);
        banner.LoadAd(AdRequest.Empty);
        banner.LoadAd(AdRequest.Empty);
        Assert.Null(presenter.CurrentBanner);
        timer.Advance(2);
        var first = presenter.CurrentBanner;
        Assert.NotNull(first);

        // The turn starts at 62 s and answers at 64 s; until then the first creative stays.
        timer.Advance(61);
        // The clock reads 63 s, in the middle of the second load.
        Assert.Same(first, presenter.CurrentBanner);
        timer.Advance(0.5);
        banner.LoadAd(AdRequest.Empty);
        Assert.Same(first, presenter.CurrentBanner);
        timer.Advance(1);
        // At 64.5 s the load has answered and the next creative is up.
        Assert.NotSame(first, presenter.CurrentBanner);
        Assert.Equal(2, banner.LoadsStarted);
    }

    /// <summary>A script of a user's actions on a full-screen ad, each at a time in seconds, in
    /// frames of 1/60 s: "close" the close control, "esc" the Escape key, "quit" and "resume" the
    /// buttons of the close-early question, "learn" the learn-more button. The video lasts 1 s, the
    /// interstitial's countdown 0.5 s.</summary>
    [Theory]
    [InlineData("video", "1.2:close", "opening,started,rewarded,closed", "")]
    [InlineData("video", "0.5:close 0.6:quit", "opening,started,closed", "")]
    [InlineData("video", "0.5:quit 0.6:resume", "opening,started", "video")]
    [InlineData("video", "0.5:close 0.6:resume 1.7:close", "opening,started,rewarded,closed", "")]
    [InlineData("video", "0.5:close 2.0:resume 2.2:close", "opening,started", "video, question")]
    [InlineData("video", "0.5:close 0.6:close 0.7:learn", "opening,started", "video, question")]
    [InlineData("video", "0.5:esc 0.6:esc 1.7:esc", "opening,started,rewarded,closed", "")]
    [InlineData("video", "0.5:esc 0.6:quit", "opening,started,closed", "")]
    [InlineData("video", "0.3:learn 1.2:close", "opening,started,leaving,rewarded,closed", "")]
    [InlineData("interstitial", "0.2:close 0.3:esc", "", "interstitial")]
    [InlineData("interstitial", "0.6:esc", "", "")]
    [InlineData("interstitial", "0.6:close", "", "")]
    [InlineData("interstitial", "0.6:quit 0.7:resume 0.8:learn", "", "interstitial")]
    public void The_full_screen_ad_answers_its_controls_and_escape_as_the_table_says(string ad, string script, string raised, string after)
    {
        // The video has no presenter time yet, so its first second begins with the first frame of
        // the script.
        var sdk = Sdk(new SteppedAdTimer(), () => true, delayMs: 0);
        var presenter = new AdPresenter(sdk);
        var events = new Events(sdk);
        if (ad == "video")
        {
            // Without a delay the load is answered before LoadAd returns, so Show finds the video
            // ready although the timer is never advanced.
            sdk.RewardedVideoAd.LoadAd(AdRequest.Empty, "unit");
            sdk.RewardedVideoAd.Show();
        }
        else
        {
            var i = sdk.CreateInterstitial("unit");
            i.LoadAd(AdRequest.Empty);
            i.Show();
        }

        var now = 0.0;
        // Where the pointer rests, not held, between two actions.
        var middle = new Point(270, 300);
        foreach (var action in script.Split(' '))
        {
            // Read with the invariant culture, so "1.2" means the same on a machine that writes
            // decimals with a comma.
            var at = double.Parse(action[..action.IndexOf(':')], System.Globalization.CultureInfo.InvariantCulture);
            // Plays idle frames up to the time of the action. While the question is up they do not
            // count towards the video: in "0.5:close 2.0:resume 2.2:close" it has played only
            // about 0.7 s at the second close, so the question comes again.
            for (; now < at - 1e-9; now += 1.0 / 60)
            {
                presenter.Update(now, middle, false, false, Window);
            }

            var name = action[(action.IndexOf(':') + 1)..];
            // "quit" and "resume" aim at their places even when no question is up, and "learn"
            // even when one is; such clicks must do nothing.
            var box = name switch
            {
                "close" => AdPresenter.CloseBox(Window),
                "quit" => AdPresenter.QuitBox(Window),
                "resume" => AdPresenter.ResumeBox(Window),
                "learn" => AdPresenter.LearnMoreBox(Window),
                _ => Rectangle.Empty,
            };
            // The key is down for one frame and up in the next, so each "esc" counts as a single
            // press: the first brings up the question, a second puts it away again.
            if (name == "esc")
            {
                presenter.Update(now, middle, false, true, Window);
                presenter.Update(now += 1.0 / 60, middle, false, false, Window);
            }
            else
            {
                // Pressed in one frame and released in the next, both over the control's centre.
                presenter.Update(now, Center(box), true, false, Window);
                presenter.Update(now += 1.0 / 60, Center(box), false, false, Window);
            }

            // Moves past the frame just played, so the next one has a later time.
            now += 1.0 / 60;
        }

        presenter.Update(now, middle, false, false, Window);
        // Takes out what each video row has in common, the load and the show event. In the
        // interstitial rows the text is empty, as the listener follows the video alone; those rows
        // rest on the two checks below.
        Assert.Equal(raised, events.Take().Replace("loaded,", "", StringComparison.Ordinal).Replace("+shown", "", StringComparison.Ordinal));
        Assert.Equal(after, (presenter.Showing ?? "") + (presenter.Confirming ? ", question" : ""));
        Assert.Equal(after.Length > 0, presenter.Covering);
    }

    /// <summary>
    /// Played time must be counted from frame to frame and not as the distance from the start, or
    /// the jump to 30 s would finish the video and pay the reward.
    /// </summary>
    [Fact]
    public void The_video_clock_stops_while_the_question_is_up()
    {
        var sdk = Sdk(new SteppedAdTimer(), () => true, delayMs: 0, videoSeconds: 1);
        var presenter = new AdPresenter(sdk);
        sdk.RewardedVideoAd.LoadAd(AdRequest.Empty, "unit");
        sdk.RewardedVideoAd.Show();
        var close = Center(AdPresenter.CloseBox(Window));
        // The first frame sets the start of the video; the 0.4 s are counted from here.
        presenter.Update(0, close, false, false, Window);
        presenter.Update(0.4, close, true, false, Window);
        // Released at the same time as the press, so the question comes up with exactly 0.4 s
        // played.
        presenter.Update(0.4, close, false, false, Window);
        Assert.True(presenter.Confirming);
        // The 0.6 s still to go are written as 1.
        Assert.Equal("Reward in 1 s", presenter.VideoCaption);
        presenter.Update(30, close, false, false, Window);
        Assert.Equal(0.4, presenter.Played, 3);
        Assert.False(presenter.Rewarded);
    }

    /// <summary>
    /// Ukrainian and Belarusian locales get Russian texts and Dutch ones get German; Italian, "C"
    /// and the empty locale fall to English. Country and encoding make no difference. The French
    /// texts expect a no-break space before the unit and the question mark, so an ordinary space
    /// there fails the row.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", "ru", "Реклама", "Награда через 4 с", "Закрыть видео? Награда будет потеряна.", "Смотреть дальше", "Закрыть")]
    [InlineData("uk_UA.UTF-8", "ru", "Реклама", "Награда через 4 с", "Закрыть видео? Награда будет потеряна.", "Смотреть дальше", "Закрыть")]
    [InlineData("be_BY", "ru", "Реклама", "Награда через 4 с", "Закрыть видео? Награда будет потеряна.", "Смотреть дальше", "Закрыть")]
    [InlineData("en_GB.UTF-8", "en", "Ad", "Reward in 4 s", "Close the video? You will lose the reward.", "Resume", "Close")]
    [InlineData("fr_CA.UTF-8", "fr", "Annonce", "Récompense dans 4\u00A0s", "Fermer la vidéo\u00A0? Vous perdrez la récompense.", "Reprendre", "Fermer")]
    [InlineData("de_AT.UTF-8", "de", "Anzeige", "Belohnung in 4 s", "Video schließen? Die Belohnung geht verloren.", "Weiterschauen", "Schließen")]
    [InlineData("nl_NL.UTF-8", "de", "Anzeige", "Belohnung in 4 s", "Video schließen? Die Belohnung geht verloren.", "Weiterschauen", "Schließen")]
    [InlineData("es_MX.UTF-8", "es", "Anuncio", "Recompensa en 4 s", "¿Cerrar el vídeo? Perderás la recompensa.", "Seguir viendo", "Cerrar")]
    [InlineData("pt_BR.UTF-8", "pt", "Anúncio", "Recompensa em 4 s", "Fechar o vídeo? Você vai perder a recompensa.", "Continuar assistindo", "Fechar")]
    [InlineData("it_IT.UTF-8", "en", "Ad", "Reward in 4 s", "Close the video? You will lose the reward.", "Resume", "Close")]
    [InlineData("C", "en", "Ad", "Reward in 4 s", "Close the video? You will lose the reward.", "Resume", "Close")]
    [InlineData("", "en", "Ad", "Reward in 4 s", "Close the video? You will lose the reward.", "Resume", "Close")]
    public void The_sdk_speaks_the_device_locale_by_the_apps_language_rules(
        string locale, string language, string badge, string countdown, string question, string resume, string close)
    {
        var strings = AdStrings.ForLocale(locale);
        Assert.Equal(language, strings.Language);

        // The same choice as the app's content folder ("is" is the app's Spanish folder), English for the rest.
        var folder = Game.FolderForLanguage(locale) ?? "en";
        Assert.Equal(folder == "is" ? "es" : folder, strings.Language);

        // The captions as a presenter over this SDK draws them, 1.2 s into a 5-second video.
        var sdk = new HouseAdSdk(new AdSettings(1, 0, 5, 0.5, Seed: 7), new SteppedAdTimer(), () => true, strings);
        _sdks.Add(sdk);
        var presenter = new AdPresenter(sdk);
        sdk.RewardedVideoAd.LoadAd(AdRequest.Empty, "unit");
        sdk.RewardedVideoAd.Show();
        presenter.Update(0, new Point(270, 300), false, false, Window);
        // 3.8 of the 5 seconds are left, and the caption reads 4.
        presenter.Update(1.2, new Point(270, 300), false, false, Window);
        Assert.Equal(badge, presenter.Strings.Badge);
        Assert.Equal(countdown, presenter.VideoCaption);
        Assert.Equal(question, presenter.Strings.CloseQuestion);
        Assert.Equal((resume, close), (presenter.Strings.Resume, presenter.Strings.Close));
        // Just past the end of the video, where the countdown gives way to the text for the earned
        // reward.
        presenter.Update(5.1, new Point(270, 300), false, false, Window);
        Assert.Equal(strings.RewardEarned, presenter.VideoCaption);
    }

    /// <summary>
    /// Catches texts left out or copied when a language is added.
    /// </summary>
    [Fact]
    public void Every_language_has_all_its_texts_and_its_own_words()
    {
        foreach (var s in AdStrings.All)
        {
            string[] texts = [s.Badge, s.RewardInFormat, s.RewardEarned, s.LearnMore, s.CloseQuestion, s.Resume, s.Close];
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t), s.Language));
            // The remaining seconds are put in here; without the placeholder the countdown would
            // show no number.
            Assert.Contains("{0}", s.RewardInFormat, StringComparison.Ordinal);
            // No two texts of one language may be equal, so a line pasted twice is found.
            Assert.Equal(texts.Length, texts.Distinct().Count());
            // English is skipped, as it would be compared with itself. The two long texts show
            // whether another language still carries the English wording.
            if (s != AdStrings.English)
            {
                Assert.NotEqual(AdStrings.English.CloseQuestion, s.CloseQuestion);
                Assert.NotEqual(AdStrings.English.RewardEarned, s.RewardEarned);
            }
        }

        // Counts distinct codes, so two entries for the same language do not pass as two. Adding a
        // language means raising this number.
        Assert.Equal(6, AdStrings.All.Select(s => s.Language).Distinct().Count());
    }

    /// <summary>
    /// LC_ALL goes before LC_MESSAGES, and that before LANG. An empty value counts as not set, so
    /// in the third row LANG decides; with nothing set the texts are English.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", "de_DE.UTF-8", "fr_FR.UTF-8", "ru")]
    [InlineData(null, "de_DE.UTF-8", "fr_FR.UTF-8", "de")]
    [InlineData("", "", "pt_BR.UTF-8", "pt")]
    [InlineData(null, null, null, "en")]
    public void The_sdk_reads_the_locale_as_posix_sets_it(string? all, string? messages, string? lang, string language)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The variables are read through a function, so the test neither depends on the
        // environment of its own process nor changes it.
        Assert.Equal(language, AdStrings.ForLocale(AdStrings.DeviceLocale(n => env.GetValueOrDefault(n))).Language);
    }
}
