/*
 * Plays the third-person and first-person rigs in small fixture worlds, by feeding keys and mouse
 * movement and letting simulated time run. Advance and Hold run for a given number of seconds,
 * while AdvanceUntil stops as soon as its condition holds and returns whether it did, so its time
 * is an upper limit. Positions are compared with some slack, because starting, stopping and
 * settling on the ground take part of the time. Standing on flat land puts the player at a height
 * of 0.4.
 */
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Xunit;

namespace Castaway.Platform.Tests.Kits;

public sealed class CharacterTests
{
    [Theory]
    [InlineData(0f, Key.W, 0f, 1f)]     // camera north, forward walks north
    [InlineData(90f, Key.W, 1f, 0f)]    // camera east, forward walks east
    [InlineData(90f, Key.A, 0f, 1f)]    // left of east is north
    [InlineData(180f, Key.D, -1f, 0f)]
    public void Keys_move_the_player_relative_to_the_orbit_camera_at_run_speed(float yaw, Key key, float dx, float dz)
    {
        using var w = KitWorld.Start("Character");
        w.Get<ThirdPersonCamera>("CamRig").mouseOffset = new Vector2(yaw, 15);
        var player = w.Object("Player").transform;
        w.Advance(0.5); // settle on the ground
        var start = player.position;
        w.Hold(key, 1.0);
        var moved = player.position - start;
        // One second at 5 m/s: for left with the camera at 90 degrees, X must stay within -0.5 to
        // 0.5 and Z end up between 4.5 and 5.5.
        Assert.InRange(moved.X, dx * 5 - 0.5f, dx * 5 + 0.5f);
        Assert.InRange(moved.Z, dz * 5 - 0.5f, dz * 5 + 0.5f);
        // It turned to face where it went.
        Assert.True(Vector3.Dot(player.forward, new Vector3(dx, 0, dz)) > 0.95f);
        // The camera stays behind, looking at the player.
        var cam = w.Object("CamRig").transform;
        Assert.InRange(Vector3.Distance(cam.position, player.position + new Vector3(0, 1.6f, 0)), 4.4f, 4.6f);
    }

    [Fact]
    public void Space_jumps_from_the_ground_and_the_player_lands_again()
    {
        using var w = KitWorld.Start("Character");
        var rig = w.Get<ThirdPersonController>("Player");
        var player = w.Object("Player").transform;
        Assert.True(w.AdvanceUntil(() => rig.isGrounded, 1));
        float top = 0;
        w.Input.SetKey(Key.Space, true);
        w.Frame();
        w.Input.SetKey(Key.Space, false);
        // The player may still count as grounded just after the key press, so being grounded is
        // not enough to end the wait: top must have passed 1, which standing at 0.4 never does.
        Assert.True(w.AdvanceUntil(() => { top = MathF.Max(top, player.position.Y); return rig.isGrounded && top > 1; }, 2));
        // 25 / 19.6 is about 1.3 m of rise, and the range leaves 0.3 either way for the time
        // steps.
        Assert.InRange(top, 0.4f + 1.0f, 0.4f + 1.6f); // v²/2g with 5 m/s
        Assert.Equal(0.4f, player.position.Y, 1);
    }

    [Fact]
    public void Walking_into_the_sea_dives_then_swims_with_its_sounds_and_lines_and_walking_out_stands_again()
    {
        using var w = KitWorld.Start("Character");
        var rig = w.Get<ThirdPersonController>("Player");
        var player = w.Object("Player").transform;
        player.position = new Vector3(17, 0.4f, 0);
        w.Advance(0.2);
        w.Input.SetKey(Key.D, true);
        Assert.True(w.AdvanceUntil(() => rig.isSwimming, 5));
        w.Input.SetKey(Key.D, false);
        Assert.True(rig.inWater);
        Assert.Equal(new[] { "SFXDiveInWater", "SFXSwimming" }, w.Sounds.Played);
        var lines = w.Runtime.Log.Lines.ToList();
        // FindIndex gives -1 for a missing line, so enter is checked against 0, and swim, being
        // greater, is then found too.
        int enter = lines.FindIndex(l => l.Contains("Player enter the Water"));
        int swim = lines.FindIndex(l => l.Contains("Player is Swimming"));
        Assert.True(enter >= 0 && swim > enter);

        w.Advance(3); // floats at swimming depth instead of sinking to the sea floor
        Assert.Equal(-rig.swimDepth, player.position.Y, 1);
        // Still one line each after three seconds afloat: they are logged on the change of state,
        // not per frame, and bobbing at the surface must not repeat them.
        Assert.Equal(1, w.LogCount("Player enter the Water"));
        Assert.Equal(1, w.LogCount("Player is Swimming"));

        w.Input.SetKey(Key.A, true);
        Assert.True(w.AdvanceUntil(() => !rig.inWater && rig.isGrounded, 8));
        Assert.False(rig.isSwimming);
        Assert.True(w.AdvanceUntil(() => player.position.X < 18, 3)); // up the beach onto flat land
        w.Input.SetKey(Key.A, false);
        w.Advance(0.2);
        Assert.Equal(0.4f, player.position.Y, 1);
        Assert.True(rig.isGrounded);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(10f)]   // the fast level sets the run speed to 10
    public void The_first_person_rig_turns_with_mouse_look_and_runs_where_it_faces(float runSpeed)
    {
        using var w = KitWorld.Start("FirstPerson");
        var rig = w.Get<FirstPersonController>("Player");
        rig.runSpeed = runSpeed;
        var player = w.Object("Player").transform;
        w.Advance(0.3);
        // Mouse look counts only while the right button is held (or the cursor is locked).
        w.Input.mouseDelta = new Vector2(300, 0);
        w.Frame();
        Assert.Equal(0f, Mathf.DeltaAngle(0, player.eulerAngles.Y), 1);
        w.Input.rightMouseHeld = true;
        // Look turns 0.1 degree per unit of mouse movement, and a negative pitch looks up.
        w.Input.mouseDelta = new Vector2(900, -100);  // 90 degrees right, 10 up
        w.Frame();
        // Let go before the walk, so that the view stays at 90 degrees and W leads along X.
        w.Input.rightMouseHeld = false;
        Assert.Equal(90f, player.eulerAngles.Y, 1);
        Assert.Equal(-10f, rig.pitch, 1);
        var start = player.position;
        w.Hold(Key.W, 1.0);
        Assert.InRange(player.position.X - start.X, runSpeed - 0.5f, runSpeed + 0.5f);
        Assert.InRange(player.position.Z - start.Z, -0.2f, 0.2f);
    }

    [Fact]
    public void Shift_walks_at_walking_speed()
    {
        using var w = KitWorld.Start("FirstPerson");
        var player = w.Object("Player").transform;
        w.Advance(0.3);
        var start = player.position;
        w.Input.SetKey(Key.LeftShift, true);
        w.Hold(Key.W, 1.0);
        // Clearly below the 4.5 that is the least allowed for a run at 5, so running by mistake
        // fails here.
        Assert.InRange(player.position.Z - start.Z, 2.0f, 3.0f);
    }
}
