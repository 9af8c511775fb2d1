using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Xunit;

namespace Castaway.Platform.Tests.Kits;

public sealed class GamepadTests
{
    [Theory]
    [InlineData(0f, -1f, 0f, 5f)]     // stick up walks north, where the camera looks, at run speed
    [InlineData(1f, 0f, 5f, 0f)]      // stick right walks east
    [InlineData(0.6f, 0f, 2.5f, 0f)]  // half way past the dead zone is half speed
    [InlineData(0.15f, -0.1f, 0f, 0f)] // inside the dead zone nothing moves
    public void The_left_stick_moves_the_player_past_its_dead_zone(float x, float y, float dx, float dz)
    {
        using var w = KitWorld.Start("Character");
        w.Get<ThirdPersonCamera>("CamRig").mouseOffset = new Vector2(0, 15);
        var player = w.Object("Player").transform;
        w.Advance(0.5);
        var start = player.position;
        w.Input.SetPadAxis(PadAxis.LeftX, x);
        w.Input.SetPadAxis(PadAxis.LeftY, y);
        w.Advance(1.0);
        var moved = player.position - start;
        Assert.InRange(moved.X, dx - 0.35f, dx + 0.35f);
        Assert.InRange(moved.Z, dz - 0.35f, dz + 0.35f);
    }

    [Theory]
    [InlineData(1f, 0f, false, 30f, 0f)]      // a fifth of a second right turns a fifth of the stick's speed
    [InlineData(0f, -1f, false, 0f, -30f)]    // up looks up (pitch is down positive)
    [InlineData(0f, -1f, true, 0f, 30f)]      // unless the look is inverted
    [InlineData(0.1f, 0.15f, false, 0f, 0f)]  // the dead zone holds still
    public void The_right_stick_turns_the_camera_without_any_mouse_button(float x, float y, bool invert, float yaw, float pitch)
    {
        using var w = KitWorld.Start("Character");
        var cam = w.Get<ThirdPersonCamera>("CamRig");
        cam.mouseOffset = new Vector2(0, 15);
        w.Input.cursorLocked = false;
        w.Get<CursorLock>("Cursor").Unlock();
        w.Input.invertLook = invert;
        w.Input.padLookSpeed = 150;
        w.Frame();
        Assert.False(w.Input.rightMouseHeld || w.Input.cursorLocked);
        var before = cam.mouseOffset;
        w.Input.SetPadAxis(PadAxis.RightX, x);
        w.Input.SetPadAxis(PadAxis.RightY, y);
        w.Advance(0.2);
        var turned = cam.mouseOffset - before;
        Assert.InRange(Mathf.DeltaAngle(0, turned.X), yaw - 1.5f, yaw + 1.5f);
        Assert.InRange(turned.Y, pitch - 1.5f, pitch + 1.5f);
    }

    [Fact]
    public void South_jumps_and_holding_it_does_not_jump_again_on_landing()
    {
        using var w = KitWorld.Start("Character");
        var rig = w.Get<ThirdPersonController>("Player");
        var player = w.Object("Player").transform;
        Assert.True(w.AdvanceUntil(() => rig.isGrounded, 1));
        w.Input.SetPadButton(PadButton.South, true);
        w.Frame();
        float top = 0;
        Assert.True(w.AdvanceUntil(() => { top = MathF.Max(top, player.position.Y); return rig.isGrounded && top > 1; }, 2));
        Assert.InRange(top, 0.4f + 1.0f, 0.4f + 1.6f);
        w.Advance(0.5);
        Assert.True(rig.isGrounded);
        Assert.Equal(0.4f, player.position.Y, 1);
    }
}
