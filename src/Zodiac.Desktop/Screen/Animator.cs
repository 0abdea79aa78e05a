using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Screen;

/// <summary>Short widget animations run from the host's frame: the entrance of a button ("In").</summary>
public sealed class Animator
{
    private sealed class Entrance(Widget widget, double start)
    {
        public Widget Widget { get; } = widget;
        public double Start { get; } = start;
    }

    public const double EntranceSeconds = 0.28;

    private readonly List<Entrance> _running = [];
    private double _now;

    public int Running => _running.Count;

    /// <summary>Grows the widget from 88 % to full size while it fades in, easing out.</summary>
    public void PlayEntrance(Widget widget)
    {
        _running.RemoveAll(e => ReferenceEquals(e.Widget, widget));
        _running.Add(new Entrance(widget, _now));
        Apply(widget, 0f);
    }

    public void Tick(double now)
    {
        _now = now;
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var e = _running[i];
            var k = (float)Math.Clamp((now - e.Start) / EntranceSeconds, 0, 1);
            Apply(e.Widget, k);
            if (k >= 1f)
            {
                _running.RemoveAt(i);
            }
        }
    }

    private static void Apply(Widget w, float k)
    {
        var eased = 1f - ((1f - k) * (1f - k) * (1f - k));
        w.Scale = new Vector2(0.88f + (0.12f * eased));
        w.Opacity = Math.Clamp(eased, 0f, 1f);
    }
}
