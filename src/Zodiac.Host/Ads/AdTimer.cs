namespace Zodiac.Host.Ads;

/// <summary>The ad SDK's time: when a load answers, when the banner tries again or turns to its
/// next creative. The window runs it on timer threads; tests step it by hand.</summary>
public interface IAdTimer
{
    /// <summary>Runs the action once, the given number of seconds from now, on a thread of the timer's choosing.</summary>
    void After(double seconds, Action action);
}

/// <summary>Real time: each action runs on a thread-pool timer thread when its time comes.</summary>
public sealed class ThreadAdTimer : IAdTimer, IDisposable
{
    private readonly List<Timer> _timers = [];
    private bool _disposed;

    public void After(double seconds, Action action)
    {
        Timer? timer = null;
        timer = new Timer(_ =>
        {
            lock (_timers)
            {
                if (_disposed || !_timers.Remove(timer!))
                {
                    return;
                }
            }

            timer!.Dispose();
            action();
        });
        lock (_timers)
        {
            if (_disposed)
            {
                timer.Dispose();
                return;
            }

            _timers.Add(timer);
        }

        timer.Change(TimeSpan.FromSeconds(Math.Max(0, seconds)), Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        lock (_timers)
        {
            _disposed = true;
            foreach (var t in _timers)
            {
                t.Dispose();
            }

            _timers.Clear();
        }
    }
}
