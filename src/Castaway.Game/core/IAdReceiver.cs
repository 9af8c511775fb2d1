using CorvaneMonetization;

namespace Castaway.Game;

/// <summary>What the game manager's ad hooks call: the mediation manager once the ads are in.</summary>
public interface IAdReceiver
{
    /// <summary>The ad configuration record whose switches the hooks pass on.</summary>
    MonetizationData MData { get; }
    void ShowBanner(bool status);
    void HideBanner();
    void ShowBigBanner(bool status);
    void HideBigBanner();
    void ShowInterstitial(bool status);
    void ShowRewarded();
    /// <summary>
    /// Heard once for every <see cref="ShowRewarded"/> when its search for a video is over: true when a
    /// video went on screen, false when none could be shown.
    /// </summary>
    event Action<bool>? RewardedWalkEnded;
}

/// <summary>No ads: the receiver until the mediation manager registers itself.</summary>
public sealed class NoAds : IAdReceiver
{
    public MonetizationData MData { get; } = new();
    public void ShowBanner(bool status) { }
    public void HideBanner() { }
    public void ShowBigBanner(bool status) { }
    public void HideBigBanner() { }
    public void ShowInterstitial(bool status) { }
    public void ShowRewarded() => RewardedWalkEnded?.Invoke(false);
    public event Action<bool>? RewardedWalkEnded;
}
