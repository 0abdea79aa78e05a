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
    private HostedApp _app = null!;
    private long _frames;
    private long _drawn;
    private double _now;

    public ZodiacWindow(HostOptions options)
    {
        // Made first: its start-up work runs on worker threads while the window opens.
        _composition = new Composition();
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = false;
        Window.AllowUserResizing = true;
        Window.Title = SceneName;
        IsMouseVisible = true;
        _times = options.ReportFrameTimes ? new FrameTimes() : null;
    }

    private Point WindowSize => new(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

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
        _times?.Report();
        _app?.Dispose();
        base.OnExiting(sender, args);
    }
}
