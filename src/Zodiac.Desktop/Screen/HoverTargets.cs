using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Screen;

/// <summary>The shown widgets that draw hover (see <see cref="ScreenSignature.ShowsHover"/>),
/// gathered after each frame: widgets are shown, hidden, moved and entered only in frames, so a
/// pointer move between two frames is tested against this short list rather than the whole tree.</summary>
public sealed class HoverTargets(Widget root)
{
    private readonly List<Widget> _targets = [];
    private bool _gathered;

    /// <summary>Gathers the shown hover-drawing widgets as the frame just run left them.</summary>
    public void Gather()
    {
        _targets.Clear();
        Add(root);
        _gathered = true;
    }

    /// <summary>Whether a pointer at <paramref name="at"/> (window pixels) would enter or leave one
    /// of them: whether the next frame's signature would differ by hover alone.</summary>
    public bool ChangeAt(Point at)
    {
        if (!_gathered)
        {
            Gather();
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
