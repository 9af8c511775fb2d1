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
        _startedAt = Now;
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
        _adapters = new List<AdsManager>(_tiers.OfType<AdsManager>()) { AppOpen, unity };
        foreach (var adapter in _adapters) adapter.ShowOutcome += OnShowOutcome;
        if (runtime.GetService<FirstAdNetworkSdk>() is { } sdk)
        {
            sdk.Initialize(OnFirstNetworkStarted);
            _listening = sdk;
            sdk.ApplicationStateChanged += OnAppStateChanged;
        }
        else Debug.LogWarning("Ads: the first network is not available; only the second network can serve");
    }

    private AdmobMonetization Tier(int index, string interstitial, string rewarded, string banner, string bigBanner) =>
        MData.isTesting
            ? new AdmobMonetization(ITID, RTID, BTID, BBTID, BW, BH, BBW, BBH, index)
            : new AdmobMonetization(interstitial, rewarded, banner, bigBanner, BW, BH, BBW, BBH, index);

    /// <summary>Whether the configuration has started the networks (the adapters exist).</summary>
    public bool NetworksStarted => _adapters.Count > 0;

    /// <summary>Why the first network did not start, once it has said so; null while it has not failed.</summary>
    public string? FirstNetworkStartFailure { get; private set; }

    private List<AdsManager> _adapters = new();

    /// <summary>
    /// The first network's answer to its start. Only a start that succeeded makes it ready: after a
    /// failure its tiers, banners and app-open ad are passed over, as for a network that never answered.
    /// </summary>
    private void OnFirstNetworkStarted(AdError? error)
    {
        if (error == null) { OnGoogleAdsInitialized(); return; }
        FirstNetworkStartFailure = error.Message;
        Debug.LogWarning($"Ads: the first network did not start ({error.Message}); its tiers, banners and app-open ad are passed over");
    }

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

    public void ShowRewarded() => ShowRewarded(null);

    /// <summary>
    /// The rewarded walk. <paramref name="decided"/> hears true once a video is on screen, or false once
    /// the walk has ended with none shown (a slot whose show fails passes the turn to the next one).
    /// </summary>
    public void ShowRewarded(Action<bool>? decided)
    {
        if (MData.RewardedVideo) PrioritySettingRewarded(decided);
        else decided?.Invoke(false);
    }

    private int[] InterstitialSlots => new[] { MData.PI1, MData.PI2, MData.PI3, MData.PI4, MData.PI5, MData.PI6, MData.PI7 };
    private int[] RewardedSlots => new[] { MData.PR1, MData.PR2, MData.PR3, MData.PR4, MData.PR5, MData.PR6, MData.PR7 };

    private void PrioritySettingInterstitial()
    {
        // The player did not ask for an interstitial: it keeps its distance from the last full-screen ad.
        if (HeldBack() is { } why)
        {
            LastWalk = $"interstitial: skipped, {why}";
            Debug.Log($"Ads: interstitial skipped: {why}");
            return;
        }
        Walk(FullScreenFormat.Interstitial, InterstitialSlots, null);
    }

    // A rewarded video was asked for by the player: no cool-down holds it back.
    private void PrioritySettingRewarded(Action<bool>? decided) => Walk(FullScreenFormat.Rewarded, RewardedSlots, decided);

    /// <summary>The last priority walk (or app-open decision): what each slot it tried did, and what it showed.</summary>
    public string LastWalk { get; private set; } = "none yet";

    /// <summary>How long a show may go unanswered before the walk counts it as failed and goes on.</summary>
    public const double ShowAnswerSeconds = 10;

    /// <summary>One priority walk, from the request until an ad is on screen or every slot has been tried.</summary>
    private sealed class WalkRun
    {
        public required FullScreenFormat Format;
        public required int[] Slots;
        public Action<bool>? Decided;
        public int Next;
        public AdsManager? AskedOf;
        public int AskedSlot;
        public double AskedAt;
        private readonly List<(string slot, string did)> _steps = new();

        public string Name => Format == FullScreenFormat.Interstitial ? "interstitial" : "rewarded video";

        public void Note(string slot, string did) => _steps.Add((slot, did));

        /// <summary>The steps in one line; slots in a row that did the same are named together.</summary>
        public string Describe(string? last)
        {
            var parts = new List<string>();
            for (int i = 0; i < _steps.Count;)
            {
                int j = i;
                while (j + 1 < _steps.Count && _steps[j + 1].did == _steps[i].did) j++;
                parts.Add($"{string.Join(", ", _steps.Skip(i).Take(j - i + 1).Select(s => s.slot))} {_steps[i].did}");
                i = j + 1;
            }
            if (last != null) parts.Add(last);
            return $"{Name}: {string.Join("; ", parts)}";
        }
    }

    private WalkRun? _walk;

    private void Walk(FullScreenFormat format, int[] slots, Action<bool>? decided)
    {
        if (_walk is { } busy)
        {
            Debug.Log($"Ads: {(format == FullScreenFormat.Interstitial ? "interstitial" : "rewarded video")} not asked for: the {busy.Name} walk is still waiting on an answer");
            decided?.Invoke(false);
            return;
        }
        _walk = new WalkRun { Format = format, Slots = slots, Decided = decided };
        GoOn(_walk);
    }

    /// <summary>Tries the slots from the walk's next one: the first whose network and tier has an ad ready is asked to show it.</summary>
    private void GoOn(WalkRun w)
    {
        while (w.Next < w.Slots.Length)
        {
            int priority = w.Slots[w.Next++];
            if (priority is < 0 or > 6) { w.Note(SlotLabel(priority), "skipped"); continue; }
            if (Slot(priority) == null) { w.Note(SlotLabel(priority), "not started"); continue; }
            bool asked = w.Format == FullScreenFormat.Interstitial ? SwitchInterstitial(priority) : SwitchRewarded(priority);
            if (asked) return;
            w.Note(SlotLabel(priority), "not ready");
        }
        EndWalk(w, null);
    }

    /// <summary>Asks the slot's adapter to show its interstitial if it has one ready; true when it was asked.</summary>
    private bool SwitchInterstitial(int Priority)
    {
        if (Slot(Priority) is not { } adapter || !AD.GetInterstitialResult(adapter.IsInterstitialLoaded())) return false;
        Asking(adapter, Priority);
        adapter.ShowInterstitial();
        return true;
    }

    /// <summary>The same for a rewarded video.</summary>
    private bool SwitchRewarded(int Priority)
    {
        if (Slot(Priority) is not { } adapter || !AD.GetRewardedResult(adapter.IsRewardedLoaded())) return false;
        Asking(adapter, Priority);
        adapter.ShowRewarded();
        return true;
    }

    /// <summary>The walk waits on this adapter's answer to the show it is about to be asked for.</summary>
    private void Asking(AdsManager adapter, int priority)
    {
        if (_walk is not { } w) return;
        w.AskedOf = adapter;
        w.AskedSlot = priority;
        w.AskedAt = Now;
        LastWalk = w.Describe($"asking {SlotLabel(priority)}");
        Debug.Log($"Ads: {w.Name} from slot value {priority}");
    }

    private void EndWalk(WalkRun w, string? shown)
    {
        if (_walk == w) _walk = null;
        w.AskedOf = null;
        LastWalk = w.Describe(shown ?? "none shown");
        if (shown == null) Debug.Log($"Ads: no {w.Name} could be shown from any slot; none shown");
        else if (w.Format == FullScreenFormat.Interstitial) _lastFullScreenAt = Now;
        w.Decided?.Invoke(shown != null);
    }

    /// <summary>An adapter answered a show: the walk that asked ends, or goes on to its next slot.</summary>
    private void OnShowOutcome(AdsManager adapter, FullScreenFormat format, AdError? error)
    {
        if (adapter == AppOpen && format == FullScreenFormat.AppOpen)
        {
            if (error == null) _lastFullScreenAt = Now;
            LastWalk = error == null ? "app-open: showed" : $"app-open: failed to show: {error.Message}";
            return;
        }
        var w = _walk;
        if (w?.AskedOf != adapter) return;
        if (error == null)
        {
            EndWalk(w, $"showed {SlotLabel(w.AskedSlot, named: true)}");
            return;
        }
        Failed(w, error.Message);
        // Another ad on screen fails every slot alike: the walk ends there.
        if (error.Kind == AdErrorKind.AlreadyShowing) EndWalk(w, null);
        else GoOn(w);
    }

    private void Failed(WalkRun w, string why)
    {
        Debug.Log($"Ads: {w.Name} from slot value {w.AskedSlot} failed to show ({why}); the walk goes on");
        w.Note(SlotLabel(w.AskedSlot), $"failed to show: {why}");
        w.AskedOf = null;
    }

    /// <summary>The names of the six tiers of the first network, by tier index.</summary>
    public static readonly string[] TierNames = { "UltraHigh", "SuperHigh", "SimpleHigh", "SuperMed", "SimpleMed", "SimpleLow" };

    /// <summary>A slot as the debug overlay names it: "tier 3" (with its name if asked), "second network", "slot value 9".</summary>
    public static string SlotLabel(int priority, bool named = false) => priority switch
    {
        0 => "second network",
        >= 1 and <= 6 => named ? $"tier {priority} {TierNames[priority - 1]}" : $"tier {priority}",
        _ => $"slot value {priority}",
    };

    /// <summary>The adapter a priority value names (0 the second network, 1 to 6 the tiers), if its network is ready.</summary>
    private AdsManager? Slot(int priority) => priority switch
    {
        0 => AD.UnityAdsInitialized ? unity : null,
        >= 1 and <= 6 => AD.GoogleAdsInitialized ? Tiers[priority - 1] : null,
        _ => null,
    };

    // ---- the cool-down between full-screen ads ----

    private double Now => runtime.Options.Clock.Now;
    private double _startedAt;
    private double? _lastFullScreenAt;

    /// <summary>
    /// Why an interstitial or app-open ad would come too soon now: within the first seconds after
    /// start-up, or within the least time after the last one. Null when it may show (and always when the
    /// configuration sets no cool-down).
    /// </summary>
    public string? HeldBack()
    {
        double now = Now;
        float first = MData.FirstFullScreenAfterSeconds, gap = MData.FullScreenGapSeconds;
        if (first > 0 && now - _startedAt < first)
            return $"{Seconds(now - _startedAt)} s after start-up (none in the first {Seconds(first)} s)";
        if (gap > 0 && _lastFullScreenAt is { } last && now - last < gap)
            return $"{Seconds(now - last)} s after the last full-screen ad (at least {Seconds(gap)} s apart)";
        return null;
    }

    private static string Seconds(double s) => Math.Floor(s).ToString("0", System.Globalization.CultureInfo.InvariantCulture);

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
        if (!foreground || !MData.AppOpen) return;
        // In the middle of a level the player gets the level's pause panel (the level sees to that), not
        // an ad; the ad waits for a menu.
        if (runtime.ActiveSceneName == GameBoot.GameplayScene)
        {
            if (!_appOpenOwed) Debug.Log("Ads: back in the window during a level: the level is paused, the app-open ad waits for the next menu");
            _appOpenOwed = true;
            LastWalk = "app-open: held for the next menu (back in the window during a level)";
            return;
        }
        TryAppOpen();
    }

    private bool _appOpenOwed;

    /// <summary>A menu screen has opened: an app-open ad held back from a level is shown now, if it may.</summary>
    public void MenuStarted()
    {
        if (!_appOpenOwed) return;
        _appOpenOwed = false;
        TryAppOpen();
    }

    private void TryAppOpen()
    {
        if (AppOpen == null || !AppOpen.IsAppOpenLoaded()) return;
        if (HeldBack() is { } why)
        {
            LastWalk = $"app-open: skipped, {why}";
            Debug.Log($"Ads: app-open ad skipped: {why}");
            return;
        }
        AppOpen.ShowAppOpen();
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (_adapters.Count == 0) return;
        double now = Now;
        foreach (var adapter in _adapters) adapter.RetryDueLoads(now);
        if (_walk is { AskedOf: not null } w && now - w.AskedAt >= ShowAnswerSeconds)
        {
            Failed(w, $"no answer from the network within {ShowAnswerSeconds:0} s");
            GoOn(w);
        }
    }
}
