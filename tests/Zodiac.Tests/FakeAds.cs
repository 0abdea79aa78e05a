using Zodiac.Platform;

namespace Zodiac.Tests;

/// <summary>An ad SDK the tests drive: loads finish when the test says so.</summary>
public sealed class FakeAds : IAdSdk
{
    public List<string> Calls { get; } = [];
    public List<FakeInterstitial> Interstitials { get; } = [];
    public FakeVideo Video { get; }
    public bool LoadInstantly { get; set; }

    public FakeAds() => Video = new FakeVideo(this);

    public IRewardedVideoAd RewardedVideo
    {
        get
        {
            Calls.Add("rewarded video object");
            return Video;
        }
    }

    public void Initialize(string appId) => Calls.Add("initialize " + appId);

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        Calls.Add($"create banner {unitId} {size} {position}");
        return new FakeBanner(this);
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        Calls.Add("create interstitial " + unitId);
        var i = new FakeInterstitial(this);
        Interstitials.Add(i);
        return i;
    }

    public FakeInterstitial Current => Interstitials[^1];

    public int Shown => Interstitials.Count(i => i.Shown);

    public sealed class FakeBanner(FakeAds sdk) : IBannerAd
    {
        public void LoadAd(AdRequest request) => sdk.Calls.Add("load banner");
    }

    public sealed class FakeInterstitial(FakeAds sdk) : IInterstitialAd
    {
        public bool Loading { get; private set; }
        public bool Loaded { get; set; }
        public bool Shown { get; private set; }

        public void LoadAd(AdRequest request)
        {
            sdk.Calls.Add("load interstitial");
            Loading = true;
            Loaded = sdk.LoadInstantly;
        }

        public bool IsLoaded() => Loaded && !Shown;

        public void Show()
        {
            sdk.Calls.Add("show interstitial");
            Shown = true;
        }
    }

    /// <summary>The shared rewarded video, with the house SDK's states: a load asked for while it
    /// loads or is loaded is the load already there, one asked for while it plays waits for it to
    /// close. Its events are raised when the test says, from whatever thread the test uses.</summary>
    public sealed class FakeVideo(FakeAds sdk) : IRewardedVideoAd
    {
        private readonly object _gate = new();
        private bool _loaded;
        private bool _showing;
        private bool _queued;

        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening;
        public event EventHandler<EventArgs>? OnAdStarted;
        public event EventHandler<EventArgs>? OnAdClosed;
        public event EventHandler<Reward>? OnAdRewarded;
        public event EventHandler<EventArgs>? OnAdLeavingApplication;

        /// <summary>A video is ready to show (a test may make one ready, or take it away).</summary>
        public bool Loaded
        {
            get
            {
                lock (_gate)
                {
                    return _loaded;
                }
            }

            set
            {
                lock (_gate)
                {
                    _loaded = value;
                    _showing &= !value;
                }
            }
        }

        public bool Showing
        {
            get
            {
                lock (_gate)
                {
                    return _showing;
                }
            }
        }

        /// <summary>A load asked for while the video played, waiting for it to close.</summary>
        public bool LoadQueued
        {
            get
            {
                lock (_gate)
                {
                    return _queued;
                }
            }
        }

        /// <summary>Calls of LoadAd, in any state.</summary>
        public int LoadRequests { get; private set; }

        /// <summary>Loads that actually started (from idle, or queued and started at a close).</summary>
        public int LoadsStarted { get; private set; }

        public int Shows { get; private set; }

        public List<string> Registered()
        {
            var r = new List<string>();
            void Add(string name, Delegate? d)
            {
                if (d is not null)
                {
                    r.Add(name + ":" + string.Join(",", d.GetInvocationList().Select(x => x.Method.Name)));
                }
            }

            Add("closed", OnAdClosed);
            Add("failed", OnAdFailedToLoad);
            Add("leaving", OnAdLeavingApplication);
            Add("loaded", OnAdLoaded);
            Add("opening", OnAdOpening);
            Add("rewarded", OnAdRewarded);
            Add("started", OnAdStarted);
            return r;
        }

        public void LoadAd(AdRequest request, string adUnitId)
        {
            lock (_gate)
            {
                sdk.Calls.Add("load video " + adUnitId);
                LoadRequests++;
                if (_showing)
                {
                    _queued = true;
                }
                else if (!_loaded)
                {
                    StartLoad();
                }
            }
        }

        private void StartLoad()
        {
            LoadsStarted++;
            _loaded = sdk.LoadInstantly;
        }

        public bool IsLoaded() => Loaded;

        public void Show()
        {
            lock (_gate)
            {
                if (!_loaded)
                {
                    return;
                }

                Shows++;
                _loaded = false;
                _showing = true;
            }

            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdStarted?.Invoke(this, EventArgs.Empty);
        }

        /// <summary>The reward, reported while the video is still on screen (as the house SDK does).</summary>
        public void Reward() => OnAdRewarded?.Invoke(this, new Reward("prediction", 1));

        /// <summary>The video closes; a load asked for while it played starts now.</summary>
        public void Close()
        {
            lock (_gate)
            {
                if (_showing)
                {
                    _showing = false;
                    if (_queued)
                    {
                        _queued = false;
                        StartLoad();
                    }
                }
            }

            OnAdClosed?.Invoke(this, EventArgs.Empty);
        }

        public void Finish(bool watchedToEnd)
        {
            if (watchedToEnd)
            {
                Reward();
            }

            Close();
        }

        public void FailLoad() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("no fill"));

        public void ReportLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);

        public void LeaveApp() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
    }
}
