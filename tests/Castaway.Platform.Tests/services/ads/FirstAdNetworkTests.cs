using Castaway.Platform.Services.Ads;
using Xunit;

namespace Castaway.Platform.Tests.Services.Ads;

public sealed class FirstAdNetworkTests
{
    /// <summary>
    /// With no arguments, all units use the default. Unit names must differ, since ToDictionary
    /// throws on a repeated key.
    /// </summary>
    private static AdNetworkSettings Units(params (string unit, AdUnitSettings settings)[] units) => new()
    {
        First = new AdNetworkStandIn
        {
            InitLatencySeconds = 0.2,
            Default = new AdUnitSettings { LatencySeconds = 0.5, VideoSeconds = 3 },
            Units = units.ToDictionary(u => u.unit, u => u.settings),
        },
    };

    [Fact]
    public void Initialisation_takes_its_time_and_may_fail_and_loads_before_it_fail()
    {
        using var ok = AdWorld.Start(Units());
        ok.First.Initialize(e => ok.Note(e == null ? "started" : e.Message));
        // Asked for before the 0.2 s start is over, so it fails with NotInitialized. That report
        // comes ahead of "started" instead of waiting for the start.
        ok.First.LoadInterstitial("u", new AdRequest(), (ad, e) => ok.Note($"{e!.Kind}: {e.Message}"));
        ok.Advance(0.15);
        Assert.False(ok.First.IsInitialized);
        // Brings the time to about 0.25 s, past the 0.2 s the start takes.
        ok.Advance(0.1);
        Assert.True(ok.First.IsInitialized);
        Assert.Equal(new[] { "NotInitialized: the network is still initialising", "started" }, ok.HeardNames);

        using var bad = AdWorld.Start(new AdNetworkSettings { First = new AdNetworkStandIn { InitFailure = "no network" } });
        // StartFirst waits for any note beginning "first start", so it returns after a failed
        // start as well.
        bad.StartFirst();
        Assert.Equal("first start failed: no network", bad.HeardNames.Single());
        Assert.False(bad.First.IsInitialized);
        Assert.True(bad.Logged("ads: first network: initialisation failed: no network"));
    }

    public static TheoryData<AdUnitSettings, string> FailedLoads => new()
    {
        { new AdUnitSettings { Fill = AdFill.Never }, "NoFill: no ad to show (no fill)" },
        { new AdUnitSettings { LoadFailure = "server said no" }, "LoadFailed: server said no" },
        // The failure comes before the fill is looked at.
        { new AdUnitSettings { Fill = AdFill.Never, LoadFailure = "timeout" }, "LoadFailed: timeout" },
    };

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void A_unit_that_does_not_fill_or_fails_reports_the_failure_with_its_message_after_its_latency(AdUnitSettings unit, string expected)
    {
        // The row's settings are copied with a latency of 1 s, longer than the default 0.5 s, so
        // the time measured below must be the unit's own.
        using var w = AdWorld.Start(Units(("bad", unit with { LatencySeconds = 1 })));
        w.StartFirst();
        foreach (var kind in new[] { AdKind.Interstitial, AdKind.Rewarded, AdKind.AppOpen })
        {
            double asked = w.Clock.Now;
            Assert.Null(w.LoadFirst(kind, "bad"));
            // The report may not come early. The 0.05 s on top allows for the frames between
            // falling due and being heard.
            Assert.InRange(w.Clock.Now - asked, 1.0, 1.05);
            Assert.Equal($"failed to load bad: {expected}", w.HeardNames.Last());
        }
        Assert.NotNull(w.LoadFirst(AdKind.Interstitial, "other unit")); // the default fills
    }

    [Theory]
    [InlineData(1.0, false)] // closed early
    [InlineData(2.9, false)]
    [InlineData(3.0, true)]  // at the end
    [InlineData(5.0, true)]
    public void A_rewarded_video_pays_only_when_watched_to_its_end(double closeAfter, bool pays)
    {
        using var w = AdWorld.Start(Units());
        w.StartFirst();
        var ad = w.LoadFirst(AdKind.Rewarded, "rew")!;
        w.Watch(ad);
        int rewards = 0;
        // Taken before Show, so closeAfter counts from the moment the video starts and not from
        // the frame after it.
        double shownAt = w.Clock.Now;
        ad.Show(r => { rewards++; w.Note("reward"); });
        w.Frame();
        var view = w.Screen.FullScreen!;
        Assert.Equal((AdKind.Rewarded, AdNetwork.First, "rew", false, true), (view.Kind, view.Network, view.Unit, view.RewardEarned, view.CanClose));
        // One frame of the 3 s video has passed, so slightly less than 3 s is left.
        Assert.InRange(view.SecondsLeft, 2.9, 3.0);

        // The clock moves on in one step, so the close meets a video end the worker has not handed over yet.
        w.Clock.Advance(shownAt + closeAfter - w.Clock.Now);
        // A rewarded ad can be closed at any time. At exactly 3.0 s the video counts as watched,
        // so the close itself has to settle the reward even though the worker has not reported the
        // end.
        Assert.True(w.Screen.CloseFullScreen());
        Assert.Null(w.Screen.FullScreen);
        // Runs well past the video's end, so that a late or second reward would be caught.
        w.Advance(5);
        Assert.Equal(pays ? 1 : 0, rewards);
        // Skips the notes for the start and the load. The reward must come before "closed", even
        // when the close is what brings it out.
        Assert.Equal(pays ? new[] { "shown", "reward", "closed" } : new[] { "shown", "closed" }, w.HeardNames.Skip(2));
    }

    [Fact]
    public void A_rewarded_video_shows_its_countdown_and_the_earned_reward_before_it_is_closed()
    {
        using var w = AdWorld.Start(Units());
        w.StartFirst();
        var ad = w.LoadFirst(AdKind.Rewarded, "rew")!;
        ad.Show(r => w.Note($"reward {r.Type} {r.Amount}"));
        w.Advance(1);
        Assert.InRange(w.Screen.FullScreen!.SecondsLeft, 1.9, 2.1);
        // The video is now 3.1 s in. The time left stops at zero rather than going negative, and
        // the ad stays up until it is closed.
        w.Advance(2.1);
        var view = w.Screen.FullScreen!;
        Assert.Equal((0.0, true, true), (view.SecondsLeft, view.RewardEarned, view.CanClose));
        Assert.Equal("reward reward 1", w.HeardNames.Last());
    }

    [Fact]
    public void A_rewarded_video_destroyed_while_on_show_leaves_the_screen_and_pays_nothing()
    {
        using var w = AdWorld.Start(Units());
        w.StartFirst();
        var ad = w.LoadFirst(AdKind.Rewarded, "rew")!;
        w.Watch(ad);
        ad.Show(r => w.Note("reward"));
        w.Advance(1);
        ad.Destroy();
        Assert.Null(w.Screen.FullScreen);
        // Passes the point where the 3 s video would have ended. Neither a reward nor a "closed"
        // may follow, because the ad was destroyed and not closed.
        w.Advance(4);
        Assert.Equal(new[] { "shown" }, w.HeardNames.Skip(2));
    }

    [Fact]
    public void A_video_interstitial_can_be_closed_only_once_its_video_has_ended_and_an_app_open_ad_at_once()
    {
        using var w = AdWorld.Start(Units());
        w.StartFirst();
        var inter = w.LoadFirst(AdKind.Interstitial, "int")!;
        w.Watch(inter);
        inter.Show();
        w.Advance(2);
        // Two of the three seconds have run, so closing is refused and the ad has to stay on the
        // screen.
        Assert.False(w.Screen.FullScreen!.CanClose);
        Assert.False(w.Screen.CloseFullScreen());
        Assert.NotNull(w.Screen.FullScreen);
        w.Advance(1.1);
        // The video has ended, yet an interstitial earns no reward.
        Assert.False(w.Screen.FullScreen!.RewardEarned);
        Assert.True(w.Screen.CloseFullScreen());
        w.Advance(0.1);
        Assert.Equal(new[] { "shown", "closed" }, w.HeardNames.Skip(2));

        var open = w.LoadFirst(AdKind.AppOpen, "open")!;
        open.Show();
        // Read with no frame after Show. An app-open ad has no countdown, although the default
        // unit settings give 3 s of video.
        Assert.Equal((AdKind.AppOpen, 0.0, true), (w.Screen.FullScreen!.Kind, w.Screen.FullScreen.SecondsLeft, w.Screen.FullScreen.CanClose));
        Assert.True(w.Screen.CloseFullScreen());
    }

    [Fact]
    public void A_full_screen_ad_fails_to_show_when_used_destroyed_covered_by_another_or_set_to_fail()
    {
        using var w = AdWorld.Start(Units(("broken", new AdUnitSettings { ShowFailure = "renderer crashed" })));
        w.StartFirst();
        // All four ads are loaded before any is shown, so the refusals below come from showing and
        // not from loading.
        var broken = w.LoadFirst(AdKind.Interstitial, "broken")!;
        var destroyed = w.LoadFirst(AdKind.Interstitial, "a")!;
        var first = w.LoadFirst(AdKind.Rewarded, "b")!;
        var covered = w.LoadFirst(AdKind.Interstitial, "c")!;
        foreach (var ad in new[] { broken, destroyed, first, covered }) w.Watch(ad);
        w.Heard.Clear();

        broken.Show();
        destroyed.Destroy();
        Assert.False(destroyed.CanShow());
        destroyed.Show();
        first.Show();
        covered.Show();
        // This ad is used up and on screen as well. The expected NotReady shows that being used is
        // checked before the screen being taken.
        first.Show();
        w.Advance(0.1);
        Assert.Equal(new[]
        {
            "failed to show: ShowFailed: renderer crashed",
            "failed to show: NotReady: the ad was destroyed",
            "shown",
            "failed to show: AlreadyShowing: another ad is on screen",
            "failed to show: NotReady: the ad was shown already",
        }, w.HeardNames);
        Assert.Equal("b", w.Screen.FullScreen!.Unit);

        // Covered is not used up by its failure: it shows once the screen is free.
        w.Screen.CloseFullScreen();
        Assert.True(covered.CanShow());
        covered.Show();
        Assert.Equal("c", w.Screen.FullScreen!.Unit);
    }

    /// <summary>
    /// The limit is 14,400 s. At 14,340 s the ad still shows; at exactly 14,400 s it has expired.
    /// </summary>
    [Theory]
    [InlineData(4 * 3600 - 60, true)]
    [InlineData(4 * 3600, false)]
    public void An_app_open_ad_expires_four_hours_after_it_loaded(double heldFor, bool canShow)
    {
        using var w = AdWorld.Start(Units());
        w.StartFirst();
        var ad = w.LoadFirst(AdKind.AppOpen, "open")!;
        var inter = w.LoadFirst(AdKind.Interstitial, "int")!;
        w.Watch(ad);
        // Loading the interstitial took time as well, so what has passed since LoadedAt is
        // subtracted to make the ad exactly heldFor seconds old.
        w.Clock.Advance(heldFor - (w.Clock.Now - ad.LoadedAt));
        Assert.Equal(canShow, ad.CanShow());
        Assert.True(inter.CanShow()); // only the app-open ad expires
        ad.Show();
        w.Advance(0.1);
        Assert.Equal(canShow ? "shown" : "failed to show: Expired: the ad has expired", w.HeardNames.Last());
        Assert.Equal(canShow, w.Screen.FullScreen != null);
    }

    [Fact]
    public void Banners_are_created_hidden_and_are_on_screen_while_shown_and_loaded()
    {
        using var w = AdWorld.Start(Units(("no-fill", new AdUnitSettings { Fill = AdFill.Never })));
        w.StartFirst();
        var banner = w.First.CreateBanner("ban", AdSize.Banner, AdScreenPosition.TopLeft);
        var big = w.First.CreateBanner("big", AdSize.BigBanner, AdScreenPosition.BottomRight);
        var empty = w.First.CreateBanner("no-fill", AdSize.Banner, AdScreenPosition.Top);
        foreach (var (v, name) in new[] { (banner, "ban"), (big, "big"), (empty, "no-fill") })
        {
            v.Loaded += () => w.Note("loaded " + name);
            v.FailedToLoad += e => w.Note($"failed {name}: {e.Kind}");
            // Only "ban" asks for personalised ads, so the log lines checked at the end must
            // differ between the two banners.
            v.Load(new AdRequest { PersonalisedAds = name == "ban" }.AddKeyword("castaway"));
        }
        Assert.False(banner.IsVisible);

        // Shown before its load report: nothing to draw until the ad is there.
        banner.Show();
        empty.Show();
        Assert.Empty(w.Screen.Banners);
        w.Advance(0.6);
        // The three loads have equal latency, so their reports keep the order of the requests.
        Assert.Equal(new[] { "first started", "loaded ban", "loaded big", "failed no-fill: NoFill" }, w.HeardNames);
        // Only "ban" is both shown and loaded: "big" has loaded but is still hidden, and "no-fill"
        // is shown but has no ad.
        Assert.Equal(new[] { new BannerOnScreen(AdKind.Banner, "ban", 320, 50, AdScreenPosition.TopLeft) }, w.Screen.Banners);

        big.Show();
        banner.Hide();
        // Show and Hide act on the screen with no frame in between.
        Assert.Equal(new[] { new BannerOnScreen(AdKind.BigBanner, "big", 300, 250, AdScreenPosition.BottomRight) }, w.Screen.Banners);
        // Pins the number behind BottomRight, which the log line below prints as "position 5".
        Assert.Equal(5, (int)w.Screen.Banners[0].Position);

        big.Destroy();
        // "ban" was hidden earlier, so with "big" destroyed no banner is left.
        Assert.Empty(w.Screen.Banners);
        Assert.True(w.Logged("ads: first network big banner \"big\": created hidden, 300x250 at BottomRight (position 5)"));
        // Each load says in the log whether it asked for personalised ads; a request says no unless told.
        Assert.True(w.Logged("ads: first network banner \"ban\": load requested (keywords castaway, personalised)"));
        Assert.True(w.Logged("ads: first network big banner \"big\": load requested (keywords castaway, non-personalised)"));
        Assert.False(new AdRequest().PersonalisedAds);
    }

    [Fact]
    public void A_click_on_the_ad_and_a_return_to_the_foreground_are_reported_like_the_rest()
    {
        using var w = AdWorld.Start(Units());
        w.StartFirst();
        w.First.ApplicationStateChanged += fg => w.Note(fg ? "foreground" : "background");
        w.First.ReportApplicationState(false);
        w.First.ReportApplicationState(true);
        // The two state reports are queued and not raised inside the call. They are heard once the
        // load below runs frames.
        Assert.DoesNotContain("background", w.HeardNames);
        var ad = w.LoadFirst(AdKind.AppOpen, "open")!;
        w.Watch(ad);
        ad.Show();
        Assert.True(w.Screen.ClickFullScreen());
        w.Advance(0.1);
        // A click is reported without closing the ad, so no "closed" follows.
        Assert.Equal(new[] { "first started", "background", "foreground", "loaded open", "shown", "clicked" }, w.HeardNames);
    }
}
