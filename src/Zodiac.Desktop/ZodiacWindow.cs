using Microsoft.Xna.Framework;

namespace Zodiac.Desktop;

/// <summary>The native window. It only runs the frame: each frame it steps the wired app with the
/// frame's time, draws it and presents. What the app is made of is put together in
/// <see cref="Composition"/>.</summary>
public sealed class ZodiacWindow : Microsoft.Xna.Framework.Game
{
    public const string SceneName = "Zodiac";

    private readonly HostOptions _options;
    private readonly Composition _composition;
    private readonly FrameTimes? _times;
    private readonly GraphicsDeviceManager _graphics;
    private readonly WindowStateFile? _placementFile;
    private readonly WindowPlacement? _kept;
    private NativeWindow? _native;
    private HostedApp _app = null!;
    private long _frames;
    private long _drawn;
    private double _now;

    public ZodiacWindow(HostOptions options)
    {
        // Made first: its start-up work runs on worker threads while the window opens.
        _composition = new Composition();
        _options = options;
        // Beside the settings; without a settings folder (the store says so) the size is not kept.
        _placementFile = JsonSettingsStore.DefaultFolder() is { } folder ? new WindowStateFile(folder, Console.Error) : null;
        _kept = options.SizeGiven ? null : _placementFile?.Read()?.OnScreens(NativeWindow.Screens());
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _kept?.Width ?? options.Width,
            PreferredBackBufferHeight = _kept?.Height ?? options.Height,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = false;
        Window.AllowUserResizing = true;
        Window.Title = SceneName;
        IsMouseVisible = true;
        _times = options.ReportFrameTimes ? new FrameTimes() : null;
    }

    private Point WindowSize => new(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Initialize()
    {
        base.Initialize();

        // The engine makes its real window as it initialises.
        _native = new NativeWindow(Window.Handle);
        _native.SetMinimumSize();
        if (_kept is { X: int x, Y: int y })
        {
            Window.Position = new Point(x, y);
        }
    }

    protected override void LoadContent()
    {
        _app = _composition.Wire(this, _options);

        // Keys as events: a tap between two frames still counts.
        Window.KeyDown += (_, e) => _app.KeyDown(e.Key);
    }

    protected override void Update(GameTime gameTime)
    {
        _times?.UpdateStarts();
        _now = gameTime.TotalGameTime.TotalSeconds;
        _app.Update(_now, _frames, IsActive, WindowSize);
        base.Update(gameTime);
        if (_frames == 1)
        {
            // After the first frame, which the icon's decoding would otherwise delay.
            _native?.SetIcon(Path.Combine(AppFolders.Assets, "icons"), Console.Error);
            if (_kept?.Maximized == true)
            {
                _native?.Maximize();
            }
        }

        _native?.Observe();
        _frames++;
        if (_options.QuitAfterFrames is int limit && _frames >= limit)
        {
            Exit();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        _app.Draw(_now, WindowSize);
        base.Draw(gameTime);
        _times?.DrawEnds();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _times?.PresentEnds();
        if (_drawn++ == 0 && _options.ReportFirstFrame)
        {
            FrameTimes.ReportFirstFrame();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _app?.Exiting(_frames, IsActive, _now);
        if (_native?.Placement() is { } placement)
        {
            _placementFile?.Write(placement);
        }

        _times?.Report();
        _app?.Dispose();
        base.OnExiting(sender, args);
    }
}
