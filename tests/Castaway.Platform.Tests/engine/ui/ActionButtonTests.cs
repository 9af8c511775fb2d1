/*
 * Drives the action bindings of two fixture worlds and checks what a key or pad button brings
 * about: a click on a button in "Actions", a jump in "Character". Input goes in through Set, and
 * w.Frame then lets the world react, so a change of input needs a frame after it before anything
 * is asserted. Each test starts a world of its own, so bindings and click counts do not carry
 * over.
 */
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Platform.Tests.UI;

public sealed class ActionButtonTests
{
    /// <summary>
    /// Down and up get a frame each: without the second frame the release would go unseen and the
    /// next Tap would be no new press.
    /// </summary>
    private static void Tap(KitWorld w, object what)
    {
        Set(w, what, true);
        w.Frame();
        Set(w, what, false);
        w.Frame();
    }

    private static void Set(KitWorld w, object what, bool down)
    {
        if (what is Key k) w.Input.SetKey(k, down); else w.Input.SetPadButton((PadButton)what, down);
    }

    public static TheoryData<object, string, int> Presses => new()
    {
        { Key.E, "Build", 1 },
        { PadButton.LeftShoulder, "Build", 1 },
        // Under the sheet the throw button cannot be clicked, so its key does not press it either.
        { Key.Q, "Throw", 0 },
        { PadButton.RightShoulder, "Throw", 0 },
        { Key.T, "Tool", 0 },
        { PadButton.North, "Tool", 0 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void An_actions_key_or_pad_button_presses_its_button_only_where_a_click_would(object what, string button, int clicks)
    {
        using var w = KitWorld.Start("Actions");
        Tap(w, what);
        Assert.Equal(clicks, w.Get<Button>(button).clickCount);
    }

    [Fact]
    public void Behind_a_modal_layer_an_action_presses_nothing_and_once_it_is_gone_one_press_is_one_click()
    {
        using var w = KitWorld.Start("Actions");
        w.Object("Modal").SetActive(true);
        w.Frame();
        Tap(w, Key.E);
        Tap(w, PadButton.LeftShoulder);
        var build = w.Get<Button>("Build");
        Assert.Equal(0, build.clickCount);
        w.Object("Modal").SetActive(false);
        w.Frame();
        // Key and pad button down in the same frame are one press of the action.
        Set(w, Key.E, true);
        Set(w, PadButton.LeftShoulder, true);
        w.Frame();
        Assert.Equal(1, build.clickCount);
    }

    [Fact]
    public void Jump_bound_to_J_jumps_on_J_and_not_on_Space_and_the_pads_south_still_jumps()
    {
        using var w = KitWorld.Start("Character");
        var rig = w.Get<ThirdPersonController>("Player");
        var player = w.Object("Player").transform;
        Assert.True(w.AdvanceUntil(() => rig.isGrounded, 1));
        w.Input.bindings.Set(GameAction.Jump, Key.J);
        // Waits for the ground first, since a jump left over from the previous call would spoil
        // both the start height and the press. True means the player got more than 0.3 above where
        // it stood.
        bool Rises(object what)
        {
            Assert.True(w.AdvanceUntil(() => rig.isGrounded, 3));
            float start = player.position.Y;
            Set(w, what, true);
            w.Frame();
            Set(w, what, false);
            float top = start;
            // The condition returns false on purpose, so the whole 0.5 s runs while it records the
            // highest point.
            w.AdvanceUntil(() => { top = MathF.Max(top, player.position.Y); return false; }, 0.5);
            return top > start + 0.3f;
        }
        Assert.False(Rises(Key.Space));
        Assert.True(Rises(Key.J));
        Assert.True(Rises(PadButton.South));
        w.Input.bindings.Reset();
        Assert.True(Rises(Key.Space));
        Assert.False(Rises(Key.J));
    }
}
