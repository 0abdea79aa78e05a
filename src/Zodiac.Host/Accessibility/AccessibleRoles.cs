namespace Zodiac.Host.Accessibility;

/// <summary>The kinds of object the app publishes on the accessibility bus, numbered as the bus's
/// clients number them.</summary>
public enum AccessibleRole : uint
{
    Dialog = 16,
    Frame = 23,
    Label = 29,
    PushButton = 43,
    Slider = 51,
    Text = 61,
    Application = 75,
    Heading = 83,
    Landmark = 110,
}

/// <summary>The states the app reports, by their bit number in the bus's state set.</summary>
public enum AccessibleState
{
    Active = 1,
    Enabled = 8,
    Focusable = 11,
    Focused = 12,
    Modal = 16,
    MultiLine = 17,
    Resizable = 21,
    Sensitive = 24,
    Showing = 25,
    Vertical = 29,
    Visible = 30,
    ReadOnly = 43,
}

/// <summary>A set of states as the bus carries it: 64 bits, sent as two 32-bit words.</summary>
public readonly record struct StateSet(ulong Bits)
{
    public static readonly StateSet Empty = new(0);

    public bool Has(AccessibleState state) => (Bits & (1UL << (int)state)) != 0;

    public StateSet With(AccessibleState state, bool on = true) =>
        on ? new StateSet(Bits | (1UL << (int)state)) : new StateSet(Bits & ~(1UL << (int)state));

    public static StateSet Of(params ReadOnlySpan<AccessibleState> states)
    {
        var set = Empty;
        foreach (var s in states)
        {
            set = set.With(s);
        }

        return set;
    }

    public uint Low => (uint)(Bits & 0xFFFFFFFF);

    public uint High => (uint)(Bits >> 32);

    /// <summary>The states whose change a screen reader is told of, with the names the bus's
    /// state-changed events carry.</summary>
    public static readonly (AccessibleState State, string Name)[] Announced =
    [
        (AccessibleState.Focused, "focused"),
        (AccessibleState.Sensitive, "sensitive"),
        (AccessibleState.Enabled, "enabled"),
        (AccessibleState.Showing, "showing"),
        (AccessibleState.Visible, "visible"),
        (AccessibleState.Active, "active"),
    ];
}

public static class AccessibleRoles
{
    /// <summary>The role's name as the bus's clients spell it.</summary>
    public static string Name(AccessibleRole role) => role switch
    {
        AccessibleRole.Dialog => "dialog",
        AccessibleRole.Frame => "frame",
        AccessibleRole.Label => "label",
        AccessibleRole.PushButton => "push button",
        AccessibleRole.Slider => "slider",
        AccessibleRole.Text => "text",
        AccessibleRole.Application => "application",
        AccessibleRole.Heading => "heading",
        AccessibleRole.Landmark => "landmark",
        _ => "unknown",
    };
}
