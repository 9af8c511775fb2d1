/*
 * Opens four menu scenes at five window sizes each, 20 cases in all, and checks by rectangle
 * arithmetic that the active buttons stay inside the window and do not overlap. Buttons are
 * gathered after a layout pass, and IsAncestor and Covers then excuse the pairs that are meant to
 * lie over each other.
 */
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Menus;

public class MenuLayoutTests
{
    public static TheoryData<string, int, int> ScreensAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "MainMenu", "ModeSelection", "LevelSelection", "CharacterSelection" })
            foreach (var (w, h) in new[] { (1280, 720), (1024, 768), (1920, 1080), (2560, 1080), (800, 600) })
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAndSizes))]
    public void EveryButton_StaysOnScreen_AndClearOfTheOthers_AtAnyWindowSize(string scene, int width, int height)
    {
        using var game = TestGame.Start(scene);
        game.Runtime.UI.ScreenSize = new Vector2(width, height);
        // Half a second lets opening animations move on before positions are measured.
        game.Advance(0.5);
        game.Runtime.UI.Layout();
        var buttons = game.Runtime.AllObjects()
            .Where(o => o.activeInHierarchy && o.GetComponent<Button>() is { } b && b.enabled && o.GetComponent<UIRect>() != null)
            .ToList();
        // Without this, a scene with no buttons found would pass, as both loops would have nothing
        // to check.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = b.GetComponent<UIRect>()!.screenRect;
            // The right and bottom edges get half a unit of slack for float rounding.
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= width + 0.5f && r.y + r.height <= height + 0.5f,
                $"{b.path} at {r} leaves the {width}x{height} window");
        }
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = buttons[i];
                var c = buttons[j];
                // A lock over its own level, a ribbon over its own card, are meant to cover.
                if (IsAncestor(a, c) || IsAncestor(c, a) || Covers(a, c)) continue;
                var ra = a.GetComponent<UIRect>()!.screenRect;
                var rc = c.GetComponent<UIRect>()!.screenRect;
                // The comparisons are strict, so buttons that only touch pass: one spanning 0 to
                // 100 does not overlap one starting at 100.
                bool overlap = ra.x < rc.x + rc.width && rc.x < ra.x + ra.width && ra.y < rc.y + rc.height && rc.y < ra.y + ra.height;
                Assert.False(overlap, $"{a.path} {ra} and {c.path} {rc} overlap at {width}x{height}");
            }
    }

    /// <summary>
    /// Climbs from the parent of b, so an object is not its own ancestor. The caller asks in both
    /// directions.
    /// </summary>
    private static bool IsAncestor(GameObject a, GameObject b)
    {
        for (var t = b.transform.parent; t != null; t = t.parent) if (t.gameObject == a) return true;
        return false;
    }

    /// <summary>
    /// Matches both orders, because either button may come first in the gathered list.
    /// </summary>
    private static bool Covers(GameObject a, GameObject b) =>
        (a.name, b.name) is ("NightButton", "RibbonLocked") or ("RibbonLocked", "NightButton");
}
