using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Screen;

/// <summary>The shown widgets that draw hover (see <see cref="ScreenSignature.ShowsHover"/>),
/// gathered at the first pointer move after a frame: widgets are shown, hidden, moved and entered
/// only in frames, so the moves between two frames are tested against this short list rather
/// than the whole tree, and a frame itself (a drag's, an animation's) walks nothing for it.</summary>
public sealed class HoverTargets(Widget root)
{
    private readonly List<Widget> _targets = [];
    private bool _gathered;

    /// <summary>A frame ran: the widgets are gathered again before the next move is tested.</summary>
    public void FrameRan() => _gathered = false;

    /// <summary>Whether a pointer at <paramref name="at"/> (window pixels) would enter or leave one
    /// of them: whether the next frame's signature would differ by hover alone.</summary>
    public bool ChangeAt(Point at)
    {
        if (!_gathered)
        {
            _targets.Clear();
            Add(root);
            _gathered = true;
        }

        foreach (var w in _targets)
        {
            if (w.ContainsGlobalPoint(at) != w.IsMouseInside)
            {
                return true;
            }
        }

        return false;
    }

    private void Add(Widget w)
    {
        if (!w.Visible)
        {
            return;
        }

        if (ScreenSignature.ShowsHover(w))
        {
            _targets.Add(w);
        }

        for (var i = 0; i < WidgetTree.ChildCount(w); i++)
        {
            Add(WidgetTree.Child(w, i));
        }
    }
}
