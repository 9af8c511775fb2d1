using Castaway.Platform;
using MonetizationCorvane;
using Xunit;

namespace Castaway.Game.Tests.Monetization;

/// <summary>
/// Full-screen ads the player did not ask for keep their distance: from each other, from the start of
/// the run, and from a level being played.
/// </summary>
public class CoolDownTests
{
    /// <summary>Every unit fills at once; interstitials have no video, so they can be closed straight away.</summary>
    private const string Networks = """
        { "first": { "initLatency": 0.1, "default": { "fill": "always", "latency": 0.2, "video": 0 } },
          "second": { "initLatency": 0.1, "default": { "fill": "never" } }, "consent": { "required": false } }
        """;

    public static TheoryData<string, double[], string> Pauses => new()
    {
        // the document's cool-down members, the clock times of the pauses, and what each pause brought
        { "{\"FullScreenGapSeconds\":\"60\",\"FirstFullScreenAfterSeconds\":\"0\"}", new double[] { 20, 22, 24 }, "ad none none" },
        { "{\"FullScreenGapSeconds\":\"60\",\"FirstFullScreenAfterSeconds\":\"30\"}", new double[] { 20, 22, 31, 33, 92 }, "none none ad none ad" },
        // A document from before the members: every pause brings its ad, as it always did.
        { "{\"PauseBtnInt\":\"true\"}", new double[] { 20, 22, 24 }, "ad ad ad" },
        // A bad number takes the bundled value (60 s apart, none in the first 30 s).
        { "{\"FullScreenGapSeconds\":\"a minute\",\"FirstFullScreenAfterSeconds\":\"-1\"}", new double[] { 20, 31, 33 }, "none ad none" },
    };

    [Theory]
    [MemberData(nameof(Pauses))]
    public void Pausing_again_and_again_brings_an_interstitial_only_outside_the_cool_down(string document, double[] at, string brought)
    {
        using var g = new MediationGame(Networks, document: document, level: 0);
        var seen = new List<string>();
        foreach (var t in at)
        {
            Assert.True(g.Game.Clock.Now < t, $"the level was not ready to pause by {t} s");
            g.Game.Advance(t - g.Game.Clock.Now);
            g.Game.Click("UIManager.PauseBtnTPS");
            g.Game.Advance(0.2);
            seen.Add(g.OnShow == "" ? "none" : "ad");
            if (g.OnShow == "") Assert.StartsWith("interstitial: skipped, ", g.Manager.LastWalk);
            g.Screen.CloseFullScreen();
            g.Game.Frame();
            g.Game.Click("ResumeBtn");
        }
        Assert.Equal(brought, string.Join(" ", seen));
        int skipped = brought.Split(' ').Count(b => b == "none");
        Assert.Equal(skipped, g.Game.Log.Lines.Count(l => l.StartsWith("Ads: interstitial skipped: ")));
    }

    [Fact]
    public void The_cool_down_holds_back_interstitials_and_app_open_ads_but_never_a_rewarded_video()
    {
        using var g = new MediationGame(Networks, document: "{\"FullScreenGapSeconds\":\"60\",\"FirstFullScreenAfterSeconds\":\"30\"}");
        g.Game.Advance(5);
        g.Manager.ShowInterstitial(true);
        g.Game.Frame();
        Assert.Equal("", g.OnShow);
        Assert.Matches(@"^interstitial: skipped, 5 s after start-up \(none in the first 30 s\)$", g.Manager.LastWalk);

        g.Manager.ShowRewarded();
        g.Game.Advance(0.2);
        Assert.Equal("t0/rew", g.OnShow);
        g.Game.Advance(5);
        g.Screen.CloseFullScreen();

        g.Game.Advance(30);
        g.Manager.ShowInterstitial(true);
        g.Game.Advance(0.2);
        Assert.Equal("t0/int", g.OnShow);
        g.Screen.CloseFullScreen();
        g.Game.Advance(1);

        // Back in the window (in a menu-less scene, not a level) within the minute: no app-open ad.
        g.Services.First.ReportApplicationState(foreground: true);
        g.Game.Advance(0.2);
        Assert.Equal("", g.OnShow);
        Assert.Matches(@"^app-open: skipped, 1 s after the last full-screen ad \(at least 60 s apart\)$", g.Manager.LastWalk);

        var overlay = g.Game.Find<AdDebugOverlay>();
        g.Game.PressKey(Key.F3);
        Assert.Contains("cool-down: an interstitial now would wait, 1 s after the last full-screen ad", overlay.Summary!.text);

        g.Game.Advance(60);
        g.Services.First.ReportApplicationState(foreground: true);
        g.Game.Advance(0.2);
        Assert.Equal("open", g.OnShow);
    }

    // Back in the window in the middle of a level: the level waits behind its pause panel, with no ad
    // at all, and the app-open ad comes in the next menu.
    [Fact]
    public void Coming_back_to_the_window_in_a_level_pauses_it_and_the_app_open_ad_waits_for_the_next_menu()
    {
        using var g = new MediationGame(Networks, d => d.HomeBtnInt = false, level: 0);
        var ui = UIManager.instance!;
        g.Game.Advance(20);
        Assert.False(ui.pausePanel!.activeSelf);

        g.Game.Runtime.NotifyFocus(false);
        g.Game.Frame();
        g.Game.Runtime.NotifyFocus(true);
        g.Game.Advance(0.2);
        Assert.Equal("", g.OnShow);
        Assert.True(ui.pausePanel.activeSelf);
        Assert.Equal(0f, g.Game.Runtime.Time.timeScale);
        Assert.True(GameManager.instance!.GamePaused);
        Assert.DoesNotContain(g.Game.Log.Lines, l => l.StartsWith("Ads: interstitial"));
        Assert.Equal("app-open: held for the next menu (back in the window during a level)", g.Manager.LastWalk);

        // Back again while paused: nothing more happens.
        g.Game.Runtime.NotifyFocus(true);
        g.Game.Advance(0.2);
        Assert.Equal("", g.OnShow);

        g.Game.Click("MainMenuBtn");
        Assert.True(g.Game.AdvanceUntil(() => g.Game.ActiveScene == "MainMenu", 5));
        g.Game.Advance(0.3);
        Assert.Equal("open", g.OnShow);
        Assert.Equal("app-open: showed", g.Manager.LastWalk);
    }
    // The pause on coming back is the level's own: it comes with the app-open ad switched off too. A
    // level held by a full-screen ad is left to the ad: the player comes back to the ad, and when it
    // closes the level runs with no pause panel over it.
    [Fact]
    public void Coming_back_pauses_the_level_whatever_the_ad_switches_but_not_behind_a_full_screen_ad()
    {
        using var g = new MediationGame("""
            { "first": { "initLatency": 0.1, "default": { "fill": "always", "latency": 0.2, "video": 3 } },
              "second": { "initLatency": 0.1, "default": { "fill": "never" } }, "consent": { "required": false } }
            """, d => d.AppOpen = false, level: 0);
        var ui = UIManager.instance!;
        g.Game.Advance(20);

        g.Manager.ShowRewarded();
        g.Game.Advance(0.3);
        Assert.Equal("t0/rew", g.OnShow);
        g.Game.Runtime.NotifyFocus(false);
        g.Game.Frame();
        g.Game.Runtime.NotifyFocus(true);
        g.Game.Advance(4);
        Assert.False(ui.pausePanel!.activeSelf);
        g.Screen.CloseFullScreen();
        g.Game.Advance(0.5);
        Assert.False(ui.pausePanel.activeSelf);
        Assert.Equal(1f, g.Game.Runtime.Time.timeScale);

        g.Game.Runtime.NotifyFocus(false);
        g.Game.Frame();
        g.Game.Runtime.NotifyFocus(true);
        g.Game.Advance(0.2);
        Assert.True(ui.pausePanel.activeSelf);
        Assert.Equal(0f, g.Game.Runtime.Time.timeScale);
    }
}
