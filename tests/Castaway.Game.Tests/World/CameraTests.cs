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

    private static void Stand(HudGame g, Vector3 at)
    {
        Wild.Put(g, at + new Vector3(0, 0.2f, 0), 0);
        g.Game.Advance(0.3);
    }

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
        float floor = level == 10 ? 0f : 3.49f;
        Stand(g, new Vector3(x, floor, z));
        var cam = View(g);
        foreach (float pitch in new[] { -10f, 0f, 15f, 32f, 36f, 41f, 50f })
            for (float heading = 0; heading < 360; heading += 45)
            {
                cam.mouseOffset = new Vector2(heading, pitch);
                g.Game.Frame();
                string where = $"{room}, heading {heading}, pitch {pitch}";
                AssertClearView(g, where);
                // Under the visible ceiling (the submarine's deckhead, the hut's wall plate), near plane and all.
                float ceiling = floor + (level == 10 ? 3.4f : 3.3f);
                Assert.True(cam.transform.position.Y < ceiling - 0.2f, $"{where}: the camera at {cam.transform.position} is up in the ceiling");
                var look = Vector3.Normalize(Wild.Player(g).transform.position + new Vector3(0, cam.height, 0) - cam.transform.position);
                Assert.True(Vector3.Dot(look, cam.transform.forward) > 0.99f, $"{where}: the camera still looks at the player");
            }
    }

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
        input.rightMouseHeld = true;
        for (int i = 0; i < 40; i++)
        {
            input.mouseDelta = new Vector2(5, mouseY);
            g.Game.Frame();
            Assert.InRange(cam.mouseOffset.Y, cam.minPitch, cam.maxPitch);
            AssertClearView(g, $"after {i + 1} moves of the mouse");
            Assert.True(cam.transform.position.Y < 3.2f, $"the camera at {cam.transform.position} went into the deckhead");
        }
        input.rightMouseHeld = false;
        Assert.Equal(mouseY > 0 ? cam.maxPitch : cam.minPitch, cam.mouseOffset.Y, 3);
        Assert.True(cam.maxPitch <= 55f, "looking down stops well before straight down");
    }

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
        input.SetKey(Key.S, true);
        for (int i = 0; i < (int)(6 / TestGame.FrameTime); i++)
        {
            g.Game.Frame();
            var facing = Vector3.Normalize(player.forward with { Y = 0 });
            var toPlayer = Vector3.Normalize((player.position - camObj.position) with { Y = 0 });
            // The camera looks at the character's back, never its face.
            Assert.True(Vector3.Dot(facing, toPlayer) > 0.9f, $"at {i * TestGame.FrameTime:0.00} s the character faces {facing}, the camera looks {toPlayer}");
        }
        input.SetKey(Key.S, false);
        g.Game.Frame();
        Assert.True(rig.isGrounded);
        var moved = (player.position - start) with { Y = 0 };
        var facingNow = Vector3.Normalize(player.forward with { Y = 0 });
        Assert.True(moved.Length() > 6f, $"the player backed up {moved.Length()} m in 6 s");
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), facingNow) < -0.9f, "the way travelled is straight behind the way faced");
    }

    [Fact]
    public void Backing_up_and_to_the_side_faces_ahead_and_to_the_other_side()
    {
        using var g = new HudGame(0);
        g.PastStart();
        var player = Wild.Player(g).transform;
        var cam = View(g);
        cam.mouseOffset = new Vector2(0, 15);
        var start = player.position;
        var input = g.Game.Runtime.Input;
        input.SetKey(Key.S, true);
        input.SetKey(Key.D, true);
        g.Game.Advance(1.5);
        input.SetKey(Key.S, false);
        input.SetKey(Key.D, false);
        var moved = Vector3.Normalize((player.position - start) with { Y = 0 });
        Assert.True(moved.X > 0.5f && moved.Z < -0.5f, $"S and D go back and to the right ({moved})");
        var facing = Vector3.Normalize(player.forward with { Y = 0 });
        Assert.True(facing.X < -0.5f && facing.Z > 0.5f, $"facing ahead and to the left ({facing})");
    }

    [Fact]
    public void Level_7_opens_with_the_camera_inside_the_hut_looking_at_the_first_marker()
    {
        using var g = new HudGame(7);
        var flyCam = g.Handler.TimeLine[7].transform.Find("Cam")!;
        bool Inside(Vector3 p) => p.X > -22.2f && p.X < -13.8f && p.Z > 9.1f && p.Z < 15.9f && p.Y < 3.49f + 3.3f;
        g.Game.Advance(g.CamLength - 0.3);
        Assert.True(Inside(flyCam.position), $"the fly-over ends inside the hut, not at {flyCam.position}");
        g.Game.Advance(0.5);
        var cam = g.Game.Object("Players/PlayerCam").transform;
        Assert.True(Inside(cam.position), $"the player's camera starts inside the hut, not at {cam.position}");
        Assert.True(Inside(Wild.Player(g).transform.position));
        AssertClearView(g, "level 7's start");
        var bed = g.Game.Object("BuildingMarkers/BedMarker").transform.position;
        float toBed = Vector3.Dot(Vector3.Normalize(bed - cam.position), cam.forward);
        Assert.True(toBed > 0.8f, $"the bed marker is in front of the camera ({toBed})");
    }
}
