using Castaway.Game.Tests.Menus;
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.Monetization;

public class AdOverlayTests
{
    // The play button's interstitial, from the bundled networks: it covers the screen marked as an
    // advertisement, holds the game and its sound until it is closed, and can be closed only once its
    // video has played; the player's own sound switch is what comes back.
    [Theory]
    [InlineData(null, true)]
    [InlineData("False", false)]
    public void An_interstitial_holds_the_game_and_its_sound_until_the_player_closes_it(string? storedSound, bool soundAfter)
    {
        var dir = storedSound == null ? null : TestGame.DataDirWithPrefs($"{{\"sounds_settings_key\":\"{storedSound}\"}}");
        using var game = TestGame.Start(GameBoot.FirstScene, dir);
        Assert.True(game.AdvanceUntil(() => game.ActiveScene == "MainMenu", 11));
        game.Frame();
        var overlay = game.At("AppWide/AdOverlay/FullScreen");
        Assert.False(overlay.activeSelf);

        game.Click("MainMenuHandler.PlayButton");
        game.Frame();
        Assert.True(overlay.activeSelf);
        Assert.Equal("Advertisement", game.At<Text>("AppWide/AdOverlay/FullScreen/Mark").text);
        Assert.False(game.IsClickable("AdOverlay.CloseButton"));
        Assert.False(game.IsClickable("CampaignButton"));
        Assert.Equal(0f, game.Runtime.Time.timeScale);
        Assert.False(SoundManager.Instance!.EnableSounds);

        // Behind the ad the loading screen does not move on, however long the ad takes.
        Assert.True(game.AdvanceUntil(() => game.IsClickable("AdOverlay.CloseButton"), 10));
        game.Advance(6);
        Assert.Equal("Loading", game.ActiveScene);

        game.Click("AdOverlay.CloseButton");
        game.Frame();
        Assert.False(overlay.activeSelf);
        Assert.Equal(1f, game.Runtime.Time.timeScale);
        Assert.Equal(soundAfter, SoundManager.Instance.EnableSounds);
        Assert.True(game.AdvanceUntil(() => game.ActiveScene == "ModeSelection", 5));
    }
}
