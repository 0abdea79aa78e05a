using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.UI;
using Zodiac.Desktop.Ads;
using Zodiac.Desktop.Screen;

namespace Zodiac.Desktop.Presenting;

/// <summary>The drawing every way of presenting shares: the page (sky, widgets, banner), the
/// layers of a moving page, the held picture of a still one, and what is drawn over the page
/// every frame (the focus ring, a full-screen ad).</summary>
public sealed class ScreenDrawing : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Widget _root;
    private readonly AdPresenter _ads;
    private readonly AdDrawer _adDrawer;
    private readonly PageView _page;
    private readonly WindowPicture _picture;
    private readonly Action<double, Point> _drawOver;
    private readonly Func<bool> _drawsOver;
    private bool _pictureHeld;
    private readonly GlyphsAhead _glyphs;

    public ScreenDrawing(GraphicsDevice device, SpriteBatch batch, ToolkitFrame toolkit, Widget root, AdPresenter ads, AdDrawer adDrawer, PageView page,
        Action<double, Point> drawOver, Func<bool> drawsOver)
    {
        _device = device;
        _batch = batch;
        Toolkit = toolkit;
        _root = root;
        _ads = ads;
        _adDrawer = adDrawer;
        _page = page;
        _drawOver = drawOver;
        _drawsOver = drawsOver;
        _picture = new WindowPicture(device, batch);
        _glyphs = new GlyphsAhead(device, root);
        Layers = new ScreenLayers(device, batch, toolkit, root, size => page.DrawSky(batch, size),
            () => page.Fit.Scale, adDrawer.Banner, size => adDrawer.DrawBanner(batch, size));
    }

    public ToolkitFrame Toolkit { get; }

    /// <summary>What holds still on a moving page, drawn once; the live widgets drawn over it.</summary>
    public ScreenLayers Layers { get; }

    /// <summary>A summary of what the widgets and the banner show (see <see cref="ScreenSignature"/>).</summary>
    public int Signature() => HashCode.Combine(ScreenSignature.Of(_root), RuntimeHelpers.GetHashCode(_ads.CurrentBanner));

    /// <summary>Something is drawn over the page every frame now: a full-screen ad, the focus ring,
    /// a covering panel's dimming or a notice.</summary>
    public bool Over => _ads.FullScreenShown || _drawsOver();

    /// <summary>The still screen is held in its picture.</summary>
    public bool PictureHeld => _pictureHeld;

    /// <summary>The page changed: its picture no longer shows it.</summary>
    public void ForgetPicture() => _pictureHeld = false;

    /// <summary>The page: the sky over the whole window, the widgets, the banner strip.</summary>
    public void DrawScreen(Point size)
    {
        _page.DrawSky(_batch, size);
        Toolkit.Draw();
        _adDrawer.DrawBanner(_batch, size);
    }

    /// <summary>The page drawn again inside <paramref name="parts"/> of the window only (the
    /// device's scissor), over a back buffer that holds the frame before at this size: there it
    /// gives the pixels a whole drawing gives, and the rasteriser touches those parts' pixels only.
    /// Everything drawn keeps to the scissor: the sky, the toolkit (see
    /// <see cref="ScreenLayers.DrawWithin"/>; the app's own faces and pictures keep to its clip),
    /// and the banner strip where a part meets it.</summary>
    public void DrawScreenWithin(Point size, IReadOnlyList<Rectangle> parts)
    {
        var window = new Rectangle(0, 0, size.X, size.Y);
        var banner = _adDrawer.Banner(size)?.Area;
        try
        {
            foreach (var part in parts)
            {
                var clip = Rectangle.Intersect(part, window);
                if (clip.IsEmpty)
                {
                    continue;
                }

                _device.ScissorRectangle = clip;
                _page.DrawSky(_batch, size, clip);
                Layers.DrawWithin(clip);
                if (banner is { } strip && strip.Intersects(clip))
                {
                    _device.ScissorRectangle = clip;
                    _adDrawer.DrawBanner(_batch, size, scissored: true);
                }
            }
        }
        finally
        {
            _device.ScissorRectangle = window;
        }
    }

    /// <summary>The toolkit's own frame, input included (where its steps cannot run apart), with
    /// the sky under it and everything over it.</summary>
    public void DrawToolkitFrame(double now, Point size)
    {
        _page.DrawSky(_batch, size);
        Toolkit.WholeFrame();
        _adDrawer.DrawBanner(_batch, size);
        _drawOver(now, size);
        _adDrawer.DrawFullScreen(_batch, now, size);
    }

    /// <summary>The covering panel's dimming, the focus ring and a notice, then a full-screen ad.</summary>
    public void DrawOver(double now, Point size)
    {
        _drawOver(now, size);
        _adDrawer.DrawFullScreen(_batch, now, size);
    }

    /// <summary>The still screen from its picture, drawn into it first when it is not yet held
    /// (a change of the page or of the window's size lets it go).</summary>
    public void ShowPicture(Point size)
    {
        if (!_pictureHeld || !_picture.Fits(size))
        {
            _device.SetRenderTarget(_picture.Fit(size));
            DrawScreen(size);
            _device.SetRenderTarget(null);
            _pictureHeld = true;
        }

        _picture.Show();
    }

    /// <summary>The back buffer's pixels inside <paramref name="part"/> (window pixels, inside the
    /// window), 0xRRGGBB each, rows from the top.</summary>
    public uint[] ReadBack(Rectangle part)
    {
        var pixels = new uint[part.Width * part.Height];
        _device.GetBackBufferData(part, pixels, 0, pixels.Length);
        for (var i = 0; i < pixels.Length; i++)
        {
            // read as bytes R, G, B, A
            var c = pixels[i];
            pixels[i] = ((c & 0xFF) << 16) | (c & 0xFF00) | ((c >> 16) & 0xFF);
        }

        return pixels;
    }

    /// <summary>Before the frame draws: the glyphs of the texts shown put on the fonts' atlases
    /// (see <see cref="GlyphsAhead"/>).</summary>
    public void PutGlyphs() => _glyphs.Put();

    /// <summary>While the window rests: what the page's own drawing compiles at its first use,
    /// made ready for a window of <paramref name="size"/> (see <see cref="PageView.WarmAtRest"/>).</summary>
    public void WarmAtRest(Point size) => _page.WarmAtRest(_batch, size);

    /// <summary>The whole back buffer goes to the window (the engine's own present).</summary>
    public void PresentWhole() => _device.Present();

    public void Dispose()
    {
        _picture.Dispose();
        Layers.Dispose();
    }
}
