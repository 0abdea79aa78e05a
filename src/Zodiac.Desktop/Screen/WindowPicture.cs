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

    /// <summary>Copies these rectangles of the picture into the same places of the window.</summary>
    public void Show(IReadOnlyList<Rectangle> parts)
    {
        if (_target is null)
        {
            return;
        }

        OpaqueCopy.Begin(batch, SamplerState.PointClamp);
        for (var i = 0; i < parts.Count; i++)
        {
            batch.Draw(_target, parts[i], parts[i], Color.White);
        }

        batch.End();
    }

    public void Dispose() => _target?.Dispose();
}
