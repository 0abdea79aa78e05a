using System.Collections.Concurrent;
using Zodiac.Platform;

namespace Zodiac.Host.Ads;

/// <summary>The ad SDK of this desktop build. No ad network serves it, so it shows house ads of
/// its own, but it behaves as a mobile SDK does: loads finish after a delay and may fail, ads
/// report loaded only when ready, an interstitial can be shown once, the rewarded video is one
/// shared object whose load asked for while it plays starts when it closes, the banner tries again
/// after a failed load and turns to its next creative while shown, its texts follow the device
/// locale, and every rewarded-video event is raised from a background thread. What is to be shown
/// goes out as events (<see cref="BannerFilled"/>, <see cref="InterstitialShown"/>,
/// <see cref="VideoShown"/>) to whoever presents the ads; the SDK knows nothing of them.</summary>
public sealed class HouseAdSdk : IAdSdk, IDisposable
{
    private readonly BlockingCollection<Action> _events = new();
    private readonly Thread _eventThread;
    private readonly Random _random;
    private readonly object _randomGate = new();
    private readonly IAdTimer _timer;
    private readonly Func<bool>? _network;
    private int _creative;

    public AdSettings Settings { get; }

    /// <summary>The SDK's own texts, in the language of the device locale.</summary>
    public AdStrings Strings { get; }

    /// <summary>A banner's load was filled; this creative is to be shown from now on (raised on the loading thread).</summary>
    public event Action<ShownBanner>? BannerFilled;

    /// <summary>A loaded interstitial is to come up over the app (raised on the calling thread).</summary>
    public event Action<HouseInterstitial>? InterstitialShown;

    /// <summary>A loaded rewarded video is to come up over the app (raised on the calling thread).</summary>
    public event Action<HouseRewardedVideo>? VideoShown;

    /// <summary>Something changed on the SDK's own threads (a load finished, the banner turned, an
    /// event was raised): a host that rests between frames wakes on it, so the change is acted on
    /// in the next frame.</summary>
    public event Action? Changed;

    public string? AppId { get; private set; }

    private int _clicks;

    /// <summary>How a clicked creative's page is opened (the system's web opener); nothing opens
    /// without one.</summary>
    public Action<string>? Opener { get; set; }

    /// <summary>The clicks on creatives counted so far, as an ad network counts them.</summary>
    public int Clicks => Volatile.Read(ref _clicks);

    /// <summary>A press on a creative's action: the click is counted and its app's page opened,
    /// once for each press.</summary>
    public void Click(HouseCreative creative)
    {
        Interlocked.Increment(ref _clicks);
        Opener?.Invoke(creative.App.Address);
    }

    public HouseBanner? Banner { get; private set; }

    public HouseRewardedVideo RewardedVideoAd { get; }

    public IRewardedVideoAd RewardedVideo => RewardedVideoAd;

    /// <param name="timer">When loads answer and the banner's next loads start; real time by default.</param>
    /// <param name="network">The network's answer to each load (true: filled); by default a draw
    /// at the settings' fill rate.</param>
    /// <param name="strings">The texts; by default those of the device locale.</param>
    public HouseAdSdk(AdSettings settings, IAdTimer? timer = null, Func<bool>? network = null, AdStrings? strings = null)
    {
        Settings = settings;
        _timer = timer ?? new ThreadAdTimer();
        _network = network;
        Strings = strings ?? AdStrings.FromEnvironment();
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

    /// <summary>Runs an action later on the SDK's timer.</summary>
    internal void After(double seconds, Action action) => _timer.After(seconds, () =>
    {
        action();
        Changed?.Invoke();
    });

    /// <summary>Finishes a load after the configured delay: filled or failed. At a delay of 0 it
    /// answers at once, on the calling thread; otherwise on the timer's.</summary>
    internal void CompleteLoadLater(Action<bool> complete)
    {
        if (Settings.LoadsNeverAnswer)
        {
            return;
        }

        if (Settings.LoadDelayMs == 0)
        {
            complete(Answer());
            Changed?.Invoke();
            return;
        }

        After(Settings.LoadDelayMs / 1000.0, () => complete(Answer()));
    }

    /// <summary>The network's answer to a load, when it comes: filled or not.</summary>
    private bool Answer()
    {
        lock (_randomGate)
        {
            return _network?.Invoke() ?? _random.NextDouble() < Settings.FillRate;
        }
    }

    internal void OnBannerFilled(ShownBanner banner) => BannerFilled?.Invoke(banner);

    internal void OnInterstitialShown(HouseInterstitial ad) => InterstitialShown?.Invoke(ad);

    internal void OnVideoShown(HouseRewardedVideo ad) => VideoShown?.Invoke(ad);

    internal int NextCreative() => Interlocked.Increment(ref _creative);

    /// <summary>Raises an event on the SDK's event thread, in the order raised.</summary>
    internal void Raise(Action raise)
    {
        try
        {
            _events.Add(raise);
        }
        catch (InvalidOperationException)
        {
            // Disposed: the run is ending and nobody listens any more.
        }
    }

    /// <summary>Waits until every event raised so far has reached its handlers; false when that
    /// took longer than the timeout (or the SDK is disposed).</summary>
    public bool Flush(TimeSpan timeout)
    {
        using var done = new ManualResetEventSlim();
        Raise(done.Set);
        return done.Wait(timeout);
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
                Console.Error.WriteLine($"zodiac: an ad event handler failed: {ex.GetType().Name}: {LogText.OneLine(ex.Message)}");
            }
        }
    }

    public void Dispose()
    {
        _events.CompleteAdding();
        (_timer as IDisposable)?.Dispose();
    }
}

/// <summary>One filled banner load: the creative shown until the next fill replaces it.</summary>
public sealed record ShownBanner(string UnitId, int Creative);

/// <summary>The bottom banner. Once loaded it stays and turns to a new creative every
/// <see cref="RotateAfterSeconds"/>; a failed load, first or later, is tried again after 30 s,
/// 60 s, 120 s and then every 120 s, while the creative already shown, if any, stays.</summary>
public sealed class HouseBanner(HouseAdSdk sdk, string unitId) : IBannerAd
{
    public const double RotateAfterSeconds = 60;

    private readonly object _gate = new();
    private bool _loading;
    private int _failuresInARow;
    private int _generation;
    private int _fills;

    public string UnitId { get; } = unitId;

    /// <summary>The creative shown now, or null before the first fill.</summary>
    public ShownBanner? Shown { get; private set; }

    /// <summary>How many loads have started, the app's and the SDK's own.</summary>
    public int LoadsStarted { get; private set; }

    /// <summary>The wait before the next try after this many failed loads in a row (1, 2, 3, ...).</summary>
    public static double RetryAfterSeconds(int failuresInARow) => failuresInARow switch
    {
        <= 1 => 30,
        2 => 60,
        _ => 120,
    };

    public void LoadAd(AdRequest request)
    {
        lock (_gate)
        {
            if (_loading)
            {
                return;
            }

            // A load asked for by the app replaces any try or turn already planned.
            _generation++;
            StartLoad();
        }
    }

    private void StartLoad()
    {
        _loading = true;
        LoadsStarted++;
        var generation = _generation;
        sdk.CompleteLoadLater(filled => Answered(generation, filled));
    }

    private void Answered(int generation, bool filled)
    {
        ShownBanner? fill = null;
        double next;
        lock (_gate)
        {
            if (generation != _generation)
            {
                return;
            }

            _loading = false;
            if (filled)
            {
                _failuresInARow = 0;
                // The house banners take turns: each fill shows the next one.
                Shown = fill = new ShownBanner(UnitId, ++_fills);
                next = RotateAfterSeconds;
            }
            else
            {
                _failuresInARow++;
                next = RetryAfterSeconds(_failuresInARow);
            }
        }

        if (fill is not null)
        {
            sdk.OnBannerFilled(fill);
        }

        sdk.After(next, () =>
        {
            lock (_gate)
            {
                if (generation == _generation && !_loading)
                {
                    StartLoad();
                }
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

/// <summary>The shared rewarded-video object. A load asked for while it is loading or loaded is
/// the load already there; one asked for while a video plays is kept and starts when the video
/// closes, as mobile SDKs queue it.</summary>
public sealed class HouseRewardedVideo(HouseAdSdk sdk) : IRewardedVideoAd
{
    public enum State
    {
        Idle,
        Loading,
        Loaded,
        Showing,
    }

    private readonly object _gate = new();
    private State _state = State.Idle;
    private string? _queuedUnit;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public string? UnitId { get; private set; }

    public int Creative { get; private set; }

    public State Current
    {
        get
        {
            lock (_gate)
            {
                return _state;
            }
        }
    }

    /// <summary>Whether a load waits for the video on screen to close.</summary>
    public bool LoadQueued
    {
        get
        {
            lock (_gate)
            {
                return _queuedUnit is not null;
            }
        }
    }

    public void LoadAd(AdRequest request, string adUnitId)
    {
        lock (_gate)
        {
            switch (_state)
            {
                case State.Idle:
                    StartLoad(adUnitId);
                    break;
                case State.Showing:
                    _queuedUnit = adUnitId;
                    break;
            }
        }
    }

    private void StartLoad(string adUnitId)
    {
        _state = State.Loading;
        UnitId = adUnitId;
        Creative = sdk.NextCreative();
        sdk.CompleteLoadLater(filled =>
        {
            lock (_gate)
            {
                if (_state != State.Loading)
                {
                    return;
                }

                _state = filled ? State.Loaded : State.Idle;
                if (filled)
                {
                    sdk.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
                }
                else
                {
                    sdk.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("No fill")));
                }
            }
        });
    }

    public bool IsLoaded() => Current == State.Loaded;

    public void Show()
    {
        lock (_gate)
        {
            if (_state != State.Loaded)
            {
                return;
            }

            _state = State.Showing;
            sdk.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        }

        sdk.OnVideoShown(this);
    }

    // The presenter reports the course of the video, on the main thread; the events go out on the SDK's thread.
    internal void Started() => sdk.Raise(() => OnAdStarted?.Invoke(this, EventArgs.Empty));

    internal void Completed() => sdk.Raise(() => OnAdRewarded?.Invoke(this, new Reward("prediction", 1)));

    internal void LeftApplication() => sdk.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));

    internal void Closed()
    {
        lock (_gate)
        {
            if (_state != State.Showing)
            {
                return;
            }

            _state = State.Idle;
            sdk.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
            if (_queuedUnit is { } unit)
            {
                _queuedUnit = null;
                StartLoad(unit);
            }
        }
    }
}
