using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Screen;

/// <summary>The wheel's picture: drawn turned with linear, mipmapped sampling so its edges stay
/// smooth at any angle and size (the toolkit itself samples pictures by nearest pixel). The
/// texture is asked for when the picture is drawn, so a page that is never opened costs no
/// decoding and no texture memory; <paramref name="load"/> is given the window pixels drawn per
/// pixel of the picture at its own size, and may hand out a larger picture where that exceeds 1.</summary>
public sealed class SmoothTurningImage(Func<float, Texture2D> load, Point size, SpriteBatch batch) : IImage
{
    /// <summary>Linear within the one mipmap level nearest the drawn size: as smooth at these
    /// sizes as blending two levels, at about half the cost per pixel while the wheel turns.</summary>
    private static readonly SamplerState OneLevel = new()
    {
        Filter = TextureFilter.LinearMipPoint,
        AddressU = TextureAddressMode.Clamp,
        AddressV = TextureAddressMode.Clamp,
    };

    public Widget? Owner { get; set; }

    /// <summary>Counter-clockwise degrees, as the app's rotation handle keeps them.</summary>
    public float Angle { get; set; }

    public Point Size => size;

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

        context.End();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, OneLevel, null, RasterizerState.CullNone);
        batch.Draw(texture, centre, null, color * context.Opacity, MathHelper.ToRadians(-Angle),
            new Vector2(texture.Width / 2f, texture.Height / 2f), scale, SpriteEffects.None, 0f);
        batch.End();
        context.Begin();
    }
}
