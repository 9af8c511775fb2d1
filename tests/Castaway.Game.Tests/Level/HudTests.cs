/*
 * Runs the HUD inside real levels and checks what the player would see of it. A test starts a
 * level through HudGame, which finds UIManager, the timer and the gameplay handler through their
 * static instances, and disposes it at the end. Tests that look at the arrangement made on loading
 * read it straight away, while those that need the rig, weapons or buttons call PastStart first to
 * get through the opening cut-scene and its delayed steps. After that they act by clicking, by
 * raising a pickup counter and calling PropsCounter, or by advancing game time, and then read
 * flags, texts, scales and laid-out rectangles.
 */
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Physics;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Level;

public class HudTests
{
    /// <summary>
    /// Walks the public fields of UIManager by reflection, so a newly added reference field is
    /// checked without touching this test. A field that the gameplay scene fills in has to be added
    /// to the set of world names, or the test fails on it.
    /// </summary>
    [Fact]
    public void The_hud_loads_with_every_reference_set()
    {
        using var g = new HudGame(0);
        var ui = g.UI;
        // These belong to the world and are given by the gameplay scene, not by the HUD.
        var world = new HashSet<string> { "FishingRod", "SubbmarineOutter", "SubbmarineInner", "IslandEnv", "Hut",
            "BuildingMarkers", "RealBreifcase", "DummyBreifcase", "TableBreifcase", "ChestLid", "PhoneDoor",
            "MobileOnTable", "MobileInHand", "RockHitParticle", "WoodHitParticle", "BloodParticle" };
        foreach (var f in typeof(UIManager).GetFields())
        {
            // Value types can't be null and static fields don't belong to this HUD, so neither
            // says anything about missing references.
            if (f.IsStatic || f.FieldType.IsValueType || world.Contains(f.Name)) continue;
            Assert.True(f.GetValue(ui) != null, $"UIManager.{f.Name} is not set");
        }
        Assert.Equal(2, ui.Weapons.Count);
    }

    /// <summary>
    /// Counter rows by object name. The level table below is compared with this whole list, so a
    /// row missing here would go unchecked even when it is wrongly shown.
    /// </summary>
    private static readonly string[] AllRows = { "AppleRow", "CoconutRow", "WoodRow", "LeavesRow", "StonesRow", "FishRow", "BandagesRow", "WaterRow", "StagRow", "LionRow" };
    // The aiming cross is not arranged once but follows whether a throw or a cast can be made (SpearTests).
    private static readonly string[] AllSwitched = { "StoneButton", "WoodButton", "StoneButtonFPS", "WoodButtonFPS", "KnifeBtn" };

    // Level, counter rows shown, buttons and objects shown by the HUD start, whether InvearBar stays.
    [Theory]
    [InlineData(0, "AppleRow CoconutRow", "", true)]
    [InlineData(1, "WoodRow AppleRow LeavesRow", "", true)]
    [InlineData(2, "StonesRow", "StoneButton WoodButton", true)]
    [InlineData(3, "WoodRow", "", true)]
    [InlineData(4, "StagRow", "StoneButtonFPS WoodButtonFPS", true)]
    [InlineData(5, "FishRow", "StoneButtonFPS WoodButtonFPS", true)]
    [InlineData(6, "WoodRow", "", true)]
    [InlineData(7, "WoodRow", "", true)]
    [InlineData(8, "LionRow", "StoneButtonFPS WoodButtonFPS", true)]
    [InlineData(9, "", "StoneButtonFPS WoodButtonFPS StoneButton WoodButton", true)]
    [InlineData(10, "", "", true)]
    [InlineData(11, "", "KnifeBtn", false)]
    [InlineData(12, "", "KnifeBtn", false)]
    [InlineData(13, "", "", false)]
    public void The_hud_start_arranges_each_level(int level, string rows, string shown, bool invearBar)
    {
        using var g = new HudGame(level);
        var ui = g.UI;
        // Dropping empty entries turns "" into an empty set, so a level such as 13 demands that
        // all the listed rows are hidden.
        var wantRows = rows.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // The comparison goes both ways: a row that is shown but not wanted fails just like a
        // wanted one that is hidden. It reads the row's own flag, whatever its parents do.
        foreach (var row in AllRows)
            Assert.True(wantRows.Contains(row) == g.Game.Object(row).activeSelf, $"level {level}: {row} shown should be {wantRows.Contains(row)}");
        var wantShown = shown.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        foreach (var name in AllSwitched)
        {
            // The names are UIManager field names, not scene paths. Renaming such a field breaks
            // this lookup at run time, not at compile time.
            var go = (GameObject)typeof(UIManager).GetField(name)!.GetValue(ui)!;
            Assert.True(wantShown.Contains(name) == go.activeSelf, $"level {level}: {name} shown should be {wantShown.Contains(name)}");
        }
        Assert.Equal(invearBar, ui.InvearBar!.activeSelf);
        Assert.True(ui.failchk);
        // Level 9 rocks the submarine's hull at anchor.
        Assert.Equal(level == 9, ui.SubbmarineOutter != null && g.Game.Runtime.Tweens.IsTweening(ui.SubbmarineOutter.transform));
    }

    // Level, the row its tool will count, the quota it shows from the start.
    [Theory]
    [InlineData(2, "StonesRow", 5)]
    [InlineData(4, "StagRow", 2)]
    [InlineData(5, "FishRow", 3)]
    [InlineData(8, "LionRow", 1)]
    public void The_tools_counter_is_there_from_the_start_greyed_until_the_tool_is_made(int level, string rowName, int quota)
    {
        // Follows one row through three states: grey before any tool part is used, still not in
        // its counting colour after the stone, and in that colour after the wood as well. The
        // count stays out of it; only the tool changes the colour.
        using var g = new HudGame(level);
        g.PastStart();
        var row = g.Game.Object(rowName);
        var gained = row.transform.Find("Gained")!.gameObject.GetComponent<Text>()!;
        var total = row.transform.Find("Total")!.gameObject.GetComponent<Text>()!;
        // The rectangles come from the last layout pass, so one is run before the width is read.
        g.Game.Runtime.UI.Layout();
        Assert.True(row.activeInHierarchy && row.transform.localScale.X == 1 && row.GetComponent<UIRect>()!.screenRect.width > 0,
            $"level {level}: the {rowName} is not on screen at the start");
        Assert.Equal(quota.ToString(), total.text);
        Assert.Equal("0", gained.text);
        // The brown of an active count, about (0.35, 0.20, 0.07). Its highest and lowest channels
        // lie 0.28 apart, well over the 0.15 allowed for grey below, so the two checks can't both
        // accept the same colour.
        var ink = new Color(0x5a / 255f, 0x34 / 255f, 0x12 / 255f, 1);
        Assert.NotEqual(ink, gained.color);
        // Grey: its channels close together, unlike the brown it counts in.
        Assert.True(MathF.Max(gained.color.r, MathF.Max(gained.color.g, gained.color.b)) - MathF.Min(gained.color.r, MathF.Min(gained.color.g, gained.color.b)) < 0.15f);
        Assert.True(TextFitChecks.Fitted(g.Game.Runtime, total).Fits);

        // These levels are played in first person and show the FPS pair of buttons; level 2 uses
        // the other pair.
        bool fps = level is 4 or 5 or 8;
        g.Game.Click(fps ? "UIManager.StoneButtonFPS" : "UIManager.StoneButton");
        // One part alone must not make the tool, so the count is still not brown between the two
        // clicks.
        Assert.NotEqual(ink, gained.color);
        g.Game.Click(fps ? "UIManager.WoodButtonFPS" : "UIManager.WoodButton");
        // By the end of this second the row has to be back at its normal scale, whatever movement
        // the finished tool set off.
        g.Game.Advance(1);
        Assert.Equal(ink, gained.color);
        Assert.Equal(1f, row.transform.localScale.X, 3);
        Assert.True(row.activeInHierarchy);
    }

    [Fact]
    public void Rows_show_the_quota_and_the_count_apart_and_a_met_quota_turns_green()
    {
        using var g = new HudGame(0);
        Assert.Equal(g.Record.FoodToCollect.ToString(), g.UI.TotalApple!.text);
        Assert.Equal("0", g.UI.GainedApple!.text);
        var before = g.UI.GainedApple.color;
        // PickApple raises the food counter by one and calls PropsCounter, which adds one to
        // TotalThingsCollected, so three calls give 3 in both places. The colour must not have
        // moved yet, which needs a food quota above 3.
        for (int i = 0; i < 3; i++) g.PickApple();
        Assert.Equal("3", g.UI.GainedApple.text);
        Assert.Equal(3, g.Handler.TotalThingsCollected);
        Assert.Equal(before, g.UI.GainedApple.color);
        while (g.Handler.FoodCollected < g.Record.FoodToCollect) g.PickApple();
        Assert.NotEqual(before, g.UI.GainedApple.color);
    }

    /// <summary>
    /// The total is filled in and the row's scale is one although the row itself is off, in line
    /// with the level table, where level 1 lists no StonesRow.
    /// </summary>
    [Fact]
    public void Level_one_writes_the_stones_row_without_showing_it()
    {
        using var g = new HudGame(1);
        Assert.Equal(g.Record.StoneToCollect.ToString(), g.UI.TotalStones!.text);
        Assert.False(g.UI.TotalStones.transform.parent!.gameObject.activeSelf);
        Assert.Equal(System.Numerics.Vector3.One, g.UI.TotalStones.transform.parent.localScale);
    }

    /// <summary>
    /// The handler's counter and the record's quota are both 20 as soon as the level has loaded, so
    /// the row reads 20 of 20 without any pickup.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    public void The_build_levels_start_with_their_wood_in_hand(int level)
    {
        using var g = new HudGame(level);
        Assert.Equal(20, g.Handler.WoodCollected);
        Assert.Equal(20, g.Record.WoodToCollect);
        Assert.Equal("20", g.UI.GainedWood!.text);
        Assert.Equal("20", g.UI.TotalWood!.text);
    }

    [Fact]
    public void The_food_and_water_bars_start_half_a_bar_fuller_and_bars_stay_within_their_ends()
    {
        using var g = new HudGame(0);
        var ui = g.UI;
        Assert.Equal(0.6f, ui.FoodCompImg!.fillAmount, 3);
        Assert.Equal(0.65f, ui.WaterCompImg!.fillAmount, 3);
        Assert.Equal(1f, ui.HealthCompImg!.fillAmount, 3);
        // CompletionBar adds to the current fill and holds the result between 0 and 1: 0.65 + 0.7
        // = 1.35 becomes 1, and 0.6 - 3 = -2.4 becomes 0. Merely setting the bar to 0.7 would fail
        // the first check.
        ui.CompletionBar(0.7f, ui.WaterCompImg);
        Assert.Equal(1f, ui.WaterCompImg.fillAmount);
        ui.CompletionBar(-3f, ui.FoodCompImg);
        Assert.Equal(0f, ui.FoodCompImg.fillAmount);
    }

    [Fact]
    public void Reaching_the_quota_stamps_the_level_and_shows_the_complete_panel_two_and_a_half_seconds_later()
    {
        using var g = new HudGame(0);
        g.PastStart();
        int quota = g.Record.TotalThingsToCollect;
        // With a quota of one the loop below would pick nothing, and the state just before the
        // last pickup would not be tested.
        Assert.True(quota > 1);
        // Apples alone are enough to reach the level's total, because the end follows
        // TotalThingsCollected and not the quota of one kind.
        for (int i = 0; i < quota - 1; i++) g.PickApple();
        Assert.True(HudGame.LayerOn(g.Handler.Vui));
        Assert.Equal(0f, g.UI.CompleteImg!.transform.localScale.X);

        g.PickApple();
        // The control layer goes off within the very call that meets the quota, before any time
        // has passed.
        Assert.False(HudGame.LayerOn(g.Handler.Vui));
        g.Game.Advance(1.0);
        Assert.Equal(0.8f, g.UI.CompleteImg.transform.localScale.X, 2);
        Assert.False(g.UI.destinationButton!.activeSelf);
        // The clock now stands at 2.3 s after the last pickup and the panel must still be closed;
        // the next step takes it to 2.6 s, where it must be open. Together they pin the delay to
        // about 2.5 s.
        g.Game.Advance(1.3);
        Assert.False(g.UI.LevelCompletePanel!.activeSelf);
        g.Game.Advance(0.3);
        Assert.True(g.UI.LevelCompletePanel.activeSelf);
        Assert.Equal(0f, g.UI.CompleteImg.transform.localScale.X);
        Assert.True(g.Timer.LevelCompleteOrFailed);
    }

    [Fact]
    public void A_refill_of_five_counts_as_one_pickup()
    {
        using var g = new HudGame(1);
        g.PastStart();
        // The total is lowered to 2 so that a wrong count shows: counting the refill as five would
        // pass the quota and switch the control layer off, while counting it as one leaves the
        // level running.
        g.Record.TotalThingsToCollect = 2;
        g.Handler.WoodCollected += 5;
        g.UI.PropsCounter(g.Record.WoodToCollect, g.Handler.WoodCollected, g.UI.GainedWood);
        Assert.Equal("5", g.UI.GainedWood!.text);
        Assert.Equal(1, g.Handler.TotalThingsCollected);
        Assert.True(HudGame.LayerOn(g.Handler.Vui));
    }

    [Fact]
    public void With_a_zero_quota_the_first_counted_pickup_ends_the_level()
    {
        using var z = new HudGame(0);
        z.PastStart();
        // The first pickup makes the total 1, already past 0, so the end has to be tested as "at
        // least the quota". A test for equality would let this level run on.
        z.Record.TotalThingsToCollect = 0;
        z.PickApple();
        Assert.False(HudGame.LayerOn(z.Handler.Vui));
        Assert.True(z.Game.AdvanceUntil(() => z.UI.LevelCompletePanel!.activeSelf, 3));
    }

    [Fact]
    public void In_level_two_the_end_cut_scene_plays_before_the_stamp()
    {
        using var g = new HudGame(2);
        g.PastStart();
        g.Record.TotalThingsToCollect = 1;
        g.Handler.StoneCollected++;
        g.UI.PropsCounter(g.Record.StoneToCollect, g.Handler.StoneCollected, g.UI.GainedStones);
        // The cut-scene camera comes on in the same call that meets the quota, and the stamp has
        // to wait for it.
        Assert.True(g.Record.endCutCam!.activeSelf);
        g.Game.Advance(0.5);
        Assert.Equal(0f, g.UI.CompleteImg!.transform.localScale.X);
        // The wait is open-ended up to 30 s because the length of the cut-scene is not fixed here.
        // When the stamp begins to grow, the camera must already be off again.
        Assert.True(g.Game.AdvanceUntil(() => g.UI.CompleteImg.transform.localScale.X > 0.1f, 30));
        Assert.False(g.Record.endCutCam.activeSelf);
        Assert.True(g.Game.AdvanceUntil(() => g.UI.LevelCompletePanel!.activeSelf, 3));
    }

    [Fact]
    public void An_instruction_is_hidden_three_seconds_after_its_own_start_even_under_a_later_one()
    {
        using var g = new HudGame(0);
        var line = g.UI.instructionText!;
        // Inactive children are included, since the line may still be hidden before its first
        // message.
        var text = line.GetComponentInChildren<Text>(true)!;
        g.UI.ShowInformation("first");
        Assert.True(line.activeSelf);
        Assert.Equal("first", text.text);
        g.Game.Advance(1.0);
        g.UI.ShowInformation("second");
        Assert.Equal("second", text.text);
        // The first message started at 0 s and the second at 1.0 s. At 2.9 s the line is still
        // there and at 3.1 s it is gone, so the second was up for only 2.1 s: a new message
        // neither cancels nor restarts the running timer.
        g.Game.Advance(1.9);
        Assert.True(line.activeSelf);
        g.Game.Advance(0.2);
        Assert.False(line.activeSelf);
    }

    [Fact]
    public void A_pickup_flashes_its_inventory_icon_green_for_a_moment()
    {
        using var g = new HudGame(0);
        var apple = g.UI.appleImage!.GetComponent<Image>()!;
        var wood = g.UI.woodImage!.GetComponent<Image>()!;
        g.UI.StartInventoryEffect("apple");
        // The keys are case-sensitive: "apple" finds its icon, but "Wood" with a capital leaves
        // the wood icon white.
        g.UI.StartInventoryEffect("Wood");
        Assert.Equal(new Color(0, 1, 0, 1), apple.color);
        Assert.Equal(Color.white, wood.color);
        g.Game.Advance(0.2);
        Assert.Equal(new Color(1, 1, 1, 1), apple.color);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_jump_button_is_gone_in_the_first_two_levels(int level, bool shown)
    {
        using var g = new HudGame(level);
        g.PastStart();
        Assert.Equal(shown, g.UI.jumpBtn!.activeSelf);
    }

    [Fact]
    public void The_objective_panel_opens_over_the_hud_and_closes_back_to_it()
    {
        using var g = new HudGame(0);
        g.PastStart();
        var ui = g.UI;
        Assert.True(g.Game.IsClickable("UIManager.ObjBtnTPS"));
        g.Game.Click("UIManager.ObjBtnTPS");
        // Leaves time for the panel to open, so that the close button has grown to full size and
        // can be clicked.
        g.Game.Advance(0.3);
        Assert.True(ui.ObjectivePanel!.activeSelf);
        Assert.False(ui.FoodBar!.activeSelf);
        Assert.False(HudGame.LayerOn(g.Handler.Vui));
        Assert.Equal(g.Record.Objective, ui.objPanelText!.text);
        Assert.Equal(1f, ui.CloseObjBtn!.transform.localScale.X, 3);

        g.Game.Click("UIManager.CloseObjBtn");
        g.Game.Advance(0.3);
        Assert.False(ui.ObjectivePanel.activeSelf);
        Assert.True(ui.FoodBar.activeSelf);
        Assert.True(HudGame.LayerOn(g.Handler.Vui));
        Assert.True(ui.PauseBtnTPS!.activeSelf);
    }

    [Fact]
    public void Weapons_go_to_the_players_inventory()
    {
        // Level 3 hands over the first weapon 1.5 s after the cut-scene, so the inventory is read
        // only after PastStart. It is asked by the weapon object's name.
        using var g = new HudGame(3);
        g.PastStart();
        var inventory = g.Record.Player!.GetComponent<Inventory>()!;
        Assert.True(inventory.Has(g.UI.Weapons[0].name));
    }

    // Levels that switch the weapon strip on, and what it holds once the level has started.
    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(12, 1)]
    public void The_weapon_strip_shows_only_what_it_holds_and_keeps_clear_of_the_player(int level, int items)
    {
        using var g = new HudGame(level);
        g.PastStart();
        var window = g.Game.Object("HUD/InventoryWindow");
        var strip = window.transform.Find("Strip")!.gameObject;
        // The window's layer is on in all these levels, even with nothing in it; it is the Strip
        // child that hides when the player holds no items.
        Assert.True(HudGame.LayerOn(window));
        Assert.Equal(items > 0, strip.activeInHierarchy);
        // Hidden slots are searched too, so the rule also holds for a strip that isn't shown: an
        // enabled slot image needs a sprite.
        foreach (var slot in strip.transform.Find("Slots")!.gameObject.GetComponentsInChildren<Image>(includeInactive: true))
            if (slot.enabled) Assert.True(slot.sprite != null, $"level {level}: {slot.gameObject.name} would draw a plain square");
        if (items == 0) return;
        // The player stands in the middle of the screen: the strip sits beside the item bar, not on their feet.
        g.Game.Runtime.UI.Layout();
        var r = strip.GetComponent<UIRect>()!.screenRect;
        // On a screen 1280 wide the middle is 640, so the strip's right edge must lie left of 540.
        float middle = g.Game.Runtime.UI.ScreenSize.X / 2;
        Assert.True(r.x + r.width < middle - 100, $"level {level}: the strip spans {r.x:0}..{r.x + r.width:0}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    public void The_hud_keeps_to_the_window_at_any_size_and_its_buttons_still_click(int width, int height)
    {
        using var g = new HudGame(0);
        g.PastStart();
        var screen = new System.Numerics.Vector2(width, height);
        // The new size counts only from the next layout pass. It stays set for the rest of the
        // test, so the clicks at the end are made at this size as well.
        g.Game.Runtime.UI.ScreenSize = screen;
        var laidOut = g.Game.Runtime.UI.Layout();
        var hud = g.Game.Object("HUD").transform;
        foreach (var rect in laidOut)
        {
            if (!rect.transform.IsChildOf(hud)) continue;
            var r = rect.screenRect;
            // One unit of slack on each side absorbs rounding in the scaled positions.
            Assert.True(r.x >= -1 && r.y >= -1 && r.x + r.width <= width + 1 && r.y + r.height <= height + 1,
                $"{rect.gameObject.path} at {r} leaves a {width}x{height} window");
        }
        string[] groups = { "Bars", "TimerPanel", "ObjectiveBar", "Counters", "MiniMap", "ObjectiveAndPauseButton", "destinationButton", "InvearBar" };
        var shown = groups.Select(n => g.Game.Object(n)).Where(o => o.activeInHierarchy).Select(o => (o.name, r: o.GetComponent<UIRect>()!.screenRect)).ToList();
        // A hidden group is filtered out above and would silently skip the overlap check, so all
        // eight must be present. They are then compared in 28 pairs.
        Assert.Equal(groups.Length, shown.Count);
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(Overlap(shown[i].r, shown[j].r), $"{shown[i].name} overlaps {shown[j].name} at {width}x{height}");

        g.Game.Click("UIManager.PauseBtnTPS");
        Assert.True(g.UI.pausePanel!.activeSelf);
        g.Game.Click("ResumeBtn");
        Assert.False(g.UI.pausePanel.activeSelf);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one from 0 to 10
    /// and another starting at 10 fail b.x &lt; a.x + a.width at 10 &lt; 10.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Fact]
    public void The_store_button_answers_a_press()
    {
        using var g = new HudGame(0);
        g.PastStart();
        g.Game.Click("UIManager.StoreBtnTPS");
        g.Game.Advance(0.3);
        Assert.True(StoreHandler.instance!.WatchVideoPanel!.activeSelf);
        Assert.True(g.Game.IsClickable("AppleBtn"));
    }

    [Fact]
    public void The_jump_and_destination_buttons_work_with_the_mouse()
    {
        using var g = new HudGame(2);
        g.PastStart();
        var body = g.Record.Player!.GetComponent<Rigidbody>()!;
        // The body has to have landed before the jump is tried. The check after the click accepts
        // either an upward speed or having left the ground.
        Assert.True(g.Game.AdvanceUntil(() => body.grounded, 3));
        g.Game.Click("UIManager.jumpBtn");
        Assert.True(body.velocity.Y > 0 || !body.grounded);

        g.Game.Click("UIManager.destinationButton");
        Assert.NotNull(DestinationFinderManager.instance!.finder);
        Assert.False(g.UI.destinationButton!.activeSelf);
    }

    [Theory]
    [InlineData(4, "TouchCanvas", "ObjBtnFPS", false)]
    [InlineData(3, "Vui", "ObjBtnTPS", true)]
    public void The_objective_panel_hides_the_rigs_own_layer_and_buttons(int level, string layer, string button, bool inventory)
    {
        using var g = new HudGame(level);
        g.PastStart();
        var holder = g.Game.Object(layer);
        var window = g.Game.Object("InventoryWindow").GetComponent<UILayer>()!;
        Assert.True(HudGame.LayerOn(holder));
        bool windowBefore = window.enabled;
        // Both rows of the data use a level that switches the window on, so it must be on here;
        // otherwise the checks below could not tell hiding from never showing.
        Assert.Equal(level is 3 or 4, windowBefore);

        g.Game.Click("UIManager." + button);
        g.Game.Advance(0.3);
        Assert.False(HudGame.LayerOn(holder));
        Assert.False(g.Game.Object(button).activeSelf);
        // In level 3 the panel turns the inventory window off, while in level 4 it leaves it as it
        // was. Closing the panel must bring back the earlier state in both.
        Assert.Equal(inventory ? false : windowBefore, window.enabled);

        g.Game.Click("UIManager.CloseObjBtn");
        g.Game.Advance(0.3);
        Assert.True(HudGame.LayerOn(holder));
        Assert.True(g.Game.Object(button).activeSelf);
        Assert.Equal(windowBefore, window.enabled);
    }
}
