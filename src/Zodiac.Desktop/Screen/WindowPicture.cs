using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zodiac.Desktop.Screen;

/// <summary>A picture of the whole window, drawn once into a texture and copied into the window in
/// later frames (the still screen, the still part of a moving page), through <see cref="OpaqueCopy"/>.</summary>
public sealed class WindowPicture(GraphicsDevice device, SpriteBatch batch) : IDisposable
{
    private RenderTarget2D? _target;

    /// <summary>The texture, made (again) for a window of <paramref name="size"/> when it has another size.</summary>
    public RenderTarget2D Fit(Point size)
    {
        if (_target is null || _target.Width != size.X || _target.Height != size.Y)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(device, size.X, size.Y, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }

        return _target;
    }

    /// <summary>Whether <see cref="Fit"/> would make a new texture for <paramref name="size"/>.</summary>
    public bool Fits(Point size) => _target is not null && _target.Width == size.X && _target.Height == size.Y;

    /// <summary>Copies the picture into the window, over everything.</summary>
    public void Show()
    {
        if (_target is null)
        {
            return;
        }

        OpaqueCopy.Begin(batch, SamplerState.PointClamp);
        batch.Draw(_target, Vector2.Zero, Color.White);
        batch.End();
    }

    private readonly List<Rectangle> _pieces = [];
    private readonly List<Rectangle> _cut = [];

    /// <summary>Copies these rectangles of the picture into the same places of the window, all but
    /// where they meet <paramref name="leftOut"/> (which what is drawn next covers whole).</summary>
    public void Show(IReadOnlyList<Rectangle> parts, IReadOnlyList<Rectangle> leftOut)
    {
        if (_target is null)
        {
            return;
        }

        _pieces.Clear();
        for (var i = 0; i < parts.Count; i++)
        {
            _pieces.Add(parts[i]);
        }

        for (var i = 0; i < leftOut.Count; i++)
        {
            _cut.Clear();
            for (var j = 0; j < _pieces.Count; j++)
            {
                Subtract(_pieces[j], leftOut[i], _cut);
            }

            _pieces.Clear();
            _pieces.AddRange(_cut);
        }

        OpaqueCopy.Begin(batch, SamplerState.PointClamp);
        for (var i = 0; i < _pieces.Count; i++)
        {
            batch.Draw(_target, _pieces[i], _pieces[i], Color.White);
        }

        batch.End();
    }

    /// <summary>Adds to <paramref name="into"/> rectangles that together cover what of
    /// <paramref name="r"/> lies outside <paramref name="hole"/>, each pixel once: the bands above and
    /// below the hole across the whole width, and those beside it.</summary>
    internal static void Subtract(Rectangle r, Rectangle hole, List<Rectangle> into)
    {
        var cut = Rectangle.Intersect(r, hole);
        if (cut.IsEmpty)
        {
            if (!r.IsEmpty)
            {
                into.Add(r);
            }

            return;
        }

        if (cut.Top > r.Top)
        {
            into.Add(new Rectangle(r.Left, r.Top, r.Width, cut.Top - r.Top));
        }

        if (cut.Bottom < r.Bottom)
        {
            into.Add(new Rectangle(r.Left, cut.Bottom, r.Width, r.Bottom - cut.Bottom));
        }

        if (cut.Left > r.Left)
        {
            into.Add(new Rectangle(r.Left, cut.Top, cut.Left - r.Left, cut.Height));
        }

        if (cut.Right < r.Right)
        {
            into.Add(new Rectangle(cut.Right, cut.Top, r.Right - cut.Right, cut.Height));
        }
    }

    public void Dispose() => _target?.Dispose();
}
