using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zodiac.Desktop.Ads;

namespace Zodiac.Desktop.Screen;

/// <summary>What the host draws over the page besides the focus ring: the dimming of a covering
/// panel carried over the whole window (the panel's own dimming covers the page's column only,
/// and the banner strip is drawn over it), and a short notice.</summary>
public sealed class OverPage(GraphicsDevice device, PageView page, Look look, Notices notices, Func<bool> covered) : IDisposable
{
    /// <summary>The covering panel's own dimming (its background in the layout).</summary>
    public static readonly Color Dim = Color.FromNonPremultiplied(0x05, 0x06, 0x1A, 0xD0);

    private readonly Texture2D _pixel = Pixel(device);

    private static Texture2D Pixel(GraphicsDevice device)
    {
        var t = new Texture2D(device, 1, 1);
        t.SetData([Color.White]);
        return t;
    }

    /// <summary>Where the notice was drawn last, while one is shown.</summary>
    public Rectangle? NoticeBounds { get; private set; }

    /// <summary>Something of this is drawn now: frames with it are drawn whole.</summary>
    public bool Shown => covered() || notices.Text is not null;

    /// <summary>Over the widgets and the banner: the dimming, before the focus ring.</summary>
    public void DrawDim(SpriteBatch batch, Point window)
    {
        if (!covered())
        {
            return;
        }

        var p = PageRectangle(window);
        var strip = AdPresenter.BannerStrip(new System.Drawing.Size(window.X, window.Y));
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp);
        // Above and below the page, beside it, and over the banner strip where it crosses the page.
        Fill(batch, new Rectangle(0, 0, window.X, p.Y));
        Fill(batch, new Rectangle(0, p.Bottom, window.X, window.Y - p.Bottom));
        Fill(batch, new Rectangle(0, p.Y, p.X, p.Height));
        Fill(batch, new Rectangle(p.Right, p.Y, window.X - p.Right, p.Height));
        var top = Math.Max(p.Y, strip.Y);
        Fill(batch, new Rectangle(p.X, top, p.Width, p.Bottom - top));
        batch.End();
    }

    private void Fill(SpriteBatch batch, Rectangle r)
    {
        if (r.Width > 0 && r.Height > 0)
        {
            batch.Draw(_pixel, r, Dim);
        }
    }

    private Rectangle PageRectangle(Point window)
    {
        var fit = page.Fit;
        var w = (int)Math.Round(Look.ReferenceWidth * fit.Scale);
        var h = (int)Math.Round(Look.ReferenceHeight * fit.Scale);
        return Rectangle.Intersect(new Rectangle(fit.X, fit.Y, w, h), new Rectangle(0, 0, window.X, window.Y));
    }

    /// <summary>The notice, last: a card in the app's face across the page's lower part, above the banner.</summary>
    public void DrawNotice(SpriteBatch batch, double now, Point window)
    {
        NoticeBounds = null;
        if (notices.Text is not { } text)
        {
            return;
        }

        var opacity = notices.Opacity(now);
        var scale = page.Fit.Scale;
        int S(float v) => (int)Math.Round(v * scale);
        var p = PageRectangle(window);
        var font = look.Font("sans", Math.Max(11, S(19)));
        var pad = S(22);
        var lines = Ads.AdDrawer.Wrap(font, text, p.Width - S(40) - (2 * pad));
        var textWidth = lines.Max(l => font.MeasureString(l).X);
        var lineHeight = font.LineHeight * 1.15f;
        var w = (int)Math.Ceiling(textWidth) + (2 * pad);
        var h = (int)Math.Ceiling(lineHeight * lines.Count) + (2 * S(16));
        var strip = AdPresenter.BannerStrip(new System.Drawing.Size(window.X, window.Y));
        var bottom = Math.Min(p.Bottom, strip.Y) - S(28);
        var box = new Rectangle(p.X + ((p.Width - w) / 2), bottom - h, w, h);

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        var inset = S(6);
        batch.Draw(_pixel, new Rectangle(box.X + inset, box.Y + inset, box.Width - (2 * inset), box.Height - (2 * inset)), Look.AdStrip * (0.94f * opacity));
        if (look.HasPicture("art/card.png"))
        {
            AdDrawer.DrawPatch(batch, look.Picture("art/card.png", scale), box, Math.Min(S(24), Math.Min(box.Width, box.Height) / 2), Color.White * opacity);
        }

        var y = box.Y + S(16) + ((lineHeight - font.LineHeight) / 2);
        foreach (var line in lines)
        {
            var lw = font.MeasureString(line).X;
            batch.DrawString(font, line, new Vector2(box.Center.X - (lw / 2), y), Look.Ink * opacity);
            y += lineHeight;
        }

        batch.End();
        NoticeBounds = box;
    }

    public void Dispose() => _pixel.Dispose();
}
