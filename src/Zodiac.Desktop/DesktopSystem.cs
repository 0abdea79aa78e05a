using System.Diagnostics;
using Zodiac.Platform;

namespace Zodiac.Desktop;

/// <summary>System services of the desktop: the OS locale, the clock, the web handler, quitting.</summary>
public sealed class DesktopSystem(Action quit, TextWriter log) : ISystemServices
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

    public void OpenUrl(string address)
    {
        // The address is one argument of its own: nothing in it can reach a shell.
        var start = new ProcessStartInfo(UrlOpener) { UseShellExecute = false, RedirectStandardError = false };
        start.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.WriteLine($"zodiac: cannot open {address}: {ex.Message.ReplaceLineEndings(" ")}");
        }
    }

    public void Quit() => quit();
}
