using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Services.Ads;

namespace MonetizationCorvane;

/// <summary>
/// The second ad network's adapter: interstitials and rewarded videos by placement identifier, no
/// banners and no app-open ads. Making it starts the network; the mediation manager loads both
/// placements once the network reports it has started. The adapter hears every report itself.
/// A rewarded show that ends, watched or skipped, pays the reward.
/// </summary>
/// <remarks>
/// A show uses a placement's load up, so a placement is not ready again until a new load reports:
/// the flag goes off when its show starts or fails, and the placement loads again when the show ends.
/// Kept on after a show, the flag would have the priority walk "show" an empty placement and stop
/// there, while another network had an ad ready. A show that starts or fails is reported to the
/// manager (<see cref="AdsManager.ShowOutcome"/>), and a placement that fails to load is loaded again
/// after a growing wait (<see cref="LoadRetry"/>).
/// </remarks>
public sealed class UnityMonetization : AdsManager, INetworkStartListener, IPlacementLoadListener, IPlacementShowListener
{
    public string InterstitialPlacementId;
    public string RewardedPlacementId;
    public bool isInterstitialReady;
    public bool isRewardedReady;

    /// <summary>Why the network did not start, once it has said so; null while it has not failed.</summary>
    public string? StartFailure;

    public UnityMonetization(string UnityId, string IntID, string RewID, bool isTesting)
    {
        InterstitialPlacementId = IntID;
        RewardedPlacementId = RewID;
        Sdk?.Initialize(UnityId, isTesting, this);
    }

    private SecondAdNetworkSdk? Sdk => runtime.GetService<SecondAdNetworkSdk>();

    public override void LoadInterstitial()
    {
        InterstitialRetry.Cancel();
        Sdk?.Load(InterstitialPlacementId, Personalised, this);
    }

    public override bool IsInterstitialLoaded() => isInterstitialReady;
    public override void ShowInterstitial() => Sdk?.Show(InterstitialPlacementId, this);
    public override void LoadRewarded()
    {
        RewardedRetry.Cancel();
        Sdk?.Load(RewardedPlacementId, Personalised, this);
    }

    public override bool IsRewardedLoaded() => isRewardedReady;
    public override void ShowRewarded() => Sdk?.Show(RewardedPlacementId, this);

    // No banners, big banners or app-open ads on this network.
    public override void AssignBannerPosition(int PositionIndex) { }
    public override void LoadBanner() { }
    public override void ShowBanner() { }
    public override void HideBanner() { }
    public override void AssignBigBannerPosition(int PositionIndex) { }
    public override void LoadBigBanner() { }
    public override void ShowBigBanner() { }
    public override void HideBigBanner() { }
    public override void AssignAppOpenOrientation(AdOrientation Orientation) { }
    public override void LoadAppOpen() { }
    public override bool IsAppOpenLoaded() => false;
    public override void ShowAppOpen() { }

    public void OnNetworkStarted() => MonetizationManager.instance?.OnUnityAdsInitialized();
    public void OnNetworkStartFailed(AdError error)
    {
        StartFailure = error.Message;
        Debug.LogWarning($"Ads: the second network did not start ({error.Message}); its slots are passed over");
    }

    public void OnPlacementLoaded(string placementId)
    {
        SetReady(placementId, true);
        RetryOf(placementId)?.Succeeded();
    }

    public void OnPlacementLoadFailed(string placementId, AdError error)
    {
        SetReady(placementId, false);
        if (RetryOf(placementId) is { } retry) RetryLater(retry, $"second network placement \"{placementId}\"", error.Message);
    }

    public void OnShowStarted(string placementId)
    {
        SetReady(placementId, false);
        ReportShown(FormatOf(placementId));
    }

    public void OnShowClicked(string placementId) { }

    public void OnShowFailed(string placementId, AdError error)
    {
        SetReady(placementId, false);
        ReportShowFailed(FormatOf(placementId), error);
        LoadAgain(placementId);
    }

    private LoadRetry? RetryOf(string placementId) =>
        placementId == InterstitialPlacementId ? InterstitialRetry : placementId == RewardedPlacementId ? RewardedRetry : null;

    private FullScreenFormat FormatOf(string placementId) =>
        placementId == InterstitialPlacementId ? FullScreenFormat.Interstitial : FullScreenFormat.Rewarded;

    public void OnShowCompleted(string placementId, ShowCompletion completion)
    {
        if (placementId == RewardedPlacementId) GameManager.instance?.OnWatchVideoReward();
        LoadAgain(placementId);
    }

    /// <summary>When both placements share one identifier, a report counts for the interstitial only.</summary>
    private void SetReady(string placementId, bool ready)
    {
        if (placementId == InterstitialPlacementId) isInterstitialReady = ready;
        else if (placementId == RewardedPlacementId) isRewardedReady = ready;
    }

    private void LoadAgain(string placementId)
    {
        if (placementId == InterstitialPlacementId) LoadInterstitial();
        else if (placementId == RewardedPlacementId) LoadRewarded();
    }
}
