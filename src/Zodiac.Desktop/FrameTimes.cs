using System.Diagnostics;
using System.Globalization;

namespace Zodiac.Desktop;

/// <summary>With --report-frame-times: per frame, the time from the start of Update to the end of
/// Draw, and the time of the present that follows; their medians and the peak memory at exit. The
/// baseline program (bench/Zodiac.Bench.Baseline) measures the same way.</summary>
internal sealed class FrameTimes
{
    private const int WarmUp = 60;
    private readonly double[] _work = new double[100_000];
    private readonly double[] _present = new double[100_000];
    private long _updateAt;
    private long _drawEndAt;
    private int _seen;
    private int _n;

    public void UpdateStarts() => _updateAt = Stopwatch.GetTimestamp();

    public void DrawEnds() => _drawEndAt = Stopwatch.GetTimestamp();

    public void PresentEnds()
    {
        var end = Stopwatch.GetTimestamp();
        if (_seen++ < WarmUp || _n >= _work.Length || _updateAt == 0)
        {
            return;
        }

        _work[_n] = Stopwatch.GetElapsedTime(_updateAt, _drawEndAt).TotalMilliseconds;
        _present[_n] = Stopwatch.GetElapsedTime(_drawEndAt, end).TotalMilliseconds;
        _n++;
    }

    public void Report()
    {
        var inv = CultureInfo.InvariantCulture;
        Console.Error.WriteLine(string.Create(inv,
            $"frame-times: frames={_n} update+draw-median-ms={Median(_work, _n):F3} present-median-ms={Median(_present, _n):F3}"));
        Console.Error.WriteLine(string.Create(inv, $"peak-memory: vmhwm-kb={PeakKb()}"));
    }

    /// <summary>The wall-clock time of the first drawn frame, for a caller that noted the launch time.</summary>
    public static void ReportFirstFrame()
    {
        var sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first-frame: unix-ms={DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()} since-process-start-ms={sinceStart:F0}"));
    }

    /// <summary>The time from a release of the pointer button (as SDL queued it, a Stopwatch
    /// timestamp) to the end of the present of the first frame that changed after it.</summary>
    public static void ReportLatency(long releasedAt) =>
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"latency: release-to-present-ms={Stopwatch.GetElapsedTime(releasedAt).TotalMilliseconds:F1}"));

    private static double Median(double[] values, int n)
    {
        if (n == 0)
        {
            return double.NaN;
        }

        var copy = values[..n];
        Array.Sort(copy);
        return n % 2 == 1 ? copy[n / 2] : (copy[(n / 2) - 1] + copy[n / 2]) / 2;
    }

    private static long PeakKb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }

        return -1;
    }
}
