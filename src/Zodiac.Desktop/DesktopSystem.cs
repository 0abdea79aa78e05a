using System.Diagnostics;
using Zodiac.Platform;

namespace Zodiac.Desktop;

/// <summary>System services of the desktop: the OS locale, the clock, the web handler, quitting.
/// An opener that cannot start or ends with a failure is reported once per cause; the same
/// failure again is counted, and the counts are written at exit with the failing steps' own.</summary>
/// <param name="openFailed">Told (on any thread) each time an address could not be opened, so the
/// user hears of it too.</param>
public sealed class DesktopSystem(Action quit, EventBoundary failures, Action? openFailed = null) : ISystemServices
{
    /// <summary>The command that opens a web address; a test can put a recording stand-in here.</summary>
    public static string UrlOpener =>
        Environment.GetEnvironmentVariable("ZODIAC_URL_OPENER") is { Length: > 0 } opener ? opener : "xdg-open";

    /// <summary>The locale of messages as POSIX sets it: the first of LC_ALL, LC_MESSAGES and LANG
    /// that is set ("pt_BR.UTF-8", "C", or empty when none is). The app runs without culture data
    /// (its texts are its own and it formats dates itself), so the name is read here rather than
    /// from .NET's UI culture.</summary>
    public string DeviceLanguage => DeviceLocale();

    /// <summary>The locale <see cref="DeviceLanguage"/> names, read now.</summary>
    public static string DeviceLocale() => Locale(Environment.GetEnvironmentVariable);

    internal static string Locale(Func<string, string?> variable) =>
        new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(variable).FirstOrDefault(v => !string.IsNullOrEmpty(v)) ?? "";

    public DateTime LocalNow => DateTime.Now;

    // The opener started last for each address, while it runs; an opener that ends is reaped
    // (waited for) by the runtime and dropped here.
    private readonly Dictionary<string, Process> _openers = new(StringComparer.Ordinal);

    /// <summary>Starts the opener for the address, unless the one started for it before is still
    /// running (a press repeated while the browser comes up, or an opener that hangs): then nothing
    /// more starts, so presses never pile up processes.</summary>
    public void OpenUrl(string address)
    {
        lock (_openers)
        {
            if (_openers.TryGetValue(address, out var running))
            {
                if (!running.HasExited)
                {
                    return;
                }

                _openers.Remove(address);
                running.Dispose();
            }
        }

        // The address is one argument of its own: nothing in it can reach a shell.
        var opener = UrlOpener;
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true };
        start.ArgumentList.Add(address);
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var said = new List<string>();
        var saidAll = new ManualResetEventSlim();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                saidAll.Set();
            }
            else if (!string.IsNullOrWhiteSpace(e.Data))
            {
                lock (said)
                {
                    said.Add(e.Data);
                }
            }
        };
        process.Exited += (_, _) => Ended(address, opener, process, said, saidAll);
        lock (_openers)
        {
            _openers[address] = process;
        }

        try
        {
            process.Start();
            process.BeginErrorReadLine();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            lock (_openers)
            {
                _openers.Remove(address);
            }

            process.Dispose();
            failures.Note("cannot open a web address", $"{Host.LogText.OneLine(opener)} does not start ({Host.LogText.OneLine(ex.Message)})");
            openFailed?.Invoke();
        }
    }

    private void Ended(string address, string opener, Process process, List<string> said, ManualResetEventSlim saidAll)
    {
        // Its error stream read to the end (a child it left may keep it open: not for long), then
        // what it said last, as the cause.
        saidAll.Wait(TimeSpan.FromSeconds(1));
        saidAll.Dispose();
        if (process.ExitCode != 0)
        {
            string last;
            lock (said)
            {
                last = said.Count > 0 ? said[^1] : "";
            }

            failures.Note("cannot open a web address",
                $"{Host.LogText.OneLine(opener)} ended with status {process.ExitCode}{(last.Length > 0 ? ": " + Host.LogText.OneLine(last) : "")}");
            openFailed?.Invoke();
        }

        Forget(address, process);
    }

    private void Forget(string address, Process process)
    {
        lock (_openers)
        {
            if (_openers.TryGetValue(address, out var kept) && ReferenceEquals(kept, process))
            {
                _openers.Remove(address);
            }
        }

        process.Dispose();
    }

    public void Quit() => quit();
}
