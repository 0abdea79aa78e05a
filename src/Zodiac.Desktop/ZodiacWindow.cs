using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;
using Zodiac.App;
using Zodiac.Desktop.Ads;
using Zodiac.Desktop.Capture;
using Zodiac.Desktop.Input;
using Zodiac.Desktop.Screen;
using Zodiac.Desktop.Storage;
using Zodiac.DevTools;
using Zodiac.Platform;
using Zodiac.Wheels;

namespace Zodiac.Desktop;

/// <summary>The native window: it builds the screen from its description, feeds the frame loop
/// with the frame's time and pointer, lets the toolkit dispatch control presses, and draws.</summary>
public sealed class ZodiacWindow : Microsoft.Xna.Framework.Game
{
    public const int ReferenceWidth = 540;
    public const int ReferenceHeight = 960;
    public const string SceneName = "Zodiac";

    private static readonly IReadOnlyDictionary<string, Type> ComponentTypes = new Dictionary<string, Type>
    {
        ["NewBehaviourScript"] = typeof(NewBehaviourScript),
        ["Sovmest"] = typeof(Sovmest),
        ["MakeScreenshotByMouseClick"] = typeof(MakeScreenshotByMouseClick),
    };

    private readonly HostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly SdlPointer _pointer = new();
    private readonly Animator _animator = new();
    private Myra.Graphics2D.UI.Desktop _desktop = null!;
    private ToolkitFrame _toolkit = null!;
    private FrameLoop _loop = null!;
    private App.Game _game = null!;
    private ScreenBuilder _screen = null!;
    private JsonSettingsStore _store = null!;
    private HouseAdSdk _ads = null!;
    private AdOverlay _overlay = null!;
    private Look _look = null!;
    private WindowCapture _capture = null!;
    private SpriteBatch _batch = null!;
    private long _frames;
    private double _now;
    private double _stateWrittenAt = -1;
    private readonly FrameTimes? _times;
    private long _drawn;
    private RenderTarget2D? _picture;
    private bool _pictureHeld;
    private double _pictureAt;
    private int _drawnSignature;
    private Point _drawnSize;

    // Work that needs no graphics device starts on worker threads while the window opens.
    private readonly Task<(ScreenDescription Description, List<string> Problems)> _description;
    private readonly PictureDecoder _pictures;
    private readonly Task<Look> _faces;
    private readonly Task<Project> _widgets;

    public ZodiacWindow(HostOptions options)
    {
        StartMulticoreJit();
        var assets = AppFolders.Assets;
        var layout = Task.Run(() => ScreenDescription.FromFolder(assets));
        _description = layout.ContinueWith(
            t => (t.Result, t.Result.Problems(typeof(App.Game), ComponentTypes)),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        _widgets = layout.ContinueWith(
            t => ScreenBuilder.LoadWidgets(t.Result.LayoutXml, assets),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        _pictures = new PictureDecoder(assets, Look.ShownAtStart, Look.Mipmapped);
        _faces = Task.Run(() => new Look(assets, _pictures));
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

    public App.Game Controller => _game;

    /// <summary>Start-up: the methods compiled at the last start are compiled again on other cores
    /// while this one opens the window (the runtime's profile-guided multicore JIT). The profile is
    /// a cache: $XDG_CACHE_HOME/zodiac, by default ~/.cache/zodiac; without a writable absolute
    /// folder the app starts as before.</summary>
    private static void StartMulticoreJit()
    {
        try
        {
            if (XdgFolders.Cache() is not { } cache)
            {
                return;
            }

            var folder = Path.Combine(cache, "zodiac");
            Directory.CreateDirectory(folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static readonly bool DebugInput = Environment.GetEnvironmentVariable("ZODIAC_DEBUG_INPUT") == "1";

    protected override void LoadContent()
    {
        var assets = AppFolders.Assets;
        var (description, problems) = _description.GetAwaiter().GetResult();
        if (problems.Count > 0)
        {
            throw new ScreenDescriptionException(problems);
        }

        MyraEnvironment.Game = this;
        MyraEnvironment.SmoothText = true;
        _batch = new SpriteBatch(GraphicsDevice);
        _look = _faces.GetAwaiter().GetResult();
        _look.UseDevice(GraphicsDevice);
        var widgets = _widgets.GetAwaiter().GetResult();
        _screen = new ScreenBuilder(description, widgets, _look, _animator, _batch);
        if (_look.HasPicture("art/sky.png"))
        {
            _screen.Root.Background = new TextureRegion(_look.Texture("art/sky.png"));
        }

        _desktop = new Myra.Graphics2D.UI.Desktop { Root = _screen.Root };
        _toolkit = new ToolkitFrame(_desktop);
        _screen.AddDesktopGestures(_desktop);
        _desktop.BoundsFetcher = () =>
        {
            var (s, ox, oy) = Fit();
            _desktop.Scale = new Vector2(s, s);
            return new Rectangle((int)ox, (int)oy, ReferenceWidth, ReferenceHeight);
        };
        MyraEnvironment.MouseInfoGetter = () => new MouseInfo
        {
            Position = new Point(_pointer.WindowX, _pointer.WindowY),
            IsLeftButtonDown = _pointer.LeftHeld && !_overlay.Covering,
            IsMiddleButtonDown = false,
            IsRightButtonDown = false,
            Wheel = Microsoft.Xna.Framework.Input.Mouse.GetState().ScrollWheelValue,
        };

        var settings = AdSettings.FromEnvironment();
        _overlay = new AdOverlay(GraphicsDevice, AdCreative, _look.Font("sans", 18), _look.Font("sans-bold", 13))
        {
            CloseAfterSeconds = settings.CloseAfterSeconds,
            VideoSeconds = settings.VideoSeconds,
        };
        _ads = new HouseAdSdk(settings, _overlay);
        _store = new JsonSettingsStore(JsonSettingsStore.DefaultFolder(), Console.Error);
        _capture = new WindowCapture(GraphicsDevice, SceneName, Console.Error);
        var resources = new ContentFiles(AppFolders.Content, stream => new Picture(Pictures.Load(GraphicsDevice, stream)));
        var services = new AppServices(resources, _store, new DesktopSystem(Exit, Console.Error), _pointer, _capture, _ads);

        _loop = new FrameLoop(new EventBoundary(Console.Error));
        _game = new App.Game(services);
        _screen.Fill(_game, new Dictionary<string, string>());
        _loop.Attach(_game, _screen.Adapter(description.Bindings.Controller, typeof(IElement)));
        foreach (var c in description.Bindings.Components)
        {
            Component component = c.Type switch
            {
                "NewBehaviourScript" => new NewBehaviourScript(_pointer, resources),
                "Sovmest" => new Sovmest(_pointer, resources),
                _ => new MakeScreenshotByMouseClick(_pointer, _capture),
            };
            _screen.Fill(component, c.Fields);
            _loop.Attach(component, _screen.Adapter(c.On, typeof(IElement)));
        }

        _screen.BindControls(_game, _loop.Boundary);
    }

    private Texture2D? AdCreative(string name) =>
        _look.HasPicture($"art/{name}.png") ? _look.Texture($"art/{name}.png") : null;

    private (float Scale, float OffsetX, float OffsetY) Fit()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var s = Math.Min(pp.BackBufferWidth / (float)ReferenceWidth, pp.BackBufferHeight / (float)ReferenceHeight);
        return (s, (pp.BackBufferWidth - (ReferenceWidth * s)) / 2f, (pp.BackBufferHeight - (ReferenceHeight * s)) / 2f);
    }

    private Point WindowSize => new(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Update(GameTime gameTime)
    {
        _times?.UpdateStarts();
        _now = gameTime.TotalGameTime.TotalSeconds;
        if (_frames == 1 && _options.OpenPage is "wheel" or "compat")
        {
            OpenPageForMeasurement(_options.OpenPage);
        }

        var covering = _overlay.Covering;
        _pointer.Poll(WindowSize.Y, IsActive, covering);
        if (DebugInput && (_pointer.PrimaryWentDown || _pointer.PrimaryWentUp))
        {
            Console.Error.WriteLine($"zodiac: pointer {(_pointer.PrimaryWentDown ? "down" : "up")} at {_pointer.WindowX},{_pointer.WindowY} active={IsActive}");
        }
        _overlay.Update(_now, new Point(_pointer.WindowX, _pointer.WindowY), _pointer.LeftHeld, WindowSize);

        // The components see this frame's pointer before the toolkit dispatches presses (in
        // Draw), so a wheel sees the release of the press that closes it.
        _loop.Tick(_now);

        _animator.Tick(_now);
        _screen.SyncFollowers();
        WriteState();
        base.Update(gameTime);
        _frames++;
        if (_options.QuitAfterFrames is int limit && _frames >= limit)
        {
            Exit();
        }
    }

    /// <summary>However still the screen, its picture is drawn afresh at least this often.</summary>
    private const double RedrawAtLeastEverySeconds = 0.5;

    protected override void Draw(GameTime gameTime)
    {
        if (!_toolkit.Split)
        {
            // The toolkit reads the pointer, dispatches control presses and draws, in this order.
            GraphicsDevice.Clear(Look.Sky);
            _toolkit.WholeFrame();
            _overlay.Draw(_batch, _now, WindowSize);
            FinishDraw(gameTime);
            return;
        }

        // The toolkit reads the pointer, dispatches control presses and lays the widgets out.
        _toolkit.InputAndLayout();

        // While what the widgets and the banner show changes, they are drawn straight into the
        // window each frame. Once it holds still, they are drawn once more into a picture of the
        // screen, and the frames that follow show that picture until something changes again.
        // A full-screen ad, which moves every frame, is drawn over either.
        var size = WindowSize;
        var signature = HashCode.Combine(_screen.Signature(), RuntimeHelpers.GetHashCode(_overlay.CurrentBanner));
        var changed = signature != _drawnSignature || size != _drawnSize || _options.RedrawEveryFrame;
        if (changed)
        {
            DrawScreen();
            _drawnSignature = signature;
            _drawnSize = size;
            _pictureHeld = false;
        }
        else
        {
            if (_now - _pictureAt >= RedrawAtLeastEverySeconds)
            {
                _pictureHeld = false;
            }

            if (!_pictureHeld)
            {
                if (_picture is null || _picture.Width != size.X || _picture.Height != size.Y)
                {
                    _picture?.Dispose();
                    _picture = new RenderTarget2D(GraphicsDevice, size.X, size.Y, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
                }

                GraphicsDevice.SetRenderTarget(_picture);
                DrawScreen();
                GraphicsDevice.SetRenderTarget(null);
                _pictureHeld = true;
                _pictureAt = _now;
            }

            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            _batch.Draw(_picture, Vector2.Zero, Color.White);
            _batch.End();
        }

        _overlay.DrawFullScreen(_batch, _now, size);
        FinishDraw(gameTime);
    }

    /// <summary>The page: the sky colour, the widgets, the banner strip.</summary>
    private void DrawScreen()
    {
        GraphicsDevice.Clear(Look.Sky);
        _toolkit.Draw();
        _overlay.DrawBanner(_batch, WindowSize);
    }

    /// <summary>A pending screenshot of the whole window, then the present.</summary>
    private void FinishDraw(GameTime gameTime)
    {
        _capture.TakePending();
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

    /// <summary>With --open-page: the page the frame measurements are made on, opened as its buttons would.</summary>
    private void OpenPageForMeasurement(string page) => _loop.Boundary.Run("open page", () =>
    {
        if (page == "wheel")
        {
            _game.CloseMenu();
        }
        else
        {
            _game.CloseMenu3();
            _game.BtnSovmest();
        }
    });

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        WriteState(force: true);
        _times?.Report();
        _loop?.Boundary.ReportRepeats();
        _store?.Dispose();
        _capture?.Finish();
        _picture?.Dispose();
        _ads?.Dispose();
        base.OnExiting(sender, args);
    }

    /// <summary>With --state-out, a small JSON picture of what is on screen, for tests that drive
    /// the real window from outside.</summary>
    private void WriteState(bool force = false)
    {
        if (_options.StateOut is null || (!force && _now - _stateWrittenAt < 0.1))
        {
            return;
        }

        _stateWrittenAt = _now;
        var visible = new List<string>();
        var texts = new Dictionary<string, string>();
        var bounds = new Dictionary<string, int[]>();
        foreach (var f in ScreenDescription.ElementFields(typeof(App.Game)))
        {
            var value = f.GetValue(_game);
            foreach (var e in value is Array a ? a.Cast<IElement?>() : [value as IElement])
            {
                if (e is null)
                {
                    continue;
                }

                if (e.Visible)
                {
                    visible.Add(e.Id);
                }

                if (e is ITextLabel l)
                {
                    texts[e.Id] = l.Text;
                }
            }
        }

        foreach (var (id, b) in _screen.ControlsOnScreen())
        {
            bounds[id] = [b.X, b.Y, b.Width, b.Height];
        }

        var state = new
        {
            frame = _frames,
            active = IsActive,
            mode = _game.Type.ToString(),
            path = _game.PATH,
            numberZnak = _game.NumberZnak,
            z1 = _game.z1,
            z2 = _game.z2,
            ad = _game.ad,
            fad = _game.fad,
            count = _game.count,
            overlay = _overlay.Showing,
            banner = _overlay.BannerShown,
            interstitialLoaded = _game.interstitial?.IsLoaded() ?? false,
            videoLoaded = _game.rewardBaseVideoAd?.IsLoaded() ?? false,
            visible,
            texts,
            bounds,
        };
        var tmp = _options.StateOut + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(state), new UTF8Encoding(false));
        File.Move(tmp, _options.StateOut, overwrite: true);
    }
}
