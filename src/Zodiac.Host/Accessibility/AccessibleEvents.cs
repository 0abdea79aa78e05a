namespace Zodiac.Host.Accessibility;

/// <summary>One event for the bus: a signal of the bus's event interfaces ("Object", "Window")
/// from the object in <see cref="Slot"/>, with its detail string, two numbers and a value (a text,
/// a number, another object's slot, or none).</summary>
public sealed record AccessibleEvent(int Slot, string Interface, string Member, string Detail, int Detail1 = 0, int Detail2 = 0, object? Value = null)
{
    /// <summary>The value names another object of the tree.</summary>
    public sealed record Child(int Slot);
}

/// <summary>What changed between two trees, as the events a screen reader needs: children come and
/// go on a page change (with the window's new name), states (the focus above all), names and
/// descriptions, texts, wheel values, and the dialogs' coming and going.</summary>
public static class AccessibleEvents
{
    public static List<AccessibleEvent> Between(AccessibleTree? before, AccessibleTree after)
    {
        var events = new List<AccessibleEvent>();
        if (before is null)
        {
            return events;
        }

        foreach (var node in after.Nodes)
        {
            if (before[node.Slot] is not { } old)
            {
                continue;
            }

            if (old.Name != node.Name)
            {
                events.Add(new AccessibleEvent(node.Slot, "Object", "PropertyChange", "accessible-name", Value: node.Name));
            }

            if (old.Description != node.Description)
            {
                events.Add(new AccessibleEvent(node.Slot, "Object", "PropertyChange", "accessible-description", Value: node.Description));
            }

            if (old.Text != node.Text && node.Text is not null)
            {
                var oldText = old.Text ?? "";
                events.Add(new AccessibleEvent(node.Slot, "Object", "TextChanged", "delete", 0, Runes(oldText), oldText));
                events.Add(new AccessibleEvent(node.Slot, "Object", "TextChanged", "insert", 0, Runes(node.Text), node.Text));
            }

            if (old.Value != node.Value && node.Value is { } value)
            {
                events.Add(new AccessibleEvent(node.Slot, "Object", "PropertyChange", "accessible-value", Value: (double)value.Sign));
            }
        }

        // Children gone first, from the end, so each index is right when it is read; then the new.
        foreach (var old in before.Nodes)
        {
            var now = after[old.Slot];
            for (var i = old.Children.Count - 1; i >= 0; i--)
            {
                var child = old.Children[i];
                if (now is null || !now.Children.Contains(child))
                {
                    events.Add(new AccessibleEvent(old.Slot, "Object", "ChildrenChanged", "remove", i, 0, new AccessibleEvent.Child(child)));
                    if (before[child]?.Role == AccessibleRole.Dialog)
                    {
                        events.Add(new AccessibleEvent(child, "Window", "Destroy", ""));
                    }
                }
            }
        }

        foreach (var node in after.Nodes)
        {
            var old = before[node.Slot];
            for (var i = 0; i < node.Children.Count; i++)
            {
                var child = node.Children[i];
                if (old is null || !old.Children.Contains(child))
                {
                    events.Add(new AccessibleEvent(node.Slot, "Object", "ChildrenChanged", "add", i, 0, new AccessibleEvent.Child(child)));
                    if (after[child]?.Role == AccessibleRole.Dialog)
                    {
                        events.Add(new AccessibleEvent(child, "Window", "Create", ""));
                        events.Add(new AccessibleEvent(child, "Window", "Activate", ""));
                    }
                }
            }
        }

        // States last: a focus moved to a new page's control is told after that control is there.
        // The focus that leaves is told before the one that comes.
        foreach (var leaving in (bool[])[true, false])
        {
            foreach (var node in after.Nodes)
            {
                if (before[node.Slot] is not { } old)
                {
                    if (!leaving && node.Has(AccessibleState.Focused))
                    {
                        events.Add(new AccessibleEvent(node.Slot, "Object", "StateChanged", "focused", 1));
                    }

                    continue;
                }

                foreach (var (state, name) in StateSet.Announced)
                {
                    var on = node.Has(state);
                    if (on != old.Has(state) && on != leaving)
                    {
                        events.Add(new AccessibleEvent(node.Slot, "Object", "StateChanged", name, on ? 1 : 0));
                    }
                }
            }
        }

        if (before[AccessibleTree.Window] is { } frame && after[AccessibleTree.Window] is { } window && frame.Has(AccessibleState.Active) != window.Has(AccessibleState.Active))
        {
            events.Add(new AccessibleEvent(AccessibleTree.Window, "Window", window.Has(AccessibleState.Active) ? "Activate" : "Deactivate", ""));
        }

        return events;
    }

    /// <summary>Text lengths and offsets on the bus count characters (code points).</summary>
    public static int Runes(string text) => text.EnumerateRunes().Count();
}
