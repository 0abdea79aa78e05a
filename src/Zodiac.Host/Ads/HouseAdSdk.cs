using System.Collections.Concurrent;
using Zodiac.Platform;

namespace Zodiac.Host.Ads;

/// <summary>The ad SDK of this desktop build. No ad network serves it, so it shows house ads of
/// its own, but it behaves as a mobile SDK does: loads finish after a delay and may fail, ads
/// report loaded only when ready, an interstitial can be shown once, the rewarded video is one
/// shared object, and every event is raised from a background thread. What is to be shown goes
/// out as events (<see cref="BannerFilled"/>, <see cref="InterstitialShown"/>,
/// <see cref="VideoShown"/>) to whoever presents the ads; the SDK knows nothing of them.</summary>
public sealed class HouseAdSdk : IAdSdk, IDisposable
{
    private readonly BlockingCollection<Action> _events = new();
    private readonly Thread _eventThread;
    private readonly Random _random;
    private readonly object _randomGate = new();
    private readonly List<Timer> _timers = [];
    private int _creative;

    public AdSettings Settings { get; }

    /// <summary>A banner's load was filled; it is to be shown from now on (raised on the loading thread).</summary>
    public event Action<HouseBanner>? BannerFilled;

    /// <summary>A loaded interstitial is to come up over the app (raised on the calling thread).</summary>
    public event Action<HouseInterstitial>? InterstitialShown;

    /// <summary>A loaded rewarded video is to come up over the app (raised on the calling thread).</summary>
    public event Action<HouseRewardedVideo>? VideoShown;

    /// <summary>Something changed on the SDK's own threads (a load finished, an event was raised):
    /// a host that rests between frames wakes on it, so the change is acted on in the next frame.</summary>
    public event Action? Changed;

    public string? AppId { get; private set; }

    public HouseBanner? Banner { get; private set; }

    public HouseRewardedVideo RewardedVideoAd { get; }

    public IRewardedVideoAd RewardedVideo => RewardedVideoAd;

    public HouseAdSdk(AdSettings settings)
    {
        Settings = settings;
        _random = new Random(settings.Seed);
        _eventThread = new Thread(RaiseEvents) { IsBackground = true, Name = "ad sdk events" };
        _eventThread.Start();
        RewardedVideoAd = new HouseRewardedVideo(this);
    }

    public void Initialize(string appId) => AppId = appId;

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        Banner = new HouseBanner(this, unitId);
        return Banner;
    }

    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitial(this, unitId);

    /// <summary>Finishes a load after the configured delay, on a timer thread: filled or failed.</summary>
    internal void CompleteLoadLater(Action<bool> complete)
    {
        if (Settings.LoadsNeverAnswer)
        {
            return;
        }

        bool filled;
        lock (_randomGate)
        {
            filled = _random.NextDouble() < Settings.FillRate;
        }

        if (Settings.LoadDelayMs == 0)
        {
            complete(filled);
            Changed?.Invoke();
            return;
        }

        Timer? timer = null;
        timer = new Timer(_ =>
        {
            complete(filled);
            Changed?.Invoke();
            lock (_timers)
            {
                _timers.Remove(timer!);
            }

            timer!.Dispose();
        });
        lock (_timers)
        {
            _timers.Add(timer);
        }

        timer.Change(Settings.LoadDelayMs, Timeout.Infinite);
    }

    internal void OnBannerFilled(HouseBanner banner) => BannerFilled?.Invoke(banner);

    internal void OnInterstitialShown(HouseInterstitial ad) => InterstitialShown?.Invoke(ad);

    internal void OnVideoShown(HouseRewardedVideo ad) => VideoShown?.Invoke(ad);

    internal int NextCreative() => Interlocked.Increment(ref _creative);

    /// <summary>Raises an event on the SDK's event thread, in the order raised.</summary>
    internal void Raise(Action raise)
    {
        if (!_events.IsAddingCompleted)
        {
            _events.Add(raise);
        }
    }

    private void RaiseEvents()
    {
        foreach (var raise in _events.GetConsumingEnumerable())
        {
            try
            {
                raise();
                Changed?.Invoke();
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine($"zodiac: an ad event handler failed: {ex.GetType().Name}: {ex.Message.ReplaceLineEndings(" ")}");
            }
        }
    }

    public void Dispose()
    {
        _events.CompleteAdding();
        lock (_timers)
        {
            foreach (var t in _timers)
            {
                t.Dispose();
            }

            _timers.Clear();
        }
    }
}

public sealed class HouseBanner(HouseAdSdk sdk, string unitId) : IBannerAd
{
    private volatile bool _loaded;

    public string UnitId { get; } = unitId;

    public bool Loaded => _loaded;

    public int Creative { get; private set; }

    public void LoadAd(AdRequest request)
    {
        Creative = sdk.NextCreative();
        sdk.CompleteLoadLater(filled =>
        {
            if (filled)
            {
                _loaded = true;
                sdk.OnBannerFilled(this);
            }
        });
    }
}

public sealed class HouseInterstitial(HouseAdSdk sdk, string unitId) : IInterstitialAd
{
    private const int Idle = 0, Loading = 1, Loaded = 2, Used = 3;
    private int _state = Idle;

    public string UnitId { get; } = unitId;

    public int Creative { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (Interlocked.CompareExchange(ref _state, Loading, Idle) != Idle)
        {
            return;
        }

        Creative = sdk.NextCreative();
        sdk.CompleteLoadLater(filled => Interlocked.CompareExchange(ref _state, filled ? Loaded : Idle, Loading));
    }

    public bool IsLoaded() => Volatile.Read(ref _state) == Loaded;

    /// <summary>Full screen over the app until the user closes it; an interstitial is shown once.</summary>
    public void Show()
    {
        if (Interlocked.CompareExchange(ref _state, Used, Loaded) == Loaded)
        {
            sdk.OnInterstitialShown(this);
        }
    }
}

public sealed class HouseRewardedVideo(HouseAdSdk sdk) : IRewardedVideoAd
{
    private const int Idle = 0, Loading = 1, Loaded = 2, Showing = 3;
    private int _state = Idle;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public string? UnitId { get; private set; }

    public int Creative { get; private set; }

    public void LoadAd(AdRequest request, string adUnitId)
    {
        if (Interlocked.CompareExchange(ref _state, Loading, Idle) != Idle)
        {
            return;
        }

        UnitId = adUnitId;
        Creative = sdk.NextCreative();
        sdk.CompleteLoadLater(filled =>
        {
            if (Interlocked.CompareExchange(ref _state, filled ? Loaded : Idle, Loading) != Loading)
            {
                return;
            }

            if (filled)
            {
                sdk.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
            }
            else
            {
                sdk.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("No fill")));
            }
        });
    }

    public bool IsLoaded() => Volatile.Read(ref _state) == Loaded;

    public void Show()
    {
        if (Interlocked.CompareExchange(ref _state, Showing, Loaded) != Loaded)
        {
            return;
        }

        sdk.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        sdk.OnVideoShown(this);
    }

    // The presenter reports the course of the video, on the main thread; the events go out on the SDK's thread.
    internal void Started() => sdk.Raise(() => OnAdStarted?.Invoke(this, EventArgs.Empty));

    internal void Completed() => sdk.Raise(() => OnAdRewarded?.Invoke(this, new Reward("prediction", 1)));

    internal void LeftApplication() => sdk.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));

    internal void Closed()
    {
        Volatile.Write(ref _state, Idle);
        sdk.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}
