/*
 * Plays levels frame by frame through HudGame and checks when mouse movement turns the view and
 * when the pointer is captured or let go. A saved preference picks the mode before the game
 * starts: by default the view turns only while the right button is held, and with "Always" the
 * pointer is captured in play and a right click toggles that. The helpers feed raw mouse state
 * into the runtime's Input, run frames and compare the view's yaw before and after. Tests call
 * PastStart, or Wild.ToolOut for the spear, before they look at the pointer. The last test turns
 * the wheel and reads which weapon is in hand.
 */
using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.UI;
using Castaway.Game.Tests.World;
using Castaway.Game.Tests.Monetization;
using Xunit;

namespace Castaway.Game.Tests.Level;

public class MouseLookTests
{
    /// <summary>
    /// The preference has to be in the data directory before HudGame starts, so tests pass this
    /// path to its constructor. A HudGame without it runs in the default, right-button mode.
    /// </summary>
    private static string Always() => TestGame.DataDirWithPrefs("{\"MouseLook\":\"Always\"}");

    private static Input In(HudGame g) => g.Game.Runtime.Input;

    /// <summary>Where the player looks, in degrees about the vertical: the first-person body, or the third-person camera.</summary>
    private static float Yaw(HudGame g)
    {
        // The first-person body wins when the level has one; otherwise the third-person camera is
        // read. The lookup is made on each call, so the same helper serves level 0 and level 4.
        var fps = g.Game.Runtime.FindObjectOfType<FirstPersonController>();
        var view = fps != null ? fps.transform : g.Game.Object("Players/PlayerCam").transform;
        var f = view.forward;
        // Facing +Z gives 0 degrees and facing +X gives 90. The result lies between -180 and 180,
        // so it jumps at the back, and Turn has to allow for that.
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>How far the view turns while the mouse moves right for a few frames, the right button held or not.</summary>
    private static float Turn(HudGame g, bool rightHeld = false)
    {
        var input = In(g);
        float before = Yaw(g);
        input.rightMouseHeld = rightHeld;
        // The delta is set again before each of the eight frames, so the movement lasts through
        // them all: 30 a frame, 240 in total. The frame after the loop runs with no movement and
        // the button up.
        for (int i = 0; i < 8; i++) { input.mouseDelta = new Vector2(30, 0); g.Game.Frame(); }
        input.rightMouseHeld = false;
        input.mouseDelta = Vector2.Zero;
        g.Game.Frame();
        // Yaw wraps at 180, so a small turn can look huge: from 170 to -170 the difference is
        // -340, and adding 360 gives the true 20. The sign is dropped at the end, so callers learn
        // how far the view turned but not which way.
        float turned = Yaw(g) - before;
        while (turned > 180) turned -= 360;
        while (turned < -180) turned += 360;
        return Math.Abs(turned);
    }

    /// <summary>
    /// One frame with the button down and one with it up, so the game sees a press and then a
    /// release. In "Always" mode each call flips the pointer between captured and free.
    /// </summary>
    private static void RightClick(HudGame g)
    {
        In(g).rightMouseHeld = true;
        g.Game.Frame();
        In(g).rightMouseHeld = false;
        g.Game.Frame();
    }

    [Fact]
    public void Hold_right_button_is_the_default_the_pointer_stays_free_and_only_the_held_button_turns_the_view()
    {
        using var g = new HudGame(0);
        g.PastStart();
        Assert.False(PlayerSettings.instance!.MouseLookAlways);
        Assert.False(In(g).cursorLocked);
        Assert.True(In(g).cursorVisible);
        // Less than 0.01 degrees counts as still, which leaves room for rounding; more than 5
        // counts as turning. The same mouse movement is used for both, so the button alone makes
        // the difference.
        Assert.True(Turn(g) < 0.01f);
        Assert.True(Turn(g, rightHeld: true) > 5);
        Assert.False(In(g).cursorLocked);
    }

    [Theory]
    [InlineData(0, "PauseBtnTPS")] // third person
    [InlineData(4, "PauseBtnFPS")] // first person, the spear and its crosshair
    public void Always_captures_the_pointer_in_play_and_the_mouse_turns_the_view_without_a_button(int level, string pause)
    {
        using var g = new HudGame(level, dataDir: Always());
        g.PastStart();
        Assert.True(In(g).cursorLocked);
        Assert.False(In(g).cursorVisible);
        Assert.True(Turn(g) > 5);

        // A right click lets the pointer go for the HUD's buttons; the view holds still meanwhile.
        RightClick(g);
        Assert.False(In(g).cursorLocked);
        Assert.True(In(g).cursorVisible);
        Assert.True(Turn(g) < 0.01f);
        g.Game.Click("UIManager." + pause);
        Assert.True(g.UI.pausePanel!.activeSelf);
        g.Game.PressKey(Key.Escape);
        Assert.False(g.UI.pausePanel.activeSelf);
        // The pointer stays where the player left it until the next right click.
        Assert.False(In(g).cursorLocked);
        // The second right click is what captures the pointer again; closing the pause panel did
        // not, because the player had freed it by hand.
        RightClick(g);
        Assert.True(In(g).cursorLocked);
        Assert.True(Turn(g) > 5);
    }

    [Fact]
    public void Every_panel_over_the_level_frees_the_pointer_and_holds_the_view()
    {
        using var g = new HudGame(0, dataDir: Always());
        g.PastStart();
        var ui = g.UI;
        // Runs a frame before looking, so the pointer can catch up with a panel that has just
        // opened. Turn then plays nine more frames, so the panel has to stay up that long.
        void Freed(string what)
        {
            g.Game.Frame();
            Assert.False(In(g).cursorLocked, what);
            Assert.True(In(g).cursorVisible, what);
            Assert.True(Turn(g) < 0.01f, what);
        }
        // Waits 0.6 s before looking, because a closing panel may need a moment before play takes
        // the pointer back.
        void Captured(string what)
        {
            g.Game.Advance(0.6);
            Assert.True(In(g).cursorLocked, what);
        }

        g.Game.PressKey(Key.Escape);
        Freed("pause");
        g.Game.PressKey(Key.Escape);
        Captured("after the pause");

        g.Game.Click("ObjBtnTPS");
        Freed("objective");
        g.Game.Click("CloseObjBtn");
        Captured("after the objective");

        g.Game.Click("StoreBtnTPS");
        g.Game.Advance(0.5);
        Assert.True(StoreHandler.instance!.WatchVideoPanel!.activeSelf);
        Freed("store");
        g.Game.Click("StoreHandler.WatchVideoPanelCloseBtn");
        Captured("after the store");
        // One second on the clock brings the time's-up prompt within the three allowed. No
        // Captured check follows it: answering No leads to the fail panel, and the pointer must be
        // free there too.
        g.Timer.timeLeft = 1;
        Assert.True(g.Game.AdvanceUntil(() => ui.WatchPanel!.activeSelf, 3));
        Freed("time's up");
        Assert.True(g.Game.AdvanceUntil(() => g.Game.IsClickable("NoBtn"), 3));
        g.Game.Click("NoBtn");
        Assert.True(g.Game.AdvanceUntil(() => ui.LevelFailPanel!.activeSelf, 5));
        Freed("failed");
    }

    [Fact]
    public void A_full_screen_ad_over_the_level_frees_the_pointer_until_it_is_closed()
    {
        using var networks = TestNetworks.Filling("always", video: 2);
        // The networks' Install goes in as setup, so they are in place when the game starts.
        // Declared after networks, the game is also disposed before them.
        using var g = new HudGame(0, dataDir: Always(), setup: networks.Install);
        TestNetworks.StartAds();
        // The video has to be loaded before the store's button is clicked, or there would be no ad
        // to test. Loading is awaited in real time, and the condition copes with an empty tier
        // list and a null first tier.
        Assert.True(g.Game.AdvanceUntilInRealTime(
            () => MonetizationCorvane.MonetizationManager.instance!.Tiers.Count > 0
                  && MonetizationCorvane.MonetizationManager.instance.Tiers[0]?.IsRewardedLoaded() == true, 10, 2), "no video ready");
        g.PastStart();
        Assert.True(In(g).cursorLocked);
        g.Game.Click("StoreBtnTPS");
        g.Game.Advance(0.5);
        g.Game.Click("AppleBtn");
        g.Game.Frame();
        Assert.NotNull(networks.Screen.FullScreen);
        g.Game.Frame();
        Assert.False(In(g).cursorLocked);
        Assert.True(In(g).cursorVisible);
        // Earning the reward does not close the ad, so the pointer must stay free until the close
        // button is clicked.
        Assert.True(g.Game.AdvanceUntil(() => networks.Screen.FullScreen?.RewardEarned == true, 5));
        Assert.False(In(g).cursorLocked);
        g.Game.Click("AdOverlay.CloseButton");
        g.Game.Advance(0.6);
        Assert.Null(networks.Screen.FullScreen);
        Assert.False(StoreHandler.instance!.WatchVideoPanel!.activeSelf);
        Assert.True(In(g).cursorLocked);
    }

    [Fact]
    public void A_captured_left_click_throws_the_spear_where_the_crosshair_aims_and_a_freed_one_does_not()
    {
        using var g = new HudGame(4, dataDir: Always());
        Wild.ToolOut(g);
        var input = In(g);
        Assert.True(input.cursorLocked);
        Assert.True(g.UI.CanAim());
        int spears = g.Record.Spears;
        // The pointer of a captured mouse is the middle of the window, where the crosshair is.
        g.Game.ClickAt(g.Game.Runtime.UI.ScreenSize / 2);
        Assert.Equal(spears - 1, g.Record.Spears);

        // Let go (a right click), a click in the world throws nothing: the on-screen button is there for the pointer.
        g.Game.Advance(2);
        RightClick(g);
        Assert.False(input.cursorLocked);
        g.Game.ClickAt(g.Game.Runtime.UI.ScreenSize / 2);
        Assert.Equal(spears - 1, g.Record.Spears);
        // The on-screen button still throws with the pointer free, taking the count from spears -
        // 1 to spears - 2. So the click before it was not refused for want of a spear.
        g.Game.Click("SpearThrowButton");
        Assert.Equal(spears - 2, g.Record.Spears);
    }

    [Fact]
    public void A_won_level_frees_the_pointer_for_its_result_screen()
    {
        using var g = new HudGame(0, dataDir: Always());
        g.PastStart();
        Assert.True(In(g).cursorLocked);
        // The pointer must be free one frame after the win, and still free when the result panel
        // appears, which may take up to ten seconds.
        g.UI.OnLevelComplete();
        g.Game.Frame();
        Assert.False(In(g).cursorLocked);
        Assert.True(g.Game.AdvanceUntil(() => g.UI.LevelCompletePanel!.activeSelf, 10));
        Assert.False(In(g).cursorLocked);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_wheel_steps_through_the_weapon_strip(bool lookAlways)
    {
        // Level 3 hands out the axe at its start and shows the strip.
        using var g = new HudGame(3, dataDir: lookAlways ? Always() : null);
        g.PastStart();
        var axe = g.UI.Weapons[0];
        var knife = g.UI.Weapons[1];
        var inventory = Wild.Player(g).GetComponentInChildren<Inventory>()!;
        Assert.True(g.Game.AdvanceUntil(() => inventory.Has(axe.name) && inventory.isWindowShown, 30), "the axe in the strip");
        var input = In(g);
        // The wheel is set for one frame and cleared for the next, so one call makes one step.
        void Wheel(float notches) { input.mouseWheel = notches; g.Game.Frame(); input.mouseWheel = 0; g.Game.Frame(); }

        // One weapon: the wheel leaves it in hand.
        Wheel(-1);
        Assert.True(axe.equipment!.activeSelf);

        inventory.Add(knife);
        // The steps below rely on exactly two weapons: with two, a notch either way lands on the
        // other one.
        Assert.Equal(2, inventory.items.Count(i => i.equipment != null));
        var slots = inventory.slots!;
        // Puts the axe in hand explicitly, so the first step starts from a known weapon whatever
        // Add did with the knife.
        axe.equipment.SetActive(true);
        knife.equipment!.SetActive(false);
        Wheel(-1);
        Assert.True(knife.equipment.activeSelf);
        Assert.False(axe.equipment.activeSelf);
        // A slot has the same index as its item, and with two items 1 - knifeSlot is the other: a
        // knife in slot 1 leaves the axe in slot 0. The weapon in hand has its slot enlarged and
        // the other stays at exactly 1.
        int knifeSlot = inventory.items.FindIndex(i => i.name == knife.name);
        Assert.True(slots.GetChild(knifeSlot).localScale.X > 1.1f);
        Assert.Equal(1f, slots.GetChild(1 - knifeSlot).localScale.X);
        Wheel(-1);
        Assert.True(axe.equipment.activeSelf);
        Assert.False(knife.equipment.activeSelf);
        Wheel(1);
        Assert.True(knife.equipment.activeSelf);

        // Not behind a panel.
        g.Game.PressKey(Key.Escape);
        // An accepted notch would bring the axe back, so the knife still in hand shows that the
        // pause panel blocks the wheel.
        Wheel(1);
        Assert.True(knife.equipment.activeSelf);
        Assert.False(axe.equipment.activeSelf);
    }
}
