using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zodiac.Desktop.Screen;

/// <summary>The page in a window of any size and shape. The one place that decides where the
/// portrait page sits and at what scale (<see cref="PageFit"/>); the page's faces follow that
/// scale, so text is rasterised at the size it is drawn; and the night sky behind the page fills
/// the whole window.</summary>
public sealed class PageView(Look look, ScreenStyling styling, GraphicsDevice device)
{
    private const string SkyPicture = "art/sky.png";

    /// <summary>Beyond the page the sky goes on as its own mirror image, so its gradient and clouds
    /// run on without a seam and without a flat bar, at the page's scale (as sharp as the page).</summary>
    private static readonly SamplerState MirroredSky = new()
    {
        Filter = TextureFilter.Linear,
        AddressU = TextureAddressMode.Mirror,
        AddressV = TextureAddressMode.Mirror,
    };

    /// <summary>The same, where each pixel of the picture falls on one window pixel: there the
    /// filter would only ever read texel centres, and reading one texel instead of four gives
    /// the same pixels for a quarter of the work.</summary>
    private static readonly SamplerState MirroredSkyTexelForPixel = new()
    {
        Filter = TextureFilter.Point,
        AddressU = TextureAddressMode.Mirror,
        AddressV = TextureAddressMode.Mirror,
    };

    public PageFit Fit { get; private set; } = new(1, 0, 0);

    /// <summary>The page's rectangle for the toolkit, in page units at the page's place; the
    /// toolkit scales it by <see cref="PageFit.Scale"/>.</summary>
    public Rectangle Bounds => new(Fit.X, Fit.Y, Look.ReferenceWidth, Look.ReferenceHeight);

    /// <summary>Takes the window's size for this frame; after a change of scale the texts take
    /// faces rasterised at the new one.</summary>
    public void Follow(Point window)
    {
        Fit = PageFit.For(window.X, window.Y, Look.ReferenceWidth, Look.ReferenceHeight);
        if (look.UsePageScale(Fit.Scale))
        {
            styling.RestyleTexts();
        }
    }

    /// <summary>The sky over the whole window: the page's part at the page's place and scale,
    /// from the double-size picture when the page is drawn larger than the reference size.</summary>
    public void DrawSky(SpriteBatch batch, Point window) => DrawSky(batch, window, within: null);

    /// <summary>The sky, inside <paramref name="within"/> only when it is given (the device's
    /// scissor rectangle is set to it).</summary>
    public void DrawSky(SpriteBatch batch, Point window, Rectangle? within)
    {
        if (!look.HasPicture(SkyPicture))
        {
            // The engine clears its whole viewport, whatever the scissor: the viewport is the part.
            var viewport = device.Viewport;
            if (within is { } part)
            {
                device.Viewport = new Viewport(part);
            }

            device.Clear(Look.Sky);
            device.Viewport = viewport;
            return;
        }

        var (texture, at, source, perTexel, sampler) = Sky(window);
        OpaqueCopy.Begin(batch, sampler, scissored: within is not null);
        batch.Draw(texture, at, source, Color.White, 0f, Vector2.Zero, perTexel, SpriteEffects.None, 0f);
        batch.End();
    }

    /// <summary>While the window rests: the sky's own shader made ready (see <see cref="OpaqueCopy.Warm"/>)
    /// for the way the sky is drawn in a window of this size.</summary>
    public void WarmAtRest(SpriteBatch batch, Point window)
    {
        if (!OpaqueCopy.Warmed(device) && look.HasPicture(SkyPicture) && window.X > 0 && window.Y > 0)
        {
            OpaqueCopy.Warm(batch, Sky(window).Sampler);
        }
    }

    /// <summary>The sky's picture and how it is drawn in the window: where, which part of it, at
    /// how many window pixels per pixel of the picture, and with which sampler.</summary>
    private (Texture2D Texture, Vector2 At, Rectangle Source, float PerTexel, SamplerState Sampler) Sky(Point window)
    {
        var texture = look.Picture(SkyPicture, Fit.Scale);
        var perTexel = Fit.Scale * Look.ReferenceWidth / texture.Width; // window pixels per pixel of the picture
        var left = (int)Math.Floor(-Fit.X / perTexel);
        var top = (int)Math.Floor(-Fit.Y / perTexel);
        var right = (int)Math.Ceiling((window.X - Fit.X) / perTexel);
        var bottom = (int)Math.Ceiling((window.Y - Fit.Y) / perTexel);
        var at = new Vector2(Fit.X + (left * perTexel), Fit.Y + (top * perTexel));

        // One picture pixel to one window pixel (the page at its reference size, or at twice it
        // from the double-size picture): texels are read whole; within the picture that is the
        // window copies' own sampler.
        var sampler = perTexel != 1f ? MirroredSky
            : left >= 0 && top >= 0 && right <= texture.Width && bottom <= texture.Height ? SamplerState.PointClamp
            : MirroredSkyTexelForPixel;
        return (texture, at, new Rectangle(left, top, right - left, bottom - top), perTexel, sampler);
    }
}
