namespace Castaway.Platform.Services.Ads;

/// <summary>
/// A loaded interstitial, rewarded video or app-open ad of the first network. It can be shown once; an
/// app-open ad can no longer be shown <see cref="FirstAdNetworkSdk.AppOpenLifetime"/> after it loaded.
/// Its events reach the game on the main thread.
/// </summary>
public sealed class FullScreenAd
{
    private readonly AdServices _ads;
    private readonly AdUnitSettings _unit;
    private FullScreenSession? _session;

    internal FullScreenAd(AdServices ads, AdKind kind, string unitId, AdUnitSettings unit, double loadedAt)
    {
        _ads = ads;
        Kind = kind;
        UnitId = unitId;
        _unit = unit;
        LoadedAt = loadedAt;
    }

    public AdKind Kind { get; }
    public string UnitId { get; }
    /// <summary>The runtime clock's time at the load report.</summary>
    public double LoadedAt { get; }
    public bool IsShown { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The ad is on screen (an impression).</summary>
    public event Action? Shown;
    public event Action? Clicked;
    public event Action? Closed;
    public event Action<AdError>? FailedToShow;

    private string What => $"first network {FullScreenSession.KindName(Kind)} \"{AdServices.Clean(UnitId)}\"";

    public bool IsExpired => Kind == AdKind.AppOpen && _ads.Now - LoadedAt >= FirstAdNetworkSdk.AppOpenLifetime.TotalSeconds;

    /// <summary>Whether the ad can be shown: not shown yet, not destroyed, not expired.</summary>
    public bool CanShow() => !IsShown && !IsDestroyed && !IsExpired;

    public void Show() => Show(null);

    /// <summary>Shows the ad; a rewarded video calls <paramref name="onReward"/> only when it is watched to its end.</summary>
    public void Show(Action<AdReward>? onReward)
    {
        var error =
            IsDestroyed ? new AdError(AdErrorKind.NotReady, "the ad was destroyed") :
            IsShown ? new AdError(AdErrorKind.NotReady, "the ad was shown already") :
            IsExpired ? new AdError(AdErrorKind.Expired, "the ad has expired") :
            _ads.Screen.FullScreenBusy ? new AdError(AdErrorKind.AlreadyShowing, "another ad is on screen") :
            _unit.ShowFailure != null ? new AdError(AdErrorKind.ShowFailed, _unit.ShowFailure) : null;
        _ads.Log($"{What}: show requested");
        if (error != null)
        {
            _ads.Report(0, () =>
            {
                if (!IsDestroyed) _ads.Inspector.Set(AdNetwork.First, UnitId, AdUnitState.Failed, error.Message);
                _ads.Log($"{What}: failed to show: {error.Message}");
                FailedToShow?.Invoke(error);
            });
            return;
        }
        IsShown = true;
        _ads.Inspector.Set(AdNetwork.First, UnitId, AdUnitState.Showing);
        Action? onVideoEnd = Kind == AdKind.Rewarded && onReward != null
            ? () => { _ads.Log($"{What}: reward earned"); onReward(new AdReward("reward", 1)); }
            : null;
        _session = new FullScreenSession(_ads, AdNetwork.First, Kind, UnitId, _unit.VideoSeconds, onVideoEnd,
            onClose: _ =>
            {
                _ads.Inspector.Set(AdNetwork.First, UnitId, AdUnitState.Empty);
                _ads.Report(0, () => { _ads.Log($"{What}: closed"); Closed?.Invoke(); });
            },
            onClick: () => _ads.Report(0, () => Clicked?.Invoke()));
        _ads.Screen.Present(_session);
        _ads.Report(0, () => { _ads.Log($"{What}: shown"); Shown?.Invoke(); });
    }

    /// <summary>Frees the ad; one on screen is taken off without a close report.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (_session != null) _ads.Screen.Withdraw(_session);
        _ads.Inspector.Set(AdNetwork.First, UnitId, AdUnitState.Empty);
        _ads.Log($"{What}: destroyed");
    }
}
