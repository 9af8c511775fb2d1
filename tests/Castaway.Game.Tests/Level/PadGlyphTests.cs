using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Level;

/// <summary>Hints name the pad's buttons while the pad is the device used last, and keys and taps once the keyboard or mouse is back.</summary>
public sealed class PadGlyphTests
{
    private static void PressPad(TestGame g, PadButton b)
    {
        g.Runtime.Input.SetPadButton(b, true);
        g.Frame();
        g.Runtime.Input.SetPadButton(b, false);
        g.Frame();
    }

    private static (bool shown, string letter) Badge(TestGame g, string button)
    {
        var badge = g.At(button + "/PadBadge");
        var face = badge.GetComponent<Image>()!;
        var letter = badge.GetComponentInChildren<Text>(includeInactive: true)!;
        Assert.Equal(face.enabled, letter.enabled);
        return (face.enabled && badge.activeInHierarchy, letter.text);
    }

    private static readonly string Y = PadGlyphs.Glyph(PadButton.North), X = PadGlyphs.Glyph(PadButton.West);

    private static string Line(UIManager ui) => ui.instructionText!.GetComponentInChildren<Text>(includeInactive: true)!.text;

    [Fact]
    public void The_tool_and_axe_hints_and_the_buttons_badges_follow_the_last_device()
    {
        using var h = new HudGame(2);
        h.PastStart();
        var g = h.Game;
        var ui = h.UI;
        var input = g.Runtime.Input;
        const string stone = "HUD/Vui/ToolButtons/StoneButton", axe = "HUD/Vui/ToolButtons/AxeBtn";
        Assert.Equal(InputDevice.Keyboard, input.lastDevice);
        Assert.Equal("Make a tool: tap the stone", ui.stoneText!.GetComponent<Text>()!.text);
        Assert.False(Badge(g, stone).shown, "no pad badge before the pad is used");

        // A stick leaned past its dead zone is the pad; one resting just off the middle is not.
        input.SetKey(Key.W, true);
        g.Frame();
        input.SetKey(Key.W, false);
        input.SetPadAxis(PadAxis.LeftX, 0.15f);
        g.Frame();
        Assert.Equal(InputDevice.Keyboard, input.lastDevice);
        input.SetPadAxis(PadAxis.LeftX, 0.6f);
        g.Frame();
        input.SetPadAxis(PadAxis.LeftX, 0f);
        g.Frame();
        Assert.Equal(InputDevice.Pad, input.lastDevice);
        Assert.Equal("Make a tool: press " + Y, ui.stoneText.GetComponent<Text>()!.text);
        Assert.Equal((true, "Y"), Badge(g, stone));
        Assert.Equal(PadGlyphs.Colour(PadButton.North), g.At(stone + "/PadBadge").GetComponent<Image>()!.color);

        // Y makes the stone, then the axe, as the hints say; the hand pointing at the buttons takes no press of theirs.
        Assert.True(HudGame.Shown(ui.ClickHereStoneBtn), "the hand points at the buttons");
        PressPad(g, PadButton.North);
        Assert.Equal(1, ui.counter);
        Assert.Equal("Now press " + Y + " again", ui.woodText!.GetComponent<Text>()!.text);
        PressPad(g, PadButton.North);
        g.Advance(1.5);
        Assert.Equal(2, ui.counter);
        Assert.Equal("Go To The Stone and break it by hitting it with " + X, Line(ui));
        Assert.Equal((true, "X"), Badge(g, axe));

        // The mouse moved: back to the keyboard's words, and the badges go.
        input.mouseDelta = new Vector2(4, 0);
        g.Frame();
        g.Frame();
        Assert.Equal(InputDevice.Keyboard, input.lastDevice);
        Assert.Equal("Go To The Stone and break it by hitting it", Line(ui));
        Assert.False(Badge(g, axe).shown);
        // And a pad button brings the pad's back.
        PressPad(g, PadButton.DpadLeft);
        g.Frame();
        Assert.Equal("Go To The Stone and break it by hitting it with " + X, Line(ui));
        Assert.Equal((true, "X"), Badge(g, axe));
    }

    [Fact]
    public void How_to_play_names_the_pad_buttons_after_a_pad_press_and_the_keys_after_a_key()
    {
        using var g = TestGame.Start("MainMenu");
        g.Click("MainMenuHandler.InfoButton");
        g.Advance(1);
        var controls = g.At("Canvas/InfoPanel/Controls").GetComponent<Text>()!;
        Assert.Contains("Jump: Space", controls.text);
        PressPad(g, PadButton.DpadDown);
        Assert.Contains("Jump: " + PadGlyphs.Glyph(PadButton.South), controls.text);
        Assert.Contains("Make the tool: " + Y, controls.text);
        Assert.Contains("Swing: " + X, controls.text);
        Assert.DoesNotContain("Space", controls.text);
        g.PressKey(Key.Down);
        g.Frame();
        Assert.Contains("Jump: Space", controls.text);
    }
}
