using Castaway.Game.Tests.Menus;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Monetization;

public class AdCreativeTests
{
    /// <summary>Every unit and placement fills after a moment, with 3 s videos, except those named "never".</summary>
    private static string Networks(params string[] never) => $$"""
        { "seed": 5,
          "first": { "initLatency": 0.1, "default": { "fill": "always", "latency": 0.1, "video": 3 },
                     "units": { {{string.Join(",", never.Select(u => $"\"{u}\": {{ \"fill\": \"never\" }}"))}} } },
          "second": { "initLatency": 0.1, "default": { "fill": "always", "latency": 0.1, "video": 3 }, "placements": {} },
          "consent": { "required": false } }
        """;

    /// <summary>Leaves the boot scene (started twice by the harness, app-wide objects and all) for a menu.</summary>
    private static void OnAMenu(TestGame g)
    {
        g.Runtime.LoadScene("ModeSelection");
        g.Frame();
        g.Frame();
    }

    private const string Card = "AppWide/AdOverlay/FullScreen/Card/";
    private static readonly string[] FullScreenCreatives = { "FirstInterstitial", "FirstRewarded", "FirstAppOpen", "SecondInterstitial", "SecondRewarded" };

    public static TheoryData<string, string, string, string> FullScreenAds => new()
    {
        // what is shown, the creative on the card, the caption, the countdown as it opens
        { "first interstitial", "FirstInterstitial", "An ad from the first network", "3 s" },
        { "first rewarded", "FirstRewarded", "A rewarded video from the first network", "3 s" },
        { "app-open", "FirstAppOpen", "Welcome back! An ad from the first network", "" },
        { "second interstitial", "SecondInterstitial", "An ad from the second network", "3 s" },
        { "second rewarded", "SecondRewarded", "An ad from the second network", "3 s" },
    };

    // Each network and format wears its own creative (title, picture, call to action, badge), and the card
    // still says what it is, counts the video down and closes.
    [Theory]
    [MemberData(nameof(FullScreenAds))]
    public void Each_network_and_format_has_its_own_creative_on_a_card_that_still_counts_down_and_closes(
        string ad, string creative, string caption, string countdown)
    {
        bool second = ad.StartsWith("second", StringComparison.Ordinal);
        using var m = new MediationGame(Networks(), d =>
        {
            (d.PI1, d.PR1) = second ? (0, 0) : (1, 1);
            d.RewardedVideo = d.AppOpen = true;
        });
        var g = m.Game;
        OnAMenu(g);
        g.Advance(1);
        switch (ad)
        {
            case "app-open":
                m.Services.First.ReportApplicationState(foreground: false);
                g.Frame();
                m.Services.First.ReportApplicationState(foreground: true);
                g.Frame();
                break;
            case "first rewarded" or "second rewarded": m.Manager.ShowRewarded(); break;
            default: m.Manager.ShowInterstitial(true); break;
        }
        g.Frame();
        g.Frame();
        Assert.True(g.At("AppWide/AdOverlay/FullScreen").activeSelf, $"no {ad} on show");
        foreach (var name in FullScreenCreatives) Assert.Equal(name == creative, g.At(Card + name).activeSelf);
        Assert.Equal(caption, g.At<Text>(Card + "Caption").text);
        Assert.Equal(countdown, g.At<Text>(Card + "Countdown").text);
        // The call to action is drawn, not pressed: the only button on the ad is its close button.
        Assert.Null(g.At(Card + creative + "/Cta").GetComponent<Button>());

        Assert.True(g.AdvanceUntil(() => g.IsClickable("AdOverlay.CloseButton"), 4), UIDriver.WhyNotClickable(g.Runtime, "AdOverlay.CloseButton"));
        g.Advance(3.2);
        g.Click("AdOverlay.CloseButton");
        g.Frame();
        Assert.False(g.At("AppWide/AdOverlay/FullScreen").activeSelf);
    }

    // The banner and the big banner wear the creative of the tier on show, and a press on either stays
    // on the ad.
    [Theory]
    [InlineData(new string[0], "RaftRush", "IslandNights")]
    [InlineData(new[] { "t0/big" }, "RaftRush", "ReefDiver")]
    [InlineData(new[] { "t0/big", "t1/big" }, "RaftRush", "SpearMaster")]
    public void Banners_wear_the_creative_of_their_tier_and_keep_presses_to_themselves(string[] never, string banner, string bigBanner)
    {
        using var m = new MediationGame(Networks(never));
        var g = m.Game;
        OnAMenu(g);
        Assert.True(g.AdvanceUntil(() => m.Manager.AD.GoogleAdsInitialized, 2));
        m.Manager.ShowBanner(true);
        m.Manager.ShowBigBanner(true);
        g.Advance(1);
        foreach (var (slot, expected) in new[] { ("Banner", banner), ("BigBanner", bigBanner) })
        {
            var at = g.At<UIRect>("AppWide/AdOverlay/" + slot);
            Assert.True(at.gameObject.activeInHierarchy, $"no {slot} on screen");
            var shown = Enumerable.Range(0, at.transform.childCount).Select(i => at.transform.GetChild(i).gameObject).Where(c => c.activeSelf).Select(c => c.name).ToList();
            Assert.Equal(new[] { expected }, shown);
            g.Runtime.UI.Layout();
            var hit = g.Runtime.UI.HitTest(at.screenRect.center);
            Assert.True(hit != null && hit.transform.IsChildOf(at.transform), $"a press on the {slot} at {at.screenRect} goes to {hit?.gameObject.path ?? "nothing"} {hit?.screenRect}");
        }
    }
}
