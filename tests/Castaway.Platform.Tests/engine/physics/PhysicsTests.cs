/*
 * Runs the scene "Physics" to check landing, contact messages, forces, friction, swept motion and
 * the overlap, ray and sphere queries. Each test starts its own KitWorld and finds things by name.
 * The motion tests set a position, velocity or force, let time run with Frame, Advance or
 * AdvanceUntil, and only then read the bodies and the ContactLog lists; those lists are compared
 * whole, so a repeated message fails. The query tests ask the world got from Physics.For directly.
 * Expected numbers rest on where the scene places its objects.
 */
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Physics;
using Xunit;

namespace Castaway.Platform.Tests.Physics;

public sealed class PhysicsTests
{
    /// <summary>
    /// Height of the terrain's surface where these tests touch it; resting heights build on it,
    /// such as 0.4 + 0.5 = 0.9 for the ball's centre. The ray cases repeat it as 0.4f, so the two
    /// change together.
    /// </summary>
    private const float Ground = 0.4f;

    [Fact]
    public void A_falling_ball_lands_on_the_terrain_and_reports_one_collision()
    {
        using var w = KitWorld.Start("Physics");
        var ball = w.Get<Rigidbody>("Ball");
        Assert.True(w.AdvanceUntil(() => ball.grounded, 3));
        // Another second on the ground lets the ball settle, and gives a second collision message
        // time to show up in the list.
        w.Advance(1);
        Assert.Equal(Ground + 0.5f, ball.position.Y, 2);
        Assert.True(ball.grounded);
        Assert.Equal(0f, ball.velocity.Y, 3);
        Assert.Equal(new[] { "hit:Ground" }, w.Get<ContactLog>("Ball").events);
    }

    [Fact]
    public void A_kinematic_body_walking_through_a_trigger_enters_and_exits_once_on_both_sides()
    {
        using var w = KitWorld.Start("Physics");
        var walker = w.Object("Walker").transform;
        // Starts and ends outside the zone, which stands around x = 10, and moves only 0.1 m a
        // frame so that the walker is seen inside it on the way.
        for (float x = 6; x <= 14; x += 0.1f)
        {
            walker.position = new Vector3(x, Ground, 0);
            w.Frame();
        }
        Assert.Equal(new[] { "enter:Walker", "exit:Walker" }, w.Get<ContactLog>("Zone").events);
        Assert.Equal(new[] { "enter:Zone", "exit:Zone" }, w.Get<ContactLog>("Walker").events);
        Assert.Equal(Ground, walker.position.Y, 3); // kinematic: gravity leaves it alone
    }

    [Fact]
    public void A_trigger_hidden_while_occupied_sends_no_exit_and_enters_again_when_shown()
    {
        using var w = KitWorld.Start("Physics");
        var walker = w.Object("Walker").transform;
        var zone = w.Object("Zone");
        walker.position = new Vector3(10, Ground, 0);
        w.Advance(0.1);
        // Hidden with the walker still inside. An exit sent now or on showing the zone again would
        // stand between the two enters expected below.
        zone.SetActive(false);
        w.Advance(0.1);
        zone.SetActive(true);
        w.Advance(0.1);
        Assert.Equal(new[] { "enter:Walker", "enter:Walker" }, w.Get<ContactLog>("Zone").events);
    }

    [Fact]
    public void A_puck_thrown_at_a_turned_wall_stops_at_its_face_and_both_hear_the_hit()
    {
        using var w = KitWorld.Start("Physics");
        var puck = w.Get<Rigidbody>("Puck");
        puck.velocity = new Vector3(-12, 0, 0);
        w.Advance(1.5);
        var wall = w.Object("Wall").transform;
        var normal = wall.right; // the wall's thin axis
        float side = Vector3.Dot(puck.position - wall.position, normal);
        // The dot product is the signed distance from the wall's middle along its thin axis. It
        // must be at least 0.5 to the face plus 0.3 for the puck, less 0.02 of slack: 0.78. The
        // absolute value would also accept a puck that came out behind the wall, hence the sign
        // check that follows.
        Assert.True(MathF.Abs(side) >= 0.5f + 0.3f - 0.02f, $"puck is {side} from the wall's middle");
        Assert.True(side > 0, "the puck went through the wall");
        Assert.Equal(new[] { "hit:Wall" }, w.Get<ContactLog>("Puck").events);
        Assert.Equal(new[] { "hit:Puck" }, w.Get<ContactLog>("Wall").events);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]        // 4 / mass 2
    [InlineData(ForceMode.VelocityChange, 4f)]
    [InlineData(ForceMode.Force, 0.04f)]       // 4 / 2 over one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.08f)]
    public void Force_modes_change_velocity_by_mass_and_step(ForceMode mode, float expected)
    {
        using var w = KitWorld.Start("Physics");
        var body = w.Get<Rigidbody>("Floater");
        // The full name is needed: inside this namespace a bare Physics means the namespace
        // Castaway.Platform.Tests.Physics, not the class.
        var world = Castaway.Platform.Physics.Physics.For(w.Runtime);
        body.AddForce(new Vector3(4, 0, 0), mode);
        int steps = world.stepCount;
        // The count is read before time moves on and the wait ends one step later, so Force and
        // Acceleration have acted for a single step: 4 / 2 * 0.02 = 0.04 and 4 * 0.02 = 0.08.
        Assert.True(w.AdvanceUntil(() => world.stepCount == steps + 1, 0.1));
        Assert.Equal(expected, body.velocity.X, 4);
    }

    [Fact]
    public void Overlap_sphere_finds_triggers_only_when_asked_and_respects_its_radius()
    {
        using var w = KitWorld.Start("Physics");
        var world = Castaway.Platform.Physics.Physics.For(w.Runtime);
        var found = new List<Collider>();
        // The sphere's lowest point is 1.8 - 1.3 = 0.5, just clear of the ground at 0.4. Towards
        // the zone it reaches z = 2.2 - 1.3 = 0.9; with the radius of 1.1 used below it reaches
        // only 1.1 and misses.
        world.OverlapSphere(new Vector3(10, 1.8f, 2.2f), 1.3f, found);
        Assert.Equal(new[] { "Zone" }, found.Select(c => c.gameObject.name));
        world.OverlapSphere(new Vector3(10, 1.8f, 2.2f), 1.3f, found, includeTriggers: false);
        // The same list still held Zone from the first query, so this also shows that a query
        // replaces the list's contents.
        Assert.Empty(found);
        world.OverlapSphere(new Vector3(10, 1.8f, 2.2f), 1.1f, found);
        Assert.Empty(found);
        // Standing on the ground touches it too.
        world.OverlapSphere(new Vector3(6, 0.8f, 0), 0.5f, found);
        // Sorted by name because the order of the results is not under test.
        Assert.Equal(new[] { "Ground", "Walker" }, found.Select(c => c.gameObject.name).OrderBy(n => n));
    }

    [Theory]
    [InlineData(20f, 0f, false, "Ground", 0.4f)]
    [InlineData(10f, 0f, false, "Ground", 0.4f)] // the zone is a trigger
    [InlineData(10f, 0f, true, "Zone", 2f)]
    [InlineData(6f, 0f, false, "Walker", 2.2f)]  // top of the capsule
    [InlineData(-10f, 0f, false, "Wall", 4f)]
    public void A_ray_down_hits_the_first_surface(float x, float z, bool triggers, string expected, float height)
    {
        using var w = KitWorld.Start("Physics");
        Assert.True(Castaway.Platform.Physics.Physics.For(w.Runtime).Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out var hit, 50, triggers));
        Assert.Equal(expected, hit.gameObject.name);
        Assert.Equal(height, hit.point.Y, 2);
        Assert.Equal(10 - height, hit.distance, 2);
    }

    [Fact]
    public void A_ray_that_misses_everything_or_stops_short_reports_nothing()
    {
        using var w = KitWorld.Start("Physics");
        var world = Castaway.Platform.Physics.Physics.For(w.Runtime);
        Assert.False(world.Raycast(new Vector3(0, 10, 0), Vector3.UnitY, out _));
        Assert.False(world.Raycast(new Vector3(20, 10, 0), -Vector3.UnitY, out _, maxDistance: 5));
        // Level with the walker's body, pointing away from it: nothing there, though the way back meets it.
        Assert.False(world.Raycast(new Vector3(6, 1.3f, 3), Vector3.UnitZ, out _));
        Assert.True(world.Raycast(new Vector3(6, 1.3f, 3), -Vector3.UnitZ, out var back));
        Assert.Equal("Walker", back.gameObject.name);
        // The walker stands at z = 0 with a radius of 0.4, so the way from z = 3 is 2.6.
        Assert.Equal(2.6f, back.distance, 2);
    }

    /// <summary>
    /// The distance is how far the ball's centre travels, so its radius of 0.3 comes off the way to
    /// the surface. Slat: its face is at z = -19.95, 4.95 from the start, which leaves 4.65.
    /// Walker: 5 - 0.4 - 0.3 = 4.3. Ground: 3 - 0.4 - 0.3 = 2.3. A null name means that no hit is
    /// expected, and the distance is then not looked at.
    /// </summary>
    [Theory]
    // A static thin wall: the ball stops with its surface on the wall's face.
    [InlineData(0f, 2f, -15f, 0f, 0f, -1f, "Slat", 4.65f)]
    // A kinematic body counts as solid: a capsule of 0.4 m.
    [InlineData(6f, 1.3f, 5f, 0f, 0f, -1f, "Walker", 4.3f)]
    // A body physics moves is passed through, and so is a trigger.
    [InlineData(-5f, 1.5f, 5f, 0f, 0f, -1f, null, 0f)]
    [InlineData(10f, 1f, 5f, 0f, 0f, -1f, null, 0f)]
    // Down onto the ground: the ball's underside touches it.
    [InlineData(15f, 3f, 15f, 0f, -1f, 0f, "Ground", 2.3f)]
    // Starting against the wall and moving away from it: nothing in the way.
    [InlineData(0f, 2f, -19.8f, 0f, 0f, 1f, null, 0f)]
    public void A_swept_ball_stops_at_the_first_solid_unmoving_thing(float x, float y, float z, float dx, float dy, float dz, string? expected, float distance)
    {
        using var w = KitWorld.Start("Physics");
        w.Frame();
        var world = (PhysicsWorld)Castaway.Platform.Physics.Physics.For(w.Runtime);
        bool hit = world.SphereCast(new Vector3(x, y, z), 0.3f, new Vector3(dx, dy, dz), out var h, 10f);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.gameObject.name);
        Assert.Equal(distance, h.distance, 2);
    }

    [Fact]
    public void A_swept_ball_meets_a_turned_wall_where_its_surface_touches_the_face_and_skips_what_it_is_told_to()
    {
        using var w = KitWorld.Start("Physics");
        w.Frame();
        var world = (PhysicsWorld)Castaway.Platform.Physics.Physics.For(w.Runtime);
        var from = new Vector3(-4, 2, 0);
        Assert.True(world.Raycast(from, -Vector3.UnitX, out var ray, 20));
        // The ray along the same line gives the reference distance. On a face turned 30 degrees
        // the ball touches beside that line, so its centre stops 0.3 / cos 30 = 0.346 short of the
        // ray's hit, not 0.3.
        Assert.True(world.SphereCast(from, 0.3f, -Vector3.UnitX, out var ball, 20));
        Assert.Equal("Wall", ball.gameObject.name);
        // The face is turned 30 degrees from the way of travel.
        Assert.Equal(ray.distance - 0.3f / MathF.Cos(30 * MathF.PI / 180), ball.distance, 2);
        Assert.False(world.SphereCast(from, 0.3f, -Vector3.UnitX, out _, 20, ignore: w.Object("Wall").transform));
        // The ball needs to travel ray.distance - 0.346 to touch, so a limit of ray.distance - 0.5
        // ends about 0.15 m too early.
        Assert.False(world.SphereCast(from, 0.3f, -Vector3.UnitX, out _, ray.distance - 0.5f), "stops short of the wall");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fast_thin_body_stops_at_a_thin_wall_only_when_its_moves_are_swept(bool continuous)
    {
        using var w = KitWorld.Start("Physics");
        var dart = w.Get<Rigidbody>("Dart");
        dart.continuous = continuous;
        // 2.4 m a physics step against a wall a tenth of a metre thick.
        dart.velocity = new Vector3(0, 0, -120);
        w.Advance(0.3);
        if (continuous)
        {
            // The wall's near face is at -19.95, and the dart's own 0.05 puts its centre at -19.9
            // when it just touches. The centre may sink a little from there but not past the face.
            Assert.InRange(dart.position.Z, -20f + 0.05f, -19.9f);
            Assert.Equal(new[] { "hit:Slat" }, w.Get<ContactLog>("Dart").events);
            Assert.Equal(new[] { "hit:Dart" }, w.Get<ContactLog>("Slat").events);
        }
        else
        {
            Assert.True(dart.position.Z < -25f, $"the dart stopped at {dart.position.Z}");
            Assert.Empty(w.Get<ContactLog>("Slat").events);
        }
    }

    [Fact]
    public void A_swept_body_falling_fast_onto_the_ground_lands_on_it_and_never_below()
    {
        using var w = KitWorld.Start("Physics");
        var dart = w.Get<Rigidbody>("Dart");
        dart.useGravity = true;
        dart.velocity = new Vector3(0, -200, 0);
        float lowest = float.MaxValue;
        // The lowest point is followed frame by frame, since a dip below the ground that is put
        // right later would not show in the final position.
        for (int i = 0; i < 30; i++) { w.Frame(); lowest = MathF.Min(lowest, dart.position.Y); }
        Assert.True(lowest >= Ground, $"went down to {lowest}");
        Assert.Equal(Ground + 0.05f, dart.position.Y, 2);
    }

    [Fact]
    public void Ground_friction_brings_a_sliding_body_to_rest_and_a_body_without_it_slides_on()
    {
        using var w = KitWorld.Start("Physics");
        var sled = w.Get<Rigidbody>("Sled");
        var ball = w.Get<Rigidbody>("Ball");
        Assert.True(w.AdvanceUntil(() => sled.grounded && ball.grounded, 3));
        sled.velocity = new Vector3(6, 0, 0);
        ball.velocity = new Vector3(0, 0, 6);
        w.Advance(1.5);
        // The lower bound of 0 matters too: friction may stop the sled but must not push it
        // backwards.
        Assert.InRange(sled.velocity.X, 0f, 0.01f);
        Assert.InRange(sled.position.X, -19.6f, -19f);
        Assert.Equal(6f, ball.velocity.Z, 2);
    }
}
