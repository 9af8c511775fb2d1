using Castaway.Game;
using Castaway.Platform;
using Castaway.Game.Tests.Monetization;
using Xunit;

namespace Castaway.Game.Tests.Level;

public class TimerTests
{
    private static readonly Color Red = new(1, 0, 0, 1);

    [Fact]
    public void The_countdown_takes_its_first_step_at_once_and_counts_whole_seconds()
    {
        using var g = new HudGame(0);
        float time = g.Record.Time;
        Assert.Equal(time - 1, g.Timer.timeLeft);
        Assert.Equal(Display(time - 1), g.Timer.text!.text);
        Assert.NotEqual(Red, g.Timer.text.color);
        g.Game.Advance(10.1);
        Assert.Equal(time - 11, g.Timer.timeLeft);
        // The beat does not drift: the display reads 00:00 a second before the time is up.
        g.Game.Advance(time - 11 - 0.1);
        // The waits so far add up to time - 1 seconds, a hair before the step to zero, so one
        // second is still left; the 0.2 s below crosses that step.
        Assert.Equal(1, g.Timer.timeLeft);
        g.Game.Advance(0.2);
        Assert.Equal("00:00", g.Timer.text.text);
        // The prompt comes a full beat after zero. Since the reading of 1, 0.2 + 0.75 = 0.95 s
        // have passed, too little for two steps; the next 0.2 s makes 1.15 s, which is enough.
        g.Game.Advance(0.75);
        Assert.False(g.UI.WatchPanel!.activeSelf);
        g.Game.Advance(0.2);
        Assert.True(g.UI.WatchPanel.activeSelf);
    }

    [Theory]
    [InlineData(120, "02:00")]
    [InlineData(5, "00:05")]
    [InlineData(59, "00:59")]
    [InlineData(6000, "100:00")]
    public void The_display_is_minutes_and_seconds(float left, string shown)
    {
        using var g = new HudGame(0);
        g.Timer.timeLeft = left;
        // Called directly, this redraws the text without taking a second off: 120 shows as 02:00,
        // not 01:59. Minutes do not roll over into hours, so 6000 shows as 100:00.
        g.Timer.UpdateTimer();
        Assert.Equal(shown, g.Timer.text!.text);
    }

    [Fact]
    public void The_display_turns_red_under_ten_seconds_and_back_when_time_is_given()
    {
        using var g = new HudGame(0);
        var own = g.Timer.text!.color;
        g.Timer.timeLeft = 10;
        Assert.True(g.Game.AdvanceUntil(() => g.Timer.timeLeft == 9, 1.2));
        Assert.Equal("00:09", g.Timer.text!.text);
        Assert.Equal(Red, g.Timer.text.color);
        g.Game.Advance(3);
        Assert.Equal(Red, g.Timer.text.color);
        g.Timer.timeLeft = 60;
        g.Game.Advance(1.1);
        Assert.Equal(own, g.Timer.text.color);
    }

    [Fact]
    public void Running_out_of_time_takes_the_player_away_and_offers_the_prompt_while_the_bars_drain_on()
    {
        using var g = new HudGame(0);
        g.PastStart();
        var ui = g.UI;
        // From 2 the prompt needs three beats: to 1, to 0, and the one after zero. The first 1.5 s
        // hold at most two of them; the 2.0 s allowed next cover the third.
        g.Timer.timeLeft = 2;
        g.Game.Advance(1.5);
        Assert.False(ui.WatchPanel!.activeSelf);
        Assert.True(g.Game.AdvanceUntil(() => ui.WatchPanel.activeSelf, 2.0));
        Assert.Equal("00:00", g.Timer.text!.text);
        Assert.False(g.Record.Player!.activeSelf);
        Assert.False(ui.FoodBar!.activeSelf);
        g.Game.Advance(0.5);
        Assert.True(ui.TimeOut!.gameObject.activeInHierarchy);
        Assert.True(g.Game.IsClickable("watchBtn"));
        Assert.True(g.Game.IsClickable("NoBtn"));
        // The prompt leaves the level undecided, which is why the bars still drain: 4.1 s is long
        // enough for one four-second step to show on the food bar.
        Assert.False(g.Timer.LevelCompleteOrFailed);
        float food = ui.FoodCompImg!.fillAmount;
        g.Game.Advance(4.1);
        Assert.True(ui.FoodCompImg.fillAmount < food);
    }

    [Fact]
    public void Saying_no_on_the_prompt_fails_the_level()
    {
        using var g = new HudGame(0);
        g.PastStart();
        g.Timer.timeLeft = 1;
        Assert.True(g.Game.AdvanceUntil(() => g.Game.IsClickable("NoBtn"), 3));
        g.Game.Click("NoBtn");
        g.Game.Advance(0.5);
        Assert.False(g.UI.WatchPanel!.activeSelf);
        Assert.True(g.UI.LevelFailPanel!.activeSelf);
        Assert.True(g.Timer.LevelCompleteOrFailed);
        Assert.StartsWith("Time ran out", g.UI.failReasonText!.text);
    }

    [Fact]
    public void A_video_on_the_prompt_gives_a_hundred_more_seconds()
    {
        using var g = new HudGame(0);
        g.PastStart();
        g.Timer.timeLeft = 1;
        Assert.True(g.Game.AdvanceUntil(() => g.Game.IsClickable("watchBtn"), 3));
        // The reward is reported straight to GameManager, with no press on the watch button, so
        // this covers only what the payout does while the prompt is open.
        GameManager.instance!.OnWatchVideoReward();
        g.Game.Advance(0.5);
        Assert.False(g.UI.WatchPanel!.activeSelf);
        Assert.True(g.Record.Player!.activeSelf);
        // Half a second after the payout one step has already been taken from the hundred, as at
        // the start of a level. Three more seconds take three more: 99 - 3 = 96.
        Assert.Equal(99, g.Timer.timeLeft);
        g.Game.Advance(3.0);
        Assert.Equal(96, g.Timer.timeLeft);
    }

    /// <summary>A level past its start with the stand-in networks of a test, the ads started and the time run out.</summary>
    private static HudGame TimedOut(TestNetworks networks, Func<bool> adsReady)
    {
        var g = new HudGame(0, setup: networks.Install);
        try
        {
            TestNetworks.StartAds();
            Assert.True(g.Game.AdvanceUntilInRealTime(adsReady, 10, 2), "the ads never started");
            g.PastStart();
            g.Timer.timeLeft = 1;
            Assert.True(g.Game.AdvanceUntil(() => g.Game.IsClickable("watchBtn"), 3));
            return g;
        }
        catch
        {
            g.Dispose();
            throw;
        }
    }

    private static MonetizationCorvane.MonetizationManager Ads => MonetizationCorvane.MonetizationManager.instance!;

    // No fill anywhere, or a network that fails every show: either way no video plays, and the press says so.
    [Theory]
    [InlineData("\"fill\": \"never\"")]
    [InlineData("\"fill\": \"always\", \"showFailure\": \"the video player could not start\"")]
    public void With_no_video_ready_anywhere_a_watch_press_says_so_at_once_and_the_choice_stays(string units)
    {
        using var networks = TestNetworks.Every(units);
        using var g = TimedOut(networks, () => Ads.AD.GoogleAdsInitialized && Ads.AD.UnityAdsInitialized);
        var question = g.Game.Find<watchvideo>().question!;
        string asked = question.text;
        g.Game.Click("watchBtn");
        // A network whose shows fail answers each slot a frame later, so the walk's end comes a few frames on.
        Assert.True(g.Game.AdvanceUntil(() => question.text == GameManager.NoVideoMessage, 0.25), $"the prompt says \"{question.text}\"");
        Assert.True(TextFitChecks.Fitted(g.Game.Runtime, question).Fits);
        Assert.Null(networks.Screen.FullScreen);
        // Nothing else comes of it later: no second word, the level waits for the player's choice.
        g.Game.Advance(5);
        Assert.Equal(GameManager.NoVideoMessage, question.text);
        Assert.True(g.Game.IsClickable("watchBtn"));
        Assert.True(g.Game.IsClickable("NoBtn"));
        Assert.False(g.Timer.LevelCompleteOrFailed);
        Assert.Equal(0, g.Timer.timeLeft);
        // A video that pays out late still gives the time, and the prompt asks afresh next time.
        GameManager.instance!.OnWatchVideoReward();
        g.Game.Advance(0.5);
        Assert.False(g.UI.WatchPanel!.activeSelf);
        Assert.True(g.Timer.timeLeft > 95);
        Assert.Equal(asked, question.text);
    }

    // A video shown from the prompt and closed early gives no time and the prompt says why; one watched
    // to its end gives the hundred seconds, and the clock shows them in its own colour again.
    [Fact]
    public void A_video_closed_early_on_the_prompt_says_so_and_one_watched_through_continues_with_the_clock_white()
    {
        using var networks = TestNetworks.Filling("always", video: 3);
        using var g = TimedOut(networks, () => Ads.Tiers.Count > 0 && Ads.Tiers[0]?.IsRewardedLoaded() == true);
        var question = g.Game.Find<watchvideo>().question!;
        var clock = g.Timer.text!;
        Assert.Equal(Red, clock.color);

        g.Game.Click("watchBtn");
        Assert.NotNull(networks.Screen.FullScreen);
        Assert.StartsWith("Starting the video", question.text);
        g.Game.Advance(1);
        g.Game.Click("AdOverlay.CloseButton");
        Assert.Null(networks.Screen.FullScreen);
        g.Game.Advance(1);
        Assert.Contains("closed before its end", question.text);
        Assert.DoesNotContain("Starting", question.text);
        Assert.True(TextFitChecks.Fitted(g.Game.Runtime, question).Fits, $"\"{question.text}\" does not fit the prompt");
        Assert.True(g.UI.WatchPanel!.activeSelf);
        Assert.Equal(0, g.Timer.timeLeft);
        Assert.True(g.Game.IsClickable("watchBtn"));

        Assert.True(g.Game.AdvanceUntil(() => Ads.Tiers[0]!.IsRewardedLoaded(), 2));
        g.Game.Click("watchBtn");
        Assert.NotNull(networks.Screen.FullScreen);
        g.Game.Advance(3.2);
        g.Game.Click("AdOverlay.CloseButton");
        g.Game.Advance(0.5);
        Assert.False(g.UI.WatchPanel.activeSelf);
        Assert.InRange(g.Timer.timeLeft, 98, 99);
        Assert.Equal(Display(g.Timer.timeLeft), clock.text);
        Assert.Equal(new Color(1, 1, 1, 1), clock.color);
        // The colour keeps following the time: red again once the extra time runs low.
        g.Timer.timeLeft = 10;
        Assert.True(g.Game.AdvanceUntil(() => g.Timer.timeLeft == 9, 1.2));
        Assert.Equal(Red, clock.color);
    }

    [Fact]
    public void A_finished_level_stops_the_countdown_where_it_stood()
    {
        using var g = new HudGame(0);
        g.PastStart();
        g.Timer.timeLeft = 4;
        Assert.True(g.Game.AdvanceUntil(() => g.Timer.timeLeft == 3, 1.2));
        g.UI.OnLevelComplete();
        // From 3 the prompt would be due within four beats, so six seconds would show a countdown
        // that had kept running.
        g.Game.Advance(6.0);
        Assert.Equal("00:03", g.Timer.text!.text);
        Assert.False(g.UI.WatchPanel!.activeSelf);
    }

    [Fact]
    public void A_level_won_in_its_last_second_gets_no_time_out_prompt()
    {
        using var g = new HudGame(0);
        g.PastStart();
        g.Timer.timeLeft = 1;
        // At zero the prompt is one beat away. Winning inside that gap has to cancel it, and the
        // two seconds below run past the moment it was due.
        Assert.True(g.Game.AdvanceUntil(() => g.Timer.timeLeft == 0, 1.2));
        g.UI.OnLevelComplete();
        g.Game.Advance(2.0);
        Assert.False(g.UI.WatchPanel!.activeSelf);
        Assert.True(g.UI.LevelCompletePanel!.activeSelf);
    }

    [Fact]
    public void Every_four_seconds_food_and_water_lose_a_hundredth_and_health_half_that()
    {
        using var g = new HudGame(0);
        var ui = g.UI;
        g.Game.Advance(0.5);
        float food = ui.FoodCompImg!.fillAmount, water = ui.WaterCompImg!.fillAmount, health = ui.HealthCompImg!.fillAmount;
        // The bars are read at 0.5 s, so whatever the start does is already in the baseline. 0.5 +
        // 3.6 = 4.1 s crosses one drain step, and the 4.0 s further down crosses exactly one more.
        g.Game.Advance(3.6);
        Assert.Equal(food - 0.01f, ui.FoodCompImg.fillAmount, 4);
        Assert.Equal(water - 0.01f, ui.WaterCompImg.fillAmount, 4);
        Assert.Equal(health - 0.005f, ui.HealthCompImg.fillAmount, 4);
        g.Game.Advance(4.0);
        Assert.Equal(food - 0.02f, ui.FoodCompImg.fillAmount, 4);
    }

    // Food or water at nothing pulls health down with it; the panel then says which ran out, and
    // topping up the other bar does not save the level.
    [Theory]
    [InlineData("food", "You ran out of food")]
    [InlineData("water", "You ran out of water")]
    [InlineData("health", "Your health ran out")]
    public void An_empty_bar_fails_the_level_and_the_panel_says_which(string empty, string reason)
    {
        using var g = new HudGame(0);
        g.PastStart();
        var ui = g.UI;
        // One drain step costs health 0.005, so 0.004 is emptied by the next step while food and
        // water still have something left.
        if (empty == "health") ui.HealthCompImg!.fillAmount = 0.004f;
        else
        {
            var (gone, other) = empty == "food" ? (ui.FoodCompImg!, ui.WaterCompImg!) : (ui.WaterCompImg!, ui.FoodCompImg!);
            gone.fillAmount = 0;
            g.Game.Advance(4.1);
            // An ordinary step takes only 0.005 from health, so a reading under 0.9 after 4.1 s
            // shows the much stronger pull of an empty bar.
            Assert.True(ui.HealthCompImg!.fillAmount < 0.9f);
            ui.CompletionBar(1f, other);
            Assert.False(ui.LevelFailPanel!.activeSelf);
            // Health is gone within the 6 s pull, and the next step after it fails the level.
            Assert.True(g.Game.AdvanceUntil(() => ui.HealthCompImg.fillAmount == 0f, 6.1));
        }
        Assert.True(g.Game.AdvanceUntil(() => ui.LevelFailPanel!.activeSelf, 8.1));
        Assert.Equal(0f, ui.HealthCompImg!.fillAmount);
        Assert.True(g.Timer.LevelCompleteOrFailed);
        Assert.StartsWith(reason, ui.failReasonText!.text);
        // The drain stops with the level.
        float food = ui.FoodCompImg!.fillAmount, water = ui.WaterCompImg!.fillAmount;
        // Long enough for two drain steps, so equal readings mean that none ran after the failure.
        g.Game.Advance(8.1);
        Assert.Equal((food, water), (ui.FoodCompImg.fillAmount, ui.WaterCompImg.fillAmount));
    }

    [Fact]
    public void Bars_that_run_out_after_a_win_neither_drain_nor_fail_it()
    {
        using var g = new HudGame(0);
        g.PastStart();
        var ui = g.UI;
        ui.FoodCompImg!.fillAmount = 0;
        ui.WaterCompImg!.fillAmount = 0;
        // With food and water at nothing and health below the cost of one step, the next drain
        // would lose the level; only the win can prevent it.
        ui.HealthCompImg!.fillAmount = 0.004f;
        while (!ui.Decided) g.PickApple();
        // Twelve seconds cover three drain steps. Health must still be exactly 0.004 afterwards,
        // so not even one may have touched it.
        g.Game.Advance(12);
        Assert.True(ui.LevelCompletePanel!.activeSelf);
        Assert.False(ui.LevelFailPanel!.activeSelf);
        Assert.Equal(0.004f, ui.HealthCompImg.fillAmount);
        Assert.Equal(1, g.Data.LevelCompletedM0);
    }

    /// <summary>
    /// Works out the expected text apart from the game's own formatting. Fractions are cut off, not
    /// rounded: 119 gives 01:59.
    /// </summary>
    private static string Display(float t) => $"{(int)(t / 60):00}:{(int)(t % 60):00}";

    /// <summary>
    /// The bars never end these levels before their countdown: a player who does nothing at all in a
    /// short level, or who only makes one kill or one catch half-way through a long one, meets the
    /// time-out prompt with health to spare.
    /// </summary>
    [Theory]
    [InlineData(2, "")]
    [InlineData(3, "")]
    [InlineData(4, "Deer1")]
    [InlineData(8, "Lion")]
    [InlineData(5, "Fish1")]
    public void A_slow_player_is_stopped_by_the_countdown_not_by_hunger(int level, string refill)
    {
        using var g = new HudGame(level);
        // Gets through the opening camera move and then half the countdown, so a refill comes at
        // the middle of the level.
        g.Game.Advance(g.CamLength + g.Record.Time / 2);
        if (refill.Length > 0)
        {
            var creature = g.Record.EnemyAi.First(a => a.name == refill);
            if (level == 5)
            {
                // A fish on the line and taken, as the rod does it.
                g.UI.FishingRod!.SetActive(true);
                // The fish is put where the rod is and given 0.2 s to be noticed, because PickFish
                // takes what is already on the line.
                creature.transform.position = g.UI.FishingRod.GetComponentInChildren<FishingRod>()!.transform.position;
                g.Game.Advance(0.2);
                g.UI.FishingRod.GetComponentInChildren<FishingRod>()!.PickFish();
            }
            else creature.GetComponentInChildren<Destructible>()!.Destroy();
            Assert.Equal(1f, g.UI.FoodCompImg!.fillAmount);
            creature.SetActive(false);
        }
        // Waits for either ending, so a level lost to hunger stops here too; the next check then
        // prints the fail reason as its message.
        Assert.True(g.Game.AdvanceUntil(() => g.UI.WatchPanel!.activeSelf || g.UI.LevelFailPanel!.activeSelf, g.Record.Time));
        Assert.True(g.UI.WatchPanel!.activeSelf, g.UI.failReasonText!.text);
        Assert.True(g.UI.HealthCompImg!.fillAmount > 0.5f);
    }

    /// <summary>The timer panel's size over some seconds of frames, and the beats in them (rises past the middle of a beat).</summary>
    private static (float least, float most, int beats) Watch(HudGame g, double seconds)
    {
        var panel = g.Timer.pulse!;
        float least = float.MaxValue, most = float.MinValue;
        int beats = 0;
        bool up = false;
        for (int i = 0; i < seconds * 60; i++)
        {
            g.Game.Frame();
            float s = panel.localScale.X;
            Assert.Equal(s, panel.localScale.Y);
            least = Math.Min(least, s);
            most = Math.Max(most, s);
            bool nowUp = s > 1 + g.Timer.pulseGrowth / 2;
            if (nowUp && !up) beats++;
            up = nowUp;
        }
        return (least, most, beats);
    }

    [Fact]
    public void The_last_ten_seconds_beat_once_a_second_with_the_alarm_clock_and_hold_still_while_paused()
    {
        using var g = new HudGame(0);
        g.PastStart();
        var icon = g.Timer.icon!;
        var clock = icon.sprite;
        Assert.Equal("icon-clock", clock?.name);
        g.Timer.timeLeft = 12;
        var calm = Watch(g, 1.5);
        Assert.Equal((1f, 1f, 0), calm);
        Assert.Same(clock, icon.sprite);

        Assert.True(g.Game.AdvanceUntil(() => g.Timer.timeLeft == 9, 1.2));
        Assert.Equal("icon-alarm", icon.sprite?.name);
        var beating = Watch(g, 3);
        Assert.Equal(3, beating.beats);
        Assert.InRange(beating.most, 1 + g.Timer.pulseGrowth * 0.95f, 1 + g.Timer.pulseGrowth);
        Assert.InRange(beating.least, 1f, 1.01f);

        // Paused by the player's Escape: the panel stands at its own size, and still tells the last seconds by its icon.
        g.Game.PressKey(Key.Escape);
        Assert.True(g.UI.pausePanel!.activeSelf);
        Assert.Equal((1f, 1f, 0), Watch(g, 2));
        Assert.Equal("icon-alarm", icon.sprite?.name);
        Assert.Equal(Red, g.Timer.text!.color);
        g.Game.PressKey(Key.Escape);
        Assert.False(g.UI.pausePanel.activeSelf);
        Assert.Equal(2, Watch(g, 2).beats);

        // Time given back: the clock again, and no beat.
        g.Timer.timeLeft = 60;
        g.Game.Advance(1.1);
        Assert.Same(clock, icon.sprite);
        Assert.Equal((1f, 1f, 0), Watch(g, 1.5));
    }

    [Fact]
    public void The_panel_holds_still_once_the_time_is_up_or_the_level_is_decided()
    {
        using (var g = new HudGame(0))
        {
            g.PastStart();
            g.Timer.timeLeft = 2;
            Assert.True(g.Game.AdvanceUntil(() => g.UI.WatchPanel!.activeSelf, 3));
            Assert.Equal((1f, 1f, 0), Watch(g, 2));
            Assert.Equal("icon-alarm", g.Timer.icon!.sprite?.name);
        }
        using (var g = new HudGame(0))
        {
            g.PastStart();
            g.Timer.timeLeft = 5;
            Assert.True(Watch(g, 1).beats > 0);
            g.UI.OnLevelComplete();
            g.Game.Advance(0.2);
            Assert.Equal((1f, 1f, 0), Watch(g, 2));
        }
    }
}
