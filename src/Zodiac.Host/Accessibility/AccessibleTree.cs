using System.Drawing;

namespace Zodiac.Host.Accessibility;

/// <summary>What can be done to an object: a press runs a control as a click does; a wheel
/// turns one sign on or back, as the Down and Up keys turn it.</summary>
public enum AccessibleAction
{
    Press,
    NextSign,
    PreviousSign,
}

/// <summary>A sign wheel's reading: the sign under the pointer (0 Aries .. 11 Pisces) and its name.</summary>
public readonly record struct WheelValue(int Sign, string Text)
{
    public const int Signs = 12;
}

/// <summary>One object of the tree. <see cref="Slot"/> names it for as long as the app runs (an
/// object that leaves the screen and comes back is the same object); bounds are in window pixels.</summary>
public sealed record AccessibleNode(
    int Slot,
    string Id,
    AccessibleRole Role,
    string Name,
    string Description,
    StateSet States,
    Rectangle Bounds,
    string? Text = null,
    WheelValue? Value = null)
{
    public int Parent { get; init; } = -1;

    public IReadOnlyList<int> Children { get; init; } = [];

    public IReadOnlyList<AccessibleAction> Actions { get; init; } = [];

    public bool Has(AccessibleState state) => States.Has(state);
}

/// <summary>The accessible tree at one moment: the application, its window and what is shown in
/// it now. Immutable, so the bus's thread reads it while the frame's thread builds the next.</summary>
public sealed class AccessibleTree
{
    public const int Application = 0;
    public const int Window = 1;

    private readonly Dictionary<int, AccessibleNode> _nodes;

    public AccessibleTree(IEnumerable<AccessibleNode> nodes, Rectangle window, string locale, int generation)
    {
        _nodes = nodes.ToDictionary(n => n.Slot);
        ScreenWindow = window;
        Locale = locale;
        Generation = generation;
    }

    /// <summary>The window's place on the screen and its size, in pixels.</summary>
    public Rectangle ScreenWindow { get; }

    public string Locale { get; }

    public int Generation { get; }

    public IEnumerable<AccessibleNode> Nodes => _nodes.Values;

    public AccessibleNode? this[int slot] => _nodes.GetValueOrDefault(slot);

    public int IndexInParent(AccessibleNode node) =>
        this[node.Parent] is { } parent ? IndexOf(parent.Children, node.Slot) : -1;

    private static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == value)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Bounds on the screen.</summary>
    public Rectangle OnScreen(AccessibleNode node) =>
        node.Bounds with { X = node.Bounds.X + ScreenWindow.X, Y = node.Bounds.Y + ScreenWindow.Y };

    /// <summary>The innermost shown object under a point in window pixels, below <paramref name="from"/>.</summary>
    public AccessibleNode? At(AccessibleNode from, Point window)
    {
        // Later children are drawn over earlier ones (the dialogs come last).
        for (var i = from.Children.Count - 1; i >= 0; i--)
        {
            if (this[from.Children[i]] is { } child && child.Has(AccessibleState.Showing) && child.Bounds.Contains(window))
            {
                return At(child, window) ?? child;
            }
        }

        return null;
    }
}
