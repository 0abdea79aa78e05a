using System.Drawing;

namespace Zodiac.Host.Ads;

/// <summary>What the house ads show over the app and what a press on them does: the banner, the
/// full-screen ad, their countdowns, the close and "learn more" controls. It listens to the SDK's
/// show events (which may come from any thread) and is stepped once a frame on the main thread;
/// the window's drawer only reads it.</summary>
public sealed class AdPresenter
{
    public const int BannerHeight = 56;
    private const int CloseSize = 44;

    private readonly object _gate = new();
    private HouseBanner? _banner;
    private HouseInterstitial? _pendingInterstitial;
    private HouseRewardedVideo? _pendingVideo;
    private HouseInterstitial? _interstitial;
    private HouseRewardedVideo? _video;
    private double _shownAt;
    private bool _rewarded;
    private bool _wasDown;

    public AdPresenter(HouseAdSdk sdk)
    {
        CloseAfterSeconds = sdk.Settings.CloseAfterSeconds;
        VideoSeconds = sdk.Settings.VideoSeconds;
        sdk.BannerFilled += ShowBanner;
        sdk.InterstitialShown += ShowInterstitial;
        sdk.VideoShown += ShowVideo;
    }

    public double CloseAfterSeconds { get; }

    public double VideoSeconds { get; }

    /// <summary>A full-screen ad covers the app: the app below gets no input.</summary>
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

    /// <summary>The banner shown now, or null; a newly shown banner is a new object.</summary>
    public HouseBanner? CurrentBanner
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
    public bool VideoWatched => _video is not null && _rewarded;

    /// <summary>Whether an interstitial or a video is on screen (it changes every frame).</summary>
    public bool FullScreenShown => _interstitial is not null || _video is not null;

    /// <summary>When what the ads show next changes by itself: now while a video plays or an ad is
    /// about to come up (its progress bar moves every frame), the next whole second of an
    /// interstitial's countdown until it can be closed, or null when nothing changes without input
    /// or an SDK event. Main thread.</summary>
    public double? NextStepAt(double now)
    {
        if (_video is not null)
        {
            return now;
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

    private void ShowBanner(HouseBanner banner)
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

    /// <summary>One frame of the full-screen ad: its countdown, the video's course, the close control.</summary>
    public void Update(double now, Point pointer, bool leftHeld, Size window)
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
                    _rewarded = false;
                    startedVideo = _video;
                }
            }
        }

        startedVideo?.Started();
        var released = _wasDown && !leftHeld;
        _wasDown = leftHeld;
        var elapsed = now - _shownAt;

        if (_video is { } video)
        {
            if (!_rewarded && elapsed >= VideoSeconds)
            {
                _rewarded = true;
                video.Completed();
            }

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

    public static Rectangle CloseBox(Size window) => new(window.Width - CloseSize - 14, 14, CloseSize, CloseSize);

    public static Rectangle LearnMoreBox(Size window) =>
        new((window.Width - 260) / 2, window.Height - 120, 260, 56);
}
