using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Services.Ads;

namespace MonetizationCorvane;

/// <summary>
/// One adapter of the first ad network: a tier (its own interstitial, rewarded, banner and big-banner
/// units and its tier index) or the app-open adapter. It holds at most one ad of each format, loads a
/// fresh full-screen ad as soon as the last one closed or failed to show, reports each banner load
/// with its tier index, and hands an earned reward straight to the game manager. A load that fails is
/// asked again after a growing wait (<see cref="LoadRetry"/>), as a mediation layer does; each show
/// is answered through <see cref="AdsManager.ShowOutcome"/>.
/// </summary>
public sealed class AdmobMonetization : AdsManager
{
    /// <summary>The keyword every tier request carries.</summary>
    public const string Keyword = "unity-admob";

    public string InterstitialAdID = "";
    public string RewardedAdID = "";
    public string BannerAdId = "";
    public string BigBannerAdId = "";
    public string AppOpenAdId = "";
    public FullScreenAd? interstitialAd;
    public FullScreenAd? rewardedAd;
    public BannerView? bannerAd;
    public BannerView? bigbannerAd;
    public FullScreenAd? appOpenAd;
    /// <summary>When the held app-open ad expires, in seconds on the game's clock: its load plus four hours.</summary>
    public double AppOpenLoadTime;
    public int BannerWidth, BannerHeight;
    /// <summary>The tier index 0 to 5 reported with every banner and big-banner load result.</summary>
    public int MyNumber;
    public int BigBannerWidth, BigBannerHeight;
    public AdScreenPosition BannerAdPositions = AdScreenPosition.Bottom;
    public AdScreenPosition BigBannerAdPositions = AdScreenPosition.Bottom;
    public AdOrientation AppOpenOrientation;

    private static readonly AdScreenPosition[] BannerPlaces =
        { AdScreenPosition.TopLeft, AdScreenPosition.Top, AdScreenPosition.TopRight, AdScreenPosition.BottomLeft, AdScreenPosition.Bottom, AdScreenPosition.BottomRight };
    private static readonly AdScreenPosition[] BigBannerPlaces =
        { AdScreenPosition.TopLeft, AdScreenPosition.TopRight, AdScreenPosition.BottomLeft, AdScreenPosition.BottomRight };

    /// <summary>How the log names each full-screen format, by <see cref="FullScreenFormat"/>.</summary>
    private static readonly string[] FormatNames = { "interstitial", "rewarded video", "app-open ad" };

    // One retry schedule a format beside the full-screen two every network has, and the count of loads
    // asked for of each full-screen format, so only the latest load's failure sets a retry.
    public readonly LoadRetry AppOpenRetry = new(), BannerRetry = new(), BigBannerRetry = new();
    private readonly int[] _loads = new int[3];
    private readonly bool _appOpenOnly;

    /// <summary>The app-open adapter: only its app-open unit is set.</summary>
    public AdmobMonetization(string AppOpenId)
    {
        AppOpenAdId = AppOpenId;
        _appOpenOnly = true;
    }

    /// <summary>A tier adapter.</summary>
    public AdmobMonetization(string IntId, string RewId, string BanId, string BigBanId, int BanW, int BanH, int BigBanW, int BigBanH, int Number)
    {
        InterstitialAdID = IntId;
        RewardedAdID = RewId;
        BannerAdId = BanId;
        BigBannerAdId = BigBanId;
        BannerWidth = BanW;
        BannerHeight = BanH;
        BigBannerWidth = BigBanW;
        BigBannerHeight = BigBanH;
        MyNumber = Number;
    }

    private FirstAdNetworkSdk? Sdk => runtime.GetService<FirstAdNetworkSdk>();
    private AdRequest Request() => new() { PersonalisedAds = Personalised };
    private AdRequest TierRequest() => Request().AddKeyword(Keyword);

    public override void LoadInterstitial() =>
        Load(FullScreenFormat.Interstitial, (sdk, loaded) => sdk.LoadInterstitial(InterstitialAdID, TierRequest(), loaded));

    public override bool IsInterstitialLoaded() => interstitialAd != null && interstitialAd.CanShow();
    public override void ShowInterstitial() => interstitialAd?.Show();

    public override void LoadRewarded() =>
        Load(FullScreenFormat.Rewarded, (sdk, loaded) => sdk.LoadRewarded(RewardedAdID, TierRequest(), loaded));

    public override bool IsRewardedLoaded() => rewardedAd != null && rewardedAd.CanShow();

    public override void ShowRewarded() =>
        rewardedAd?.Show(_ => GameManager.instance?.OnWatchVideoReward());

    public override void AssignBannerPosition(int PositionIndex)
    {
        if (PositionIndex >= 0 && PositionIndex < BannerPlaces.Length) BannerAdPositions = BannerPlaces[PositionIndex];
        LoadBanner();
    }

    public override void LoadBanner()
    {
        if (bannerAd != null || Sdk is not { } sdk) return;
        bannerAd = sdk.CreateBanner(BannerAdId, new AdSize(BannerWidth, BannerHeight), BannerAdPositions);
        var banner = bannerAd;
        banner.Load(TierRequest());
        banner.Hide();
        banner.Loaded += () => { BannerRetry.Succeeded(); MonetizationManager.instance?.BannerPriority(MyNumber); };
        banner.FailedToLoad += error => { MonetizationManager.instance?.OnBannerLoadFail(MyNumber); Retry(BannerRetry, "banner", error); };
    }

    public override void ShowBanner() => bannerAd?.Show();
    public override void HideBanner() => bannerAd?.Hide();

    public override void AssignBigBannerPosition(int PositionIndex)
    {
        if (PositionIndex >= 0 && PositionIndex < BigBannerPlaces.Length) BigBannerAdPositions = BigBannerPlaces[PositionIndex];
        LoadBigBanner();
    }

    public override void LoadBigBanner()
    {
        if (bigbannerAd != null || Sdk is not { } sdk) return;
        bigbannerAd = sdk.CreateBanner(BigBannerAdId, new AdSize(BigBannerWidth, BigBannerHeight), BigBannerAdPositions);
        var banner = bigbannerAd;
        banner.Load(TierRequest());
        banner.Hide();
        banner.Loaded += () => { BigBannerRetry.Succeeded(); MonetizationManager.instance?.BigBannerPriority(MyNumber); };
        banner.FailedToLoad += error => { MonetizationManager.instance?.OnBigBannerLoadFail(MyNumber); Retry(BigBannerRetry, "big banner", error); };
    }

    public override void ShowBigBanner() => bigbannerAd?.Show();
    public override void HideBigBanner() => bigbannerAd?.Hide();

    public override void AssignAppOpenOrientation(AdOrientation Orientation) => AppOpenOrientation = Orientation;

    public override void LoadAppOpen() =>
        Load(FullScreenFormat.AppOpen, (sdk, loaded) => sdk.LoadAppOpen(AppOpenAdId, AppOpenOrientation, Request(), loaded));

    public override bool IsAppOpenLoaded() =>
        appOpenAd != null && appOpenAd.CanShow() && Now < AppOpenLoadTime;

    public override void ShowAppOpen() => appOpenAd?.Show();

    /// <summary>
    /// Loads a full-screen ad of a format in place of the one held, by the network call given: a failure
    /// of the latest load sets its retry; an ad that arrives is held, and an app-open ad expires after
    /// its lifetime.
    /// </summary>
    private void Load(FullScreenFormat format, Action<FirstAdNetworkSdk, Action<FullScreenAd?, AdError?>> ask)
    {
        var retry = RetryOf(format);
        retry.Cancel();
        Drop(ref Held(format));
        int load = ++_loads[(int)format];
        if (Sdk is not { } sdk) return;
        ask(sdk, (ad, error) =>
        {
            if (ad == null || error != null)
            {
                if (load == _loads[(int)format]) Retry(retry, FormatNames[(int)format], error);
                return;
            }
            retry.Succeeded();
            Held(format) = ad;
            WhenUsed(ad, format, format switch
            {
                FullScreenFormat.Interstitial => LoadInterstitial,
                FullScreenFormat.Rewarded => LoadRewarded,
                _ => LoadAppOpen,
            });
            if (format == FullScreenFormat.AppOpen) AppOpenLoadTime = Now + FirstAdNetworkSdk.AppOpenLifetime.TotalSeconds;
        });
    }

    private LoadRetry RetryOf(FullScreenFormat format) => format switch
    {
        FullScreenFormat.Interstitial => InterstitialRetry,
        FullScreenFormat.Rewarded => RewardedRetry,
        _ => AppOpenRetry,
    };

    private ref FullScreenAd? Held(FullScreenFormat format)
    {
        if (format == FullScreenFormat.Interstitial) return ref interstitialAd;
        if (format == FullScreenFormat.Rewarded) return ref rewardedAd;
        return ref appOpenAd;
    }

    /// <summary>
    /// A shown ad is reported to the manager, and so is a failed show; a used-up ad (closed, or failed
    /// to show) is followed at once by a load of the next.
    /// </summary>
    private void WhenUsed(FullScreenAd ad, FullScreenFormat format, Action loadNext)
    {
        ad.Shown += () => ReportShown(format);
        ad.Closed += loadNext;
        ad.FailedToShow += error =>
        {
            ReportShowFailed(format, error);
            loadNext();
        };
    }

    private string Who => _appOpenOnly ? "app-open adapter" : $"tier {MyNumber + 1} {MonetizationManager.TierNames[Math.Clamp(MyNumber, 0, 5)]}";

    private void Retry(LoadRetry retry, string format, AdError? error) => RetryLater(retry, $"{Who} {format}", error?.Message ?? "no ad");

    public override void RetryDueLoads(double now)
    {
        base.RetryDueLoads(now);
        if (AppOpenRetry.TakeDue(now)) LoadAppOpen();
        if (BannerRetry.TakeDue(now)) bannerAd?.Load(TierRequest());
        if (BigBannerRetry.TakeDue(now)) bigbannerAd?.Load(TierRequest());
    }

    private static void Drop(ref FullScreenAd? held)
    {
        held?.Destroy();
        held = null;
    }
}
