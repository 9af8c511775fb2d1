/*
 * Starts a TestGame, opens the level selection scene in a chosen mode with chosen progress, and
 * checks which of the 14 level buttons are open, locked or glowing and where a click, Enter or
 * Escape leads. StartIn must write the mode and both completed counts into GameManager.instance
 * before it loads the scene, because the locks are expected to follow them. Results are then read
 * from scene objects by path, from the GameManager fields and from the active scene's name.
 */
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Menus;

public class LevelSelectionTests
{
    private static TestGame StartIn(int mode, int campaignDone, int nightDone, Action<Runtime>? setup = null)
    {
        var game = TestGame.Start("Boot", setup: setup);
        var gm = GameManager.instance!;
        gm.ModeSelected = mode;
        gm.Gdata.LevelCompletedM0 = campaignDone;
        gm.Gdata.LevelCompletedM1 = nightDone;
        // Raised before the load so that LocksAndGlow_FollowTheCompletedCount can prove the scene
        // lowers it again.
        gm.ModeToLoading = true;
        game.Runtime.LoadScene("LevelSelection");
        game.Frame(); game.Frame();
        return game;
    }

    private static void AssertOpenAndGlow(TestGame game, int count)
    {
        // The count is also the index of the next level. With 5, levels 0 to 4 are open without a
        // lock, 5 is clickable with both lock and glow, and 6 to 13 are locked. With 14, no index
        // matches, so nothing glows.
        for (int i = 0; i < 14; i++)
        {
            // Won levels and the next one can be played; the next one glows over its lock.
            Assert.Equal(i <= count, game.IsClickable($"LevelButton{i}"));
            Assert.Equal(i >= count, game.At($"Canvas/Levels/Level{i}/LevelButton{i}/Lock").activeSelf);
            Assert.Equal(i == count, game.At($"Canvas/Levels/Level{i}/LevelButton{i}/Glow{i}").activeSelf);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(14)]
    public void LocksAndGlow_FollowTheCompletedCount(int count)
    {
        using var game = StartIn(0, count, 0);
        Assert.Equal(count, game.Find<LevelSelectionHandler>().levelReached);
        Assert.False(GameManager.instance!.ModeToLoading);
        AssertOpenAndGlow(game, count);
        Assert.Equal("CAMPAIGN", game.At<Text>("Canvas/ScreenTitle").text);
    }

    [Fact]
    public void NightMode_CountsOnlyNightProgress()
    {
        // The campaign is complete here, so reading the wrong counter would open all the levels.
        using var game = StartIn(1, 14, 0);
        AssertOpenAndGlow(game, 0);
        Assert.Equal("NIGHT MODE", game.At<Text>("Canvas/ScreenTitle").text);
        Assert.True(game.At("Canvas/NightLook").activeSelf);
    }

    [Fact]
    public void AModeOutsideTheTwo_ChangesNothing()
    {
        using var game = StartIn(7, 5, 5);
        for (int i = 0; i < 14; i++)
        {
            Assert.True(game.At($"Canvas/Levels/Level{i}/LevelButton{i}/Lock").activeSelf);
            Assert.False(game.At($"Canvas/Levels/Level{i}/LevelButton{i}/Glow{i}").activeSelf);
            Assert.False(game.IsClickable($"LevelButton{i}"));
        }
    }

    [Fact]
    public void AnOpenLevel_IsChosen_AndCharacterSelectionFollowsAfterTwoSeconds()
    {
        RecordingAds ads = null!;
        using var game = StartIn(0, 5, 0, r => ads = RecordingAds.InstallOn(r));
        ads.MData.LevelBtnInt = true;
        // Drops the calls made during startup, so the list compared below holds only what the
        // click caused.
        ads.Calls.Clear();
        game.Click("LevelButton3");
        var gm = GameManager.instance!;
        Assert.Equal(3, gm.levels);
        Assert.True(gm.LevelToLoading);
        Assert.Equal(new[] { "ShowInterstitial(True)" }, ads.Calls);
        Assert.Equal("Loading", game.ActiveScene);
        // Stops just short of the two seconds; the next scene may then open up to 1.5 seconds
        // later.
        game.Advance(1.9);
        Assert.Equal("Loading", game.ActiveScene);
        Assert.True(game.AdvanceUntil(() => game.ActiveScene == "CharacterSelection", 1.5));
    }

    [Fact]
    public void ALockedLevel_DoesNotStart_AndTheHintNamesTheLevelToPlay()
    {
        using var game = StartIn(0, 5, 0);
        var before = GameManager.instance!.levels;
        game.Click("Canvas/Levels/Level9/LevelButton9/Lock");
        Assert.Equal("LevelSelection", game.ActiveScene);
        Assert.Equal(before, GameManager.instance!.levels);
        Assert.False(GameManager.instance!.LevelToLoading);
        // Names are zero-based and the text is one-based: LevelButton9 is level 10, and five wins
        // make index 5, level 6, the next.
        Assert.Equal("Level 10 is still locked. Play level 6 first.", game.At<Text>("Canvas/LockedHint").text);
    }

    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(1, 14, 13)]
    public void Enter_PlaysTheNextLevel_OrTheLastOnceAllAreDone(int mode, int done, int expected)
    {
        using var game = StartIn(mode, done, done);
        game.PressKey(Key.Enter);
        Assert.Equal(expected, GameManager.instance!.levels);
        Assert.Equal("Loading", game.ActiveScene);
    }

    [Fact]
    public void BackAndEscape_ReturnToModeSelection()
    {
        using var game = StartIn(0, 0, 0);
        game.Click("BackButton");
        Assert.Equal("ModeSelection", game.ActiveScene);
        game.Runtime.LoadScene("LevelSelection");
        game.Frame(); game.Frame();
        game.PressKey(Key.Escape);
        Assert.Equal("ModeSelection", game.ActiveScene);
    }
}
