using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zodiac.Desktop.Input;

namespace Zodiac.Desktop;

/// <summary>The native window. It only runs the frame: each frame it steps the wired app with the
/// frame's time, draws it and presents. Between frames it sleeps: to the next frame slot while
/// something moves (at most 60 frames a second), and while nothing moves until the next due step
/// or the next event, whichever comes first (see <see cref="FramePacer"/>). What the app is made
/// of is put together in <see cref="Composition"/>.</summary>
public sealed class ZodiacWindow : Microsoft.Xna.Framework.Game
{
    public const string SceneName = "Zodiac";

    /// <summary>The longest single rest; the window looks at the clock again after it.</summary>
    private const int LongestRestMs = 500;

    private readonly HostOptions _options;
    private readonly Task<Composition> _composition;
    private readonly FrameTimes? _times;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Stopwatch _clock = new();
    private readonly WindowStateFile? _placementFile;
    private readonly WindowPlacement? _kept;
    private bool _settled;
    private string _title = SceneName;

    /// <summary>The window's title now (the app's name in the content language, and the page).</summary>
    public string Title => _title;

    /// <summary>How long after the start the window waits for a window manager's frame to put itself where it was kept.</summary>
    private const double SettleSeconds = 3;
    private NativeWindow? _native;
    private HostedApp _app = null!;
    private long _frames;
    private long _presents;
    private long _eventsSeen = -1;
    private long _hoverMovesSeen;
    private long _windowEventsSeen = -1;
    private long _buttonsSeen;
    private long _latencyFrom;
    private double _now;

    /// <summary>The start-up work that needs no window, begun on worker threads before the engine
    /// opens one: the app's composition (see <see cref="Composition"/>) and the reading of the
    /// placement the last run left.</summary>
    public sealed record StartWork(Task<Composition> Composition, WindowStateFile? PlacementFile, Task<WindowPlacement?> Kept)
    {
        public static StartWork Begin(HostOptions options)
        {
            var settings = JsonSettingsStore.DefaultFolder();
            var composition = Task.Run(() => new Composition(settings));
            // Beside the settings; without a settings folder (the store says so) the size is not kept.
            var file = settings is not null ? new WindowStateFile(settings, Console.Error) : null;
            var kept = options.SizeGiven || file is null ? Task.FromResult<WindowPlacement?>(null) : Task.Run(file.Read);
            return new StartWork(composition, file, kept);
        }
    }

    public ZodiacWindow(HostOptions options, StartWork start)
    {
        _composition = start.Composition;
        _options = options;
        _placementFile = start.PlacementFile;
        _kept = start.Kept.GetAwaiter().GetResult()?.OnScreens(NativeWindow.Screens());
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _kept?.Width ?? options.Width,
            PreferredBackBufferHeight = _kept?.Height ?? options.Height,
            SynchronizeWithVerticalRetrace = true,
            // Everything is drawn in 2-D, in order: no depth buffer for the window (on llvmpipe it
            // is 4 bytes a pixel of the process's memory, cleared with every clear).
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        IsFixedTimeStep = false;
        Window.AllowUserResizing = true;
        Window.Title = SceneName;
        IsMouseVisible = true;
        _times = options.ReportFrameTimes ? new FrameTimes() : null;

        // The engine's pointer shapes: the toolkit's first use makes all twelve, each read from the
        // cursor theme's files (some 4 ms). The window system is up from here, so they are made on
        // a worker while this thread goes on to the GL context.
        _ = Task.Run(() => Microsoft.Xna.Framework.Input.MouseCursor.Arrow);
    }

    private Point WindowSize => new(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    /// <summary>Measuring frame times: frames back to back, unpaced, as the baseline runs them.</summary>
    private bool BackToBack => _options.ReportFrameTimes;

    protected override void Initialize()
    {
        base.Initialize();

        // The engine makes its real window as it initialises.
        _native = new NativeWindow(Window.Handle);
        _native.TakeErrorAnswers();
        _native.RestOnTheConnection();
        NativeWindow.StopGameControllers();
        _native.SetMinimumSize();
        _native.RenewBackBuffer();
        if (_kept is { X: int x, Y: int y })
        {
            Window.Position = new Point(x, y);
        }
    }

    protected override void LoadContent()
    {
        _app = _composition.GetAwaiter().GetResult().Wire(this, _options);
        if (_options.QuitAfterFrames is not null)
        {
            _app.Pacer.KeepFramesUntil(double.PositiveInfinity);
        }

        // Keys as events: a tap between two frames still counts.
        Window.KeyDown += (_, e) => _app.KeyDown(e.Key);
    }

    protected override void Update(GameTime gameTime)
    {
        // The app's clock is the window's own: real seconds since the first frame, however long
        // the window rested (MonoGame's game time stops counting after half a second).
        _clock.Start();
        var now = _clock.Elapsed.TotalSeconds;
        if (!BackToBack)
        {
            // the moves first: one queued between the two reads makes the counts disagree, and the frame runs
            var moves = SdlEvents.HoverMoveCount;
            var events = SdlEvents.Count;
            var buttons = SdlEvents.ButtonCount;
            var arrived = events != _eventsSeen;
            if (arrived && buttons == _buttonsSeen && events - _eventsSeen == moves - _hoverMovesSeen && _app.MovesChangeNothing())
            {
                // Only pointer moves that change nothing drawn: seen, and no reason for a frame.
                _eventsSeen = events;
                _hoverMovesSeen = moves;
                arrived = false;
            }

            var at = _app.Pacer.NextFrameAt(arrived, buttons != _buttonsSeen);
            if (now < at)
            {
                _app.Resting(WindowSize);
                Rest(now, at);
                SuppressDraw();
                return;
            }

            _eventsSeen = events;
            _hoverMovesSeen = moves;
            _buttonsSeen = buttons;
        }

        _times?.UpdateStarts();
        FollowTheWindow();
        _now = now;
        if (_frames > 0)
        {
            // The engine steps once before its loop shows the window and draws the first frame:
            // that step takes no frame slot, so the first frame is drawn at once after it rather
            // than a slot (16.7 ms) later.
            _app.Pacer.FrameStarted(now);
        }

        _app.Update(_now, _frames, IsActive, WindowSize);
        if (_app.Title is var title && title != _title)
        {
            _title = title;
            _native?.SetTitle(title);
        }

        base.Update(gameTime);
        if (_frames == 1 && _kept?.Maximized == true)
        {
            _native?.Maximize();
        }

        // The kept place once more, when a window manager's frame is known (see NativeWindow.SettleAt):
        // looked at in the frames of the first seconds (the manager's taking the window on, its
        // moves and exposures, are events that run frames), never asked for frames of its own.
        if (_kept is { X: int keptX, Y: int keptY, Maximized: false } && !_settled && _native is not null)
        {
            _settled = _native.SettleAt(keptX, keptY) || now > SettleSeconds;
        }

        _native?.Observe();
        _frames++;
        if (_options.QuitAfterFrames is int limit && _frames >= limit)
        {
            Exit();
        }
    }

    /// <summary>The frame is drawn for the window's real size, and the presentation hears of every
    /// change of the window. SDL's window events (resized, exposed, shown) count as changes; so
    /// does a size the X server gives that the back buffer has not taken, which without a window
    /// manager a full-screen request leaves behind (SDL then reports the screen's size while the
    /// window keeps its own): the back buffer takes the real size, as the engine does on a resize
    /// (SDL's own resize event, when it comes, then finds nothing to change).</summary>
    private void FollowTheWindow()
    {
        var windowEvents = SdlEvents.WindowEventCount;
        if (windowEvents != _windowEventsSeen)
        {
            _windowEventsSeen = windowEvents;
            _app.WindowChanged();
        }

        if (_native?.RealSize() is not { } real || real == WindowSize)
        {
            return;
        }

        _app.WindowChanged();
        var parameters = GraphicsDevice.PresentationParameters;
        parameters.BackBufferWidth = real.X;
        parameters.BackBufferHeight = real.Y;
        GraphicsDevice.Viewport = new Viewport(0, 0, real.X, real.Y);
    }

    /// <summary>Until the next frame: a plain sleep when only the pacing holds it back, else a wait
    /// on SDL's queue that the next event ends. The loop comes back here until the frame is due.</summary>
    private void Rest(double now, double at)
    {
        var ms = double.IsPositiveInfinity(at) ? LongestRestMs : (int)Math.Min(LongestRestMs, Math.Ceiling((at - now) * 1000));
        if (at <= _app.Pacer.NextSlot)
        {
            Thread.Sleep(Math.Max(ms, 1));
        }
        else
        {
            SdlEvents.WaitForEvent(Math.Max(ms, 1));
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        _app.Draw(_now, WindowSize);
        base.Draw(gameTime);
        _times?.DrawEnds();
    }

    /// <summary>The frame goes to the window as the presentation decides (whole, in parts, or not
    /// at all when the window already shows it); the engine's own present is not used.</summary>
    protected override void EndDraw()
    {
        var presented = _app.Present();
        _times?.PresentEnds();
        if (presented)
        {
            AfterPresent();
        }

        _app.Presented(_now, _frames, IsActive, WindowSize);
    }

    /// <summary>After a present: the first one's report and the icon, and the latency report.</summary>
    private void AfterPresent()
    {
        if (_presents++ == 0)
        {
            if (_options.ReportFirstFrame)
            {
                FrameTimes.ReportFirstFrame();
            }

            // What the start left behind since the collection of its workers' garbage (see
            // Composition; all of it where that work outlasted the window's making: the wiring, the
            // pictures' decoding buffers, the first frame's) is collected once, and the memory it
            // held goes back to the system instead of staying with the process for good. Before
            // the icon, whose decoding then reuses that memory.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

            // After the first present, which the icon's decoding would otherwise delay (the engine
            // steps once before its loop, so the second step still comes before that present).
            _native?.SetIcon(Path.Combine(AppFolders.Assets, "icons"), Console.Error);
        }

        if (_options.ReportLatency && _app.Changed && _app.Pointer.LastReleaseAt > _latencyFrom)
        {
            _latencyFrom = _app.Pointer.LastReleaseAt;
            FrameTimes.ReportLatency(_latencyFrom);
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _app?.Exiting(_frames, IsActive, _now, WindowSize);
        if (_native?.Placement() is { } placement)
        {
            _placementFile?.Write(placement);
        }

        _times?.Report();
        _app?.Dispose();
        base.OnExiting(sender, args);
    }
}
