using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.World;

/// <summary>Level content that cannot work is refused when its scene loads, naming the file, the place and the fault.</summary>
public sealed class SceneFaultTests
{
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
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_level_scene_with_a_missing_piece_fails_at_load(string scene, string place, string fault)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "World", "content");
        using var runtime = GameBoot.Create(content, TestGame.NewDataDir(), new ManualClock(), logToStdErr: false);
        var e = Assert.Throws<SceneFileException>(() => runtime.Start(scene));
        Assert.Equal(Path.Combine("content", "scenes", scene + ".json"), e.File);
        Assert.Equal(place, e.Place);
        Assert.Contains(fault, e.Fault);
    }
}
