using System.Numerics;
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.Engine;

public sealed class TransformTests
{
    /// <summary>A first-person eye: the body turns, the eye tilts inside it.</summary>
    [Theory]
    [InlineData(100f, -60f)]
    [InlineData(250f, 40f)]
    [InlineData(0f, 70f)]
    public void A_child_turned_inside_a_turned_parent_faces_where_the_world_matrix_puts_it(float yaw, float pitch)
    {
        using var game = EngineGame.Create();
        var rt = game.Runtime;
        var body = rt.CreateObject("Body").transform;
        var eye = rt.CreateObject("Eye").transform;
        eye.SetParent(body);
        body.rotation = Mathf.Euler(0, yaw, 0);
        eye.localRotation = Mathf.Euler(pitch, 0, 0);

        var fromMatrix = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, eye.localToWorldMatrix));
        Assert.True(Vector3.Distance(fromMatrix, eye.forward) < 1e-5f, $"{eye.forward} against {fromMatrix}");
        // Tilting never rolls the view: its right side stays level.
        Assert.Equal(0f, eye.right.Y, 5);
        Assert.Equal(-MathF.Sin(pitch * Mathf.Deg2Rad), eye.forward.Y, 5);

        // Setting a world rotation on the child gives it back, and the parent is left as it was.
        var wanted = Mathf.Euler(10, 30, 0);
        eye.rotation = wanted;
        Assert.True(Quaternion.Dot(wanted, eye.rotation) > 0.99999f);
        Assert.True(Quaternion.Dot(Mathf.Euler(0, yaw, 0), body.rotation) > 0.99999f);
    }
}
