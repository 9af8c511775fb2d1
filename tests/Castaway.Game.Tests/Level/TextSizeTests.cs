using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Level;

/// <summary>
/// The player's largest text size in the smallest window: every text of every screen, panels shown
/// or not, still fits its box (drawn smaller where the larger size does not fit), and none is drawn
/// smaller than it is at the designed size.
/// </summary>
public class TextSizeTests
{
    private static readonly Vector2 Smallest = new(800, 600);

    /// <summary>Lines for texts that do not fit at 150 %, or that are drawn smaller than at 100 %; and how many grew.</summary>
    private static (List<string> problems, int grown) Check(TestGame game, IEnumerable<GameObject> roots)
    {
        var runtime = game.Runtime;
        runtime.UI.ScreenSize = Smallest;
        var texts = TextFitChecks.TextsUnder(roots).Where(t => !string.IsNullOrEmpty(t.text)).ToList();
        PlayerSettings.instance!.TextSize = 100;
        game.Frame();
        var designed = texts.ToDictionary(t => t, t => TextFitChecks.AtRest(runtime, t).Pixels);
        PlayerSettings.instance.TextSize = 150;
        game.Frame();
        var problems = TextFitChecks.Misfits(runtime, texts);
        int grown = 0;
        foreach (var t in texts)
        {
            float px = TextFitChecks.AtRest(runtime, t).Pixels;
            // One shrinking step of slack: the larger size is made smaller in steps until it fits.
            if (px < designed[t] * 0.95f - 0.01f)
                problems.Add($"{t.gameObject.path} \"{t.text}\" is drawn at {px:0.#} px at 150 %, smaller than its {designed[t]:0.#} px at 100 %");
            if (px >= designed[t] * 1.4f) grown++;
        }
        return (problems, grown);
    }

    [Theory]
    [InlineData("Splash")]
    [InlineData("MainMenu")]
    [InlineData("ModeSelection")]
    [InlineData("LevelSelection")]
    [InlineData("CharacterSelection")]
    public void Every_menu_text_holds_at_150_percent_in_an_800x600_window(string scene)
    {
        using var game = TestGame.Start(scene);
        game.Advance(0.5);
        var roots = game.Runtime.LoadedScenes().SelectMany(s => s.rootObjects).ToList();
        var (problems, grown) = Check(game, roots);
        Assert.True(problems.Count == 0, $"{scene}:\n" + string.Join("\n", problems.Distinct()));
        Assert.True(grown > 0, $"{scene}: no text is drawn larger at 150 %");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(4, 0)]
    [InlineData(6, 0)]
    [InlineData(9, 1)]
    [InlineData(13, 1)]
    public void The_hud_and_its_panels_hold_at_150_percent_in_an_800x600_window(int level, int mode)
    {
        using var g = new HudGame(level, mode);
        g.PastStart();
        var ui = g.UI;
        // The objective is also the fly-over's banner and the objective panel's text.
        ui.objCutCamText!.text = g.Record.Objective;
        ui.objPanelText!.text = g.Record.Objective;
        var (problems, grown) = Check(g.Game, new[] { g.Game.Object("HUD"), g.Game.Object("AppWide") });
        Assert.True(problems.Count == 0, $"level {level} mode {mode}:\n" + string.Join("\n", problems.Distinct()));
        Assert.True(grown > 0, $"level {level}: no HUD text is drawn larger at 150 %");
        Assert.Empty(g.Problems);
    }
}
