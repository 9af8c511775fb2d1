/*
 * Checks that physics keeps up when colliders are added, hidden, disabled, reparented or destroyed
 * in a running level, and that rays and sphere queries over many shapes agree with results
 * computed by hand. Each test starts its own world from the "Physics" scene, changes objects
 * through Make and Zone, and lets frames run before it looks. Messages are read back from the
 * ContactLog on each object, where order and repeats count, because whole lists are compared.
 * Queries go straight to the physics world belonging to the runtime.
 */
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Physics;
using Xunit;

namespace Castaway.Platform.Tests.Physics;

/// <summary>
/// Colliders that come, go, switch off or change hands while a level runs: physics keeps its own list of
/// them, so each of these must reach it; and queries over many shapes still find exactly the right ones.
/// </summary>
public sealed class PhysicsRegistryTests
{
    /// <summary>
    /// Walker height used for the crossings; the feet rest level with the terrain surface.
    /// </summary>
    private const float Ground = 0.4f;

    /// <summary>
    /// Parenting happens first and the world position is set after it, so `at` is a world position
    /// even for a child. The caller adds the collider last, when the object already stands in its
    /// place.
    /// </summary>
    private static GameObject Make(KitWorld w, string name, Vector3 at, bool log = true, GameObject? parent = null)
    {
        var go = w.Runtime.CreateObject(name, parent?.transform);
        go.transform.position = at;
        if (log) go.AddComponent<ContactLog>();
        return go;
    }

    /// <summary>
    /// Makes a cube trigger whose edge is `size`, centred on the object: size 2 at x = 14 spans 13
    /// to 15.
    /// </summary>
    private static BoxCollider Zone(GameObject go, float size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size);
        box.isTrigger = true;
        return box;
    }

    /// <summary>
    /// Hands back the component's own list, so it holds everything received since the world
    /// started, not only the latest step.
    /// </summary>
    private static List<string> Log(KitWorld w, string name) => w.Get<ContactLog>(name).events;

    [Fact]
    public void A_zone_added_mid_level_is_entered_and_left_in_turn_with_the_scene_s_own()
    {
        using var w = KitWorld.Start("Physics");
        // Time runs before the gate exists, so the gate has to join a simulation that is already
        // going.
        w.Advance(0.2);
        Zone(Make(w, "Gate", new Vector3(14, 1, 0)), 2);
        var walker = w.Object("Walker").transform;
        // Steps of 0.1 m are small against a 2 m zone, so the walker cannot jump over one between
        // frames. Ending at x = 17 takes it clear of the gate's far side at 15.
        for (float x = 6; x <= 17; x += 0.1f)
        {
            walker.position = new Vector3(x, Ground, 0);
            w.Frame();
        }
        Assert.Equal(new[] { "enter:Zone", "exit:Zone", "enter:Gate", "exit:Gate" }, Log(w, "Walker"));
        Assert.Equal(new[] { "enter:Walker", "exit:Walker" }, Log(w, "Gate"));
    }

    [Theory]
    [InlineData("Zone", false)]   // the zone's object hidden
    [InlineData("Walker", false)] // the body's object hidden
    [InlineData("Zone", true)]    // only the zone's collider switched off
    [InlineData("Walker", true)]  // only the body's collider switched off
    public void A_side_that_vanishes_inside_a_zone_sends_no_exit_and_enters_again_when_back(string side, bool colliderOnly)
    {
        using var w = KitWorld.Start("Physics");
        w.Object("Walker").transform.position = new Vector3(10, Ground, 0);
        w.Advance(0.1);
        var go = w.Object(side);
        var collider = go.GetComponent<Collider>()!;
        // Picks which way the side vanishes: the collider alone, leaving its object active, or the
        // whole object.
        void Show(bool on) { if (colliderOnly) collider.enabled = on; else go.SetActive(on); }
        Show(false);
        w.Advance(0.1);
        // One entry and nothing more: the disappearance itself must not be logged as an exit.
        Assert.Equal(new[] { "enter:Walker" }, Log(w, "Zone"));
        Show(true);
        w.Advance(0.1);
        // The walker has not moved, so the second entry comes purely from the side returning. It
        // also shows that the old contact was forgotten, since a remembered pair would count as
        // still touching.
        Assert.Equal(new[] { "enter:Walker", "enter:Walker" }, Log(w, "Zone"));
        Assert.Equal(new[] { "enter:Zone", "enter:Zone" }, Log(w, "Walker"));
    }

    [Fact]
    public void A_collider_moved_under_a_body_moves_and_reports_with_it_and_leaves_when_moved_out()
    {
        using var w = KitWorld.Start("Physics");
        // A solid block in the zone, held by an object without a body: with no body on either side, nothing happens.
        var holder = Make(w, "Holder", new Vector3(10, 1, 0), log: false);
        var block = Make(w, "Block", new Vector3(10, 1, 0), parent: holder);
        // Stays solid, unlike the shapes made by Zone, so the zone is the only trigger in this
        // pair.
        block.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        w.Advance(0.2);
        Assert.Empty(Log(w, "Zone"));

        var walker = w.Object("Walker").transform;
        // Keeping the world position leaves the block at x = 10 while the walker stands at x = 6.
        // The walker's own collider is therefore outside the zone, and the entry can only come
        // from the block gaining a body.
        block.transform.SetParent(walker, keepWorld: true);
        w.Advance(0.1);
        // The zone is told the name of the touching collider's object, not that of the body which
        // carries it.
        Assert.Equal(new[] { "enter:Block" }, Log(w, "Zone"));
        Assert.Equal(new[] { "enter:Zone" }, Log(w, "Block"));
        Assert.Equal(new[] { "enter:Zone" }, Log(w, "Walker")); // the body hears its part's touch

        // The walker steps aside and takes the block with it.
        walker.position += new Vector3(0, 0, 4);
        w.Advance(0.1);
        Assert.Equal(new[] { "enter:Block", "exit:Block" }, Log(w, "Zone"));
        // The block's centre is now at z = 4 and its half size is 0.25, so the point nearest to z
        // = 10 lies on the face at z = 4.25. This proves that the shape moved as well as the
        // messages.
        var near = Castaway.Platform.Physics.Physics.For(w.Runtime).ClosestPoint(block.GetComponent<Collider>()!, new Vector3(10, 1, 10));
        Assert.True(Vector3.Distance(near, new Vector3(10, 1, 4.25f)) < 1e-4f, $"the block's face is at {near}");

        // Back in the zone it enters again; handed back to its holder, it leaves the zone's company.
        walker.position -= new Vector3(0, 0, 4);
        w.Advance(0.1);
        // The block stays inside the zone here, so the exit comes only from losing its body.
        block.transform.SetParent(holder.transform, keepWorld: true);
        w.Advance(0.1);
        Assert.Equal(new[] { "enter:Block", "exit:Block", "enter:Block", "exit:Block" }, Log(w, "Zone"));
    }

    [Fact]
    public void A_ray_meets_a_post_while_it_stands_and_the_walker_behind_it_once_it_is_off_or_gone()
    {
        using var w = KitWorld.Start("Physics");
        var world = Castaway.Platform.Physics.Physics.For(w.Runtime);
        // Runs a frame before casting, so each assertion sees the change made just above it. The
        // ray runs from z = 6 towards the walker at z = 0, and a miss gives an empty name.
        string Hit()
        {
            w.Frame();
            return world.Raycast(new Vector3(6, 1.3f, 6), -Vector3.UnitZ, out var hit) ? hit.gameObject.name : "";
        }
        Assert.Equal("Walker", Hit());
        var post = Make(w, "Post", new Vector3(6, 1.3f, 3), log: false);
        var ball = post.AddComponent<SphereCollider>();
        ball.radius = 0.3f;
        Assert.Equal("Post", Hit());
        ball.enabled = false;
        Assert.Equal("Walker", Hit());
        ball.enabled = true;
        Assert.Equal("Post", Hit());
        // Lifts the ball's centre to y = 6.3; with radius 0.3 its underside is far above the ray
        // at y = 1.3.
        post.transform.position += new Vector3(0, 5, 0);
        Assert.Equal("Walker", Hit());
        post.transform.position -= new Vector3(0, 5, 0);
        Assert.Equal("Post", Hit());
        w.Runtime.Destroy(post);
        Assert.Equal("Walker", Hit());
    }

    [Fact]
    public void Rays_and_spheres_across_a_crowd_of_balls_find_the_nearest_and_every_touching_one()
    {
        using var w = KitWorld.Start("Physics");
        // The fixed seed repeats the same layout and the same queries on each run, so a failure
        // can be reproduced.
        var rng = new Random(11);
        var balls = new List<(string name, Vector3 at, float r)>();
        // Three hundred balls east of the scene's own shapes, made in no particular order, some as children.
        var parent = Make(w, "Crowd", new Vector3(40, 0, 0), log: false);
        for (int i = 0; i < 300; i++)
        {
            var at = new Vector3(30 + (float)rng.NextDouble() * 40, 0.5f + (float)rng.NextDouble() * 3, -6 + (float)rng.NextDouble() * 12);
            float r = 0.2f + (float)rng.NextDouble() * 0.5f;
            // Every third ball hangs under the crowd object at x = 40. Make sets world positions,
            // so `at` holds for children too and the hand calculation needs no parent transform.
            var go = Make(w, "B" + i, at, log: false, parent: i % 3 == 0 ? parent : null);
            go.AddComponent<SphereCollider>().radius = r;
            balls.Add((go.name, at, r));
        }
        w.Frame();
        var world = Castaway.Platform.Physics.Physics.For(w.Runtime);
        for (int n = 0; n < 40; n++)
        {
            // Rays start at x = 25, while centres begin at x = 30 and radii stay below 0.7, so no
            // ray starts inside a ball. The direction never points down, which keeps the ray from
            // sinking to the ground.
            var from = new Vector3(25, 0.5f + (float)rng.NextDouble() * 3, -6 + (float)rng.NextDouble() * 12);
            var dir = Vector3.Normalize(new Vector3(1, (float)rng.NextDouble() * 0.1f, -0.3f + (float)rng.NextDouble() * 0.6f));
            string expected = "";
            float nearest = float.MaxValue;
            foreach (var b in balls)
            {
                var m = from - b.at;
                // Solves the ray against the sphere with a unit direction, keeping the nearer
                // root. A ball 10 m straight ahead with radius 0.5 gives bb = -10, c = 99.75 and
                // disc = 0.25, so t = 10 - 0.5 = 9.5. A negative disc means the line misses the
                // ball.
                float bb = Vector3.Dot(m, dir), c = m.LengthSquared() - b.r * b.r, disc = bb * bb - c;
                if (disc < 0) continue;
                float t = -bb - MathF.Sqrt(disc);
                if (t >= 0 && t < nearest) { nearest = t; expected = b.name; }
            }
            bool hit = world.Raycast(from, dir, out var found);
            // Both sides use an empty name for a miss, so a false hit and a missed hit both fail
            // here.
            Assert.Equal(expected, hit ? found.gameObject.name : "");
            if (hit) Assert.InRange(found.distance, nearest - 1e-3f, nearest + 1e-3f);
        }
        var inside = new List<Collider>();
        for (int n = 0; n < 20; n++)
        {
            var centre = new Vector3(30 + (float)rng.NextDouble() * 40, 2, -6 + (float)rng.NextDouble() * 12);
            float radius = 0.5f + (float)rng.NextDouble() * 3;
            // Two spheres overlap when their centres are closer than the sum of their radii.
            // Sorting both sides by name makes the order of the results irrelevant.
            var expected = balls.Where(b => Vector3.Distance(b.at, centre) < b.r + radius).Select(b => b.name).OrderBy(s => s);
            world.OverlapSphere(centre, radius, inside);
            // The terrain is left out because the hand list holds balls only, and a sphere centred
            // at y = 2 reaches ground at 0.4 once its radius passes 1.6. The list is reused, so
            // leftovers from an earlier query would fail the comparison.
            Assert.Equal(expected, inside.Where(c => c is not TerrainCollider).Select(c => c.gameObject.name).OrderBy(s => s));
        }
    }

    [Fact]
    public void A_walker_crossing_a_long_row_of_zones_enters_and_leaves_each_once_in_order()
    {
        using var w = KitWorld.Start("Physics");
        // Zones every 3 m along the open ground south of the scene, each 2 m wide.
        for (int i = 0; i < 20; i++) Zone(Make(w, "Row" + i, new Vector3(-28 + i * 3, 1, -8)), 2);
        w.Frame();
        var walker = w.Object("Walker").transform;
        for (float x = -31; x <= 31; x += 0.25f)
        {
            walker.position = new Vector3(x, Ground, -8);
            w.Frame();
        }
        var expected = Enumerable.Range(0, 20).SelectMany(i => new[] { "enter:Row" + i, "exit:Row" + i });
        Assert.Equal(expected, Log(w, "Walker"));
        for (int i = 0; i < 20; i++) Assert.Equal(new[] { "enter:Walker", "exit:Walker" }, Log(w, "Row" + i));
    }

    [Theory]
    [InlineData(150f, 2f, 30f, 0f, 0f, 1f, "SeaWall", 9.5f)]       // the far end of a wall longer than the grid files by cells
    [InlineData(0f, 2f, 10000f, 0f, 0f, -1f, "SeaWall", 9959.5f)]  // from 10 km out at sea
    [InlineData(0f, 1.3f, -10000f, 0f, 0f, 1f, "Slat", 9979.95f)]  // from 10 km out on the other side
    [InlineData(0f, 2f, 10000f, 0f, 0f, 1f, "", 0f)]               // from far out, looking away
    public void A_ray_meets_a_wall_far_longer_than_a_cell_and_rays_from_far_off_meet_the_first_shape(
        float x, float y, float z, float dx, float dy, float dz, string expected, float distance)
    {
        using var w = KitWorld.Start("Physics");
        // The wall's faces lie at z = 39.5 and 40.5. From z = 30 the near face is 9.5 away, and
        // from z = 10000 the far one is 9959.5 away. At x = 150 the ray meets the wall well away
        // from its centre but inside its end at x = 200.
        Make(w, "SeaWall", new Vector3(0, 2, 40), log: false).AddComponent<BoxCollider>().size = new Vector3(400, 4, 1);
        w.Frame();
        bool hit = Castaway.Platform.Physics.Physics.For(w.Runtime).Raycast(new Vector3(x, y, z), new Vector3(dx, dy, dz), out var found);
        Assert.Equal(expected, hit ? found.gameObject.name : "");
        // The centimetre of slack covers rounding: near 10000 a float moves in steps of about
        // 0.001.
        if (hit) Assert.InRange(found.distance, distance - 0.01f, distance + 0.01f);
    }
}
