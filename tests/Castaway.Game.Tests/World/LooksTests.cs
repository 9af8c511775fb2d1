using System.Numerics;
using Castaway.Game.Tests.Level;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Render;
using Xunit;

namespace Castaway.Game.Tests.World;

/// <summary>What the player sees of the bodies: the weapon in hand, a fallen guard, the three castaways.</summary>
public sealed class LooksTests
{
    private static Transform Look(HudGame g) =>
        Enumerable.Range(0, 3).Select(i => g.Game.At($"Players/ThirdPersonPlayer/Model/Material{i + 1}"))
            .Single(m => m.activeSelf).transform;

    /// <summary>A point in the player's own frame: x to its right, y up, z ahead.</summary>
    private static Vector3 InPlayer(HudGame g, Vector3 world)
    {
        Matrix4x4.Invert(Wild.Player(g).transform.localToWorldMatrix, out var toLocal);
        return Vector3.Transform(world, toLocal);
    }

    [Theory]
    [InlineData(9, 0)]
    [InlineData(11, 1)]
    [InlineData(12, 2)]
    public void The_knife_is_held_in_the_right_hand_and_its_blade_shows_past_the_arm(int level, int character)
    {
        using var g = new HudGame(level, character: character);
        Wild.ToolOut(g);
        var knife = g.Game.At("Players/ThirdPersonPlayer/Model/equipPoint/Knife");
        Assert.True(knife.activeInHierarchy, "the level's weapon is out");
        Assert.All(knife.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.enabled && r.gameObject.activeInHierarchy));
        var look = Look(g);
        var hand = look.Find("ArmR")!.Find("Hand")!;
        var grip = knife.transform.Find("Grip")!;
        // In the fist: the grip within a hand's width of the hand's middle.
        Assert.InRange(Vector3.Distance(grip.position, hand.position), 0f, 0.12f);

        // Seen from behind, the blade must stand clear of the arm that would hide it: its tip further
        // out to the right than the arm's outer side.
        var arm = look.Find("ArmR")!;
        float armOuter = InPlayer(g, arm.position).X + arm.gameObject.GetComponent<MeshRenderer>()!.size.X / 2;
        float tip = InPlayer(g, knife.transform.Find("Tip")!.position).X;
        Assert.True(tip > armOuter + 0.05f, $"the blade's tip at {tip:0.00} m is behind the arm (outer side {armOuter:0.00} m)");
        // Its broad side faces back, toward the camera behind the player.
        var blade = knife.transform.Find("Blade")!;
        var size = blade.gameObject.GetComponent<MeshRenderer>()!.size;
        Assert.True(size.X > 2.5f * size.Z, "the blade is broad across, thin front to back");

        // It goes where the hand goes: a blow carries it round with the arm.
        var before = blade.position;
        g.Game.PressKey(Key.F);
        g.Game.Advance(0.1);
        Assert.True(Vector3.Distance(before, blade.position) > 0.1f, "the blade swings with the blow");
        Assert.InRange(Vector3.Distance(grip.position, hand.position), 0f, 0.2f);
    }

    [Fact]
    public void A_killed_guard_ends_lying_on_the_floor_slack_not_in_its_standing_pose()
    {
        using var g = new HudGame(12);
        g.PastStart();
        var guard = g.Record.EnemyAi.First(a => a.name == "Guard1");
        var model = guard.transform.Find("Model")!;
        var upper = model.Find("Upper")!;
        var standingArms = upper.Find("ArmL")!.localRotation;
        guard.GetComponent<HealthController>()!.Kill();
        g.Game.Advance(2.5);

        // Lying: the body's up points along the floor, and its head is near the floor.
        var up = Vector3.Transform(Vector3.UnitY, model.rotation);
        Assert.InRange(MathF.Abs(up.Y), 0f, 0.25f);
        var head = upper.Find("Head")!.position;
        Assert.InRange(head.Y - guard.transform.position.Y, 0f, 0.5f);
        // Slack, not a statue tipped over: the arms lie along the floor (a stiff body holds them up off
        // it), the legs apart.
        Assert.True(Quaternion.Dot(standingArms, upper.Find("ArmL")!.localRotation) < 0.9f, "the arms have moved from the standing pose");
        foreach (var arm in new[] { "ArmL", "ArmR" })
        {
            float hand = upper.Find(arm)!.Find("Hand")!.position.Y - guard.transform.position.Y;
            Assert.True(hand < 0.4f, $"the {arm} hand is held {hand:0.00} m above the floor");
        }
        // Not laid out in a mirror pose: one arm flung wide, the other thrown back.
        var left = Vector3.Transform(-Vector3.UnitY, upper.Find("ArmL")!.localRotation);
        var right = Vector3.Transform(-Vector3.UnitY, upper.Find("ArmR")!.localRotation);
        float apart = MathF.Acos(Math.Clamp(Vector3.Dot(left, right with { X = -right.X }), -1f, 1f)) * Mathf.Rad2Deg;
        Assert.True(apart > 30f, $"the arms lie as each other's mirror ({apart:0} degrees apart)");
        float legs = Wrap(Mathf.ToEuler(model.Find("LegR")!.localRotation).Z) - Wrap(Mathf.ToEuler(model.Find("LegL")!.localRotation).Z);
        Assert.True(legs > 20f, $"the legs lie apart ({legs:0} degrees)");
        // And it stays down.
        var lying = model.position;
        g.Game.Advance(3);
        Assert.Equal(lying, model.position);
    }

    private static float Wrap(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    /// <summary>The build of a castaway: how wide the shoulders hang, the torso's shape, the head's shape.</summary>
    private static (float shoulders, string torso, string head) Build(Transform look)
    {
        float shoulders = look.Find("ArmR")!.localPosition.X - look.Find("ArmL")!.localPosition.X;
        var torso = look.Find("Body")!;
        var t = torso.gameObject.GetComponent<MeshRenderer>()!;
        var h = look.Find("Head")!.gameObject.GetComponent<MeshRenderer>()!;
        string Shape(MeshRenderer r) => $"{r.mesh} {r.size * r.transform.localScale:0.00}";
        return (shoulders, Shape(t), Shape(h));
    }

    [Fact]
    public void The_three_castaways_are_built_differently_on_the_character_screen_and_in_play()
    {
        using var menu = TestGame.Start("CharacterSelection");
        var builds = Enumerable.Range(0, 3).Select(i => Build(menu.At($"Turntable/Character{i}").transform)).ToList();
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
            {
                Assert.True(MathF.Abs(builds[a].shoulders - builds[b].shoulders) >= 0.04f,
                    $"castaways {a} and {b} have the same shoulders ({builds[a].shoulders:0.00} m)");
                Assert.NotEqual(builds[a].torso, builds[b].torso);
                Assert.NotEqual(builds[a].head, builds[b].head);
            }

        // The body played is the one chosen, with the same build.
        for (int c = 0; c < 3; c++)
        {
            using var g = new HudGame(0, character: c);
            g.Game.Frame();
            Assert.Equal($"Material{c + 1}", Look(g).gameObject.name);
            Assert.Equal(builds[c], Build(Look(g)));
        }
    }
}
