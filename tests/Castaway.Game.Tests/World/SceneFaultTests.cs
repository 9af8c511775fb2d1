/*
 * Checks that faulty scene content is reported with its file, place and fault. The rows of Broken
 * serve two tests: one starts each scene alone and expects an exception, the other runs
 * GameBoot.CheckContent over the whole test folder and expects all the faults together. The last
 * test runs that same check on the shipped content and expects no faults.
 */
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.World;

/// <summary>Level content that cannot work is refused when its scene loads, naming the file, the place and the fault.</summary>
public sealed class SceneFaultTests
{
    /// <summary>
    /// Each row gives the scene's file name without extension, the exact place, and a fragment of
    /// the fault text. The whole-folder test compares totals, so each broken scene must yield one
    /// fault and have one row here.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "MissingAnimal", "objects[1].components[0].GameLevels[0].EnemyAi[1]", "no object \"Levels/Deer2\" in the scene" },
        { "BrokenWaypoint", "objects[0].components[2]._waypoints[0]", "no object \"Path/WP9\" in the scene" },
        { "NoWaypoints", "objects[0].components[2]._waypoints", "at least one waypoint" },
        { "BrokenHitBox", "objects[0].children[0].components[1].type", "carries no mypatrol" },
        { "BrokenAnimalEvent", "objects[1].components[1].states[0].events[1].function", "has a method \"CompleteSHow\"" },
        { "ShortHut", "objects[1].components[0].Hut", "the hut has 15 pieces; the build steps need 16" },
        { "FewMarkers", "objects[1].components[0].BuildingMarkers", "19 markers" },
        { "OddMarker", "objects[0].components[1].type", "a marker named \"RooffMarker\" does nothing" },
        { "BadCall", "objects[0].components[0].onClick[0]", "UIManager has no public method \"OnStoreBtnn\" taking no arguments (did you mean \"OnStoreBtn\"?)" },
        { "BadType", "objects[0].components[0].onClick[0]", "no component is named \"Throwg\"" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_level_scene_with_a_missing_piece_fails_at_load(string scene, string place, string fault)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "World", "content");
        // Creating the runtime must succeed even with broken scenes in the folder; the exception
        // is expected only from Start. A new data folder keeps saved state from leaking between
        // rows.
        using var runtime = GameBoot.Create(content, TestGame.NewDataDir(), new ManualClock(), logToStdErr: false);
        var e = Assert.Throws<SceneFileException>(() => runtime.Start(scene));
        // The reported path starts at "content" and is not absolute, and Path.Combine gives it the
        // separator of the current system.
        Assert.Equal(Path.Combine("content", "scenes", scene + ".json"), e.File);
        Assert.Equal(place, e.Place);
        Assert.Contains(fault, e.Fault);
    }

    [Fact]
    public void The_content_check_reports_every_fault_of_every_scene_and_each_target_that_cannot_resolve()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "World", "content");
        var check = GameBoot.CheckContent(content);
        check.Target("UIManager.PickBtnTPSS", "script.txt", "line 3");
        check.Target("UIManager.PickBtnTPS", "script.txt", "line 4");
        check.Target("UIManager.counter", "script.txt", "line 5");
        check.Target("StoreButton", "script.txt", "line 6");
        check.Target("NoSuchButton", "script.txt", "line 7");

        // The ten broken scenes plus the three failing targets make 13 expected faults, and the
        // count check below holds the report to that number.
        var expected = Broken.Select(row => ((string)row[0], (string)row[1], (string)row[2]))
            .Select(r => (Path.Combine("content", "scenes", r.Item1 + ".json"), r.Item2, r.Item3))
            .Append(("script.txt", "line 3", "UIManager has no field \"PickBtnTPSS\""))
            .Append(("script.txt", "line 5", "UIManager.counter is of type Int32"))
            .Append(("script.txt", "line 7", "no scene has an object named \"NoSuchButton\""))
            .ToList();
        foreach (var (file, place, fault) in expected)
            Assert.Contains(check.Faults, f => f.File == file && f.Place == place && f.Fault.Contains(fault));
        // Nothing else: the resolvable targets pass, and a scene's fault is not also reported as a knock-on.
        Assert.True(expected.Count == check.Faults.Count, string.Join("\n", check.Faults.Select(f => f.Message)));
    }

    [Fact]
    public void The_shipped_content_passes_the_check()
    {
        var check = GameBoot.CheckContent(TestGame.ContentDir);
        Assert.Empty(check.Faults.Select(f => f.Message));
        // An empty folder would have no faults either, so finding these two scene names shows that
        // the check really read the scenes.
        Assert.Contains(GameBoot.GameplayScene, check.SceneNames);
        Assert.Contains(GameBoot.FirstScene, check.SceneNames);
    }
}
