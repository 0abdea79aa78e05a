namespace Zodiac.Desktop.Input;

/// <summary>ZODIAC_DEBUG_INPUT=1: each press, release, key and wheel notch, and what it did, on stderr.</summary>
public static class DebugInput
{
    public static readonly bool On = Environment.GetEnvironmentVariable("ZODIAC_DEBUG_INPUT") == "1";
}
