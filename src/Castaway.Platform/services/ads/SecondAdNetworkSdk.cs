namespace Castaway.Platform.Services.Ads;

/// <summary>How a second-network show ended: closed before the video's end, watched whole, or neither known.</summary>
public enum ShowCompletion { Skipped, Completed, Unknown }

/// <summary>Hears how the second network's start went.</summary>
public interface INetworkStartListener
{
    void OnNetworkStarted();
    void OnNetworkStartFailed(AdError error);
}

/// <summary>Hears how a placement load went.</summary>
public interface IPlacementLoadListener
{
    void OnPlacementLoaded(string placementId);
    void OnPlacementLoadFailed(string placementId, AdError error);
}

/// <summary>Hears how a placement show went.</summary>
public interface IPlacementShowListener
{
    void OnShowFailed(string placementId, AdError error);
    void OnShowStarted(string placementId);
    void OnShowClicked(string placementId);
    void OnShowCompleted(string placementId, ShowCompletion completion);
}

/// <summary>
/// Stand-in for the second ad network's SDK, addressed by placement identifier: start with a game
/// identifier and a test-mode flag, load a placement (saying whether personalised ads are allowed),
/// show a loaded placement. A show uses the placement's load up; showing it again needs another load.
/// Every placement plays a video that can be closed at any time, and the show's completion says whether
/// it was watched to its end. Reports come to the listeners on the main thread, later on the runtime's
/// clock (see <see cref="AdServices"/>).
/// </summary>
public sealed class SecondAdNetworkSdk
{
    private readonly AdServices _ads;
    private readonly Random _random;
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private bool _starting;

    internal SecondAdNetworkSdk(AdServices ads, Random random)
    {
        _ads = ads;
        _random = random;
    }

    private AdNetworkStandIn Settings => _ads.Settings.Second;

    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }

    /// <summary>Whether a placement holds a loaded video.</summary>
    public bool IsLoaded(string placementId) => _loaded.Contains(placementId);

    public void Initialize(string gameId, bool testMode, INetworkStartListener listener)
    {
        _ads.Log($"second network: start requested, game \"{AdServices.Clean(gameId)}\"{(testMode ? ", test mode" : "")}");
        if (IsInitialized)
        {
            _ads.Report(0, () => { _ads.Log("second network: started (already)"); listener.OnNetworkStarted(); });
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        _starting = true;
        var failure = Settings.InitFailure;
        _ads.Report(Settings.InitLatencySeconds, () =>
        {
            _starting = false;
            if (failure != null)
            {
                _ads.Log($"second network: start failed: {failure}");
                listener.OnNetworkStartFailed(new AdError(AdErrorKind.InitFailed, failure));
                return;
            }
            IsInitialized = true;
            _ads.Log("second network: started");
            listener.OnNetworkStarted();
        });
    }

    /// <summary>Loads a placement; <paramref name="personalisedAds"/> says whether the player allowed personalised ads.</summary>
    public void Load(string placementId, bool personalisedAds, IPlacementLoadListener listener)
    {
        var what = What(placementId);
        _ads.Log($"{what}: load requested ({(personalisedAds ? "personalised" : "non-personalised")})");
        var unit = Settings.For(placementId);
        AdError? error =
            !IsInitialized ? new AdError(AdErrorKind.NotInitialized, _starting ? "the network is still starting" : "the network is not started") :
            unit.LoadFailure != null ? new AdError(AdErrorKind.LoadFailed, unit.LoadFailure) :
            !Fills(unit.Fill) ? new AdError(AdErrorKind.NoFill, "no ad to show (no fill)") : null;
        _ads.Inspector.Set(AdNetwork.Second, placementId, AdUnitState.Loading);
        _ads.Report(error?.Kind == AdErrorKind.NotInitialized ? 0 : unit.LatencySeconds, () =>
        {
            if (error != null)
            {
                _ads.Inspector.Set(AdNetwork.Second, placementId, AdUnitState.Failed, error.Message);
                _ads.Log($"{what}: failed to load: {error.Message}");
                listener.OnPlacementLoadFailed(placementId, error);
                return;
            }
            _loaded.Add(placementId);
            _ads.Inspector.Set(AdNetwork.Second, placementId, AdUnitState.Ready);
            _ads.Log($"{what}: loaded");
            listener.OnPlacementLoaded(placementId);
        });
    }

    private bool Fills(AdFill fill) => fill.Share >= 1 || (fill.Share > 0 && _random.NextDouble() < fill.Share);

    public void Show(string placementId, IPlacementShowListener listener)
    {
        var what = What(placementId);
        _ads.Log($"{what}: show requested");
        var unit = Settings.For(placementId);
        AdError? error =
            !IsInitialized ? new AdError(AdErrorKind.NotInitialized, "the network is not started") :
            !_loaded.Contains(placementId) ? new AdError(AdErrorKind.NotReady, "the placement has no loaded video") :
            _ads.Screen.FullScreenBusy ? new AdError(AdErrorKind.AlreadyShowing, "another ad is on screen") :
            unit.ShowFailure != null ? new AdError(AdErrorKind.ShowFailed, unit.ShowFailure) : null;
        if (error != null)
        {
            _ads.Report(0, () =>
            {
                if (error.Kind != AdErrorKind.AlreadyShowing) _ads.Inspector.Set(AdNetwork.Second, placementId, AdUnitState.Failed, error.Message);
                _ads.Log($"{what}: failed to show: {error.Message}");
                listener.OnShowFailed(placementId, error);
            });
            return;
        }
        _loaded.Remove(placementId);
        _ads.Inspector.Set(AdNetwork.Second, placementId, AdUnitState.Showing);
        var session = new FullScreenSession(_ads, AdNetwork.Second, AdKind.Video, placementId, unit.VideoSeconds, onVideoEnd: null,
            onClose: watched => _ads.Report(0, () =>
            {
                var completion = watched ? ShowCompletion.Completed : ShowCompletion.Skipped;
                _ads.Inspector.Set(AdNetwork.Second, placementId, AdUnitState.Empty);
                _ads.Log($"{what}: show completed ({completion})");
                listener.OnShowCompleted(placementId, completion);
            }),
            onClick: () => _ads.Report(0, () => listener.OnShowClicked(placementId)));
        _ads.Screen.Present(session);
        _ads.Report(0, () => { _ads.Log($"{what}: show started"); listener.OnShowStarted(placementId); });
    }

    private static string What(string placementId) => $"second network placement \"{AdServices.Clean(placementId)}\"";
}
