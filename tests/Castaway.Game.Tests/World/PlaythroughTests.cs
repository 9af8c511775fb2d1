using Castaway.Game;
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.World;

public sealed class PlaythroughTests
{
    /// <summary>Runs the driver on a level started straight in the gameplay scene, at most the given game seconds.</summary>
    private static Playthrough Play(TestGame g, int level, int mode, double maxSeconds = 400)
    {
        var p = Playthrough.Attach(g.Runtime, level, mode);
        Assert.True(g.AdvanceUntil(() => p.Finished, maxSeconds), $"the driver never finished: {p.Doing}");
        return p;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Levels_0_and_1_are_played_to_their_complete_panel_and_the_store_counts_them(int mode)
    {
        string dir = TestGame.NewDataDir();
        string counter = mode == 0 ? "LevelCompletedM0" : "LevelCompletedM1";
        for (int level = 0; level <= 1; level++)
        {
            using var g = TestGame.StartLevel(level, mode, dataDir: dir);
            var p = Play(g, level, mode);

            Assert.True(p.ExitCode == 0, p.Report);
            Assert.Matches($@"^level {level} mode {mode} complete in \d+\.\d s$", p.Report);
            Assert.True(UIManager.instance!.LevelCompletePanel!.activeInHierarchy);
            var h = GamePlayHandler.instance!;
            Assert.Equal(h.GameLevels[level].TotalThingsToCollect, h.TotalThingsCollected);
            // Each quota met moved the trail on: level 1 ends on its last segment, toward the apples.
            Assert.Equal(h.GameLevels[level].TaskeWiseArrows.Count - 1, h.currentArrow_FootprintNo);
            double seconds = double.Parse(p.Report.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(seconds, h.CamLength, h.CamLength + h.GameLevels[level].Time);
            // The newest level of the mode was completed: its count rises and is on disk.
            Assert.Equal(level + 1, g.Document("GameData").GetProperty(counter).GetInt32());
            g.Quit();
        }
    }

    /// <summary>Plays the level to its end; it must be completed within three quarters of its time. The level's record.</summary>
    private static levels CompletedWellInTime(TestGame g, int level, int mode)
    {
        var p = Play(g, level, mode);
        Assert.True(p.ExitCode == 0, p.Report);
        var record = GamePlayHandler.instance!.GameLevels[level];
        double seconds = double.Parse(p.Report.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(seconds <= 0.75 * record.Time, $"{p.Report}, of {record.Time} s");
        return record;
    }

    /// <summary>The levels of tools, hunts, fishing and fights, each in both modes, played by keys, mouse and clicks.</summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 0)]
    [InlineData(5, 1)]
    [InlineData(8, 0)]
    [InlineData(8, 1)]
    [InlineData(12, 0)]
    [InlineData(12, 1)]
    public void Each_tool_hunting_fishing_and_fighting_level_is_played_to_its_complete_panel_well_in_time(int level, int mode)
    {
        using var g = TestGame.StartLevel(level, mode);
        var record = CompletedWellInTime(g, level, mode);
        var h = GamePlayHandler.instance!;
        // It was won the level's own way, not by running out some other clock.
        switch (level)
        {
            case 2: Assert.True(h.StoneCollected >= record.StoneToCollect); break;
            case 3: Assert.True(h.WoodCollected >= record.WoodToCollect); break;
            case 5: Assert.Equal(record.fishToCollect, h.fishCollected); break;
            default: Assert.Equal(record.totalAnimalDeadYOuWant, h.AnimalDeadCount); break;
        }
        Assert.False(UIManager.instance!.LevelFailPanel!.activeInHierarchy);
    }

    /// <summary>The building and travelling levels: markers walked into, build and pick buttons pressed, doors opened.</summary>
    [Theory]
    [InlineData(6, 0)]
    [InlineData(6, 1)]
    [InlineData(7, 0)]
    [InlineData(7, 1)]
    [InlineData(9, 0)]
    [InlineData(9, 1)]
    [InlineData(10, 0)]
    [InlineData(10, 1)]
    [InlineData(11, 0)]
    [InlineData(11, 1)]
    [InlineData(13, 0)]
    [InlineData(13, 1)]
    public void Each_building_and_travelling_level_is_played_to_its_complete_panel_well_in_time(int level, int mode)
    {
        using var g = TestGame.StartLevel(level, mode);
        CompletedWellInTime(g, level, mode);
        // Won the level's own way: the hut stands, the briefcase or the phone is in hand, the island is back.
        var ui = UIManager.instance!;
        var hut = ui.Hut!.transform;
        switch (level)
        {
            case 6: Assert.True(hut.GetChild(7).gameObject.activeSelf, "the roof is on"); break;
            case 7: Assert.True(hut.GetChild(15).gameObject.activeSelf, "the second pots are in"); break;
            case 9: Assert.True(GamePlayHandler.instance!.IslandEnv!.activeSelf); break;
            case 10:
                Assert.True(ui.DummyBreifcase!.activeSelf, "the briefcase is in hand");
                Assert.True(ui.IslandEnv!.activeSelf, "and the player is out on the island");
                break;
            case 11: Assert.True(ui.MobileInHand!.activeSelf); break;
            case 13: Assert.True(ui.DummyBreifcase!.activeSelf); break;
        }
        Assert.False(ui.LevelFailPanel!.activeInHierarchy);
    }

    [Theory]
    [InlineData("health", "the level failed (health 0.00")]
    [InlineData("time", "the time ran out")]
    public void A_level_that_fails_or_runs_out_of_time_ends_with_exit_code_1_and_what_it_was_doing(string how, string why)
    {
        using var g = TestGame.StartLevel(0, 0);
        var p = Playthrough.Attach(g.Runtime, 0, 0);
        Assert.True(g.AdvanceUntil(() => p.Doing.StartsWith("walking to "), 30));
        if (how == "health") UIManager.instance!.HealthCompImg!.fillAmount = 0f;
        else TimerScript.instance!.timeLeft = 2;
        Assert.True(g.AdvanceUntil(() => p.Finished, 20), p.Doing);

        Assert.Equal(1, p.ExitCode);
        Assert.StartsWith("level 0 mode 0 not completed: " + why, p.Report);
        Assert.Matches(@" while walking to L0-\w+ at \(-?\d+\.\d, -?\d+\.\d\)$", p.Report);
        Assert.Equal(0, GameManager.instance!.Gdata.LevelCompletedM0);
    }
}
