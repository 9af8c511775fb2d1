/*
 * Plays a level through its real buttons and checks which ad calls and analytics event each step
 * produces. Each row of Hooks names a step, the ad switches to turn on, and the expected results.
 * The test installs a recording ad service during setup, brings the level to the point before the
 * step, clears what was recorded so far, performs the step and compares.
 */
using Castaway.Platform.Services;
using CorvaneMonetization;
using Xunit;

namespace Castaway.Game.Tests.Level;

/// <summary>
/// What a level tells the ads and the analytics as the player plays it: each step through the real HUD
/// with only its own ad switches on, so a hook that is missing or reads another switch shows.
/// </summary>
public class GameplayHookTests
{
    private static AnalyticsClient Analytics(HudGame g) => g.Game.Runtime.GetService<AnalyticsClient>()!;

    /// <summary>
    /// The switches are field names separated by single spaces, and the ad calls are listed in the
    /// order they must arrive.
    /// </summary>
    public static TheoryData<string, string, string[], string> Hooks => new()
    {
        // what the player does, the ad switches on, the ad calls, the analytics event ("" for none)
        { "start", "GamePlayB", new[] { "HideBigBanner", "ShowBanner(True)" }, "Start Mode Campaign GameplayStartWithLevel0" },
        { "pause", "PauseBtnInt PauseBB", new[] { "ShowInterstitial(True)", "HideBanner", "ShowBigBanner(True)" }, "" },
        { "resume", "GamePlayB", new[] { "HideBigBanner", "ShowBanner(True)" }, "" },
        { "home", "HomeBtnInt", new[] { "ShowInterstitial(True)" }, "" },
        { "complete", "CompleteBB CompleteInt", new[] { "HideBanner", "ShowBigBanner(True)", "ShowInterstitial(True)" }, "Complete Mode Campaign Level0Completed" },
        { "fail", "FailInt FailBB", new[] { "ShowInterstitial(True)", "HideBanner", "ShowBigBanner(True)" }, "Fail Mode Campaign Level0Failed" },
    };

    [Theory]
    [MemberData(nameof(Hooks))]
    public void Each_step_of_a_level_asks_for_its_own_ads_and_sends_its_event(string step, string switches, string[] calls, string analytics)
    {
        RecordingAds ads = null!;
        using var g = new HudGame(0, setup: r =>
        {
            ads = RecordingAds.InstallOn(r);
            // Looks each switch up by name, so a row must spell a public field of MonetizationData
            // exactly; an unknown name throws here instead of passing unnoticed.
            foreach (var name in switches.Split(' '))
                typeof(MonetizationData).GetField(name)!.SetValue(ads.MData, true);
        });
        // Other steps first get past the level's start and drop its records, so its banner and
        // start event are not counted as theirs.
        if (step != "start")
        {
            g.PastStart();
            ads.Calls.Clear();
            Analytics(g).Sent.Clear();
        }
        switch (step)
        {
            case "start":
                g.PastStart();
                break;
            case "pause":
                g.Game.Click("UIManager.PauseBtnTPS");
                break;
            case "resume":
                g.Game.Click("UIManager.PauseBtnTPS");
                // Drops what opening the pause panel asked for, leaving the calls of the button
                // under test.
                ads.Calls.Clear();
                g.Game.Click("ResumeBtn");
                break;
            case "home":
                g.Game.Click("UIManager.PauseBtnTPS");
                ads.Calls.Clear();
                g.Game.Click("MainMenuBtn");
                break;
            case "complete":
                while (!g.UI.Decided) g.PickApple();
                // The complete panel appears some time after the level is decided, so the test
                // waits up to ten seconds for it.
                Assert.True(g.Game.AdvanceUntil(() => g.UI.LevelCompletePanel!.activeSelf, 10));
                break;
            case "fail":
                // Runs the countdown out, which brings up the time-out prompt; declining it with
                // NoBtn is what fails the level.
                g.Timer.timeLeft = 1;
                Assert.True(g.Game.AdvanceUntil(() => g.Game.IsClickable("NoBtn"), 3));
                g.Game.Click("NoBtn");
                Assert.True(g.Game.AdvanceUntil(() => g.UI.LevelFailPanel!.activeSelf, 3));
                break;
        }

        // Compares the whole list, so an extra, missing or reordered call fails.
        Assert.Equal(calls, ads.Calls);
        var sent = Analytics(g).Sent.Select(e => $"{e.status} {string.Join(" ", e.names)}").ToArray();
        // An empty expectation means that no event may be sent, not that events are ignored.
        Assert.Equal(analytics == "" ? Array.Empty<string>() : new[] { analytics }, sent);
    }
}
