/*
 * Checks the aids that lead the player through a level: the guide sent out by the destination
 * button, the button's own rest, the bobbing and swaying trail pieces, and the mirrored task
 * marker. Each test starts a PropsGame, reaches the guide's manager through its static instance
 * and steps game time. Releasing a guide hides the button, and the guide's end brings it back, so
 * the tests follow the two together. Timed waits are checked just before and just after they run
 * out.
 */
using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Navigation;
using Xunit;

namespace Castaway.Game.Tests.World;

public sealed class NavigationAidTests
{
    /// <summary>
    /// Read anew at each use, so it gives the manager of the running game. It is valid only once
    /// the test has built its PropsGame.
    /// </summary>
    private static DestinationFinderManager Manager => DestinationFinderManager.instance!;

    [Fact]
    public void The_destination_button_sends_a_guide_to_the_task_which_waits_there_then_gives_the_button_back()
    {
        using var g = new PropsGame(0);
        var button = g.Handler.currentDestinationButton!;
        Assert.Same(g.UI.destinationButton, button);
        var task = Manager.currentTarget!;
        Assert.Equal("L0-TaskApples", task.gameObject.name);

        g.Game.Click("UIManager.destinationButton");

        Assert.False(button.activeSelf, "one guide at a time");
        Assert.False(g.Game.IsClickable("UIManager.destinationButton"));
        var guide = Manager.finder!;
        Assert.True(guide.activeInHierarchy);
        Assert.True(Vector3.Distance(guide.transform.position, g.Player.transform.position) < 6f, "it starts at the player");
        // The ground check sits inside the condition, so it is repeated at each evaluation along
        // the way and not just at the end. canDestroy is the guide's sign that it has arrived.
        bool arrived = g.Game.AdvanceUntil(() =>
        {
            Assert.True(NavMesh.OnWalkable(g.Runtime, guide.transform.position));
            return guide.GetComponent<DestinationFinder>()!.canDestroy;
        }, 20);
        Assert.True(arrived, "the guide reaches the task");
        Assert.InRange(Vector3.Distance(guide.transform.position, task.position), 0f, 3.5f);
        // The pair 4.8 s and 0.4 s brackets the 5 s wait: at 4.8 the guide must still stand, at
        // 5.2 it must be gone and the button back.
        g.Game.Advance(4.8);
        Assert.False(button.activeSelf);
        Assert.False(guide.IsDestroyed, "it lingers 5 s at the task");
        g.Game.Advance(0.4);
        Assert.True(guide.IsDestroyed);
        Assert.True(button.activeSelf);
    }

    [Fact]
    public void A_guide_released_next_to_the_task_stops_at_once_and_the_button_returns_five_seconds_later()
    {
        using var g = new PropsGame(0);
        var near = g.Runtime.CreateObject("NearTask");
        // The guide starts one unit ahead of the player, so a task 2.5 units ahead is only about
        // 1.5 units from it.
        near.transform.position = g.Player.transform.position + g.Player.transform.forward * 2.5f;
        Manager.currentTarget = near.transform;

        Manager.DestinationFinder();
        var guide = Manager.finder!;
        // No frame has run since the release, so the player still stands where the guide was
        // launched and the start point can be compared exactly.
        var from = g.Player.transform.localPosition + g.Player.transform.forward;
        Assert.Equal(from, guide.transform.localPosition);
        g.Game.Advance(4.8);
        Assert.False(guide.IsDestroyed);
        // Height is left out, so settling onto the ground does not count as walking away.
        Assert.InRange(Vector3.Distance(Flat(guide.transform.position), Flat(from)), 0f, 0.5f);
        g.Game.Advance(0.4);
        Assert.True(guide.IsDestroyed);
        Assert.True(g.Handler.currentDestinationButton!.activeSelf);
    }

    [Fact]
    public void A_guide_released_off_the_walkable_ground_goes_at_once_and_gives_the_button_back()
    {
        using var g = new PropsGame(0);
        var raft = g.Runtime.CreateObject("AtSea");
        raft.transform.position = new Vector3(0, 0, -95);
        // The manager launches from its player field. Pointing that at an object out at sea starts
        // the guide off the walkable ground without moving the real player.
        Manager.player = raft;

        Manager.DestinationFinder();
        var guide = Manager.finder!;
        Assert.False(g.Handler.currentDestinationButton!.activeSelf);
        // A tenth of a second is far below the 5 s wait at a task, so this guide must have gone by
        // another route than arrival.
        g.Game.Advance(0.1);
        Assert.True(guide.IsDestroyed);
        Assert.True(g.Handler.currentDestinationButton.activeSelf, "the player can ask again from dry land");
        // Hidden by hand so that the next call has something to undo and is tested apart from any
        // guide.
        g.Handler.currentDestinationButton.SetActive(false);
        Manager.ActivateButton();
        Assert.True(g.Handler.currentDestinationButton.activeSelf);
    }

    [Fact]
    public void The_button_rest_hides_the_destination_button_for_ten_seconds()
    {
        using var g = new PropsGame(0);
        Manager.StartCoroutine(Manager.ManageDestinationButton());
        Assert.False(g.UI.destinationButton!.activeSelf);
        // The checks at 9.8 s and 10.2 s enclose the ten-second rest.
        g.Game.Advance(9.8);
        Assert.False(g.UI.destinationButton.activeSelf);
        g.Game.Advance(0.4);
        Assert.True(g.UI.destinationButton.activeSelf);
    }

    /// <summary>
    /// One moving piece and what is expected of it. BobTo is the lowest local height and TurnTo the
    /// Euler angles in degrees at the far end of the sway; a null means that this kind of movement
    /// must not happen.
    /// </summary>
    public sealed record Motion(int Level, string Path, float? BobTo, float[]? TurnTo);

    public static TheoryData<Motion> Motions => new()
    {
        new Motion(0, "Levels/Level0/LevelHandler/TaskeWiseArrows/L0-Seg1/ArrowPost/L0-arrow", -3.44f, null),
        new Motion(1, "Levels/Level1/LevelHandler/TaskeWiseArrows/L1-Seg1/ArrowPost/L1-arrow", -11.1f, new[] { 90f, 0f, 360f }),
        new Motion(0, "Levels/Level0/LevelHandler/L0-r aft", null, new[] { 0f, 0f, -2.788f }),
        // A pickup tagged "Wood" that carries Arrows sways too.
        new Motion(1, "Levels/Level1/GProps/L1-Wood1", null, new[] { 1.203f, -62.481f, 4f }),
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void Trail_pieces_bob_and_sway_there_and_back_for_ever(Motion m)
    {
        using var g = new PropsGame(m.Level);
        var t = g.Runtime.Find(m.Path)!.transform;
        var startRot = t.localRotation;
        // The extremes start at the opposite ends, so the first frame already replaces them, and
        // farthest starts at 0 because an angle is never negative.
        float lowest = float.MaxValue, highest = float.MinValue, nearest = float.MaxValue, farthest = 0;
        // Six hundred frames, ten seconds at 60 a second, to cover the way out and the way back.
        for (int i = 0; i < 60 * 10; i++)
        {
            g.Game.Frame();
            lowest = MathF.Min(lowest, t.localPosition.Y);
            highest = MathF.Max(highest, t.localPosition.Y);
            if (m.TurnTo != null)
            {
                // Measured against the far end of the sway, so nearest shows that it gets there
                // and farthest that it leaves again. For the target of -2.788° about one axis, the
                // 2° asked for below is most of the swing.
                float a = Angle(t.localRotation, Mathf.Euler(m.TurnTo[0], m.TurnTo[1], m.TurnTo[2]));
                nearest = MathF.Min(nearest, a);
                farthest = MathF.Max(farthest, a);
            }
        }
        if (m.BobTo is { } y)
        {
            // Compared to one decimal, since the frames need not hit the exact turning point. For
            // -3.44 the piece must also rise above -2.94.
            Assert.Equal(y, lowest, 1);
            Assert.True(highest > y + 0.5f, "it comes back up");
        }
        else Assert.Equal(highest, lowest, 3);
        if (m.TurnTo != null)
        {
            Assert.InRange(nearest, 0f, 1f);
            Assert.True(farthest > 2f, "it turns back again");
        }
        else Assert.True(Angle(startRot, t.localRotation) < 0.5f, "a bobbing arrow does not turn");
    }

    [Fact]
    public void A_marker_stays_mirrored_as_it_re_flips_every_beat()
    {
        using var g = new PropsGame(0);
        var marker = g.Runtime.Find("Levels/Level0/LevelHandler/tasks/L0-TaskApples/Marker")!.GetComponent<AnimateMarker>()!;
        // Checked before each step, so beat 0 is the state at load. Eight steps of 0.13 s cover
        // about one second of re-flipping.
        for (int i = 0; i < 8; i++)
        {
            Assert.True(marker.flipped, $"mirrored at beat {i}");
            g.Game.Advance(0.13);
        }
    }

    /// <summary>
    /// The angle between two rotations is twice the arc cosine of their dot product: a dot of 0.5
    /// gives 2 × 60 = 120°. The absolute value is needed because a quaternion and its negative are
    /// the same rotation, and the clamp keeps rounding just above 1 from turning Acos into NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * Mathf.Rad2Deg;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
