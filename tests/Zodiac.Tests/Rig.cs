/*
 * Builds a Game and its wheel, pair and screenshot components over in-memory fakes, then steps
 * them on a clock that moves only when a test asks. Fixture fills the resources with lines that
 * carry their own folder, list and index, so an assertion can tell where a text came from. The Rig
 * constructor binds the shared screen description to fake elements, and Start runs the first frame
 * at time zero. After that Step, Run, RunUntil and the pointer helpers advance Now and end in
 * Frame, which ticks the drag pointer, ticks the loop and clears the pointer edges. Element and
 * Shown read the Game's public fields by reflection.
 */
using System.Reflection;
using Zodiac.App;
using Zodiac.Content;
using Zodiac.DevTools;
using Zodiac.Host;
using Zodiac.Host.Keys;
using Zodiac.Host.Screen;
using Zodiac.Platform;
using Zodiac.Wheels;

namespace Zodiac.Tests;

/// <summary>Content of one folder, built in memory with recognisable lines.</summary>
public static class Fixture
{
    /// <summary>
    /// The position in the array is the sign number the tests use, from 0 for Aries to 11 for
    /// Pisces, so the order matters.
    /// </summary>
    public static readonly string[] SignNames =
        ["Aries", "Taurus", "Gemini", "Cancer", "Leo", "Virgo", "Libra", "Scorpio", "Sagittarius", "Capricorn", "Aquarius", "Pisces"];

    public static string Lines(IEnumerable<string> lines) => string.Join("\n", lines);

    public static void AddFolder(MemoryResources r, string f)
    {
        r.Texts[f + "/Znaki"] = Lines(SignNames.Select(n => f + ":" + n));
        // The closing newline means a plain split on line breaks gives eleven pieces for ten
        // predictions, the last one empty.
        r.Texts[f + "/Ruzeravo"] = Lines(Enumerable.Range(0, 10).Select(i => $"{f} prediction {i}")) + "\n";
        r.Texts[f + "/Keys"] = Lines(Enumerable.Range(0, 30).Select(i => $"{f} key {i}"));
        r.Pictures.Add(f + "/море");
        for (var s = 0; s < 12; s++)
        {
            r.Texts[f + Catalogue.CompatibilityFolder + Catalogue.SignFileNames[s]] =
                Lines(Enumerable.Range(0, 12 - s).Select(d => $"{f} pair {s}+{s + d}"));
            r.Texts[f + Catalogue.FactsFolder + Catalogue.SignFileNames[s]] =
                Lines(Enumerable.Range(0, 12).Select(k => $"{f} fact {s}.{k}"));
        }

        foreach (var list in new[] { "NameFlirt", "NameMoney", "NameLost", "NameFact", "Flirt", "Money", "Iskl" })
        {
            r.Texts[f + "/" + list] = Lines(Enumerable.Range(0, 12).Select(i => $"{f} {list} {i}"));
        }

        foreach (var bank in new[] { "Int", "Nerv", "Hit", "Exp", "Dva", "Opt" })
        {
            r.Texts[f + "/" + bank] = Bank($"{f} {bank}", 20);
        }

        foreach (var (name, n) in new[] { ("AnsExp", 3), ("AnsOpt", 3), ("AnsDva", 2), ("AnsInt", 2), ("AnsNerv", 2), ("AnsHit", 3) })
        {
            r.Texts[f + "/" + name] = Lines(Enumerable.Range(0, n).Select(i => $"{f} {name} {i}"));
        }
    }

    public static string Bank(string prefix, int questions) =>
        Lines(Enumerable.Range(0, questions).SelectMany(q => new[] { $"{prefix} q{q}", $"{prefix} a{q}.0", $"{prefix} a{q}.1", $"{prefix} a{q}.2" }));
}

/// <summary>The controller and its components against fakes, on a stepped clock.</summary>
public sealed class Rig
{
    public MemoryResources Resources { get; } = new();
    public MemorySettings Settings { get; }
    public FakeSystem System { get; } = new();
    public FakePointer Pointer { get; } = new();

    /// <summary>The pointer the components read: the fake one, or a key's synthetic drag.</summary>
    public DragPointer Drag { get; }
    public FakeCapture Capture { get; } = new();
    public FakeAds Ads { get; } = new();
    /// <summary>
    /// Receives what the event boundary writes, so an empty string means that no failure was
    /// reported.
    /// </summary>
    public StringWriter Errors { get; } = new();
    public FrameLoop Loop { get; }
    public Game Game { get; }
    public NewBehaviourScript Wheel { get; }
    public Sovmest Pair { get; }
    public FakeElement Root { get; } = new("root", visible: true);
    public MakeScreenshotByMouseClick Screenshots { get; }
    public FakeImage Koleso1 { get; }
    public FakeImage Koleso2 { get; }
    public double Now { get; private set; }

    public static readonly string[] MainMenu = ["Banner", "St", "Like", "krest", "privacy", "More", "btnTest", "exit", "_2018"];

    /// <param name="loader">Resources to use instead of the in-memory fixture (the benchmarks pass the real content).</param>
    public Rig(MemorySettings? settings = null, int seed = 1, bool content = true, IResourceLoader? loader = null)
    {
        Settings = settings ?? new MemorySettings();
        // With a loader passed in, Resources stays empty and changing it has no effect on the app.
        // With content false the app runs on empty resources.
        if (content && loader is null)
        {
            foreach (var f in Catalogue.Folders)
            {
                Fixture.AddFolder(Resources, f);
            }
        }

        var resources = loader ?? Resources;
        // The components get this wrapper, while the Game's services get the bare Pointer.
        Drag = new DragPointer(Pointer);
        Loop = new FrameLoop(new EventBoundary(Errors));
        var services = new AppServices(resources, Settings, System, Pointer, Capture, Ads);
        Game = new Game(services, new Random(seed));

        // The shipped screen description binds the app, as in the window, over fake elements.
        _elements["root"] = Root;
        // One element per id: the first request decides its kind, and later requests get the same
        // object, whatever kind they ask for.
        var binder = new ScreenBinder(Description.Value, (id, kind) =>
            _elements.TryGetValue(id, out var e) ? e : _elements[id] = Make(kind, id));
        var components = binder.Attach(Loop, Game, new ComponentServices(Drag, resources, Capture));
        // Single makes the constructor throw if the description yields no such component or more
        // than one.
        Wheel = components.OfType<NewBehaviourScript>().Single();
        Pair = components.OfType<Sovmest>().Single();
        Screenshots = components.OfType<MakeScreenshotByMouseClick>().Single();
        Koleso1 = (FakeImage)_elements["koleso1"];
        Koleso2 = (FakeImage)_elements["koleso2"];
        foreach (var id in MainMenu)
        {
            Element(id).Visible = true;
        }
    }

    /// <summary>
    /// Read on first use and then shared by the rigs of the test run, so a test must not change it.
    /// </summary>
    private static readonly Lazy<ScreenDescription> Description = new(() => ScreenDescription.FromFolder(AppFolders.Assets));

    private readonly Dictionary<string, IElement> _elements = new(StringComparer.Ordinal);

    /// <summary>
    /// Label kinds match by assignability, so an interface derived from ITextLabel also gets a
    /// FakeLabel. The other kinds must match exactly or they fall through to a plain FakeElement.
    /// </summary>
    private static IElement Make(Type t, string id) =>
        t == typeof(IButton) ? new FakeButton(id)
        : typeof(ITextLabel).IsAssignableFrom(t) ? new FakeLabel(id)
        : t == typeof(IScrollView) ? new FakeScroll(id)
        : t == typeof(IImage) ? new FakeImage(id)
        : new FakeElement(id);

    public IElement Element(string id)
    {
        // An id such as "name[3]" means index 3 of the array field "name". The field must be
        // public, and an unknown name ends in a null reference exception.
        var bracket = id.IndexOf('[');
        if (bracket > 0)
        {
            var array = (Array)typeof(Game).GetField(id[..bracket])!.GetValue(Game)!;
            return (IElement)array.GetValue(int.Parse(id[(bracket + 1)..^1]))!;
        }

        return (IElement)typeof(Game).GetField(id)!.GetValue(Game)!;
    }

    /// <summary>Every element of the controller that is shown now, by id.</summary>
    public SortedSet<string> Shown()
    {
        var shown = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in typeof(Game).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // A field holding one element gives that element and an array gives its elements; null
            // and other values give nothing. The ids collected are the elements' own, not the
            // field names.
            foreach (var e in f.GetValue(Game) switch { IElement e1 => [e1], Array a => a.OfType<IElement>(), _ => [] })
            {
                if (e.Visible)
                {
                    shown.Add(e.Id);
                }
            }
        }

        return shown;
    }

    public FakeLabel Label(string id) => (FakeLabel)Element(id);

    public FakeButton Button(string id) => (FakeButton)Element(id);

    /// <summary>Start-up: the first frame.</summary>
    public Rig Start()
    {
        Frame();
        return this;
    }

    /// <summary>One frame at the current time, with the pointer edges given, which then clear.</summary>
    public void Frame()
    {
        // The drag pointer is ticked before the loop whose components read it. Edges are cleared
        // last, so a press or release is seen for one frame only.
        Drag.Tick(Now);
        Loop.Tick(Now);
        Pointer.ClearEdges();
    }

    /// <summary>One frame 1/60 s after the last.</summary>
    public void Step()
    {
        Now += 1.0 / 60;
        Frame();
    }

    /// <summary>Frames of 1/60 s until the given time has passed.</summary>
    public void Run(double seconds)
    {
        var end = Now + seconds;
        // The tolerance keeps rounding from adding a tiny extra frame, and Min shortens the last
        // frame to land on the end: Run(0.02) gives frames at about 0.0167 and 0.02. Zero seconds
        // runs no frame.
        while (Now < end - 1e-9)
        {
            Now = Math.Min(end, Now + (1.0 / 60));
            Frame();
        }
    }

    /// <summary>Frames of 1/60 s until the condition holds, for at most the given time; whether it
    /// came to hold.</summary>
    public bool RunUntil(Func<bool> condition, double atMostSeconds = 5)
    {
        var end = Now + atMostSeconds;
        // Tested before the first frame, so a condition that already holds costs no time, and
        // again after the last frame before giving up.
        while (!condition())
        {
            if (Now >= end - 1e-9)
            {
                return false;
            }

            Now = Math.Min(end, Now + (1.0 / 60));
            Frame();
        }

        return true;
    }

    public void Press(float y)
    {
        // Sends only the down edge, for one frame; the button counts as held until Release.
        Pointer.Y = y;
        Pointer.PrimaryWentDown = true;
        Run(1.0 / 60);
    }

    public void MoveTo(float y)
    {
        Pointer.Y = y;
        Run(1.0 / 60);
    }

    public void Release()
    {
        Pointer.PrimaryWentUp = true;
        Run(1.0 / 60);
    }

    /// <summary>Opens the wheel of a mode, waits for it to run and presses to choose the sign at the
    /// wheel's current angle, or drags to the given sign first.</summary>
    public void ChooseSign(int sign)
    {
        Run(NewBehaviourScript.Delay + 0.05);
        // Turns the wheel directly, without the pointer: undoing the current angle and going back
        // 30 degrees per sign leaves sign 7 at -210, which is 150. The press that follows then
        // names the sign without moving.
        Game.koleso.Rotation.Rotate(-Game.koleso.Rotation.Angle - (30f * sign));
        Press(500);
        Release();
    }
}
