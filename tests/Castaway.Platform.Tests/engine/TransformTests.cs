using System.Numerics;
using Castaway.Platform;
using Xunit;

namespace Castaway.Platform.Tests;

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

    /// <summary>The world placement worked out from the local values up the chain, with nothing kept.</summary>
    private static (Matrix4x4 world, Quaternion turn) FromScratch(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        if (t.parent == null) return (local, t.localRotation);
        var (pw, pr) = FromScratch(t.parent);
        return (local * pw, pr * t.localRotation);
    }

    public static TheoryData<string> Changes => new() { "root moves", "root turns", "root grows", "middle turns", "leaf moves", "leaf to root", "leaf to root keeping its place", "middle under other", "turn root twice, the leaf read between" };

    /// <summary>
    /// Every change anywhere up a chain reaches what is kept below it, whichever of the kept values were read
    /// before: the world matrix, the world turn, or neither.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Kept_world_values_follow_every_change_up_the_chain(string change)
    {
        using var game = EngineGame.Create();
        var rt = game.Runtime;
        var root = rt.CreateObject("Root").transform;
        var middle = rt.CreateObject("Middle").transform;
        var leaf = rt.CreateObject("Leaf").transform;
        var other = rt.CreateObject("Other").transform;
        middle.SetParent(root);
        leaf.SetParent(middle);
        root.localPosition = new Vector3(1, 2, 3);
        root.localRotation = Mathf.Euler(0, 40, 0);
        middle.localPosition = new Vector3(0, 1, 2);
        middle.localScale = new Vector3(2, 2, 2);
        leaf.localPosition = new Vector3(0.5f, 0, 1);
        leaf.localRotation = Mathf.Euler(20, 0, 0);
        other.localPosition = new Vector3(-5, 0, 0);
        other.localRotation = Mathf.Euler(0, -90, 0);
        var all = new[] { root, middle, leaf, other };

        for (int pass = 0; pass < 3; pass++)
        {
            // Read the kept values one way or another, so some are fresh and some stale when the change comes.
            foreach (var t in all)
            {
                if (pass != 1) _ = t.localToWorldMatrix;
                if (pass != 2) _ = t.rotation;
            }
            switch (change)
            {
                case "root moves": root.position += new Vector3(3, 0, -1); break;
                case "root turns": root.Rotate(new Vector3(0, 25, 0)); break;
                case "root grows": root.localScale = new Vector3(1, 3, 1); break;
                case "middle turns": middle.localRotation = Mathf.Euler(0, 0, 30 * (pass + 1)); break;
                case "leaf moves": leaf.localPosition += Vector3.UnitX; break;
                case "leaf to root": leaf.SetParent(pass % 2 == 0 ? null : middle); break;
                case "leaf to root keeping its place": leaf.SetParent(pass % 2 == 0 ? null : middle, keepWorld: true); break;
                case "middle under other": middle.SetParent(pass % 2 == 0 ? other : root); break;
                case "turn root twice, the leaf read between":
                    root.rotation = Mathf.Euler(0, 10 * pass, 0);
                    _ = leaf.rotation;
                    root.rotation = Mathf.Euler(0, 10 * pass + 5, 0);
                    break;
            }
            foreach (var t in all)
            {
                var (world, turn) = FromScratch(t);
                var kept = t.localToWorldMatrix;
                for (int i = 0; i < 4; i++)
                    for (int j = 0; j < 4; j++)
                        Assert.True(MathF.Abs(world[i, j] - kept[i, j]) < 1e-4f, $"{change}, pass {pass}: {t.gameObject.name}'s world [{i},{j}] {kept[i, j]}, worked out {world[i, j]}");
                Assert.True(MathF.Abs(Quaternion.Dot(turn, t.rotation)) > 0.99999f, $"{change}, pass {pass}: {t.gameObject.name}'s turn {t.rotation}, worked out {turn}");
                Assert.True(Vector3.Distance(world.Translation, t.position) < 1e-4f, $"{change}, pass {pass}: {t.gameObject.name}'s position");
            }
        }
    }
}
