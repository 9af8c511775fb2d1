using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Level;

/// <summary>Every text of the HUD and the menus fits its box, from the smallest window up, and none is drawn too small to read.</summary>
public class TextFitTests
{
    // The smallest window, the reference one, and the wide and tall ones beyond.
    private static readonly (int w, int h)[] Sizes = { (800, 600), (1280, 720), (1024, 768), (1920, 1080), (2560, 1080) };

    /// <summary>The lines the game writes into the instruction line during play.</summary>
    private static readonly string[] Instructions =
    {
        "Go To The Stone and break it by hitting it", "Kill The Dear by throwing the spear at it",
        "Aim the Fishing rod at any fish and then press the hand button", "Press the hand button to pick the fish",
        "Tap on the axe button to strike the tree", "Tap the pick button to pick the briefcase",
        "Pickup the phone by pressing the pick button", "The store is closed today",
    };

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 0; level < 14; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_hud_text_and_the_levels_objective_fit_from_800x600_up(int level)
    {
        using var g = new HudGame(level);
        g.PastStart();
        var ui = g.UI;
        var hud = g.Game.Object("HUD");
        var appWide = g.Game.Object("AppWide");
        var objectiveLine = ObjectiveHandler.Instance!._text!;
        var instruction = ui.instructionText!.GetComponentInChildren<Text>(includeInactive: true)!;
        var misfits = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            g.Game.Runtime.UI.ScreenSize = new Vector2(w, h);
            g.Game.Frame();
            Assert.Equal(g.Record.Objective, objectiveLine.text);
            // The objective is also the fly-over's banner and the objective panel's text.
            ui.objCutCamText!.text = g.Record.Objective;
            ui.objPanelText!.text = g.Record.Objective;
            misfits.AddRange(TextFitChecks.Misfits(g.Game.Runtime, TextFitChecks.TextsUnder(new[] { hud, appWide })));
            foreach (var line in Instructions)
            {
                instruction.text = line;
                misfits.AddRange(TextFitChecks.Misfits(g.Game.Runtime, new[] { instruction }));
            }
            // What cannot fit even at the smallest size is reported, not squeezed out of sight.
            instruction.text = string.Join(" ", Enumerable.Repeat("Walk to the glowing marker", 12));
            Assert.Single(TextFitChecks.Misfits(g.Game.Runtime, new[] { instruction }));
            instruction.text = "";
            // And as the player sees it now, under the countdown.
            g.Game.Runtime.UI.Layout();
            var shown = objectiveLine.Fitted();
            Assert.True(shown.Fits && shown.Pixels >= UIModel.MinTextPixels, $"level {level}: the objective does not fit its pill at {w}x{h}");
        }
        Assert.True(misfits.Count == 0, $"level {level}:\n" + string.Join("\n", misfits.Distinct()));
    }

    [Theory]
    [InlineData("Splash")]
    [InlineData("MainMenu")]
    [InlineData("ModeSelection")]
    [InlineData("LevelSelection")]
    [InlineData("CharacterSelection")]
    public void Every_menu_text_fits_from_800x600_up(string scene)
    {
        using var game = TestGame.Start(scene);
        game.Advance(0.5);
        var misfits = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            game.Runtime.UI.ScreenSize = new Vector2(w, h);
            game.Frame();
            var roots = game.Runtime.LoadedScenes().SelectMany(s => s.rootObjects);
            misfits.AddRange(TextFitChecks.Misfits(game.Runtime, TextFitChecks.TextsUnder(roots)));
        }
        Assert.True(misfits.Count == 0, $"{scene}:\n" + string.Join("\n", misfits.Distinct()));
    }
}
