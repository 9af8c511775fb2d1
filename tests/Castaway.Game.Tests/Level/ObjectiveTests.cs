/*
 * Checks the HUD's objective line, which two writers share: a refresh that copies the level
 * record's Objective each frame, and a typewriter started by WriteText. While the component is
 * enabled the refresh wins at the next frame, so the typewriter's text lasts only when the
 * component is disabled first. Start builds the game and hands back the line and its text for the
 * tests to drive.
 */
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Level;

public class ObjectiveTests
{
    /// <summary>
    /// Returns the game undisposed, so the caller has to dispose it. The check that the line is
    /// active matters because the tests depend on its refresh running.
    /// </summary>
    private static (HudGame run, ObjectiveHandler objective, Text text) Start(int level)
    {
        var run = new HudGame(level);
        var objective = ObjectiveHandler.Instance ?? throw new InvalidOperationException("no objective line in the HUD");
        Assert.True(objective.isActiveAndEnabled, "the objective line is in view");
        return (run, objective, objective._text!);
    }

    [Fact]
    public void The_objective_line_follows_the_level_record()
    {
        var (run, _, text) = Start(4);
        using var _ = run;
        run.Game.Frame();
        Assert.Equal(run.Record.Objective, text.text);

        // Changing the record during play shows that the text is read again and not just copied at
        // the start.
        run.Record.Objective = "Find shelter before dark";
        run.Game.Frame();
        Assert.Equal("Find shelter before dark", text.text);
    }

    [Fact]
    public void A_typewriter_started_while_the_line_is_live_gives_way_to_the_objective()
    {
        var (run, objective, text) = Start(0);
        using var _ = run;
        objective.WriteText("Hello there");
        // The first letter appears inside the call itself, before any frame has run.
        Assert.Equal("H", text.text);
        run.Game.Frame();
        Assert.Equal(run.Record.Objective, text.text);
        // Two seconds give any remaining letters time to break through, and none may.
        run.Game.Advance(2);
        Assert.Equal(run.Record.Objective, text.text);
    }

    [Fact]
    public void An_empty_message_leaves_the_line_blank_until_the_next_refresh()
    {
        var (run, objective, text) = Start(0);
        using var _ = run;
        objective.WriteText("");
        Assert.Equal("", text.text);
        run.Game.Frame();
        Assert.Equal(run.Record.Objective, text.text);
    }

    [Fact]
    public void With_the_refresh_off_the_typewriter_writes_one_letter_after_another()
    {
        var (run, objective, text) = Start(0);
        using var _ = run;
        // Disabling the component stops the refresh but not the typewriter, which goes on adding
        // letters.
        objective.enabled = false;
        objective.letterPause = 0.2f;
        objective.WriteText("Hut");
        Assert.Equal("H", text.text);
        // With a pause of 0.2 s the letters fall at 0, 0.2 and 0.4 s. The checks are made at 0.1,
        // 0.3 and 0.55 s, between those moments, so frame rounding cannot upset them.
        run.Game.Advance(0.1);
        Assert.Equal("H", text.text);
        run.Game.Advance(0.2);
        Assert.Equal("Hu", text.text);
        run.Game.Advance(0.25);
        Assert.Equal("Hut", text.text);
        run.Game.Advance(1);
        Assert.Equal("Hut", text.text);
        Assert.Equal("Hut", objective.message);
    }
}
