using System.Runtime.InteropServices;

namespace Zodiac.Desktop;

/// <summary>SIGTERM (logout, shutdown, kill), SIGINT (Ctrl+C in a terminal) and SIGHUP (a closed
/// terminal) end the app through its normal exit path, where the settings store writes what is
/// pending, and the process exits with status 0. A second signal while that runs ends the process
/// at once, with the status a shell gives a death by that signal (128 + its number).</summary>
public sealed class ExitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly Action _requestExit;
    private readonly TextWriter _log;
    private int _received;

    /// <param name="requestExit">Asks the window to quit as its exit control does; called on a runtime thread.</param>
    public ExitSignals(Action requestExit, TextWriter log)
    {
        _requestExit = requestExit;
        _log = log;
        _registrations = [.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }.Select(s => PosixSignalRegistration.Create(s, Handle))];
    }

    private void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        var number = Number(context.Signal);
        if (Interlocked.Increment(ref _received) > 1)
        {
            _log.WriteLine($"zodiac: signal {number} again while quitting; quitting now");
            Environment.Exit(128 + number);
        }

        _log.WriteLine($"zodiac: signal {number}; saving and quitting");
        _requestExit();
    }

    // The runtime names the signals by negative values of its own; these are Linux's numbers.
    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
    }
}
