using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Render;
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>The key light the renderer uses, for the real level's sun and moon and every way the camera looks.</summary>
public sealed class ViewLightTests : IDisposable
{
    private readonly InProcessGame _turn = new();
    public void Dispose() => _turn.Dispose();

    /// <summary>The scene's shown directional lights (travel and colour) and its ambient, after a level has started in a mode.</summary>
    private static (List<(Vector3 travel, Vector3 colour)> lights, Vector3 ambient) Scene(int mode)
    {
        var clock = new ManualClock();
        var runtime = GameBoot.Create(GameBoot.FindContentDir(AppContext.BaseDirectory), GameProcess.NewDataDir(), clock, logToStdErr: false);
        try
        {
            GameBoot.StartLevel(runtime, 0, mode, 0);
            for (int i = 0; i < 3; i++) { clock.Advance(1f / 60f); runtime.Tick(); }
            var lights = runtime.FindObjectsOfType<Light>()
                .Where(l => l.isActiveAndEnabled && l.type == LightType.Directional)
                .Select(l => (l.transform.forward, new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity)).ToList();
            var sky = runtime.FindObjectsOfType<SkySettings>().First(s => s.isActiveAndEnabled);
            return (lights, new Vector3(sky.ambient.r, sky.ambient.g, sky.ambient.b));
        }
        finally { runtime.Dispose(); }
    }

    private static Vector3 Look(float yaw, float pitch)
    {
        float y = yaw * MathF.PI / 180, p = pitch * MathF.PI / 180;
        return new Vector3(MathF.Sin(y) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
    }

    [Theory]
    [InlineData(0)] // the sun
    [InlineData(1)] // the moon
    public void The_side_of_the_player_the_camera_sees_is_the_lit_side(int mode)
    {
        var (lights, _) = Scene(mode);
        Assert.Single(lights);
        var misses = new List<string>();
        for (float yaw = 0; yaw < 360; yaw += 30)
            foreach (float pitch in new[] { 5f, 35f, 70f })
            {
                var look = Look(yaw, pitch);
                var key = ViewLight.Direction(lights[0].travel, look);
                // The player's back, as the camera behind him sees it, and his front, hidden from it.
                var seen = -Vector3.Normalize(new Vector3(look.X, 0, look.Z));
                float toSeen = Vector3.Dot(seen, -key), toHidden = Vector3.Dot(-seen, -key);
                float elevation = MathF.Asin(-key.Y) * 180 / MathF.PI;
                if (toSeen < 0.45f || toHidden >= toSeen || elevation is < 24.9f or > 65.1f)
                    misses.Add($"looking {yaw}° round and {pitch}° down: seen side {toSeen:F2}, hidden side {toHidden:F2}, key {elevation:F0}° high");
            }
        Assert.True(misses.Count == 0, string.Join("; ", misses));
    }

    [Fact]
    public void The_key_keeps_a_shaded_side_and_the_height_the_scene_gives_it()
    {
        var sun = Vector3.Normalize(new Vector3(-0.38f, -0.74f, 0.55f));
        var key = ViewLight.Direction(sun, Vector3.UnitZ);
        // Off the line of sight, toward the camera's left: the right shoulder is lit, the left is shaded.
        Assert.True(Vector3.Dot(Vector3.UnitX, -key) > Vector3.Dot(-Vector3.UnitX, -key));
        Assert.Equal(MathF.Asin(-sun.Y), MathF.Asin(-key.Y), 3);
        // A camera looking straight down still gets a light from above.
        Assert.True(ViewLight.Direction(sun, -Vector3.UnitY).Y < -0.4f);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Only_by_night_does_the_player_take_a_fill_and_it_lifts_him_to_a_readable_light(int mode, bool night)
    {
        var (lights, ambient) = Scene(mode);
        var (_, colour) = lights[0];
        for (float yaw = 0; yaw < 360; yaw += 45)
        {
            var look = Look(yaw, 20);
            var key = ViewLight.Direction(lights[0].travel, look);
            var fill = ViewLight.PlayerFill(ambient, colour, key, look);
            if (!night) { Assert.Equal(Vector3.Zero, fill); continue; }
            Assert.True(fill.X > 0 && fill.Y > 0 && fill.Z > 0, $"no fill looking {yaw}° round");
            // The side the camera sees, with the fill full on it: as bright as the floor, no brighter.
            var seen = -Vector3.Normalize(new Vector3(look.X, 0, look.Z));
            var lit = ambient + colour * MathF.Max(Vector3.Dot(seen, -key) * 0.8f + 0.2f, 0) + fill;
            Assert.Equal(ViewLight.PlayerFloor, 0.3f * lit.X + 0.59f * lit.Y + 0.11f * lit.Z, 2);
            // Moonlit still: the fill keeps the night's blue.
            Assert.True(fill.Z >= fill.X, $"the fill {fill} is warmer than the night");
        }
    }
}
