using Castaway.Platform;
using Castaway.Platform.Services.Ads;
using MonetizationCorvane;
using Xunit;

namespace Castaway.Game.Tests.Monetization;

/// <summary>
/// Shows that fail, loads that fail and networks that do not start, as a mediation layer meets them:
/// the walk goes on to the next slot, a failed load is asked again later, and F3 says what happened.
/// </summary>
public class FallThroughTests
{
    private const string Broken = "the video player could not start";

    /// <summary>
    /// Tiers 1 and 2 never fill; tier 3 fills but every show of it fails; tiers 4 to 6 and the second
    /// network have ads ready.
    /// </summary>
    private static readonly string ThirdTierBroken = $$"""
        { "seed": 3,
          "first": { "initLatency": 0.1, "default": { "fill": "always", "latency": 0.3, "video": 2 },
                     "units": { "t0/int": { "fill": "never" }, "t0/rew": { "fill": "never" }, "t1/int": { "fill": "never" }, "t1/rew": { "fill": "never" },
                                "t2/int": { "showFailure": "{{Broken}}" }, "t2/rew": { "showFailure": "{{Broken}}" } } },
          "second": { "initLatency": 0.2, "default": { "fill": "always", "latency": 0.3, "video": 2 } },
          "consent": { "required": false } }
        """;

    [Theory]
    [InlineData(false, "t3/int", "interstitial")]
    [InlineData(true, "t3/rew", "rewarded video")]
    public void A_show_that_fails_passes_the_press_on_to_the_next_slot_and_F3_says_so(bool rewarded, string shown, string format)
    {
        using var g = new MediationGame(ThirdTierBroken);
        g.Game.Advance(2);
        var decided = new List<bool>();
        if (rewarded) g.Manager.ShowRewarded(decided.Add);
        else g.Manager.ShowInterstitial(true);

        Assert.True(g.Game.AdvanceUntil(() => g.OnShow != "", 1), "nothing came on screen");
        Assert.Equal(shown, g.OnShow);
        g.Game.Advance(0.1);
        Assert.Equal(rewarded ? new[] { true } : Array.Empty<bool>(), decided);
        var walk = $"{format}: tier 1, tier 2 not ready; tier 3 failed to show: {Broken}; showed tier 4 SuperMed";
        Assert.Equal(walk, g.Manager.LastWalk);

        var overlay = g.Game.Find<AdDebugOverlay>();
        g.Game.PressKey(Key.F3);
        Assert.Contains("last walk: " + walk, overlay.Summary!.text);
    }

    [Fact]
    public void A_walk_whose_every_show_fails_ends_with_none_shown_and_says_so_once()
    {
        using var g = new MediationGame("""
            { "first": { "initLatency": 0.1, "default": { "latency": 0.3, "showFailure": "no player" } },
              "second": { "initLatency": 0.1, "default": { "latency": 0.3, "showFailure": "no player" } }, "consent": { "required": false } }
            """);
        g.Game.Advance(2);
        var decided = new List<bool>();
        g.Manager.ShowRewarded(decided.Add);
        Assert.Empty(decided); // the first show's answer is still on its way
        g.Game.Advance(1);
        Assert.Equal(new[] { false }, decided);
        Assert.Equal("", g.OnShow);
        Assert.Equal("rewarded video: tier 1, tier 2, tier 3, tier 4, tier 5, tier 6, second network failed to show: no player; none shown", g.Manager.LastWalk);
    }

    // Every tier but the last fails to show (and so does the second network): the character screen's watch
    // button still gets a video, from the last tier, and the video unlocks the castaway.
    [Fact]
    public void With_every_tier_but_the_last_failing_to_show_a_castaway_is_still_unlocked_by_video()
    {
        using var g = new MediationGame($$"""
            { "first": { "initLatency": 0.1, "default": { "latency": 0.3, "video": 2, "showFailure": "{{Broken}}" },
                         "units": { "t5/rew": { "latency": 0.3, "video": 2, "showFailure": null } } },
              "second": { "initLatency": 0.1, "default": { "latency": 0.3, "video": 2, "showFailure": "{{Broken}}" } },
              "consent": { "required": false } }
            """);
        g.Game.Runtime.LoadScene("CharacterSelection");
        g.Game.Advance(2);
        g.Game.Click("CharacterSelectionHandler._nextCharacterBtn");
        g.Game.Advance(0.5);
        Assert.False(GameManager.instance!.Gdata.character[1].isPurchased);

        g.Game.Click("CharacterSelectionHandler._watchVideoBtn");
        Assert.True(g.Game.AdvanceUntil(() => g.OnShow != "", 1), "no video came on screen: " + g.Manager.LastWalk);
        Assert.Equal("t5/rew", g.OnShow);
        g.Game.Advance(0.1);
        Assert.Equal($"rewarded video: tier 1, tier 2, tier 3, tier 4, tier 5 failed to show: {Broken}; showed tier 6 SimpleLow", g.Manager.LastWalk);
        var notice = CharacterSelectionHandler.instance!._notice!;
        Assert.NotEqual(GameManager.NoVideoMessage, notice.text);

        g.Game.Advance(2.1);
        Assert.True(g.Screen.CloseFullScreen());
        g.Game.Advance(0.5);
        Assert.True(GameManager.instance.Gdata.character[1].isPurchased);
        Assert.False(CharacterSelectionHandler.instance._watchVideoBtn.gameObject.activeSelf);
    }

    // A unit that fills half the time, its ads shown and closed as soon as they load: every load asked
    // for after a failure came 5, 10, 20, 40, 80, then 120 s after it, counting the failures in a row,
    // and a load that succeeded started the count again.
    [Fact]
    public void A_failed_load_is_asked_again_after_5_10_20_40_80_then_120_s_and_from_5_again_after_a_success()
    {
        using var g = new MediationGame("""
            { "seed": 11,
              "first": { "initLatency": 0.1, "default": { "fill": "never", "latency": 0.5 }, "units": { "t0/int": { "fill": 0.3, "latency": 0.5, "video": 0 } } },
              "second": { "initLatency": 0.1, "default": { "fill": "never" } }, "consent": { "required": false } }
            """, d => (d.PI1, d.PI2, d.PI3, d.PI4, d.PI5, d.PI6, d.PI7) = (1, 9, 9, 9, 9, 9, 9));
        var events = new List<(double at, string what)>();
        g.Game.Log.Written += (_, line) =>
        {
            if (!line.Contains("\"t0/int\"")) return;
            if (line.Contains(": load requested (keywords unity-admob")) events.Add((g.Game.Clock.Now, "asked"));
            else if (line.Contains(": failed to load")) events.Add((g.Game.Clock.Now, "failed"));
            else if (line.EndsWith(": loaded")) events.Add((g.Game.Clock.Now, "loaded"));
        };
        for (double t = 0; t < 3000; t += 1)
        {
            g.Game.Advance(1);
            if (g.Manager.Tiers[0]!.IsInterstitialLoaded()) g.Manager.ShowInterstitial(true);
            g.Game.Frame();
            g.Screen.CloseFullScreen();
        }

        int inRow = 0, retries = 0, afterSuccess = 0;
        double[] delays = { 5, 10, 20, 40, 80, 120 };
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].what == "loaded") { inRow = 0; continue; }
            if (events[i].what != "failed") continue;
            inRow++;
            if (i + 1 >= events.Count) break;
            Assert.Equal("asked", events[i + 1].what);
            double waited = events[i + 1].at - events[i].at;
            Assert.InRange(waited, delays[Math.Min(inRow, 6) - 1] - 0.01, delays[Math.Min(inRow, 6) - 1] + 0.05);
            retries++;
            if (inRow == 1 && i >= 2 && events[..i].Any(e => e.what == "loaded")) afterSuccess++;
        }
        // The run met long strings of failures and fresh starts after a success alike.
        Assert.True(retries > 20, $"only {retries} retries");
        Assert.True(afterSuccess > 2, $"only {afterSuccess} fresh starts after a success");
        Assert.True(Enumerable.Range(0, events.Count - 12).Any(i => events.Skip(i).Take(12).All(e => e.what != "loaded")), "no string of six failures in a row");
    }

    // A paused level does not hold the retries up: they run on the game's clock.
    [Fact]
    public void Load_retries_run_on_while_the_game_is_paused()
    {
        using var g = new MediationGame("""
            { "first": { "initLatency": 0.1, "default": { "fill": "never", "latency": 0.5 } },
              "second": { "initLatency": 0.1, "default": { "fill": "never" } }, "consent": { "required": false } }
            """);
        g.Game.Advance(1);
        g.Game.Runtime.Time.timeScale = 0;
        int Asked() => g.Game.Log.Lines.Count(l => l.Contains("\"t0/rew\": load requested"));
        Assert.Equal(1, Asked());
        g.Game.Advance(5.1);
        Assert.Equal(2, Asked());
        Assert.Equal(1, g.Manager.Tiers[0]!.RewardedRetry.Failures);
        g.Game.Advance(10.6);
        Assert.Equal(3, Asked());
        Assert.Contains(g.Game.Log.Lines, l => l.Contains("tier 1 UltraHigh rewarded video failed to load (no ad to show (no fill)); asked again in 10 s"));
    }

    // The first network failing to start is not taken for a start: its tiers stay unasked and F3 says why.
    [Fact]
    public void F3_tells_a_first_network_that_failed_to_start_and_its_tiers_are_passed_over()
    {
        using var g = new MediationGame("""
            { "first": { "initLatency": 0.1, "initFailure": "the ad server is down" },
              "second": { "initLatency": 0.2, "default": { "fill": "always", "latency": 0.3 } }, "consent": { "required": false } }
            """);
        g.Game.Advance(2);
        Assert.False(g.Manager.AD.GoogleAdsInitialized);
        Assert.True(g.Manager.AD.UnityAdsInitialized);
        Assert.DoesNotContain(g.Game.Log.Lines, l => l.Contains("\"t0/int\": load requested"));

        g.Manager.ShowInterstitial(true);
        g.Game.Advance(0.2);
        Assert.Equal("int", g.OnShow);
        Assert.Equal("interstitial: tier 1, tier 2, tier 3, tier 4, tier 5, tier 6 not started; showed second network", g.Manager.LastWalk);

        var overlay = g.Game.Find<AdDebugOverlay>();
        g.Game.PressKey(Key.F3);
        Assert.Contains("networks: first failed to start (the ad server is down), second started", overlay.Summary!.text);
    }
}
