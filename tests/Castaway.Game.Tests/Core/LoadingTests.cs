/*
 * Runs the loading screen and checks where it goes next, how long it waits and what it shows
 * meanwhile. Two theories call LoadingHandler's calculations directly, while the facts load
 * scenes, click and advance the game's clock. The GameManager flags link the two sides, since a
 * click on Play sets one and the loading screen turns it into a scene and a wait.
 */
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Core;

public class LoadingTests
{
    /// <summary>
    /// The last three rows set several flags at once to fix the order of precedence: MmToLoading,
    /// ModeToLoading, LevelToLoading, then CharacterToLoading. With all four set, the result is
    /// still ModeSelection after 4 seconds.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, "ModeSelection", 4f)]
    [InlineData(false, true, false, false, "LevelSelection", 4f)]
    [InlineData(false, false, true, false, "CharacterSelection", 2f)]
    [InlineData(false, false, false, true, "Gameplay1", 2f)]
    [InlineData(true, true, true, true, "ModeSelection", 4f)]
    [InlineData(false, true, true, false, "LevelSelection", 4f)]
    [InlineData(false, false, true, true, "CharacterSelection", 2f)]
    public void FlagsPickTheHop_EarliestFirst(bool mm, bool mode, bool level, bool character, string scene, float wait)
    {
        using var game = TestGame.Start("Boot");
        var gm = GameManager.instance!;
        gm.MmToLoading = mm; gm.ModeToLoading = mode; gm.LevelToLoading = level; gm.CharacterToLoading = character;
        Assert.Equal((scene, wait), LoadingHandler.Destination(gm));
    }

    /// <summary>
    /// The fill is progress divided by 0.9 and held within 0 to 1: 0.45 gives 0.5, 0.95 would give
    /// about 1.06 and becomes 1, and -0.3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(0.95f, 1f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(0f, 0f)]
    public void BarShowsProgressOverNinetyPercent(float progress, float fill)
    {
        Assert.Equal(fill, LoadingHandler.BarFill(progress), 3);
    }

    [Fact]
    public void FromTheMainMenu_ModeSelectionStartsLoadingOnlyAfterFourSeconds()
    {
        RecordingAds ads = null!;
        using var game = TestGame.Start("MainMenu", setup: r => ads = RecordingAds.InstallOn(r));
        ads.MData.LoadingBB = true;
        game.Click("MainMenuHandler.PlayButton");
        Assert.Equal("Loading", game.ActiveScene);
        Assert.True(GameManager.instance!.MmToLoading);
        game.Frame();
        Assert.Contains("ShowBigBanner(True)", ads.Calls);
        var bar = game.Object("Canvas/Bar/Fill").GetComponent<Image>()!;
        // 3.9 seconds stops just short of the 4-second wait, so the bar must still be empty. The
        // next step allows 0.3 more, which crosses the limit.
        game.Advance(3.9);
        Assert.Equal("Loading", game.ActiveScene);
        Assert.Equal(0f, bar.fillAmount);
        Assert.True(game.AdvanceUntil(() => bar.fillAmount > 0, 0.3));
        Assert.True(game.AdvanceUntil(() => game.ActiveScene != "Loading", 2));
        Assert.Equal("ModeSelection", game.ActiveScene);
    }

    [Fact]
    public void NoFlag_LoadsTheScenesOwnValueAtOnce()
    {
        using var game = TestGame.Start("Boot");
        game.Runtime.LoadScene("Loading");
        game.Frame();
        // Half a second is far below the 2 and 4 second waits, so this passes only if no wait
        // applies.
        Assert.True(game.AdvanceUntil(() => game.ActiveScene == "MainMenu", 0.5));
    }

    [Fact]
    public void EachLoadingScreen_ShowsTheNextTip()
    {
        using var game = TestGame.Start("Boot");
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            game.Runtime.LoadScene("Loading");
            game.Frame();
            game.Frame();
            seen.Add(game.Object("Canvas/TipPanel/Tip").GetComponent<Text>()!.text);
            Assert.True(game.AdvanceUntil(() => game.ActiveScene == "MainMenu", 0.5));
        }
        Assert.All(seen, tip => Assert.StartsWith("Tip: ", tip));
        Assert.Equal(3, seen.Distinct().Count());
    }

    [Fact]
    public void PlayFromTheMainMenu_TakesTheModesCompletedCount()
    {
        using var game = TestGame.Start("MainMenu");
        var gm = GameManager.instance!;
        gm.Gdata.LevelCompletedM0 = 3;
        gm.Gdata.LevelCompletedM1 = 7;
        // The two modes hold different counts, 3 and 7, so reading the wrong one shows up as 3 in
        // levels.
        gm.ModeSelected = 1;
        game.Click("MainMenuHandler.PlayButton");
        Assert.Equal(7, gm.levels);
        Assert.True(game.Log.Contains("LevelReached"));
    }
}
