/*
 * Plays level starts through HudGame and checks how the handler's counters move the task pointer
 * and the arrow trail, and how play ends. Each test builds a game for one level, goes through
 * PastStart, and only then calls the handler's methods and reads back its indices and the state of
 * the objects it controls. Pickups are reported by calling the handler's collect methods directly,
 * so the counting is tested without walking to any object. HandleTasks and the collect methods
 * keep separate positions, taskIndex for the pointer and currentArrow_FootprintNo for the trail.
 */
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Animation;
using Xunit;

namespace Castaway.Game.Tests.Level;

/// <summary>The task pointer, the arrow and footprint trail and the end of play.</summary>
public class LevelStartTrailTests
{
    [Fact]
    public void The_task_pointer_walks_the_task_list_and_stays_on_the_last_target()
    {
        using var run = new HudGame(0);
        run.PastStart();
        var h = run.Handler;
        var tasks = run.Record.tasks;
        var finder = DestinationFinderManager.instance!;
        Assert.True(tasks.Count >= 2);
        // The index is one ahead of the pointer: it names the task to hand out next, so it is
        // already 1 while the finder points at tasks[0].
        Assert.Equal(1, h.taskIndex);
        Assert.Same(tasks[0].transform, finder.currentTarget);

        // The start has used up the first task, so Count - 1 calls bring the pointer to the last
        // one.
        for (int i = 1; i < tasks.Count; i++)
        {
            h.HandleTasks();
            Assert.Same(tasks[i].transform, finder.currentTarget);
        }
        // Two calls past the end must neither push the index beyond Count nor clear the target.
        h.HandleTasks();
        h.HandleTasks();
        Assert.Equal(tasks.Count, h.taskIndex);
        Assert.Same(tasks[^1].transform, finder.currentTarget);
    }

    [Fact]
    public void The_first_person_levels_guide_from_the_first_person_player()
    {
        using var run = new HudGame(5);
        run.PastStart();
        Assert.Same(run.Handler.FPSPlayer, DestinationFinderManager.instance!.player);
    }

    [Fact]
    public void Wood_and_leaf_quotas_move_the_trail_on_and_every_pickup_past_a_quota_moves_it_again()
    {
        using var run = new HudGame(1);
        run.PastStart();
        var h = run.Handler;
        var trail = run.Record.TaskeWiseArrows.ToList();
        Assert.Equal(3, trail.Count);
        Assert.True(trail[0].activeSelf);
        Assert.False(trail[1].activeSelf);

        // Counting from 1 stops one pickup short of the quota, the last moment at which the trail
        // must not have moved.
        for (int i = 1; i < run.Record.WoodToCollect; i++) h.OnWoodCollected();
        // The frame comes before IsDestroyed is read. The index needs no such wait, as the stone
        // test reads it straight after the call.
        Run(run);
        Assert.Equal(0, h.currentArrow_FootprintNo);
        Assert.False(trail[0].IsDestroyed);

        h.OnWoodCollected(); // the quota
        Run(run);
        Assert.Equal(1, h.currentArrow_FootprintNo);
        Assert.True(trail[0].IsDestroyed);
        Assert.True(trail[1].activeSelf);

        h.OnWoodCollected(); // one past it
        Run(run);
        Assert.Equal(2, h.currentArrow_FootprintNo);
        Assert.True(trail[1].IsDestroyed);
        Assert.True(trail[2].activeSelf);

        // Past the last segment nothing more is destroyed or shown.
        for (int i = 0; i < run.Record.leafToCollect + 2; i++) h.OnLeafCollected();
        Run(run);
        Assert.True(trail[2].IsDestroyed);
        // Pickups number quota, quota + 1 and quota + 2 each add one, so the index goes from 2 to
        // 5 although the trail has only entries 0 to 2. The index may therefore run past the list,
        // and code that uses it to reach a segment has to check the range.
        Assert.Equal(2 + 3, h.currentArrow_FootprintNo);
        Assert.Equal(run.Record.leafToCollect + 2, h.leafCollected);
    }

    [Fact]
    public void A_stone_after_the_stone_quota_moves_the_trail_on_again()
    {
        using var run = new HudGame(2);
        run.PastStart();
        var h = run.Handler;
        int quota = run.Record.StoneToCollect;
        // With a quota of 1 the loop below would not run, and the check for an unmoved trail would
        // prove nothing.
        Assert.True(quota > 1);
        for (int i = 1; i < quota; i++) h.OnStoneCollected();
        Assert.Equal(0, h.currentArrow_FootprintNo);
        h.OnStoneCollected();
        Assert.Equal(1, h.currentArrow_FootprintNo);
        h.OnStoneCollected();
        Assert.Equal(2, h.currentArrow_FootprintNo);
        Assert.Equal(quota + 1, h.StoneCollected);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(9)]
    public void With_the_wood_preset_the_first_wood_pickup_already_moves_the_trail(int level)
    {
        using var run = new HudGame(level);
        // Half a second before the camera's fly-over ends the count is still 0, so the preset of
        // 15 comes with the start of play and not with the loading of the level.
        run.Game.Advance(run.CamLength - 0.5);
        Assert.Equal(0, run.Handler.WoodCollected);
        run.PastStart();
        Assert.Equal(15, run.Handler.WoodCollected);
        Assert.Equal(15, run.Record.WoodToCollect);
        // The preset already equals the quota of 15, so this pickup makes 16, and a count past the
        // quota moves the trail from 0 to 1.
        run.Handler.OnWoodCollected();
        Assert.Equal(16, run.Handler.WoodCollected);
        Assert.Equal(1, run.Handler.currentArrow_FootprintNo);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_end_cut_scene_plays_before_the_level_ends(int level)
    {
        using var run = new HudGame(level);
        run.PastStart();
        var h = run.Handler;
        var cut = run.Record.endCutCam!;
        // The search includes inactive objects because the cut-scene is still switched off here.
        float length = cut.GetComponentInChildren<Timeline>(true)!.length;
        Assert.True(h.currentDestinationButton!.activeSelf);

        h.ActivateEndCutCam();
        run.Game.Frame();
        Assert.True(cut.activeSelf);
        Assert.False(h.currentDestinationButton.activeSelf);
        // Stops just short of the timeline's end; the 0.4 s step below then carries play about 0.2
        // s beyond it, so the two checks bracket the moment the scene switches off.
        run.Game.Advance(length - 0.2);
        Assert.True(cut.activeSelf);
        Assert.False(run.UI.LevelCompletePanel!.activeInHierarchy);

        run.Game.Advance(0.4);
        Assert.False(cut.activeSelf);
        // The complete panel need not appear in the same frame as the cut-scene ends, so it gets
        // up to 10 s.
        Assert.True(run.Game.AdvanceUntil(() => run.UI.LevelCompletePanel!.activeInHierarchy, 10), "the level ends after the cut-scene");
    }

    [Fact]
    public void Taking_the_player_away_hides_the_rig_its_controls_and_the_hunger_and_thirst_bars()
    {
        using var run = new HudGame(0);
        run.PastStart();
        var h = run.Handler;
        h.DisActivePlayer();
        Assert.False(run.Record.Player!.activeSelf);
        Assert.False(run.Record.PlayerControls!.activeSelf);
        Assert.False(HudGame.LayerOn(h.Vui));
        Assert.False(run.UI.FoodBar!.activeSelf);
        Assert.False(run.UI.WaterBar!.activeSelf);
    }

    private static void Run(HudGame run) => run.Game.Frame();
}
