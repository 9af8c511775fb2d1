namespace CorvaneMonetization;

/// <summary>
/// What the ads are doing this run: which network has finished starting, and for the banner and the
/// big banner whether the scene wants it, which tiers have loaded and which tier is on screen. The
/// mediation manager owns the one instance and is its only caller, on the main thread.
/// </summary>
public sealed class AdsData
{
    public bool GoogleAdsInitialized;
    public bool UnityAdsInitialized;
    /// <summary>The banner tier on screen: the lowest loaded tier at the last successful load report.</summary>
    public int MinNumberBannerList;
    /// <summary>The banner tier as it stood once the last load report had been handled.</summary>
    public int PrevMinNumberBannerList;
    public bool CanShowBanner;
    /// <summary>Tiers whose banner has loaded, each once, in the order they first reported.</summary>
    public List<int> CurrentBannerPriorities = new();
    public int MinNumberBigBannerList;
    public int PrevMinNumberBigBannerList;
    public bool CanShowBigBanner;
    public List<int> CurrentBigBannerPriorities = new();

    /// <summary>Every interstitial readiness answer passes through here before the manager shows one.</summary>
    public bool GetInterstitialResult(bool AdFormat) => AdFormat;
    public bool GetRewardedResult(bool AdFormat) => AdFormat;

    public void SetBanner(bool OnHold) => CanShowBanner = OnHold;
    public bool GetBanner() => CanShowBanner;
    public void OnBannerLoadSuccess(int comingIndex) => MinNumberBannerList = Loaded(CurrentBannerPriorities, comingIndex);
    public void OnBannerLoadFail(int comingIndex) => CurrentBannerPriorities.Remove(comingIndex);
    public void SetBannerPriority() => PrevMinNumberBannerList = MinNumberBannerList;
    public bool GetBannerPriority() => MinNumberBannerList != PrevMinNumberBannerList;
    public int GetPrevBanner() => PrevMinNumberBannerList;
    public int GetCurrentBanner() => MinNumberBannerList;

    public void SetBigBanner(bool OnHold) => CanShowBigBanner = OnHold;
    public bool GetBigBanner() => CanShowBigBanner;
    public void OnBigBannerLoadSuccess(int comingIndex) => MinNumberBigBannerList = Loaded(CurrentBigBannerPriorities, comingIndex);
    public void OnBigBannerLoadFail(int comingIndex) => CurrentBigBannerPriorities.Remove(comingIndex);
    public void SetBigBannerPriority() => PrevMinNumberBigBannerList = MinNumberBigBannerList;
    public bool GetBigBannerPriority() => MinNumberBigBannerList != PrevMinNumberBigBannerList;
    public int GetPrevBigBanner() => PrevMinNumberBigBannerList;
    public int GetCurrentBigBanner() => MinNumberBigBannerList;

    /// <summary>Adds a loaded tier once, keeping the order of first reports, and answers the lowest loaded tier.</summary>
    private static int Loaded(List<int> tiers, int tier)
    {
        if (!tiers.Contains(tier)) tiers.Add(tier);
        return tiers.Min();
    }
}
