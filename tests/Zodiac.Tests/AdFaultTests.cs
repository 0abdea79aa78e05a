using Zodiac.Platform;

namespace Zodiac.Tests;

/// <summary>The app under a misbehaving ad network: loads that fail or never answer, events in
/// odd orders and from many threads at once, doubled rewards, a reward in the middle of a redraw.
/// Whatever comes, nothing escapes, a poll redraws at most once, and the prediction shown is the
/// one stored.</summary>
public class AdFaultTests
{
    private static int PredictionWrites(Rig rig) => rig.Settings.Writes.Count(k => k.StartsWith("Pred", StringComparison.Ordinal));

    private static void OpenHoroscope(Rig rig, ScreenModel screen, int sign)
    {
        Assert.True(screen.Press("St"));
        rig.ChooseSign(sign);
        Assert.True(screen.Press("dalee"));
        Assert.True(rig.Game.TxtOtvetGor.Visible);
    }

    /// <summary>Frames until the given time has passed, each checked: at most one redraw in it, the
    /// store and the screen consistent.</summary>
    private static void CheckedFrames(Rig rig, double seconds)
    {
        var end = rig.Now + seconds;
        while (rig.Now < end - 1e-9)
        {
            var writes = PredictionWrites(rig);
            rig.Run(1.0 / 60);
            Assert.InRange(PredictionWrites(rig) - writes, 0, 1);
            Assert.Empty(AppChecks.StoreProblems(rig));
            Assert.Empty(AppChecks.ScreenProblems(rig));
        }
    }

    public enum Network
    {
        EveryLoadFails,
        NoLoadAnswers,
    }

    [Theory]
    [InlineData(Network.EveryLoadFails)]
    [InlineData(Network.NoLoadAnswers)]
    public void Without_a_single_filled_ad_every_page_works_and_nothing_is_shown(Network network)
    {
        var rig = new Rig();
        var screen = new ScreenModel(rig);
        rig.Start();
        for (var round = 0; round < 6; round++)
        {
            OpenHoroscope(rig, screen, round % 12);
            var shown = rig.Game.TxtOtvetGor.Text;
            if (network == Network.EveryLoadFails)
            {
                var t = new Thread(rig.Ads.Video.FailLoad);
                t.Start();
                t.Join();
            }

            Assert.True(screen.Press("uznatnow"));
            CheckedFrames(rig, 0.5);
            Assert.Equal(shown, rig.Game.TxtOtvetGor.Text);
            Assert.True(screen.Press("back"));

            // Facts forward presses and the other pacing points come due without an ad to show.
            Assert.True(screen.Press("_2018"));
            rig.ChooseSign(round);
            Assert.True(screen.Press("dalee"));
            for (var p = 0; p < 9; p++)
            {
                screen.Press("vpered");
            }

            Assert.True(screen.Press("back"));
        }

        Assert.Equal(0, rig.Ads.Shown);
        Assert.Equal(0, rig.Ads.Video.Shows);
        Assert.True(rig.Game.ad >= 6 && rig.Game.fad >= 6 * 9 - 12, $"ad {rig.Game.ad}, fad {rig.Game.fad}");
        Assert.Equal("", rig.Errors.ToString());
    }

    [Fact]
    public void Ad_events_in_any_order_from_many_threads_at_once_leave_one_redraw_per_poll()
    {
        var rig = new Rig();
        var screen = new ScreenModel(rig);
        rig.Ads.LoadInstantly = true;
        rig.Start();
        OpenHoroscope(rig, screen, 7);
        var v = rig.Ads.Video;
        var stop = 0;
        var failures = new List<string>();
        var threads = Enumerable.Range(0, 6).Select(n => new Thread(() =>
        {
            var random = new Random(n);
            while (Volatile.Read(ref stop) == 0)
            {
                try
                {
                    switch (random.Next(7))
                    {
                        case 0: v.Finish(true); break;
                        case 1: v.Finish(false); break;
                        case 2: v.FailLoad(); break;
                        case 3: v.ReportLoaded(); break;
                        case 4: v.LeaveApp(); break;
                        case 5: v.Loaded = !v.Loaded; break;
                        default: Thread.Yield(); break;
                    }
                }
                catch (Exception ex)
                {
                    lock (failures)
                    {
                        failures.Add(ex.ToString());
                    }
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        var writes = PredictionWrites(rig);
        const int Rounds = 40;
        for (var i = 0; i < Rounds; i++)
        {
            screen.Press("uznatnow");

            // The threads may barely run on a loaded machine: each round's frames wait for a
            // reward reported since the last poll, so every round has one to pay whatever the
            // scheduling (only the poll clears the flag, and it runs on this thread).
            Assert.True(SpinWait.SpinUntil(() => rig.Game.rewardState, TimeSpan.FromMinutes(2)), "no thread reported a reward");
            CheckedFrames(rig, 0.25);
        }

        Interlocked.Exchange(ref stop, 1);
        threads.ForEach(t => t.Join());
        CheckedFrames(rig, 0.1);

        Assert.Empty(failures);
        Assert.Equal("", rig.Errors.ToString());
        Assert.True(PredictionWrites(rig) - writes >= Rounds, $"{PredictionWrites(rig) - writes} redraws in {Rounds} rounds that each had a reward");
        Assert.Equal(rig.Settings.GetString("Pred7"), rig.Game.TxtOtvetGor.Text);
    }

    [Fact]
    public void A_reward_reported_twice_pays_one_redraw()
    {
        var rig = new Rig();
        var screen = new ScreenModel(rig);
        rig.Start();
        OpenHoroscope(rig, screen, 2);
        var before = rig.Game.TxtOtvetGor.Text;
        var writes = PredictionWrites(rig);
        var loads = rig.Ads.Video.LoadRequests;
        rig.Ads.Video.Loaded = true;
        Assert.True(screen.Press("uznatnow"));
        var t = new Thread(() =>
        {
            rig.Ads.Video.Finish(true);
            rig.Ads.Video.Finish(true);
        });
        t.Start();
        t.Join();
        CheckedFrames(rig, 1);
        Assert.Equal(writes + 1, PredictionWrites(rig));
        Assert.Equal(loads + 1, rig.Ads.Video.LoadRequests);
        Assert.NotEqual(before, rig.Game.TxtOtvetGor.Text);
    }

    /// <summary>A label that runs a hook whenever its text is set.</summary>
    private sealed class HookedLabel(string id, Action onSet) : IRichTextLabel
    {
        private string _text = "";

        public string Id { get; } = id;

        public bool Visible { get; set; }

        public string Text
        {
            get => _text;
            set
            {
                _text = value;
                onSet();
            }
        }
    }

    [Fact]
    public void A_reward_arriving_while_a_redraw_runs_breaks_nothing()
    {
        var rig = new Rig();
        var redrawing = false;
        var raised = 0;
        rig.Game.TxtOtvetGor = new HookedLabel("TxtOtvetGor", () =>
        {
            if (redrawing && raised++ == 0)
            {
                var t = new Thread(() => rig.Ads.Video.Finish(true));
                t.Start();
                t.Join();
            }
        });
        var screen = new ScreenModel(rig);
        rig.Start();
        OpenHoroscope(rig, screen, 9);
        var writes = PredictionWrites(rig);
        rig.Ads.Video.Loaded = true;
        Assert.True(screen.Press("uznatnow"));
        rig.Ads.Video.Finish(true);
        redrawing = true;
        CheckedFrames(rig, 1);

        Assert.Equal(1, raised);
        Assert.InRange(PredictionWrites(rig), writes + 1, writes + 2);
        Assert.Equal(rig.Settings.GetString("Pred9"), rig.Game.TxtOtvetGor.Text);
        Assert.Equal("", rig.Errors.ToString());
    }
}
