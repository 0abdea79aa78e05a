using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zodiac.Desktop.Screen;

namespace Zodiac.Desktop.Ads;

/// <summary>Draws what the ad presenter shows, over the app, in the house ads' own neutral style.
/// It only reads the presenter; drawing runs on the main thread.</summary>
public sealed class AdDrawer
{
    private readonly AdPresenter _ads;
    private readonly Func<string, Texture2D?> _creative;
    private readonly Texture2D _pixel;
    private readonly SpriteFontBase _font;
    private readonly SpriteFontBase _small;

    public AdDrawer(AdPresenter ads, GraphicsDevice device, Func<string, Texture2D?> creative, SpriteFontBase font, SpriteFontBase small)
    {
        _ads = ads;
        _creative = creative;
        _font = font;
        _small = small;
        _pixel = new Texture2D(device, 1, 1);
        _pixel.SetData([Color.White]);
    }

    private double CloseAfterSeconds => _ads.CloseAfterSeconds;

    private double VideoSeconds => _ads.VideoSeconds;

    private static Rectangle CloseBox(Point window) => Xna(AdPresenter.CloseBox(new System.Drawing.Size(window.X, window.Y)));

    private static Rectangle LearnMoreBox(Point window) => Xna(AdPresenter.LearnMoreBox(new System.Drawing.Size(window.X, window.Y)));

    private static Rectangle Xna(System.Drawing.Rectangle r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>The banner strip and the full-screen ad over it.</summary>
    public void Draw(SpriteBatch batch, double now, Point window)
    {
        DrawBanner(batch, window);
        DrawFullScreen(batch, now, window);
    }

    /// <summary>The banner strip alone (it holds still, so the window keeps it in its picture of the screen).</summary>
    public void DrawBanner(SpriteBatch batch, Point window)
    {
        if (_ads.CurrentBanner is not HouseBanner banner)
        {
            return;
        }

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        DrawBanner(batch, banner, window);
        batch.End();
    }

    /// <summary>The interstitial or the video shown now, if any.</summary>
    public void DrawFullScreen(SpriteBatch batch, double now, Point window)
    {
        if (!_ads.FullScreenShown)
        {
            return;
        }

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        if (_ads.Interstitial is { } i)
        {
            DrawInterstitial(batch, i, _ads.Elapsed(now), window);
        }
        else if (_ads.Video is { } v)
        {
            DrawVideo(batch, v, _ads.Elapsed(now), window);
        }

        batch.End();
    }

    private void Fill(SpriteBatch b, Rectangle r, Color c) => b.Draw(_pixel, r, c);

    private void DrawBadge(SpriteBatch b, int x, int y)
    {
        Fill(b, new Rectangle(x, y, 34, 20), Look.AdBadge);
        b.DrawString(_small, "Ad", new Vector2(x + 7, y + 1), Look.AdText);
    }

    private void DrawBanner(SpriteBatch b, HouseBanner banner, Point window)
    {
        // The layout keeps its bottom 56 reference pixels free; at the layout's scale the banner
        // fills exactly that strip, across the whole width of the window.
        var scale = Math.Min(window.X / (float)Look.ReferenceWidth, window.Y / (float)Look.ReferenceHeight);
        var h = (int)(AdPresenter.BannerHeight * scale);
        var r = new Rectangle(0, window.Y - h, window.X, h);
        Fill(b, r, Look.AdPaper);
        var tex = _creative($"ad_banner_{1 + (banner.Creative % 2)}");
        if (tex is not null)
        {
            var w = (int)(tex.Width * h / (float)tex.Height);
            b.Draw(tex, new Rectangle((window.X - w) / 2, r.Y, w, h), Color.White);
        }
        else
        {
            b.DrawString(_font, "Your daily horoscope, every morning", new Vector2(12, r.Y + (h / 4f)), Look.AdText);
        }

        DrawBadge(b, 4, r.Y + 4);
    }

    private void DrawFrame(SpriteBatch b, Point window)
    {
        Fill(b, new Rectangle(0, 0, window.X, window.Y), Look.AdPaper);
        DrawBadge(b, 14, 22);
    }

    private void DrawClose(SpriteBatch b, Point window, string label, Color color)
    {
        var box = CloseBox(window);
        Fill(b, box, Look.AdControl);
        var size = _font.MeasureString(label);
        b.DrawString(_font, label, new Vector2(box.Center.X - (size.X / 2), box.Center.Y - (size.Y / 2)), color);
    }

    private void DrawCreative(SpriteBatch b, Texture2D? tex, Rectangle area)
    {
        if (tex is null)
        {
            return;
        }

        var s = Math.Min(area.Width / (float)tex.Width, area.Height / (float)tex.Height);
        var w = (int)(tex.Width * s);
        var h = (int)(tex.Height * s);
        b.Draw(tex, new Rectangle(area.X + ((area.Width - w) / 2), area.Y + ((area.Height - h) / 2), w, h), Color.White);
    }

    private void DrawInterstitial(SpriteBatch b, HouseInterstitial ad, double elapsed, Point window)
    {
        DrawFrame(b, window);
        DrawCreative(b, _creative($"ad_full_{1 + (ad.Creative % 2)}"), new Rectangle(20, 80, window.X - 40, window.Y - 140));
        var left = CloseAfterSeconds - elapsed;
        DrawClose(b, window, left > 0 ? ((int)Math.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture) : "×", Look.AdText);
    }

    private void DrawVideo(SpriteBatch b, HouseRewardedVideo ad, double elapsed, Point window)
    {
        DrawFrame(b, window);
        var area = new Rectangle(20, 120, window.X - 40, (window.X - 40) * 9 / 16);
        Fill(b, area, Look.AdScreen);
        var tex = _creative("ad_video_1");
        if (tex is not null)
        {
            // A slow drift makes the still frame read as moving picture.
            var drift = (float)(Math.Sin(elapsed * 1.3) * 0.03);
            var grow = 1.04f + drift;
            var w = (int)(area.Width * grow);
            var h = (int)(area.Height * grow);
            b.Draw(tex, new Rectangle(area.Center.X - (w / 2), area.Center.Y - (h / 2), w, h), Color.White);
        }

        var k = (float)Math.Clamp(elapsed / VideoSeconds, 0, 1);
        var bar = new Rectangle(area.X, area.Bottom + 18, area.Width, 8);
        Fill(b, bar, Look.AdTrack);
        Fill(b, new Rectangle(bar.X, bar.Y, (int)(bar.Width * k), bar.Height), Look.AdAccent);
        var caption = k < 1 ? $"Reward in {Math.Ceiling(VideoSeconds - elapsed):0} s" : "Reward earned — close the video";
        b.DrawString(_font, caption, new Vector2(area.X, bar.Bottom + 14), Look.AdText);
        var learn = LearnMoreBox(window);
        Fill(b, learn, Look.AdAccent);
        var size = _font.MeasureString("Learn more");
        b.DrawString(_font, "Learn more", new Vector2(learn.Center.X - (size.X / 2), learn.Center.Y - (size.Y / 2)), Color.White);
        DrawClose(b, window, "×", k < 1 ? Look.AdDimmed : Look.AdText);
    }
}
