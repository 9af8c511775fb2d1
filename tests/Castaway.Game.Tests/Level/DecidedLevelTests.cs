using System.Numerics;
using Castaway.Game;
using Castaway.Game.Tests.World;
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.Level;

/// <summary>
/// Where two flows of a level meet: a pickup against the countdown, a panel against the walking,
/// a video against the HUD. Each panel and the HUD must agree with what the level is doing.
/// </summary>
public class DecidedLevelTests
{
    /// <summary>Level 0's pickups still in the world, nearest the player's start first.</summary>
    private static List<GameObject> Pickups(PropsGame g) =>
        g.Record.GProps.SelectMany(root => root.GetComponentsInChildren<Props>())
            .Select(p => p.gameObject)
            .Where(o => o.activeInHierarchy && o.tag is "Food" or "Water" or "Wood" or "Stone" or "Leaf" or "coconut" or "Coconut")
            .OrderBy(o => Vector3.Distance(o.transform.position, g.Home))
            .ToList();

    /// <summary>Picks up everything but the last item the level needs, and returns that last one.</summary>
    private static GameObject AllButTheLast(PropsGame g)
    {
        int needed = g.Record.TotalThingsToCollect;
        foreach (var p in Pickups(g))
        {
            if (g.Handler.TotalThingsCollected == needed - 1) return p;
            g.WalkInto(p);
            g.WalkAway();
        }
        Assert.Fail($"level {g.Level} ran out of pickups at {g.Handler.TotalThingsCollected} of {needed}");
        return null!;
    }

    private static bool HudShown(PropsGame g) =>
        g.UI.FoodBar!.activeSelf || g.UI.WaterBar!.activeSelf || g.UI.HealthBar!.activeSelf
        || HudGame.LayerOn(g.Handler.Vui);

    [Fact]
    public void The_last_pickup_in_the_final_seconds_wins_and_no_time_out_prompt_follows()
    {
        using var g = new PropsGame(0);
        var last = AllButTheLast(g);
        TimerScript.instance!.timeLeft = 2;
        g.WalkInto(last);
        float food = g.UI.FoodCompImg!.fillAmount, health = g.UI.HealthCompImg!.fillAmount;

        // The stamp takes a few seconds; the countdown runs out under it in the old way.
        bool prompted = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            g.Game.Frame();
            prompted |= g.UI.WatchPanel!.activeSelf;
        }
        Assert.False(prompted);
        Assert.True(g.UI.LevelCompletePanel!.activeSelf);
        Assert.False(g.UI.LevelFailPanel!.activeSelf);
        Assert.Equal(1, g.UI.GData.LevelCompletedM0);
        // Decided at the pickup: the countdown stood still and the bars stopped draining.
        Assert.True(TimerScript.instance.timeLeft >= 1, $"the countdown ran on to {TimerScript.instance.timeLeft}");
        Assert.Equal(food, g.UI.FoodCompImg.fillAmount);
        Assert.Equal(health, g.UI.HealthCompImg.fillAmount);
    }

    [Fact]
    public void A_failed_level_is_not_won_by_a_late_pickup_and_a_won_one_is_not_failed_by_a_late_no()
    {
        using (var g = new PropsGame(0))
        {
            var last = AllButTheLast(g);
            TimerScript.instance!.timeLeft = 1;
            Assert.True(g.Game.AdvanceUntil(() => g.Game.IsClickable("NoBtn"), 3));
            g.Game.Click("NoBtn");
            g.Game.Advance(0.5);
            Assert.True(g.UI.LevelFailPanel!.activeSelf);
            // Whatever still reaches the last pickup now (here the player put back into the world) does not win it.
            g.Record.Player!.SetActive(true);
            g.WalkInto(last);
            g.Game.Advance(6);
            Assert.False(g.UI.LevelCompletePanel!.activeSelf);
            Assert.Equal(0, g.UI.GData.LevelCompletedM0);
        }
        using (var g = new PropsGame(0))
        {
            g.WalkInto(AllButTheLast(g));
            // The other ways to fail (a blow that empties health, an enemy's last hit) fail nothing after the win.
            g.UI.OnLevelFail();
            g.Game.Advance(8);
            Assert.True(g.UI.LevelCompletePanel!.activeSelf);
            Assert.False(g.UI.LevelFailPanel!.activeSelf);
        }
    }

    [Fact]
    public void The_objective_panel_holds_the_level_and_the_hud_stays_away_from_the_result_behind_it()
    {
        using var g = new PropsGame(0);
        var last = AllButTheLast(g);
        var input = g.Runtime.Input;
        string shown = TimerScript.instance!.text!.text;
        g.Game.Click("UIManager.ObjBtnTPS");
        g.Game.Advance(0.3);
        Assert.True(g.UI.ObjectivePanel!.activeSelf);

        var before = g.Player.transform.position;
        input.SetKey(Key.W, true);
        g.Game.Advance(1.0);
        input.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(before, g.Player.transform.position) < 0.01f, "the player walked behind the objective panel");

        // Even standing in the last pickup, nothing is won, counted down or drained behind the panel.
        float food = g.UI.FoodCompImg!.fillAmount;
        g.Player.transform.position = last.transform.position + new Vector3(0, 0.1f, 0);
        g.Game.Advance(5.0);
        Assert.False(g.UI.LevelCompletePanel!.activeSelf);
        Assert.Equal(shown, TimerScript.instance.text.text);
        Assert.Equal(food, g.UI.FoodCompImg.fillAmount);

        // Closed with Escape, the level runs on: the pickup lands, the level is won, and the HUD the
        // panel gives back does not come up over the stamp or the complete panel, nor on Escape there.
        g.Game.PressKey(Key.Escape);
        Assert.True(g.Game.AdvanceUntil(() => g.UI.LevelCompletePanel.activeSelf, 10));
        Assert.False(HudShown(g));
        g.Game.PressKey(Key.Escape);
        g.Game.Advance(0.5);
        Assert.False(HudShown(g));
        Assert.False(g.UI.pausePanel!.activeSelf);
        Assert.True(g.UI.LevelCompletePanel.activeSelf);
    }

    [Fact]
    public void More_time_from_a_video_brings_back_the_player_the_controls_and_the_whole_hud()
    {
        using var g = new PropsGame(0);
        TimerScript.instance!.timeLeft = 1;
        Assert.True(g.Game.AdvanceUntil(() => g.Game.IsClickable("watchBtn"), 3));
        Assert.False(HudShown(g));
        // Escape over the prompt neither pauses nor brings the HUD back.
        g.Game.PressKey(Key.Escape);
        g.Game.Advance(0.2);
        Assert.False(HudShown(g));
        Assert.False(g.UI.pausePanel!.activeSelf);

        GameManager.instance!.OnWatchVideoReward();
        g.Game.Advance(0.5);
        Assert.False(g.UI.WatchPanel!.activeSelf);
        Assert.False(g.UI.TimeOut!.gameObject.activeInHierarchy);
        Assert.True(g.UI.FoodBar!.activeSelf && g.UI.WaterBar!.activeSelf && g.UI.HealthBar!.activeSelf);
        foreach (var button in new[] { "UIManager.PauseBtnTPS", "UIManager.ObjBtnTPS", "UIManager.destinationButton" })
            Assert.True(g.Game.IsClickable(button), $"{button} is not back after the video");
        var before = g.Player.transform.position;
        g.Runtime.Input.SetKey(Key.W, true);
        g.Game.Advance(0.5);
        g.Runtime.Input.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(before, g.Player.transform.position) > 1f);
    }
}
