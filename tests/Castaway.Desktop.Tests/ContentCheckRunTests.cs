/*
 * Runs the game with --check-content and a script written to a temporary file, then reads the exit
 * status and the report on standard output. One test expects a script of valid targets to pass
 * with 0; the other expects bad names to be reported by script line and the status to be 2.
 */
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>castaway --check-content: the shipped content passes, and a script's target that cannot resolve is a fault.</summary>
public class ContentCheckRunTests
{
    [Fact]
    public void The_shipped_content_and_the_targets_a_menu_script_clicks_pass()
    {
        // The targets mix two forms: a component with a field, such as MainMenuHandler.PlayButton,
        // and a bare object name, such as LevelButton0.
        var script = GameProcess.TempFile("targets.txt", string.Join("\n",
            "click ConsentForm.ConsentButton", "wait-scene MainMenu", "click MainMenuHandler.PlayButton", "click CampaignButton",
            "click LevelButton0", "click CharacterSelectionHandler._nextCharacterBtn", "click AdOverlay.CloseButton", "quit") + "\n");
        var run = GameProcess.Run(new[] { "--check-content", "--script", script });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(@"content check: \d+ scene\(s\) and the script checked, no faults", run.Stdout);
    }

    [Fact]
    public void A_target_that_cannot_resolve_is_reported_with_its_line_and_the_check_exits_2()
    {
        var script = GameProcess.TempFile("typos.txt", "wait-scene MainMenu\nclick MainMenuHandler.PlayButon\nclick MainMenuHandlr.PlayButton\nclick LevelButton99\nwait-scene MainMenus 5\n");
        var run = GameProcess.Run(new[] { "--check-content", "--script", script });
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains($"{script}: line 2: MainMenuHandler has no field \"PlayButon\"", run.Stdout);
        Assert.Contains($"{script}: line 3: no component is named \"MainMenuHandlr\"", run.Stdout);
        Assert.Contains($"{script}: line 4: no scene has an object named \"LevelButton99\"", run.Stdout);
        Assert.Contains($"{script}: line 5: there is no scene named \"MainMenus\"", run.Stdout);
        Assert.Contains("4 fault(s)", run.Stdout);
    }
}
