using Castaway.Platform;
using Castaway.Platform.Services.Ads;
using Castaway.Platform.UI;
using CorvaneMonetization;
using MonetizationCorvane;
using Xunit;

namespace Castaway.Game.Tests.Monetization;

public class MediationTests
{
    /// <summary>
    /// A settings document where only the named units and placements fill, each after its latency
    /// ("t2/int" fills after 0.5 s, "t3/big@0.2" after 0.2 s); the second network starts after
    /// <paramref name="secondStart"/> seconds.
    /// </summary>
    private static string Networks(string firstFills, string secondFills = "", double secondStart = 0.3)
    {
        static string Units(string fills) => string.Join(",", fills.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(u =>
        {
            var parts = u.Split('@');
            var latency = parts.Length > 1 ? parts[1] : "0.5";
            return $"\"{parts[0]}\": {{ \"fill\": \"always\", \"latency\": {latency} }}";
        }));
        return $$"""
            { "seed": 7,
              "first": { "initLatency": 0.1, "default": { "fill": "never", "latency": 0.5, "video": 3 }, "units": { {{Units(firstFills)}} } },
              "second": { "initLatency": {{secondStart}}, "default": { "fill": "never", "latency": 0.5, "video": 3 }, "placements": { {{Units(secondFills)}} } },
              "consent": { "required": false } }
            """;
    }

    public static TheoryData<string, string, double, string, string, string> Walks => new()
    {
        // units that fill, placements that fill, the second network's start, the interstitial slots (PI1..PI7),
        // the ad shown, and the walk as the debug overlay tells it
        { "t2/int", "", 0.3, "1 2 3 4 5 6 0", "t2/int", "tier 1, tier 2 not ready; showed tier 3 SimpleHigh" },
        { "t0/int", "int", 60, "0 1 2 3 4 5 6", "t0/int", "second network not started; showed tier 1 UltraHigh" },
        { "t0/int", "int", 0.3, "0 1 2 3 4 5 6", "int", "showed second network" },
        { "t1/int", "int", 0.3, "1 1 1 1 1 1 1", "", "tier 1, tier 1, tier 1, tier 1, tier 1, tier 1, tier 1 not ready; none shown" },
        { "t1/int", "", 0.3, "7 -1 2 9 9 9 9", "t1/int", "slot value 7, slot value -1 skipped; showed tier 2 SuperHigh" },
        { "", "", 0.3, "1 2 3 4 5 6 0", "", "tier 1, tier 2, tier 3, tier 4, tier 5, tier 6, second network not ready; none shown" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_interstitial_walk_shows_the_first_slot_whose_network_and_tier_has_one_ready(
        string fills, string placements, double secondStart, string slots, string shown, string walk)
    {
        var pi = slots.Split(' ').Select(int.Parse).ToArray();
        using var g = new MediationGame(Networks(fills, placements, secondStart), d =>
            (d.PI1, d.PI2, d.PI3, d.PI4, d.PI5, d.PI6, d.PI7) = (pi[0], pi[1], pi[2], pi[3], pi[4], pi[5], pi[6]));
        g.Game.Advance(2);
        g.Manager.ShowInterstitial(true);
        g.Game.Frame();
        Assert.Equal(shown, g.OnShow);
        // The walk hears from the network that its ad is on screen a moment later.
        g.Game.Advance(0.1);
        Assert.Equal("interstitial: " + walk, g.Manager.LastWalk);
    }

    /// <summary>One row of the ad debug overlay: the states in its four format columns.</summary>
    private static (string, string, string, string) Row(AdDebugOverlay o, string name)
    {
        string[] Lines(Text? t) => t!.text.Split('\n');
        int at = Array.IndexOf(Lines(o.Names), name);
        Assert.True(at >= 0, $"no row \"{name}\" in {o.Names!.text}");
        return (Lines(o.Interstitials)[at], Lines(o.Rewarded)[at], Lines(o.Banners)[at], Lines(o.BigBanners)[at]);
    }

    // Tier 1 has every format; tier 2 only a rewarded video that takes its time; the second network only
    // a rewarded video. F3 shows where each stands, the tiers in use and the last walk, and hides it again.
    [Fact]
    public void F3_shows_where_each_format_stands_the_tiers_in_use_and_the_last_walk()
    {
        using var g = new MediationGame(Networks("t0/int t0/rew t0/ban t0/big t1/rew@30 open", "rew"));
        g.Game.Advance(2);
        var overlay = g.Game.Find<AdDebugOverlay>();
        Assert.False(overlay.Shown);
        g.Game.PressKey(Key.F3);
        Assert.True(overlay.Shown);
        Assert.True(g.Game.At("AppWide/AdOverlay/Debug").activeInHierarchy);

        Assert.Equal(("ready", "ready", "ready", "ready"), Row(overlay, "1 UltraHigh"));
        // Only the first tier's banner is ever asked for; every tier's big banner is.
        Assert.Equal(("failed", "loading", "empty", "failed"), Row(overlay, "2 SuperHigh"));
        Assert.Equal(("ready", "", "", ""), Row(overlay, "app-open"));
        Assert.Equal(("failed", "ready", "-", "-"), Row(overlay, "0 second network"));
        Assert.Contains("banner tier 1 UltraHigh (not wanted)", overlay.Summary!.text);
        Assert.Contains("last walk: none yet", overlay.Summary.text);

        g.Manager.ShowBanner(true);
        g.Manager.ShowInterstitial(true);
        g.Game.Advance(0.5);
        Assert.Equal(("showing", "ready", "showing", "ready"), Row(overlay, "1 UltraHigh"));
        Assert.Contains("banner tier 1 UltraHigh (wanted)", overlay.Summary.text);
        Assert.Contains("last walk: interstitial: showed tier 1 UltraHigh", overlay.Summary.text);
        Assert.Matches(@"frame \d+\.\d ms", overlay.Summary.text);

        g.Game.PressKey(Key.F3);
        Assert.False(overlay.Shown);
    }

    [Fact]
    public void A_switched_off_placement_shows_nothing_however_many_ads_are_ready()
    {
        using var g = new MediationGame(Networks("t0/int t0/rew", "int rew"), d => d.RewardedVideo = false);
        g.Game.Advance(2);
        g.Manager.ShowInterstitial(false);
        g.Manager.ShowRewarded();
        g.Game.Frame();
        Assert.Equal("", g.OnShow);
        g.Manager.ShowInterstitial(true);
        g.Game.Frame();
        Assert.Equal("t0/int", g.OnShow);
    }

    [Fact]
    public void A_used_up_second_network_ad_lets_the_walk_go_on_until_it_has_loaded_again()
    {
        using var g = new MediationGame(Networks("t0/int", "int"), d => (d.PI1, d.PI2) = (0, 1));
        g.Game.Advance(2);
        g.Manager.ShowInterstitial(true);
        g.Game.Frame();
        Assert.Equal("int", g.OnShow);
        g.Game.Advance(3.1);
        Assert.True(g.Screen.CloseFullScreen());
        g.Game.Frame();

        // Right after the show, the placement is loading again: the next slot serves.
        g.Manager.ShowInterstitial(true);
        g.Game.Frame();
        Assert.Equal("t0/int", g.OnShow);
        g.Game.Advance(3.1);
        g.Screen.CloseFullScreen();
        g.Game.Advance(1);
        g.Manager.ShowInterstitial(true);
        g.Game.Frame();
        Assert.Equal("int", g.OnShow);
    }

    [Fact]
    public void The_big_banner_moves_to_each_better_tier_as_it_loads_and_never_to_a_worse_one()
    {
        using var g = new MediationGame(Networks("t3/big@0.2 t1/big@0.4 t5/big@0.6 t0/big@0.8"));
        Assert.True(g.Game.AdvanceUntil(() => g.Manager.AD.GoogleAdsInitialized, 1));
        g.Manager.ShowBigBanner(true);
        var seen = new List<string>();
        for (int i = 0; i < 90; i++)
        {
            g.Game.Frame();
            var now = string.Join(",", g.Screen.Banners.Where(b => b.Kind == AdKind.BigBanner).Select(b => b.Unit));
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
        }
        Assert.Equal(new[] { "", "t3/big", "t1/big", "t0/big" }, seen);

        g.Manager.HideBigBanner();
        Assert.Equal("", g.BannersShown);
    }

    [Fact]
    public void A_big_banner_that_loads_while_unwanted_waits_hidden_for_the_next_show_request()
    {
        using var g = new MediationGame(Networks("t3/big@0.2"));
        g.Game.Advance(1);
        Assert.Equal("", g.BannersShown);
        g.Manager.ShowBigBanner(true);
        Assert.Equal("t3/big", g.BannersShown);
    }

    [Fact]
    public void A_banner_asked_for_before_the_network_is_ready_is_not_shown_until_asked_again()
    {
        using var g = new MediationGame(Networks("t0/ban@0.2"));
        g.Manager.ShowBanner(true);
        g.Game.Advance(2);
        Assert.False(g.Manager.AD.CanShowBanner);
        Assert.Equal("", g.BannersShown);
        g.Manager.ShowBanner(true);
        Assert.Equal("t0/ban", g.BannersShown);
        var banner = Assert.Single(g.Screen.Banners);
        Assert.Equal((320, 50), (banner.Width, banner.Height));
        g.Manager.ShowBanner(false);
        Assert.Equal("", g.BannersShown);
    }

    // Coming back to the game shows the app-open ad only when it is switched on and not yet four hours old.
    [Theory]
    [InlineData(true, 0, "open")]
    [InlineData(false, 0, "")]
    [InlineData(true, 4 * 3600 - 60, "open")]
    [InlineData(true, 4 * 3600, "")]
    public void Coming_back_shows_a_fresh_app_open_ad_when_it_is_on(bool on, double age, string shown)
    {
        using var g = new MediationGame(Networks("open@0.2"), d => d.AppOpen = on);
        g.Game.Advance(1);
        Assert.Equal("", g.OnShow);
        g.Game.Clock.Advance(age);
        g.Services.First.ReportApplicationState(foreground: false);
        g.Game.Frame();
        Assert.Equal("", g.OnShow);
        g.Services.First.ReportApplicationState(foreground: true);
        g.Game.Frame();
        g.Game.Frame();
        Assert.Equal(shown, g.OnShow);
    }

    // A rewarded video pays when watched to its end; closed early, the first network pays nothing and
    // the second pays all the same.
    [Theory]
    [InlineData("t0/rew", "", false, 1)]
    [InlineData("t0/rew", "", true, 0)]
    [InlineData("", "rew", false, 1)]
    [InlineData("", "rew", true, 1)]
    public void A_rewarded_video_pays_once_when_its_network_says_so(string unit, string placement, bool early, int rewards)
    {
        using var g = new MediationGame(Networks(unit, placement), d => (d.PR1, d.PR2) = (1, 0));
        g.Game.Advance(2);
        g.Manager.ShowRewarded();
        g.Game.Frame();
        Assert.Equal(unit + placement, g.OnShow);
        if (!early) g.Game.Advance(3.1);
        Assert.True(g.Screen.CloseFullScreen());
        g.Game.Advance(0.5);
        Assert.Equal(rewards, g.Game.Log.Lines.Count(l => l.Contains("A video reward arrived")));
    }
}
