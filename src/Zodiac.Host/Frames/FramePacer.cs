namespace Zodiac.Host.Frames;

/// <summary>What a frame leaves for the frames after it, as the host reads it at the frame's end:
/// the next routine step that waits (from the frame loop), whether something in the window moves
/// (an entrance animation, the screen still settling, input not yet handed on), and the next time
/// the ads change by themselves (a countdown's next second, every frame of a playing video).</summary>
/// <param name="NextRoutineAt">The time of the earliest waiting routine step, or null.</param>
/// <param name="Moving">Something on screen changes every frame.</param>
/// <param name="NextStepAt">The next time the ads change by themselves, or null.</param>
public readonly record struct FrameOutlook(double? NextRoutineAt, bool Moving, double? NextStepAt);

/// <summary>When the next frame runs. While something moves, frames come on a grid of at most 60
/// a second; when nothing moves, the host rests until the next due step (a routine, an ad's
/// countdown, a frame asked for with <see cref="FrameAt"/> or <see cref="KeepFramesUntil"/>) or
/// until an event arrives (input, a window event, <see cref="WakeNow"/>), whichever comes first.
/// Times are the app's clock, in seconds: the same clock the frame loop is ticked with. Engine-free:
/// the window asks it, tests step it with a manual clock.</summary>
public sealed class FramePacer
{
    public const double FrameSeconds = 1.0 / 60;

    private readonly object _gate = new();
    private double _slot = double.NegativeInfinity;
    private double _restUntil = double.NegativeInfinity;
    private double _keepUntil = double.NegativeInfinity;
    private double _frameAt = double.PositiveInfinity;
    private bool _woken;

    /// <param name="wake">Wakes a host that rests (pushes an event into its queue); called by
    /// <see cref="WakeNow"/> on whatever thread that runs.</param>
    public FramePacer(Action? wake = null) => Wake = wake;

    /// <summary>How a resting host is woken from another thread; set once by the host.</summary>
    public Action? Wake { get; set; }

    /// <summary>Frames keep coming, paced, until <paramref name="time"/> (for example while input
    /// made up by the host plays out over a few frames). Main thread.</summary>
    public void KeepFramesUntil(double time)
    {
        lock (_gate)
        {
            _keepUntil = Math.Max(_keepUntil, time);
            _restUntil = double.NegativeInfinity;
        }
    }

    /// <summary>One frame at <paramref name="time"/> or soon after, even if nothing else is due. Main thread.</summary>
    public void FrameAt(double time)
    {
        lock (_gate)
        {
            _frameAt = Math.Min(_frameAt, time);
        }
    }

    /// <summary>A frame as soon as the pacing allows. Any thread: a resting host is woken at once.</summary>
    public void WakeNow()
    {
        lock (_gate)
        {
            _woken = true;
        }

        Wake?.Invoke();
    }

    /// <summary>A frame started at <paramref name="now"/>: the next may start one frame later. A
    /// frame late by less than a frame keeps the grid, so frames average 60 a second while
    /// something moves, never more.</summary>
    public void FrameStarted(double now)
    {
        lock (_gate)
        {
            _slot = now >= _slot && now < _slot + FrameSeconds ? _slot + FrameSeconds : now + FrameSeconds;
            _woken = false;
            if (_frameAt <= now)
            {
                _frameAt = double.PositiveInfinity;
            }
        }
    }

    /// <summary>A frame ended at <paramref name="now"/> leaving <paramref name="outlook"/>: when,
    /// without new events, the next frame is due.</summary>
    public void FrameEnded(double now, FrameOutlook outlook)
    {
        lock (_gate)
        {
            var moving = outlook.Moving || now < _keepUntil;
            var at = moving ? double.NegativeInfinity : double.PositiveInfinity;
            at = Math.Min(at, outlook.NextRoutineAt ?? double.PositiveInfinity);
            at = Math.Min(at, outlook.NextStepAt ?? double.PositiveInfinity);
            _restUntil = at;
        }
    }

    /// <summary>The time the next frame may start: the next grid slot when something moves, an
    /// event has arrived since the last frame (<paramref name="eventsArrived"/>) or a wake was
    /// asked for; otherwise the next due step, not before that slot; +infinity when nothing is
    /// due at all. A pointer button pressed or released since the last frame
    /// (<paramref name="buttonArrived"/>) is answered at once, without waiting for the slot: the
    /// frame that takes it starts a new grid, so what moves after it is still paced.</summary>
    public double NextFrameAt(bool eventsArrived, bool buttonArrived = false)
    {
        lock (_gate)
        {
            if (buttonArrived)
            {
                return double.NegativeInfinity;
            }

            var due = eventsArrived || _woken ? double.NegativeInfinity : Math.Min(_restUntil, _frameAt);
            return Math.Max(due, _slot);
        }
    }

    /// <summary>The earliest time the next frame may start, whatever is due: one frame after the
    /// last one started. Until then the host sleeps without looking at events.</summary>
    public double NextSlot
    {
        get
        {
            lock (_gate)
            {
                return _slot;
            }
        }
    }
}
