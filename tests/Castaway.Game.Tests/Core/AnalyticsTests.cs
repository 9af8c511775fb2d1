/*
 * Checks which analytics events GameManager's hooks send, how they are named, and that first-visit
 * events go out once per device. A hook's effect is read in three places: the client's Sent list
 * for the current run, the GameAnalytics document holding the flags, and the events file, which is
 * read after a frame has run. Restarting on the same data directory gives a fresh Sent list but
 * keeps the flags and the file, which is how the once-per-device rule is tested.
 */
using Castaway.Platform.Services;
using GameAnalyticsOltmar;
using Xunit;

namespace Castaway.Game.Tests.Core;

public class AnalyticsTests
{
    private static AnalyticsClient Client(TestGame g) => g.Runtime.GetService<AnalyticsClient>()!;

    [Fact]
    public void OneTimeEvent_IsSentOncePerDevice_AcrossRestarts()
    {
        // Not a using variable, because it is reassigned by Restart below and C# forbids that for
        // one.
        var game = TestGame.Start("Boot");
        GameManager.instance!.CharacterSelectionGA();
        GameManager.instance!.CharacterSelectionGA();
        Assert.Single(Client(game).Sent, e => e.names.SequenceEqual(new[] { "Character_Selection" }));
        Assert.True(game.Document("GameAnalytics").GetProperty("CharacterSelection").GetBoolean());
        game = game.Restart("Boot");
        using (game)
        {
            GameManager.instance!.CharacterSelectionGA();
            // The stored flag alone must hold the event back here, as the list belongs to the new
            // run.
            Assert.Empty(Client(game).Sent);
            game.Frame();
            var lines = File.ReadAllLines(Path.Combine(game.DataDir, "analytics.jsonl"));
            // The file spans both runs, so one matching line means the first run wrote it and the
            // second added none.
            Assert.Single(lines, l => l.Contains("Character_Selection"));
        }
    }

    // Each screen's first visit on a device: its event, named as the dashboards know it, reaches the
    // events file by the end of the frame (the game may be killed later), and its flag is stored at once.
    [Theory]
    [InlineData("FirstLoadingGA", "First_Loading", "FirstLoading")]
    [InlineData("MainMenuGA", "Main_Menu", "MainMenu")]
    [InlineData("ModeSelectionGA", "Mode_Selection", "ModeSelection")]
    [InlineData("LevelSelectionGA", "Level_Selection", "LevelSelection")]
    [InlineData("CharacterSelectionGA", "Character_Selection", "CharacterSelection")]
    [InlineData("GarageGA", "Garage_Selection", "GarageSelection")]
    public void EachFirstVisitEvent_HasItsName_ReachesTheFileThatFrame_AndStoresItsFlag(string hook, string name, string flag)
    {
        using var game = TestGame.Start("Boot");
        var hookCall = typeof(GameManager).GetMethod(hook)!;
        hookCall.Invoke(GameManager.instance, null);
        // The repeated call must add nothing, which Assert.Single below relies on.
        hookCall.Invoke(GameManager.instance, null);
        var e = Assert.Single(Client(game).Sent);
        Assert.Equal(GAProgressionStatus.Start, e.status);
        Assert.Equal(new[] { name }, e.names);
        // Read before any frame has run, so the flag cannot have waited for the end of the frame
        // as the file may.
        Assert.True(game.Document("GameAnalytics").GetProperty(flag).GetBoolean());
        game.Frame();
        Assert.Single(File.ReadAllLines(Client(game).FilePath), l => l.Contains($"\"{name}\""));
    }

    /// <summary>
    /// Mode 0 is named Campaign, while 1 and 7 both come out as Night. With from0 set, level 4 is
    /// reported as 4 + 1 = 5; without it the number is used as it stands. The rows give the level's
    /// name before the mode's, the reverse of their order in the event.
    /// </summary>
    [Theory]
    [InlineData(0, 4, false, "GameplayStartWithLevel4", "Mode Campaign")]
    [InlineData(0, 4, true, "GameplayStartWithLevel5", "Mode Campaign")]
    [InlineData(1, 13, false, "GameplayStartWithLevel13", "Mode Night")]
    [InlineData(7, 0, false, "GameplayStartWithLevel0", "Mode Night")]
    public void LevelStart_NamesTheModeAndTheLevel(int mode, int level, bool from0, string second, string first)
    {
        using var game = TestGame.Start("Boot");
        GameManager.instance!.ModeSelected = mode;
        GameManager.instance!.levels = level;
        GameAnalyticsManager.instance!.isLevelStartingFrom0 = from0;
        GameManager.instance!.GamePlayGA();
        var e = Assert.Single(Client(game).Sent);
        Assert.Equal(GAProgressionStatus.Start, e.status);
        Assert.Equal(new[] { first, second }, e.names);
        // The manager's own level is back at 0 once the event is sent, whatever level was played.
        Assert.Equal(0, GameAnalyticsManager.instance!.LevelSelected);
    }

    [Fact]
    public void NightLevelThirteen_CompleteAndFail()
    {
        using var game = TestGame.Start("Boot");
        GameManager.instance!.ModeSelected = 1;
        GameManager.instance!.levels = 13;
        GameManager.instance!.LevelFailGA();
        GameManager.instance!.LevelCompleteGA();
        // Order counts: the failure was reported first. The second name carries the level and
        // outcome, and the first carries the mode.
        Assert.Equal(new[] { (GAProgressionStatus.Fail, "Level13Failed"), (GAProgressionStatus.Complete, "Level13Completed") },
            Client(game).Sent.Select(e => (e.status, e.names[1])));
        Assert.All(Client(game).Sent, e => Assert.Equal("Mode Night", e.names[0]));
    }

    [Fact]
    public void MainMenuFlag_IsStoredAtOnce_SoAKilledAppStillHasIt()
    {
        var game = TestGame.Start("MainMenu");
        // The test calls no hook itself: starting the scene is enough to set the flag.
        Assert.True(game.Document("GameAnalytics").GetProperty("MainMenu").GetBoolean());
        var dir = game.DataDir;
        game.Dispose(); // killed: no quit saves
        using var next = TestGame.Start("MainMenu", dir);
        // Only the first-visit event is ruled out; other events may be sent by this start.
        Assert.DoesNotContain(Client(next).Sent, e => e.names[0] == "Main_Menu");
    }
}
