namespace Castaway.Platform.Services.Ads;

/// <summary>
/// A banner view of the first network: created hidden at a position, loaded on request (every load is
/// reported), shown and hidden. It is on screen while it is shown and has loaded an ad.
/// </summary>
public sealed class BannerView
{
    private readonly AdServices _ads;
    private readonly FirstAdNetworkSdk _sdk;

    internal BannerView(AdServices ads, FirstAdNetworkSdk sdk, string unitId, AdSize size, AdScreenPosition position)
    {
        _ads = ads;
        _sdk = sdk;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdScreenPosition Position { get; }
    public AdKind Kind => Size.IsBig ? AdKind.BigBanner : AdKind.Banner;
    public bool IsVisible { get; private set; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;

    internal string Describe() => $"first network {FullScreenSession.KindName(Kind)} \"{AdServices.Clean(UnitId)}\"";

    public void Load(AdRequest request)
    {
        if (IsDestroyed) return;
        _ads.Log($"{Describe()}: load requested ({request.Describe()})");
        var unit = _ads.Settings.First.For(UnitId);
        var error = _sdk.Outcome(unit);
        if (!IsLoaded) _ads.Inspector.Set(AdNetwork.First, UnitId, AdUnitState.Loading);
        _ads.Report(error?.Kind == AdErrorKind.NotInitialized ? 0 : unit.LatencySeconds, () =>
        {
            if (IsDestroyed) return;
            if (error != null)
            {
                // An ad loaded before stays up: a failed refresh does not blank the view.
                if (!IsLoaded) _ads.Inspector.Set(AdNetwork.First, UnitId, AdUnitState.Failed, error.Message);
                _ads.Log($"{Describe()}: failed to load: {error.Message}");
                FailedToLoad?.Invoke(error);
                return;
            }
            IsLoaded = true;
            Track();
            _ads.Log($"{Describe()}: loaded{(IsVisible ? ", on screen" : "")}");
            Loaded?.Invoke();
        });
    }

    public void Show()
    {
        if (IsDestroyed || IsVisible) return;
        IsVisible = true;
        Track();
        _ads.Log($"{Describe()}: shown{(IsLoaded ? "" : " (on screen once loaded)")}");
    }

    public void Hide()
    {
        if (IsDestroyed || !IsVisible) return;
        IsVisible = false;
        Track();
        _ads.Log($"{Describe()}: hidden");
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsVisible = false;
        _ads.Screen.Remove(this);
        _ads.Inspector.Set(AdNetwork.First, UnitId, AdUnitState.Empty);
        _ads.Log($"{Describe()}: destroyed");
    }

    /// <summary>A loaded banner is showing while visible and ready while hidden; until then its load stands as it is.</summary>
    private void Track()
    {
        _ads.Screen.BannersChanged();
        if (IsLoaded) _ads.Inspector.Set(AdNetwork.First, UnitId, IsVisible ? AdUnitState.Showing : AdUnitState.Ready);
    }
}
