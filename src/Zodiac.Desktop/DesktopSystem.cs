using System.Diagnostics;
using Zodiac.Platform;

namespace Zodiac.Desktop;

/// <summary>System services of the desktop: the OS locale, the clock, the web handler, quitting.</summary>
/// <param name="openFailed">Told (on any thread) when an address could not be opened: the opener
/// did not start, or ended with a failure status (xdg-open's when no browser takes the address).</param>
public sealed class DesktopSystem(Action quit, TextWriter log, Action? openFailed = null) : ISystemServices
{
    /// <summary>The command that opens a web address; a test can put a recording stand-in here.</summary>
    public static string UrlOpener =>
        Environment.GetEnvironmentVariable("ZODIAC_URL_OPENER") is { Length: > 0 } opener ? opener : "xdg-open";

    /// <summary>The locale of messages as POSIX sets it: the first of LC_ALL, LC_MESSAGES and LANG
    /// that is set ("pt_BR.UTF-8", "C", or empty when none is). The app runs without culture data
    /// (its texts are its own and it formats dates itself), so the name is read here rather than
    /// from .NET's UI culture.</summary>
    public string DeviceLanguage => Locale(Environment.GetEnvironmentVariable);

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
        var start = new ProcessStartInfo(UrlOpener) { UseShellExecute = false, RedirectStandardError = false };
        start.ArgumentList.Add(address);
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        process.Exited += (_, _) => Forget(address, process);
        lock (_openers)
        {
            _openers[address] = process;
        }

        try
        {
            process.Start();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            lock (_openers)
            {
                _openers.Remove(address);
            }

            process.Dispose();
            log.WriteLine($"zodiac: cannot open {address}: {ex.Message.ReplaceLineEndings(" ")}");
            openFailed?.Invoke();
        }
    }

    private void Forget(string address, Process process)
    {
        if (process.ExitCode != 0)
        {
            log.WriteLine($"zodiac: the opener of {address} ended with status {process.ExitCode}");
            openFailed?.Invoke();
        }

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
