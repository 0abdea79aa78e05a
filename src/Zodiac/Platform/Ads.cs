namespace Zodiac.Platform;

/// <summary>An ad request. The app's requests are always empty: no keywords, targeting or test settings.</summary>
public sealed record AdRequest
{
    public static AdRequest Empty { get; } = new();
}

public enum AdSize
{
    /// <summary>The SDK's adaptive banner: the full width of the screen.</summary>
    AdaptiveFullWidth,
}

public enum AdPosition
{
    Bottom,
}

public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>The advertising SDK. Its events may be raised from any thread.</summary>
public interface IAdSdk
{
    void Initialize(string appId);

    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>The SDK's single shared rewarded-video object: the same for the whole run.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}

public interface IBannerAd
{
    void LoadAd(AdRequest request);
}

public interface IInterstitialAd
{
    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();
}

public interface IRewardedVideoAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdStarted;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<Reward>? OnAdRewarded;
    event EventHandler<EventArgs>? OnAdLeavingApplication;

    void LoadAd(AdRequest request, string adUnitId);

    bool IsLoaded();

    void Show();
}
