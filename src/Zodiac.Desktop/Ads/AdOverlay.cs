/*
 * Holds the current banner and runs one full-screen ad at a time from request to close. The Show
 * methods only store an ad under _gate; Update, called once a frame, moves a waiting one into the
 * active slot, starts its clock and turns pointer releases into closing or video callbacks. The
 * draw methods only read that state and work out countdown and progress from the time passed in,
 * so they need the same clock as Update. Hit testing and drawing share the button rectangles,
 * which keeps them in step.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zodiac.Desktop.Ads;

/// <summary>Draws the house ads over the app in their own neutral style, and takes the pointer
/// while a full-screen ad is up. Show calls may come from any thread; drawing and input run on
/// the main thread.</summary>
public sealed class AdOverlay
{
    public const int BannerHeight = 56;
    private const int CloseSize = 44;

    private static readonly Color Paper = new(0xF4, 0xF5, 0xF7);
    private static readonly Color Text = new(0x1F, 0x29, 0x37);
    private static readonly Color Accent = new(0x25, 0x63, 0xEB);
    private static readonly Color Badge = new(0xF5, 0xB7, 0x00);

    private readonly object _gate = new();
    /// <summary>
    /// Finds a picture by name; on null the banner falls back to a text, while a full-screen ad
    /// keeps its plain background.
    /// </summary>
    private readonly Func<string, Texture2D?> _creative;
    private readonly Texture2D _pixel;
    private readonly SpriteFontBase _font;
    private readonly SpriteFontBase _small;
    private HouseBanner? _banner;
    private HouseInterstitial? _pendingInterstitial;
    private HouseRewardedVideo? _pendingVideo;
    /// <summary>
    /// The ad on screen. Only Update assigns these two slots, and at most one is non-null, so
    /// main-thread code reads them without _gate; the writes take the lock because Covering and
    /// Showing may be read elsewhere.
    /// </summary>
    private HouseInterstitial? _interstitial;
    private HouseRewardedVideo? _video;
    /// <summary>
    /// The time of the Update that put the ad on screen; elapsed times here and in drawing count
    /// from it.
    /// </summary>
    private double _shownAt;
    private bool _rewarded;
    private bool _wasDown;

    public AdOverlay(GraphicsDevice device, Func<string, Texture2D?> creative, SpriteFontBase font, SpriteFontBase small)
    {
        _creative = creative;
        _font = font;
        _small = small;
        _pixel = new Texture2D(device, 1, 1);
        _pixel.SetData([Color.White]);
    }

    /// <summary>An overlay without a graphics device: its course and input run, it is never drawn (tests).</summary>
    internal AdOverlay()
    {
        _creative = _ => null;
        _font = null!;
        _small = null!;
        _pixel = null!;
    }

    public double CloseAfterSeconds { get; set; } = 3;

    public double VideoSeconds { get; set; } = 5;

    /// <summary>A full-screen ad covers the app: the app below gets no input.</summary>
    public bool Covering
    {
        get
        {
            lock (_gate)
            {
                // Waiting ads count too, so the app loses input from the Show call on, before an
                // Update has started the ad.
                return _interstitial is not null || _video is not null || _pendingInterstitial is not null || _pendingVideo is not null;
            }
        }
    }

    public bool BannerShown
    {
        get
        {
            lock (_gate)
            {
                return _banner is not null;
            }
        }
    }

    public string? Showing
    {
        get
        {
            lock (_gate)
            {
                return _interstitial is not null || _pendingInterstitial is not null ? "interstitial"
                    : _video is not null || _pendingVideo is not null ? "video" : null;
            }
        }
    }

    internal void ShowBanner(HouseBanner banner)
    {
        lock (_gate)
        {
            _banner = banner;
        }
    }

    internal void ShowInterstitial(HouseInterstitial ad)
    {
        lock (_gate)
        {
            // A second request while one waits is dropped. One made while an interstitial is on
            // screen is kept, as the waiting slot is empty again, and starts after that one
            // closes.
            _pendingInterstitial ??= ad;
        }
    }

    internal void ShowVideo(HouseRewardedVideo ad)
    {
        lock (_gate)
        {
            _pendingVideo ??= ad;
        }
    }

    /// <summary>One frame of the full-screen ad: its countdown, the video's course, the close control.</summary>
    public void Update(double now, Point pointer, bool leftHeld, Point window)
    {
        HouseRewardedVideo? startedVideo = null;
        lock (_gate)
        {
            // A waiting ad starts only when the screen is free. With both kinds waiting the
            // interstitial goes first, and the video stays queued until an Update after it has
            // closed.
            if (_interstitial is null && _video is null)
            {
                if (_pendingInterstitial is not null)
                {
                    _interstitial = _pendingInterstitial;
                    _pendingInterstitial = null;
                    _shownAt = now;
                }
                else if (_pendingVideo is not null)
                {
                    _video = _pendingVideo;
                    _pendingVideo = null;
                    _shownAt = now;
                    _rewarded = false;
                    startedVideo = _video;
                }
            }
        }

        // Called after the lock is released, so the callback does not hold up threads that want
        // _gate.
        startedVideo?.Started();
        // True only in the frame where the button goes up; what counts is where the pointer is
        // then, not where the press began.
        var released = _wasDown && !leftHeld;
        _wasDown = leftHeld;
        var elapsed = now - _shownAt;

        if (_video is { } video)
        {
            // With the default 5 seconds, a video started at 10 completes at the first Update at
            // 15 or later, once, as _rewarded then bars it. Because this precedes the close test,
            // Completed comes before Closed when both fall in one frame.
            if (!_rewarded && elapsed >= VideoSeconds)
            {
                _rewarded = true;
                video.Completed();
            }

            // A video can be closed at any moment; before VideoSeconds have passed, Closed comes
            // without Completed.
            if (released && CloseBox(window).Contains(pointer))
            {
                lock (_gate)
                {
                    _video = null;
                }

                video.Closed();
            }
            else if (released && LearnMoreBox(window).Contains(pointer))
            {
                video.LeftApplication();
            }
        }
        else if (_interstitial is not null && released && elapsed >= CloseAfterSeconds && CloseBox(window).Contains(pointer))
        {
            lock (_gate)
            {
                _interstitial = null;
            }
        }
    }

    /// <summary>
    /// In window pixels, not scaled like the banner: a window 540 wide gives x = 540 - 44 - 14 =
    /// 482.
    /// </summary>
    public static Rectangle CloseBox(Point window) => new(window.X - CloseSize - 14, 14, CloseSize, CloseSize);

    private static Rectangle LearnMoreBox(Point window) =>
        new((window.X - 260) / 2, window.Y - 120, 260, 56);

    /// <summary>The banner shown now, or null; a newly shown banner is a new object.</summary>
    public object? CurrentBanner
    {
        get
        {
            lock (_gate)
            {
                return _banner;
            }
        }
    }

    /// <summary>Whether an interstitial or a video is on screen (it changes every frame).</summary>
    public bool FullScreenShown => _interstitial is not null || _video is not null;

    /// <summary>The banner strip and the full-screen ad over it.</summary>
    public void Draw(SpriteBatch batch, double now, Point window)
    {
        // The banner goes first so that the full-screen frame covers it.
        DrawBanner(batch, window);
        DrawFullScreen(batch, now, window);
    }

    /// <summary>The banner strip alone (it holds still, so the window keeps it in its picture of the screen).</summary>
    public void DrawBanner(SpriteBatch batch, Point window)
    {
        if (CurrentBanner is not HouseBanner banner)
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
        if (!FullScreenShown)
        {
            return;
        }

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        if (_interstitial is { } i)
        {
            DrawInterstitial(batch, i, now - _shownAt, window);
        }
        else if (_video is { } v)
        {
            DrawVideo(batch, v, now - _shownAt, window);
        }

        batch.End();
    }

    private void Fill(SpriteBatch b, Rectangle r, Color c) => b.Draw(_pixel, r, c);

    private void DrawBadge(SpriteBatch b, int x, int y)
    {
        Fill(b, new Rectangle(x, y, 34, 20), Badge);
        b.DrawString(_small, "Ad", new Vector2(x + 7, y + 1), Text);
    }

    private void DrawBanner(SpriteBatch b, HouseBanner banner, Point window)
    {
        // The layout keeps its bottom 56 reference pixels free; at the layout's scale the banner
        // fills exactly that strip, across the whole width of the window.
        var scale = Math.Min(window.X / 540f, window.Y / 960f);
        // A 1080 by 1920 window has scale 2 and a strip 112 high; at 1080 by 960 the height limits
        // the scale to 1, giving 56.
        var h = (int)(BannerHeight * scale);
        var r = new Rectangle(0, window.Y - h, window.X, h);
        Fill(b, r, Paper);
        var tex = _creative($"ad_banner_{1 + (banner.Creative % 2)}");
        if (tex is not null)
        {
            // Fits the height and keeps the proportions: a 600 by 100 picture in a strip 56 high
            // becomes 336 wide. One wider than the window gets a negative x and is cut equally on
            // both sides.
            var w = (int)(tex.Width * h / (float)tex.Height);
            b.Draw(tex, new Rectangle((window.X - w) / 2, r.Y, w, h), Color.White);
        }
        else
        {
            b.DrawString(_font, "Your daily horoscope, every morning", new Vector2(12, r.Y + (h / 4f)), Text);
        }

        DrawBadge(b, 4, r.Y + 4);
    }

    private void DrawFrame(SpriteBatch b, Point window)
    {
        Fill(b, new Rectangle(0, 0, window.X, window.Y), Paper);
        DrawBadge(b, 14, 22);
    }

    private void DrawClose(SpriteBatch b, Point window, string label, Color color)
    {
        var box = CloseBox(window);
        Fill(b, box, new Color(0xE5, 0xE7, 0xEB));
        var size = _font.MeasureString(label);
        b.DrawString(_font, label, new Vector2(box.Center.X - (size.X / 2), box.Center.Y - (size.Y / 2)), color);
    }

    private void DrawCreative(SpriteBatch b, Texture2D? tex, Rectangle area)
    {
        if (tex is null)
        {
            return;
        }

        // The smaller ratio makes the whole picture fit. In an area of 500 by 820 a 1000 by 1000
        // picture gets 0.5, so it is drawn 500 by 500 with 160 free pixels above and below.
        var s = Math.Min(area.Width / (float)tex.Width, area.Height / (float)tex.Height);
        var w = (int)(tex.Width * s);
        var h = (int)(tex.Height * s);
        b.Draw(tex, new Rectangle(area.X + ((area.Width - w) / 2), area.Y + ((area.Height - h) / 2), w, h), Color.White);
    }

    private void DrawInterstitial(SpriteBatch b, HouseInterstitial ad, double elapsed, Point window)
    {
        DrawFrame(b, window);
        DrawCreative(b, _creative($"ad_full_{1 + (ad.Creative % 2)}"), new Rectangle(20, 80, window.X - 40, window.Y - 140));
        // Rounded up, so 2.6 seconds left reads 3 and the count does not show 0; the cross appears
        // at the same elapsed time from which Update accepts the close.
        var left = CloseAfterSeconds - elapsed;
        DrawClose(b, window, left > 0 ? ((int)Math.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture) : "×", Text);
    }

    private void DrawVideo(SpriteBatch b, HouseRewardedVideo ad, double elapsed, Point window)
    {
        DrawFrame(b, window);
        var area = new Rectangle(20, 120, window.X - 40, (window.X - 40) * 9 / 16);
        Fill(b, area, new Color(0x11, 0x18, 0x27));
        var tex = _creative("ad_video_1");
        if (tex is not null)
        {
            // A slow drift makes the still frame read as moving picture.
            var drift = (float)(Math.Sin(elapsed * 1.3) * 0.03);
            // Runs between 1.01 and 1.07, so the picture stays larger than its area and the drift
            // uncovers no edge.
            var grow = 1.04f + drift;
            var w = (int)(area.Width * grow);
            var h = (int)(area.Height * grow);
            b.Draw(tex, new Rectangle(area.Center.X - (w / 2), area.Center.Y - (h / 2), w, h), Color.White);
        }

        var k = (float)Math.Clamp(elapsed / VideoSeconds, 0, 1);
        var bar = new Rectangle(area.X, area.Bottom + 18, area.Width, 8);
        Fill(b, bar, new Color(0xD1, 0xD5, 0xDB));
        Fill(b, new Rectangle(bar.X, bar.Y, (int)(bar.Width * k), bar.Height), Accent);
        // After 1.2 of 5 seconds 3.8 remain, shown as 4.
        var caption = k < 1 ? $"Reward in {Math.Ceiling(VideoSeconds - elapsed):0} s" : "Reward earned — close the video";
        b.DrawString(_font, caption, new Vector2(area.X, bar.Bottom + 14), Text);
        var learn = LearnMoreBox(window);
        Fill(b, learn, Accent);
        var size = _font.MeasureString("Learn more");
        b.DrawString(_font, "Learn more", new Vector2(learn.Center.X - (size.X / 2), learn.Center.Y - (size.Y / 2)), Color.White);
        // The cross is grey while closing would forfeit the reward, but it works all the same.
        DrawClose(b, window, "×", k < 1 ? new Color(0x6B, 0x72, 0x80) : Text);
    }
}
