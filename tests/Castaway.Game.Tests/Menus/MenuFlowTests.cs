using Xunit;

namespace Castaway.Game.Tests.Menus;

public class MenuFlowTests
{
    [Fact]
    public void FromTheFirstScene_ThroughEveryMenu_IntoTheLevel()
    {
        using var game = TestGame.Start(GameBoot.FirstScene);
        Assert.True(game.AdvanceUntil(() => game.ActiveScene == "MainMenu", 11));
        game.Frame();
        // The player stays a while on the main menu, past the first half minute that has no full-screen ad.
        game.Advance(30 - game.Clock.Now);

        // Each hop: the button, then the loading scene's wait (4, 4, 2, 2 s) before the next screen.
        (string button, string next, double wait)[] hops =
        {
            ("MainMenuHandler.PlayButton", "ModeSelection", 4),
            ("CampaignButton", "LevelSelection", 4),
            ("LevelButton0", "CharacterSelection", 2),
            ("CharacterPlayButton", "Gameplay1", 2),
        };
        int ads = 0;
        foreach (var (button, next, wait) in hops)
        {
            // The networks fill once the configuration's fetch (off the main thread) and their worker allow,
            // which a loaded machine delays: a player waits there too, on the menu.
            Assert.True(game.AdvanceUntilInRealTime(() => Monetization.AdOverlayTests.AnyNetworkHolds(a => a.IsInterstitialLoaded()), 30),
                $"no interstitial was ready before {button}");
            game.Click(button);
            // A button whose interstitial is switched on shows it first; the loading waits behind it
            // until the player closes it, once its video has played.
            game.Frame();
            if (game.At("AppWide/AdOverlay/FullScreen").activeSelf)
            {
                ads++;
                Assert.True(game.AdvanceUntil(() => game.IsClickable("AdOverlay.CloseButton"), 10), $"the ad after {button} cannot be closed");
                game.Click("AdOverlay.CloseButton");
                game.Frame();
            }
            Assert.Equal("Loading", game.ActiveScene);
            game.Advance(wait - 0.1);
            Assert.Equal("Loading", game.ActiveScene);
            // The gameplay scene is big: it is built a slice a frame for a few seconds.
            Assert.True(game.AdvanceUntil(() => game.ActiveScene == next, 6), $"{next} did not open after {button}");
            game.Frame();
        }

        // The bundled configuration has the play and level buttons' interstitials on, a minute apart:
        // the play button's comes, the level button's a few seconds later does not.
        Assert.Equal(1, ads);
        Assert.Equal(1, game.Log.Lines.Count(l => l.StartsWith("Ads: interstitial skipped: ")));
        var gm = GameManager.instance!;
        Assert.Equal((0, 0, 0), (gm.ModeSelected, gm.levels, gm.characterSelected));
        Assert.False(gm.MmToLoading || gm.ModeToLoading || gm.LevelToLoading);
    }
}
