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

try
{
    using var window = new ZodiacWindow(options);
    using var signals = new ExitSignals(window.Exit, Console.Error);
    window.Run();
    return 0;
}
catch (ScreenDescriptionException ex)
{
    Console.Error.WriteLine($"zodiac: {ex.Message}");
    return 2;
}
