using System.Xml.Linq;
using Zodiac.App;
using Zodiac.Host.Screen;
using Zodiac.Platform;

namespace Zodiac.Tests;

/// <summary>The shipped screen's controls over a rig: assets/bindings.json, read by the host's own
/// reader, names the operation of each control, assets/layout.xmmp the parents of each element. A control runs its operation
/// only when it and every parent are shown and, for a button, it is interactable; the press goes
/// through the event boundary as in the host. Elements of the layout that the app does not hold
/// keep the visibility the layout gives them (or follow the element they are marked to follow).</summary>
public sealed class ScreenModel
{
    private readonly Rig _rig;
    private readonly Dictionary<string, XElement> _byId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Operation> _operations = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Controls { get; }

    public ScreenModel(Rig rig)
    {
        _rig = rig;
        var assets = AssetsFolder();
        var layout = XDocument.Parse(File.ReadAllText(Path.Combine(assets, "layout.xmmp")));
        foreach (var e in layout.Descendants())
        {
            if (e.Attribute("Id")?.Value is { Length: > 0 } id)
            {
                _byId[id] = e;
            }
        }

        // The controls and their operations as the host reads them from the binding table.
        var description = ScreenDescription.FromFolder(assets);
        var controls = new List<string>();
        foreach (var (control, call) in description.Bindings.Controls)
        {
            _operations[control] = Operation.Find(typeof(Game), call) ?? throw new InvalidDataException($"no operation {call}");
            controls.Add(control);
        }

        Controls = controls;

        // The host's widgets start as the layout makes them: buttons enabled unless it says
        // otherwise, and shown unless it says otherwise (a page's parts the app never hides).
        foreach (var id in _byId.Keys)
        {
            if (AppElement(id) is IButton b)
            {
                b.Interactable = !string.Equals((string?)_byId[id].Attribute("Enabled"), "False", StringComparison.OrdinalIgnoreCase);
            }

            if (AppElement(id) is { Visible: false } e && !string.Equals((string?)_byId[id].Attribute("Visible"), "False", StringComparison.OrdinalIgnoreCase))
            {
                e.Visible = true;
            }
        }
    }

    public static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "assets", "bindings.json")) && File.Exists(Path.Combine(dir.FullName, "Zodiac.sln")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }

        throw new DirectoryNotFoundException("assets/ of the checkout");
    }

    /// <summary>The app's element of an id, or null for an element only the layout has.</summary>
    public IElement? AppElement(string id)
    {
        if (!_elements.TryGetValue(id, out var e))
        {
            _elements[id] = e = FindAppElement(id);
        }

        return e;
    }

    private readonly Dictionary<string, IElement?> _elements = new(StringComparer.Ordinal);

    private IElement? FindAppElement(string id)
    {
        if (id == "root")
        {
            return _rig.Root;
        }

        var bracket = id.IndexOf('[');
        var field = typeof(Game).GetField(bracket > 0 ? id[..bracket] : id);
        if (field is null || !typeof(IElement).IsAssignableFrom(field.FieldType.IsArray ? field.FieldType.GetElementType() : field.FieldType))
        {
            return null;
        }

        var value = field.GetValue(_rig.Game);
        return bracket > 0 ? (IElement?)((Array)value!).GetValue(int.Parse(id[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)) : (IElement?)value;
    }

    private bool Shown(XElement e)
    {
        if (e.Attribute("Id")?.Value is { Length: > 0 } id && AppElement(id) is { } app)
        {
            return app.Visible;
        }

        if (e.Attribute("_follows")?.Value is { Length: > 0 } followed)
        {
            return Shown(_byId[followed]);
        }

        return !string.Equals((string?)e.Attribute("Visible"), "False", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The control is on screen with all its parents and takes presses.</summary>
    public bool Pressable(string control)
    {
        for (var e = _byId[control]; e is not null && e.Name.LocalName != "Project"; e = e.Parent)
        {
            if (!Shown(e))
            {
                return false;
            }
        }

        return AppElement(control) is not IButton b || b.Interactable;
    }

    /// <summary>The element is on screen with all its parents.</summary>
    public bool ShownWithHolders(string id)
    {
        for (var e = _byId[id]; e is not null && e.Name.LocalName != "Project"; e = e.Parent)
        {
            if (!Shown(e))
            {
                return false;
            }
        }

        return true;
    }

    public IEnumerable<string> PressableControls() => Controls.Where(Pressable);

    /// <summary>A press the user makes on the control: down, up, then the control's operation in
    /// the event boundary (the host dispatches presses after the frame's component steps). Returns
    /// false when the control could not be pressed.</summary>
    public bool Press(string control)
    {
        if (!Pressable(control))
        {
            return false;
        }

        _rig.Pointer.PrimaryWentDown = true;
        _rig.Run(1.0 / 60);
        _rig.Pointer.PrimaryWentUp = true;
        _rig.Run(1.0 / 60);
        if (!Pressable(control))
        {
            return false;
        }

        Run(control);
        return true;
    }

    /// <summary>The control's operation in the event boundary, without the pointer.</summary>
    public bool Run(string control)
    {
        var op = _operations[control];
        return _rig.Loop.Boundary.Run(control, () => op.Invoke(_rig.Game));
    }
}
