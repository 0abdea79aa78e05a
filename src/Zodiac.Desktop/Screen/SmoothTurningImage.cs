using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Screen;

/// <summary>The wheel's picture: drawn turned with linear, mipmapped sampling so its edges stay
/// smooth at any angle and size (the toolkit itself samples pictures by nearest pixel). The
/// texture is asked for when the picture is drawn, so a page that is never opened costs no
/// decoding and no texture memory; <paramref name="load"/> is given the window pixels drawn per
/// pixel of the picture at its own size, and may hand out a larger picture where that exceeds 1.
/// It samples linearly within the one mipmap level nearest the drawn size (as smooth at these
/// sizes as blending two levels); that level is kept as a texture of its own, without levels,
/// which a software renderer samples at markedly less cost per pixel than the mipmapped picture.</summary>
public sealed class SmoothTurningImage(Func<float, Texture2D> load, Point size, SpriteBatch batch) : IImage
{
    private static readonly SamplerState Linear = new()
    {
        Filter = TextureFilter.Linear,
        AddressU = TextureAddressMode.Clamp,
        AddressV = TextureAddressMode.Clamp,
    };

    private Texture2D? _level;
    private Texture2D? _levelOf;
    private int _levelIndex = -1;

    public Widget? Owner { get; set; }

    /// <summary>Counter-clockwise degrees, as the app's rotation handle keeps them.</summary>
    public float Angle { get; set; }

    public Point Size => size;

    /// <summary>How far from the centre the picture's drawn pixels reach at any angle, as a share of
    /// the side it is drawn at: the farthest texel that is not fully transparent, and the linear
    /// filter's reach beyond it (fully transparent texels draw nothing). Until the picture is first
    /// drawn, the half diagonal of the turned square.</summary>
    public float Reach { get; private set; } = MathF.Sqrt(2) / 2;

    public void Draw(RenderContext context, Rectangle dest, Color color)
    {
        if (Owner is null)
        {
            return;
        }

        var b = Owner.ActualBounds;
        var topLeft = Owner.ToGlobal(new Vector2(0, 0));
        var bottomRight = Owner.ToGlobal(new Vector2(b.Width, b.Height));
        var size = bottomRight - topLeft;
        var texture = load(Math.Min(size.X, size.Y) / Math.Max(Size.X, Size.Y));
        var centre = topLeft + (size / 2f);
        var scale = Math.Min(size.X, size.Y) / Math.Max(texture.Width, texture.Height);
        var level = Level(texture, scale);
        scale *= (float)texture.Width / level.Width;

        context.End();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, Linear, null, RasterizerState.CullNone);
        batch.Draw(level, centre, null, color * context.Opacity, MathHelper.ToRadians(-Angle),
            new Vector2(level.Width / 2f, level.Height / 2f), scale, SpriteEffects.None, 0f);
        batch.End();
        context.Begin();
    }

    /// <summary>The mipmap level the GL would pick for the picture drawn at <paramref name="scale"/>
    /// (the nearest one: level d for a scale between 2^-(d-1/2) and 2^-(d+1/2)), as a texture of its own;
    /// copied again when the picture or the level changes.</summary>
    private Texture2D Level(Texture2D texture, float scale)
    {
        var index = scale >= 1f || texture.LevelCount == 1 ? 0
            : Math.Clamp((int)MathF.Ceiling(MathF.Log2(1f / scale) + 0.5f) - 1, 0, texture.LevelCount - 1);
        if (_level is not null && _levelOf == texture && _levelIndex == index)
        {
            return _level;
        }

        var width = Math.Max(1, texture.Width >> index);
        var height = Math.Max(1, texture.Height >> index);
        var pixels = new Color[width * height];
        texture.GetData(index, null, pixels, 0, pixels.Length);
        Reach = ReachOf(pixels, width, height);
        _level?.Dispose();
        _level = new Texture2D(batch.GraphicsDevice, width, height, false, SurfaceFormat.Color);
        _level.SetData(pixels);
        _levelOf = texture;
        _levelIndex = index;
        return _level;
    }

    /// <summary>The distance from the centre of the farthest texel that is not fully transparent,
    /// plus two texels (the filter's footprint, rounding), as a share of the picture's side.</summary>
    internal static float ReachOf(Color[] pixels, int width, int height)
    {
        var farthest = 0f;
        for (var y = 0; y < height; y++)
        {
            var dy = y + 0.5f - (height / 2f);
            for (var x = 0; x < width; x++)
            {
                if (pixels[(y * width) + x].A != 0)
                {
                    var dx = x + 0.5f - (width / 2f);
                    farthest = MathF.Max(farthest, (dx * dx) + (dy * dy));
                }
            }
        }

        return MathF.Min(MathF.Sqrt(2) / 2, (MathF.Sqrt(farthest) + 2) / Math.Max(width, height));
    }
}
