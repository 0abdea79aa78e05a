using Zodiac.DevTools;
using Zodiac.Platform;
using Zodiac.Wheels;

namespace Zodiac.Host.Screen;

/// <summary>What a per-frame component needs from the host to be made.</summary>
public sealed record ComponentServices(IPointer Pointer, IResourceLoader Resources, IScreenCapture Capture);

/// <summary>The components the screen description may name: each name with its type (for the
/// bindings check) and how it is made. A name not listed here is a problem the check reports
/// before the window opens.</summary>
public static class ComponentRegistry
{
    private static readonly Dictionary<string, (BoundType Type, Func<ComponentServices, Component> Make)> Entries = new(StringComparer.Ordinal)
    {
        ["NewBehaviourScript"] = (typeof(NewBehaviourScript), s => new NewBehaviourScript(s.Pointer, s.Resources)),
        ["Sovmest"] = (typeof(Sovmest), s => new Sovmest(s.Pointer, s.Resources)),
        ["MakeScreenshotByMouseClick"] = (typeof(MakeScreenshotByMouseClick), s => new MakeScreenshotByMouseClick(s.Pointer, s.Capture)),
    };

    public static IReadOnlyDictionary<string, BoundType> Types { get; } =
        Entries.ToDictionary(e => e.Key, e => e.Value.Type, StringComparer.Ordinal);

    public static Component Make(string name, ComponentServices services) =>
        Entries.TryGetValue(name, out var entry)
            ? entry.Make(services)
            : throw new ArgumentException($"no component is called {name}", nameof(name));
}
