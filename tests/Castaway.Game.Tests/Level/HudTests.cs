using Castaway.Game;
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.Level;

public class HudTests
{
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
            if (f.IsStatic || f.FieldType.IsValueType || world.Contains(f.Name)) continue;
            Assert.True(f.GetValue(ui) != null, $"UIManager.{f.Name} is not set");
        }
    }
}
