using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Xml.Linq;
using Zodiac.Platform;

namespace Zodiac.Host.Screen;

public sealed record ComponentBinding(string Type, string On, Dictionary<string, string> Fields);

/// <summary>How the keyboard reaches the screen: the controls and wheels the focus visits, in
/// reading order; the corner controls the focus does not start on; the next control of a wheel
/// page; the panels that cover everything else, each with its close control; the pair of wheels
/// (the first turned from the upper half of the window, the second from the lower); the scroll
/// views that hold long texts; the back and quit controls; and what is copied on each page: each
/// entry names the element that marks the page, then the labels whose texts are copied (a name
/// starting with '=' is a fact of the page the host supplies, see <see cref="CopyFacts"/>); and
/// the pager's previous and next controls, which Left/Right and Page Up/Page Down press.</summary>
public sealed record KeyMap(
    List<string> Focus,
    List<string> Corner,
    List<string> Next,
    Dictionary<string, string> Modal,
    List<string> Pair,
    List<string> Texts,
    string Back,
    string Quit,
    List<List<string>> Copy,
    List<string> Pager)
{
    public static readonly KeyMap None = new([], [], [], [], [], [], "", "", [], []);

    /// <summary>The facts a copy entry may name besides labels: the two signs of a compatibility
    /// result, the test a result belongs to.</summary>
    public static readonly IReadOnlyList<string> CopyFacts = ["=signs", "=test"];
}

/// <summary>The binding table beside the layout: the element that carries the controller, the
/// components and the elements they carry, the controls and the operations they run.</summary>
public sealed record Bindings(
    string Controller,
    Dictionary<string, int> Arrays,
    List<ComponentBinding> Components,
    List<string> Wheels,
    List<string> Entrance,
    Dictionary<string, string> Pictures,
    Dictionary<string, string> Controls,
    KeyMap Keys)
{
    /// <summary>Read with the document reader (names matched case-insensitively); a section
    /// that is left out is empty.</summary>
    public static Bindings Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the binding table is not an object");
        }

        JsonElement? Section(JsonElement owner, string name)
        {
            foreach (var p in owner.EnumerateObject())
            {
                if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind != JsonValueKind.Null)
                {
                    return p.Value;
                }
            }

            return null;
        }

        static string Text(JsonElement e) => e.GetString() ?? "";

        Dictionary<string, T> Map<T>(JsonElement owner, string name, Func<JsonElement, T> value) =>
            Section(owner, name) is { } m ? m.EnumerateObject().ToDictionary(p => p.Name, p => value(p.Value), StringComparer.Ordinal) : [];

        List<string> Names(string name) => NamesOf(root, name);

        List<string> NamesOf(JsonElement owner, string name) =>
            Section(owner, name) is { } l ? l.EnumerateArray().Select(Text).ToList() : [];

        KeyMap Keys(JsonElement k) => new(
            NamesOf(k, "focus"),
            NamesOf(k, "corner"),
            NamesOf(k, "next"),
            Map(k, "modal", Text),
            NamesOf(k, "pair"),
            NamesOf(k, "texts"),
            Section(k, "back") is { } b ? Text(b) : "",
            Section(k, "quit") is { } q ? Text(q) : "",
            Section(k, "copy") is { } c ? [.. c.EnumerateArray().Select(e => e.EnumerateArray().Select(Text).ToList())] : [],
            NamesOf(k, "pager"));

        return new Bindings(
            Section(root, "controller") is { } c ? Text(c) : throw new InvalidDataException("the binding table names no controller"),
            Map(root, "arrays", e => e.GetInt32()),
            Section(root, "components") is { } list
                ? list.EnumerateArray().Select(e => new ComponentBinding(
                    Section(e, "type") is { } t ? Text(t) : "",
                    Section(e, "on") is { } on ? Text(on) : "",
                    Map(e, "fields", Text))).ToList()
                : [],
            Names("wheels"),
            Names("entrance"),
            Map(root, "pictures", Text),
            Map(root, "controls", Text),
            Section(root, "keys") is { } keys ? Keys(keys) : KeyMap.None);
    }
}

/// <summary>A type the binder reflects over (the controller's or a component's), carried with the
/// trim annotation that keeps its element fields and operations in a native build.</summary>
public readonly struct BoundType([DynamicallyAccessedMembers(Component.BoundMembers)] Type type)
{
    [DynamicallyAccessedMembers(Component.BoundMembers)]
    public Type Type { get; } = type;

    public static implicit operator BoundType([DynamicallyAccessedMembers(Component.BoundMembers)] Type type) => new(type);
}

/// <summary>One element the app needs from the layout.</summary>
public sealed record ElementNeed(string Owner, string Field, Type Kind, string Id);

/// <summary>The layout file and its binding table, checked against the app's reference fields
/// before anything is drawn.</summary>
public sealed class ScreenDescription
{
    public string LayoutXml { get; }

    public Bindings Bindings { get; }

    /// <summary>Widget id to the layout's element name (Button, Label, ...).</summary>
    public IReadOnlyDictionary<string, string> Widgets { get; }

    public ScreenDescription(string layoutXml, string bindingsJson)
    {
        LayoutXml = layoutXml;
        Bindings = Bindings.Parse(bindingsJson);
        var widgets = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in XDocument.Parse(layoutXml).Descendants())
        {
            if (e.Attribute("Id")?.Value is { Length: > 0 } id)
            {
                widgets[id] = e.Name.LocalName;
                _holders[id] = [.. e.Ancestors().Select(a => a.Attribute("Id")?.Value).OfType<string>().Where(a => a.Length > 0)];
            }
        }

        Widgets = widgets;
    }

    private readonly Dictionary<string, List<string>> _holders = new(StringComparer.Ordinal);

    public static ScreenDescription FromFolder(string assets) =>
        new(AssetText(Path.Combine(assets, "layout.xmmp")), AssetText(Path.Combine(assets, "bindings.json")));

    // A regular file only (never a wait on a FIFO put in its place), as UTF-8.
    private static string AssetText(string file) =>
        new System.Text.UTF8Encoding(false).GetString(Storage.RegularFile.ReadAllBytes(file, 16 << 20)).TrimStart('\uFEFF');

    /// <summary>The element reference fields of a type: those typed by an element interface, or arrays of them.</summary>
    public static IEnumerable<FieldInfo> ElementFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => typeof(IElement).IsAssignableFrom(ElementKind(f.FieldType)));

    public static Type ElementKind(Type fieldType) => fieldType.IsArray ? fieldType.GetElementType()! : fieldType;

    /// <summary>Every element the controller and the components need, with the id that supplies it.</summary>
    public List<ElementNeed> Needs([DynamicallyAccessedMembers(Component.BoundMembers)] Type controller, IReadOnlyDictionary<string, BoundType> componentTypes)
    {
        var needs = new List<ElementNeed>();
        foreach (var f in ElementFields(controller))
        {
            AddNeeds(needs, controller.Name, f, f.Name);
        }

        foreach (var c in Bindings.Components)
        {
            if (!componentTypes.TryGetValue(c.Type, out var bound))
            {
                continue;
            }

            foreach (var f in ElementFields(bound.Type))
            {
                AddNeeds(needs, c.Type, f, c.Fields.TryGetValue(f.Name, out var id) ? id : f.Name);
            }
        }

        return needs;
    }

    private void AddNeeds(List<ElementNeed> needs, string owner, FieldInfo f, string id)
    {
        var kind = ElementKind(f.FieldType);
        if (f.FieldType.IsArray)
        {
            var n = Bindings.Arrays.TryGetValue(f.Name, out var len) ? len : 0;
            for (var i = 0; i < n; i++)
            {
                needs.Add(new ElementNeed(owner, $"{f.Name}[{i}]", kind, $"{id}[{i}]"));
            }
        }
        else
        {
            needs.Add(new ElementNeed(owner, f.Name, kind, id));
        }
    }

    /// <summary>Everything wrong with the description for these types: missing ids, widgets of the
    /// wrong kind, controls that are not buttons, operations that do not exist.</summary>
    public List<string> Problems([DynamicallyAccessedMembers(Component.BoundMembers)] Type controller, IReadOnlyDictionary<string, BoundType> componentTypes)
    {
        var problems = new List<string>();
        if (!Widgets.ContainsKey(Bindings.Controller))
        {
            problems.Add($"missing id '{Bindings.Controller}' (the element that carries the controller)");
        }

        foreach (var c in Bindings.Components)
        {
            if (!componentTypes.ContainsKey(c.Type))
            {
                problems.Add($"unknown component type '{c.Type}'");
            }

            if (!Widgets.ContainsKey(c.On))
            {
                problems.Add($"missing id '{c.On}' (carries {c.Type})");
            }
        }

        foreach (var need in Needs(controller, componentTypes))
        {
            if (!Widgets.TryGetValue(need.Id, out var tag))
            {
                problems.Add($"missing id '{need.Id}' ({need.Owner}.{need.Field})");
            }
            else if (!Fits(need.Kind, tag))
            {
                problems.Add($"id '{need.Id}' is a {tag}, but {need.Owner}.{need.Field} needs a {need.Kind.Name}");
            }
        }

        foreach (var (control, operation) in Bindings.Controls)
        {
            if (!Widgets.TryGetValue(control, out var tag))
            {
                problems.Add($"missing id '{control}' (control for {operation})");
            }
            else if (tag != "Button")
            {
                problems.Add($"control '{control}' is a {tag}, not a Button");
            }

            if (Operation.Find(controller, operation) is null)
            {
                problems.Add($"control '{control}' names an unknown operation '{operation}'");
            }
        }

        problems.AddRange(KeyProblems());
        return problems;
    }

    /// <summary>The key map names only ids of the layout, and the focus visits every control and
    /// wheel exactly once, so a control added to the layout is not left out of the keyboard's reach.</summary>
    private IEnumerable<string> KeyProblems()
    {
        var keys = Bindings.Keys;
        var named = keys.Focus.Concat(keys.Corner).Concat(keys.Next).Concat(keys.Modal.Keys).Concat(keys.Modal.Values)
            .Concat(keys.Pair).Concat(keys.Texts).Concat(keys.Copy.SelectMany(c => c)).Concat(keys.Pager)
            .Concat(new[] { keys.Back, keys.Quit }.Where(n => n.Length > 0));
        foreach (var id in named.Distinct(StringComparer.Ordinal))
        {
            if (id.StartsWith('='))
            {
                if (!KeyMap.CopyFacts.Contains(id))
                {
                    yield return $"the key map copies an unknown fact '{id}'";
                }
            }
            else if (!Widgets.ContainsKey(id))
            {
                yield return $"the key map names a missing id '{id}'";
            }
        }

        if (keys.Pager.Count is not (0 or 2))
        {
            yield return "the pager names its previous and next controls, two ids";
        }

        if (keys.Focus.Count == 0)
        {
            yield break;
        }

        foreach (var id in keys.Focus.GroupBy(f => f, StringComparer.Ordinal).Where(g => g.Count() > 1))
        {
            yield return $"the focus visits '{id.Key}' more than once";
        }

        foreach (var id in Bindings.Controls.Keys.Concat(Bindings.Wheels).Where(id => !keys.Focus.Contains(id)))
        {
            yield return $"the focus never visits '{id}'";
        }
    }

    /// <summary>The ids of the elements that hold this one in the layout, nearest first.</summary>
    public IReadOnlyList<string> Holders(string id) => _holders.TryGetValue(id, out var h) ? h : [];

    public static bool Fits(Type kind, string tag)
    {
        if (kind == typeof(IButton))
        {
            return tag == "Button";
        }

        if (typeof(ITextLabel).IsAssignableFrom(kind))
        {
            return tag == "Label";
        }

        if (kind == typeof(IScrollView))
        {
            return tag == "ScrollViewer";
        }

        return true;
    }
}

/// <summary>A control's operation: a public method of the controller with no argument, or with one
/// text or integer argument given after its name ("RestateLang ru", "answersButtons 2").</summary>
public sealed record Operation(MethodInfo Method, object?[] Arguments)
{
    public static Operation? Find([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type controller, string call)
    {
        var parts = call.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }

        foreach (var m in controller.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != parts[0] || m.ReturnType != typeof(void))
            {
                continue;
            }

            var ps = m.GetParameters();
            if (parts.Length == 1 && ps.Length == 0)
            {
                return new Operation(m, []);
            }

            if (parts.Length == 2 && ps.Length == 1)
            {
                if (ps[0].ParameterType == typeof(string))
                {
                    return new Operation(m, [parts[1]]);
                }

                if (ps[0].ParameterType == typeof(int) && int.TryParse(parts[1], out var i))
                {
                    return new Operation(m, [i]);
                }
            }
        }

        return null;
    }

    public void Invoke(object target)
    {
        try
        {
            Method.Invoke(target, Arguments);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
    }
}

public sealed class ScreenDescriptionException(IReadOnlyList<string> problems)
    : Exception("The screen description does not fit the app:" + Environment.NewLine + "  " + string.Join(Environment.NewLine + "  ", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
