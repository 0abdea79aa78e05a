using Zodiac.Platform;

namespace Zodiac.App;

public sealed partial class Game
{
    public string appId = "";
    public string IdBanner = "";
    public string IdOb = "";
    public string adUnitId = "";

    public IBannerAd? bannerView;
    public IInterstitialAd? interstitial;
    public IRewardedVideoAd? rewardBaseVideoAd;

    /// <summary>Set by the SDK's reward report, from whatever thread it uses; consumed by the frame poll.</summary>
    public volatile bool rewardState;

    public const string AdAppId = "zodiac-desktop~house-0001";
    public const string BannerUnitId = "zodiac-desktop/banner-main";
    public const string InterstitialUnitId = "zodiac-desktop/interstitial-main";
    public const string RewardedUnitId = "zodiac-desktop/rewarded-prediction";

    partial void InitAdIdentifiers()
    {
        IdBanner = BannerUnitId;
        IdOb = InterstitialUnitId;
        adUnitId = RewardedUnitId;
        appId = AdAppId;
    }

    private IAdSdk Ads => _services.Ads;

    /// <summary>Whether start-up reached the advertising set-up. A start-up that stopped before it
    /// (content that did not load) leaves the SDK uninitialised, and then no ad is created or shown.</summary>
    private bool adsSetUp;

    /// <summary>Start-up: the SDK, the banner, the first interstitial, and the rewarded video.</summary>
    private void SetUpAdvertising()
    {
        Ads.Initialize(appId);
        adsSetUp = true;
        RequestBanner();
        Ob();
        rewardBaseVideoAd = Ads.RewardedVideo;
        rewardBaseVideoAd.OnAdClosed += HandleOnAdClosed;
        rewardBaseVideoAd.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        rewardBaseVideoAd.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        rewardBaseVideoAd.OnAdLoaded += HandleOnAdLoaded;
        rewardBaseVideoAd.OnAdOpening += HandleOnAdOpening;
        rewardBaseVideoAd.OnAdRewarded += HandleOnAdRewarded;
        rewardBaseVideoAd.OnAdStarted += HandleOnAdStarted;
        LoadRewardBaseAd();
    }

    public void RequestBanner()
    {
        if (!adsSetUp)
        {
            return;
        }

        bannerView = Ads.CreateBanner(IdBanner, AdSize.AdaptiveFullWidth, AdPosition.Bottom);
        bannerView.LoadAd(AdRequest.Empty);
    }

    /// <summary>A fresh interstitial in place of the previous one, loading.</summary>
    public void Ob()
    {
        if (!adsSetUp)
        {
            return;
        }

        interstitial = Ads.CreateInterstitial(IdOb);
        interstitial.LoadAd(AdRequest.Empty);
    }

    /// <summary>Shows the current interstitial if it has loaded.</summary>
    public void ObView()
    {
        if (interstitial is not null && interstitial.IsLoaded())
        {
            interstitial.Show();
        }
    }

    private void LoadRewardBaseAd() => rewardBaseVideoAd?.LoadAd(AdRequest.Empty, adUnitId);

    private void ShowRewardBasedAd()
    {
        if (rewardBaseVideoAd is not null && rewardBaseVideoAd.IsLoaded())
        {
            rewardBaseVideoAd.Show();
        }
    }

    /// <summary>The pacing step shared by six points of use: every second call shows the
    /// interstitial if it has loaded and starts loading the next.</summary>
    private void ObEveryOther()
    {
        ad++;
        if (ad % 2 == 0)
        {
            ObView();
            Ob();
        }
    }

    /// <summary>The frame's reward poll: one redraw however many rewards came since the last frame.
    /// The flag is cleared even when the redraw stops, so a failing redraw is not retried every frame.</summary>
    private void PollReward()
    {
        if (!rewardState)
        {
            return;
        }

        try
        {
            BackRolic();
        }
        finally
        {
            rewardState = false;
        }
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args)
    {
    }

    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
    }

    public void HandleOnAdOpening(object? sender, EventArgs args)
    {
    }

    public void HandleOnAdStarted(object? sender, EventArgs args)
    {
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
    }

    public void HandleOnAdRewarded(object? sender, Reward args) => rewardState = true;

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args)
    {
    }
}
