/*
 * Checks the stone and wood buttons that together make a level's tool, along with the hints, the
 * arrow and the inventory counter around them. The usual path is PastStart, a click on stone, a
 * click on wood, then a second of game time for the animations to finish. Tests that press in an
 * order the screen does not allow call the UIManager handlers directly, since the buttons lock.
 * Stone and Wood choose the button pair that suits the level.
 */
using System.Numerics;
using Castaway.Game.Tests.Level;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.World;

public sealed class ToolPopUpTests
{
    // Level 9 shows both pairs in one place; the first-person pair lies on top.
    private static string Stone(int level) => level is 4 or 5 or 8 or 9 ? "UIManager.StoneButtonFPS" : "UIManager.StoneButton";
    /// <summary>
    /// The level list has to match the one in Stone, or a test would press one button from each
    /// pair.
    /// </summary>
    private static string Wood(int level) => level is 4 or 5 or 8 or 9 ? "UIManager.WoodButtonFPS" : "UIManager.WoodButton";

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(9)]
    public void Stone_then_wood_makes_the_levels_tool_and_takes_the_hints_away(int level)
    {
        using var g = new HudGame(level);
        g.PastStart();
        var ui = g.UI;
        Assert.True(HudGame.Shown(ui.stoneText), "the hint says what to press first");
        Assert.False(g.Game.IsClickable(Wood(level)), "the wood waits for the stone");

        g.Game.Click(Stone(level));
        Assert.False(HudGame.Shown(ui.stoneText));
        Assert.True(HudGame.Shown(ui.woodText));
        Assert.False(g.Game.IsClickable(Stone(level)));
        // The counter follows the presses of the pair: 1 after stone, 2 after wood.
        Assert.Equal(1, ui.counter);

        g.Game.Click(Wood(level));
        g.Game.Advance(1);
        Assert.Equal(2, ui.counter);
        Assert.False(HudGame.Shown(ui.woodText));
        // Both pairs are checked on every level, including the one that was not pressed.
        foreach (var b in new[] { ui.StoneButton, ui.WoodButton, ui.StoneButtonFPS, ui.WoodButtonFPS })
            Assert.False(HudGame.Shown(b), "every tool button goes once the tool is made");
    }

    /// <summary>What each level's tool is, seen after the wood press.</summary>
    [Theory]
    [InlineData(2, "axe", "StonesRow")]
    [InlineData(4, "spears", "StagRow")]
    [InlineData(5, "rod", "FishRow")]
    [InlineData(8, "spears", "LionRow")]
    [InlineData(9, "knife", "")]
    public void The_tool_and_its_counter_come_out_as_the_level_needs(int level, string tool, string row)
    {
        using var g = new HudGame(level);
        g.PastStart();
        var ui = g.UI;
        var equip = g.Game.At("Players/ThirdPersonPlayer/Model/equipPoint");
        g.Game.Click(Stone(level));
        g.Game.Click(Wood(level));
        if (row.Length > 0)
        {
            // This has to be read straight after the wood press, before any time is played: the
            // growing rows must still be under 0.95 here, and they reach full size within the
            // second that follows.
            var counter = g.Game.At("HUD/HudCanvas/InventoryPanel/Counters/" + row);
            Assert.True(counter.activeInHierarchy);
            // The stag row is just there; the others grow in with a bounce.
            if (level == 4) Assert.Equal(Vector3.One, counter.transform.localScale);
            else Assert.True(counter.transform.localScale.X < 0.95f, "still growing");
            Assert.Equal("0", counter.transform.Find("Gained")!.gameObject.GetComponent<Text>()!.text);
        }
        g.Game.Advance(1);
        // There is no default case, so a new tool name in the data needs its own case to have
        // anything checked.
        switch (tool)
        {
            case "axe":
                Assert.True(equip.transform.Find("Axe")!.gameObject.activeInHierarchy, "the axe is in hand");
                Assert.True(HudGame.Shown(g.Game.At("HUD/Vui/ToolButtons/AxeBtn")), "with a button to swing it");
                Assert.Contains("Go To The Stone", InstructionLine(ui));
                break;
            case "spears":
                Assert.True(g.Game.IsClickable("UIManager.SpearThrowButton"));
                Assert.Equal(Vector3.One, ui.SpearThrowButton!.transform.localScale);
                Assert.Equal("8", g.Game.Object("HUD/TouchCanvas/SpearThrowButton/CountBadge/Count").GetComponent<Text>()!.text);
                break;
            case "rod":
                Assert.True(HudGame.Shown(ui.FishingRod));
                Assert.Contains("Aim the Fishing rod at any fish", InstructionLine(ui));
                break;
            case "knife":
                Assert.True(equip.transform.Find("Knife")!.gameObject.activeInHierarchy);
                // The knife sits where the second hold point is.
                var hold = g.Game.At("Players/ThirdPersonPlayer/Model/equipPoint2").transform;
                // Making the knife moves equipPoint onto equipPoint2, so the two must coincide to
                // within 0.0001.
                Assert.True(Vector3.Distance(hold.position, equip.transform.position) < 1e-4f);
                break;
        }
        // Repeats the size check after the animation, now for the stag row and the growing rows
        // alike.
        if (row.Length > 0)
            Assert.Equal(Vector3.One, g.Game.At("HUD/HudCanvas/InventoryPanel/Counters/" + row).transform.localScale);
    }

    /// <summary>
    /// A hidden instruction gives an empty text, so a Contains check passes only if the line is
    /// both correct and on screen.
    /// </summary>
    private static string InstructionLine(UIManager ui) =>
        HudGame.Shown(ui.instructionText) ? ui.instructionText!.GetComponentInChildren<Text>()!.text : "";

    [Fact]
    public void The_hint_arrow_slides_between_the_buttons_and_goes_after_six_seconds()
    {
        using var g = new HudGame(2);
        g.Game.Advance(g.CamLength + 0.1);
        var arrow = g.UI.ClickHereStoneBtn!;
        Assert.True(arrow.activeInHierarchy, "the level's start shows the hint arrow");
        var seen = new List<float>();
        // Samples 150 frames to find how far the arrow travels, about 100 units. The ranges below
        // allow 0.01 beyond each end but more on the inner side, because a frame need not fall
        // exactly on the turning point.
        for (int i = 0; i < 150; i++) { g.Game.Frame(); seen.Add(arrow.transform.localPosition.X); }
        // From over the stone to -141.3, over the wood, and back, again and again.
        Assert.InRange(seen.Max(), -141.5f, -141.29f);
        Assert.InRange(seen.Min(), -241.31f, -240.5f);
        Assert.True(arrow.activeSelf);
        // The sampled frames already count toward the six seconds, so only 3.6 s more are needed
        // to pass the limit.
        g.Game.Advance(3.6);
        Assert.False(arrow.activeSelf, "six seconds on it is gone");
    }

    [Fact]
    public void Pressing_stone_twice_hides_the_arrow()
    {
        using var g = new HudGame(4);
        g.Game.Advance(g.CamLength + 0.5);
        var ui = g.UI;
        // The handler is called directly because the stone button cannot be clicked again after
        // its first press. One call must leave the arrow showing; the second hides it, with wood
        // never pressed.
        ui.OnStoneBtnClick();
        Assert.True(HudGame.Shown(ui.ClickHereStoneBtn));
        ui.OnStoneBtnClick();
        Assert.False(HudGame.Shown(ui.ClickHereStoneBtn), "two presses of the pair hide the arrow");
    }

    [Fact]
    public void Wood_pressed_first_still_makes_the_tool()
    {
        using var g = new HudGame(8);
        g.PastStart();
        // On screen the wood button waits for the stone, so the handler is called directly to
        // reach this order. A single wood press must be enough to bring out the spear button.
        g.UI.OnWoodBtnClick();
        g.Game.Advance(1);
        Assert.True(g.Game.IsClickable("UIManager.SpearThrowButton"), "the tool comes whatever was pressed first");
    }
}
