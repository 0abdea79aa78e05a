using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zodiac.Desktop.Screen;

namespace Zodiac.Desktop.Ads;

/// <summary>Draws what the ad presenter shows, over the app, in the app's night palette: the
/// banner strip, the interstitial, the rewarded video (a short animation of the app's own wheel
/// and stars that ends on its creative), and the question before an early close. It only reads
/// the presenter; drawing runs on the main thread.</summary>
public sealed class AdDrawer
{
    private const int PatchMargin = 32;

    /// <summary>Where the stars of the video sit, as shares of its picture, and how fast each twinkles.</summary>
    private static readonly (float X, float Y, float Size, float Rate)[] Stars =
    [
        (0.08f, 0.18f, 0.11f, 1.7f), (0.2f, 0.74f, 0.07f, 2.3f), (0.31f, 0.12f, 0.06f, 1.1f),
        (0.7f, 0.16f, 0.09f, 1.9f), (0.86f, 0.62f, 0.12f, 1.3f), (0.93f, 0.26f, 0.06f, 2.6f),
        (0.64f, 0.86f, 0.07f, 1.5f), (0.12f, 0.5f, 0.05f, 2.1f),
    ];

    /// <summary>The smallest the badge's text is drawn, in window pixels, however small the window:
    /// below this it could not be read.</summary>
    public const int SmallestBadgeText = 10;

    private readonly AdPresenter _ads;
    private readonly Func<string, Texture2D?> _art;
    private readonly Func<string, int, SpriteFontBase> _font;
    private readonly FocusRing _ring;
    private readonly Texture2D _pixel;

    /// <param name="art">A picture under assets/art by name ("wheel", "ads/ru/ad_banner_1"), or null when there is none.</param>
    /// <param name="font">A face ("sans", "sans-bold") at a pixel size.</param>
    /// <param name="ring">The focus ring, drawn on the close-early question's button a key is on.</param>
    public AdDrawer(AdPresenter ads, GraphicsDevice device, Func<string, Texture2D?> art, Func<string, int, SpriteFontBase> font, FocusRing ring)
    {
        _ads = ads;
        _art = art;
        _font = font;
        _ring = ring;
        _pixel = new Texture2D(device, 1, 1);
        _pixel.SetData([Color.White]);
    }

    /// <summary>The banner picture drawn last, by its path under assets ("art/ads/ru/ad_banner_1.png").</summary>
    public string? DrawnBanner { get; private set; }

    /// <summary>The full-screen ad's picture drawn last while one is shown (the video's once its end card shows).</summary>
    public string? DrawnFullScreen { get; private set; }

    /// <summary>Where the banner's "Ad" badge was drawn last.</summary>
    public Rectangle BannerBadge { get; private set; }

    /// <summary>A creative's picture in the SDK's language, or in English where that one is missing.</summary>
    private (Texture2D? Picture, string Path) Creative(HouseCreative creative)
    {
        foreach (var folder in new[] { _ads.Strings.Folder, "en" })
        {
            if (_art($"ads/{folder}/{creative.Picture}") is { } tex)
            {
                return (tex, creative.PathIn(folder));
            }
        }

        return (null, creative.PathIn(_ads.Strings.Folder));
    }

    private static System.Drawing.Size Sz(Point window) => new(window.X, window.Y);

    private static Rectangle Xna(System.Drawing.Rectangle r) => new(r.X, r.Y, r.Width, r.Height);

    private static float Scale(Point window) => AdPresenter.Scale(Sz(window));

    private static int S(Point window, float v) => (int)Math.Round(v * Scale(window));

    private SpriteFontBase Font(Point window, float size, bool bold = false) =>
        _font(bold ? "sans-bold" : "sans", Math.Max(8, S(window, size)));

    /// <summary>The banner strip alone (it holds still between fills, so the window keeps it in its picture of the screen).</summary>
    public void DrawBanner(SpriteBatch batch, Point window) => DrawBanner(batch, window, scissored: false);

    /// <summary>The banner strip, with <paramref name="scissored"/> inside the device's scissor rectangle only.</summary>
    public void DrawBanner(SpriteBatch batch, Point window, bool scissored)
    {
        if (_ads.CurrentBanner is not { } banner)
        {
            return;
        }

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, scissored ? Scissored.CullNone : null);
        DrawBanner(batch, banner, window);
        batch.End();
    }

    /// <summary>Where the banner strip is drawn in <paramref name="window"/>, and which banner it is; null without one.</summary>
    public (Rectangle Area, object Shown)? Banner(Point window)
    {
        if (_ads.CurrentBanner is not { } banner)
        {
            return null;
        }

        return (Strip(window), banner);
    }

    /// <summary>The banner strip (see <see cref="AdPresenter.BannerStrip"/>).</summary>
    private static Rectangle Strip(Point window) => Xna(AdPresenter.BannerStrip(Sz(window)));

    /// <summary>The interstitial or the video shown now, if any.</summary>
    public void DrawFullScreen(SpriteBatch batch, double now, Point window)
    {
        if (!_ads.FullScreenShown)
        {
            DrawnFullScreen = null;
            return;
        }

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        if (_ads.Interstitial is { } i)
        {
            DrawInterstitial(batch, i, now, window);
        }
        else if (_ads.Video is not null)
        {
            DrawVideo(batch, window);
        }

        batch.End();
    }

    private void Fill(SpriteBatch b, Rectangle r, Color c) => b.Draw(_pixel, r, c);

    /// <summary>A picture stretched over a box with its corners kept (the app's button and card faces).</summary>
    private void Patch(SpriteBatch b, string name, Rectangle box, Point window, Color tint)
    {
        if (_art(name) is not { } tex)
        {
            Fill(b, box, Look.Chip);
            return;
        }

        DrawPatch(b, tex, box, Math.Min(S(window, PatchMargin * 0.75f), Math.Min(box.Width, box.Height) / 2), tint);
    }

    /// <summary>A face picture stretched over a box, its corners (the outer third of the picture,
    /// 32 of 96 pixels, 64 of 192 in the double-size ones) kept at <paramref name="margin"/> window pixels.</summary>
    public static void DrawPatch(SpriteBatch b, Texture2D tex, Rectangle box, int margin, Color tint)
    {
        var tm = tex.Width / 3;
        var m = margin;
        int[] sx = [0, tm, tex.Width - tm, tex.Width];
        int[] sy = [0, tm, tex.Height - tm, tex.Height];
        int[] dx = [box.X, box.X + m, box.Right - m, box.Right];
        int[] dy = [box.Y, box.Y + m, box.Bottom - m, box.Bottom];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var dst = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (dst.Width > 0 && dst.Height > 0)
                {
                    b.Draw(tex, dst, src, tint);
                }
            }
        }
    }

    private void Centred(SpriteBatch b, SpriteFontBase font, string text, Rectangle box, Color color)
    {
        var size = font.MeasureString(text);
        b.DrawString(font, text, new Vector2(box.Center.X - (size.X / 2), box.Center.Y - (size.Y / 2)), color);
    }

    /// <summary>A button in the app's face with its text centred.</summary>
    private void Button(SpriteBatch b, Rectangle box, string text, bool primary, Point window)
    {
        if (primary)
        {
            Patch(b, "button", box, window, Color.White);
        }
        else
        {
            Patch(b, "plate", box, window, Color.White);
        }

        Centred(b, Font(window, 18, bold: primary), text, box, primary ? Look.GoldLight : Look.Ink);
    }

    /// <summary>The "Ad" badge: gold, with the SDK's word for it in the locale's language, its text
    /// at the given size (reference pixels) or less where it must stay within the width (window
    /// pixels), never below <see cref="SmallestBadgeText"/> window pixels. Where it is drawn.</summary>
    private Rectangle Badge(SpriteBatch b, int x, int y, float size, int maxWidth, Point window)
    {
        var text = _ads.Strings.Badge;
        var pad = Math.Max(2, S(window, 3));
        var px = Math.Max(SmallestBadgeText, S(window, size));
        var font = _font("sans-bold", px);
        while (px > SmallestBadgeText && font.MeasureString(text).X + (2 * pad) > maxWidth)
        {
            font = _font("sans-bold", --px);
        }

        // The box holds the face's capitals and descenders: the text's size, not its ink, sets it.
        var width = (int)Math.Ceiling(font.MeasureString(text).X) + (2 * pad);
        var box = new Rectangle(x, y, width, px + pad);
        Fill(b, box, Look.Gold);
        Centred(b, font, text, box, Look.AdOnGold);
        return box;
    }

    private void DrawBanner(SpriteBatch b, ShownBanner banner, Point window)
    {
        var strip = Strip(window);
        Fill(b, strip, Look.AdStrip);
        var creative = HouseCreatives.Banner(banner.Creative);
        var (tex, path) = Creative(creative);
        var drawn = Xna(AdPresenter.BannerPicture(Sz(window)));
        if (tex is not null)
        {
            b.Draw(tex, drawn, Color.White);
        }

        DrawnBanner = tex is null ? null : path;

        // The creatives keep their top-left corner free for it, up to their icon.
        var left = Math.Max(0, drawn.X) + Math.Max(2, S(window, 3));
        var room = drawn.X + (int)(drawn.Width * HouseCreatives.BadgeRoom / (float)creative.Size.Width) - left - Math.Max(2, S(window, 3));
        BannerBadge = Badge(b, left, strip.Y + Math.Max(2, S(window, 4)), 9.5f, room, window);
    }

    /// <summary>The night sky behind a full-screen ad, as the app's own pages have it.</summary>
    private void Backdrop(SpriteBatch b, Point window)
    {
        Fill(b, new Rectangle(0, 0, window.X, window.Y), Look.Sky);
        if (_art("sky") is { } sky)
        {
            var s = Math.Max(window.X / (float)sky.Width, window.Y / (float)sky.Height);
            var w = (int)(sky.Width * s);
            var h = (int)(sky.Height * s);
            b.Draw(sky, new Rectangle((window.X - w) / 2, (window.Y - h) / 2, w, h), Color.White * 0.7f);
        }

        Badge(b, S(window, 16), S(window, 26), 13, S(window, 200), window);
    }

    private void CloseControl(SpriteBatch b, Point window, string label, bool ready)
    {
        var box = Xna(AdPresenter.CloseBox(Sz(window)));
        Patch(b, "button", box, window, ready ? Color.White : Color.White * 0.55f);
        Centred(b, Font(window, label == "×" ? 30 : 20, bold: true), label, box, ready ? Look.GoldLight : Look.Muted);
    }

    private void Fit(SpriteBatch b, Texture2D? tex, Rectangle area, Color tint)
    {
        if (tex is null)
        {
            return;
        }

        var s = Math.Min(area.Width / (float)tex.Width, area.Height / (float)tex.Height);
        var w = (int)(tex.Width * s);
        var h = (int)(tex.Height * s);
        b.Draw(tex, new Rectangle(area.X + ((area.Width - w) / 2), area.Y + ((area.Height - h) / 2), w, h), tint);
    }

    /// <summary>A creative drawn where it is placed, in a card's thin gold frame.</summary>
    private void Framed(SpriteBatch b, Texture2D? tex, Rectangle r, Point window)
    {
        if (tex is null)
        {
            return;
        }

        var e = S(window, 6);
        Patch(b, "card", new Rectangle(r.X - e, r.Y - e, r.Width + (2 * e), r.Height + (2 * e)), window, Color.White);
        b.Draw(tex, r, Color.White);
    }

    private void DrawInterstitial(SpriteBatch b, HouseInterstitial ad, double now, Point window)
    {
        Backdrop(b, window);
        var creative = HouseCreatives.Interstitial(ad.Creative);
        var (tex, path) = Creative(creative);
        Framed(b, tex, Xna(AdPresenter.InterstitialPicture(Sz(window), creative.Size)), window);
        DrawnFullScreen = tex is null ? null : path;
        var left = _ads.CloseCountdown(now);
        CloseControl(b, window, left > 0 ? ((int)Math.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture) : "×", left <= 0);
    }

    private void DrawVideo(SpriteBatch b, Point window)
    {
        Backdrop(b, window);
        var m = S(window, 20);
        var areaH = (window.X - (2 * m)) * 9 / 16;
        var area = new Rectangle(m, Math.Max(S(window, 96), ((window.Y - areaH) / 2) - S(window, 90)), window.X - (2 * m), areaH);
        Patch(b, "card", new Rectangle(area.X - S(window, 6), area.Y - S(window, 6), area.Width + S(window, 12), area.Height + S(window, 12)), window, Color.White);
        Fill(b, area, Look.Sky);
        var played = _ads.Played;
        var k = (float)Math.Clamp(played / _ads.VideoSeconds, 0, 1);

        // The picture: the sign wheel turning under twinkling stars, which fades into the
        // advertised page for the last third of the video.
        var endCard = Math.Clamp((k - 0.62f) / 0.22f, 0f, 1f);
        if (endCard < 1)
        {
            DrawScene(b, area, played, 1 - endCard);
        }

        DrawnFullScreen = null;
        if (endCard > 0 && _ads.VideoCreative is { } creative)
        {
            Fill(b, area, Look.Sky * endCard);
            var (tex, path) = Creative(creative);
            Fit(b, tex, area, Color.White * endCard);
            DrawnFullScreen = tex is null ? null : path;
        }

        var bar = new Rectangle(area.X, area.Bottom + S(window, 22), area.Width, S(window, 8));
        Fill(b, bar, Look.Chip);
        Fill(b, new Rectangle(bar.X, bar.Y, (int)(bar.Width * k), bar.Height), Look.Gold);
        b.DrawString(Font(window, 18), _ads.VideoCaption, new Vector2(area.X, bar.Bottom + S(window, 14)), Look.Ink);
        Button(b, Xna(AdPresenter.LearnMoreBox(Sz(window))), _ads.Strings.LearnMore, true, window);
        CloseControl(b, window, "×", _ads.Rewarded);
        if (_ads.Confirming)
        {
            DrawQuestion(b, window);
        }
    }

    private void DrawScene(SpriteBatch b, Rectangle area, double t, float alpha)
    {
        var tint = Color.White * alpha;
        if (_art("sky") is { } sky)
        {
            // A slow pan across the sky picture, cropped to the video's shape.
            var srcH = sky.Width * area.Height / area.Width;
            var pan = (int)((sky.Height - srcH) * (0.35 + (0.1 * Math.Sin(t * 0.6))));
            b.Draw(sky, area, new Rectangle(0, Math.Clamp(pan, 0, sky.Height - srcH), sky.Width, srcH), tint);
        }

        if (_art("moon") is { } moon)
        {
            var size = area.Height * 0.26f;
            var x = area.X + (area.Width * (0.78f - (float)(0.04 * t / _ads.VideoSeconds)));
            b.Draw(moon, new Vector2(x, area.Y + (area.Height * 0.08f)), null, tint, 0f, Vector2.Zero, size / moon.Width, SpriteEffects.None, 0f);
        }

        if (_art("wheel") is { } wheel)
        {
            var size = area.Height * 0.92f;
            var grow = 1f + (0.05f * (float)Math.Sin(t * 1.4));
            b.Draw(wheel, new Vector2(area.Center.X, area.Center.Y), null, tint, (float)(t * 0.55),
                new Vector2(wheel.Width / 2f, wheel.Height / 2f), size * grow / wheel.Width, SpriteEffects.None, 0f);
        }

        if (_art("star") is { } star)
        {
            foreach (var (x, y, size, rate) in Stars)
            {
                var glow = 0.35f + (0.65f * (0.5f + (0.5f * (float)Math.Sin((t * rate) + (x * 9)))));
                var px = area.Height * size * (0.8f + (0.4f * glow));
                b.Draw(star, new Vector2(area.X + (area.Width * x), area.Y + (area.Height * y)), null, tint * glow,
                    (float)(t * rate * 0.3), new Vector2(star.Width / 2f, star.Height / 2f), px / star.Width, SpriteEffects.None, 0f);
            }
        }
    }

    /// <summary>The close-early question over the paused video: Close loses the reward, Resume goes on.</summary>
    private void DrawQuestion(SpriteBatch b, Point window)
    {
        var size = Sz(window);
        Fill(b, new Rectangle(0, 0, window.X, window.Y), Color.Black * 0.62f);
        var card = Xna(AdPresenter.QuestionBox(size));
        var inset = S(window, 8);
        Fill(b, new Rectangle(card.X + inset, card.Y + inset, card.Width - (2 * inset), card.Height - (2 * inset)), Look.AdStrip);
        Patch(b, "card", card, window, Color.White);

        // The question on its own line, in bold, and what closing costs under it.
        var text = _ads.Strings.CloseQuestion;
        var split = text.IndexOf("? ", StringComparison.Ordinal);
        var parts = split < 0 ? [(text, false)] : new[] { (text[..(split + 1)], true), (text[(split + 2)..], false) };
        var y = (float)card.Y + S(window, 26);
        foreach (var (part, bold) in parts)
        {
            var font = Font(window, bold ? 22 : 19, bold);
            foreach (var line in Wrap(font, part, card.Width - S(window, 48)))
            {
                var w = font.MeasureString(line).X;
                b.DrawString(font, line, new Vector2(card.Center.X - (w / 2), y), bold ? Look.GoldLight : Look.Ink);
                y += font.LineHeight * 1.2f;
            }

            y += S(window, 6);
        }

        Button(b, Xna(AdPresenter.QuitBox(size)), _ads.Strings.Close, false, window);
        Button(b, Xna(AdPresenter.ResumeBox(size)), _ads.Strings.Resume, true, window);
        if (_ads.QuestionFocus is { } focus)
        {
            // The ring opens its own batch.
            b.End();
            var box = focus == AdPresenter.QuitButton ? AdPresenter.QuitBox(size) : AdPresenter.ResumeBox(size);
            _ring.Draw(b, Xna(box), round: false, Scale(window));
            b.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        }
    }

    /// <summary>The text broken at spaces into lines no wider than the width.</summary>
    internal static List<string> Wrap(SpriteFontBase font, string text, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.MeasureString(next).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = next;
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }

        return lines;
    }
}
