using System.Numerics;
using Castaway.Game.Tests.World;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Render;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Level;

/// <summary>The HUD's mini-map keeps its task star and halo inside the disc and off the north mark, and darkens at night.</summary>
public sealed class MiniMapReadabilityTests
{
    private static MiniMap Map(PropsGame g) => g.UI.miniMap!.GetComponent<MiniMap>()!;

    [Theory]
    // the player's heading, and the task's bearing from north, far off the map
    [InlineData(0f, 0f)]      // due north, where the N mark is
    [InlineData(0f, 8f)]
    [InlineData(0f, -12f)]
    [InlineData(90f, 0f)]     // north on the left of the panel
    [InlineData(200f, 195f)]
    [InlineData(0f, 135f)]    // nowhere near north
    public void A_far_task_waits_inside_the_rim_with_its_halo_and_clear_of_the_north_mark(float heading, float bearing)
    {
        using var g = new PropsGame(0);
        var map = Map(g);
        var task = map.markerTarget ?? throw new InvalidOperationException("level 0 points the map at its task");
        var player = g.Player.transform;
        float b = bearing * Mathf.Deg2Rad;
        player.position = task.position - new Vector3(MathF.Sin(b), 0, MathF.Cos(b)) * 4 * map.worldRadius;
        player.rotation = Mathf.Euler(0, heading, 0);
        g.Game.Frame();

        Assert.True(map.markerAtRim);
        var star = map.marker!.anchoredPosition;
        var panel = map.GetComponent<UIRect>()!.sizeDelta;
        float disc = MathF.Min(panel.X, panel.Y) / 2 - map.rimWidth;
        Assert.True(star.Length() + map.MarkerHalo <= disc + 0.01f, $"the halo reaches {star.Length() + map.MarkerHalo:F1} px out on a disc of {disc:F1} px");
        float apart = Vector2.Distance(star, map.north!.anchoredPosition);
        Assert.True(apart >= map.MarkerHalo + map.NorthRadius - 0.01f, $"the star is {apart:F1} px from the N mark, under its halo");
        // Still on the task's side of the map: from the panel's top, clockwise, by the task's bearing from the heading.
        float onPanel = MathF.Atan2(star.X, -star.Y) * Mathf.Rad2Deg;
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(bearing - heading, onPanel)), 0f, 40f);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_map_darkens_under_the_night_sky(int mode, bool night)
    {
        using var g = new PropsGame(0, mode);
        var map = Map(g);
        var t = map.tint;
        if (!night) Assert.Equal(Color.white, t);
        else Assert.True(t.r < 0.75f && t.g < 0.75f && t.b < 0.9f && t.b > t.r, $"the night map is tinted {t}");
    }

    /// <summary>A sky that goes off while another comes on turns the map's tint over in the next frame.</summary>
    [Fact]
    public void The_map_follows_the_sky_as_it_changes()
    {
        using var g = new PropsGame(0, 0);
        var map = Map(g);
        Assert.Equal(Color.white, map.tint);
        var day = g.Runtime.FindObjectOfType<SkySettings>()!;
        var night = g.Runtime.CreateObject("NightSky").AddComponent<SkySettings>();
        night.stars = true;
        day.enabled = false;
        g.Game.Frame();
        g.Game.Frame();
        Assert.NotEqual(Color.white, map.tint);
        day.enabled = true;
        g.Game.Frame();
        g.Game.Frame();
        Assert.Equal(Color.white, map.tint);
    }
}
