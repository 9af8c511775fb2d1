/*
 * Checks how a level ends, pauses and hands over to the next scene, and what each of these does to
 * progress, saves, ads and the clock. Tests call UIManager's outcome methods directly or reach
 * them through clicks, keys and window notices, then read panels, GameManager, the timer and the
 * stored data. HudGame starts in the fly-over, so a test of play itself calls PastStart first.
 * Saves are counted from log lines and ad calls through RecordingAds, both hooked up after the
 * level has started, so what happened at start-up is not counted.
 */
using Castaway.Game;
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.Level;

public class OutcomeTests
{
    // Mode, the mode's completed count before, level played, the count after, saves made.
    [Theory]
    [InlineData(0, 5, 5, 6, 2)]
    [InlineData(0, 5, 3, 5, 1)]
    [InlineData(1, 2, 2, 3, 2)]
    [InlineData(1, 2, 0, 2, 1)]
    public void Completing_the_newest_level_of_a_mode_moves_that_mode_on_and_saves(int mode, int before, int level, int after, int saves)
    {
        // The level counts from zero and is new when it equals the mode's completed count. With 5
        // completed, winning level 5 gives 6 and two saves; winning level 3 leaves 5 and saves
        // once.
        using var g = new HudGame(level, mode);
        g.PastStart();
        var data = g.Data;
        // The mode not being played gets 7, a count none of the rows expects for the played mode,
        // so a write to the wrong mode shows up below.
        data.LevelCompletedM0 = mode == 0 ? before : 7;
        data.LevelCompletedM1 = mode == 1 ? before : 7;
        int saved = 0;
        // Saves are counted by the start of their log message, so rewording that message would
        // break these counts. The handler is added after the set-up, so earlier saves are left
        // out.
        g.Game.Log.Written += (_, m) => { if (m.StartsWith("GameData saved")) saved++; };

        g.UI.OnLevelComplete();

        Assert.Equal(after, mode == 0 ? data.LevelCompletedM0 : data.LevelCompletedM1);
        Assert.Equal(7, mode == 0 ? data.LevelCompletedM1 : data.LevelCompletedM0);
        Assert.Equal(saves, saved);
        var stored = g.Game.Document(PersistentDataManager.GameDataKey);
        // Reads the stored document as well as the object in memory, to show that the new count
        // was really written.
        Assert.Equal(after, stored.GetProperty(mode == 0 ? "LevelCompletedM0" : "LevelCompletedM1").GetInt32());
        Assert.True(g.UI.LevelCompletePanel!.activeSelf);
        Assert.True(g.UI.UICam!.activeSelf);
        Assert.False(g.Record.Player!.activeSelf);
        Assert.True(g.Timer.LevelCompleteOrFailed);
    }

    [Fact]
    public void A_second_completion_path_does_not_raise_progress_twice()
    {
        using var g = new HudGame(4);
        // A count equal to the level makes this the newest one, so the first call raises it to 5.
        // The second call, for the same level, must leave it there.
        g.Data.LevelCompletedM0 = 4;
        g.UI.OnLevelComplete();
        g.UI.OnLevelComplete();
        Assert.Equal(5, g.Data.LevelCompletedM0);
    }

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    public void The_last_level_has_no_next_button_and_the_campaign_announces_night_mode(int mode, bool announce, bool noteShown)
    {
        // Index 13 is the last level in both modes, so neither offers Next. The note needs both
        // the campaign, mode 0, and the flag: the row for mode 1 sets the flag and still expects
        // no note.
        using var g = new HudGame(13, mode);
        g.Data.ShowNightModeAnimation = announce;
        g.UI.OnLevelComplete();
        Assert.False(g.UI.NextBtnLevelComplete!.activeSelf);
        Assert.Equal(noteShown, g.UI.NightModeText!.activeSelf);
    }

    [Fact]
    public void Completion_and_failure_call_the_game_managers_hooks()
    {
        using var g = new HudGame(0);
        // Ad calls are listed as text with their arguments, so the comparisons below check the
        // order as well as the values.
        var ads = RecordingAds.InstallOn(g.Game.Runtime);
        ads.MData.CompleteBB = true;
        ads.MData.CompleteInt = true;
        g.UI.OnLevelComplete();
        Assert.Equal(new[] { "HideBanner", "ShowBigBanner(True)", "ShowInterstitial(True)" }, ads.Calls);
        Assert.Null(g.Game.Runtime.FindWithTag("Inventory"));

        // Emptied so that the failure's calls are compared alone. Their order differs from
        // completion's: the interstitial comes first. The big banner gets False, as only FailInt
        // was set for failure.
        ads.Calls.Clear();
        ads.MData.FailInt = true;
        g.UI.OnLevelFail();
        Assert.Equal(new[] { "ShowInterstitial(True)", "HideBanner", "ShowBigBanner(False)" }, ads.Calls);
    }

    [Fact]
    public void Failure_shows_its_panel_once_saves_nothing_and_repeats_only_its_clean_up()
    {
        using var g = new HudGame(1);
        g.PastStart();
        var ads = RecordingAds.InstallOn(g.Game.Runtime);
        int saved = 0;
        g.Game.Log.Written += (_, m) => { if (m.StartsWith("GameData saved")) saved++; };

        g.UI.OnLevelFail();
        Assert.True(g.UI.LevelFailPanel!.activeSelf);
        Assert.False(g.UI.failchk);
        Assert.False(g.Record.Player!.activeSelf);
        Assert.False(g.UI.destinationButton!.activeSelf);
        Assert.True(g.Timer.LevelCompleteOrFailed);
        int calls = ads.Calls.Count;

        // Hidden by hand, so that a second showing would be noticed; left up, the panel would look
        // the same either way.
        g.UI.LevelFailPanel.SetActive(false);
        g.UI.OnLevelFail();
        Assert.False(g.UI.LevelFailPanel.activeSelf);
        // The second failure makes as many ad calls as the first, so the total doubles, while the
        // panel stays hidden and nothing is saved.
        Assert.Equal(2 * calls, ads.Calls.Count);
        Assert.Equal(0, saved);
    }

    [Fact]
    public void Pause_holds_the_level_still_and_resume_lets_it_run_on()
    {
        using var g = new HudGame(0);
        g.PastStart();
        var ui = g.UI;
        g.Game.Click("UIManager.PauseBtnTPS");
        Assert.True(ui.pausePanel!.activeSelf);
        Assert.True(ui.UICam!.activeSelf);
        // A time scale of zero is what holds the level: Advance still runs below, but no game time
        // passes.
        Assert.Equal(0f, g.Game.Runtime.Time.timeScale);
        Assert.True(GameManager.instance!.GamePaused);
        Assert.False(HudGame.LayerOn(g.Handler.Vui));

        // With 5 s left, ten seconds behind the pause panel do not run the clock out.
        g.Timer.timeLeft = 5;
        float food = ui.FoodCompImg!.fillAmount;
        g.Game.Advance(10);
        // Compared for exact equality, since a held clock must not lose even a fraction of a
        // second.
        Assert.Equal(5, g.Timer.timeLeft);
        Assert.Equal(food, ui.FoodCompImg.fillAmount);
        Assert.False(ui.WatchPanel!.activeSelf);

        g.Game.Click("ResumeBtn");
        Assert.False(ui.pausePanel.activeSelf);
        Assert.False(ui.UICam.activeSelf);
        Assert.Equal(1f, g.Game.Runtime.Time.timeScale);
        Assert.False(GameManager.instance.GamePaused);
        Assert.True(HudGame.LayerOn(g.Handler.Vui));
        Assert.True(ui.FoodBar!.activeSelf);
        // Five seconds were left and six are allowed, so the prompt appears only if the clock runs
        // on from where it stopped.
        Assert.True(g.Game.AdvanceUntil(() => ui.WatchPanel.activeSelf, 6));
    }

    // Leaving the window, by focus or by minimising, as the window host reports each: the level is held
    // at once, and what the player comes back to is the pause panel with the clock where it was.
    [Theory]
    [InlineData("focus")]
    [InlineData("minimise")]
    public void Leaving_the_window_holds_the_level_at_once_behind_the_pause_panel(string how)
    {
        using var g = new HudGame(0);
        g.PastStart();
        var ui = g.UI;
        var runtime = g.Game.Runtime;
        // The two notices have opposite senses: leaving is NotifyFocus(false) but
        // NotifyPause(true).
        void Leave() { if (how == "focus") runtime.NotifyFocus(false); else runtime.NotifyPause(true); }
        void Back() { if (how == "focus") runtime.NotifyFocus(true); else runtime.NotifyPause(false); }

        float left = g.Timer.timeLeft;
        Leave();
        // No frame runs between leaving and this check, so the pause has to happen inside the
        // notice itself. A pause put off to the next frame would fail here.
        Assert.True(ui.pausePanel!.activeSelf);
        Assert.Equal(0f, runtime.Time.timeScale);
        Assert.True(GameManager.instance!.GamePaused);
        g.Game.Advance(20);
        Assert.Equal(left, g.Timer.timeLeft);

        Back();
        g.Game.Advance(1);
        // Coming back does not resume the level; that waits for the player's click on ResumeBtn.
        Assert.True(ui.pausePanel.activeSelf);
        Assert.Equal(left, g.Timer.timeLeft);
        // Leaving again while paused changes nothing; the player resumes when ready.
        Leave();
        Back();
        g.Game.Click("ResumeBtn");
        Assert.False(ui.pausePanel.activeSelf);
        Assert.Equal(1f, runtime.Time.timeScale);
        g.Game.Advance(3.1);
        Assert.True(g.Timer.timeLeft < left);
    }

    // Leaving where a pause panel has no business: the fly-over, a result panel, the time's-up prompt.
    [Fact]
    public void Leaving_the_window_leaves_the_fly_over_and_the_end_panels_alone()
    {
        using var g = new HudGame(0);
        var runtime = g.Game.Runtime;
        // PastStart has not been called yet, so the fly-over is still on and losing focus must not
        // open the pause panel.
        runtime.NotifyFocus(false);
        Assert.False(g.UI.pausePanel!.activeSelf);
        runtime.NotifyFocus(true);
        g.PastStart();
        Assert.False(g.UI.pausePanel.activeSelf);

        g.Timer.timeLeft = 1;
        Assert.True(g.Game.AdvanceUntil(() => g.UI.WatchPanel!.activeSelf, 4));
        // Both notices are sent, as one leaving may bring each of them, and neither may put the
        // pause panel over the prompt. Coming back is checked too.
        runtime.NotifyFocus(false);
        runtime.NotifyPause(true);
        Assert.False(g.UI.pausePanel.activeSelf);
        runtime.NotifyPause(false);
        runtime.NotifyFocus(true);
        Assert.False(g.UI.pausePanel.activeSelf);
    }

    [Fact]
    public void Escape_pauses_and_resumes_but_not_in_the_fly_over_the_stamp_or_a_result_panel()
    {
        using var g = new HudGame(0);
        // Pressed before PastStart, so it falls in the fly-over and must do nothing.
        g.Game.PressKey(Key.Escape);
        Assert.False(g.UI.pausePanel!.activeSelf);
        g.PastStart();
        g.Game.PressKey(Key.Escape);
        Assert.True(g.UI.pausePanel!.activeSelf);
        g.Game.PressKey(Key.Escape);
        Assert.False(g.UI.pausePanel.activeSelf);
        Assert.Equal(1f, g.Game.Runtime.Time.timeScale);

        // The result panel does not come up at once after EndLevel. Escape is pressed in that gap
        // and again once the panel is up, and neither may pause.
        g.UI.EndLevel();
        g.Game.PressKey(Key.Escape);
        Assert.False(g.UI.pausePanel.activeSelf);
        Assert.True(g.Game.AdvanceUntil(() => g.UI.LevelCompletePanel!.activeSelf, 3));
        g.Game.PressKey(Key.Escape);
        Assert.False(g.UI.pausePanel.activeSelf);
    }

    [Fact]
    public void Restart_reloads_the_same_level_and_next_goes_one_on()
    {
        using var g = new HudGame(0);
        g.PastStart();
        // Kept for comparison: the scene's name and level number stay the same after a restart, so
        // a different UIManager is the proof of a reload.
        var before = g.UI;
        g.Game.Click("UIManager.PauseBtnTPS");
        g.Game.Click("RestartBtn");
        g.Game.Frame();
        Assert.Equal("Gameplay1", g.Game.ActiveScene);
        Assert.NotSame(before, UIManager.instance);
        Assert.Equal(0, GameManager.instance!.levels);
        // The restart was clicked from the pause panel, where time stands still, so the new level
        // has to set the scale back to 1 or it would start frozen.
        Assert.Equal(1f, g.Game.Runtime.Time.timeScale);
        Assert.False(UIManager.instance!.pausePanel!.activeSelf);

        // The scene's name stays "Gameplay1", so only a fresh HUD with the next level's count shows
        // that Next really loaded the level rather than leaving the player on the panel.
        var won = UIManager.instance;
        won.OnLevelComplete();
        // The button cannot be relied on right after the win, so the test waits up to ten seconds
        // until it can be clicked.
        Assert.True(g.Game.AdvanceUntil(() => g.Game.IsClickable("NextLevelBtn"), 10));
        g.Game.Click("NextLevelBtn");
        g.Game.Frame();
        Assert.Equal("Gameplay1", g.Game.ActiveScene);
        Assert.NotSame(won, UIManager.instance);
        Assert.True(won.IsDestroyed);
        Assert.False(g.UI.LevelCompletePanel!.activeSelf);
        // The new HUD must start undecided, so the last level's win does not carry over into this
        // one.
        Assert.False(g.UI.Decided);
        Assert.Equal(1, GameManager.instance.levels);
        Assert.Equal(0, GameManager.instance.ModeSelected);
        Assert.Equal(1, GamePlayHandler.Level);
        // The next level's fly-over is active first. Its level object is checked only after
        // PastStart, along with the first level's being off.
        Assert.True(g.Handler.TimeLine[1].activeSelf);
        g.PastStart();
        Assert.True(g.Handler.GameLevels[1].LevelHandler!.activeSelf);
        Assert.False(g.Handler.GameLevels[0].LevelHandler!.activeSelf);
    }

    [Fact]
    public void The_main_menu_button_leaves_for_the_menu_directly()
    {
        using var g = new HudGame(0);
        g.PastStart();
        g.Game.Click("UIManager.PauseBtnTPS");
        g.Game.Click("MainMenuBtn");
        g.Game.Frame();
        Assert.Equal("MainMenu", g.Game.ActiveScene);
        // The menu is reached from a paused level without resuming, so leaving has to restore the
        // time scale and clear GamePaused itself.
        Assert.Equal(1f, g.Game.Runtime.Time.timeScale);
        Assert.False(GameManager.instance!.GamePaused);
    }
}
