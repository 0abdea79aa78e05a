/*
 * Feeds 100,000 weighted random events into a Rig, pressing controls through ScreenModel and
 * moving the pointer and clock directly. After each event it checks the app's state, the error log
 * and the failures of the ad thread, so a fault is caught at the event that exposed it. AdThread
 * runs ad callbacks on a second thread but makes the test wait for each one, which keeps the order
 * fixed by the seed. Note keeps a tally and the last twelve events for messages, and the tally
 * must finally contain every control.
 */
using System.Globalization;
using Xunit.Abstractions;
using Zodiac.DevTools;

namespace Zodiac.Tests;

/// <summary>A long seeded run of random input against the app with complete content: presses on
/// whatever controls are shown, presses and drags anywhere, screenshots, language switches, and
/// ad events from a background thread. Replay a run with ZODIAC_WILD_SEED=&lt;seed&gt;.</summary>
public sealed class WildInputTests(ITestOutputHelper output)
{
    private const int Events = 100_000;

    /// <summary>Raises ad events on one background thread, one at a time, each finished before the
    /// next input (so that a seed replays the same run).</summary>
    private sealed class AdThread : IDisposable
    {
        private readonly Thread _thread;
        /// <summary>
        /// Both semaphores start at zero: the thread sleeps until Raise releases _go, and Raise
        /// sleeps until the thread releases _done.
        /// </summary>
        private readonly SemaphoreSlim _go = new(0);
        private readonly SemaphoreSlim _done = new(0);
        private Action? _next;
        private volatile bool _stop;

        /// <summary>
        /// Filled on the ad thread and read by the test after Raise has returned, so the two do not
        /// use the list at the same time.
        /// </summary>
        public List<string> Failures { get; } = [];

        public AdThread()
        {
            _thread = new Thread(Loop) { IsBackground = true, Name = "wild ad events" };
            _thread.Start();
        }

        private void Loop()
        {
            while (true)
            {
                _go.Wait();
                // Checked before _next, so that the wake-up from Dispose does not run the last
                // action again.
                if (_stop)
                {
                    return;
                }

                // An exception that left this thread would end the whole test process. Catching it
                // also lets _done be released; otherwise Raise would wait forever.
                try
                {
                    _next!();
                }
                catch (Exception ex)
                {
                    Failures.Add(ex.ToString());
                }

                _done.Release();
            }
        }

        public void Raise(Action a)
        {
            // Must be set before _go is released, because the thread reads it as soon as it wakes.
            // One slot is enough, as Raise returns only when the action has ended.
            _next = a;
            _go.Release();
            _done.Wait();
        }

        public void Dispose()
        {
            // Set before the release, or the thread could wake, miss the flag and run an action
            // instead of leaving.
            _stop = true;
            _go.Release();
            _thread.Join();
        }
    }

    private static string Pick(Random random, List<string> controls)
    {
        // Draws by weight: with back, exit and More the weights are 1, 3 and 3, and a roll of 4
        // falls to 3, 0 and then -3, which picks More. The roll is below the sum, so the loop
        // needs no upper bound, but the list must not be empty.
        var weights = controls.Select(c => c == "back" ? 1 : 3).ToList();
        var roll = random.Next(weights.Sum());
        for (var i = 0; ; i++)
        {
            roll -= weights[i];
            if (roll < 0)
            {
                return controls[i];
            }
        }
    }

    /// <summary>
    /// An unset or unparsable variable falls back to the tick count, so ordinary runs differ from
    /// one another.
    /// </summary>
    private static int Seed() =>
        int.TryParse(Environment.GetEnvironmentVariable("ZODIAC_WILD_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)
            ? s
            : Environment.TickCount;

    [Fact]
    public void A_hundred_thousand_random_events_break_nothing()
    {
        var seed = Seed();
        var random = new Random(seed);
        // The Game gets its own generator with the same seed, so its draws do not shift the
        // sequence of inputs.
        var rig = new Rig(seed: seed);
        rig.System.DeviceLanguage = "en-US";
        // This draw comes from the input generator as well; adding, removing or moving a draw
        // changes what an existing seed replays.
        rig.Ads.LoadInstantly = random.Next(2) == 0;
        // Built before Start, so that the first frame already sees the visibility and enabled
        // states the layout gives.
        var screen = new ScreenModel(rig);
        rig.Start();
        using var ads = new AdThread();
        var tally = new Dictionary<string, int>(StringComparer.Ordinal);
        var recent = new Queue<string>();
        string? lastControl = null;

        void Note(string what)
        {
            tally[what] = tally.GetValueOrDefault(what) + 1;
            recent.Enqueue(what);
            if (recent.Count > 12)
            {
                recent.Dequeue();
            }
        }

        string Where(int i) =>
            $"seed {seed} (replay with ZODIAC_WILD_SEED={seed}), event {i}, last events: {string.Join(" | ", recent)}";

        for (var i = 0; i < Events; i++)
        {
            // Out of 100: 34 presses of controls, 10 drags, 6 taps, 6 releases, 4 screenshots, 12
            // ad events, 14 waits and 14 single frames.
            var roll = random.Next(100);
            if (roll < 34)
            {
                // Presses come in runs (the same control again while it is there, as a user pages
                // on or answers on), and back comes less often than the rest, so that the run
                // gets deep into pages.
                var pressable = screen.PressableControls().ToList();
                if (pressable.Count > 0)
                {
                    // The last control is repeated in six of ten draws while it can still be
                    // pressed; otherwise Pick chooses afresh.
                    var control = lastControl is not null && pressable.Contains(lastControl) && random.Next(10) < 6
                        ? lastControl
                        : Pick(random, pressable);
                    lastControl = control;
                    rig.Pointer.X = random.Next(540);
                    rig.Pointer.Y = random.Next(960);
                    screen.Press(control);
                    Note("press " + control);
                }
            }
            else if (roll < 44)
            {
                // A drag anywhere: down, some moves, up (or left held).
                rig.Pointer.X = random.Next(540);
                // The range runs past both ends of the 0 to 959 used for taps, so drags also start
                // outside it.
                rig.Press(random.Next(-50, 1010));
                for (var m = random.Next(1, 12); m > 0; m--)
                {
                    rig.MoveTo(rig.Pointer.Y + random.Next(-160, 161));
                }

                // One drag in four stays held, so later events arrive with the button down.
                if (random.Next(4) > 0)
                {
                    rig.Release();
                }

                Note("drag");
            }
            else if (roll < 50)
            {
                // Only the down edge is sent; the matching up is left to a later event.
                rig.Press(random.Next(960));
                Note("tap anywhere");
            }
            else if (roll < 56)
            {
                // May come without a press before it, which the app has to tolerate.
                rig.Release();
                Note("release");
            }
            else if (roll < 60)
            {
                rig.Pointer.SecondaryWentDown = true;
                rig.Run(1.0 / 60);
                rig.Pointer.SecondaryWentUp = true;
                rig.Run(1.0 / 60);
                Note("screenshot");
            }
            else if (roll < 72)
            {
                var v = rig.Ads.Video;
                var which = random.Next(8);
                // Reports the finish twice with no frame between, so the app meets the second
                // before it has stepped on from the first.
                void Twice()
                {
                    v.Finish(true);
                    v.Finish(true);
                }

                // The chosen callback runs on the ad thread while this one waits, so it falls
                // between frames and not during one.
                ads.Raise(which switch
                {
                    0 => () => v.Finish(true),
                    1 => () => v.Finish(false),
                    2 => Twice,
                    3 => v.FailLoad,
                    4 => v.ReportLoaded,
                    5 => v.LeaveApp,
                    6 => () => v.Loaded = true,
                    _ => () => rig.Ads.Current.Loaded = true,
                });
                Note("ad event " + which);
            }
            else if (roll < 86)
            {
                // From 1 to 159 frames, up to 2.65 s, long enough for delays such as the wheel's
                // to run out.
                rig.Run(random.Next(1, 160) / 60.0);
                Note("wait");
            }
            else
            {
                rig.Run(1.0 / 60);
                Note("frame");
            }

            var problems = AppChecks.ScreenProblems(rig).Concat(AppChecks.StoreProblems(rig)).Concat(AppChecks.PagerProblems(rig)).ToList();
            Assert.True(problems.Count == 0, Where(i) + Environment.NewLine + string.Join(Environment.NewLine, problems));
            // The event boundary turns exceptions into log lines, so without this check a failing
            // operation would go unnoticed.
            Assert.True(rig.Errors.ToString().Length == 0, Where(i) + Environment.NewLine + "logged: " + rig.Errors);
            Assert.True(ads.Failures.Count == 0, Where(i) + Environment.NewLine + string.Join(Environment.NewLine, ads.Failures));
        }

        // Cuts off the six characters of "press ", so the keys are plain control ids that can be
        // compared with screen.Controls.
        var pressed = tally.Where(kv => kv.Key.StartsWith("press ", StringComparison.Ordinal)).ToDictionary(kv => kv.Key[6..], kv => kv.Value);
        output.WriteLine($"seed {seed}: {Events} events; {string.Join(", ", tally.Where(kv => !kv.Key.StartsWith("press ", StringComparison.Ordinal)).OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key} {kv.Value}"))}");
        output.WriteLine("presses: " + string.Join(", ", pressed.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key} {kv.Value}")));

        // The run reached every control: otherwise it proves little about them.
        Assert.All(screen.Controls, c => Assert.True(pressed.ContainsKey(c), $"seed {seed}: {c} was never pressed"));
    }
}
