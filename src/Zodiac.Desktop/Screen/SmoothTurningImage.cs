using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Screen;

/// <summary>The wheel's picture: drawn turned with linear, mipmapped sampling so its edges stay
/// smooth at any angle and size (the toolkit itself samples pictures by nearest pixel). The
/// texture is asked for when the picture is drawn, so a page that is never opened costs no
/// decoding and no texture memory; <paramref name="load"/> is given the window pixels drawn per
/// pixel of the picture at its own size, and may hand out a larger picture where that exceeds 1,
/// decoded with its smaller levels. It samples linearly within the one level nearest the drawn
/// size (as smooth at these sizes as blending two levels); only that level is uploaded, as a
/// texture of its own without levels, which a software renderer samples at markedly less cost per
/// pixel than a mipmapped picture, straight from its decoded pixels.</summary>
/// <param name="disc">Draws the picture where its border is clear; one for all of the screen's turning pictures.</param>
public sealed class SmoothTurningImage(Func<float, Pictures.Decoded> load, Point size, SpriteBatch batch, TurningDisc disc, Action<float>? prefetch = null) : IImage
{
    /// <summary>Has the picture decoded ahead, for the side its owner's layout gives it at
    /// <paramref name="pageScale"/> window pixels per layout unit; nothing once it is drawn.</summary>
    public void Prefetch(float pageScale)
    {
        if (prefetch is null || _level is not null || Owner is not { } owner)
        {
            return;
        }

        var side = Math.Min(owner.Width ?? owner.ActualBounds.Width, owner.Height ?? owner.ActualBounds.Height);
        if (side > 0)
        {
            prefetch(side * pageScale / Math.Max(Size.X, Size.Y));
        }
    }

    /// <summary>Has the renderer ready to draw turned pictures (see <see cref="TurningDisc.Warm"/>).</summary>
    public void Warm() => disc.Warm(batch.GraphicsDevice, Linear);

    private static readonly SamplerState Linear = new()
    {
        Filter = TextureFilter.Linear,
        AddressU = TextureAddressMode.Clamp,
        AddressV = TextureAddressMode.Clamp,
    };

    private Texture2D? _level;
    private Pictures.Decoded? _levelOf;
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

    /// <summary>How far from the centre every drawn pixel is fully opaque at any angle, as a share
    /// of the side it is drawn at: the nearest texel that is not fully opaque, less the linear
    /// filter's reach. 0 until the picture is first drawn.</summary>
    public float OpaqueReach { get; private set; }

    /// <summary>Whether every texel on the level's border is fully transparent: then the picture is
    /// drawn as the polygon around its reach (<see cref="TurningDisc"/>), which may pass the border
    /// by a little, where the clamped texels draw nothing.</summary>
    private bool _edgeClear;

    /// <summary>The side of the square the picture was last drawn in (window pixels).</summary>
    private float _drawnSide = -1;

    /// <summary>The window's square, centred on the picture and inside the circle of
    /// <see cref="OpaqueReach"/>, that drawing the picture now covers with fully opaque pixels at any
    /// angle; empty when the picture was not yet drawn at the size it has now.</summary>
    public Rectangle OpaqueSquare()
    {
        if (Owner is null || OpaqueReach <= 0)
        {
            return Rectangle.Empty;
        }

        var (centre, side) = Placement(Owner);
        if (side != _drawnSide)
        {
            return Rectangle.Empty;
        }

        var half = OpaqueReach * side / MathF.Sqrt(2);
        var x = (int)MathF.Ceiling(centre.X - half);
        var y = (int)MathF.Ceiling(centre.Y - half);
        var w = (int)MathF.Floor(centre.X + half) - x;
        var h = (int)MathF.Floor(centre.Y + half) - y;
        return w > 0 && h > 0 ? new Rectangle(x, y, w, h) : Rectangle.Empty;
    }

    /// <summary>Where the picture is drawn: its centre, and the side of the square it fills (window pixels).</summary>
    private static (Vector2 Centre, float Side) Placement(Widget owner)
    {
        var b = owner.ActualBounds;
        var topLeft = owner.ToGlobal(new Vector2(0, 0));
        var bottomRight = owner.ToGlobal(new Vector2(b.Width, b.Height));
        var size = bottomRight - topLeft;
        return (topLeft + (size / 2f), Math.Min(size.X, size.Y));
    }

    public void Draw(RenderContext context, Rectangle dest, Color color)
    {
        if (Owner is null)
        {
            return;
        }

        var (centre, side) = Placement(Owner);
        var picture = load(side / Math.Max(Size.X, Size.Y));
        var scale = side / Math.Max(picture.Width, picture.Height);
        var level = Level(picture, scale);
        scale *= (float)picture.Width / level.Width;
        _drawnSide = side;

        // Within the toolkit's clip: the scissor it set stays on the device.
        context.End();
        if (_edgeClear)
        {
            disc.Draw(batch.GraphicsDevice, level, centre, scale, MathHelper.ToRadians(-Angle), Reach * side, OpaqueReach * side,
                color * context.Opacity, Linear);
        }
        else
        {
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, Linear, null, Scissored.CullNone);
            batch.Draw(level, centre, null, color * context.Opacity, MathHelper.ToRadians(-Angle),
                new Vector2(level.Width / 2f, level.Height / 2f), scale, SpriteEffects.None, 0f);
            batch.End();
        }

        context.Begin();
    }

    /// <summary>The mipmap level the GL would pick for the picture drawn at <paramref name="scale"/>
    /// (the nearest one: level d for a scale between 2^-(d-1/2) and 2^-(d+1/2)), as a texture of its own;
    /// uploaded again when the picture or the level changes.</summary>
    private Texture2D Level(Pictures.Decoded picture, float scale)
    {
        var count = picture.Levels.Length;
        var index = scale >= 1f || count == 1 ? 0
            : Math.Clamp((int)MathF.Ceiling(MathF.Log2(1f / scale) + 0.5f) - 1, 0, count - 1);
        if (_level is not null && _levelOf == picture && _levelIndex == index)
        {
            return _level;
        }

        (Reach, OpaqueReach, _edgeClear) = index < picture.LevelReaches.Length
            ? picture.LevelReaches[index]
            : ReachesOf(picture.Levels[index], Math.Max(1, picture.Width >> index), Math.Max(1, picture.Height >> index));
        _level?.Dispose();
        _level = Pictures.UploadLevel(batch.GraphicsDevice, picture, index);
        _levelOf = picture;
        _levelIndex = index;
        return _level;
    }

    /// <summary>How far the picture reaches and how far it is opaque, as shares of its side, in one
    /// pass over its texels. The reach: the distance from the centre of the farthest texel that is
    /// not fully transparent, plus two texels (the filter's footprint, rounding), at most the half
    /// diagonal. The opaque reach: the distance of the nearest texel that is not fully opaque (or of
    /// the picture's nearest edge), less two texels; 0 when that leaves nothing. And whether every
    /// texel on the picture's border is fully transparent.</summary>
    internal static Pictures.Reaches ReachesOf(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var edgeClear = true;
        var farthest = 0f;
        var nearestSquared = Math.Min(width, height) * Math.Min(width, height) / 4f;
        for (var y = 0; y < height; y++)
        {
            var dy = y + 0.5f - (height / 2f);
            for (var x = 0; x < width; x++)
            {
                var alpha = rgba[(((y * width) + x) * 4) + 3];
                if (alpha != 0 && (x == 0 || y == 0 || x == width - 1 || y == height - 1))
                {
                    edgeClear = false;
                }

                var dx = x + 0.5f - (width / 2f);
                var d = (dx * dx) + (dy * dy);
                if (alpha != 0)
                {
                    farthest = MathF.Max(farthest, d);
                }

                if (alpha != 255)
                {
                    nearestSquared = MathF.Min(nearestSquared, d);
                }
            }
        }

        var side = Math.Max(width, height);
        return new(MathF.Min(MathF.Sqrt(2) / 2, (MathF.Sqrt(farthest) + 2) / side), MathF.Max(0, (MathF.Sqrt(nearestSquared) - 2) / side), edgeClear);
    }
}
