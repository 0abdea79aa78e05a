/*
 * Hooks touch-down on each scroll viewer in the tree at the time of the call, but moves and
 * releases on the desktop, so a drag can go on outside the viewer it began in.
 */
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Screen;

/// <summary>Lets a drag on a scroll view's content scroll it, as a finger does on a phone.</summary>
public static class ScrollGestures
{
    public static void Add(Widget root, Myra.Graphics2D.UI.Desktop desktop)
    {
        ScrollViewer? dragging = null;
        int startY = 0, startScroll = 0;
        foreach (var sv in WidgetTree.Descendants(root).OfType<ScrollViewer>())
        {
            var viewer = sv;
            viewer.TouchDown += (_, _) =>
            {
                if (desktop.TouchPosition is Point p)
                {
                    dragging = viewer;
                    startY = viewer.ToLocal(p).Y;
                    startScroll = viewer.ScrollPosition.Y;
                }
            };
        }

        desktop.TouchMoved += (_, _) =>
        {
            if (dragging is null || desktop.TouchPosition is not Point p)
            {
                return;
            }

            // Measured in the viewer's own coordinates: a finger moved 30 up gives -30, so a
            // scroll that started at 100 becomes 130.
            var dy = dragging.ToLocal(p).Y - startY;
            // Math.Clamp throws if its maximum is below its minimum, hence the inner Max.
            dragging.ScrollPosition = new Point(0, Math.Clamp(startScroll - dy, 0, Math.Max(0, dragging.ScrollMaximum.Y)));
        };
        desktop.TouchUp += (_, _) => dragging = null;
    }
}
