namespace Zodiac.Desktop;

/// <summary>The settings' last write, for the ways out of the process that skip the window's
/// own exit (a lost display connection, an exception no step caught): it runs at most once.</summary>
public static class ExitFlush
{
    private static Action? _flush;
    private static int _ran;

    public static void Register(Action flush) => Volatile.Write(ref _flush, flush);

    public static void Run()
    {
        if (Volatile.Read(ref _flush) is { } flush && Interlocked.Exchange(ref _ran, 1) == 0)
        {
            try
            {
                flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or InvalidOperationException)
            {
                Console.Error.WriteLine($"zodiac: the settings could not be written at exit ({ex.Message.ReplaceLineEndings(" ")})");
            }
        }
    }
}
