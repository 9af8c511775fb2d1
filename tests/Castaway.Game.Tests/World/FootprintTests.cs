using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Render;
using Xunit;

namespace Castaway.Game.Tests.World;

/// <summary>The footprint trail toward a task reads as prints pressed into the ground, fading toward its start.</summary>
public class FootprintTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(8)]
    public void Every_print_lies_flat_on_the_ground_a_shade_darker_and_the_trail_fades_toward_its_start(int level)
    {
        using var game = TestGame.StartLevel(level);
        game.Advance(GamePlayHandler.instance!.CamLength + 1);
        var terrain = game.Runtime.FindObjectOfType<Terrain>()!;
        var prints = game.Runtime.FindObjectsOfType<Footprint>().Where(f => f.gameObject.activeInHierarchy).ToList();
        Assert.NotEmpty(prints);
        var faults = new List<string>();
        foreach (var print in prints)
        {
            foreach (var part in print.gameObject.GetComponentsInChildren<MeshRenderer>())
            {
                var t = part.transform;
                var p = t.position;
                float ground = terrain.HeightAt(p);
                var under = terrain.ColorAt(ground - terrain.transform.position.Y);
                // Thin discs whose flat side faces up the slope, a few centimetres off it at most.
                if (MathF.Abs(p.Y - ground) > 0.06f) faults.Add($"{print.name}/{part.name} is {p.Y - ground:F2} m off the ground");
                if (Vector3.Dot(t.up, Vector3.UnitY) < 0.9f || MathF.Abs(t.lossyScale.Y * part.size.Y) > 0.02f)
                    faults.Add($"{print.name}/{part.name} does not lie flat");
                var c = part.color;
                if (!(c.r < under.r * 0.85f && c.g < under.g * 0.85f && c.b < under.b * 0.85f) || c.r < under.r * 0.4f)
                    faults.Add($"{print.name}/{part.name} is {c} on ground of {under}: not a shade darker");
                if (c.a is <= 0.2f or >= 1f) faults.Add($"{print.name}/{part.name} has opacity {c.a}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));

        // Along each trail, step by step toward the task, no print is fainter than the one before.
        foreach (var trail in prints.GroupBy(f => f.transform.parent))
        {
            var alphas = trail.OrderBy(f => f.transform.GetSiblingIndex())
                .Select(f => f.gameObject.GetComponentsInChildren<MeshRenderer>()[0].color.a).ToList();
            for (int i = 1; i < alphas.Count; i++) Assert.True(alphas[i] >= alphas[i - 1], $"the trail's step {i + 1} is fainter than step {i}");
            if (alphas.Count > 1) Assert.True(alphas[^1] > alphas[0] + 0.1f, "the trail does not fade toward its start");
        }
    }
}
