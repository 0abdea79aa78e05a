/*
 * Opens a window that draws a single line of text, giving a floor against which frame costs can be
 * compared. The top-level code turns the arguments into four settings, and Run then blocks until
 * the window closes. In each frame Update optionally sleeps to the next slot, Draw paints the text
 * and EndDraw presents it. The optional FrameTimes object is told of these points in that order
 * and reports on exit.
 */
using System.Diagnostics;
using System.Globalization;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zodiac.Desktop;
using Zodiac.Host.Frames;

// Options as the app has them: --frames N, --report-first-frame, --report-frame-times; and
// --fps 60: frames paced as the app paces what moves (a sleep to the next frame slot).
int? frames = null;
var reportFirst = false;
var reportTimes = false;
var paced = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard needs a value after the option, so a trailing --frames falls to the default
        // case and exits with 64. NumberStyles.None takes digits only: "-5" throws a
        // FormatException.
        case "--frames" when i + 1 < args.Length:
            frames = int.Parse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture);
            break;
        case "--report-first-frame":
            reportFirst = true;
            break;
        case "--report-frame-times":
            reportTimes = true;
            break;
        // Only the value 60 matches; "--fps 30" lands in the default case.
        case "--fps" when i + 1 < args.Length && args[i + 1] == "60":
            paced = true;
            i++;
            break;
        default:
            Console.Error.WriteLine($"baseline: unknown option {args[i]}");
            Console.Error.WriteLine("usage: Zodiac.Bench.Baseline [--frames N] [--report-first-frame] [--report-frame-times] [--fps 60]");
            return 64;
    }
}

using var game = new BaselineWindow(frames, reportFirst, reportTimes, paced);
game.Run();
return 0;

/// <summary>One line of text in a 540x960 window, with the app's window settings.</summary>
internal sealed class BaselineWindow : Game
{
    private readonly int? _frames;
    private readonly bool _reportFirst;
    /// <summary>
    /// Null unless asked for, so each ?. call on it then does nothing.
    /// </summary>
    private readonly FrameTimes? _times;
    private readonly FramePacer? _pacer;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private FontSystem _fonts = null!;
    private SpriteBatch _batch = null!;
    private long _drawn;
    private long _updates;

    public BaselineWindow(int? frames, bool reportFirst, bool reportTimes, bool paced)
    {
        _pacer = paced ? new FramePacer() : null;
        _pacer?.KeepFramesUntil(double.PositiveInfinity);
        _frames = frames;
        _reportFirst = reportFirst;
        _times = reportTimes ? new FrameTimes() : null;
        // The manager registers itself with the game, so the reference can be dropped, but it must
        // exist before Run creates the device.
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = true,
        };
        // With a fixed step, time lost to the sleep in Update could bring extra catch-up updates.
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
        if (_pacer is not null)
        {
            var at = _pacer.NextFrameAt(eventsArrived: true);
            var now = _clock.Elapsed.TotalSeconds;
            if (now < at)
            {
                // Rounded up so the wait is not cut short of the slot: 12.3 ms left becomes a
                // sleep of 13 ms.
                Thread.Sleep(TimeSpan.FromMilliseconds(Math.Ceiling((at - now) * 1000)));
            }

            // The clock is read again because the sleep has made the earlier reading stale.
            _pacer.FrameStarted(_clock.Elapsed.TotalSeconds);
        }

        // Called after the sleep, so the pacing wait falls before this mark.
        _times?.UpdateStarts();
        base.Update(gameTime);
        _updates++;
        // The limit counts updates, not draws; 0 and 1 both ask for the exit in the first Update.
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
        // The base call presents the back buffer, so both reports below must follow it.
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
