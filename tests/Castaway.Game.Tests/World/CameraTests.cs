/*
 * Checks the player's orbit camera, the opening fly-over, the end cut scene and the marker columns
 * by running levels frame by frame and measuring where the cameras are. Two probes carry most of
 * it: SolidAround lists the solid colliders touching a ball, and AssertClearView and Crossed slide
 * that ball along a line to find walls in the way. Tests of play call PastStart first so that the
 * player's camera is in charge, while those about the opening leave it out and step through the
 * fly-over itself. Angles are compared as dot products of unit vectors, where 1 is straight on.
 */
using System.Numerics;
using Castaway.Game.Tests.Level;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Physics;
using Xunit;

namespace Castaway.Game.Tests.World;

/// <summary>The orbit camera in tight places (the submarine's rooms, the hut), its pitch, and backing up.</summary>
public class CameraTests
{
    private static ThirdPersonCamera View(HudGame g) => g.Game.Object("Players/PlayerCam").GetComponent<ThirdPersonCamera>()!;

    /// <summary>Solid, unmoving colliders (walls, ceilings, fittings) touching a ball, the player's own left out.</summary>
    private static List<Collider> SolidAround(HudGame g, Vector3 at, float radius)
    {
        // The overlap query returns whatever it touches, so the player, bodies that physics moves
        // and the terrain are taken out afterwards. A collider with no Rigidbody, or with a
        // kinematic one, stays in as a wall. With the terrain gone, a camera under the ground is
        // not noticed here; the fly-over test measures ground height itself.
        var found = new List<Collider>();
        Physics.For(g.Game.Runtime).OverlapSphere(at, radius, found, includeTriggers: false);
        var player = Wild.Player(g).transform;
        found.RemoveAll(c => c.transform.IsChildOf(player)
            || c.GetComponent<Rigidbody>() is { isKinematic: false }
            || c is TerrainCollider);
        return found;
    }

    /// <summary>
    /// The camera neither sits in anything solid nor looks past one: every point of the line from the
    /// character's head out to the camera is clear.
    /// </summary>
    private static void AssertClearView(HudGame g, string where)
    {
        // The camera is tested with a ball of 12 cm, to leave room around it, but the line of
        // sight with one of 1 cm, so that passing close to a door frame is allowed. Steps of 0.02
        // put the samples 8 cm apart on a 4 m line, so something much thinner than that could slip
        // between two of them.
        var cam = View(g);
        var head = Wild.Player(g).transform.position + new Vector3(0, cam.height, 0);
        var at = cam.transform.position;
        var inside = SolidAround(g, at, 0.12f);
        Assert.True(inside.Count == 0, $"{where}: the camera at {at} is inside {string.Join(", ", inside.Select(c => c.gameObject.path))}");
        for (float t = 0; t <= 1; t += 0.02f)
        {
            var p = Vector3.Lerp(head, at, t);
            var crossed = SolidAround(g, p, 0.01f);
            Assert.True(crossed.Count == 0, $"{where}: between the head and the camera at {at} lies {string.Join(", ", crossed.Select(c => c.gameObject.path))}");
        }
    }

    /// <summary>
    /// Puts the player 0.2 m above the given floor point and lets 0.3 s pass, so that the character
    /// drops and settles before anything is measured.
    /// </summary>
    private static void Stand(HudGame g, Vector3 at)
    {
        Wild.Put(g, at + new Vector3(0, 0.2f, 0), 0);
        g.Game.Advance(0.3);
    }

    /// <summary>
    /// Level, room name for the messages, and the x and z to stand at. Height is not in the table:
    /// the test below picks floor and ceiling by level, so a row for another level needs its own
    /// values there.
    /// </summary>
    public static TheoryData<int, string, float, float> Rooms() => new()
    {
        // The submarine: deck at 0, deckhead at 3.4.
        { 10, "hatch", 400f, 0.5f },
        { 10, "corridor", 400f, 8f },
        { 10, "corridor by the radio door", 400f, 18f },
        { 10, "storeroom", 395.5f, 13f },
        { 10, "radio room", 405f, 18f },
        { 10, "engine room", 400f, 30f },
        // The finished hut in level 7: floor at 3.49, wall plate 3.3 above it.
        { 7, "hut middle", -18f, 12.5f },
        { 7, "hut by the door", -17f, 10f },
        { 7, "hut back corner", -21.2f, 15.2f },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Indoors_the_camera_stays_under_the_ceiling_and_on_the_players_side_of_every_wall(int level, string room, float x, float z)
    {
        using var g = new HudGame(level);
        g.PastStart();
        // These heights must agree with the ones noted in Rooms: 0 for the submarine's deck, 3.49
        // for the hut's floor.
        float floor = level == 10 ? 0f : 3.49f;
        Stand(g, new Vector3(x, floor, z));
        var cam = View(g);
        // Seven pitches by eight headings make 56 views for each room, so the camera is pressed
        // against the walls on every side as well as the ceiling.
        foreach (float pitch in new[] { -10f, 0f, 15f, 32f, 36f, 41f, 50f })
            for (float heading = 0; heading < 360; heading += 45)
            {
                // Writing mouseOffset (X is heading, Y is pitch) turns the camera without mouse
                // input, and the frame after it lets the camera move to its new place before it is
                // measured.
                cam.mouseOffset = new Vector2(heading, pitch);
                g.Game.Frame();
                string where = $"{room}, heading {heading}, pitch {pitch}";
                AssertClearView(g, where);
                // Under the visible ceiling (the submarine's deckhead, the hut's wall plate), near plane and all.
                float ceiling = floor + (level == 10 ? 3.4f : 3.3f);
                // The camera must stay 0.2 m below the ceiling, which means under 3.2 in the
                // submarine and under 6.59 in the hut.
                Assert.True(cam.transform.position.Y < ceiling - 0.2f, $"{where}: the camera at {cam.transform.position} is up in the ceiling");
                var look = Vector3.Normalize(Wild.Player(g).transform.position + new Vector3(0, cam.height, 0) - cam.transform.position);
                // A dot product of 0.99 allows about 8 degrees between the camera's forward and
                // the line to the head, so being pulled in must not turn the view away.
                Assert.True(Vector3.Dot(look, cam.transform.forward) > 0.99f, $"{where}: the camera still looks at the player");
            }
    }

    /// <summary>
    /// The counterpart to the indoor test: with nothing in the way the camera must stand at its
    /// full distance, within 5 cm, so an arm that shortens for no reason fails here.
    /// </summary>
    [Fact]
    public void Out_in_the_open_nothing_pulls_the_camera_in()
    {
        using var g = new HudGame(0);
        g.PastStart();
        var cam = View(g);
        var head = Wild.Player(g).transform.position + new Vector3(0, cam.height, 0);
        Assert.InRange(Vector3.Distance(cam.transform.position, head), cam.distance - 0.05f, cam.distance + 0.05f);
    }

    [Theory]
    [InlineData(40f)]  // the mouse moved down the screen: the view tips to look down from above
    [InlineData(-40f)] // up the screen: the view looks up from below
    public void The_mouse_cannot_pitch_the_camera_past_its_limits(float mouseY)
    {
        using var g = new HudGame(10);
        g.PastStart();
        Stand(g, new Vector3(400, 0, 8));
        var cam = View(g);
        var input = g.Game.Runtime.Input;
        // The test turns the view with the right button held, and lets it go before the final
        // check of the pitch.
        input.rightMouseHeld = true;
        // Forty moves of 40 one way are meant to run well into the limit. The range is checked
        // after each frame, so overshooting and coming back would fail too.
        for (int i = 0; i < 40; i++)
        {
            input.mouseDelta = new Vector2(5, mouseY);
            g.Game.Frame();
            Assert.InRange(cam.mouseOffset.Y, cam.minPitch, cam.maxPitch);
            AssertClearView(g, $"after {i + 1} moves of the mouse");
            Assert.True(cam.transform.position.Y < 3.2f, $"the camera at {cam.transform.position} went into the deckhead");
        }
        input.rightMouseHeld = false;
        // Having stayed in range is not enough: the pitch must have reached the limit on its own
        // side, the upper one for positive mouse movement and the lower one for negative.
        Assert.Equal(mouseY > 0 ? cam.maxPitch : cam.minPitch, cam.mouseOffset.Y, 3);
        Assert.True(cam.maxPitch <= 55f, "looking down stops well before straight down");
    }

    /// <summary>
    /// Walks backwards for six seconds and checks the camera in each frame, because a swing round
    /// to the face could last just a moment. The route has to meet a palm, which is the one case
    /// where the camera may leave its place behind the player.
    /// </summary>
    [Fact]
    public void Holding_S_backs_the_player_up_with_the_camera_still_behind()
    {
        using var g = new HudGame(0);
        g.PastStart();
        var player = Wild.Player(g).transform;
        var camObj = g.Game.Object("Players/PlayerCam").transform;
        var rig = player.gameObject.GetComponent<ThirdPersonController>()!;
        var start = player.position;
        var input = g.Game.Runtime.Input;
        var world = (PhysicsWorld)Physics.For(g.Game.Runtime);
        bool sawTrunk = false;
        input.SetKey(Key.S, true);
        // Six seconds turned into a count of frames, so that each one can be inspected.
        for (int i = 0; i < (int)(6 / TestGame.FrameTime); i++)
        {
            g.Game.Frame();
            var head = player.position + new Vector3(0, 1.7f, 0);
            // A ball of 0.3 m swept 1.5 m backwards from the head tells whether a palm stands
            // where the camera would be. The player is passed in so that its own collider is not
            // the hit.
            bool trunk = world.SphereCast(head, 0.3f, -player.forward, out var hit, 1.5f, player) && hit.gameObject.path.Contains("Palm");
            sawTrunk |= trunk;
            var facing = Vector3.Normalize(player.forward with { Y = 0 });
            var toPlayer = Vector3.Normalize((player.position - camObj.position) with { Y = 0 });
            // The camera looks at the character's back, never its face, and from outside its head:
            // backed against a palm's trunk it goes round to the side of the trunk.
            float behind = Vector3.Dot(facing, toPlayer);
            // In the open 0.9 keeps the camera within about 26 degrees of straight behind. Against
            // a trunk -0.1 lets it go round to the side, slightly past a right angle, but not to
            // the front.
            Assert.True(trunk ? behind > -0.1f : behind > 0.9f, $"at {i * TestGame.FrameTime:0.00} s the character faces {facing}, the camera looks {toPlayer}");
            float off = Vector3.Distance(camObj.position, player.position + new Vector3(0, 1.7f, 0));
            Assert.True(off > 1.1f, $"at {i * TestGame.FrameTime:0.00} s the camera is {off:0.00} m from the head");
        }
        input.SetKey(Key.S, false);
        g.Game.Frame();
        Assert.True(rig.isGrounded);
        var moved = (player.position - start) with { Y = 0 };
        var facingNow = Vector3.Normalize(player.forward with { Y = 0 });
        Assert.True(moved.Length() > 6f, $"the player backed up {moved.Length()} m in 6 s");
        // Without this the test could pass on a route that never met a trunk, leaving the looser
        // limit above untried. Moving the palms or the start point may break it.
        Assert.True(sawTrunk, "on the way the player backs into a palm, and the camera goes round it");
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), facingNow) < -0.9f, "the way travelled is straight behind the way faced");
    }

    [Fact]
    public void Backing_up_and_to_the_side_faces_ahead_and_to_the_other_side()
    {
        using var g = new HudGame(0);
        g.PastStart();
        var player = Wild.Player(g).transform;
        var cam = View(g);
        // Heading 0 makes ahead +Z and right +X, which is what lets the checks below use plain
        // world axes.
        cam.mouseOffset = new Vector2(0, 15);
        var start = player.position;
        var input = g.Game.Runtime.Input;
        input.SetKey(Key.S, true);
        input.SetKey(Key.D, true);
        g.Game.Advance(1.5);
        input.SetKey(Key.S, false);
        input.SetKey(Key.D, false);
        var moved = Vector3.Normalize((player.position - start) with { Y = 0 });
        // An even diagonal has parts of about 0.71, so 0.5 leaves some room while still asking for
        // both keys to count. The facing must be the opposite diagonal, as the character walks
        // backwards.
        Assert.True(moved.X > 0.5f && moved.Z < -0.5f, $"S and D go back and to the right ({moved})");
        var facing = Vector3.Normalize(player.forward with { Y = 0 });
        Assert.True(facing.X < -0.5f && facing.Z > 0.5f, $"facing ahead and to the left ({facing})");
    }

    /// <summary>
    /// The handover from fly-over to player camera is the subject, so PastStart is not called. The
    /// clock stops 0.3 s before the fly-over's end and then goes on by 0.5 s, landing about 0.2 s
    /// after it.
    /// </summary>
    [Fact]
    public void Level_7_opens_with_the_camera_inside_the_hut_looking_at_the_first_marker()
    {
        using var g = new HudGame(7);
        var flyCam = g.Handler.TimeLine[7].transform.Find("Cam")!;
        // The hut as a box: its sides in x and z, and a top at floor plus wall plate, 6.79. There
        // is no lower bound on height.
        bool Inside(Vector3 p) => p.X > -22.2f && p.X < -13.8f && p.Z > 9.1f && p.Z < 15.9f && p.Y < 3.49f + 3.3f;
        g.Game.Advance(g.CamLength - 0.3);
        Assert.True(Inside(flyCam.position), $"the fly-over ends inside the hut, not at {flyCam.position}");
        g.Game.Advance(0.5);
        var cam = g.Game.Object("Players/PlayerCam").transform;
        Assert.True(Inside(cam.position), $"the player's camera starts inside the hut, not at {cam.position}");
        Assert.True(Inside(Wild.Player(g).transform.position));
        AssertClearView(g, "level 7's start");
        var bed = g.Game.Object("BuildingMarkers/BedMarker").transform.position;
        // Above 0.8 the marker lies within about 37 degrees of the middle of the view.
        float toBed = Vector3.Dot(Vector3.Normalize(bed - cam.position), cam.forward);
        Assert.True(toBed > 0.8f, $"the bed marker is in front of the camera ({toBed})");
    }

    /// <summary>
    /// Solid colliders a camera flown from one point to the next passes into or through: sampled every
    /// 5 cm of the way, so a wall between two frames is caught too.
    /// </summary>
    private static IEnumerable<string> Crossed(HudGame g, Vector3 from, Vector3 to)
    {
        // At least one step, so a camera that has not moved is still tested where it stands. A
        // flight of 0.52 m gives 10 steps and 11 samples, both ends included. Paths are yielded as
        // they are found, so a caller taking the first one ends the search there.
        int steps = Math.Max(1, (int)(Vector3.Distance(from, to) / 0.05f));
        for (int i = 0; i <= steps; i++)
            foreach (var c in SolidAround(g, Vector3.Lerp(from, to, i / (float)steps), 0.1f))
                yield return c.gameObject.path;
    }

    /// <summary>
    /// Levels 0 to 13. The bound is written out here, so a level added to the game is not covered
    /// until it is raised.
    /// </summary>
    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (int level = 0; level < 14; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_opening_fly_over_never_passes_through_a_wall_or_under_the_ground(int level)
    {
        using var g = new HudGame(level);
        var cam = g.Handler.TimeLine[level].transform.Find("Cam")!;
        var terrain = g.Game.Runtime.FindObjectsOfType<Castaway.Platform.Render.Terrain>();
        var last = cam.position;
        // Stops 0.15 s short of the fly-over's length, so that the handover to the player's camera
        // is not measured as flight.
        for (double t = 0; t < g.CamLength - 0.15; t += TestGame.FrameTime)
        {
            g.Game.Frame();
            var at = cam.position;
            var hit = Crossed(g, last, at).FirstOrDefault();
            Assert.True(hit == null, $"at {t:0.00} s the fly-over camera at {at} goes through {hit}");
            // SolidAround leaves terrain out, so the ground needs this check of its own: at least
            // 0.5 m of clearance. Where no ground is found below, there is nothing to compare
            // with.
            if (Physics.For(g.Game.Runtime).GroundHeight(at, out float ground))
                Assert.True(at.Y > ground + 0.5f, $"at {t:0.00} s the fly-over camera at {at} is in the ground ({ground})");
            last = at;
        }
    }

    /// <summary>
    /// The bearings put the player on different sides of the same rock or tree, since a shot that
    /// is clear from one side may be blocked by the struck object from another.
    /// </summary>
    [Theory]
    [InlineData(2, "L2-BigStone", 2.6f, 300f)]
    [InlineData(2, "L2-BigStone", 2.6f, 30f)]
    [InlineData(2, "L2-BigStone", 2.6f, 120f)]
    [InlineData(2, "L2-BigStone", 2.6f, 210f)]
    [InlineData(3, "L3-ChopTree1", 1.3f, 45f)]
    [InlineData(3, "L3-ChopTree1", 1.3f, 225f)]
    [InlineData(3, "L3-ChopTree2", 1.3f, 135f)]
    [InlineData(3, "L3-ChopTree2", 1.3f, 315f)]
    public void The_end_cut_scene_keeps_the_player_in_view_with_the_guides_put_away(int level, string struck, float metres, float bearing)
    {
        using var g = new HudGame(level);
        g.PastStart();
        // Standing at the rock or a tree, facing it, as the last blow leaves the player.
        Wild.PutFacing(g, g.Game.Object(struck), metres, bearing);
        g.Game.Advance(0.3);
        var work = g.Record.tasks[0];
        // The cut scene is started directly, so the test need not do the level's work first.
        g.Handler.ActivateEndCutCam();
        var cam = g.Record.endCutCam!.transform.Find("Cam")!;
        var player = Wild.Player(g).transform;
        // Sampled each tenth of a second, because the shot changes as it plays and a good first
        // frame proves nothing about the rest.
        for (double t = 0; t < 3.9; t += 0.1)
        {
            g.Game.Advance(0.1);
            Assert.All(g.Record.TaskeWiseArrows, a => Assert.False(a.activeInHierarchy, $"{a.name} still shown at {t:0.0} s"));
            Assert.False(work.activeInHierarchy && work.GetComponentInChildren<GuideMarkerView>() != null, "the task marker is put away");
            var chest = player.position + new Vector3(0, 1.2f, 0);
            var toPlayer = Vector3.Normalize(chest - cam.position);
            // The limit of 0.85 is about 32 degrees off the middle of the shot.
            Assert.True(Vector3.Dot(toPlayer, cam.forward) > 0.85f, $"at {t:0.0} s the player is out of the shot");
            // Crossed serves here as a line of sight, from the camera to the chest. The player's
            // own colliders are left out by SolidAround, so the far end does not count as blocked.
            var hidden = Crossed(g, cam.position, chest).FirstOrDefault();
            Assert.True(hidden == null, $"at {t:0.0} s {hidden} stands between the camera and the player");
            float dist = Vector3.Distance(cam.position, chest);
            Assert.InRange(dist, 2.5f, 16f);
        }
    }

    [Fact]
    public void A_markers_column_is_not_drawn_around_the_camera_and_fades_in_as_it_backs_away()
    {
        using var g = new HudGame(7);
        g.PastStart();
        var marker = g.Game.Object("BuildingMarkers/BedMarker");
        Assert.True(marker.activeInHierarchy);
        var beam = marker.transform.Find("Beam")!;
        var view = beam.gameObject.GetComponent<MarkerBeamView>()!;
        var renderer = beam.gameObject.GetComponent<Castaway.Platform.Render.MeshRenderer>()!;
        // The alpha the column is made with, read before the camera is moved. The checks below
        // compare with it, so the colour itself may change freely.
        float full = renderer.color.a;
        var camObj = g.Game.Object("Players/PlayerCam");
        var cam = View(g);
        cam.enabled = false; // hold the camera where the test puts it
        var foot = marker.transform.position;
        (float metres, float alpha)[] table =
        {
            (0f, 0f),      // on the axis: inside the column
            (0.6f, 0f),    // inside, near its side
            (1.1f, 0f),    // just outside its side
            (2.2f, -1f),   // fading: some of it
            (4f, 1f),      // clear of it: drawn as made
        };
        // Expected alpha is 0 for hidden, 1 for the full value, and -1 for anything clearly
        // between. Hidden is read from renderer.enabled, not from the colour, as a hidden column
        // is switched off.
        foreach (var (metres, alpha) in table)
        {
            camObj.transform.position = foot + new Vector3(metres, 1.6f, 0);
            g.Game.Frame();
            g.Game.Frame();
            if (alpha == 0f) Assert.False(renderer.enabled, $"{metres} m from the axis the column is still drawn");
            else if (alpha == 1f) Assert.Equal(full, renderer.color.a, 3);
            else
            {
                Assert.True(renderer.enabled);
                Assert.InRange(renderer.color.a, full * 0.05f, full * 0.95f);
            }
        }
        // Above the column looking down it is clear of it again.
        camObj.transform.position = foot + new Vector3(0, 2.6f + 3f, 0);
        g.Game.Frame();
        g.Game.Frame();
        Assert.True(renderer.enabled);
        Assert.Equal(1f, view.alpha, 2);
    }
}
