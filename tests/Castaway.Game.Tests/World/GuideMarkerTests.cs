using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Physics;
using Castaway.Platform.Render;
using Xunit;

namespace Castaway.Game.Tests.World;

/// <summary>The guide arrows over a task stay readable as the camera nears them: capped on screen, fading close by.</summary>
public class GuideMarkerTests
{
    private static GamePlayHandler Handler => GamePlayHandler.instance ?? throw new InvalidOperationException("no gameplay handler");

    /// <summary>How big the marker looks: its scale over its distance from the camera (a unit at 1 m is 1).</summary>
    private static float OnScreen(Transform marker, Camera camera) =>
        MathF.Abs(marker.lossyScale.Y) / Vector3.Distance(marker.position, camera.transform.position);

    /// <summary>Puts the player a distance south of the marker, looking north at it, and lets the camera settle.</summary>
    private static Camera StandSouthOf(TestGame game, Transform marker, float metres)
    {
        var player = game.Object("Players/ThirdPersonPlayer");
        var view = game.Runtime.FindObjectOfType<ThirdPersonCamera>()!;
        view.mouseOffset = new Vector2(0, view.mouseOffset.Y);
        var p = marker.position;
        var terrain = game.Runtime.FindObjectOfType<Terrain>()!;
        var at = new Vector3(p.X, 0, p.Z - metres);
        player.transform.position = at with { Y = terrain.HeightAt(at) + 0.05f };
        player.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        game.Advance(0.5);
        return view.GetComponent<Camera>()!;
    }

    public static TheoryData<string, float, float, float> Cases() => new()
    {
        // case, metres south of the marker, and the band the camera's distance must fall in
        { "far", 30f, 10f, 60f },
        { "near", 0f, 3.5f, 6.5f },     // the player under it
        { "very near", -4.2f, 0f, 3.5f },   // the player past it, the camera under it
    };

    /// <summary>A camera that comes on over the view's takes over the markers' distance at once; going off, it hands it back.</summary>
    [Fact]
    public void A_camera_switched_on_or_off_sets_the_distance_the_markers_keep_from_the_next_frame()
    {
        using var game = TestGame.StartLevel(0);
        game.Advance(Handler.CamLength + 0.5);
        var marker = game.Object("L0-TaskApples").transform.Find("Marker")!;
        var view = marker.gameObject.GetComponent<GuideMarkerView>()!;
        StandSouthOf(game, marker, 30f);
        Assert.Equal(1f, view.alpha, 3);
        // A close-up camera right at the marker, deeper than the player's.
        var closeUp = game.Runtime.CreateObject("CloseUp");
        closeUp.SetActive(false);
        closeUp.transform.position = marker.position + new Vector3(0, 0, -1f);
        closeUp.AddComponent<Camera>().depth = 50;
        game.Advance(1.0);
        Assert.Equal(1f, view.alpha, 3);
        closeUp.SetActive(true);
        game.Frame();
        game.Frame();
        Assert.Equal(0f, view.alpha, 3);
        closeUp.GetComponent<Camera>()!.enabled = false;
        game.Frame();
        game.Frame();
        Assert.Equal(1f, view.alpha, 3);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_task_marker_is_its_own_size_far_off_capped_near_and_gone_very_near(string name, float south, float nearest, float farthest)
    {
        using var game = TestGame.StartLevel(0);
        game.Advance(Handler.CamLength + 0.5);
        var marker = game.Object("L0-TaskApples").transform.Find("Marker")!;
        var view = marker.gameObject.GetComponent<GuideMarkerView>()!;
        var parts = marker.gameObject.GetComponentsInChildren<MeshRenderer>();
        var camera = StandSouthOf(game, marker, south);
        float d = Vector3.Distance(marker.position, camera.transform.position);
        Assert.InRange(d, nearest, farthest);
        float cap = 1f / view.capDistance;
        switch (name)
        {
            case "far":
                Assert.Equal(1f, MathF.Abs(marker.localScale.Y), 3);
                Assert.Equal(1f, view.alpha, 3);
                Assert.All(parts, r => Assert.True(r.enabled && r.color.a > 0.99f));
                break;
            case "near":
                // As big on screen as at the cap distance, no bigger; fading but still there.
                Assert.Equal(cap, OnScreen(marker, camera), 3);
                Assert.InRange(view.alpha, 0.01f, 0.99f);
                Assert.All(parts, r => Assert.True(r.enabled));
                break;
            default:
                Assert.Equal(0f, view.alpha, 3);
                Assert.All(parts, r => Assert.False(r.enabled, $"{r.gameObject.name} is still drawn {d:F1} m from the camera"));
                break;
        }
    }

    [Fact]
    public void Walking_up_to_the_marker_and_past_it_never_shows_it_bigger_than_the_cap()
    {
        using var game = TestGame.StartLevel(0);
        game.Advance(Handler.CamLength + 0.5);
        var marker = game.Object("L0-TaskApples").transform.Find("Marker")!;
        var view = marker.gameObject.GetComponent<GuideMarkerView>()!;
        var parts = marker.gameObject.GetComponentsInChildren<MeshRenderer>();
        float worst = 0, worstAt = 0;
        for (float south = 20f; south >= -5f; south -= 1f)
        {
            var camera = StandSouthOf(game, marker, south);
            if (!parts.Any(r => r.enabled)) continue;
            float size = OnScreen(marker, camera);
            if (size > worst) { worst = size; worstAt = south; }
        }
        Assert.True(worst <= 1.01f / view.capDistance, $"the marker looked {worst * view.capDistance:F2} times the cap with the player {worstAt} m south of it");
    }
}
