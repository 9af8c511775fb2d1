using Castaway.Game;
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.World;

/// <summary>The panels a level ends on, answered by the pad: the d-pad walks their buttons, South presses.</summary>
public sealed class PadPanelTests
{
    private static string? Focused(TestGame g) => g.Runtime.UI.FocusedButton?.gameObject.name;

    /// <summary>Walks the focus with the d-pad until it is on the named button, at most a few steps each way.</summary>
    private static void WalkTo(TestGame g, string button)
    {
        if (Focused(g) == null) g.PressPad(PadButton.DpadDown);
        foreach (var step in new[] { PadButton.DpadLeft, PadButton.DpadRight, PadButton.DpadUp, PadButton.DpadDown })
            for (int i = 0; i < 4 && Focused(g) != button; i++) g.PressPad(step);
        Assert.True(Focused(g) == button, $"the d-pad never reached {button}; it stays on {Focused(g)}");
    }

    [Fact]
    public void Times_up_then_the_failed_panel_are_answered_by_the_pad_and_retry_starts_the_level_again()
    {
        using var g = TestGame.StartLevel(0, 0);
        var h = GamePlayHandler.instance!;
        var ui = UIManager.instance!;
        g.Advance(h.CamLength + h.GameLevels[0].Time + 2);
        Assert.True(ui.WatchPanel!.activeInHierarchy, "the time ran out");
        WalkTo(g, "NoBtn");
        g.PressPad(PadButton.South);
        Assert.True(g.AdvanceUntil(() => ui.LevelFailPanel!.activeInHierarchy, 6), "the failed panel came up");
        // Its buttons pop in one after the other; the player looks at it a moment.
        g.Advance(3);
        WalkTo(g, "RestartBtn");
        g.PressPad(PadButton.South);
        Assert.True(g.AdvanceUntil(() => UIManager.instance is { } now && now != ui && now.LevelFailPanel is { activeInHierarchy: false }, 8), "retry started the level again");
        Assert.Equal(0, GameManager.instance!.levels);
    }

    /// <summary>Whether the d-pad finds a button to focus (a panel popping in takes its buttons a moment).</summary>
    private static bool TryFocus(TestGame g)
    {
        if (Focused(g) == null) g.PressPad(PadButton.DpadDown);
        return Focused(g) != null;
    }

    [Fact]
    public void The_complete_panels_next_is_pressed_by_the_pad_and_the_next_level_starts()
    {
        using var g = TestGame.StartLevel(0, 0);
        g.Runtime.Input.gamepadConnected = true;
        var p = Playthrough.Attach(g.Runtime, 0, 0, pad: true);
        Assert.True(g.AdvanceUntil(() => p.Finished, 400));
        Assert.True(p.ExitCode == 0, p.Report);
        var ui = UIManager.instance!;
        Assert.True(g.AdvanceUntil(() => TryFocus(g), 6), "the complete panel took the pad's focus");
        WalkTo(g, "NextLevelBtn");
        g.PressPad(PadButton.South);
        Assert.True(g.AdvanceUntil(() => UIManager.instance is { } now && now != ui, 8), "next started another level");
        Assert.Equal(1, GameManager.instance!.levels);
    }
}
