using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Services.Ads;

namespace MonetizationCorvane;

/// <summary>
/// One adapter of the first ad network: a tier (its own interstitial, rewarded, banner and big-banner
/// units and its tier index) or the app-open adapter. It holds at most one ad of each format, loads a
/// fresh full-screen ad as soon as the last one closed or failed to show, reports each banner load
/// with its tier index, and hands an earned reward straight to the game manager.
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

    private readonly Runtime _runtime;

    /// <summary>The app-open adapter: only its app-open unit is set.</summary>
    public AdmobMonetization(string AppOpenId)
    {
        _runtime = Runtime.Current ?? throw new InvalidOperationException("ad adapters are made on the game's thread");
        AppOpenAdId = AppOpenId;
    }

    /// <summary>A tier adapter.</summary>
    public AdmobMonetization(string IntId, string RewId, string BanId, string BigBanId, int BanW, int BanH, int BigBanW, int BigBanH, int Number)
    {
        _runtime = Runtime.Current ?? throw new InvalidOperationException("ad adapters are made on the game's thread");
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

    private FirstAdNetworkSdk? Sdk => _runtime.GetService<FirstAdNetworkSdk>();
    /// <summary>Every request says whether the player allowed personalised ads, as the consent service has it now.</summary>
    private AdRequest Request() => new() { PersonalisedAds = _runtime.GetService<ConsentService>()?.PersonalisedAdsAllowed == true };
    private AdRequest TierRequest() => Request().AddKeyword(Keyword);

    public override void LoadInterstitial()
    {
        Drop(ref interstitialAd);
        Sdk?.LoadInterstitial(InterstitialAdID, TierRequest(), (ad, error) =>
        {
            if (ad == null || error != null) return;
            interstitialAd = ad;
            WhenUsed(ad, LoadInterstitial);
        });
    }

    public override bool IsInterstitialLoaded() => interstitialAd != null && interstitialAd.CanShow();
    public override void ShowInterstitial() => interstitialAd?.Show();

    public override void LoadRewarded()
    {
        Drop(ref rewardedAd);
        Sdk?.LoadRewarded(RewardedAdID, TierRequest(), (ad, error) =>
        {
            if (ad == null || error != null) return;
            rewardedAd = ad;
            WhenUsed(ad, LoadRewarded);
        });
    }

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
        banner.Loaded += () => MonetizationManager.instance?.BannerPriority(MyNumber);
        banner.FailedToLoad += _ => MonetizationManager.instance?.OnBannerLoadFail(MyNumber);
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
        banner.Loaded += () => MonetizationManager.instance?.BigBannerPriority(MyNumber);
        banner.FailedToLoad += _ => MonetizationManager.instance?.OnBigBannerLoadFail(MyNumber);
    }

    public override void ShowBigBanner() => bigbannerAd?.Show();
    public override void HideBigBanner() => bigbannerAd?.Hide();

    public override void AssignAppOpenOrientation(AdOrientation Orientation) => AppOpenOrientation = Orientation;

    public override void LoadAppOpen()
    {
        Drop(ref appOpenAd);
        Sdk?.LoadAppOpen(AppOpenAdId, AppOpenOrientation, Request(), (ad, error) =>
        {
            if (ad == null || error != null) return;
            appOpenAd = ad;
            WhenUsed(ad, LoadAppOpen);
            AppOpenLoadTime = _runtime.Options.Clock.Now + FirstAdNetworkSdk.AppOpenLifetime.TotalSeconds;
        });
    }

    public override bool IsAppOpenLoaded() =>
        appOpenAd != null && appOpenAd.CanShow() && _runtime.Options.Clock.Now < AppOpenLoadTime;

    public override void ShowAppOpen() => appOpenAd?.Show();

    /// <summary>A used-up ad (closed, or failed to show) is followed at once by a load of the next.</summary>
    private static void WhenUsed(FullScreenAd ad, Action loadNext)
    {
        ad.Closed += loadNext;
        ad.FailedToShow += _ => loadNext();
    }

    private static void Drop(ref FullScreenAd? held)
    {
        held?.Destroy();
        held = null;
    }
}
