/*
 * Checks the timing of the complete and failed screens, which count a score and then a cash amount
 * up from zero before their buttons grow in. The goals are taken from the text fields, so a test
 * writes them there before it calls OnLevelComplete or OnLevelFail. A tap can cut the count short,
 * and the tests place it before, during and after the counting. Only the complete screen adds the
 * score to TotalScores, once and after the counting.
 */
using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.Level;

public class ResultTests
{
    /// <summary>
    /// The component is fetched from the panel while that is still hidden, which lets a test set
    /// the goals before the screen opens.
    /// </summary>
    private static LevelCompleteHandler Complete(HudGame g) => g.UI.LevelCompletePanel!.GetComponent<LevelCompleteHandler>()!;
    private static levelFailedHandler Failed(HudGame g) => g.UI.LevelFailPanel!.GetComponent<levelFailedHandler>()!;

    /// <summary>
    /// Clicks a fixed point of the window instead of a named button, as the skip is not tied to a
    /// control.
    /// </summary>
    private static void Tap(HudGame g) => g.Game.ClickAt(new Vector2(640, 700));

    [Fact]
    public void Score_and_cash_count_up_then_the_buttons_grow_in_and_the_score_joins_the_total()
    {
        using var g = new HudGame(0);
        g.PastStart();
        var screen = Complete(g);
        screen.ScoreText!.text = "40";
        screen.CashText!.text = "10";
        int total = g.Data.TotalScores;
        var input = g.Game.Runtime.Input;
        // The mouse starts out captured, as in play, so that its release below is a real change.
        input.cursorLocked = true;
        input.cursorVisible = false;
        g.UI.OnLevelComplete();

        // The stats bounce in from nothing, and the mouse is free to press the buttons.
        g.Game.Frame();
        Assert.InRange(screen.StatsPannel!.transform.localScale.X, 0f, 0.5f);
        Assert.False(input.cursorLocked);
        Assert.True(input.cursorVisible);
        double toScore = g.SecondsUntil(() => screen.ScoreText.text == "1");
        // Counting waits about 0.6 s for the stats to finish bouncing in.
        Assert.InRange(toScore, 0.55, 0.65);
        Assert.Equal(1f, screen.StatsPannel.transform.localScale.X, 3);
        double counting = g.SecondsUntil(() => screen.ScoreText.text == "40");
        // From 1 to 40 is 39 steps of about 0.05 s, or 1.95 s.
        Assert.InRange(counting, 1.9, 2.0);
        // The cash waits at 0 until the score is done, then takes its 10 steps in about half a
        // second.
        Assert.Equal("0", screen.CashText.text);
        double cash = g.SecondsUntil(() => screen.CashText.text == "10");
        Assert.InRange(cash, 0.45, 0.55);
        // Nothing is credited while the numbers run; the total changes only when the buttons are
        // in.
        Assert.Equal(total, g.Data.TotalScores);
        double buttons = g.SecondsUntil(() => screen.RestartBtn!.transform.localScale.X >= 1f);
        Assert.InRange(buttons, 0.55, 0.65);
        Assert.Equal(1f, screen.MainMenuBtn!.transform.localScale.X);
        Assert.Equal(1f, screen.NextLevelBtn!.transform.localScale.X);
        // The score's last pulse settles back to its own size.
        Assert.Equal(1f, screen.ScoreText.transform.localScale.X, 3);
        g.Game.Frame();
        Assert.Equal(total + 40, g.Data.TotalScores);
    }

    [Fact]
    public void A_total_at_the_top_of_its_range_stays_there_instead_of_wrapping_round()
    {
        using var g = new HudGame(0);
        var screen = Complete(g);
        screen.ScoreText!.text = "40";
        screen.CashText!.text = "0";
        // Adding 40 would pass the limit of int by 30 and turn the total negative, so the sum has
        // to stop at int.MaxValue.
        g.Data.TotalScores = int.MaxValue - 10;
        g.UI.OnLevelComplete();
        g.Game.Advance(1.0);
        Tap(g);
        g.Game.Advance(0.8);
        Assert.Equal(int.MaxValue, g.Data.TotalScores);
    }

    [Fact]
    public void A_score_of_nought_shows_nought_after_one_pulse_and_the_cash_follows()
    {
        using var g = new HudGame(0);
        var screen = Complete(g);
        screen.ScoreText!.text = "0";
        screen.CashText!.text = "3";
        g.UI.OnLevelComplete();
        g.Game.Advance(0.6);
        Assert.Equal("0", screen.ScoreText.text);
        // A score of 0 must not hold up the sequence: the cash needs only about three short steps
        // after it.
        Assert.True(g.Game.AdvanceUntil(() => screen.CashText.text == "3", 0.3));
    }

    [Fact]
    public void A_tap_during_the_count_shows_both_numbers_and_the_total_is_credited_once()
    {
        using var g = new HudGame(0);
        var screen = Complete(g);
        screen.ScoreText!.text = "40";
        screen.CashText!.text = "10";
        int total = g.Data.TotalScores;
        g.UI.OnLevelComplete();
        g.Game.Advance(1.0);
        // Counting began at about 0.6 s, so after 1 s only some eight steps are done and the tap
        // falls inside the count.
        Assert.NotEqual("40", screen.ScoreText.text);

        Tap(g);
        Assert.Equal("40", screen.ScoreText.text);
        Assert.Equal("10", screen.CashText.text);
        // The skip must also bring up the cash field, whose own count had not begun.
        Assert.True(screen.CashText.gameObject.activeInHierarchy);
        g.Game.Advance(0.7);
        Assert.Equal(1f, screen.RestartBtn!.transform.localScale.X);
        Assert.Equal(total + 40, g.Data.TotalScores);
        // The cash never counts on after the skip, and later taps credit nothing more.
        g.Game.Advance(1.0);
        Assert.Equal("10", screen.CashText.text);
        // A tap after the end must not run the finish again and credit the 40 twice.
        Tap(g);
        g.Game.Advance(1.0);
        Assert.Equal(total + 40, g.Data.TotalScores);
    }

    [Fact]
    public void A_tap_during_the_cash_count_shows_the_cash_at_once_and_it_counts_no_further()
    {
        using var g = new HudGame(0);
        var screen = Complete(g);
        screen.ScoreText!.text = "3";
        screen.CashText!.text = "40";
        int total = g.Data.TotalScores;
        g.UI.OnLevelComplete();
        // Waits for 5 of 40, so that the tap lands in the middle of the cash count.
        Assert.True(g.Game.AdvanceUntil(() => screen.CashText.gameObject.activeSelf && screen.CashText.text == "5", 3));

        Tap(g);
        var shown = new HashSet<string>();
        for (int i = 0; i < 180; i++)
        {
            g.Game.Frame();
            shown.Add(screen.CashText.text);
        }
        // The set holds the text of 180 frames. A single entry proves that no leftover step of the
        // count overwrote the 40.
        Assert.Equal(new[] { "40" }, shown);
        Assert.Equal("3", screen.ScoreText.text);
        Assert.Equal(1f, screen.RestartBtn!.transform.localScale.X);
        Assert.Equal(total + 3, g.Data.TotalScores);
    }

    [Fact]
    public void Taps_before_the_count_starts_do_nothing()
    {
        using var g = new HudGame(0);
        var screen = Complete(g);
        screen.ScoreText!.text = "40";
        g.UI.OnLevelComplete();
        // At 0.2 s the stats are still bouncing in and the count has not begun.
        g.Game.Advance(0.2);
        Tap(g);
        Assert.False(screen.isTouchActivate || screen.isSecondTouchActive);
        Assert.Equal(0f, screen.RestartBtn!.transform.localScale.X);
        // Passing through 5 shows that the early tap was not saved up to skip the count later.
        Assert.True(g.Game.AdvanceUntil(() => screen.ScoreText.text == "5", 1.0));
    }

    [Fact]
    public void The_complete_screen_shows_the_seconds_that_were_left()
    {
        using var g = new HudGame(0);
        g.Timer.timeLeft = 57;
        // Marking the level as over stops the clock, so the 57 cannot tick down before the screen
        // reads it.
        g.Timer.LevelCompleteOrFailed = true;
        g.UI.OnLevelComplete();
        g.Game.Advance(0.1);
        Assert.Equal("57", Complete(g).timer!.text);
    }

    [Fact]
    public void The_failed_screen_counts_its_numbers_and_ignores_taps_once_the_cash_counts()
    {
        using var g = new HudGame(0);
        var screen = Failed(g);
        screen.ScoreText!.text = "4";
        screen.CashText!.text = "30";
        int total = g.Data.TotalScores;
        g.UI.OnLevelFail();
        Assert.False(screen.ScoreText.gameObject.activeSelf);
        Assert.True(g.Game.AdvanceUntil(() => screen.ScoreText.gameObject.activeSelf, 0.6));
        Assert.Equal("0", screen.ScoreText.text);
        Assert.True(g.Game.AdvanceUntil(() => screen.ScoreText.text == "4", 0.3));
        Assert.True(g.Game.AdvanceUntil(() => screen.CashText.text == "3", 0.5));
        // Unlike the complete screen, this one takes no tap once the cash is counting, so the
        // number goes on rising by itself.
        Tap(g);
        Assert.NotEqual("30", screen.CashText.text);
        Assert.True(g.Game.AdvanceUntil(() => screen.CashText.text == "30", 2.0));
        Assert.True(g.Game.AdvanceUntil(() => screen.RestartBtn!.transform.localScale.X >= 1f, 0.5));
        Assert.Equal(1f, screen.MainMenuBtn!.transform.localScale.X);
        // A lost level adds nothing to the total.
        Assert.Equal(total, g.Data.TotalScores);
    }

    [Fact]
    public void A_tap_during_the_failed_score_count_skips_to_the_end()
    {
        using var g = new HudGame(0);
        var screen = Failed(g);
        screen.ScoreText!.text = "30";
        screen.CashText!.text = "30";
        g.UI.OnLevelFail();
        // By 0.8 s the score is on its way to 30, the stage in which this screen still accepts a
        // skip.
        g.Game.Advance(0.8);
        Tap(g);
        Assert.Equal("30", screen.ScoreText.text);
        Assert.Equal("30", screen.CashText.text);
        g.Game.Advance(0.5);
        Assert.Equal(1f, screen.RestartBtn!.transform.localScale.X);
    }
}
