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

    /// <summary>Where a shown text's lines are drawn, as the painter places them in its rectangle.</summary>
    private static ScreenRect? Drawn(Text t)
    {
        var fit = t.Fitted();
        var sr = t.rect!.screenRect;
        if (fit.Lines.Length == 0) return null;
        float w = fit.Width, h = fit.Height;
        float x = t.alignment switch
        {
            TextAlign.Left => sr.x,
            TextAlign.Right => sr.x + sr.width - w,
            _ => sr.x + (sr.width - w) / 2,
        };
        float y = sr.y + (sr.height - fit.Lines.Length * fit.LineHeight) / 2 + (fit.LineHeight - fit.Pixels) / 2;
        return new ScreenRect(x, y, w, h);
    }

    /// <summary>Whether a solid picture drawn later (not one the text is on) lies over the middle of the text: it is hidden, as a locked level's number under its lock.</summary>
    private static bool Covered(IReadOnlyList<UIRect> list, int at)
    {
        var text = list[at];
        var middle = text.screenRect.center;
        for (int k = at + 1; k < list.Count; k++)
        {
            var image = list[k].GetComponent<Image>();
            if (image == null || !image.enabled || image.color.a < 0.9f || text.transform.IsChildOf(list[k].transform)) continue;
            if (list[k].screenRect.Contains(middle)) return true;
        }
        return false;
    }

    /// <summary>What sits on one card: the same child of the layer.</summary>
    private static Transform GroupOf(UIRect r)
    {
        var group = r.transform;
        while (group.parent != null && group.parent.gameObject.GetComponent<UILayer>() == null) group = group.parent;
        return group;
    }

    /// <summary>Pairs of texts on show, and texts and icons, that are drawn over each other, within one card or screen of a layer.</summary>
    private static List<string> Overlaps(Runtime runtime)
    {
        var shown = new List<(Text text, ScreenRect box, Transform group)>();
        var icons = new List<(Image icon, Transform group)>();
        var list = runtime.UI.Layout();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.GetComponent<Image>() is { enabled: true } image && image.activeSprite?.name.StartsWith("icon-") == true && image.color.a > 0.5f && !Covered(list, i))
                icons.Add((image, GroupOf(r)));
            var t = r.GetComponent<Text>();
            if (t == null || !t.enabled || string.IsNullOrWhiteSpace(t.text) || t.color.a <= 0) continue;
            if (Covered(list, i)) continue;
            if (Drawn(t) is { } box) shown.Add((t, box, GroupOf(r)));
        }
        var found = new List<string>();
        foreach (var (t, box, group) in shown)
            foreach (var (icon, iconGroup) in icons)
            {
                if (group != iconGroup || t.transform.IsChildOf(icon.transform)) continue;
                var ir = icon.rect!.screenRect;
                float across = MathF.Min(box.x + box.width, ir.x + ir.width) - MathF.Max(box.x, ir.x);
                float down = MathF.Min(box.y + box.height, ir.y + ir.height) - MathF.Max(box.y, ir.y);
                // Touching counts: a letter against an icon reads as one smudge.
                if (across > 0 && down > 1) found.Add($"\"{t.text}\" ({t.gameObject.path}) runs {across:0}x{down:0} px into the icon {icon.gameObject.path}");
            }
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, ra, ga) = shown[i];
                var (b, rb, gb) = shown[j];
                if (ga != gb) continue;
                float across = MathF.Min(ra.x + ra.width, rb.x + rb.width) - MathF.Max(ra.x, rb.x);
                float down = MathF.Min(ra.y + ra.height, rb.y + rb.height) - MathF.Max(ra.y, rb.y);
                if (across > 1 && down > 1) found.Add($"\"{a.text}\" ({a.gameObject.path}) and \"{b.text}\" ({b.gameObject.path}) overlap by {across:0}x{down:0} px");
            }
        return found;
    }

    [Theory]
    [InlineData("MainMenu", null)]
    [InlineData("MainMenu", "MainMenuHandler.SettingsButton")]
    [InlineData("MainMenu", "MainMenuHandler.SettingsButton SettingsHandler.ControlsTab")]
    [InlineData("MainMenu", "MainMenuHandler.SettingsButton SettingsHandler.KeysTab")]
    [InlineData("MainMenu", "MainMenuHandler.SettingsButton SettingsHandler.DisplayTab")]
    [InlineData("MainMenu", "MainMenuHandler.InfoButton")]
    [InlineData("LevelSelection", null)]
    [InlineData("CharacterSelection", null)]
    public void No_text_on_show_is_drawn_over_another_or_an_icon_at_150_percent_in_an_800x600_window(string scene, string? open)
    {
        using var game = TestGame.Start(scene);
        game.Runtime.UI.ScreenSize = Smallest;
        PlayerSettings.instance!.TextSize = 150;
        game.Advance(0.5);
        // One or more presses, in turn: a panel, then one of its pages.
        foreach (var press in open?.Split(' ') ?? Array.Empty<string>()) game.Click(press);
        game.Advance(1);
        var found = Overlaps(game.Runtime);
        Assert.True(found.Count == 0, $"{scene} {open}:\n" + string.Join("\n", found));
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

    [Theory]
    [InlineData(2, "play")]
    [InlineData(6, "play")]
    [InlineData(4, "pause")]
    [InlineData(4, "fail")]
    [InlineData(4, "complete")]
    public void No_hud_text_is_drawn_over_another_or_an_icon_at_150_percent_in_an_800x600_window(int level, string shown)
    {
        using var g = new HudGame(level);
        g.Game.Runtime.UI.ScreenSize = Smallest;
        PlayerSettings.instance!.TextSize = 150;
        g.PastStart();
        switch (shown)
        {
            case "pause": g.Game.PressKey(Key.Escape); break;
            case "fail": g.UI.OnLevelFail(); break;
            case "complete": g.UI.OnLevelComplete(); break;
        }
        g.Game.Advance(1.5);
        var panel = shown switch { "pause" => g.UI.pausePanel, "fail" => g.UI.LevelFailPanel, "complete" => g.UI.LevelCompletePanel, _ => null };
        Assert.True(panel == null || panel.activeInHierarchy, $"the {shown} panel is not up");
        var found = Overlaps(g.Game.Runtime);
        Assert.True(found.Count == 0, $"level {level} {shown}:\n" + string.Join("\n", found));
    }
}
