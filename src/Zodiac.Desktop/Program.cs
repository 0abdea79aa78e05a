using Zodiac.Desktop;
using Zodiac.Desktop.Screen;

HostOptions options;
try
{
    options = HostOptions.Parse(args);
}
catch (Exception ex) when (ex is ArgumentException or FormatException or IndexOutOfRangeException)
{
    Console.Error.WriteLine($"zodiac: {ex.Message}");
    Console.Error.WriteLine(HostOptions.Usage);
    return 64;
}

// No window without a display: say so at once rather than run windowless.
if (DisplayStart.WhyNoDisplayNamed() is { } noDisplay)
{
    Console.Error.WriteLine($"zodiac: {noDisplay}");
    return 69;
}

// The process environment is changed before any thread of ours starts: setenv beside a thread
// that reads the environment (Xlib does, in the display check) can crash the process.
DisplayStart.NameWindowClass();
var display = DisplayStart.AskDisplay();
try
{
    // From here the methods compiled at the last start are compiled again on other cores, and
    // the app's own start-up work runs on worker threads while the engine opens the window.
    Composition.StartMulticoreJit();

    // A fault no step caught still leaves the settings' last change written.
    AppDomain.CurrentDomain.UnhandledException += (_, _) => ExitFlush.Run();
    var start = ZodiacWindow.StartWork.Begin(options);
    using var window = new ZodiacWindow(options, start);
    if (display.GetAwaiter().GetResult() is { } noAnswer)
    {
        Console.Error.WriteLine($"zodiac: {noAnswer}");
        return 69;
    }

    // The window may rest on its event queue: a signal wakes it, so it quits at once.
    using var signals = new ExitSignals(() =>
    {
        window.Exit();
        Zodiac.Desktop.Input.SdlEvents.Wake();
    }, Console.Error);
    window.Run();

    // The exit path has written the settings and the window's placement: a signal that came
    // meanwhile and waits for them lets the exit go on.
    signals.Saved();
    return 0;
}
catch (ScreenDescriptionException ex)
{
    Console.Error.WriteLine($"zodiac: {ex.Message}");
    return 2;
}
catch (Exception ex) when (DisplayStart.WhyNoWindow(ex) is { } noWindow)
{
    Console.Error.WriteLine($"zodiac: {noWindow}");
    return 69;
}
