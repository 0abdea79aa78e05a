/*
 * Runs the app's controller and its two wheel scripts without a window, a device or a real ad
 * service. The BenchRig constructor fills the controller's element fields with fakes by
 * reflection, shows the main menu and attaches the three scripts to one frame loop. The scripts
 * share a pointer, a resource loader and some of the controller's elements. A caller sets the
 * pointer and then calls Frame or Run, which advance a simulated clock, so no real time is waited
 * for.
 */
using System.Reflection;
using Zodiac.App;
using Zodiac.Platform;
using Zodiac.Wheels;

namespace Zodiac.Bench;

// A trimmed copy of the test rig (tests/Zodiac.Tests/Rig.cs): the controller, the sign wheel and
// the compatibility wheels on fakes, with a resource loader of the caller's choice.

public class FakeElement(string id, bool visible = false) : IElement
{
    public string Id { get; } = id;
    public bool Visible { get; set; } = visible;
}

public sealed class FakeRotation : IRotation
{
    public float Angle { get; private set; }

    public void Rotate(float degrees)
    {
        // C# keeps the sign of the dividend in %, so a negative remainder is lifted by a full
        // turn: 350 + 20 gives 10, and 10 - 30 gives -20, stored as 340.
        var a = (Angle + degrees) % 360f;
        Angle = a < 0 ? a + 360f : a;
    }
}

public sealed class FakeImage(string id) : FakeElement(id), IImage
{
    public IRotation Rotation { get; } = new FakeRotation();
}

public sealed class FakeButton(string id) : FakeElement(id), IButton
{
    public bool Interactable { get; set; }
    public IPicture? Picture { get; private set; }
    public int Triggers { get; private set; }
    public void SetPicture(IPicture? picture) => Picture = picture;
    /// <summary>
    /// The trigger's name is ignored; just the number of calls is kept.
    /// </summary>
    public void FireTrigger(string trigger) => Triggers++;
}

/// <summary>A label that keeps its text, as the host's label adapter does before it hands it to the toolkit.</summary>
public sealed class FakeLabel(string id) : FakeElement(id), IRichTextLabel
{
    public string Text { get; set; } = "";
}

public sealed class FakeScroll(string id) : FakeElement(id), IScrollView
{
    public Vector3 ContentLocalPosition { get; set; }
}

public sealed class FakePicture(long bytes) : IPicture
{
    public long Bytes { get; } = bytes;
}

public sealed class FakePointer : IPointer
{
    public bool PrimaryWentDown { get; set; }
    public bool PrimaryWentUp { get; set; }
    public bool SecondaryWentDown { get; set; }
    public bool SecondaryWentUp { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public int ScreenHeight { get; set; } = 960;

    /// <summary>
    /// Position is left alone, so a drag goes on from where the pointer was.
    /// </summary>
    public void ClearEdges() => PrimaryWentDown = PrimaryWentUp = SecondaryWentDown = SecondaryWentUp = false;
}

public sealed class MemorySettings : ISettingsStore
{
    /// <summary>
    /// Integers and strings share one table, so setting a string replaces an integer under the same
    /// key. Keys are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    public bool HasKey(string key) => _values.ContainsKey(key);
    /// <summary>
    /// A missing key and a value of the other type both read as 0; HasKey tells the two apart.
    /// </summary>
    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
}

public sealed class FakeSystem : ISystemServices
{
    public string DeviceLanguage { get; set; } = "en-US";
    /// <summary>
    /// This time stands still unless a caller sets it, and is separate from the rig's Now.
    /// </summary>
    public DateTime LocalNow { get; set; } = new(2026, 12, 23, 10, 0, 0);
    public void OpenUrl(string address)
    {
    }

    public void Quit()
    {
    }
}

public sealed class FakeCapture : IScreenCapture
{
    public int CameraPixelWidth => 1080;
    public int CameraPixelHeight => 1920;
    public string SceneName => "S";
    public void CaptureToPng(string path)
    {
    }
}

/// <summary>An ad SDK whose loads never answer: no ad covers the app and no event fires.</summary>
public sealed class QuietAds : IAdSdk, IBannerAd, IInterstitialAd, IRewardedVideoAd
{
    public IRewardedVideoAd RewardedVideo => this;

    /// <summary>
    /// The empty accessors drop the handler, so subscribing keeps nothing alive and nothing can be
    /// raised.
    /// </summary>
    public event EventHandler<EventArgs>? OnAdLoaded { add { } remove { } }
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad { add { } remove { } }
    public event EventHandler<EventArgs>? OnAdOpening { add { } remove { } }
    public event EventHandler<EventArgs>? OnAdStarted { add { } remove { } }
    public event EventHandler<EventArgs>? OnAdClosed { add { } remove { } }
    public event EventHandler<Reward>? OnAdRewarded { add { } remove { } }
    public event EventHandler<EventArgs>? OnAdLeavingApplication { add { } remove { } }

    public void Initialize(string appId)
    {
    }

    /// <summary>
    /// One object plays the SDK and all its ads, so every create call hands back this same
    /// instance.
    /// </summary>
    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => this;

    public IInterstitialAd CreateInterstitial(string unitId) => this;

    public void LoadAd(AdRequest request)
    {
    }

    public void LoadAd(AdRequest request, string adUnitId)
    {
    }

    public bool IsLoaded() => false;

    public void Show()
    {
    }
}

public sealed class BenchRig
{
    /// <summary>
    /// Each entry must be the exact name of a public field of Game that holds a single element,
    /// because the constructor looks it up by reflection; renaming such a field breaks the rig at
    /// run time, not at compile time.
    /// </summary>
    public static readonly string[] MainMenu = ["Banner", "St", "Like", "krest", "privacy", "More", "btnTest", "exit", "_2018"];

    public FakePointer Pointer { get; } = new();
    public StringWriter Errors { get; } = new();
    public FrameLoop Loop { get; }
    public Game Game { get; }
    public NewBehaviourScript Wheel { get; }
    public Sovmest Pair { get; }
    public FakeElement Root { get; } = new("root", visible: true);
    /// <summary>
    /// Simulated seconds since construction; only Frame moves it.
    /// </summary>
    public double Now { get; private set; }

    public BenchRig(IResourceLoader resources)
    {
        Loop = new FrameLoop(new EventBoundary(Errors));
        var services = new AppServices(resources, new MemorySettings(), new FakeSystem(), Pointer, new FakeCapture(), new QuietAds());
        // The fixed seed gives the controller the same random sequence in each rig.
        Game = new Game(services, new Random(1));
        // Must come before the menu loop and the wheels, which read the fields it fills; until
        // then they hold no fakes.
        FillElements(Game);
        foreach (var id in MainMenu)
        {
            ((IElement)typeof(Game).GetField(id)!.GetValue(Game)!).Visible = true;
        }

        Loop.Attach(Game, Root);
        // Turns the controller's own wheel image and writes to its own sign element, so both
        // scripts act on the same fakes.
        Wheel = new NewBehaviourScript(Pointer, resources) { circle = Game.koleso, znak = Game.znak, cm = Root };
        Loop.Attach(Wheel, Game.TxtChoose);
        // The two wheel images are made here and belong to this script, while the sign elements
        // come from the controller.
        Pair = new Sovmest(Pointer, resources)
        {
            koleso1 = new FakeImage("koleso1"), koleso2 = new FakeImage("koleso2"), znak = Game.znak1, znak2 = Game.znak2, cm = Root,
        };
        Loop.Attach(Pair, Game.PlahaSovmestimost);
    }

    private static void FillElements(Game g)
    {
        foreach (var f in typeof(Game).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // For an array field the element type decides which fake is made, and whether the
            // field is filled at all.
            var t = f.FieldType.IsArray ? f.FieldType.GetElementType()! : f.FieldType;
            if (!typeof(IElement).IsAssignableFrom(t))
            {
                continue;
            }

            if (f.FieldType.IsArray)
            {
                // Code that indexes these arrays depends on the lengths: name_test gets ids
                // name_test[0] to name_test[5], the others stop at [2].
                var n = f.Name == "name_test" ? 6 : 3;
                // Created with the field's exact element type, since reflection refuses to store
                // an array of an unrelated type.
                var a = Array.CreateInstance(t, n);
                for (var i = 0; i < n; i++)
                {
                    a.SetValue(Make(t, $"{f.Name}[{i}]"), i);
                }

                f.SetValue(g, a);
            }
            else
            {
                // Elements made here start hidden; the constructor then shows the menu's.
                f.SetValue(g, Make(t, f.Name));
            }
        }
    }

    /// <summary>
    /// Labels match by assignability, so derived label interfaces get a FakeLabel too; buttons,
    /// scroll views and images need the exact interface. Anything else becomes a plain FakeElement,
    /// so a field of a new element interface needs its own case here, or storing the fake throws.
    /// </summary>
    private static IElement Make(Type t, string id) =>
        t == typeof(IButton) ? new FakeButton(id)
        : typeof(ITextLabel).IsAssignableFrom(t) ? new FakeLabel(id)
        : t == typeof(IScrollView) ? new FakeScroll(id)
        : t == typeof(IImage) ? new FakeImage(id)
        : new FakeElement(id);

    /// <summary>One frame of 1/60 s; the pointer edges of the frame then clear.</summary>
    public void Frame()
    {
        // Time moves before the tick, so the first tick sees 1/60 and not 0.
        Now += 1.0 / 60;
        Loop.Tick(Now);
        // Cleared after the tick, so a press is seen in one frame and does not repeat while the
        // button is held.
        Pointer.ClearEdges();
    }

    public void Run(double seconds)
    {
        // Runs whole frames until the end is reached or passed: from 0, 0.02 s takes two frames
        // and ends near 0.033. Zero or less runs none.
        var end = Now + seconds;
        while (Now < end)
        {
            Frame();
        }
    }
}
