using System.Linq.Expressions;
using System.Reflection;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Screen;

/// <summary>While a page moves, keeps what does not move in a layer of its own. The screen's
/// top-level widgets are drawn in order over the sky; those whose drawing changed in the last
/// half second are live. The sky and every widget drawn before the first live one (the static art,
/// the idle widgets under a turning wheel) are drawn once into a layer, which later frames copy
/// while it holds still; the live widgets and those drawn after them (which may lie over them) are
/// drawn over the copy each frame, so the drawing order, and the picture, stay as they were.
/// Widgets are left out of a pass by their shown flag, set without the toolkit noticing (no
/// layout, no events) and put back at once; when that flag cannot be found, nothing is layered.</summary>
/// <param name="drawSky">Draws the sky over the whole window, under the widgets.</param>
public sealed class ScreenLayers(GraphicsDevice device, SpriteBatch batch, ToolkitFrame toolkit, Widget root, Action<Point> drawSky) : IDisposable
{
    /// <summary>A widget stays live for this many frames after it last changed.</summary>
    private const int LiveFrames = 30;

    private static readonly Action<Widget, bool>? SetShown = ShownSetter();

    private readonly List<Widget> _children = root is Container c ? [.. c.Widgets] : [];
    private bool[] _hidden = [];
    private int[] _signatures = [];
    private long[] _changedAt = [];
    private long _frame;
    private readonly WindowPicture _layer = new(device, batch);
    private int _layerFirstLive = -1;
    private int _layerSignature;

    /// <summary>The top-level widgets kept in the layer in the last layered frame (for measurements and tests).</summary>
    public int Kept { get; private set; }

    /// <summary>Draws a frame whose screen changed, the still part from the layer; false when
    /// layering does not help (nothing or the first widget is live), and nothing was drawn.</summary>
    public bool TryDraw(Point size)
    {
        if (SetShown is null || _children.Count == 0)
        {
            return false;
        }

        if (_signatures.Length != _children.Count)
        {
            _signatures = new int[_children.Count];
            _changedAt = new long[_children.Count];
            Array.Fill(_changedAt, long.MinValue / 2);
        }

        _frame++;
        var firstLive = -1;
        for (var i = 0; i < _children.Count; i++)
        {
            var signature = ScreenBuilder.Signature(_children[i]);
            if (signature != _signatures[i])
            {
                _signatures[i] = signature;
                _changedAt[i] = _frame;
            }

            if (firstLive < 0 && _children[i].Visible && _frame - _changedAt[i] < LiveFrames)
            {
                firstLive = i;
            }
        }

        if (firstLive <= 0)
        {
            Kept = 0;
            return false;
        }

        var layerSignature = LayerSignature(firstLive, size);
        if (!_layer.Fits(size) || firstLive != _layerFirstLive || layerSignature != _layerSignature)
        {
            device.SetRenderTarget(_layer.Fit(size));
            drawSky(size);
            DrawOnly(0, firstLive, withSky: true);
            device.SetRenderTarget(null);
            _layerFirstLive = firstLive;
            _layerSignature = layerSignature;
        }

        _layer.Show();
        DrawOnly(firstLive, _children.Count, withSky: false);
        Kept = firstLive;
        return true;
    }

    /// <summary>Sets the widget's shown flag itself, past the property that would lay out again.</summary>
    private static Action<Widget, bool>? ShownSetter()
    {
        var field = typeof(Widget).GetField("_visible", BindingFlags.NonPublic | BindingFlags.Instance);
        if (field?.FieldType != typeof(bool))
        {
            return null;
        }

        var w = Expression.Parameter(typeof(Widget));
        var v = Expression.Parameter(typeof(bool));
        return Expression.Lambda<Action<Widget, bool>>(Expression.Assign(Expression.Field(w, field), v), w, v).Compile();
    }

    private int LayerSignature(int count, Point size)
    {
        var h = default(HashCode);
        h.Add(size);
        h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(root.Background));
        for (var i = 0; i < count; i++)
        {
            h.Add(_signatures[i]);
        }

        return h.ToHashCode();
    }

    /// <summary>The toolkit's own drawing with only the top-level widgets [from, to) shown, and the
    /// sky or not.</summary>
    private void DrawOnly(int from, int to, bool withSky)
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
                _hidden[i] = (i < from || i >= to) && _children[i].Visible;
                if (_hidden[i])
                {
                    SetShown!(_children[i], false);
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
            for (var i = 0; i < _children.Count; i++)
            {
                if (_hidden[i])
                {
                    SetShown!(_children[i], true);
                    _hidden[i] = false;
                }
            }
        }
    }

    public void Dispose() => _layer.Dispose();
}
