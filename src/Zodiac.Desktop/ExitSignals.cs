using System.Runtime.InteropServices;

namespace Zodiac.Desktop;

/// <summary>SIGTERM (logout, shutdown, kill), SIGINT (Ctrl+C in a terminal) and SIGHUP (a closed
/// terminal) end the app through its normal exit path, where the settings store writes what is
/// pending, and the process exits with status 0. Signals after the first (a session's end sends
/// SIGTERM and SIGHUP close together) wait for that write, at most <see cref="SaveWait"/>, and the
/// exit goes on; only when the write takes longer does the process end at once, with the status a
/// shell gives a death by that signal (128 + its number). Once the settings are written, further
/// signals are ignored: the process is ending.</summary>
public sealed class ExitSignals : IDisposable
{
    /// <summary>How long a further signal waits for the write at exit; longer than the store's
    /// wait for another process's lock (<see cref="Host.Storage.JsonSettingsStore.LockPatience"/>)
    /// and the write after it.</summary>
    public static readonly TimeSpan SaveWait = TimeSpan.FromSeconds(3);

    private readonly PosixSignalRegistration[] _registrations;
    private readonly Action _requestExit;
    private readonly TextWriter _log;
    private readonly ManualResetEventSlim _saved = new();
    private int _received;
    private int _reportedAgain;

    /// <param name="requestExit">Asks the window to quit as its exit control does; called on a runtime thread.</param>
    public ExitSignals(Action requestExit, TextWriter log)
    {
        _requestExit = requestExit;
        _log = log;
        _registrations = [.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }.Select(s => PosixSignalRegistration.Create(s, Handle))];
    }

    /// <summary>Called once the exit path has written the settings (and the window's placement).</summary>
    public void Saved() => _saved.Set();

    // The runtime runs each signal's handler on a thread of its own, so a handler that waits
    // holds up neither the exit path nor the other signals.
    private void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        var number = Number(context.Signal);
        if (Interlocked.Increment(ref _received) == 1)
        {
            _log.WriteLine($"zodiac: signal {number}; saving and quitting");
            _requestExit();
            return;
        }

        if (_saved.IsSet)
        {
            return;
        }

        if (Interlocked.Exchange(ref _reportedAgain, 1) == 0)
        {
            _log.WriteLine($"zodiac: signal {number} again while quitting; the settings are being written (waiting at most {SaveWait.TotalSeconds:0} s)");
        }

        if (_saved.Wait(SaveWait))
        {
            return;
        }

        _log.WriteLine($"zodiac: signal {number} again, and the settings were not written within {SaveWait.TotalSeconds:0} s; quitting now");
        Environment.Exit(128 + number);
    }

    // The runtime names the signals by negative values of its own; these are Linux's numbers.
    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    /// <summary>Gives the signals back to their default, unless the app is quitting: then they
    /// stay taken (and ignored) to the end of the process, whose status stays 0.</summary>
    public void Dispose()
    {
        if (_saved.IsSet || Volatile.Read(ref _received) > 0)
        {
            return;
        }

        foreach (var r in _registrations)
        {
            r.Dispose();
        }
    }
}
