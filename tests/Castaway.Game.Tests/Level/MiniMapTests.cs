/*
 * Checks where the mini-map draws pickups, the north mark and the task marker by working out the
 * same places a second way, from distance and bearing. Each test builds a PropsGame for a level;
 * those that move or turn the player run a frame before reading the map, so that it has caught up.
 * Panel positions are offsets from the player at the centre, with x to the right and y downwards,
 * so straight ahead is negative y.
 */
using System.Numerics;
using Castaway.Game.Tests.World;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Xunit;

namespace Castaway.Game.Tests.Level;

public sealed class MiniMapTests
{
    private static MiniMap Map(PropsGame g) => g.UI.miniMap!.GetComponent<MiniMap>()!;

    /// <summary>Where a world point should sit on the panel, worked out from bearings rather than the map's own sums.</summary>
    private static Vector2 Expected(MiniMap map, Transform player, Vector3 world)
    {
        var d = world - player.position;
        // Height is left out: a pickup on a hill sits at the same place as one below it.
        float dist = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        // Bearing from the player's heading, clockwise; straight ahead is straight up.
        float bearing = MathF.Atan2(d.X, d.Z) - player.eulerAngles.Y * Mathf.Deg2Rad;
        // A point worldRadius away lands exactly on the rim. The result is not clamped, so farther
        // points come out longer than Rim, which is how the caller tells that a dot should be
        // missing.
        float r = dist * map.Rim / map.worldRadius;
        // With the player facing north, a point due north gives (0, -r), the top. Turned to 90
        // degrees, the same point has a bearing of -90 and gives (-r, 0), the left side.
        return new Vector2(MathF.Sin(bearing), -MathF.Cos(bearing)) * r;
    }

    private static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"{what}: expected {expected}, was {actual}");

    [Fact]
    public void Pickups_of_the_level_are_dots_where_they_lie_and_turn_with_the_player()
    {
        using var g = new PropsGame(0);
        var map = Map(g);
        var player = g.Player.transform;
        Assert.Same(player, map.target);
        Assert.Equal("Ground", map.ground?.gameObject.name);

        var shown = MiniMapBlip.ShownIn(g.Runtime).Where(b => b.isActiveAndEnabled).ToList();
        Assert.Contains(shown, b => b.CompareTag("Food"));
        Assert.Contains(shown, b => b.CompareTag("Coconut"));
        // The uneven 215 degrees is there because a swapped axis or a wrong sign can go unnoticed
        // at right angles.
        foreach (float yaw in new[] { 0f, 90f, 215f })
        {
            player.rotation = Mathf.Euler(0, yaw, 0);
            g.Game.Frame();
            Assert.Equal(yaw, map.mapTurn, 1);
            // ToDictionary throws on a repeated key, so this also proves that no pickup has two
            // dots.
            var placed = map.blips.ToDictionary(b => b.blip, b => b.position);
            Assert.NotEmpty(placed);
            foreach (var b in shown)
            {
                var want = Expected(map, player, b.transform.position);
                // A dot is drawn only if it fits whole, so its centre must stay half its size
                // inside the rim.
                bool inside = want.Length() <= map.Rim - b.size / 2;
                Assert.Equal(inside, placed.ContainsKey(b));
                if (inside) Near(want, placed[b], $"{b.gameObject.name} at yaw {yaw}");
            }
            // North is on the side of the panel where world +Z lies, just inside the rim.
            Near(Expected(map, player, player.position + new Vector3(0, 0, 1000)) / (1000 * map.Rim / map.worldRadius) * (map.Rim - map.northInset),
                map.north!.anchoredPosition, $"north at yaw {yaw}");
            // The ground under any point of the panel is the point that lands there.
            var back = map.FromMap(new Vector2(30, -50), map.Rim);
            // The round trip from panel to world and back must return the same point. Unequal
            // values of opposite sign would expose mixed-up or mirrored axes.
            Near(new Vector2(30, -50), map.ToMap(new Vector3(back.X, 0, back.Y), map.Rim, false, out _), "ground under the panel");
        }
    }

    [Fact]
    public void A_taken_pickup_leaves_the_map()
    {
        using var g = new PropsGame(0);
        var map = Map(g);
        // Picked from the dots now on the map, so its later absence is a real change.
        var apple = map.blips.Select(b => b.blip).First(b => b.CompareTag("Food"));
        int before = map.blips.Count;

        g.WalkInto(apple.gameObject);
        g.WalkAway();

        Assert.False(apple.gameObject.activeSelf);
        Assert.DoesNotContain(map.blips, b => b.blip == apple);
        Assert.DoesNotContain(apple, MiniMapBlip.ShownIn(g.Runtime));
        // Exactly one fewer means that the other dots survived the pickup.
        Assert.Equal(before - 1, map.blips.Count);
    }

    [Fact]
    public void The_task_marker_waits_at_the_rim_when_far_and_sits_in_place_when_near()
    {
        using var g = new PropsGame(0);
        var map = Map(g);
        var task = map.markerTarget ?? throw new InvalidOperationException("level 0 points the map at its task");
        var player = g.Player.transform;

        // Three map radii south of the task, its true place would be at three times the rim, so
        // the marker has to be held back at MarkerReach.
        player.position = task.position + new Vector3(0, 0, -3 * map.worldRadius);
        g.Game.Frame();
        Assert.True(map.marker!.gameObject.activeSelf);
        Assert.True(map.markerAtRim);
        Assert.Equal(map.MarkerReach, map.marker.anchoredPosition.Length(), 2);
        // On the task's side, though turned a little round the rim where it would cover the north mark.
        Assert.True(Vector2.Dot(Vector2.Normalize(Expected(map, player, task.position)), Vector2.Normalize(map.marker.anchoredPosition)) > 0.75f, "far marker");

        // Now the task is about 11.7 units away (6 across, 10 ahead), near enough to be drawn at
        // its true place.
        player.position = task.position + new Vector3(6, 0, -10);
        g.Game.Frame();
        Assert.False(map.markerAtRim);
        Near(Expected(map, player, task.position), map.marker.anchoredPosition, "near marker");
        // It beats, so it catches the eye.
        var sizes = new HashSet<float>();
        // Scales are rounded to hundredths so that tiny float differences do not count as beats;
        // more than three distinct sizes are needed, which a plain on and off flicker would not
        // give.
        for (int i = 0; i < 30; i++) { g.Game.Frame(); sizes.Add(MathF.Round(map.marker.transform.localScale.X, 2)); }
        Assert.True(sizes.Count > 3, "the marker pulses");
    }

    [Fact]
    public void Inside_the_submarine_the_map_shows_no_island()
    {
        using var g = new PropsGame(10);
        var map = Map(g);
        Assert.Null(map.ground);
        // Confirms the premise: the missing ground goes with a player who really is away from the
        // island.
        Assert.True(map.target!.position.X > 300, "the player is in the submarine, far off the island");
    }
}
