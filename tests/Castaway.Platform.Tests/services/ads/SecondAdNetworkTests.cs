/*
 * Exercises the second ad network against a simulated world, where latencies and video lengths
 * pass by advancing a clock. Each test builds its world through Started, hands a listener to the
 * network's calls, advances time, then compares the ordered texts in HeardNames and looks for log
 * lines. The calls depend on order: Initialize must finish before Load is accepted, and a load
 * must finish before Show can play it.
 */
using Castaway.Platform.Services.Ads;
using Xunit;

namespace Castaway.Platform.Tests.Services.Ads;

public sealed class SecondAdNetworkTests
{
    /// <summary>
    /// Builds the world without initializing the network, so each test calls Initialize itself and
    /// disposes the world. With no argument, loads take 0.4 seconds and videos last 2, the length
    /// the close times in the show test are measured against.
    /// </summary>
    private static AdWorld Started(AdNetworkStandIn? second = null)
    {
        var w = AdWorld.Start(new AdNetworkSettings
        {
            Second = second ?? new AdNetworkStandIn { Default = new AdUnitSettings { LatencySeconds = 0.4, VideoSeconds = 2 } },
        });
        return w;
    }

    [Fact]
    public void It_starts_with_its_game_identifier_and_test_mode_after_its_latency_or_fails_with_the_message()
    {
        using var w = Started(new AdNetworkStandIn { InitLatencySeconds = 1 });
        var ear = new SecondNetworkEar(w);
        w.Second.Initialize("1234567", testMode: true, ear);
        // Asked for while the start is still pending, so it is refused at once and its failure is
        // heard before "second started".
        w.Second.Load("early", false, ear);
        w.Advance(0.9);
        Assert.False(w.Second.IsInitialized);
        // Brings the total to 1.1 seconds, past the 1 second start latency that 0.9 had not
        // reached.
        w.Advance(0.2);
        Assert.Equal((true, "1234567", true), (w.Second.IsInitialized, w.Second.GameId, w.Second.TestMode));
        Assert.Equal(new[] { "second failed to load early: NotInitialized: the network is still starting", "second started" }, w.HeardNames);
        Assert.True(w.Logged("ads: second network: start requested, game \"1234567\", test mode"));

        using var bad = Started(new AdNetworkStandIn { InitFailure = "invalid game id" });
        bad.Second.Initialize("x", false, new SecondNetworkEar(bad));
        bad.Advance(1);
        // Single also fails the test if anything besides the start failure was heard.
        Assert.Equal("second start failed: InitFailed: invalid game id", bad.HeardNames.Single());
        Assert.False(bad.Second.IsInitialized);
    }

    [Theory]
    [InlineData(0.5, "Skipped")]
    [InlineData(2.0, "Completed")]
    [InlineData(3.0, "Completed")]
    public void A_show_reports_its_start_and_on_close_whether_the_video_was_watched_to_its_end(double closeAfter, string completion)
    {
        using var w = Started();
        var ear = new SecondNetworkEar(w);
        w.Second.Initialize("g", false, ear);
        w.Advance(0.6);
        // The personalised flag follows the case: false for 0.5, true for 2.0 and 3.0, so both log
        // wordings get checked.
        w.Second.Load("rewardedVideo", closeAfter > 1, ear);
        Assert.True(w.AdvanceUntil(() => w.Second.IsLoaded("rewardedVideo"), 1));
        // Each load says in the log whether it asked for personalised ads.
        Assert.True(w.Logged($"ads: second network placement \"rewardedVideo\": load requested ({(closeAfter > 1 ? "personalised" : "non-personalised")})"));
        double shownAt = w.Clock.Now;
        w.Second.Show("rewardedVideo", ear);
        var view = w.Screen.FullScreen!;
        Assert.Equal((AdKind.Video, AdNetwork.Second, "rewardedVideo", true), (view.Kind, view.Network, view.Unit, view.CanClose));
        // Advances by what remains until shownAt + closeAfter, so the close time stays exact even
        // if the clock moved since shownAt was read.
        w.Clock.Advance(shownAt + closeAfter - w.Clock.Now);
        Assert.True(w.Screen.CloseFullScreen());
        w.Advance(0.1);
        // Skip(2) drops what was heard from the start and the load, leaving the show's own events.
        Assert.Equal(new[] { "second show started rewardedVideo", $"second show completed rewardedVideo {completion}" }, w.HeardNames.Skip(2));
    }

    [Fact]
    public void A_show_uses_the_load_up_and_failures_come_to_the_show_listener()
    {
        using var w = Started(new AdNetworkStandIn
        {
            Default = new AdUnitSettings { LatencySeconds = 0.3 },
            Units = new Dictionary<string, AdUnitSettings>
            {
                ["broken"] = new() { ShowFailure = "video could not play" },
                ["empty"] = new() { Fill = AdFill.Never },
                ["down"] = new() { LoadFailure = "server error" },
            },
        });
        var ear = new SecondNetworkEar(w);
        w.Second.Initialize("g", false, ear);
        w.Advance(0.6);
        foreach (var p in new[] { "video", "broken", "empty", "down" }) w.Second.Load(p, false, ear);
        w.Advance(0.6);
        // "broken" counts as loaded because its failure is set for the show, while "empty" and
        // "down" fail at the load itself.
        Assert.Equal((true, true, false, false), (w.Second.IsLoaded("video"), w.Second.IsLoaded("broken"), w.Second.IsLoaded("empty"), w.Second.IsLoaded("down")));
        // Forgets the start and load events so the list below holds just what the shows and the
        // click cause.
        w.Heard.Clear();

        w.Second.Show("broken", ear);
        w.Second.Show("video", ear);
        w.Second.Show("video", ear);   // used up by the first show
        w.Second.Show("empty", ear);
        // The click still reaches "video": the two refused shows after it did not take it off the
        // screen.
        Assert.True(w.Screen.ClickFullScreen());
        w.Advance(0.1);
        Assert.Equal(new[]
        {
            "second failed to show broken: ShowFailed: video could not play",
            "second show started video",
            "second failed to show video: NotReady: the placement has no loaded video",
            "second failed to show empty: NotReady: the placement has no loaded video",
            "second clicked video",
        }, w.HeardNames);
        // A placement whose show failed keeps its video.
        Assert.True(w.Second.IsLoaded("broken"));
        Assert.False(w.Second.IsLoaded("video"));
        Assert.True(w.Logged("ads: second network placement \"down\": failed to load: server error"));
        Assert.True(w.Logged("ads: second network placement \"empty\": failed to load: no ad to show (no fill)"));
    }
}
