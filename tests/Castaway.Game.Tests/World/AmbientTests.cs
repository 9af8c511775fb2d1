/*
 * Clones a level's sea object with speeds of its own and checks that its offset grows by physics
 * steps times step length times speed, and that the renderer carries the same offset.
 */
using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Physics;
using Castaway.Platform.Render;
using Xunit;

namespace Castaway.Game.Tests.World;

public sealed class AmbientTests
{
    [Fact]
    public void Water_scrolls_by_each_physics_step_times_its_speed_from_the_offset_it_started_with()
    {
        using var g = TestGame.StartLevel(0);
        var waters = g.Runtime.FindObjectsOfType<AnimateWaterTexture>();
        Assert.NotEmpty(waters);
        var water = waters[0];
        var surface = water.GetComponent<MeshRenderer>()!;
        var physics = Physics.For(g.Runtime);
        // A copy of the sea, started from an offset already past several widths (no wrapping).
        surface.textureOffset = new Vector2(3.5f, -1.25f);
        // The clone is made after the offset is set, so it starts from 3.5 and -1.25 rather than
        // from zero.
        var copy = g.Runtime.Instantiate(water.gameObject, water.transform.parent).GetComponent<AnimateWaterTexture>()!;
        copy.speedX = 0.25f;
        copy.speedY = -0.5f;
        g.Frame();
        float x0 = copy.curX, y0 = copy.curY;
        int steps0 = physics.stepCount;

        g.Advance(3.0);

        int steps = physics.stepCount - steps0;
        float step = g.Runtime.Time.fixedDeltaTime;
        // Three seconds in about 150 steps puts a step near 0.02 s, so curX should gain about
        // 0.75.
        Assert.InRange(steps, 140, 160);
        Assert.Equal(x0 + steps * step * 0.25f, copy.curX, 3);
        Assert.Equal(y0 + steps * step * -0.5f, copy.curY, 3);
        // The single frame before this reading may have run up to two steps.
        Assert.InRange(x0, 3.5f, 3.5f + 2 * step * 0.25f + 1e-4f);
        var offset = copy.GetComponent<MeshRenderer>()!.textureOffset;
        Assert.Equal(new Vector2(copy.curX, copy.curY), offset);
    }
}
