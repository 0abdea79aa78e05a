using Zodiac.Host.Ads;

namespace Zodiac.Tests;

/// <summary>The ad SDK's time, stepped by the test: what is due runs on the test's thread, in the
/// order of its times, while the clock moves on.</summary>
public sealed class SteppedAdTimer : IAdTimer
{
    private readonly List<(double At, long Order, Action Action)> _due = [];
    private long _order;

    public double Now { get; private set; }

    public void After(double seconds, Action action)
    {
        lock (_due)
        {
            _due.Add((Now + seconds, _order++, action));
        }
    }

    /// <summary>Moves the clock on, running each action when its time comes (also those planned
    /// by the actions themselves, if due in the same stretch).</summary>
    public void Advance(double seconds)
    {
        var end = Now + seconds;
        while (true)
        {
            (double At, long Order, Action Action) next;
            lock (_due)
            {
                if (_due.Count == 0)
                {
                    break;
                }

                next = _due.MinBy(d => (d.At, d.Order));
                if (next.At > end + 1e-9)
                {
                    break;
                }

                _due.Remove(next);
            }

            Now = Math.Max(Now, next.At);
            next.Action();
        }

        Now = end;
    }
}
