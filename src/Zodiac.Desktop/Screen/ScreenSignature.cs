using System.Runtime.CompilerServices;
using Myra.Graphics2D.UI;
using MyraImage = Myra.Graphics2D.UI.Image;

namespace Zodiac.Desktop.Screen;

/// <summary>A summary of everything the widgets draw: what is shown, where, how (opacity, scale,
/// hover and press states, faces, pictures, turned angles, scroll positions) and which texts. Two
/// frames with the same summary draw the same pixels, so the window keeps the last drawing until
/// it changes (the renderer for the whole tree, the layers for each of the page's children).
/// Walks the shown widgets only; allocates nothing.</summary>
internal static class ScreenSignature
{
    /// <param name="pointerStates">With false, the hover and press states are left out: two
    /// summaries that differ only with them differ only where the widgets are drawn.</param>
    public static int Of(Widget root, bool pointerStates = true)
    {
        var h = default(HashCode);
        Add(ref h, root, pointerStates);
        return h.ToHashCode();
    }

    private static void Add(ref HashCode h, Widget w, bool pointerStates)
    {
        h.Add(w.Visible);
        if (!w.Visible)
        {
            return;
        }

        h.Add(w.ActualBounds);
        h.Add(w.Enabled);
        h.Add(w.Opacity);
        h.Add(w.Scale);
        h.Add(pointerStates && w.IsMouseInside && ShowsHover(w));
        h.Add(RuntimeHelpers.GetHashCode(w.Background));
        switch (w)
        {
            case Label label:
                h.Add(RuntimeHelpers.GetHashCode(label.Text));
                h.Add(label.TextColor);
                h.Add(RuntimeHelpers.GetHashCode(label.Font));
                break;
            case MyraImage image:
                h.Add(RuntimeHelpers.GetHashCode(image.Renderable));
                h.Add(image.Renderable is SmoothTurningImage turning ? turning.Angle : 0f);
                break;
            case Button button:
                h.Add(pointerStates && button.IsPressed);
                break;
            case ScrollViewer viewer:
                h.Add(viewer.ScrollPosition);
                break;
        }

        for (var i = 0; i < WidgetTree.ChildCount(w); i++)
        {
            Add(ref h, WidgetTree.Child(w, i), pointerStates);
        }
    }

    /// <summary>Whether the widget itself draws differently while the pointer is over it: a face or
    /// border for hover, a label's hover colour, a picture's hover picture; any other kind of widget
    /// is taken to. A drag passes over many widgets that look the same under the pointer.</summary>
    public static bool ShowsHover(Widget w) => w.OverBackground is not null || w.OverBorder is not null || w switch
    {
        Label label => label.OverTextColor is not null,
        MyraImage image => image.OverRenderable is not null,
        Panel or StackPanel => false,
        _ => true,
    };
}
