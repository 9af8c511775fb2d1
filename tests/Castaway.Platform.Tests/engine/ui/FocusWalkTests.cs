using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Platform.Tests.UI;

public sealed class FocusWalkTests
{
    private static string? Focused(KitWorld w) => w.Runtime.UI.FocusedButton?.gameObject.name;

    private static void Press(KitWorld w, Key key)
    {
        w.Input.SetKey(key, true);
        w.Frame();
        w.Input.SetKey(key, false);
        w.Frame();
    }

    private static void Press(KitWorld w, PadButton button)
    {
        w.Input.SetPadButton(button, true);
        w.Frame();
        w.Input.SetPadButton(button, false);
        w.Frame();
    }

    private static void Step(KitWorld w, object input)
    {
        if (input is Key k) Press(w, k); else Press(w, (PadButton)input);
    }

    [Fact]
    public void Arrows_and_the_dpad_walk_to_the_nearest_button_that_way_past_what_cannot_be_pressed()
    {
        using var w = KitWorld.Start("Walk");
        Assert.Null(Focused(w));
        (object input, string focus)[] walk =
        {
            (Key.Down, "Big"),              // the first press shows the focus on the biggest button, without moving it
            (PadButton.DpadDown, "Bottom"), // past the hidden, the locked and the shrunk-to-nothing buttons
            (Key.Up, "Big"),
            (PadButton.DpadUp, "Top"),
            (Key.Right, "East"),            // out of line, and not the HUD's button that is in line
            (Key.Left, "Big"),
            (PadButton.DpadLeft, "West"),
            (Key.Left, "West"),             // nothing further: it stays
            (Key.Down, "Bottom"),
        };
        foreach (var (input, focus) in walk)
        {
            Step(w, input);
            Assert.True(focus == Focused(w), $"after {input}: {Focused(w)}, not {focus}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Enter_and_south_press_the_focused_button_as_a_click_does_and_the_screen_does_not_see_the_press(bool pad)
    {
        using var w = KitWorld.Start("Walk");
        var seen = w.Get<KeySeen>("Screen").pressed;
        var clicked = new List<string>();
        w.Runtime.UI.Clicked += b => clicked.Add(b.gameObject.name);
        // Before anything is walked Enter is the screen's own: no button takes it.
        if (pad) Press(w, PadButton.South); else Press(w, Key.Enter);
        Assert.Empty(clicked);
        // The pad's south is Enter to the screens; its jump is an action of its own, not the Space key.
        Assert.Equal(new[] { Key.Enter }, seen);
        seen.Clear();

        Press(w, Key.Up);
        Press(w, PadButton.DpadUp);
        Assert.Equal("Top", Focused(w));
        if (pad) Press(w, PadButton.South); else Press(w, Key.Enter);
        Assert.Equal(new[] { "Top" }, clicked);
        var top = w.Get<Button>("Top");
        Assert.Equal(1, top.clickCount);
        Assert.Equal(0, w.Get<Button>("Big").clickCount);
        // The walk took its presses: the screen saw no arrow, no Enter, and the pad's south did not also jump.
        Assert.Empty(seen);
    }

    [Fact]
    public void A_press_shows_the_pressed_look_the_frame_it_lands()
    {
        using var w = KitWorld.Start("Walk");
        Press(w, Key.Down);
        w.Input.SetKey(Key.Enter, true);
        w.Frame();
        var big = w.Get<Button>("Big");
        Assert.True(big.pressedUntil > w.Runtime.Time.unscaledTime);
        Assert.Equal(big.pressedTint, big.CurrentTint(w.Runtime.Time.unscaledTime));
    }

    [Fact]
    public void A_modal_panel_keeps_the_focus_inside_it_and_gives_it_back_when_it_closes()
    {
        using var w = KitWorld.Start("Walk");
        Press(w, Key.Down);
        Assert.Equal("Big", Focused(w));
        w.Object("Modal").SetActive(true);
        w.Frame();
        Assert.Equal("Yes", Focused(w));
        (Key key, string focus)[] walk =
        {
            (Key.Right, "No"),
            (Key.Right, "No"),   // East is under the dim
            (Key.Down, "No"),    // and so is Bottom
            (Key.Up, "No"),      // and Big, right behind
            (Key.Left, "Yes"),
        };
        foreach (var (key, focus) in walk)
        {
            Press(w, key);
            Assert.Equal(focus, Focused(w));
        }
        Press(w, Key.Enter);
        Assert.Equal(1, w.Get<Button>("Yes").clickCount);
        Assert.Equal(0, w.Get<Button>("Big").clickCount);

        w.Object("Modal").SetActive(false);
        w.Frame();
        Assert.Equal("Big", Focused(w));
    }

    [Fact]
    public void A_mouse_move_hides_the_focus_and_the_next_press_shows_it_where_it_was()
    {
        using var w = KitWorld.Start("Walk");
        Press(w, Key.Down);
        Press(w, Key.Left);
        Assert.Equal("West", Focused(w));
        w.Runtime.UI.PointerMoved(new System.Numerics.Vector2(5, 5));
        Assert.Null(Focused(w));
        // Hidden, Enter is the screen's again.
        Press(w, Key.Enter);
        Assert.Equal(0, w.Get<Button>("West").clickCount);
        Press(w, Key.Right);
        Assert.Equal("West", Focused(w));

        // A focused button that goes away hands the focus to the screen's main button.
        w.Object("West").SetActive(false);
        w.Frame();
        Assert.Equal("Big", Focused(w));
    }

    [Fact]
    public void With_nothing_to_walk_the_arrows_and_enter_stay_the_screens()
    {
        using var w = KitWorld.Start("Walk");
        var seen = w.Get<KeySeen>("Screen").pressed;
        // What is left is the HUD, which the walk leaves alone.
        w.Object("Canvas").SetActive(false);
        foreach (var k in new[] { Key.Up, Key.Right, Key.Enter }) Press(w, k);
        Assert.Null(Focused(w));
        Assert.Equal(new[] { Key.Up, Key.Right, Key.Enter }, seen);
        Assert.Equal(0, w.Get<Button>("HudButton").clickCount);
    }
}
