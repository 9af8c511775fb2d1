using System.Globalization;
using System.Text;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Services.Ads;
using Castaway.Platform.UI;
using CorvaneMonetization;

namespace MonetizationCorvane;

/// <summary>
/// The ad debug overlay, F3 to show and hide: for each tier of the first network and for the second
/// network, where each format stands (empty, loading, ready, showing, failed); the banner and big-banner
/// tier in use; how the ad configuration step ended and how each network's start went; the last
/// priority walk, slot by slot; whether the cool-down holds full-screen ads back; and the frame time. It reads the networks'
/// own inspector and the mediation manager, and is written a few times a second while it is up.
/// </summary>
public sealed class AdDebugOverlay : Behaviour
{
    public GameObject? Panel;
    public Text? Names;
    public Text? Interstitials;
    public Text? Rewarded;
    public Text? Banners;
    public Text? BigBanners;
    public Text? Summary;

    /// <summary>Seconds between two writes of the overlay while it is shown.</summary>
    public const float RefreshSeconds = 0.25f;

    private float _sinceRefresh;
    private float _frameSeconds = 1f / 60f;

    public bool Shown => Panel != null && Panel.activeSelf;

    protected override void Update()
    {
        // A smoothed frame time, so the figure can be read while it moves.
        float dt = Time.unscaledDeltaTime;
        if (dt > 0) _frameSeconds += (dt - _frameSeconds) * 0.1f;
        if (runtime.Input.GetKeyDown(Key.F3)) Toggle();
        if (!Shown) return;
        _sinceRefresh += dt;
        if (_sinceRefresh >= RefreshSeconds) Refresh();
    }

    public void Toggle()
    {
        if (Panel == null) return;
        Panel.SetActive(!Panel.activeSelf);
        if (Panel.activeSelf) Refresh();
    }

    private static string Name(AdUnitState s) => s switch
    {
        AdUnitState.Empty => "empty",
        AdUnitState.Loading => "loading",
        AdUnitState.Ready => "ready",
        AdUnitState.Showing => "showing",
        _ => "failed",
    };

    /// <summary>Rewrites every line from what the networks and the mediation manager say now.</summary>
    public void Refresh()
    {
        _sinceRefresh = 0;
        var inspector = runtime.GetService<AdServices>()?.Inspector;
        var manager = MonetizationManager.instance;
        var names = new StringBuilder("\n");
        var inter = new StringBuilder("interstitial\n");
        var rew = new StringBuilder("rewarded\n");
        var ban = new StringBuilder("banner\n");
        var big = new StringBuilder("big banner\n");
        string State(AdNetwork n, string? unit) => inspector == null || string.IsNullOrEmpty(unit) ? "-" : Name(inspector.StateOf(n, unit));

        for (int i = 0; i < MonetizationManager.TierNames.Length; i++)
        {
            var tier = manager?.Tiers[i];
            names.Append(i + 1).Append(' ').Append(MonetizationManager.TierNames[i]).Append('\n');
            inter.Append(State(AdNetwork.First, tier?.InterstitialAdID)).Append('\n');
            rew.Append(State(AdNetwork.First, tier?.RewardedAdID)).Append('\n');
            ban.Append(State(AdNetwork.First, tier?.BannerAdId)).Append('\n');
            big.Append(State(AdNetwork.First, tier?.BigBannerAdId)).Append('\n');
        }
        names.Append("app-open\n");
        inter.Append(State(AdNetwork.First, manager?.AppOpen?.AppOpenAdId)).Append('\n');
        rew.Append("\n"); ban.Append("\n"); big.Append("\n");
        names.Append("0 second network");
        inter.Append(State(AdNetwork.Second, manager?.unity?.InterstitialPlacementId));
        rew.Append(State(AdNetwork.Second, manager?.unity?.RewardedPlacementId));
        ban.Append('-');
        big.Append('-');

        Names?.text = names.ToString();
        Interstitials?.text = inter.ToString();
        Rewarded?.text = rew.ToString();
        Banners?.text = ban.ToString();
        BigBanners?.text = big.ToString();

        var summary = new StringBuilder();
        if (runtime.GetService<AdConfigurationStatus>() is { } configuration) summary.Append(configuration.Describe()).Append('\n');
        if (manager == null) summary.Append("No mediation manager: ads are not running.\n");
        else
        {
            var ad = manager.AD;
            if (!manager.NetworksStarted) summary.Append("networks: no network started\n");
            else summary.Append("networks: first ").Append(FirstNetwork(manager))
                        .Append(", second ").Append(SecondNetwork(manager)).Append('\n');
            summary.Append("banner tier ").Append(TierInUse(ad.CurrentBannerPriorities.Count, ad.GetCurrentBanner()))
                   .Append(ad.GetBanner() ? " (wanted)" : " (not wanted)")
                   .Append("   big banner tier ").Append(TierInUse(ad.CurrentBigBannerPriorities.Count, ad.GetCurrentBigBanner()))
                   .Append(ad.GetBigBanner() ? " (wanted)" : " (not wanted)").Append('\n');
            summary.Append("last walk: ").Append(manager.LastWalk).Append('\n');
            summary.Append(runtime.GetService<ConsentService>()?.Describe() ?? "consent: no consent service; non-personalised ads").Append('\n');
            if (manager.MData.FullScreenGapSeconds > 0 || manager.MData.FirstFullScreenAfterSeconds > 0)
                summary.Append("cool-down: ").Append(manager.HeldBack() is { } why ? "an interstitial now would wait, " + why : "an interstitial may show now").Append('\n');
        }
        summary.Append("frame ").Append((_frameSeconds * 1000).ToString("0.0", CultureInfo.InvariantCulture)).Append(" ms (")
               .Append((1 / _frameSeconds).ToString("0", CultureInfo.InvariantCulture)).Append(" a second)");
        Summary?.text = summary.ToString();
    }

    private static string FirstNetwork(MonetizationManager m) =>
        m.AD.GoogleAdsInitialized ? "initialised"
        : m.FirstNetworkStartFailure is { } why ? $"failed to start ({why})"
        : "not initialised";

    private static string SecondNetwork(MonetizationManager m) =>
        m.AD.UnityAdsInitialized ? "started"
        : m.unity?.StartFailure is { } why ? $"failed to start ({why})"
        : "not started";

    private static string TierInUse(int loaded, int index) =>
        loaded == 0 ? "none loaded" : $"{index + 1} {MonetizationManager.TierNames[Math.Clamp(index, 0, 5)]}";
}
