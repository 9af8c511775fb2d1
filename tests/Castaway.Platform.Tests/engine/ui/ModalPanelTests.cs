using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Platform.Tests.UI;

public sealed class ModalPanelTests
{
    private static void Press(KitWorld w, object what)
    {
        if (what is Key k) w.Input.SetKey(k, true); else w.Input.SetPadButton((PadButton)what, true);
        w.Frame();
        if (what is Key k2) w.Input.SetKey(k2, false); else w.Input.SetPadButton((PadButton)what, false);
        w.Frame();
    }

    private static void Click(KitWorld w, Vector2 p)
    {
        w.PointerDown(p);
        w.PointerUp();
    }

    private static void Show(KitWorld w, string name, bool on)
    {
        w.Object(name).SetActive(on);
        w.Frame();
    }

    [Fact]
    public void Behind_a_modal_layer_the_screen_sees_no_input_at_all_but_the_function_keys_and_held_keys_come_back_after()
    {
        using var w = KitWorld.Start("ModalInput");
        var seen = w.Get<InputSeen>("Screen").seen;
        var behind = w.ScreenPoint("Behind");
        var field = w.ScreenPoint("Field");
        w.Input.SetKey(Key.W, true);
        w.Frame();
        Assert.Contains("W held", seen);

        Show(w, "Store", true);
        seen.Clear();
        // Every kind of input at once: keys, pad buttons, both sticks, mouse motion, the wheel, both mouse buttons over what is behind, typing.
        foreach (var k in new[] { Key.Enter, Key.Space, Key.Up, Key.A }) w.Input.SetKey(k, true);
        foreach (var b in new[] { PadButton.South, PadButton.DpadLeft, PadButton.North }) w.Input.SetPadButton(b, true);
        w.Input.SetPadAxis(PadAxis.LeftX, 1);
        w.Input.SetPadAxis(PadAxis.RightY, 1);
        w.Input.mouseDelta = new Vector2(30, 10);
        w.Input.mouseWheel = 1;
        w.Input.rightMouseHeld = true;
        w.Input.Type('x');
        w.Input.SetAxis("Horizontal", 1);
        w.PointerDown(behind);
        w.Frame();
        foreach (var k in new[] { Key.Enter, Key.Space, Key.Up, Key.A }) w.Input.SetKey(k, false);
        foreach (var b in new[] { PadButton.South, PadButton.DpadLeft, PadButton.North }) w.Input.SetPadButton(b, false);
        w.Input.SetPadAxis(PadAxis.LeftX, 0);
        w.Input.SetPadAxis(PadAxis.RightY, 0);
        w.Input.rightMouseHeld = false;
        w.PointerUp();
        // A press on the field in sight beside the store does not give it the keyboard.
        Click(w, field);
        w.Input.Type('y');
        w.Frame();
        Assert.Empty(seen);
        Assert.Equal(0, w.Get<Button>("Behind").clickCount);
        Assert.False(w.Get<InputField>("Field").isFocused);
        Assert.Equal("", w.Get<InputField>("Field").text);
        Assert.Null(w.Runtime.UI.HitTest(behind));

        // The developer's function keys pass (the ad overlay's F3 looks at an ad while it shows).
        Press(w, Key.F3);
        Assert.Equal(new[] { "F3 down", "F3 held" }, seen);
        seen.Clear();

        // Once the store is gone, W, held all along, walks again without a new press.
        Show(w, "Store", false);
        Assert.Contains("W held", seen);
        Assert.DoesNotContain("W down", seen);
        Click(w, behind);
        Assert.Equal(1, w.Get<Button>("Behind").clickCount);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(PadButton.East)]
    [InlineData(PadButton.Start)]
    public void Escape_presses_the_top_layer_s_escape_button_only_while_it_may_close(object escape)
    {
        using var w = KitWorld.Start("ModalInput");
        var seen = w.Get<InputSeen>("Screen").seen;
        var close = w.Get<Button>("Close");
        var adClose = w.Get<Button>("AdClose");
        var ad = w.Get<ModalPanel>("Ad");

        // With no modal up the key is the screen's (the pad's Start goes on in a menu, as Enter).
        Press(w, escape);
        Assert.Contains(escape is PadButton.Start ? "Enter down" : "Escape down", seen);

        Show(w, "Store", true);
        seen.Clear();
        Press(w, escape);
        Assert.Equal(1, close.clickCount);
        Assert.Empty(seen);

        // The ad over the store owns it now, and may not be closed yet: nothing is pressed, not even the store's close.
        Show(w, "Ad", true);
        Press(w, escape);
        Assert.Equal(0, adClose.clickCount);
        Assert.Equal(1, close.clickCount);
        ad.closesOnEscape = true;
        Press(w, escape);
        Assert.Equal(1, adClose.clickCount);
        // A close button not on show is not pressed.
        Show(w, "AdClose", false);
        Press(w, escape);
        Assert.Equal(1, adClose.clickCount);
        Assert.Equal(1, close.clickCount);
        Assert.Empty(seen);

        Show(w, "Ad", false);
        Press(w, escape);
        Assert.Equal(2, close.clickCount);
    }

    [Fact]
    public void Clicks_and_the_focus_walk_reach_only_the_top_layer_even_where_the_one_below_is_in_sight()
    {
        using var w = KitWorld.Start("ModalInput");
        Show(w, "Store", true);
        var buy = w.ScreenPoint("Buy");
        Show(w, "Ad", true);
        Assert.Null(w.Runtime.UI.ButtonAt(buy));
        Click(w, buy);
        Assert.Equal(0, w.Get<Button>("Buy").clickCount);
        Assert.Same(w.Get<Button>("AdMore"), w.Runtime.UI.ButtonAt(w.ScreenPoint("AdMore")));

        Press(w, Key.Down);
        Assert.Equal("AdMore", w.Runtime.UI.FocusedButton?.gameObject.name);
        foreach (var way in new[] { Key.Left, Key.Down, Key.Right })
        {
            Press(w, way);
            Assert.Equal("AdMore", w.Runtime.UI.FocusedButton?.gameObject.name);
        }
        Press(w, Key.Up);
        Assert.Equal("AdClose", w.Runtime.UI.FocusedButton?.gameObject.name);
        Press(w, Key.Enter);
        Assert.Equal(1, w.Get<Button>("AdClose").clickCount);

        // With the ad gone the store's buttons are the walk's again.
        Show(w, "Ad", false);
        Assert.Equal("Buy", w.Runtime.UI.FocusedButton?.gameObject.name);
        Click(w, buy);
        Assert.Equal(1, w.Get<Button>("Buy").clickCount);
    }
}
