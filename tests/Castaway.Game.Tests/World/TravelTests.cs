/*
 * Plays the submarine, table and helicopter levels through a PropsGame, checking which objects
 * show, where the player lands and when a level completes. Each test starts a level by number,
 * walks the player into a prop or marker, runs game time and reads the UI manager's objects, the
 * task index or the HUD layer. Marker looks up a marker by name, and MarkerCopy makes one under
 * another name for the ways that are tested away from their own place. The complete panel opens
 * some time after its trigger, so the tests first see it closed and then wait for it within a
 * limit.
 */
using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.World;

/// <summary>The briefcase and phone levels: the chest, the pick button, the ways in and out of the submarine, the table and the helicopter.</summary>
public sealed class TravelTests
{
    /// <summary>
    /// A marker that can't be found fails here with its name, not later as a null in the middle of
    /// a test.
    /// </summary>
    private static GameObject Marker(PropsGame g, string name) =>
        g.UI.BuildingMarkers!.transform.Find(name)?.gameObject ?? throw new InvalidOperationException($"no marker {name}");

    /// <summary>
    /// The HUD counts as shown when its UILayer component is enabled; the object's own active flag
    /// isn't looked at.
    /// </summary>
    private static bool HudOn(PropsGame g) => g.Handler.Vui!.GetComponent<UILayer>()!.enabled;

    /// <summary>
    /// One more frame runs after the click before a test looks at what the press changed.
    /// </summary>
    private static void PressPick(PropsGame g)
    {
        g.Game.Click("UIManager.PickBtnTPS");
        g.Game.Frame();
    }

    /// <summary>A copy of a marker under another name, shown at a clear spot by the player.</summary>
    private static GameObject MarkerCopy(PropsGame g, string name)
    {
        // Apart from its place, the copy differs from the table marker only in its name, so what
        // walking into it does follows from the name the test gives. It is shown explicitly
        // because the marker copied may be hidden.
        var copy = g.Runtime.Instantiate(Marker(g, "TableMarker"), g.UI.BuildingMarkers!.transform);
        copy.name = name;
        copy.transform.position = g.Home + new Vector3(6, 0, 0);
        copy.SetActive(true);
        g.Game.Frame();
        return copy;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_briefcase_comes_out_of_the_chest_and_the_hatch_takes_the_player_home(int mode)
    {
        // The whole trip runs once for each of the two mode values, with the same expectations.
        using var g = new PropsGame(10, mode);
        var ui = g.UI;
        var chest = g.Prop("L10-Chest");
        var trail = g.Record.TaskeWiseArrows;
        Assert.False(ui.IslandEnv!.activeSelf, "the level starts inside the submarine");
        g.WalkInto(chest);
        g.Game.Advance(3.2);
        Assert.True(ui.PickBtnTPS!.activeSelf);
        Assert.Same(Marker(g, "SubmarineOutMarker").transform, DestinationFinderManager.instance!.currentTarget);

        PressPick(g);
        Assert.False(ui.RealBreifcase!.activeSelf);
        Assert.False(ui.RealBreifcase.transform.GetChild(1).gameObject.activeSelf, "its glow goes with it");
        Assert.True(ui.DummyBreifcase!.activeSelf, "the briefcase is in hand");
        Assert.True(trail[1].activeSelf);
        Assert.False(trail[0].activeSelf);
        var exit = Marker(g, "SubmarineOutMarker");
        Assert.True(exit.activeSelf);
        g.Game.Advance(2.6);
        // A rotation and its negated quaternion are the same turn, so a dot product near 1 or near
        // -1 both mean unturned. The absolute value is the cosine of half the angle, so 0.999
        // leaves about 5 degrees of slack.
        Assert.True(Quaternion.Dot(Quaternion.Identity, ui.ChestLid!.transform.localRotation) is > 0.999f or < -0.999f, "the lid is shut again");
        Assert.Equal(0f, ui.PickBtnTPS.transform.localScale.X, 2);

        g.WalkInto(exit);
        Assert.True(ui.IslandEnv.activeSelf);
        Assert.False(g.Handler.SubmarineEnv!.activeSelf);
        Assert.True(ui.SubbmarineOutter!.activeSelf);
        Assert.True(Vector3.Distance(g.Game.Object("World/IslandEnv/Spawns/SubExit").transform.position, g.Player.transform.position) < 0.5f);
        Assert.True(Marker(g, "TableMarker").activeSelf);
        Assert.False(HudOn(g));
        // The bound is the manager's own count of hut pieces, so further children of the hut are
        // not checked.
        for (int i = 0; i < UIManager.HutPieces; i++) Assert.True(ui.Hut!.transform.GetChild(i).gameObject.activeSelf, $"hut piece {i} stands");
        Assert.False(ui.LevelCompletePanel!.activeSelf);
        // The panel was still closed on the line before, so this proves a delay of more than
        // nothing and at most 2 seconds.
        Assert.True(g.Game.AdvanceUntil(() => ui.LevelCompletePanel.activeSelf, 2.0), "complete a moment after coming out");
    }

    [Fact]
    public void The_phone_is_picked_behind_the_radio_door_and_the_call_completes_the_level()
    {
        using var g = new PropsGame(11);
        var ui = g.UI;
        var door = ui.PhoneDoor!;
        g.WalkInto(g.Prop("L11-PhoneDoorZone"));
        g.Game.Advance(5.1);
        // The door's height is read relative to its parent, where it ends at 3.
        Assert.Equal(3f, door.transform.localPosition.Y, 2);
        g.WalkInto(g.Prop("L11-Mobile"));
        Assert.True(ui.PickBtnTPS!.activeSelf);
        PressPick(g);
        Assert.True(ui.MobileInHand!.activeSelf);
        Assert.False(ui.MobileOnTable!.activeSelf);
        Assert.False(ui.PickBtnTPS.activeSelf);
        // The two steps bracket the delay: nothing shows about 1.1 s after the press, and the
        // stamp is already growing at about 1.4 s.
        g.Game.Advance(1.1);
        Assert.Equal(0f, ui.CompleteImg!.transform.localScale.X, 3);
        g.Game.Advance(0.3);
        Assert.True(ui.CompleteImg.transform.localScale.X > 0f, "the stamp comes 1.2 s after the press");
        Assert.True(g.Game.AdvanceUntil(() => ui.LevelCompletePanel!.activeSelf, 4.5));
    }

    [Fact]
    public void In_the_last_level_the_table_hands_over_the_briefcase_and_the_helicopter_ends_the_game()
    {
        // The setup callback fills this in while the game is being made, so the recorder is in
        // place before the level is played and can be read further down.
        RecordingAds? ads = null;
        using var g = new PropsGame(13, setup: rt => ads = RecordingAds.InstallOn(rt));
        var ui = g.UI;
        Assert.True(ui.TableBreifcase!.activeSelf, "the briefcase waits on the table");
        var table = Marker(g, "TableMarker");
        var heli = Marker(g, "HeliMarker");
        var trail = g.Record.TaskeWiseArrows;
        g.WalkInto(table);
        Assert.True(ui.DummyBreifcase!.activeSelf);
        Assert.False(ui.TableBreifcase.activeSelf);
        Assert.False(table.activeSelf);
        Assert.True(heli.activeSelf);
        Assert.Same(heli.transform, DestinationFinderManager.instance!.currentTarget);
        Assert.True(trail[1].activeSelf, "the trail turns to the helicopter");
        // Six seconds is longer than the 4.5 the table is given to complete level 6, so a
        // completion started here would have shown.
        g.Game.Advance(6);
        Assert.False(ui.LevelCompletePanel!.activeSelf, "the table does not finish this level");
        Assert.True(HudOn(g));

        g.WalkInto(heli);
        // Stepping away makes the second walk a fresh entry into the same marker, which stays
        // active and could trigger again.
        g.WalkAway();
        g.WalkInto(heli);
        g.Game.Advance(1.9);
        Assert.Equal(0f, ui.CompleteImg!.transform.localScale.X, 3);
        Assert.True(heli.activeSelf, "the helicopter's marker stays");
        // The count taken before the panel opens separates the calls made on completion from
        // earlier ones.
        int calls = ads!.Calls.Count;
        Assert.True(g.Game.AdvanceUntil(() => ui.LevelCompletePanel.activeSelf, 2.5));
        g.Game.Advance(3);
        var completeCalls = ads.Calls.Skip(calls).ToList();
        // Without this check an empty list would pass the comparison below, as 0 equals 0.
        Assert.True(completeCalls.Count > 0, "the complete panel's hooks ran");
        // Walked in twice, completed once: the hooks ran once, not twice over.
        Assert.Equal(completeCalls.Distinct().Count(), completeCalls.Count);
    }

    [Fact]
    public void Elsewhere_the_table_takes_the_briefcase_and_completes_though_its_marker_is_gone()
    {
        using var g = new PropsGame(6);
        var ui = g.UI;
        var table = Marker(g, "TableMarker");
        table.SetActive(true);
        // The test sets up the scene by hand, with the marker shown and the briefcase held, so
        // that the table has something to take.
        ui.DummyBreifcase!.SetActive(true);
        g.WalkInto(table);
        Assert.False(ui.DummyBreifcase.activeSelf);
        Assert.True(ui.TableBreifcase!.activeSelf);
        Assert.False(HudOn(g));
        Assert.False(table.activeSelf);
        Assert.False(ui.LevelCompletePanel!.activeSelf);
        // The marker is already inactive at this point, so the completion must not depend on its
        // object staying active.
        Assert.True(g.Game.AdvanceUntil(() => ui.LevelCompletePanel.activeSelf, 4.5), "the delayed stamp runs on a hidden marker");
    }

    [Fact]
    public void Leaving_the_submarine_in_the_last_level_moves_the_guide_and_shows_the_table_marker()
    {
        using var g = new PropsGame(13);
        var exit = Marker(g, "SubmarineOutMarker");
        exit.SetActive(true);
        // The exit is brought to a clear spot near the player's home, so it can be walked into
        // without playing the level up to it.
        exit.transform.position = g.Home + new Vector3(6, 0, 0);
        var table = Marker(g, "TableMarker");
        // Hidden first, so that finding it active afterwards proves the exit showed it.
        table.SetActive(false);
        int task = g.Handler.taskIndex;
        g.WalkInto(exit);
        Assert.Equal(task + 1, g.Handler.taskIndex);
        Assert.True(table.activeSelf);
        // Level 10 has to complete within 2 seconds of coming out, so 3 seconds without a panel
        // shows that this level doesn't.
        g.Game.Advance(3);
        Assert.False(g.UI.LevelCompletePanel!.activeSelf, "only level 10 ends on the way out");
        Assert.True(HudOn(g));
    }

    [Fact]
    public void The_way_into_the_submarine_swaps_the_island_for_the_inside()
    {
        using var g = new PropsGame(9);
        var ui = g.UI;
        var way = MarkerCopy(g, "SubmarineMarker");
        var inside = g.Game.At("World/SubmarineEnv/Spawns/Start10").transform;
        // The landing point must be set before the walk, since the copy comes from a table marker;
        // the distance check below uses the same point.
        way.GetComponent<MarkerController>()!.SubmarineEnterPos = inside;
        int task = g.Handler.taskIndex;
        g.WalkInto(way);
        Assert.True(ui.SubbmarineInner!.activeSelf);
        Assert.False(ui.IslandEnv!.activeSelf);
        Assert.False(ui.SubbmarineOutter!.activeSelf);
        Assert.True(Vector3.Distance(inside.position, g.Player.transform.position) < 0.5f);
        // The index moves on by one but stops at the number of tasks: with 2 tasks, 1 becomes 2
        // and 2 stays 2.
        Assert.Equal(Math.Min(task + 1, g.Record.tasks.Count), g.Handler.taskIndex);
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(6, false)]
    public void The_submarine_door_rises_and_ends_only_the_level_that_is_about_reaching_it(int level, bool completes)
    {
        using var g = new PropsGame(level);
        var ui = g.UI;
        var door = MarkerCopy(g, "SubmarineEntDoor");
        g.WalkInto(door);
        g.Game.Advance(3.1);
        Assert.Equal(3f, door.transform.position.Y, 2);
        Assert.Equal(!completes, HudOn(g));
        // For level 6 the expected answer is false, so the full 3 seconds run and the panel must
        // still be closed at the end.
        Assert.Equal(completes, g.Game.AdvanceUntil(() => ui.LevelCompletePanel!.activeSelf, 3.0));
    }
}
