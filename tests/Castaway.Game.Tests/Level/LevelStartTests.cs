/*
 * Checks how a level starts: the opening cut-scene, the handover to the player, and the rig,
 * world, music, HUD and delayed steps that follow. Tests start a level through HudGame and either
 * step frame by frame to measure when something happens, or jump past the start and compare the
 * result with a table row or the level record. Times are counted in game time from the loaded
 * scene, with the end of the cut-scene (CamLength) as the reference point. The night test runs the
 * same level twice and compares snapshots; it closes the first run before opening the second,
 * because the handler, HUD and timer are reached through static instances.
 */
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Animation;
using Castaway.Platform.Kits;
using Castaway.Platform.Render;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Level;

public class LevelStartTests
{
    /// <summary>
    /// The length of one frame, used as the tolerance for measured times: SecondsUntil moves in
    /// whole frames, so it can't hit an exact moment.
    /// </summary>
    private const double Frame = TestGame.FrameTime;

    [Fact]
    public void Opening_cut_scene_hands_over_to_the_player_on_its_timeline()
    {
        using var run = new HudGame(3);
        var h = run.Handler;
        double length = run.CamLength;
        Assert.Equal(run.Handler.TimeLine[3].GetComponent<Timeline>()!.length, length, 3);
        Assert.True(h.TimeLine[3].activeSelf, "the opening cut-scene plays from the start");
        Assert.False(run.Record.Player!.activeSelf);

        // SecondsUntil counts from its own call, so the later moments are built up by adding each
        // wait to the one before. The waits must stay in the order of the events: one that comes
        // too late finds its condition already true and returns 0.
        double shown = run.SecondsUntil(() => run.Record.Player!.activeSelf);
        // The player appears a tenth of a second before the cut-scene ends. The controls come with
        // it, but the Vui layer waits for the real end.
        Assert.InRange(shown, length - 0.1 - 2 * Frame, length - 0.1 + 2 * Frame);
        Assert.True(run.Record.PlayerControls!.activeSelf, "the controls come with the player");
        Assert.True(h.TimeLine[3].activeSelf, "the cut-scene still runs for its last tenth of a second");
        Assert.False(HudGame.LayerOn(h.Vui));

        double handedOver = shown + run.SecondsUntil(() => HudGame.LayerOn(h.Vui));
        Assert.InRange(handedOver, length - 2 * Frame, length + 2 * Frame);
        Assert.False(h.TimeLine[3].activeSelf);
        Assert.True(run.UI.ObjectiveAndPauseButton!.activeSelf);

        var inventory = run.Record.Player!.GetComponent<Inventory>()!;
        var axe = run.UI.Weapons[0].name;
        double armed = handedOver + run.SecondsUntil(() => inventory.Has(axe));
        // The axe is handed over 1.5 s after the cut-scene ends, counted from the level start as
        // length + 1.5.
        Assert.InRange(armed, length + 1.5 - 2 * Frame, length + 1.5 + 3 * Frame);

        var window = h.InventoryWindow()!;
        // LayerOn takes an object without a UILayer as on. Such a window would end the wait below
        // at once and prove nothing, so that case is ruled out first.
        Assert.False(HudGame.LayerOn(window) && window.GetComponent<UILayer>() == null);
        // Waits until the layer is on and onInventory is no longer pending, so the time belongs to
        // the delayed step at 4 s after the cut-scene.
        double windowOn = armed + run.SecondsUntil(() => HudGame.LayerOn(window) && h.IsInvoking("onInventory") == false);
        Assert.InRange(windowOn, length + 4 - 2 * Frame, length + 4 + 2 * Frame);
    }

    /// <summary>One row of the per-level start table.</summary>
    public sealed record Row(int level, bool fps, bool submarine, bool submarineMusic, string buttons, bool jumpHidden,
        bool inventoryPanel, bool invearHidden, int woodPreset, int weapon, bool inventoryWindow)
    {
        /// <summary>
        /// Makes a test case print as "level 4" instead of the long list of values a record prints
        /// by default.
        /// </summary>
        public override string ToString() => $"level {level}";
    }

    /// <summary>
    /// The expected state of levels 0 to 13 at 4.5 s after the cut-scene. The weapon column is an
    /// index into UIManager.Weapons, and it is apart from the window column: levels 4 and 10 show
    /// the window without getting a weapon.
    /// </summary>
    public static TheoryData<Row> Table => new()
    {
        // level, first person, in the submarine, submarine music, buttons, jump hidden, InventoryPanel,
        // InvearBar hidden, wood preset, weapon item at +1.5 s (-1 none), inventory window at +4 s
        new Row(0, false, false, false, "TPS", true, true, false, 0, -1, false),
        new Row(1, false, false, false, "TPS", true, true, false, 0, -1, false),
        new Row(2, false, false, false, "TPS", false, true, false, 0, -1, false),
        new Row(3, false, false, false, "TPS", false, true, false, 0, 0, true),
        new Row(4, true, false, false, "FPS", false, true, false, 15, -1, true),
        new Row(5, true, false, false, "FPS", false, true, false, 0, -1, false),
        new Row(6, false, false, false, "none", false, true, true, 20, -1, false),
        new Row(7, false, false, false, "none", false, true, true, 20, -1, false),
        new Row(8, true, false, false, "FPS", false, true, false, 15, -1, false),
        new Row(9, false, false, true, "none", false, true, true, 15, -1, false),
        new Row(10, false, true, true, "none", false, false, true, 0, -1, true),
        new Row(11, false, true, true, "none", false, false, true, 0, 1, true),
        new Row(12, false, true, true, "none", false, false, true, 0, 1, true),
        new Row(13, false, false, false, "none", false, false, true, 0, -1, false),
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_level_starts_with_its_rig_world_music_and_controls(Row row)
    {
        // The values are bound by position, not by name. Several neighbours are bools, so two
        // swapped columns would still compile and only check the wrong things.
        var (level, fps, submarine, submarineMusic, buttons, jumpHidden, inventoryPanel, invearHidden, woodPreset, weapon, inventoryWindow) = row;
        using var run = new HudGame(level);
        var h = run.Handler;
        var ui = run.UI;
        // Runs to 4.5 s after the cut-scene, past both the weapon step at 1.5 s and the window
        // step at 4 s.
        run.PastStart();

        // Rig and camera.
        Assert.Equal(fps, run.Record.Player == h.FPSPlayer);
        Assert.True(run.Record.Player!.activeSelf);
        Assert.True(run.Record.PlayerControls!.activeSelf);
        Assert.Equal(!fps, h.PlayerCam!.activeSelf);
        Assert.Equal(!fps, HudGame.LayerOn(h.Vui));
        Assert.Equal(level >= 2, h.Vui!.transform.GetChild(0).gameObject.activeSelf);
        if (fps) Assert.Same(h.FPSPlayer!.transform, h.miniMap!.target);
        // The handler keeps one current destination button, and which one depends on the rig. Code
        // that goes through it therefore need not ask for the view.
        Assert.Same(fps ? ui.destinationButtonFPS : ui.destinationButton, h.currentDestinationButton);
        Assert.True(h.currentDestinationButton!.activeSelf);
        Assert.True(ui.miniMap!.activeSelf);

        // World and music.
        Assert.Equal(!submarine, h.IslandEnv!.activeSelf);
        Assert.Equal(submarine, h.SubmarineEnv!.activeSelf);
        var clips = AudioClipsSource.Instance!;
        // Music has its own column because it doesn't follow the world: level 9 stands on the
        // island but plays the submarine track.
        Assert.Same(submarineMusic ? clips.BGGameplaySubmarine : clips.BGGameplayIsland, SoundManager.Instance!.MusicChannel.clip);

        // HUD arrangement.
        Assert.Equal(buttons == "TPS", ui.PauseBtnTPS!.activeSelf);
        Assert.Equal(buttons == "TPS", ui.ObjBtnTPS!.activeSelf);
        Assert.Equal(buttons == "TPS", ui.StoreBtnTPS!.activeSelf);
        Assert.Equal(buttons == "FPS", ui.PauseBtnFPS!.activeSelf);
        Assert.Equal(buttons == "FPS", ui.ObjBtnFPS!.activeSelf);
        Assert.Equal(buttons == "FPS", ui.StoreBtnFPS!.activeSelf);
        // The holder follows the rig and not the buttons in the table: in level 6 it is on
        // although the pause, objective and store buttons are off.
        Assert.Equal(!fps, ui.ObjectiveAndPauseButton!.activeSelf);
        Assert.Equal(!jumpHidden, ui.jumpBtn!.activeSelf);
        Assert.Equal(inventoryPanel, h.InventoryPanel!.activeSelf);
        Assert.Equal(!invearHidden, ui.InvearBar!.activeSelf);
        Assert.True(ui.HealthBar!.activeSelf && ui.FoodBar!.activeSelf && ui.WaterBar!.activeSelf);
        Assert.False(ui.ObjectivePanel!.activeSelf);
        Assert.False(h.objPanellower!.activeSelf);

        // Counters and delayed steps.
        Assert.Equal(woodPreset, h.WoodCollected);
        // A preset amount is also the quota, so in these levels the wood is complete from the
        // start.
        if (woodPreset > 0) Assert.Equal(woodPreset, run.Record.WoodToCollect);
        Assert.Equal(0, h.AnimalsCollected);
        var inventory = run.Record.Player!.GetComponentInChildren<Inventory>(includeInactive: true);
        // The inventory kit rides on the third-person rig; the first-person one carries the spear thrower instead.
        Assert.Equal(!fps, inventory != null);
        // An index of -1 matches no weapon, so the loop then demands that none of them is held.
        // With an index it demands that one and the absence of the others.
        for (int i = 0; i < ui.Weapons.Count && inventory != null; i++)
            Assert.Equal(i == weapon, inventory.Has(ui.Weapons[i].name));
        var window = h.InventoryWindow();
        Assert.NotNull(window);
        Assert.Equal(inventoryWindow, HudGame.LayerOn(window));

        // Steps of single levels.
        if (level == 1) Assert.False(ui.appleImage!.activeSelf);
        if (level == 5) Assert.Equal(10f, run.Record.Player!.GetComponent<FirstPersonController>()!.runSpeed);
        // The spear thrower rides on the first-person rig and is on only for the hunts.
        Assert.Equal(level is 4 or 8, run.Game.At("Players/FPSPlayer").GetComponent<throwg>()!.enabled);
        // The log is watched from the setup of the runtime on, so a warning or error at any point
        // of the start fails the test.
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void Level_three_tells_the_player_how_to_use_the_axe()
    {
        using var run = new HudGame(3);
        // At 0.5 s after the cut-scene the axe has not been given yet; the next step goes on to
        // 1.8 s, just past the 1.5 s at which it arrives.
        run.Game.Advance(run.CamLength + 0.5);
        var line = run.UI.instructionText!;
        // Not before the axe is in hand and its button is there to tap.
        Assert.False(run.UI.OnScreen(run.UI.AxeBtn));
        Assert.False(line.activeSelf);
        run.Game.Advance(1.3);
        Assert.True(run.UI.OnScreen(run.UI.AxeBtn));
        Assert.True(line.activeSelf);
        Assert.Equal("Tap on the axe button to strike the tree", line.GetComponentInChildren<Text>(true)!.text);
    }

    [Theory]
    [InlineData(0, "Material1")]
    [InlineData(1, "Material2")]
    [InlineData(2, "Material3")]
    [InlineData(7, null)]
    public void The_chosen_character_wears_its_skin(int character, string? skin)
    {
        using var run = new HudGame(0, character: character);
        var h = run.Handler;
        // Collects the skins that are on, so the comparison also fails when two are shown at once.
        // Character 7 matches no skin and must leave all three off.
        var shown = new[] { h.Material1!, h.Material2!, h.Material3! }.Where(m => m.activeSelf).Select(m => m.name).ToList();
        Assert.Equal(skin == null ? Array.Empty<string>() : new[] { skin }, shown);
    }

    [Fact]
    public void The_objective_is_written_into_the_cut_scene_and_the_panel()
    {
        using var run = new HudGame(1);
        Assert.False(string.IsNullOrWhiteSpace(run.Record.Objective));
        Assert.Equal(run.Record.Objective, run.UI.objCutCamText!.text);
        Assert.Equal(run.Record.Objective, run.UI.objPanelText!.text);
        // The log uses the level's index counted from zero, so the second level is written as 1.
        Assert.True(run.Game.Log.Contains("LEVEL # 1"));
    }

    [Fact]
    public void During_the_fly_over_only_the_task_banner_speaks_and_the_folded_line_draws_nothing()
    {
        using var run = new HudGame(1);
        run.Game.Advance(2.0);
        // The search starts from the parent of the ObjectiveHandler object, so texts beside it are
        // covered too.
        var line = ObjectiveHandler.Instance!.transform.parent!;
        // Runs a fresh layout on each call, so the same function can be asked during the cut-scene
        // and again after it.
        bool LineDrawn() => run.Game.Runtime.UI.Layout().Any(r => r.transform.IsChildOf(line) && r.GetComponent<Text>() != null);
        Assert.True(run.UI.objCutCamText!.transform.parent!.gameObject.activeSelf);
        // Folded under the countdown, the line would only be a smudge of shrunken letters.
        Assert.False(LineDrawn());
        // Holds for the whole screen: a text that has letters but no width or height must be left
        // out of the layout.
        Assert.DoesNotContain(run.Game.Runtime.UI.Layout(), r => r.GetComponent<Text>() is { } t && t.text.Length > 0 && (r.screenRect.width <= 0 || r.screenRect.height <= 0));
        run.PastStart();
        Assert.True(LineDrawn());
    }

    public static TheoryData<int, int> EveryLevelInBothModes()
    {
        // 14 levels in 2 modes give 28 cases. The bound of 14 is written out here and checked
        // against the loaded records in the test below, so a new level needs both changed.
        var data = new TheoryData<int, int>();
        for (int level = 0; level < 14; level++)
            for (int mode = 0; mode < 2; mode++) data.Add(level, mode);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevelInBothModes))]
    public void Every_level_record_loads_and_starts(int level, int mode)
    {
        using var run = new HudGame(level, mode);
        Assert.Equal(14, run.Handler.GameLevels.Count);
        var r = run.Record;
        Assert.True(run.CamLength > 0.1);
        // A time such as 180.5 differs from its floor, 180, and fails.
        Assert.True(r.Time > 0 && r.Time == MathF.Floor(r.Time), "a whole number of seconds");
        Assert.False(string.IsNullOrWhiteSpace(r.Objective));
        Assert.NotEmpty(r.tasks);
        Assert.NotNull(r.PlayerPos);
        // The extra 5 s also give a player without ground under it time to fall, which the
        // position check below would then notice.
        run.Game.Advance(run.CamLength + 5);
        Assert.Equal("Gameplay1", run.Game.ActiveScene);
        Assert.True(r.Player!.activeInHierarchy, "the player stands in the world");
        var stand = r.Player.transform.position;
        var start = r.PlayerPos!.position;
        // The player may end up to 1.5 away in height but less than 1 along the other two axes.
        Assert.True(MathF.Abs(stand.Y - start.Y) < 1.5f && MathF.Abs(stand.X - start.X) < 1f && MathF.Abs(stand.Z - start.Z) < 1f,
            $"the player stays where it was put ({start}), not at {stand}");
        Assert.True(r.LevelHandler!.activeInHierarchy);
        // An empty list passes, so levels without props or enemies need no special case.
        Assert.All(r.GProps, p => Assert.True(p.activeSelf));
        Assert.All(r.EnemyAi, a => Assert.True(a.activeSelf));
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void Pickup_quotas_add_up_to_the_total_and_the_props_are_there_to_meet_them()
    {
        // One started level is enough, because the handler holds the records of all of them. The
        // props are counted through the hierarchy and not by searching for active objects, since
        // the other levels are not running.
        using var run = new HudGame(0);
        var h = run.Handler;
        for (int level = 0; level < h.GameLevels.Count; level++)
        {
            var r = h.GameLevels[level];
            var placed = r.GProps.SelectMany(g => Descendants(g))
                .GroupBy(g => g.tag).ToDictionary(g => g.Key, g => g.Count());
            // A tag that doesn't occur has no entry in the dictionary and counts as zero.
            int Placed(string tag) => placed.TryGetValue(tag, out var n) ? n : 0;
            int counted = Placed("Food") + Placed("Wood") + Placed("Stone") + Placed("Leaf") + Placed("Water") + Placed("Coconut");
            if (level is 0 or 1)
            {
                // In the first two levels the total has to equal the sum of these quotas. If it
                // were larger, meeting all of them would not end the level; if smaller, it would
                // end too early.
                Assert.Equal(r.FoodToCollect + r.WoodToCollect + r.StoneToCollect + r.leafToCollect + r.WaterToCollect + r.coconutToCollect,
                    r.TotalThingsToCollect);
                Assert.True(Placed("Food") >= r.FoodToCollect, $"level {level}: too few apples");
                Assert.True(Placed("Wood") >= r.WoodToCollect, $"level {level}: too little wood");
                Assert.True(Placed("Leaf") >= r.leafToCollect, $"level {level}: too few leaves");
                Assert.True(Placed("Coconut") >= r.coconutToCollect, $"level {level}: too few coconuts");
            }
            else if (r.TotalThingsToCollect == 99)
                // Food and water on the way of a hunt or a fight must never add up to its end.
                Assert.True(counted < r.TotalThingsToCollect, $"level {level} ends some other way but holds {counted} counted pickups");
        }
    }

    /// <summary>
    /// Yields the object itself and then its children, depth first. GetChild also returns children
    /// that are switched off, so hidden props are counted.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(GameObject go)
    {
        yield return go;
        for (int i = 0; i < go.transform.childCount; i++)
            foreach (var d in Descendants(go.transform.GetChild(i).gameObject)) yield return d;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(10)]
    public void Night_mode_changes_only_the_sky_and_the_three_light_objects(int level)
    {
        Dictionary<string, bool> day, night;
        string nightSky, sun, lamps, fires;
        string dayRecord;
        float dayClock;
        // The results of this run are copied into locals because its objects are gone once the
        // block closes. Closing it before the night run keeps the two from sharing the static
        // instances.
        using (var run = new HudGame(level, mode: 0))
        {
            run.PastStart();
            day = Snapshot(run.Game.Runtime);
            dayRecord = Describe(run.Record);
            dayClock = TimerScript.instance!.timeLeft;
        }
        using (var run = new HudGame(level, mode: 1))
        {
            run.PastStart();
            night = Snapshot(run.Game.Runtime);
            Assert.Equal(dayRecord, Describe(run.Record));
            // Both runs advance by the same game time, so the clocks can be compared exactly; a
            // difference means that night mode changes the time limit or the countdown.
            Assert.Equal(dayClock, TimerScript.instance!.timeLeft);
            var h = run.Handler;
            nightSky = h.nightSkyBox!.gameObject.path;
            sun = h.directionalLights!.path;
            lamps = h.submarineLights!.path;
            fires = h.fireParticles!.path;
            Assert.True(h.nightSkyBox.isActiveAndEnabled);
            Assert.DoesNotContain(run.Game.Runtime.FindObjectsOfType<SkySettings>(), s => s.isActiveAndEnabled && s.gameObject.name == "DaySky");
        }
        // An entry counts as changed when its flag differs or when it exists in only one of the
        // runs, so objects made or removed by night mode are found as well.
        var changed = day.Keys.Union(night.Keys)
            .Where(k => !day.TryGetValue(k, out var d) || !night.TryGetValue(k, out var n) || d != n)
            .ToList();
        // These four checks make sure that night mode does something; without them two equal
        // snapshots would pass.
        Assert.Contains(nightSky, changed);
        Assert.Contains(sun, changed);
        Assert.Contains(lamps, changed);
        Assert.Contains(fires, changed);
        // Besides those objects (and what they hold, such as the flames a fire gives off) only sky
        // components may differ.
        var allowed = new[] { nightSky, sun, lamps, fires };
        // Accepts the object, what lies below it and the behaviours on it. The separator after the
        // path matters: with a plain prefix, an allowed "World/Lamp" would also let "World/Lamp2"
        // through.
        bool Inside(string key) => allowed.Any(a => key == a || key.StartsWith(a + "/") || key.StartsWith(a + "#"));
        Assert.All(changed, k => Assert.True(Inside(k) || k.EndsWith("#SkySettings"), $"night mode changed {k}"));
    }

    /// <summary>The quotas and the time of a level record, as one line.</summary>
    private static string Describe(levels r) =>
        $"{r.TotalThingsToCollect} {r.FoodToCollect} {r.BandegsToCollect} {r.WaterToCollect} {r.leafToCollect} {r.coconutToCollect} " +
        $"{r.StoneToCollect} {r.WoodToCollect} {r.fishToCollect} {r.Spears} {r.totalAnimalDeadYOuWant} {r.Time} {r.Objective}";

    /// <summary>Every object's shown flag and every behaviour's enabled flag, by path.</summary>
    private static Dictionary<string, bool> Snapshot(Runtime runtime)
    {
        var map = new Dictionary<string, bool>();
        foreach (var go in runtime.activeScene!.AllObjects())
        {
            // An object is stored under its path and a behaviour under path#Type, the form that
            // the night test takes apart again. It is the object's own flag, so switching off a
            // parent does not mark all its children as changed.
            map[go.path] = go.activeSelf;
            foreach (var c in go.components)
                if (c is Behaviour b) map[$"{go.path}#{b.GetType().Name}"] = b.enabled;
        }
        return map;
    }
}
