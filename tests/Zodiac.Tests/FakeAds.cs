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

    public sealed class FakeVideo(FakeAds sdk) : IRewardedVideoAd
    {
        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening;
        public event EventHandler<EventArgs>? OnAdStarted;
        public event EventHandler<EventArgs>? OnAdClosed;
        public event EventHandler<Reward>? OnAdRewarded;
        public event EventHandler<EventArgs>? OnAdLeavingApplication;

        public bool Loaded { get; set; }
        public int LoadRequests { get; private set; }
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
            sdk.Calls.Add("load video " + adUnitId);
            LoadRequests++;
            Loaded = sdk.LoadInstantly;
        }

        public bool IsLoaded() => Loaded;

        public void Show()
        {
            Shows++;
            Loaded = false;
            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdStarted?.Invoke(this, EventArgs.Empty);
        }

        public void Finish(bool watchedToEnd)
        {
            if (watchedToEnd)
            {
                OnAdRewarded?.Invoke(this, new Reward("prediction", 1));
            }

            OnAdClosed?.Invoke(this, EventArgs.Empty);
        }

        public void FailLoad() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("no fill"));

        public void ReportLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);

        public void LeaveApp() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
    }
}
