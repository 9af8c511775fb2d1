using Castaway.Platform.Services.Ads;

namespace MonetizationCorvane;

/// <summary>
/// What every ad network adapter does for the mediation manager, which drives them only through this:
/// full-screen ads (load, ask whether one is ready, show), the banner and the big banner (place, load
/// hidden, show, hide) and the app-open ad. An adapter with no such format does nothing for it.
/// </summary>
public abstract class AdsManager
{
    /// <summary>Starts loading an interstitial, replacing any held; returns at once.</summary>
    public abstract void LoadInterstitial();
    public abstract bool IsInterstitialLoaded();
    /// <summary>Shows the held interstitial; only called after <see cref="IsInterstitialLoaded"/> said yes.</summary>
    public abstract void ShowInterstitial();
    public abstract void LoadRewarded();
    public abstract bool IsRewardedLoaded();
    /// <summary>Shows the held rewarded video; the adapter itself hands an earned reward to the game manager.</summary>
    public abstract void ShowRewarded();
    /// <summary>Stores the banner's position index, then loads the banner.</summary>
    public abstract void AssignBannerPosition(int PositionIndex);
    /// <summary>Creates and loads the banner, hidden, unless there is one already.</summary>
    public abstract void LoadBanner();
    public abstract void ShowBanner();
    public abstract void HideBanner();
    public abstract void AssignBigBannerPosition(int PositionIndex);
    public abstract void LoadBigBanner();
    public abstract void ShowBigBanner();
    public abstract void HideBigBanner();
    public abstract void AssignAppOpenOrientation(AdOrientation Orientation);
    public abstract void LoadAppOpen();
    /// <summary>Whether an app-open ad is held, can be shown and has not expired.</summary>
    public abstract bool IsAppOpenLoaded();
    public abstract void ShowAppOpen();
}
