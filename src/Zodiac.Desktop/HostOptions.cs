using System.Globalization;

namespace Zodiac.Desktop;

/// <summary>Command-line options of the app.</summary>
public sealed record HostOptions(int? QuitAfterFrames, string? StateOut, int Width, int Height)
{
    /// <summary>Measurement: print the time of the first drawn frame to the error stream.</summary>
    public bool ReportFirstFrame { get; init; }

    /// <summary>Measurement: time every frame's Update and Draw, print the medians and the peak memory at exit.</summary>
    public bool ReportFrameTimes { get; init; }

    /// <summary>Measurement: the page to open after the first frame ("menu", "wheel", "compat").</summary>
    public string? OpenPage { get; init; }

    /// <summary>Measurement: draw the screen afresh every frame, even when nothing on it changed.</summary>
    public bool RedrawEveryFrame { get; init; }

    /// <summary>Measurement: turn the sign wheel by a degree every frame, as a drag turns it (with --open-page wheel).</summary>
    public bool TurnWheel { get; init; }

    /// <summary>Measurement: after each release of the pointer button, print the time to the first changed frame's present.</summary>
    public bool ReportLatency { get; init; }

    /// <summary>Measurement: present the whole window every frame that draws, even where parts of it could be presented.</summary>
    public bool PresentWhole { get; init; }

    /// <summary>--size was given: it wins over the size the last run left in window.json.</summary>
    public bool SizeGiven { get; init; }

    public const string Usage =
        "usage: Zodiac [--frames N] [--size WxH] [--state-out FILE] [--report-first-frame] [--report-frame-times]"
        + " [--open-page menu|wheel|compat] [--redraw-every-frame] [--turn-wheel] [--report-latency] [--present-whole]";

    public static HostOptions Parse(string[] args)
    {
        int? frames = null;
        string? stateOut = null;
        int width = Screen.Look.ReferenceWidth, height = Screen.Look.ReferenceHeight;
        bool reportFirstFrame = false, reportFrameTimes = false, redrawEveryFrame = false, sizeGiven = false, reportLatency = false, turnWheel = false, presentWhole = false;
        string? openPage = null;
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
                    sizeGiven = true;
                    break;
                case "--report-first-frame":
                    reportFirstFrame = true;
                    break;
                case "--report-frame-times":
                    reportFrameTimes = true;
                    break;
                case "--redraw-every-frame":
                    redrawEveryFrame = true;
                    break;
                case "--report-latency":
                    reportLatency = true;
                    break;
                case "--present-whole":
                    presentWhole = true;
                    break;
                case "--turn-wheel":
                    turnWheel = true;
                    break;
                case "--open-page":
                    openPage = Next();
                    if (openPage is not ("menu" or "wheel" or "compat"))
                    {
                        throw new ArgumentException($"--open-page takes menu, wheel or compat, not {openPage}");
                    }

                    break;
                default:
                    throw new ArgumentException($"unknown option {args[i]}");
            }
        }

        return new HostOptions(frames, stateOut, width, height)
        {
            ReportFirstFrame = reportFirstFrame,
            ReportFrameTimes = reportFrameTimes,
            OpenPage = openPage,
            RedrawEveryFrame = redrawEveryFrame,
            ReportLatency = reportLatency,
            TurnWheel = turnWheel,
            PresentWhole = presentWhole,
            SizeGiven = sizeGiven,
        };
    }
}
