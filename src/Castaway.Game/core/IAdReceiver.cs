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
    /// The rewarded video, with word of how it went: <paramref name="decided"/> hears true once a video
    /// is on screen, false once none could be shown. A receiver that shows nothing itself says false at once.
    /// </summary>
    void ShowRewarded(Action<bool> decided)
    {
        ShowRewarded();
        decided(false);
    }

    /// <summary>A menu screen has opened (an app-open ad held back from a level may show there).</summary>
    void MenuStarted() { }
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
    public void ShowRewarded() { }
}
