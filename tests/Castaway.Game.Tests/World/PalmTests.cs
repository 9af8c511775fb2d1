using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Physics;
using Xunit;

namespace Castaway.Game.Tests.World;

/// <summary>The island's palms stand in the player's way by their trunks, not by their crowns.</summary>
public class PalmTests
{
    private static GamePlayHandler Handler => GamePlayHandler.instance ?? throw new InvalidOperationException("no gameplay handler");

    /// <summary>
    /// Walks the player at a palm from a compass direction for a second and a half and returns the
    /// closest its middle came to the trunk's bark at waist height.
    /// </summary>
    private static float ClosestApproach(TestGame game, GameObject palm, float bearing)
    {
        var player = game.Object("Players/ThirdPersonPlayer");
        var trunk = palm.transform.Find("Trunk1")!;
        var dir = new Vector3(MathF.Sin(bearing * Mathf.Deg2Rad), 0, MathF.Cos(bearing * Mathf.Deg2Rad));
        var foot = trunk.position - trunk.up * (trunk.lossyScale.Y * 1.55f);
        player.transform.position = foot - dir * 4 + new Vector3(0, 0.3f, 0);
        player.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, bearing * Mathf.Deg2Rad);
        player.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        // Forward is the way the camera looks: turn the view to the bearing, as the mouse would.
        var view = game.Runtime.FindObjectOfType<ThirdPersonCamera>()!;
        view.mouseOffset = new Vector2(bearing, view.mouseOffset.Y);
        game.Frame();
        game.Runtime.Input.SetKey(Key.W, true);
        float closest = float.MaxValue;
        for (int i = 0; i < 90; i++)
        {
            game.Frame();
            var p = player.transform.position;
            // The trunk leans: measure from its axis at the player's waist.
            float along = Vector3.Dot(p + new Vector3(0, 1f, 0) - trunk.position, trunk.up);
            var axis = trunk.position + trunk.up * along;
            closest = MathF.Min(closest, new Vector2(p.X - axis.X, p.Z - axis.Z).Length());
        }
        game.Runtime.Input.SetKey(Key.W, false);
        game.Frame();
        return closest;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_player_bumps_into_a_palm_trunk_from_every_side_and_stays_out_of_its_bark(int level)
    {
        using var game = TestGame.StartLevel(level);
        game.Advance(Handler.CamLength + 0.5);
        var palms = game.Runtime.AllObjects().Where(o => o.name.StartsWith("Palm") && o.path.Contains("/Palms/") && o.activeInHierarchy).Take(6).ToList();
        Assert.NotEmpty(palms);
        var misses = new List<string>();
        foreach (var palm in palms)
            for (float bearing = 0; bearing < 360; bearing += 45)
            {
                float closest = ClosestApproach(game, palm, bearing);
                // Bark at about 0.3 m from the axis, the chest 0.2 m in front of the player's middle:
                // nearer than 0.55 m the body is in the wood; farther than 1 m the crown is in the way.
                if (closest is < 0.55f or > 1f) misses.Add($"{palm.name} from {bearing}°: {closest:F2} m");
            }
        Assert.True(misses.Count == 0, "the player's middle came this near the trunk: " + string.Join("; ", misses));
    }
}
