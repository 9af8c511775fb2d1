/*
 * Plays whole levels with simulated keys and mouse to check movement, swimming, both cameras, the
 * walkable map, the opening fly-overs and the day and night settings. Tests that need control of
 * the player start through Playing, which waits out the fly-over; those about the map, the
 * fly-over or the lighting start the level directly. Input is held state on the runtime, so Hold
 * sets a key, steps frames and releases it again. The submarine lies around x = 400 with its floor
 * at height 0, apart from the island.
 */
using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Effects;
using Castaway.Platform.Kits;
using Castaway.Platform.Navigation;
using Castaway.Platform.Render;
using Xunit;

namespace Castaway.Game.Tests.World;

/// <summary>The island and the submarine under the player's feet: walking, the sea, the camera, the fly-overs, the night.</summary>
public class IslandTests
{
    /// <summary>
    /// The handler is a static instance belonging to the running level, so it is read anew on each
    /// use. It throws a clear message if no level has been started.
    /// </summary>
    private static GamePlayHandler Handler => GamePlayHandler.instance ?? throw new InvalidOperationException("no gameplay handler");

    /// <summary>Starts a level and plays through its opening fly-over, so the player has control.</summary>
    private static TestGame Playing(int level, int mode = 0)
    {
        var game = TestGame.StartLevel(level, mode);
        // The half second past CamLength covers the handover from the fly-over camera to the
        // player's own.
        game.Advance(Handler.CamLength + 0.5);
        return game;
    }

    private static float Ground(TestGame game, Vector3 p)
    {
        // In the submarine the island is hidden and no terrain is found, so the floor height 0
        // stands in for the ground.
        var terrain = game.Runtime.FindObjectOfType<Terrain>();
        return terrain != null ? terrain.HeightAt(p) : 0f;
    }

    private static void Hold(TestGame game, Key key, double seconds, Action? eachFrame = null)
    {
        game.Runtime.Input.SetKey(key, true);
        // The duration is turned into a whole number of frames, and the callback runs after each
        // of them. One more frame follows the release, without the callback, so the game sees the
        // key go up.
        int frames = (int)Math.Round(seconds / TestGame.FrameTime);
        for (int i = 0; i < frames; i++) { game.Frame(); eachFrame?.Invoke(); }
        game.Runtime.Input.SetKey(key, false);
        game.Frame();
    }

    [Theory]
    [InlineData(0, "Players/ThirdPersonPlayer", Key.W)]   // the island, third person
    [InlineData(8, "Players/FPSPlayer", Key.Up)]          // the island, first person, by the arrow keys
    [InlineData(10, "Players/ThirdPersonPlayer", Key.W)]  // inside the submarine, the island hidden
    public void Forward_walks_the_player_on_the_ground_and_Space_jumps(int level, string rig, Key forward)
    {
        using var game = Playing(level);
        var player = game.Object(rig);
        Assert.True(player.activeInHierarchy);
        // Both player rigs answer to CharacterRig, which lets one test cover third and first
        // person.
        var body = player.GetComponent<CharacterRig>()!;
        var start = player.transform.position;
        Assert.True(body.isGrounded, "the player stands on the ground when handed control");
        Assert.InRange(start.Y - Ground(game, start), -0.1f, 0.1f);

        float worstGap = 0;
        Hold(game, forward, 2.0, () =>
        {
            var p = player.transform.position;
            // The gap is measured only while the rig claims to be grounded, so it catches a body
            // that floats or sinks while reporting contact.
            if (body.isGrounded) worstGap = MathF.Max(worstGap, MathF.Abs(p.Y - Ground(game, p)));
        });
        var end = player.transform.position;
        // Every spawn faces north (+z), and so does the camera it hands over to.
        Assert.True(end.Z - start.Z > 8f, $"walked from {start} to {end}");
        Assert.InRange(MathF.Abs(end.X - start.X), 0f, 1f);
        Assert.True(worstGap < 0.1f, $"the feet left the ground by {worstGap} m while walking");
        Assert.True(NavMesh.OnWalkable(game.Runtime, end), "still on walkable ground");

        float groundY = player.transform.position.Y, peak = groundY;
        // Space is down for a single frame, which must be enough to start a jump.
        game.Runtime.Input.SetKey(Key.Space, true);
        game.Frame();
        game.Runtime.Input.SetKey(Key.Space, false);
        // Landing counts only after the peak has passed 0.5 m. Without that condition the wait
        // could end on a frame where the player has not yet left the ground.
        bool landed = game.AdvanceUntil(() =>
        {
            peak = MathF.Max(peak, player.transform.position.Y);
            return peak > groundY + 0.5f && body.isGrounded;
        }, 3);
        Assert.True(peak - groundY > 1f, $"Space jumps ({peak - groundY} m, from {groundY} at {player.transform.position})");
        Assert.True(landed, "and the player lands again");

        // D is held after the landing, and end.X still marks the sideways position from before the
        // jump, so the difference is the sidestep alone.
        Hold(game, Key.D, 1.0);
        float x = player.transform.position.X;
        if (level == 10)
        {
            // The corridor is 4 m wide: the wall stops the player, who does not pass through it.
            Assert.InRange(x, end.X + 0.5f, 400f + 2f - 0.3f);
        }
        else Assert.True(x - end.X > 3f, "D steps to the right");
    }

    [Fact]
    public void Walking_into_the_sea_the_player_wades_then_swims_and_stays_inside_the_bay()
    {
        using var game = Playing(0);
        var player = game.Object("Players/ThirdPersonPlayer");
        var rig = player.GetComponent<ThirdPersonController>()!;
        var cam = game.Object("Players/PlayerCam").GetComponent<ThirdPersonCamera>()!;
        // Face south, out to sea from the south beach.
        cam.mouseOffset = new Vector2(180, 15);
        bool swam = false;
        float lowest = float.MaxValue, farthest = 0;
        // Everything is tracked per frame, since the final position alone would miss a dip below
        // the surface or a moment beyond the edge.
        Hold(game, Key.W, 40, () =>
        {
            var p = player.transform.position;
            swam |= rig.isSwimming;
            lowest = MathF.Min(lowest, p.Y);
            // The larger of |x| and |z| is used, which measures the bay as a square: a swimmer at
            // (100, 100) counts as 100, not 141.
            farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
        });
        Assert.True(swam, "deep water is swum, not walked");
        Assert.True(rig.isSwimming);
        Assert.False(NavMesh.OnWalkable(game.Runtime, player.transform.position), "open sea is not walkable ground");
        Assert.True(lowest > -1.6f, $"the swimmer keeps the head above water (feet went down to {lowest})");
        Assert.True(farthest < 106f, $"the bay's edge holds the swimmer in (reached {farthest})");

        // Back to the beach: out of the water and on the sand again.
        cam.mouseOffset = new Vector2(0, 15);
        // The way back gets 30 s, and the swimming state has to clear itself once the player
        // reaches the shallows.
        Hold(game, Key.W, 30);
        Assert.False(rig.isSwimming);
        Assert.True(rig.isGrounded);
        Assert.True(NavMesh.OnWalkable(game.Runtime, player.transform.position));
    }

    [Fact]
    public void The_orbit_camera_follows_behind_and_the_mouse_turns_the_way_forward()
    {
        using var game = Playing(0);
        var player = game.Object("Players/ThirdPersonPlayer").transform;
        var camObj = game.Object("Players/PlayerCam");
        var cam = camObj.GetComponent<ThirdPersonCamera>()!;
        Assert.True(camObj.activeInHierarchy);
        Hold(game, Key.W, 2.0);

        // Focus is a local function, not a stored value, because the player moves between the two
        // times it is used.
        Vector3 Focus() => player.position + new Vector3(0, cam.height, 0);
        void AssertBehindAndLooking(string when)
        {
            var toFocus = Focus() - camObj.transform.position;
            // The distance has 0.3 m of slack either way, while the dot product above 0.99 allows
            // the aim to be about 8 degrees off.
            Assert.InRange(toFocus.Length(), cam.distance - 0.3f, cam.distance + 0.3f);
            float look = Vector3.Dot(Vector3.Normalize(toFocus), camObj.transform.forward);
            Assert.True(look > 0.99f, $"{when}: the camera looks at the player ({look})");
        }
        AssertBehindAndLooking("after walking north");
        Assert.True(camObj.transform.position.Z < player.position.Z, "the camera trails behind a player walking north");

        // Hold the right button and drag right: the heading turns, and W now walks that way.
        var input = game.Runtime.Input;
        input.rightMouseHeld = true;
        // The mouse movement is set again before each frame. Eight frames of 45 make 360 units,
        // which must turn the heading by 45 to 135 degrees, so a unit is worth roughly 0.13 to
        // 0.38 of a degree.
        for (int i = 0; i < 8; i++) { input.mouseDelta = new Vector2(45, 0); game.Frame(); }
        input.rightMouseHeld = false;
        game.Frame();
        float heading = cam.mouseOffset.X;
        // DeltaAngle brings the heading into the range -180 to 180, so a heading stored as 450
        // would read as 90.
        Assert.InRange(Mathf.DeltaAngle(0, heading), 45f, 135f);
        var before = player.position;
        Hold(game, Key.W, 1.5);
        // Height is dropped before normalizing, so a slope underfoot does not count against the
        // direction walked.
        var way = Vector3.Normalize((player.position - before) with { Y = 0 });
        // Heading 0 is north along +z and grows clockwise: 0 gives (0, 0, 1) and 90 gives (1, 0,
        // 0).
        var want = new Vector3(MathF.Sin(heading * Mathf.Deg2Rad), 0, MathF.Cos(heading * Mathf.Deg2Rad));
        Assert.True(Vector3.Dot(way, want) > 0.95f, $"walked {way}, camera heads {want}");
        AssertBehindAndLooking("after turning");
    }

    [Fact]
    public void In_the_submarine_the_orbit_camera_comes_in_front_of_a_wall_instead_of_looking_through_it()
    {
        using var game = Playing(10);
        var player = game.Object("Players/ThirdPersonPlayer").transform;
        var camObj = game.Object("Players/PlayerCam");
        var cam = camObj.GetComponent<ThirdPersonCamera>()!;
        // Looking east across the corridor, the camera's place would be behind its west wall.
        cam.mouseOffset = new Vector2(90, 15);
        game.Advance(0.1);
        var at = camObj.transform.position;
        // The corridor is 4 m wide around x = 400, so its west wall is at 398. The camera must
        // stop at least 0.2 m inside it and still be west of the middle.
        Assert.InRange(at.X, 398.2f, 400f);
        Assert.True(Vector3.Distance(at, player.position + new Vector3(0, cam.height, 0)) < cam.distance - 1f, "the camera came in closer");
        float look = Vector3.Dot(Vector3.Normalize(player.position + new Vector3(0, cam.height, 0) - at), camObj.transform.forward);
        Assert.True(look > 0.99f, "and still looks at the player");

        // Turned back up the corridor nothing is in the way: the full distance again.
        cam.mouseOffset = new Vector2(0, 15);
        // The camera has to move back out once the wall is no longer behind it, and 0.1 s is all
        // it gets.
        game.Advance(0.1);
        Assert.InRange(Vector3.Distance(camObj.transform.position, player.position + new Vector3(0, cam.height, 0)), cam.distance - 0.1f, cam.distance + 0.1f);
    }

    [Fact]
    public void First_person_mouse_look_turns_the_body_and_tilts_the_eye()
    {
        using var game = Playing(8);
        var rig = game.Object("Players/FPSPlayer");
        var eye = game.Object("Players/FPSPlayer/Eye");
        Assert.True(eye.GetComponent<Camera>()!.isActiveAndEnabled);
        var input = game.Runtime.Input;
        input.rightMouseHeld = true;
        // Ten frames add up to 300 units sideways and -120 vertically. Negative vertical movement
        // is the mouse going up, and looking up is a negative pitch.
        for (int i = 0; i < 10; i++) { input.mouseDelta = new Vector2(30, -12); game.Frame(); }
        input.rightMouseHeld = false;
        game.Frame();
        // The yaw is read from the body, not the eye, since the body must turn for W to follow the
        // view.
        float yaw = Mathf.DeltaAngle(0, rig.transform.eulerAngles.Y);
        Assert.InRange(yaw, 40f, 80f);
        Assert.True(rig.GetComponent<FirstPersonController>()!.pitch < -10f, "moving the mouse up looks up");
        var before = rig.transform.position;
        Hold(game, Key.W, 1.0);
        var way = Vector3.Normalize((rig.transform.position - before) with { Y = 0 });
        var facing = Vector3.Normalize(rig.transform.forward with { Y = 0 });
        Assert.True(Vector3.Dot(way, facing) > 0.95f, "W walks the way the first-person player faces");
    }

    [Fact]
    public void The_walkable_map_keeps_to_dry_land_and_leads_round_the_pond()
    {
        using var game = TestGame.StartLevel(0);
        var rt = game.Runtime;
        // Open ground of the level areas, the camp and the helicopter clearing.
        foreach (var (x, z) in new[] { (0f, -38f), (-14f, -26f), (0f, -30f), (-18f, 12f), (-34f, 49f), (-36f, -12f), (10f, -56f) })
            Assert.True(NavMesh.OnWalkable(rt, new Vector3(x, 0, z)), $"({x}, {z}) is walkable");
        // The pond, the open sea, a palm's trunk and a rock are not.
        var palm = game.Object("World/IslandEnv/Palms/Palm1").transform.position;
        // The palm and rock positions are read from the scene, so the check still holds if those
        // objects are moved.
        var rock = game.Object("World/IslandEnv/Rocks/Rock1").transform.position;
        foreach (var p in new[] { new Vector3(22, 0, 20), new Vector3(0, 0, -90), palm, rock })
            Assert.False(NavMesh.OnWalkable(rt, p), $"{p} is not walkable");

        // From one side of the pond to the other the way goes round it, over walkable ground only.
        var corners = new List<Vector3>();
        // Both ends are at z = 20 on opposite sides of the pond, 28 m apart, and the pond point
        // rejected above lies between them at x = 22.
        Assert.True(NavMesh.CalculatePath(rt, new Vector3(8, 0, 20), new Vector3(36, 0, 20), corners));
        // Two corners would be just the start and the end, a straight line through the water.
        Assert.True(corners.Count > 2, "the straight line crosses the water");
        float length = 0;
        for (int i = 1; i < corners.Count; i++)
        {
            // Lengths are taken flat, so the comparison with the 28 m across is not inflated by
            // hills.
            length += Vector3.Distance(corners[i - 1] with { Y = 0 }, corners[i] with { Y = 0 });
            // Each leg is sampled at tenths of its length, because walkable corners alone would
            // not show a leg that cuts across the water.
            for (float t = 0; t <= 1; t += 0.1f)
                Assert.True(NavMesh.OnWalkable(rt, Vector3.Lerp(corners[i - 1], corners[i], t)), "every step of the way is on land");
        }
        Assert.True(length > 30f, $"the way round is longer than the 28 m across ({length} m)");
    }

    [Fact]
    public void Inside_the_submarine_the_walkable_map_follows_the_rooms_and_doorways()
    {
        using var game = TestGame.StartLevel(10);
        var rt = game.Runtime;
        // The island must be hidden here, as the walkable map checked next is that of the rooms.
        Assert.False(Handler.IslandEnv!.activeInHierarchy);
        Assert.True(NavMesh.OnWalkable(rt, new Vector3(400, 0, 4)), "the start in the hatch room");
        Assert.True(NavMesh.OnWalkable(rt, new Vector3(406, 0, 18)), "the radio room");
        // x = 402 is the corridor's east wall, and z = 8 is a stretch of it without a doorway.
        Assert.False(NavMesh.OnWalkable(rt, new Vector3(402f, 0, 8)), "a corridor wall");

        // From the hatch to the radio-room table: up the corridor and in through the door, never through a wall.
        var corners = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(rt, new Vector3(400, 0, 4), new Vector3(407.5f, 0, 19), corners));
        // Twenty samples a leg, twice as fine as on the island, because a wall is thin and could
        // fall between wider steps.
        for (int i = 1; i < corners.Count; i++)
            for (float t = 0; t <= 1; t += 0.05f)
                Assert.True(NavMesh.OnWalkable(rt, Vector3.Lerp(corners[i - 1], corners[i], t)), $"the way crosses a wall near {Vector3.Lerp(corners[i - 1], corners[i], t)}");
        // At least one corner has to lie near the wall at x = 402 between z = 16.5 and 19.5, which
        // shows that the route turns in at the radio room's door.
        Assert.Contains(corners, c => c.X > 400.5f && c.X < 402.5f && c.Z > 16.5f && c.Z < 19.5f);
    }

    public static TheoryData<int, double> OpeningLengths()
    {
        // The levels with something to show (the rock, the trees, the deer, the pond, the lion, the
        // jetty and the crocodiles, the rooms of the submarine, the hut site, the helicopter) fly over it
        // first; the others are short.
        var shown = new Dictionary<int, double> { [0] = 9, [1] = 9, [2] = 8.5, [3] = 8, [4] = 8.5, [5] = 8, [6] = 8, [8] = 8.5, [9] = 8.5, [10] = 7, [11] = 7, [12] = 7, [13] = 8.5 };
        // One case is made for each level from 0 to 13. Level 7 is the only one absent from the
        // table, so it falls back to 4 seconds; a level added to the game needs the loop bound
        // raised as well.
        var data = new TheoryData<int, double>();
        for (int level = 0; level < 14; level++) data.Add(level, shown.GetValueOrDefault(level, 4));
        return data;
    }

    [Theory]
    [MemberData(nameof(OpeningLengths))]
    public void Each_opening_fly_over_has_its_length_and_lands_where_the_player_camera_takes_over(int level, double length)
    {
        using var game = TestGame.StartLevel(level);
        // The length is checked before the clock moves, and the timing of the steps below relies
        // on it.
        Assert.Equal(length, Handler.CamLength, 3);
        var flyCam = Handler.TimeLine[level].transform.Find("Cam")!;
        // Stopping 0.05 s short of the end reads the fly-over camera while it is still flying. The
        // next 0.3 s carries the game past the handover, when the player's own camera is in place.
        game.Advance(length - 0.05);
        var lastFlown = flyCam.position;
        game.Advance(0.3);
        // Third-person levels hand over to the orbit camera, first-person ones to the rig's eye.
        var eye = GamePlayHandler.IsFirstPerson(level)
            ? game.Object("Players/FPSPlayer/Eye").transform.position
            : game.Object("Players/PlayerCam").transform.position;
        // The two views may differ by up to 1.5 m, so a small shift is accepted but a visible jump
        // across the scene is not.
        Assert.True(Vector3.Distance(lastFlown, eye) < 1.5f, $"the fly-over ends at {lastFlown}, the player's view starts at {eye}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Night_brings_the_night_sky_moon_lamps_and_fires_and_puts_out_the_sun(int mode)
    {
        // Mode 0 is day and mode 1 is night, on the same level, so each check below is made in
        // both directions.
        using var game = TestGame.StartLevel(0, mode);
        bool night = mode == 1;
        var h = Handler;
        Assert.Equal(night, h.nightSkyBox!.isActiveAndEnabled);
        // The stars setting is on in both modes; by day it is the sky component being inactive
        // that keeps the night sky away.
        Assert.True(h.nightSkyBox.stars);
        Assert.Equal(!night, h.directionalLights!.activeInHierarchy);
        Assert.Equal(night, h.submarineLights!.activeInHierarchy);
        Assert.Equal(night, h.fireParticles!.activeInHierarchy);

        // By day the parent object is inactive, so the search has to include inactive children for
        // the lights to be found in both modes.
        var lights = h.submarineLights.GetComponentsInChildren<Light>(includeInactive: true);
        Assert.Contains(lights, l => l.type == LightType.Directional);       // the moon
        Assert.True(lights.Count(l => l.type == LightType.Point) >= 2, "lamps on the jetty and the submarine");
        Assert.Contains(h.fireParticles.GetComponentsInChildren<Light>(includeInactive: true), l => l.type == LightType.Point);
        // The effects get a second to start before their playing state is read.
        game.Advance(1);
        var fires = h.fireParticles.GetComponentsInChildren<ParticleEffect>(includeInactive: true);
        Assert.NotEmpty(fires);
        // The comparison works both ways: each fire must burn at night, and none may play by day.
        Assert.All(fires, f => Assert.Equal(night, f.isPlaying));
    }
}
