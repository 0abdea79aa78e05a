using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Screen;

/// <summary>The widget tree as the layout builds it: a scroll view or a button holds one content
/// widget, a container its list.</summary>
internal static class WidgetTree
{
    public static int ChildCount(Widget w) => w switch
    {
        ScrollViewer viewer => viewer.Content is null ? 0 : 1,
        Button button => button.Content is null ? 0 : 1,
        Container container => container.Widgets.Count,
        _ => 0,
    };

    public static Widget Child(Widget w, int i) => w switch
    {
        ScrollViewer viewer => viewer.Content,
        Button button => button.Content,
        Container container => container.Widgets[i],
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    public static IEnumerable<Widget> Descendants(Widget w)
    {
        yield return w;
        for (var i = 0; i < ChildCount(w); i++)
        {
            foreach (var d in Descendants(Child(w, i)))
            {
                yield return d;
            }
        }
    }
}
