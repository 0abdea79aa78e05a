/*
 * Checks how the frame loop starts, steps and drops components and their routines, and how the
 * event boundary turns exceptions into log lines. A probe component counts its callbacks and notes
 * each routine step; the tests attach it to an element, call Tick with hand-picked times and
 * compare the counts and notes. Time moves only through Tick, so the results do not depend on the
 * speed of the machine. The log goes to a string writer, which the failure tests split into lines.
 */
using Zodiac.Platform;

namespace Zodiac.Tests;

public class FrameLoopTests
{
    /// <summary>
    /// The count goes up before onUpdate runs, so an update that throws is still counted.
    /// </summary>
    private sealed class Probe(Action? onUpdate = null) : Component
    {
        public int Starts { get; private set; }
        public int Updates { get; private set; }
        public List<string> Steps { get; } = [];

        protected internal override void Start() => Starts++;

        protected internal override void Update()
        {
            Updates++;
            onUpdate?.Invoke();
        }

        public void Begin(IEnumerable<Wait> routine) => StartRoutine(routine);

        /// <summary>
        /// An iterator, so nothing is noted until the loop takes the first step. Waits of 0.3 and
        /// 0.2 for "r" note "r 0" at the start, "r 1" after the first wait and "r 2" after the
        /// second.
        /// </summary>
        public IEnumerable<Wait> Timed(string name, params double[] waits)
        {
            Steps.Add(name + " 0");
            for (var i = 0; i < waits.Length; i++)
            {
                yield return Wait.For(waits[i]);
                Steps.Add($"{name} {i + 1}");
            }
        }

        /// <summary>
        /// Throws after its wait, not before it, so the failure comes inside a Tick and not inside
        /// Begin.
        /// </summary>
        public IEnumerable<Wait> Failing()
        {
            yield return Wait.For(0.1);
            throw new InvalidOperationException("bad step");
        }
    }

    /// <summary>
    /// Of the five ticks, those at 0.1, 0.2 and 0.4 find the element shown, which makes three
    /// updates. Showing it a second time must not start the component again.
    /// </summary>
    [Fact]
    public void Components_start_on_first_show_and_step_only_while_shown()
    {
        var loop = new FrameLoop(new EventBoundary(new StringWriter()));
        var element = new FakeElement("e");
        var probe = new Probe();
        loop.Attach(probe, element);
        loop.Tick(0);
        Assert.Equal((0, 0), (probe.Starts, probe.Updates));
        element.Visible = true;
        loop.Tick(0.1);
        loop.Tick(0.2);
        element.Visible = false;
        loop.Tick(0.3);
        element.Visible = true;
        loop.Tick(0.4);
        Assert.Equal((1, 3), (probe.Starts, probe.Updates));
    }

    /// <summary>
    /// The first wait counts from the tick at 1.0 and is due at 1.3, so 1.29 is too early. The
    /// second counts from 1.31, the frame that resumed the routine, and is due at 1.51; the tick at
    /// 1.5 would already run it if it were counted from 1.3.
    /// </summary>
    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_resumes_on_the_first_frame_after_it()
    {
        var loop = new FrameLoop(new EventBoundary(new StringWriter()));
        var probe = new Probe();
        loop.Attach(probe, new FakeElement("e", visible: true));
        loop.Tick(1.0);
        probe.Begin(probe.Timed("r", 0.3, 0.2));
        Assert.Equal(["r 0"], probe.Steps);
        loop.Tick(1.29);
        Assert.Equal(["r 0"], probe.Steps);
        loop.Tick(1.31);
        Assert.Equal(["r 0", "r 1"], probe.Steps);
        loop.Tick(1.5);
        Assert.Equal(["r 0", "r 1"], probe.Steps);
        loop.Tick(1.52);
        Assert.Equal(["r 0", "r 1", "r 2"], probe.Steps);
        Assert.Equal(0, loop.PendingRoutineCount);
    }

    /// <summary>
    /// The tick at 0.1 is the one that finds the element hidden. By 1.0 the wait of 0.5 is long
    /// over and the element is back, so a routine merely paused would note "r 1".
    /// </summary>
    [Fact]
    public void Hiding_the_element_drops_its_waiting_routines()
    {
        var loop = new FrameLoop(new EventBoundary(new StringWriter()));
        var element = new FakeElement("e", visible: true);
        var probe = new Probe();
        loop.Attach(probe, element);
        probe.Begin(probe.Timed("r", 0.5));
        element.Visible = false;
        loop.Tick(0.1);
        element.Visible = true;
        loop.Tick(1.0);
        Assert.Equal(["r 0"], probe.Steps);
        Assert.Equal(0, loop.PendingRoutineCount);
    }

    [Fact]
    public void A_throwing_step_stops_there_with_one_line_and_the_loop_goes_on()
    {
        var log = new StringWriter();
        var loop = new FrameLoop(new EventBoundary(log));
        // The line break in the message must come out as a space, or one fault would take two
        // lines in the log.
        var failing = new Probe(() => throw new InvalidOperationException("frame\nfault"));
        var healthy = new Probe();
        loop.Attach(failing, new FakeElement("a", visible: true));
        loop.Attach(healthy, new FakeElement("b", visible: true));
        // Both routines begin before the first tick and are due at 0.1 and 0.2, so the tick at
        // 0.25 resumes both: one throws, the other must still get its step.
        failing.Begin(failing.Failing());
        healthy.Begin(healthy.Timed("ok", 0.2));
        loop.Tick(0.0);
        loop.Tick(0.25);
        loop.Tick(0.5);
        Assert.Equal(3, healthy.Updates);
        Assert.Equal(["ok 0", "ok 1"], healthy.Steps);
        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        // Three frames of the failing step and one failing routine step: one line per step and cause.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("zodiac: Probe ", l, StringComparison.Ordinal));
        // The update already throws at 0.0, before the routine is due, so its line comes first.
        Assert.Equal("zodiac: Probe frame stopped: InvalidOperationException: frame fault", lines[0]);
        Assert.Single(lines, l => l.Contains("routine stopped: InvalidOperationException: bad step", StringComparison.Ordinal));
        Assert.Equal(0, loop.PendingRoutineCount);

        // At exit, the repeats are counted once.
        loop.Boundary.ReportRepeats();
        loop.Boundary.ReportRepeats();
        // Skips the two lines checked above. The update failed three times, one written at once
        // and two left to report; the routine failed once and has no repeats. The second call adds
        // nothing, because the first used up the counts.
        var atExit = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[2..];
        Assert.Equal(["zodiac: Probe frame stopped 2 more times: InvalidOperationException: frame fault"], atExit);
    }

    /// <summary>
    /// Failures count as the same when step name, exception type and message all agree. "one" fails
    /// three times under "press", giving a line and 2 repeats, and "two" twice, giving a line and 1
    /// repeat. Another type or another step name with the message "one" gets a line of its own.
    /// </summary>
    [Fact]
    public void The_same_step_failing_for_another_cause_writes_its_own_line()
    {
        var log = new StringWriter();
        var boundary = new EventBoundary(log);
        foreach (var message in new[] { "one", "two", "one", "two", "one" })
        {
            // Run swallows the exception and reports it by returning false.
            Assert.False(boundary.Run("press", () => throw new InvalidOperationException(message)));
        }

        Assert.False(boundary.Run("press", () => throw new ArgumentException("one")));
        Assert.False(boundary.Run("other press", () => throw new InvalidOperationException("one")));
        boundary.ReportRepeats();
        // First failures are written as they happen; the repeat lines follow on request, in the
        // order the causes first appeared, with "time" in the singular for 1.
        Assert.Equal(
            [
                "zodiac: press stopped: InvalidOperationException: one",
                "zodiac: press stopped: InvalidOperationException: two",
                "zodiac: press stopped: ArgumentException: one",
                "zodiac: other press stopped: InvalidOperationException: one",
                "zodiac: press stopped 2 more times: InvalidOperationException: one",
                "zodiac: press stopped 1 more time: InvalidOperationException: two",
            ],
            log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
