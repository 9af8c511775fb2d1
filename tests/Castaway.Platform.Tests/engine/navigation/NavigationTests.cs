/*
 * Checks the walkable surface of the "Navigation" scene and the agents that move over it. Some
 * tests ask NavMesh about single points; others give an agent a destination, let time pass and
 * look at its position and path. Obstacles may change while the game runs, and the surface is
 * expected to follow, so one test compares the ground after each change with a full rebuild.
 * Walkers are held to that surface and to the ground's height, while the swimmer crosses blocked
 * ground and keeps its own depth.
 */
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Navigation;
using Xunit;

namespace Castaway.Platform.Tests.Navigation;

public sealed class NavigationTests
{
    [Theory]
    [InlineData(-15f, 0f, true)]   // open land
    [InlineData(20f, 20f, true)]   // inland, near the beach
    [InlineData(0f, 0f, false)]    // the blocked pond
    [InlineData(3f, 3f, false)]    // still inside its circle
    [InlineData(0f, 12f, false)]   // the rock
    [InlineData(45f, 0f, false)]   // the sea
    [InlineData(200f, 0f, false)]  // off the map
    public void The_walkable_surface_is_dry_land_outside_blocked_circles_and_obstacles(float x, float z, bool walkable)
    {
        using var w = KitWorld.Start("Navigation");
        Assert.Equal(walkable, NavMesh.OnWalkable(w.Runtime, new Vector3(x, 0, z)));
    }

    [Fact]
    public void An_agent_walks_around_the_pond_on_walkable_ground_and_stops_at_its_distance()
    {
        using var w = KitWorld.Start("Navigation");
        var agent = w.Get<NavMeshAgent>("Walker");
        Assert.True(agent.SetDestination(new Vector3(15, 0, 0)));
        Assert.True(agent.remainingDistance > 30f, "the straight way crosses the pond; the path goes round");
        // Holds the distance from the previous check, so the condition below can tell whether the
        // agent ever gets further from its goal.
        float last = agent.remainingDistance;
        // The condition also does the checking: each time it is asked, the agent must be on
        // walkable ground and no further away than before, with 0.01 allowed for rounding. Losing
        // the path is what marks the arrival.
        bool arrived = w.AdvanceUntil(() =>
        {
            Assert.True(NavMesh.OnWalkable(w.Runtime, agent.transform.position), $"off the ground at {agent.transform.position}");
            Assert.True(agent.remainingDistance <= last + 0.01f);
            last = agent.remainingDistance;
            return !agent.hasPath;
        }, 15);
        Assert.True(arrived);
        var end = agent.transform.position;
        // Height is left out, since the agent stands on ground at 0.4 while the destination was
        // given at 0.
        Assert.InRange(Vector3.Distance(new Vector3(end.X, 0, end.Z), new Vector3(15, 0, 0)), 0f, 0.6f);
        Assert.Equal(0.4f, end.Y, 2);
        // Facing the way it last walked: roughly east.
        Assert.True(agent.transform.forward.X > 0.5f);
    }

    [Fact]
    public void A_destination_far_out_at_sea_fails_and_the_agent_stays()
    {
        using var w = KitWorld.Start("Navigation");
        var agent = w.Get<NavMeshAgent>("Walker");
        var start = agent.transform.position;
        Assert.False(agent.SetDestination(new Vector3(-48, 0, 0)));
        Assert.True(agent.pathFailed);
        // A full second passes to show that a failed request does not leave a partial path to
        // walk.
        w.Advance(1);
        Assert.Equal(start, agent.transform.position);
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_and_goes_on_when_released()
    {
        using var w = KitWorld.Start("Navigation");
        var agent = w.Get<NavMeshAgent>("Walker");
        agent.SetDestination(new Vector3(-15, 0, -10));
        // Stopped only after the path is set, so the path must survive the halt: no new
        // destination is given before the release.
        agent.isStopped = true;
        w.Advance(0.5);
        Assert.Equal(0f, agent.transform.position.Z, 3);
        agent.isStopped = false;
        w.Advance(0.5);
        Assert.Equal(-2f, agent.transform.position.Z, 1);  // 4 m/s for half a second
    }

    [Fact]
    public void Warp_places_the_agent_on_the_ground_at_its_offset_and_drops_the_path()
    {
        using var w = KitWorld.Start("Navigation");
        var agent = w.Get<NavMeshAgent>("Walker");
        agent.baseOffset = 0.25f;
        agent.SetDestination(new Vector3(15, 0, 0));
        Assert.True(agent.Warp(new Vector3(10, 7, -10)));
        Assert.False(agent.hasPath);
        // The asked height of 7 is ignored: the ground at 0.4 plus the offset of 0.25 gives 0.65.
        Assert.True(Vector3.Distance(new Vector3(10, 0.65f, -10), agent.transform.position) < 1e-4f);
        Assert.False(agent.Warp(new Vector3(0, 0, 0)));  // into the pond: placed, but not on walkable ground
    }

    [Fact]
    public void Hiding_an_obstacle_opens_its_ground()
    {
        using var w = KitWorld.Start("Navigation");
        var at = new Vector3(0, 0, 12);
        Assert.False(NavMesh.OnWalkable(w.Runtime, at));
        w.Object("Rock").SetActive(false);
        // Asked straight after hiding, with no frame in between, so the query itself must see the
        // change.
        Assert.True(NavMesh.OnWalkable(w.Runtime, at));
    }

    /// <summary>
    /// Obstacles that overlap, move, grow, hide, come back and go leave the same walkable ground as the map
    /// worked out again from nothing: the cells one obstacle gives up stay blocked while another covers them.
    /// </summary>
    [Fact]
    public void Changing_obstacles_leaves_the_ground_a_whole_rebuild_would()
    {
        using var w = KitWorld.Start("Navigation");
        var rt = w.Runtime;
        // The object is placed before the component is added, but the radius can only be set
        // afterwards, so the surface has to take in a radius that changes on a live obstacle.
        NavObstacle Add(string name, float x, float z, float radius)
        {
            var go = rt.CreateObject(name);
            go.transform.position = new Vector3(x, 0, z);
            var ob = go.AddComponent<NavObstacle>();
            ob.radius = radius;
            return ob;
        }
        var a = Add("A", -15, 0, 3);
        // The centres are about 2.2 apart and the radii add up to 5.5, so the two circles share
        // cells. Hiding one must not free the cells the other still covers.
        var b = Add("B", -13, 1, 2.5f);
        // The steps build on each other in one world, so their order matters: A is moved while
        // hidden, and destroyed only after it has been shown again.
        var steps = new (string what, Action act)[]
        {
            ("two overlapping obstacles", () => { }),
            ("one of them hidden", () => a.gameObject.SetActive(false)),
            ("hidden, moved and shown again", () => { a.transform.position = new Vector3(-20, 0, 5); a.gameObject.SetActive(true); }),
            ("one grown while another changes", () => { b.radius = 4; Add("C", 20, 20, 1.5f); }),
            ("one turned off", () => b.enabled = false),
            ("one destroyed", () => rt.Destroy(a.gameObject)),
            ("the scene's rock hidden", () => w.Object("Rock").SetActive(false)),
        };
        foreach (var (what, act) in steps)
        {
            act();
            // Lets some time pass, so that work done during a frame is included before the ground
            // is read.
            w.Advance(0.05f);
            // Must be read before Changed is called, or the rebuild would be compared with itself.
            var kept = Sample(rt);
            NavMesh.Changed(rt);
            var rebuilt = Sample(rt);
            // The message turns the index back into a place: 5232 % 91 - 45 is x = 0, and 5232 /
            // 91 - 45 is z = 12.
            for (int i = 0; i < kept.Length; i++)
                Assert.True(kept[i] == rebuilt[i], $"{what}: the cell at {i % 91 - 45}, {i / 91 - 45} is {(kept[i] ? "" : "not ")}walkable, rebuilt {(rebuilt[i] ? "" : "not ")}");
        }
    }

    /// <summary>
    /// Reads the surface at whole-number points from -45 to 45 both ways, 91 a side with both ends
    /// counted. Rows run along x, so the point (0, 12) is stored at 57 * 91 + 45 = 5232.
    /// </summary>
    private static bool[] Sample(Runtime rt)
    {
        var walkable = new bool[91 * 91];
        for (int z = -45; z <= 45; z++)
            for (int x = -45; x <= 45; x++)
                walkable[(z + 45) * 91 + x + 45] = NavMesh.OnWalkable(rt, new Vector3(x, 0, z));
        return walkable;
    }

    [Fact]
    public void A_swimmer_crosses_the_blocked_pond_straight_and_keeps_its_depth()
    {
        using var w = KitWorld.Start("Navigation");
        var fish = w.Get<NavMeshAgent>("Swimmer");
        // The height of 4 is there to be ignored: the fish must end at its own -0.5.
        Assert.True(fish.SetDestination(new Vector3(3, 4, 0)));
        w.Advance(3.5);
        // Straight through where walkers may not go, at its own depth whatever height it was sent to.
        var at = fish.transform.position;
        Assert.Equal(3f, at.X, 2);
        Assert.Equal(-0.5f, at.Y, 3);
        Assert.Equal(0f, at.Z, 2);
        Assert.False(fish.pathFailed);
        // Shows that the end point really is closed to walkers, so the crossing was not made over
        // open ground.
        Assert.False(NavMesh.OnWalkable(w.Runtime, fish.transform.position));
    }
}
