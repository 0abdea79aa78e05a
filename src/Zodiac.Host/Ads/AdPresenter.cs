using System.Drawing;
using Zodiac.Host.Keys;
using Keys = Zodiac.Host.Keys;

namespace Zodiac.Host.Ads;

/// <summary>The controls drawn on a full-screen ad.</summary>
public enum AdControl
{
    Close,
    LearnMore,
    Quit,
    Resume,
}

/// <summary>What the house ads show over the app and what a press or a key on them does: the
/// banner, the full-screen ad, its countdown, the video's course, the close-early question, the
/// close and "learn more" controls. It listens to the SDK's show events (which may come from any
/// thread) and is stepped once a frame on the main thread; the window's drawer only reads it.
/// Sizes are in window pixels, at the scale the layout is drawn at.</summary>
public sealed class AdPresenter
{
    public const int BannerHeight = 56;

    private readonly object _gate = new();
    private readonly HouseAdSdk _sdk;
    private ShownBanner? _banner;
    private HouseInterstitial? _pendingInterstitial;
    private HouseRewardedVideo? _pendingVideo;
    private HouseInterstitial? _interstitial;
    private HouseRewardedVideo? _video;
    private double _shownAt;
    private double _lastNow;
    private bool _wasDown;
    private Point _downAt;
    private bool _escapeWasDown;
    private AdControl? _pressed;

    public AdPresenter(HouseAdSdk sdk)
    {
        _sdk = sdk;
        CloseAfterSeconds = sdk.Settings.CloseAfterSeconds;
        VideoSeconds = sdk.Settings.VideoSeconds;
        Strings = sdk.Strings;
        sdk.BannerFilled += ShowBanner;
        sdk.InterstitialShown += ShowInterstitial;
        sdk.VideoShown += ShowVideo;
    }

    /// <summary>The SDK's texts, in the device locale's language.</summary>
    public AdStrings Strings { get; }

    public double CloseAfterSeconds { get; }

    public double VideoSeconds { get; }

    /// <summary>A full-screen ad covers the app, or is about to: the app below gets no input.</summary>
    public bool Covering
    {
        get
        {
            lock (_gate)
            {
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

    /// <summary>The banner creative shown now, or null; every fill is a new object.</summary>
    public ShownBanner? CurrentBanner
    {
        get
        {
            lock (_gate)
            {
                return _banner;
            }
        }
    }

    /// <summary>The interstitial on screen, if any (main thread).</summary>
    public HouseInterstitial? Interstitial => _interstitial;

    /// <summary>The rewarded video on screen, if any (main thread).</summary>
    public HouseRewardedVideo? Video => _video;

    /// <summary>A rewarded video is on screen and has run its full length (main thread).</summary>
    public bool VideoWatched => _video is not null && Rewarded;

    /// <summary>Whether an interstitial or a video is on screen (it changes every frame).</summary>
    public bool FullScreenShown => _interstitial is not null || _video is not null;

    /// <summary>Seconds of the video played; the clock stops while the close-early question is up.</summary>
    public double Played { get; private set; }

    /// <summary>The video has paid its reward; closing it now loses nothing.</summary>
    public bool Rewarded { get; private set; }

    /// <summary>The video asks whether to close it early (its reward would be lost).</summary>
    public bool Confirming { get; private set; }

    /// <summary>The question's button the focus ring is on (<see cref="QuitButton"/> or
    /// <see cref="ResumeButton"/>), or null while the ring is not shown: it shows once a key is
    /// used on the question, and on Resume when a key asked it.</summary>
    public string? QuestionFocus { get; private set; }

    public const string QuitButton = "close";
    public const string ResumeButton = "resume";

    /// <summary>The banner creative shown now, or null.</summary>
    public HouseCreative? BannerCreative => CurrentBanner is { } b ? HouseCreatives.Banner(b.Creative) : null;

    /// <summary>The interstitial's creative while one is on screen (main thread).</summary>
    public HouseCreative? InterstitialCreative => _interstitial is { } i ? HouseCreatives.Interstitial(i.Creative) : null;

    /// <summary>The video's creative while one is on screen (main thread).</summary>
    public HouseCreative? VideoCreative => _video is { } v ? HouseCreatives.Video(v.Creative) : null;

    /// <summary>When what the ads show next changes by itself: now while a video plays or an ad is
    /// about to come up (its picture and progress bar move every frame), the next whole second of
    /// an interstitial's countdown until it can be closed, or null when nothing changes without
    /// input or an SDK event (the close-early question holds the video still). Main thread.</summary>
    public double? NextStepAt(double now)
    {
        if (_video is not null)
        {
            return Confirming ? null : now;
        }

        if (_interstitial is not null)
        {
            var elapsed = now - _shownAt;
            if (elapsed >= CloseAfterSeconds)
            {
                return null;
            }

            // The count shown is the whole seconds left, rounded up; it next changes one second
            // (or less) from now. A microsecond past that time, so the frame surely sees the change.
            return _shownAt + CloseAfterSeconds - Math.Ceiling(CloseAfterSeconds - elapsed) + 1 + 1e-6;
        }

        lock (_gate)
        {
            return _pendingInterstitial is not null || _pendingVideo is not null ? now : null;
        }
    }

    /// <summary>Seconds since the full-screen ad on screen came up.</summary>
    public double Elapsed(double now) => now - _shownAt;

    /// <summary>Seconds left before the interstitial's close control and Escape work.</summary>
    public double CloseCountdown(double now) => Math.Max(0, CloseAfterSeconds - Elapsed(now));

    /// <summary>The caption under the video: the seconds left to the reward, or that it is earned.</summary>
    public string VideoCaption => Rewarded ? Strings.RewardEarned : Strings.RewardIn(VideoSeconds - Played);

    private void ShowBanner(ShownBanner banner)
    {
        lock (_gate)
        {
            _banner = banner;
        }
    }

    private void ShowInterstitial(HouseInterstitial ad)
    {
        lock (_gate)
        {
            _pendingInterstitial ??= ad;
        }
    }

    private void ShowVideo(HouseRewardedVideo ad)
    {
        lock (_gate)
        {
            _pendingVideo ??= ad;
        }
    }

    /// <summary>A press on one of the ad's controls that comes from elsewhere than the pointer (a
    /// screen reader's action): the next <see cref="Update"/> takes it as a click on that control,
    /// with the same rules (the interstitial's close waits for its countdown). Main thread.</summary>
    public void Press(AdControl control) => _pressed = control;

    /// <summary>One frame of the full-screen ad: its countdown, the video's course, the close
    /// control, the question before an early close, and Escape, which acts as the close control
    /// (or, on the question, as Resume).</summary>
    public void Update(double now, Point pointer, bool leftHeld, bool escapeHeld, Size window)
    {
        HouseRewardedVideo? startedVideo = null;
        lock (_gate)
        {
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
                    _lastNow = now;
                    Played = 0;
                    Rewarded = false;
                    Confirming = false;
                    startedVideo = _video;
                }
            }
        }

        startedVideo?.Started();
        if (leftHeld && !_wasDown)
        {
            _downAt = pointer;
        }

        var released = _wasDown && !leftHeld;
        _wasDown = leftHeld;

        // A press on a creative's action: pressed and let go on it, once for each press.
        bool Tapped(Rectangle box) => released && box.Contains(pointer) && box.Contains(_downAt);
        var escape = escapeHeld && !_escapeWasDown;
        _escapeWasDown = escapeHeld;
        var pressed = _pressed;
        _pressed = null;

        if (_video is { } video)
        {
            if (!Confirming)
            {
                Played += Math.Max(0, now - _lastNow);
            }

            _lastNow = now;
            if (!Rewarded && Played >= VideoSeconds)
            {
                Rewarded = true;
                video.Completed();
            }

            if (Confirming)
            {
                if (escape || Clicked(pressed, AdControl.Resume, released, pointer, window, ResumeBox))
                {
                    Resume();
                }
                else if (Clicked(pressed, AdControl.Quit, released, pointer, window, QuitBox))
                {
                    CloseVideo(video);
                }
            }
            else if (escape || Clicked(pressed, AdControl.Close, released, pointer, window, CloseBox))
            {
                if (Rewarded)
                {
                    CloseVideo(video);
                }
                else
                {
                    Confirming = true;
                    // Asked by a key, the question is answered by keys: the ring starts on Resume.
                    QuestionFocus = escape ? ResumeButton : null;
                }
            }
            else if (pressed == AdControl.LearnMore || Tapped(LearnMoreBox(window)))
            {
                _sdk.Click(HouseCreatives.Video(video.Creative));
                video.LeftApplication();
            }
        }
        else if (_interstitial is { } interstitial)
        {
            if (CloseCountdown(now) <= 0 && (escape || Clicked(pressed, AdControl.Close, released, pointer, window, CloseBox)))
            {
                lock (_gate)
                {
                    _interstitial = null;
                }
            }
            else if (HouseCreatives.Interstitial(interstitial.Creative) is var creative && Tapped(InterstitialAction(window, creative)))
            {
                // The page opens; the ad stays until it is closed.
                _sdk.Click(creative);
            }
        }
        else if (!Covering && BannerCreative is { } banner && Tapped(BannerAction(window, banner)))
        {
            _sdk.Click(banner);
        }
    }

    /// <summary>A key on the close-early question: Tab, Shift+Tab and the arrows move the ring
    /// between its two buttons, Enter and Space press the one it is on (Escape, which resumes, is
    /// the frame's own). False when no question is asked.</summary>
    public bool TakeKey(KeyPress key)
    {
        if (!Confirming || _video is not { } video || key.Control)
        {
            return false;
        }

        switch (key.Key)
        {
            case Keys.Key.Tab:
                QuestionFocus = QuestionFocus is null
                    ? (key.Shift ? ResumeButton : QuitButton)
                    : (QuestionFocus == QuitButton ? ResumeButton : QuitButton);
                break;
            case Keys.Key.Left or Keys.Key.Up:
                QuestionFocus = QuitButton;
                break;
            case Keys.Key.Right or Keys.Key.Down:
                QuestionFocus = ResumeButton;
                break;
            case Keys.Key.Enter or Keys.Key.Space when QuestionFocus == QuitButton:
                CloseVideo(video);
                break;
            case Keys.Key.Enter or Keys.Key.Space when QuestionFocus == ResumeButton:
                Resume();
                break;
            case Keys.Key.Enter or Keys.Key.Space:
                QuestionFocus = ResumeButton;
                break;
            default:
                // Escape is the frame's; the window's own keys go on.
                return false;
        }

        return true;
    }

    private void Resume()
    {
        Confirming = false;
        QuestionFocus = null;
    }

    private static bool Clicked(AdControl? pressed, AdControl control, bool released, Point pointer, Size window, Func<Size, Rectangle> box) =>
        pressed == control || (released && box(window).Contains(pointer));

    private void CloseVideo(HouseRewardedVideo video)
    {
        lock (_gate)
        {
            _video = null;
        }

        Confirming = false;
        QuestionFocus = null;
        video.Closed();
    }

    /// <summary>The scale the layout is drawn at in this window (1 at its reference size, 540 x 960).</summary>
    public static float Scale(Size window) => Math.Max(0.25f, Math.Min(window.Width / 540f, window.Height / 960f));

    private static int S(Size window, float v) => (int)Math.Round(v * Scale(window));

    /// <summary>The banner strip: the layout keeps its bottom 56 reference pixels free, and at the
    /// layout's scale the banner fills exactly that strip, across the whole width of the window.</summary>
    public static Rectangle BannerStrip(Size window)
    {
        var h = S(window, BannerHeight);
        return new Rectangle(0, window.Height - h, window.Width, h);
    }

    /// <summary>Where the banner's picture is drawn: the strip's height, centred.</summary>
    public static Rectangle BannerPicture(Size window)
    {
        var strip = BannerStrip(window);
        var w = (int)(HouseCreatives.BannerSize.Width * strip.Height / (float)HouseCreatives.BannerSize.Height);
        return new Rectangle((window.Width - w) / 2, strip.Y, w, strip.Height);
    }

    public static Rectangle BannerAction(Size window, HouseCreative creative) =>
        OnPicture(BannerPicture(window), creative.Size, creative.Action);

    /// <summary>Where an interstitial's picture is drawn: as large as fits below the badge and the
    /// close control, centred.</summary>
    public static Rectangle InterstitialPicture(Size window, Size picture)
    {
        var m = S(window, 20);
        var top = S(window, 76);
        return Fitted(new Rectangle(m, top, window.Width - (2 * m), window.Height - top - m), picture);
    }

    public static Rectangle InterstitialAction(Size window, HouseCreative creative) =>
        OnPicture(InterstitialPicture(window, creative.Size), creative.Size, creative.Action);

    /// <summary>A picture of this size scaled to fit the area, centred in it.</summary>
    public static Rectangle Fitted(Rectangle area, Size picture)
    {
        var s = Math.Min(area.Width / (float)picture.Width, area.Height / (float)picture.Height);
        var w = (int)(picture.Width * s);
        var h = (int)(picture.Height * s);
        return new Rectangle(area.X + ((area.Width - w) / 2), area.Y + ((area.Height - h) / 2), w, h);
    }

    /// <summary>A box given in a picture's own pixels, where the picture is drawn.</summary>
    public static Rectangle OnPicture(Rectangle drawn, Size picture, Rectangle box)
    {
        var sx = drawn.Width / (float)picture.Width;
        var sy = drawn.Height / (float)picture.Height;
        var x = drawn.X + (int)Math.Round(box.X * sx);
        var y = drawn.Y + (int)Math.Round(box.Y * sy);
        return new Rectangle(x, y, drawn.X + (int)Math.Round(box.Right * sx) - x, drawn.Y + (int)Math.Round(box.Bottom * sy) - y);
    }

    public static Rectangle CloseBox(Size window) =>
        new(window.Width - S(window, 58), S(window, 14), S(window, 44), S(window, 44));

    public static Rectangle LearnMoreBox(Size window) =>
        new((window.Width - S(window, 260)) / 2, window.Height - S(window, 120), S(window, 260), S(window, 56));

    /// <summary>The card of the close-early question, in the middle of the window.</summary>
    public static Rectangle QuestionBox(Size window) =>
        new((window.Width - S(window, 440)) / 2, (window.Height - S(window, 196)) / 2, S(window, 440), S(window, 196));

    /// <summary>The question's Close button: ends the video without its reward.</summary>
    public static Rectangle QuitBox(Size window)
    {
        var card = QuestionBox(window);
        return new Rectangle(card.X + S(window, 24), card.Bottom - S(window, 74), S(window, 184), S(window, 52));
    }

    /// <summary>The question's Resume button: the video goes on.</summary>
    public static Rectangle ResumeBox(Size window)
    {
        var card = QuestionBox(window);
        return new Rectangle(card.Right - S(window, 208), card.Bottom - S(window, 74), S(window, 184), S(window, 52));
    }
}
