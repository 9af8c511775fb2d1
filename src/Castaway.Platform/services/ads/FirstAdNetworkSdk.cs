namespace Castaway.Platform.Services.Ads;

/// <summary>
/// Stand-in for the first ad network's SDK, addressed by ad unit. It starts (initialisation), loads
/// interstitials, rewarded videos and app-open ads into handles (<see cref="FullScreenAd"/>), makes
/// banner views (<see cref="BannerView"/>), and passes on the application moving to the foreground or
/// the background. How each unit behaves (fill, latency, failures, video length) comes from the
/// settings document; every result is reported later on the runtime's clock, from the worker, through
/// the main-thread queue (see <see cref="AdServices"/>).
/// </summary>
public sealed class FirstAdNetworkSdk
{
    /// <summary>How long a loaded app-open ad can be shown.</summary>
    public static readonly TimeSpan AppOpenLifetime = TimeSpan.FromHours(4);

    private readonly AdServices _ads;
    private readonly Random _random;
    private bool _starting;

    internal FirstAdNetworkSdk(AdServices ads, Random random)
    {
        _ads = ads;
        _random = random;
    }

    private AdNetworkStandIn Settings => _ads.Settings.First;

    public bool IsInitialized { get; private set; }

    /// <summary>Raised with true when the application comes to the foreground, false when it goes to the background.</summary>
    public event Action<bool>? ApplicationStateChanged;

    /// <summary>Starts the network; <paramref name="onComplete"/> hears null on success, or the error.</summary>
    public void Initialize(Action<AdError?> onComplete)
    {
        _ads.Log("first network: initialisation requested");
        if (IsInitialized)
        {
            _ads.Report(0, () => { _ads.Log("first network: initialised (already)"); onComplete(null); });
            return;
        }
        _starting = true;
        var failure = Settings.InitFailure;
        _ads.Report(Settings.InitLatencySeconds, () =>
        {
            _starting = false;
            if (failure != null)
            {
                _ads.Log($"first network: initialisation failed: {failure}");
                onComplete(new AdError(AdErrorKind.InitFailed, failure));
                return;
            }
            IsInitialized = true;
            _ads.Log("first network: initialised");
            onComplete(null);
        });
    }

    /// <summary>The window calls this when it gains or loses focus; subscribers hear it from the worker like any report.</summary>
    public void ReportApplicationState(bool foreground)
    {
        _ads.Report(0, () =>
        {
            _ads.Log($"first network: application moved to the {(foreground ? "foreground" : "background")}");
            ApplicationStateChanged?.Invoke(foreground);
        });
    }

    public void LoadInterstitial(string unitId, AdRequest request, Action<FullScreenAd?, AdError?> onLoaded) =>
        Load(AdKind.Interstitial, unitId, request, null, onLoaded);

    public void LoadRewarded(string unitId, AdRequest request, Action<FullScreenAd?, AdError?> onLoaded) =>
        Load(AdKind.Rewarded, unitId, request, null, onLoaded);

    public void LoadAppOpen(string unitId, AdOrientation orientation, AdRequest request, Action<FullScreenAd?, AdError?> onLoaded) =>
        Load(AdKind.AppOpen, unitId, request, orientation, onLoaded);

    private void Load(AdKind kind, string unitId, AdRequest request, AdOrientation? orientation, Action<FullScreenAd?, AdError?> onLoaded)
    {
        var what = $"first network {FullScreenSession.KindName(kind)} \"{AdServices.Clean(unitId)}\"";
        _ads.Log($"{what}: load requested ({request.Describe()}{(orientation is { } o ? ", orientation " + o : "")})");
        var unit = Settings.For(unitId);
        var error = Outcome(unit);
        _ads.Inspector.Set(AdNetwork.First, unitId, AdUnitState.Loading);
        _ads.Report(error?.Kind == AdErrorKind.NotInitialized ? 0 : unit.LatencySeconds, () =>
        {
            if (error != null)
            {
                _ads.Inspector.Set(AdNetwork.First, unitId, AdUnitState.Failed, error.Message);
                _ads.Log($"{what}: failed to load: {error.Message}");
                onLoaded(null, error);
                return;
            }
            var ad = new FullScreenAd(_ads, kind, unitId, unit, _ads.Now);
            _ads.Inspector.Set(AdNetwork.First, unitId, AdUnitState.Ready);
            _ads.Log($"{what}: loaded");
            onLoaded(ad, null);
        });
    }

    /// <summary>What a load will come to, decided when it is asked for so the draws follow the order of requests.</summary>
    internal AdError? Outcome(AdUnitSettings unit)
    {
        if (!IsInitialized) return new AdError(AdErrorKind.NotInitialized, _starting ? "the network is still initialising" : "the network is not initialised");
        if (unit.LoadFailure != null) return new AdError(AdErrorKind.LoadFailed, unit.LoadFailure);
        return Fills(unit.Fill) ? null : new AdError(AdErrorKind.NoFill, "no ad to show (no fill)");
    }

    private bool Fills(AdFill fill) => fill.Share >= 1 || (fill.Share > 0 && _random.NextDouble() < fill.Share);


    /// <summary>Makes a banner view for a unit, hidden, at a position; it loads when asked.</summary>
    public BannerView CreateBanner(string unitId, AdSize size, AdScreenPosition position)
    {
        var banner = new BannerView(_ads, this, unitId, size, position);
        _ads.Log($"{banner.Describe()}: created hidden, {size.Width}x{size.Height} at {position} (position {(int)position})");
        _ads.Screen.Add(banner);
        return banner;
    }
}
