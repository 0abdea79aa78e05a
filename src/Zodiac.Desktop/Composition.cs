using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;
using Zodiac.App;
using Zodiac.Desktop.Ads;
using Zodiac.Desktop.Capture;
using Zodiac.Desktop.Input;
using Zodiac.Desktop.Presenting;
using Zodiac.Desktop.Screen;
using Zodiac.Host.Keys;
using Zodiac.Platform;

namespace Zodiac.Desktop;

/// <summary>The composition root: it makes the app, the screen, the store and the ads, and wires
/// them together. The work that needs no graphics device (the screen description and its check,
/// the widget tree, the faces, the first pictures, the settings store and its file, whether an
/// accessibility bus is named) starts on worker threads as soon as this is made, while the window
/// opens; <see cref="Wire"/> finishes it once the device exists, while the content the app loads
/// first is read on a worker.</summary>
public sealed class Composition
{
    private readonly Task<(ScreenDescription Description, List<string> Problems)> _description;
    private readonly PictureDecoder _pictures;
    private readonly Task<Look> _faces;
    private readonly Task<Project> _widgets;
    private readonly Task<JsonSettingsStore> _store;
    private readonly ContentFiles _content;
    private readonly Task<bool> _busesThere;

    // Set once the wiring has begun (see the collection in the constructor).
    private int _wiring;

    // The window's graphics device, from Wire on: a content picture becomes a texture on it when it is first shown.
    private GraphicsDevice? _device;

    /// <param name="stateFolder">The settings store's folder; null keeps the settings in memory.</param>
    public Composition(string? stateFolder)
    {
        var assets = AppFolders.Assets;
        var layout = Task.Run(() => ScreenDescription.FromFolder(assets));
        _description = layout.ContinueWith(
            t => (t.Result, t.Result.Problems(typeof(App.Game), ComponentRegistry.Types)),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        _widgets = layout.ContinueWith(
            t => ScreenStyling.LoadWidgets(t.Result.LayoutXml, assets),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        var adFolder = AdStrings.FromEnvironment().Folder;
        _pictures = new PictureDecoder(assets, picture => Look.ShownAtStart(picture, adFolder), Look.Mipmapped);
        _faces = Task.Run(() => new Look(assets, _pictures));
        _store = Task.Run(() => new JsonSettingsStore(stateFolder, Console.Error));

        // What the start's own work leaves (the layout's parse, the toolkit's build of the widgets
        // by reflection, the faces' and pictures' buffers) is collected on a worker as soon as that
        // work is done, while the window's thread is still making the GL context in native code,
        // and its memory goes back to the system before the first frame takes more (some 7 MiB
        // off the peak). Not once the wiring has begun: the collection would hold the window's
        // thread up; the collection after the first present then does it.
        _ = Task.WhenAll(_widgets, _faces, _description, _store).ContinueWith(
            _ =>
            {
                if (Volatile.Read(ref _wiring) == 0)
                {
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                }
            },
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        _busesThere = Task.Run(Accessibility.AtspiBridge.BusesThere);

        // The toolkit's steps are found by reflection over its internals (see ToolkitFrame), once.
        _ = Task.Run(() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ToolkitFrame).TypeHandle));
        _content = new ContentFiles(AppFolders.Content, stream => new Picture(Pictures.DecodeContent(stream), decoded => Pictures.Upload(_device!, decoded)));
    }

    /// <summary>What the app loads as it starts, the whole content folder of the device's language
    /// (the one it opens with), is read and its picture decoded on a worker.</summary>
    private static void ReadAheadTheFirstContent(ContentFiles content, string deviceLocale)
    {
        var folder = App.Game.FolderForLanguage(deviceLocale) ?? App.Game.FallbackFolder;
        var entries = Zodiac.Content.Catalogue.Entries;
        _ = content.ReadAhead(
            entries.Where(e => e.Kind != Zodiac.Content.ResourceKind.Picture).Select(e => folder + e.Path),
            entries.Where(e => e.Kind == Zodiac.Content.ResourceKind.Picture).Select(e => folder + e.Path));
    }

    /// <summary>Start-up: the methods compiled at the last start are compiled again on other cores
    /// while the main thread opens the window (the runtime's profile-guided multicore JIT). The
    /// profile is a cache: $XDG_CACHE_HOME/zodiac, by default ~/.cache/zodiac; without a writable
    /// absolute folder the app starts as before. The native build compiles nothing at run time:
    /// it keeps no profile and writes nothing there.</summary>
    public static void StartMulticoreJit()
    {
        try
        {
            if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported || XdgFolders.Cache() is not { } cache)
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

    /// <summary>Everything wired, once the window has its graphics device.</summary>
    public HostedApp Wire(Microsoft.Xna.Framework.Game window, HostOptions options)
    {
        Volatile.Write(ref _wiring, 1);

        // Read while the rest is wired, ready for the app's first step. Not earlier: read as the
        // window opened, the texts outlived the start's early collections and the peak resident
        // memory grew by some 3 MiB.
        ReadAheadTheFirstContent(_content, DesktopSystem.DeviceLocale());
        var (description, problems) = _description.GetAwaiter().GetResult();
        if (problems.Count > 0)
        {
            throw new ScreenDescriptionException(problems);
        }

        var device = _device = window.GraphicsDevice;
        MyraEnvironment.Game = window;
        MyraEnvironment.SmoothText = true;
        var batch = new SpriteBatch(device);
        var look = _faces.GetAwaiter().GetResult();
        look.UseDevice(device, batch);
        var animator = new Animator();
        var screen = new ScreenBuilder(description, _widgets.GetAwaiter().GetResult(), look, animator, batch);
        var page = new PageView(look, screen.Styling, device);
        SdlEvents.Install();
        var pacer = new FramePacer(SdlEvents.Wake);
        var pointer = new SdlPointer();
        var desktop = new Myra.Graphics2D.UI.Desktop { Root = screen.Root };
        var toolkit = new ToolkitFrame(desktop);
        ScrollGestures.Add(screen.Root, desktop);
        desktop.BoundsFetcher = () =>
        {
            desktop.Scale = new Vector2(page.Fit.Scale, page.Fit.Scale);
            return page.Bounds;
        };

        var sdk = new HouseAdSdk(AdSettings.FromEnvironment());
        sdk.Changed += pacer.WakeNow;
        var ads = new AdPresenter(sdk);
        var gate = new AdInputGate();

        // The ads' pictures are drawn at the page's scale (the double-size ones on a large page),
        // their texts in window pixels at that scale.
        Texture2D? Art(string name) => look.HasPicture($"art/{name}.png") ? look.Picture($"art/{name}.png", look.PageScale) : null;
        var ring = new FocusRing(device);
        var adDrawer = new AdDrawer(ads, device, Art, look.Font, ring);

        // Under a full-screen ad the toolkit sees no press and no key (see AdInputGate).
        new ToolkitInput(pointer, gate, ads).Install();

        var store = _store.GetAwaiter().GetResult();
        ExitFlush.Register(store.Flush);
        var capture = new WindowCapture(device, ZodiacWindow.SceneName, Console.Error);
        var resources = _content;
        App.Game? made = null;
        var notices = new Notices(() => made?.PATH ?? "");
        notices.Asked += pacer.WakeNow;
        var loop = new FrameLoop(new EventBoundary(Console.Error));
        var system = new DesktopSystem(window.Exit, loop.Boundary, () => notices.Show(NoticeKind.NoBrowser));
        // A press on a creative's action opens its app's page the way the app's own links open.
        sdk.Opener = system.OpenUrl;
        var services = new AppServices(resources, store, system, pointer, capture, sdk);

        var game = made = new App.Game(services);
        // The wheels read the pointer through the drag a key or a wheel notch makes.
        var drag = new DragPointer(pointer);
        var components = screen.Adapters.Binder.Attach(loop, game, new ComponentServices(drag, resources, capture));
        screen.Adapters.BindControls(game, loop.Boundary);

        // A press that asks for a video when none is loaded does what it does (nothing), and says so.
        screen.Adapters.Pressing += operation =>
        {
            if (operation == nameof(App.Game.galka) && !sdk.RewardedVideoAd.IsLoaded())
            {
                notices.Show(NoticeKind.NoVideo);
            }
        };
        var keys = Keys(description, screen, ads, drag, window, device, ring, name => CopyFacts.Of(game, name));
        var modal = description.Bindings.Keys.Modal.Keys.ToList();
        var over = new OverPage(device, page, look, notices, () => modal.Exists(screen.Queries.Shown));
        var drawing = new ScreenDrawing(device, batch, toolkit, screen.Root, ads, adDrawer, page,
            (now, size) =>
            {
                over.DrawDim(batch, size);
                keys.DrawRing(batch, desktop.Scale.X);
                over.DrawNotice(batch, now, size);
            },
            () => keys.RingShown || over.Shown);
        var presentation = Presentation(options, drawing);
        return new HostedApp(pacer, pointer, animator, screen, page, toolkit, loop, ads, gate, sdk, presentation, drawing, capture, store, keys, notices, new TitleOfPage(game),
            StateProbe.For(options, game, components, screen, ads, adDrawer, over, sdk, notices, () => (window as ZodiacWindow)?.Title ?? window.Window.Title, pacer, keys, page,
                () => ((GraphicsDeviceManager)window.Services.GetService(typeof(IGraphicsDeviceManager))).IsFullScreen),
            Accessibility.DesktopAccessibility.For(_busesThere.GetAwaiter().GetResult(), description, screen, game, ads, keys, loop, window, pacer));
    }

    /// <summary>How the frames are presented, chosen once: whole every frame when the widgets are
    /// drawn afresh every frame (or the toolkit's steps cannot run apart); in parts where the
    /// window keeps its back buffer and can present parts of it (X11 with a software renderer)
    /// unless --present-whole; else whole, with the still screen from its held picture.</summary>
    private static IPresentation Presentation(HostOptions options, ScreenDrawing drawing)
    {
        if (options.RedrawEveryFrame || !drawing.Toolkit.Split)
        {
            return new WholeFrames(drawing);
        }

        return !options.PresentWhole && PartPresenter.TryOpen() is { } parts
            ? new PartFrames(drawing, parts, Console.Error)
            : new HeldPicture(drawing);
    }

    /// <summary>The keyboard's way round the screen: every key the app acts on goes through the key map.</summary>
    private static KeyDriver Keys(ScreenDescription description, ScreenBuilder screen, AdPresenter ads, DragPointer drag, Microsoft.Xna.Framework.Game window, GraphicsDevice device,
        FocusRing ring, Func<string, string?> facts)
    {
        var graphics = (GraphicsDeviceManager)window.Services.GetService(typeof(IGraphicsDeviceManager));
        void ToggleFullScreen()
        {
            graphics.HardwareModeSwitch = false;
            graphics.ToggleFullScreen();
        }

        var keyScreen = new KeyScreen(screen.Queries, screen.Adapters, ads, drag, ToggleFullScreen, facts, Console.Error);
        var navigator = new KeyNavigator(description, keyScreen);
        return new KeyDriver(new KeyInput(), navigator, keyScreen, drag, screen.Queries, ring, description.Bindings.Keys.Texts);
    }
}
