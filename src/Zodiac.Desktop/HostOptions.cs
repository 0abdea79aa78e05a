using System.Globalization;

namespace Zodiac.Desktop;

/// <summary>Command-line options of the app.</summary>
public sealed record HostOptions(int? QuitAfterFrames, string? StateOut, int Width, int Height)
{
    public static HostOptions Parse(string[] args)
    {
        int? frames = null;
        string? stateOut = null;
        int width = 540, height = 960;
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--frames":
                    frames = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture);
                    break;
                case "--state-out":
                    stateOut = Next();
                    break;
                case "--size":
                    var parts = Next().Split('x');
                    width = int.Parse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture);
                    break;
                default:
                    throw new ArgumentException($"unknown option {args[i]}");
            }
        }

        return new HostOptions(frames, stateOut, width, height);
    }
}
