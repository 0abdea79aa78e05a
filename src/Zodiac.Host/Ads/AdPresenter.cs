using System.Drawing;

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
    private ShownBanner? _banner;
    private HouseInterstitial? _pendingInterstitial;
    private HouseRewardedVideo? _pendingVideo;
    private HouseInterstitial? _interstitial;
    private HouseRewardedVideo? _video;
    private double _shownAt;
    private double _lastNow;
    private bool _wasDown;
    private bool _escapeWasDown;
    private AdControl? _pressed;

    public AdPresenter(HouseAdSdk sdk)
    {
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
        var released = _wasDown && !leftHeld;
        _wasDown = leftHeld;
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
                    Confirming = false;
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
                }
            }
            else if (Clicked(pressed, AdControl.LearnMore, released, pointer, window, LearnMoreBox))
            {
                video.LeftApplication();
            }
        }
        else if (_interstitial is not null && CloseCountdown(now) <= 0
            && (escape || Clicked(pressed, AdControl.Close, released, pointer, window, CloseBox)))
        {
            lock (_gate)
            {
                _interstitial = null;
            }
        }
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
        video.Closed();
    }

    /// <summary>The scale the layout is drawn at in this window (1 at its reference size, 540 x 960).</summary>
    public static float Scale(Size window) => Math.Max(0.25f, Math.Min(window.Width / 540f, window.Height / 960f));

    private static int S(Size window, float v) => (int)Math.Round(v * Scale(window));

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
