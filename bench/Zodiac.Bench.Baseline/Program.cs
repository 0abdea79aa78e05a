using System.Diagnostics;
using System.Globalization;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// Options as the app has them: --frames N, --report-first-frame, --report-frame-times.
int? frames = null;
var reportFirst = false;
var reportTimes = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length:
            frames = int.Parse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture);
            break;
        case "--report-first-frame":
            reportFirst = true;
            break;
        case "--report-frame-times":
            reportTimes = true;
            break;
        default:
            Console.Error.WriteLine($"baseline: unknown option {args[i]}");
            Console.Error.WriteLine("usage: Zodiac.Bench.Baseline [--frames N] [--report-first-frame] [--report-frame-times]");
            return 64;
    }
}

using var game = new BaselineWindow(frames, reportFirst, reportTimes);
game.Run();
return 0;

/// <summary>One line of text in a 540x960 window, with the app's window settings.</summary>
internal sealed class BaselineWindow : Game
{
    private readonly int? _frames;
    private readonly bool _reportFirst;
    private readonly FrameTimes? _times;
    private FontSystem _fonts = null!;
    private SpriteBatch _batch = null!;
    private long _drawn;
    private long _updates;

    public BaselineWindow(int? frames, bool reportFirst, bool reportTimes)
    {
        _frames = frames;
        _reportFirst = reportFirst;
        _times = reportTimes ? new FrameTimes() : null;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = false;
        Window.AllowUserResizing = true;
        Window.Title = "ZodiacBaseline";
        IsMouseVisible = true;
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _fonts = new FontSystem();
        _fonts.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "NotoSans-Regular.ttf")));
    }

    protected override void Update(GameTime gameTime)
    {
        _times?.UpdateStarts();
        base.Update(gameTime);
        _updates++;
        if (_frames is int limit && _updates >= limit)
        {
            Exit();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0x0A, 0x0E, 0x2A));
        _batch.Begin();
        _batch.DrawString(_fonts.GetFont(32), "Zodiac baseline: one line of text", new Vector2(40, 440), Color.White);
        _batch.End();
        base.Draw(gameTime);
        _times?.DrawEnds();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _times?.PresentEnds();
        if (_drawn++ == 0 && _reportFirst)
        {
            FrameTimes.ReportFirstFrame();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _times?.Report();
        base.OnExiting(sender, args);
    }
}

/// <summary>The same measurement the app makes with --report-frame-times: per frame, the time from
/// the start of Update to the end of Draw, and the time of the present that follows; medians at exit.</summary>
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
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame-times: frames={_n} update+draw-median-ms={Median(_work, _n):F3} present-median-ms={Median(_present, _n):F3}"));
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak-memory: vmhwm-kb={PeakKb()}"));
    }

    public static void ReportFirstFrame()
    {
        var sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var unixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first-frame: unix-ms={unixMs} since-process-start-ms={sinceStart:F0}"));
    }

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
