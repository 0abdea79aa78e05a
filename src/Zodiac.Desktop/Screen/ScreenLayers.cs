using System.Reflection;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Screen;

/// <summary>While a page moves, keeps what does not move in a layer of its own. The screen's
/// top-level widgets are drawn in order over the sky, and the banner strip after them; the widgets
/// whose drawing changed in the last half second are live. The sky and every other widget (the
/// static art, the idle widgets under and beside a turning wheel) are drawn once into a layer,
/// which later frames copy while it holds still; the live widgets are drawn over the copy each
/// frame. A widget drawn after a live one whose drawing it may touch is live too, and so is the
/// banner then, so wherever two drawings meet they are still drawn in the toolkit's order, and the
/// picture stays as it was; where they do not meet, their order changes no pixel.
/// Widgets are left out of a pass by their shown flag, set without the toolkit noticing (no
/// layout, no events) and put back at once; when that flag cannot be found, nothing is layered.</summary>
/// <param name="drawSky">Draws the sky over the whole window, under the widgets.</param>
/// <param name="scale">The page's scale: window pixels per layout unit.</param>
/// <param name="banner">Where the banner strip is drawn in a window of a size, and which banner
/// it is; null without a banner.</param>
/// <param name="drawBanner">Draws the banner strip.</param>
public sealed class ScreenLayers(GraphicsDevice device, SpriteBatch batch, ToolkitFrame toolkit, Widget root, Action<Point> drawSky,
    Func<float> scale, Func<Point, (Rectangle Area, object Shown)?> banner, Action<Point> drawBanner) : IDisposable
{
    /// <summary>A widget stays live for this many frames after it last changed.</summary>
    private const int LiveFrames = 30;

    /// <summary>How far, in layout units, a widget's drawing may reach beyond its bounds (the
    /// ascenders and descenders of a line of text set in a label of its own height).</summary>
    private const float Reach = 16;

    /// <summary>How far, in layout units, what a hover or press state changes may reach beyond the
    /// widget's bounds: its faces and borders are drawn inside them, and the text of its labels
    /// inside theirs, but for the last pixels of a glyph.</summary>
    private const float StateReach = 4;

    /// <summary>Whether the toolkit has the shown flag <see cref="ShownFlag"/> reaches.</summary>
    private static readonly bool HasShownFlag = typeof(Widget).GetField("_visible", BindingFlags.NonPublic | BindingFlags.Instance)?.FieldType == typeof(bool);

    private readonly List<Widget> _children = root is Container c ? [.. c.Widgets] : [];
    private readonly List<Rectangle> _liveAreas = [];
    private readonly List<Rectangle> _lastLiveAreas = [];
    private readonly List<Rectangle> _parts = [];
    private readonly List<Rectangle> _stateAreas = [];
    private readonly List<Rectangle> _opaque = [];
    private readonly List<int> _changed = [];
    private bool[] _hidden = [];
    private bool[] _live = [];
    private int[] _signatures = [];
    private long[] _changedAt = [];
    private int[] _placements = [];
    private Rectangle[] _areas = [];
    private int _baseSignature;
    private long _frame;
    private readonly WindowPicture _layer = new(device, batch);
    private int _layerSignature;

    /// <summary>The shown top-level widgets kept in the layer in the last layered frame (for measurements and tests).</summary>
    public int Kept { get; private set; }

    /// <summary>Whether the last <see cref="TryDraw"/> drew only <see cref="Parts"/> of the window.</summary>
    public bool DrewParts { get; private set; }

    /// <summary>Whether, in the last <see cref="TryDraw"/> (which then drew nothing), only the hover
    /// or press states of widgets changed since the frame before: a whole drawing differs from that
    /// frame only in <see cref="Parts"/>, where those widgets are drawn.</summary>
    public bool PointerStatesOnly { get; private set; }

    /// <summary>The rectangles of the window (in pixels) the last frame drawn in parts drew: where
    /// a live drawing is now or was in the frame before. Overlapping ones are merged.</summary>
    public IReadOnlyList<Rectangle> Parts => _parts;

    /// <summary>Draws a frame whose screen changed, the still part from the layer, and the banner
    /// strip; false when layering does not help (nothing or the first widget is live), and nothing
    /// was drawn. With <paramref name="overLast"/> the window still holds what this method drew in
    /// the frame before; then, unless the layer must be drawn afresh, only the parts where a live
    /// drawing is or was are copied from the layer and drawn over (<see cref="DrewParts"/>).
    /// With <paramref name="holdsLast"/> the window holds the frame before (drawn in any way, at
    /// this size, nothing over it); when only hover or press states changed since, nothing is
    /// drawn and <see cref="PointerStatesOnly"/> says so: a layer drawn into a texture may differ
    /// from the window's own drawing in the last bit of a colour, so those frames are drawn as the
    /// window draws them, inside the changed widgets' parts only, and presented as those parts.</summary>
    public bool TryDraw(Point size, bool overLast = false, bool holdsLast = false)
    {
        DrewParts = false;
        PointerStatesOnly = false;
        if (!HasShownFlag || _children.Count == 0)
        {
            return false;
        }

        if (_signatures.Length != _children.Count)
        {
            _signatures = new int[_children.Count];
            _changedAt = new long[_children.Count];
            _live = new bool[_children.Count];
            _placements = new int[_children.Count];
            _areas = new Rectangle[_children.Count];
            Array.Fill(_changedAt, long.MinValue / 2);
            holdsLast = false;
        }

        _frame++;
        var firstLive = -1;
        var shownBanner = banner(size);
        var baseSignature = HashCode.Combine(size, RuntimeHelpers.GetHashCode(root.Background), shownBanner?.Area ?? Rectangle.Empty,
            shownBanner?.Shown is { } shown ? RuntimeHelpers.GetHashCode(shown) : 0);
        var pointerStatesOnly = holdsLast && baseSignature == _baseSignature;
        _baseSignature = baseSignature;
        var reach = (int)MathF.Ceiling(Reach * Math.Max(1f, scale()));
        _changed.Clear();
        for (var i = 0; i < _children.Count; i++)
        {
            var signature = ScreenSignature.Of(_children[i]);
            var placement = ScreenSignature.Of(_children[i], pointerStates: false);
            if (signature != _signatures[i])
            {
                pointerStatesOnly &= placement == _placements[i];
                _areas[i] = DrawnArea(_children[i], reach);
                _changed.Add(i);
                _signatures[i] = signature;
                _changedAt[i] = _frame;
            }

            _placements[i] = placement;

            if (firstLive < 0 && _children[i].Visible && _frame - _changedAt[i] < LiveFrames)
            {
                firstLive = i;
            }
        }

        if (pointerStatesOnly && _changed.Count > 0)
        {
            // Only hover or press faces changed, in place: the parts are where the widgets that
            // draw those states are, in the widgets that changed.
            _stateAreas.Clear();
            var stateReach = (int)MathF.Ceiling(StateReach * Math.Max(1f, scale()));
            foreach (var i in _changed)
            {
                AddStateAreas(_children[i], stateReach);
            }

            Merge(_stateAreas, [], _parts);
            PointerStatesOnly = true;
            firstLive = 0;
        }

        if (firstLive <= 0)
        {
            Kept = 0;
            _lastLiveAreas.Clear();
            return false;
        }

        var bannerLive = FindLive(firstLive, shownBanner?.Area);
        if (bannerLive && shownBanner is { Area: var bannerArea })
        {
            _liveAreas.Add(bannerArea);
        }

        var layerSignature = LayerSignature(size, bannerLive ? null : shownBanner?.Shown);
        var fresh = !_layer.Fits(size) || layerSignature != _layerSignature;
        if (fresh)
        {
            device.SetRenderTarget(_layer.Fit(size));
            drawSky(size);
            DrawOnly(live: false, withSky: true);
            if (!bannerLive)
            {
                drawBanner(size);
            }

            device.SetRenderTarget(null);
            _layerSignature = layerSignature;
        }

        if (overLast && !fresh)
        {
            Merge(_liveAreas, _lastLiveAreas, _parts);
            _layer.Show(_parts, _opaque);
            DrewParts = true;
        }
        else
        {
            _layer.Show();
        }

        DrawOnly(live: true, withSky: false);
        if (bannerLive)
        {
            drawBanner(size);
        }

        _lastLiveAreas.Clear();
        _lastLiveAreas.AddRange(_liveAreas);
        return true;
    }

    /// <summary>What decides the window's pixels inside <paramref name="part"/> while only hover
    /// and press states change: the page as laid out (every top-level widget's summary without
    /// those states, the size, the sky and the banner), and the whole summaries of the widgets
    /// whose drawing may meet the part (as the last <see cref="TryDraw"/> found them). Two frames
    /// with the same key show the same pixels there.</summary>
    public (int Page, int Inside) PartKey(Rectangle part)
    {
        var page = default(HashCode);
        page.Add(_baseSignature);
        var inside = default(HashCode);
        inside.Add(part);
        for (var i = 0; i < _children.Count && i < _placements.Length; i++)
        {
            page.Add(_placements[i]);
            if (_areas[i].Intersects(part))
            {
                inside.Add(i);
                inside.Add(_signatures[i]);
            }
        }

        return (page.ToHashCode(), inside.ToHashCode());
    }

    /// <summary>The rectangles of both lists, those that overlap merged into one that holds both,
    /// into <paramref name="into"/>.</summary>
    public static void Merge(List<Rectangle> now, List<Rectangle> before, List<Rectangle> into)
    {
        into.Clear();
        into.AddRange(now);
        into.AddRange(before);
        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = 0; i < into.Count && !merged; i++)
            {
                for (var j = i + 1; j < into.Count; j++)
                {
                    if (into[i].Intersects(into[j]))
                    {
                        into[i] = Rectangle.Union(into[i], into[j]);
                        into.RemoveAt(j);
                        merged = true;
                        break;
                    }
                }
            }
        }
    }

    /// <summary>Marks the live widgets from <paramref name="firstLive"/> on: the changed ones, and
    /// any drawn after a live one whose drawing may meet its own; says whether the banner strip
    /// (drawn after every widget, at <paramref name="bannerArea"/>) meets a live drawing.</summary>
    private bool FindLive(int firstLive, Rectangle? bannerArea)
    {
        _liveAreas.Clear();
        _opaque.Clear();
        var reach = (int)MathF.Ceiling(Reach * Math.Max(1f, scale()));
        var kept = 0;
        for (var i = 0; i < _children.Count; i++)
        {
            var w = _children[i];
            _live[i] = false;
            if (!w.Visible)
            {
                continue;
            }

            if (i >= firstLive)
            {
                var area = DrawnArea(w, reach);
                if (_frame - _changedAt[i] < LiveFrames || Meets(area))
                {
                    _live[i] = true;
                    if (!area.IsEmpty)
                    {
                        _liveAreas.Add(area);
                    }

                    FindOpaque(w, root.Opacity);

                    continue;
                }
            }

            kept++;
        }

        Kept = kept;
        return bannerArea is { } b && Meets(b);
    }

    /// <summary>Adds to <see cref="_opaque"/> the squares the turning pictures among the live
    /// widget and what it holds cover with fully opaque pixels as they are drawn now: pictures drawn
    /// untinted at full opacity, and not inside a widget that clips what it holds (which may cut
    /// the picture short). A live drawing overwrites the layer's copy there, whatever is drawn
    /// before it, so the copy leaves those squares out.</summary>
    private void FindOpaque(Widget w, float opacity)
    {
        if (!w.Visible || w.ClipToBounds)
        {
            return;
        }

        opacity *= w.Opacity;
        if (w is Myra.Graphics2D.UI.Image { Renderable: SmoothTurningImage turning, OverRenderable: null, PressedRenderable: null } image
            && image.Color == Color.White && opacity >= 1f && turning.OpaqueSquare() is { IsEmpty: false } square)
        {
            _opaque.Add(square);
        }

        for (var i = 0; i < WidgetTree.ChildCount(w); i++)
        {
            FindOpaque(WidgetTree.Child(w, i), opacity);
        }
    }

    private bool Meets(Rectangle area)
    {
        if (area.IsEmpty)
        {
            return false;
        }

        foreach (var live in _liveAreas)
        {
            if (live.Intersects(area))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A rectangle of the window that holds every pixel the shown widget and what it
    /// holds draw: a widget's bounds grown by <paramref name="reach"/>, or for a layout container
    /// without a face of its own, what its shown children draw; for a turning picture, the square
    /// around the circle its pixels that are not fully transparent reach at any angle, and a pixel
    /// for rounding.</summary>
    private static Rectangle DrawnArea(Widget w, int reach)
    {
        if (!w.Visible)
        {
            return Rectangle.Empty;
        }

        if (w is Myra.Graphics2D.UI.Image { Renderable: SmoothTurningImage turning })
        {
            var b = w.ActualBounds;
            var topLeft = w.ToGlobal(new Vector2(0, 0));
            var bottomRight = w.ToGlobal(new Vector2(b.Width, b.Height));
            var centre = (topLeft + bottomRight) / 2f;
            var radius = (turning.Reach * Math.Min(bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y)) + 1;
            return Span(centre - new Vector2(radius), centre + new Vector2(radius));
        }

        var area = w is (Panel or StackPanel or Grid) && w.Background is null ? Rectangle.Empty : Grown(w, reach);
        for (var i = 0; i < WidgetTree.ChildCount(w); i++)
        {
            var child = DrawnArea(WidgetTree.Child(w, i), reach);
            area = area.IsEmpty ? child : child.IsEmpty ? area : Rectangle.Union(area, child);
        }

        return area;
    }

    /// <summary>Adds to <see cref="_stateAreas"/> the bounds, grown by <paramref name="reach"/>, of
    /// the shown widgets in <paramref name="w"/> (itself included) whose drawing follows the hover
    /// or press state: only those make a widget's summary differ by those states.</summary>
    private void AddStateAreas(Widget w, int reach)
    {
        if (!w.Visible)
        {
            return;
        }

        if (ScreenSignature.ShowsHover(w) && Grown(w, reach) is { IsEmpty: false } area)
        {
            _stateAreas.Add(area);
        }

        for (var i = 0; i < WidgetTree.ChildCount(w); i++)
        {
            AddStateAreas(WidgetTree.Child(w, i), reach);
        }
    }

    /// <summary>The widget's bounds in the window, grown by <paramref name="reach"/> on every side.</summary>
    private static Rectangle Grown(Widget w, int reach)
    {
        var b = w.ActualBounds;
        return Span(w.ToGlobal(new Vector2(0, 0)) - new Vector2(reach), w.ToGlobal(new Vector2(b.Width, b.Height)) + new Vector2(reach));
    }

    private static Rectangle Span(Vector2 from, Vector2 to)
    {
        var x = (int)MathF.Floor(from.X);
        var y = (int)MathF.Floor(from.Y);
        return new Rectangle(x, y, (int)MathF.Ceiling(to.X) - x, (int)MathF.Ceiling(to.Y) - y);
    }

    /// <summary>The toolkit's own shown flag, reached as the field it is (bound by the runtime, no code
    /// generated), so it is set past the property that would lay out again.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_visible")]
    private static extern ref bool ShownFlag(Widget widget);

    private int LayerSignature(Point size, object? keptBanner)
    {
        var h = default(HashCode);
        h.Add(size);
        h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(root.Background));
        h.Add(keptBanner is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(keptBanner));
        for (var i = 0; i < _children.Count; i++)
        {
            h.Add(_live[i]);
            h.Add(_live[i] ? 0 : _signatures[i]);
        }

        return h.ToHashCode();
    }

    /// <summary>The toolkit's drawing inside <paramref name="clip"/> (see
    /// <see cref="ToolkitFrame.DrawWithin"/>) with only the top-level widgets whose drawing (as the
    /// last <see cref="TryDraw"/> found it) meets the clip: the others put no pixel inside it, and
    /// the toolkit need not lay out their text nor the renderer their quads. Every widget is drawn
    /// when their places are not known.</summary>
    public void DrawWithin(Rectangle clip)
    {
        if (!HasShownFlag || _areas.Length != _children.Count)
        {
            toolkit.DrawWithin(clip);
            return;
        }

        if (_hidden.Length != _children.Count)
        {
            _hidden = new bool[_children.Count];
        }

        try
        {
            for (var i = 0; i < _children.Count; i++)
            {
                _hidden[i] = _children[i].Visible && !_areas[i].Intersects(clip);
                if (_hidden[i])
                {
                    ShownFlag(_children[i]) = false;
                }
            }

            toolkit.DrawWithin(clip);
        }
        finally
        {
            Unhide();
        }
    }

    private void Unhide()
    {
        for (var i = 0; i < _children.Count; i++)
        {
            if (_hidden[i])
            {
                ShownFlag(_children[i]) = true;
                _hidden[i] = false;
            }
        }
    }

    /// <summary>The toolkit's own drawing with only the live top-level widgets shown, or only the
    /// others, and the sky or not.</summary>
    private void DrawOnly(bool live, bool withSky)
    {
        if (_hidden.Length != _children.Count)
        {
            _hidden = new bool[_children.Count];
        }

        var sky = root.Background;
        try
        {
            for (var i = 0; i < _children.Count; i++)
            {
                _hidden[i] = _live[i] != live && _children[i].Visible;
                if (_hidden[i])
                {
                    ShownFlag(_children[i]) = false;
                }
            }

            if (!withSky)
            {
                root.Background = null;
            }

            toolkit.Draw();
        }
        finally
        {
            root.Background = sky;
            Unhide();
        }
    }

    public void Dispose() => _layer.Dispose();
}
