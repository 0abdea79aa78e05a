using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Screen;

/// <summary>What is on screen now, as the keys, the probe and the adapters ask it: a widget by its
/// id, whether a control can be pressed, where it is drawn.</summary>
public sealed class ScreenQueries(ScreenDescription description, Widget root)
{
    // The widget tree is built once and never changes: each id is looked up in it once (the key
    // layer asks for its text viewers every frame).
    private readonly Dictionary<string, Widget> _byId = new(StringComparer.Ordinal);

    public Widget Root => root;

    public Widget Widget(string id)
    {
        if (!_byId.TryGetValue(id, out var widget))
        {
            widget = (id == description.Bindings.Controller ? root : root.FindChildById(id))
                ?? throw new ScreenDescriptionException([$"missing id '{id}'"]);
            _byId[id] = widget;
        }

        return widget;
    }

    /// <summary>The bound controls a user can press now (they and every parent shown, and the
    /// control enabled), with their bounds in window pixels.</summary>
    public IEnumerable<(string Id, Rectangle Bounds)> ControlsOnScreen()
    {
        foreach (var id in description.Bindings.Controls.Keys)
        {
            if (OnScreen(id))
            {
                yield return (id, Bounds(id));
            }
        }
    }

    /// <summary>The widget is laid out, enabled, and it and every parent are shown.</summary>
    public bool OnScreen(string id)
    {
        var w = Widget(id);
        var shown = w.IsPlaced && w.Enabled && w.ActualBounds.Width > 0;
        return shown && Shown(w);
    }

    /// <summary>The widget and every parent are shown (it may still be disabled or not laid out).</summary>
    public bool Shown(string id) => Shown(Widget(id));

    private static bool Shown(Widget w)
    {
        for (var p = w; p is not null; p = p.Parent)
        {
            if (!p.Visible)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Where the widget is drawn, in window pixels.</summary>
    public Rectangle Bounds(string id)
    {
        var w = Widget(id);
        var tl = w.ToGlobal(new Vector2(0, 0));
        var br = w.ToGlobal(new Vector2(w.ActualBounds.Width, w.ActualBounds.Height));
        return new Rectangle((int)tl.X, (int)tl.Y, (int)(br.X - tl.X), (int)(br.Y - tl.Y));
    }
}
