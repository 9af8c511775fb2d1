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

public class RewardedVideoTests
{
    // On the character screen a locked castaway's video, from the networks as the game starts them:
    // watched to its end it unlocks the castaway (stored at once); closed early it unlocks nothing.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_watched_video_unlocks_the_shown_castaway_and_an_early_close_does_not(bool watched, bool unlocked)
    {
        using var game = TestGame.Start(GameBoot.FirstScene);
        Assert.True(game.AdvanceUntil(() => game.ActiveScene == "MainMenu", 11));
        game.Runtime.LoadScene("CharacterSelection");
        game.Frame();
        game.Frame();
        game.Click("CharacterSelectionHandler._nextCharacterBtn");
        game.Click("CharacterSelectionHandler._watchVideoBtn");
        game.Frame();
        Assert.Equal("Advertisement", game.At<Text>("AppWide/AdOverlay/FullScreen/Mark").text);
        Assert.True(game.IsClickable("AdOverlay.CloseButton"));
        if (watched)
        {
            game.Advance(5.5);
            Assert.Equal("Reward earned!", game.At<Text>("AppWide/AdOverlay/FullScreen/Card/Countdown").text);
        }
        else Assert.Equal("CLOSE (NO REWARD)", game.At<Text>("AppWide/AdOverlay/FullScreen/CloseButton/Label").text);
        game.Click("AdOverlay.CloseButton");
        game.Advance(0.5);

        Assert.Equal(unlocked, GameManager.instance!.Gdata.character[1].isPurchased);
        Assert.Equal(unlocked, game.IsClickable("CharacterPlayButton"));
        var stored = game.Document(PersistentDataManager.GameDataKey);
        Assert.Equal(unlocked, stored.GetProperty("character")[1].GetProperty("isPurchased").GetBoolean());
    }
}
