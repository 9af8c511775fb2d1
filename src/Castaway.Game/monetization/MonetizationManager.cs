using System.Collections;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Services.Ads;
using CorvaneMonetization;

namespace MonetizationCorvane;

/// <summary>
/// The game's one way to ads. It owns the ad configuration and the ad state, makes the six tier
/// adapters and the app-open adapter of the first network and the second network's adapter once the
/// configuration is in, walks the priority lists to show an interstitial or a rewarded video, keeps
/// one banner and one big banner shown or hidden as the scene asks (always the best tier loaded), and
/// shows an app-open ad when the player comes back to the game. It lives in the first scene and stays
/// for the run; the game manager's hooks reach it as the <see cref="IAdReceiver"/>.
/// </summary>
public sealed class MonetizationManager : Behaviour, IAdReceiver, IAdsConfigTarget
{
    public static MonetizationManager? instance;

    public MonetizationData MData { get; private set; } = new();
    public AdsData AD { get; private set; } = new();

    public string UnityId = "castaway-game";
    public string UnityInt = "Interstitial";
    public string AdmobUltraHighInt = "", AdmobSuperHighInt = "", AdmobSimpleHighInt = "", AdmobSuperMedInt = "", AdmobSimpleMedInt = "", AdmobSimpleLowInt = "";
    public string UnityRew = "Rewarded";
    public string AdmobUltraHighRew = "", AdmobSuperHighRew = "", AdmobSimpleHighRew = "", AdmobSuperMedRew = "", AdmobSimpleMedRew = "", AdmobSimpleLowRew = "";
    public string AdmobUltraHighB = "", AdmobSuperHighB = "", AdmobSimpleHighB = "", AdmobSuperMedB = "", AdmobSimpleMedB = "", AdmobSimpleLowB = "";
    public int BW = 320, BH = 50;
    public int BPos;
    public string AdmobUltraHighBB = "", AdmobSuperHighBB = "", AdmobSimpleHighBB = "", AdmobSuperMedBB = "", AdmobSimpleMedBB = "", AdmobSimpleLowBB = "";
    public int BBW = 300, BBH = 250;
    public int BBPos;
    public string AdmobAppOpen = "";
    public AdOrientation AppOpenOrientation;

    // The stand-in network's own test units, used for every tier in test mode.
    public readonly string ITID = "test/interstitial";
    public readonly string RTID = "test/rewarded";
    public readonly string BTID = "test/banner";
    public readonly string BBTID = "test/banner";
    public readonly string AppOpenTestID = "test/app-open";

    public AdmobMonetization? UltraHigh, SuperHigh, SimpleHigh, SuperMed, SimpleMed, SimpleLow;
    public AdmobMonetization? AppOpen;
    public UnityMonetization? unity;

    /// <summary>The seconds between two passes of the banner routines, in game time.</summary>
    public const float BannerRoutineSeconds = 20f;

    private FirstAdNetworkSdk? _listening;

    /// <summary>The six tiers by tier index; empty until the networks are started.</summary>
    public IReadOnlyList<AdmobMonetization?> Tiers => _tiers;
    private AdmobMonetization?[] _tiers = new AdmobMonetization?[6];

    protected override void Awake()
    {
        KeepFirst.Claim(ref instance, this);
        if (instance != this) return;
        MData = new MonetizationData();
        AD = new AdsData();
        // A receiver or a configuration target set up before the game started (a test's recorder) keeps its place.
        if (runtime.GetService<IAdReceiver>() == null) runtime.SetService<IAdReceiver>(this);
        if (runtime.GetService<IAdsConfigTarget>() == null) runtime.SetService<IAdsConfigTarget>(this);
        // The stand-ins are there from the start (the consent form is asked for before the networks start).
        EnsureNetworks();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        if (_listening != null) _listening.ApplicationStateChanged -= OnAppStateChanged;
        if (runtime.GetService<ConsentService>() is { } consent) consent.FlowEnded -= OnInitialization;
        _installed?.Dispose();
        instance = null;
    }

    /// <summary>The stand-in networks this manager started, when nothing had set them up before it.</summary>
    private AdServices? _installed;

    /// <summary>The networks the adapters talk to: those set up for the run, else the bundled settings' ones.</summary>
    private void EnsureNetworks()
    {
        if (runtime.GetService<AdServices>() != null) return;
        _installed = AdServices.Install(runtime, AdNetworkSettings.LoadBundled(runtime.Options.ContentDir, runtime.Log));
        // On a clock stepped by hand, each report lands in the frame it is due, so a run plays the same every time.
        _installed.SettleEachFrame = runtime.Options.Clock is ManualClock;
    }

    // ---- start-up ----

    public void OnInitialization()
    {
        // Nothing goes to a network before the player's consent is settled: whichever comes last, the
        // configuration or the end of the consent flow, starts the networks. With no flow running
        // (none in this run, or it ended already) they start at once.
        if (runtime.GetService<ConsentService>() is { FlowRunning: true } consent)
        {
            consent.FlowEnded -= OnInitialization;
            consent.FlowEnded += OnInitialization;
            Debug.Log("Ads: the networks start once the consent flow has ended");
            return;
        }
        if (runtime.GetService<ConsentService>() is { } settled) settled.FlowEnded -= OnInitialization;
        bool test = MData.isTesting;
        unity = new UnityMonetization(UnityId, UnityInt, UnityRew, test);
        UltraHigh = Tier(0, AdmobUltraHighInt, AdmobUltraHighRew, AdmobUltraHighB, AdmobUltraHighBB);
        SuperHigh = Tier(1, AdmobSuperHighInt, AdmobSuperHighRew, AdmobSuperHighB, AdmobSuperHighBB);
        SimpleHigh = Tier(2, AdmobSimpleHighInt, AdmobSimpleHighRew, AdmobSimpleHighB, AdmobSimpleHighBB);
        SuperMed = Tier(3, AdmobSuperMedInt, AdmobSuperMedRew, AdmobSuperMedB, AdmobSuperMedBB);
        SimpleMed = Tier(4, AdmobSimpleMedInt, AdmobSimpleMedRew, AdmobSimpleMedB, AdmobSimpleMedBB);
        SimpleLow = Tier(5, AdmobSimpleLowInt, AdmobSimpleLowRew, AdmobSimpleLowB, AdmobSimpleLowBB);
        _tiers = new[] { UltraHigh, SuperHigh, SimpleHigh, SuperMed, SimpleMed, SimpleLow };
        AppOpen = new AdmobMonetization(test ? AppOpenTestID : AdmobAppOpen);
        if (runtime.GetService<FirstAdNetworkSdk>() is { } sdk)
        {
            sdk.Initialize(_ => OnGoogleAdsInitialized());
            _listening = sdk;
            sdk.ApplicationStateChanged += OnAppStateChanged;
        }
        else Debug.LogWarning("Ads: the first network is not available; only the second network can serve");
    }

    private AdmobMonetization Tier(int index, string interstitial, string rewarded, string banner, string bigBanner) =>
        MData.isTesting
            ? new AdmobMonetization(ITID, RTID, BTID, BBTID, BW, BH, BBW, BBH, index)
            : new AdmobMonetization(interstitial, rewarded, banner, bigBanner, BW, BH, BBW, BBH, index);

    private void OnGoogleAdsInitialized()
    {
        AD.GoogleAdsInitialized = true;
        LoadInterstitialMediation(1, true);
        LoadRewardedVideoMediation(1, AD.GoogleAdsInitialized);
        StartCoroutine(LoadBanner(1, AD.GoogleAdsInitialized));
        StartCoroutine(LoadBigBanner(1, AD.GoogleAdsInitialized));
        LoadAppOpen();
    }

    public void OnUnityAdsInitialized()
    {
        AD.UnityAdsInitialized = true;
        LoadInterstitialMediation(0, true);
        LoadRewardedVideoMediation(0, AD.UnityAdsInitialized);
    }

    public void LoadInterstitialMediation(int type, bool LoadStatus)
    {
        if (!LoadStatus) return;
        if (type == 1) foreach (var tier in Tiers) tier?.LoadInterstitial();
        else if (type == 0) unity?.LoadInterstitial();
    }

    public void LoadRewardedVideoMediation(int type, bool LoadStatus)
    {
        if (!LoadStatus) return;
        if (type == 1) foreach (var tier in Tiers) tier?.LoadRewarded();
        else if (type == 0) unity?.LoadRewarded();
    }

    /// <summary>Asks the best tier for its banner (a tier that has one does nothing), then again every 20 s of game time.</summary>
    private IEnumerator LoadBanner(int type, bool LoadStatus)
    {
        while (true)
        {
            if (LoadStatus && type == 1) UltraHigh?.AssignBannerPosition(BPos);
            yield return new WaitForSeconds(BannerRoutineSeconds);
            LoadStatus = AD.GoogleAdsInitialized;
        }
    }

    /// <summary>As <see cref="LoadBanner"/>, for the big banners of all six tiers.</summary>
    private IEnumerator LoadBigBanner(int type, bool LoadStatus)
    {
        while (true)
        {
            if (LoadStatus && type == 1)
                foreach (var tier in Tiers) tier?.AssignBigBannerPosition(BBPos);
            yield return new WaitForSeconds(BannerRoutineSeconds);
            LoadStatus = AD.GoogleAdsInitialized;
        }
    }

    private void LoadAppOpen()
    {
        AppOpen?.AssignAppOpenOrientation(AppOpenOrientation);
        AppOpen?.LoadAppOpen();
    }

    private void AssignAppOpenOrientation(AdOrientation orientation) => AppOpen?.AssignAppOpenOrientation(orientation);

    // ---- full-screen ads ----

    public void ShowInterstitial(bool AdCheck)
    {
        if (AdCheck) PrioritySettingInterstitial();
    }

    public void ShowRewarded()
    {
        if (MData.RewardedVideo) PrioritySettingRewarded();
        else EndRewardedWalk(false);
    }

    private int[] InterstitialSlots => new[] { MData.PI1, MData.PI2, MData.PI3, MData.PI4, MData.PI5, MData.PI6, MData.PI7 };
    private int[] RewardedSlots => new[] { MData.PR1, MData.PR2, MData.PR3, MData.PR4, MData.PR5, MData.PR6, MData.PR7 };

    private void PrioritySettingInterstitial() => Walk("interstitial", InterstitialSlots, SwitchInterstitial);

    private void PrioritySettingRewarded()
    {
        bool shown = false;
        Walk("rewarded video", RewardedSlots, slot => shown = SwitchRewarded(slot));
        EndRewardedWalk(shown);
    }

    /// <summary>The last priority walk: the slot values it tried, in order, and what it showed.</summary>
    public string LastWalk { get; private set; } = "none yet";

    private void Walk(string format, int[] slots, Func<int, bool> show)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (!show(slots[i])) continue;
            LastWalk = $"{format}: tried {string.Join(" ", slots.Take(i + 1))}; showed {SlotName(slots[i])}";
            return;
        }
        LastWalk = $"{format}: tried {string.Join(" ", slots)}; none ready, none shown";
        Debug.Log($"Ads: no {format} ready on any slot; none shown");
    }

    // ---- how a rewarded request ended ----

    /// <summary>
    /// Heard once for every <see cref="ShowRewarded"/> when its walk is over: true when a video went on
    /// screen, false when the walk ended with none shown (none ready anywhere, or rewarded videos off).
    /// A screen that asked for the video tells the player from this, not from a guess at how long it takes.
    /// </summary>
    public event Action<bool>? RewardedWalkEnded;

    private void EndRewardedWalk(bool shown) => RewardedWalkEnded?.Invoke(shown);

    /// <summary>The names of the six tiers of the first network, by tier index.</summary>
    public static readonly string[] TierNames = { "UltraHigh", "SuperHigh", "SimpleHigh", "SuperMed", "SimpleMed", "SimpleLow" };

    /// <summary>What a priority value stands for.</summary>
    public static string SlotName(int priority) => priority switch
    {
        0 => "the second network",
        >= 1 and <= 6 => $"first network tier {TierNames[priority - 1]}",
        _ => $"nothing (slot value {priority})",
    };

    /// <summary>The adapter a priority value names (0 the second network, 1 to 6 the tiers), if its network is ready.</summary>
    private AdsManager? Slot(int priority) => priority switch
    {
        0 => AD.UnityAdsInitialized ? unity : null,
        >= 1 and <= 6 => AD.GoogleAdsInitialized ? Tiers[priority - 1] : null,
        _ => null,
    };

    private bool SwitchInterstitial(int Priority)
    {
        if (Slot(Priority) is not { } adapter || !AD.GetInterstitialResult(adapter.IsInterstitialLoaded())) return false;
        Debug.Log($"Ads: interstitial from slot value {Priority}");
        adapter.ShowInterstitial();
        return true;
    }

    private bool SwitchRewarded(int Priority)
    {
        if (Slot(Priority) is not { } adapter || !AD.GetRewardedResult(adapter.IsRewardedLoaded())) return false;
        Debug.Log($"Ads: rewarded video from slot value {Priority}");
        adapter.ShowRewarded();
        return true;
    }

    // ---- banners ----

    public void ShowBanner(bool BannerCheck)
    {
        if (!AD.GoogleAdsInitialized) return;
        if (!BannerCheck) { HideBanner(); return; }
        AD.SetBanner(true);
        ShowBanner(AD.GetCurrentBanner());
    }

    public void HideBanner()
    {
        AD.SetBanner(false);
        JustHideBanner(AD.GetCurrentBanner());
    }

    public void ShowBanner(int comingPriorityIndex) => TierAt(comingPriorityIndex)?.ShowBanner();
    public void JustHideBanner(int comingPriorityIndex) => TierAt(comingPriorityIndex)?.HideBanner();

    public void BannerPriority(int comingIndex)
    {
        AD.OnBannerLoadSuccess(comingIndex);
        if (AD.GetBannerPriority())
        {
            JustHideBanner(AD.GetPrevBanner());
            if (AD.GetBanner()) ShowBanner(AD.GetCurrentBanner());
        }
        AD.SetBannerPriority();
    }

    public void OnBannerLoadFail(int comingIndex) => AD.OnBannerLoadFail(comingIndex);

    public void ShowBigBanner(bool BannerCheck)
    {
        if (!AD.GoogleAdsInitialized) return;
        if (!BannerCheck) { HideBigBanner(); return; }
        AD.SetBigBanner(true);
        ShowBigBanner(AD.GetCurrentBigBanner());
    }

    public void HideBigBanner()
    {
        AD.SetBigBanner(false);
        JustHideBigBanner(AD.GetCurrentBigBanner());
    }

    public void ShowBigBanner(int comingPriorityIndex) => TierAt(comingPriorityIndex)?.ShowBigBanner();
    public void JustHideBigBanner(int comingPriorityIndex) => TierAt(comingPriorityIndex)?.HideBigBanner();

    public void BigBannerPriority(int comingIndex)
    {
        AD.OnBigBannerLoadSuccess(comingIndex);
        if (AD.GetBigBannerPriority())
        {
            JustHideBigBanner(AD.GetPrevBigBanner());
            if (AD.GetBigBanner()) ShowBigBanner(AD.GetCurrentBigBanner());
        }
        AD.SetBigBannerPriority();
    }

    public void OnBigBannerLoadFail(int comingIndex) => AD.OnBigBannerLoadFail(comingIndex);

    private AdmobMonetization? TierAt(int index) => index is >= 0 and <= 5 ? Tiers[index] : null;

    // ---- coming back to the game ----

    /// <summary>The window losing or getting back the focus is the application going to the background or coming back.</summary>
    protected override void OnApplicationFocus(bool focused) => _listening?.ReportApplicationState(focused);

    private void OnAppStateChanged(bool foreground)
    {
        if (foreground && MData.AppOpen && AppOpen != null && AppOpen.IsAppOpenLoaded()) AppOpen.ShowAppOpen();
    }
}
