/*
 * Plays the hut levels through their real markers and build button, on level 6 for pieces 0 to 7
 * and level 7 for pieces 8 to 15. Walking into a marker sets that step's flag on the UIManager and
 * grows the button; a press raises a piece, clears its flag, spends wood and shows the next
 * marker. Growing, shrinking and fading take game time, so the tests advance the clock between
 * actions, and several of them act in the middle of an animation on purpose.
 */
using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Render;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.World;

/// <summary>The hut levels: markers arm a step and pop the build button up; each press raises one piece.</summary>
public sealed class BuildingTests
{
    /// <summary>
    /// Markers and pieces share one index, which is the child order under each parent. Reordering
    /// the children of either object would pair markers with the wrong pieces.
    /// </summary>
    private static GameObject Marker(PropsGame g, int index) => g.UI.BuildingMarkers!.transform.GetChild(index).gameObject;
    private static GameObject Piece(PropsGame g, int index) => g.UI.Hut!.transform.GetChild(index).gameObject;

    /// <summary>Walks into a marker and waits for the build button to have grown in.</summary>
    private static void Arm(PropsGame g, GameObject marker)
    {
        // The entry itself arms the step; the second that follows lets the button finish growing
        // and the marker disappear.
        g.WalkInto(marker);
        g.Game.Advance(1.0);
    }

    /// <summary>A text of the HUD's row counting the pieces standing.</summary>
    private static string Row(PropsGame g, string part)
    {
        // The row is looked up and checked for visibility on each call, so a hidden row fails here
        // and not as a wrong count.
        var row = g.Game.At("HUD/HudCanvas/HutRow");
        Assert.True(row.activeInHierarchy, "the hut row is up");
        return row.transform.Find(part)!.gameObject.GetComponent<Text>()!.text;
    }

    private static void Press(PropsGame g)
    {
        // The extra frame lets the changes made by the click reach the objects before they are
        // read.
        g.Game.Click("UIManager.BuildBtn");
        g.Game.Frame();
    }

    [Theory]
    [InlineData(6, 0, 0)]
    [InlineData(7, 8, 1)]
    public void Each_marker_and_press_raises_the_next_piece_and_the_last_finishes_the_level(int level, int first, int mode)
    {
        // Level 7 starts with pieces 0 to 7 already standing, so its first step is index 8.
        using var g = new PropsGame(level, mode);
        var ui = g.UI;
        for (int i = 0; i < UIManager.HutPieces; i++)
            Assert.Equal(i < first, Piece(g, i).activeSelf);
        Assert.Equal("20", ui.GainedWood!.text);

        for (int i = first; i < first + 8; i++)
        {
            var marker = Marker(g, i);
            Assert.True(marker.activeSelf, $"marker {i} glows for its step");
            // The icon is fetched while the marker is still active, because it outlives the marker
            // and is checked after the marker has gone.
            var icon = marker.GetComponent<MarkerController>()!.mapEntity!;
            g.WalkInto(marker);
            Assert.True(ui.BuildBtn!.activeSelf, "walking in pops the build button up");
            g.Game.Advance(1.0);
            Assert.False(marker.activeSelf, "the marker goes once the button is up");
            Assert.False(icon.IsDestroyed, "its map icon lingers a moment");
            g.Game.Advance(0.6);
            Assert.True(icon.IsDestroyed);

            // Wood is read just before the press, so the check below measures the cost of this
            // press alone.
            int wood = g.Handler.WoodCollected;
            Press(g);
            Assert.True(Piece(g, i).activeSelf, $"piece {i} stands after its press");
            g.Game.Frame();
            Assert.Equal($"{i - first + 1}/8", $"{Row(g, "Gained")}/{Row(g, "Total")}");
            // The last press has no next marker to show and may cost a different amount. On level
            // 6 the first seven presses take 20 down to 13, and the eighth takes 28 more, ending
            // at -15.
            if (i != first + 7)
            {
                Assert.Equal(wood - 1, g.Handler.WoodCollected);
                Assert.True(Marker(g, i + 1).activeSelf, "the next step's marker shows");
                Assert.Same(Marker(g, i + 1).transform, DestinationFinderManager.instance!.currentTarget);
            }
            // The button needs about a second to shrink, and it must be gone before the next
            // marker can prove that it pops up again.
            g.Game.Advance(1.1);
            Assert.False(ui.BuildBtn.activeSelf, "the button shrinks away after the press");
        }

        // The roof leaves the wood at -15; the counter text is never rewritten by building.
        if (level == 6) Assert.Equal(-15, g.Handler.WoodCollected);
        else Assert.Equal(12, g.Handler.WoodCollected);
        Assert.Equal("20", ui.GainedWood!.text);
        Assert.False(ui.LevelCompletePanel!.activeSelf);
        // The panel does not appear with the last press, so it is first checked as hidden and then
        // waited for.
        Assert.True(g.Game.AdvanceUntil(() => ui.LevelCompletePanel.activeSelf, 3.0), "the stamp, then the complete panel");
    }

    [Fact]
    public void The_foundation_and_the_third_wall_fade_in_and_end_solid()
    {
        using var g = new PropsGame(6);
        Arm(g, Marker(g, 0));
        Press(g);
        var foundation = Piece(g, 0).GetComponent<MeshRenderer>()!;
        // The footing is a child with a renderer of its own, so the fade has to reach the children
        // as well as the piece itself.
        var footing = Piece(g, 0).transform.GetChild(0).gameObject.GetComponent<MeshRenderer>()!;
        Assert.InRange(foundation.color.a, 0f, 0.2f);
        Assert.InRange(footing.color.a, 0f, 0.2f);
        g.Game.Advance(1.0);
        // One second in, the fade must be visibly under way, neither still at its start nor
        // finished.
        Assert.InRange(foundation.color.a, 0.05f, 0.95f);
        // Twelve seconds outlast the fade, after which alpha must be exactly 1 and not merely
        // close to it.
        g.Game.Advance(12);
        Assert.Equal(1f, foundation.color.a);
        Assert.Equal(1f, footing.color.a);
        // A piece without a fade is there at once, whole.
        Arm(g, Marker(g, 1));
        Press(g);
        // A piece with no renderer on its own object counts as solid here, through the fallback of
        // 1.
        Assert.Equal(1f, Piece(g, 1).GetComponent<MeshRenderer>()?.color.a ?? 1f);
    }

    [Fact]
    public void Two_armed_markers_build_one_piece_a_press_in_table_order()
    {
        using var g = new PropsGame(7);
        var ui = g.UI;
        // The shelf's marker is walked into first, but the bed comes first in the build order.
        Marker(g, 9).SetActive(true);
        // Arming 9 before 8 sets both flags in the opposite order to the build order. If presses
        // followed the order of arrival, the shelf would rise first.
        Arm(g, Marker(g, 9));
        Arm(g, Marker(g, 8));
        Assert.True(ui.BedChk && ui.ShelfChk);
        Press(g);
        Assert.True(Piece(g, 8).activeSelf);
        Assert.False(Piece(g, 9).activeSelf);
        Assert.False(ui.BedChk);
        Assert.True(ui.ShelfChk, "the second step stays armed");
        // The button shrinks even though the shelf is still armed, so an armed step alone does not
        // keep it up.
        g.Game.Advance(1.1);
        Assert.False(ui.BuildBtn!.activeSelf, "and waits for a marker to pop the button up again");

        // The bed's press showed the shelf's marker again: walking in gives the button back.
        Assert.True(Marker(g, 9).activeSelf);
        Arm(g, Marker(g, 9));
        Press(g);
        Assert.True(Piece(g, 9).activeSelf);
        Assert.False(ui.ShelfChk);
    }

    [Fact]
    public void A_press_with_nothing_armed_only_moves_the_guide_spends_wood_and_hides_the_button()
    {
        using var g = new PropsGame(6);
        var ui = g.UI;
        // The button is forced up at full size without any marker, which gives a press while every
        // step flag is clear.
        ui.BuildBtn!.SetActive(true);
        ui.BuildBtn.transform.localScale = Vector3.One;
        int task = g.Handler.taskIndex;
        Press(g);
        // The guide and the wood move with each press, whether or not a piece rises: wood goes
        // from 20 to 19 here.
        Assert.Equal(task + 1, g.Handler.taskIndex);
        Assert.Equal(19, g.Handler.WoodCollected);
        for (int i = 0; i < UIManager.HutPieces; i++) Assert.False(Piece(g, i).activeSelf);
        Assert.True(Marker(g, 0).activeSelf, "the first marker still waits");
        Assert.False(Marker(g, 1).activeSelf);
        g.Game.Advance(1.1);
        Assert.False(ui.BuildBtn.activeSelf);
    }

    [Fact]
    public void Only_the_player_sets_a_marker_off()
    {
        using var g = new PropsGame(6);
        var marker = Marker(g, 0);
        // Another object is set on the marker in place of the player. The 1.2 s wait is longer
        // than the button takes to grow, so a wrong reaction would show.
        g.Stranger(marker.transform.position + new Vector3(0, 0.5f, 0));
        g.Game.Advance(1.2);
        Assert.False(g.UI.FoundationChk);
        Assert.False(g.UI.BuildBtn!.activeSelf);
        Assert.True(marker.activeSelf);
    }

    [Fact]
    public void Walking_into_a_marker_twice_while_the_button_grows_arms_the_same_step_once_more()
    {
        using var g = new PropsGame(6);
        var marker = Marker(g, 0);
        g.WalkInto(marker);
        // At 0.3 s the marker is still active, so leaving and coming back gives a second entry
        // while the first one's animation is running.
        g.Game.Advance(0.3);
        g.WalkAway();
        g.WalkInto(marker);
        g.Game.Advance(1.0);
        Assert.False(marker.activeSelf);
        g.Game.Advance(0.6);
        Assert.True(marker.GetComponent<MarkerController>()!.mapEntity!.IsDestroyed);
        Press(g);
        Assert.True(Piece(g, 0).activeSelf);
        Assert.False(Piece(g, 1).activeSelf, "two entries still build one piece");
    }

    [Fact]
    public void A_quick_player_at_the_next_marker_keeps_the_button_the_last_press_was_shrinking()
    {
        using var g = new PropsGame(6);
        var ui = g.UI;
        Arm(g, Marker(g, 0));
        // This press starts shrinking the button, and the next marker is entered 0.3 s later, well
        // before that ends. The older shrink must not hide the button once the newer entry wants
        // it up.
        Press(g);
        // Into the next marker while the pressed button is still on its way out.
        g.Game.Advance(0.3);
        g.WalkInto(Marker(g, 1));
        g.Game.Advance(1.2);
        Assert.True(ui.BuildBtn!.activeSelf, "the button stays up for the armed step");
        Assert.False(Marker(g, 0).activeSelf, "the first marker has gone all the same");
        Press(g);
        Assert.True(Piece(g, 1).activeSelf);
        Assert.True(Marker(g, 2).activeSelf);
    }

    [Fact]
    public void Walking_back_through_a_marker_whose_piece_stands_arms_nothing()
    {
        using var g = new PropsGame(7);
        var ui = g.UI;
        var bed = Marker(g, 8);
        g.WalkInto(bed);
        g.Game.Advance(0.3);
        Press(g);
        Assert.True(Piece(g, 8).activeSelf);
        // The bed's marker is still fading out of the way when the player comes back through it.
        g.WalkAway();
        // Piece 8 already stands, so this entry must leave BedChk clear. If it were set again, the
        // next press would go to the bed and not to the shelf.
        g.WalkInto(bed);
        Assert.False(ui.BedChk);
        Arm(g, Marker(g, 9));
        Press(g);
        Assert.True(Piece(g, 9).activeSelf, "the next press builds the next piece");
        Assert.True(Marker(g, 10).activeSelf);
        // This second gives any hiding left over from the earlier entries time to run out, and it
        // must not take marker 10 with it.
        g.Game.Advance(1.0);
        Assert.True(Marker(g, 10).activeSelf, "and the step after it keeps its marker");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(7, true)]
    [InlineData(9, true)]
    [InlineData(13, true)]
    public void The_hut_stands_in_the_levels_after_it_was_built(int level, bool furnished)
    {
        using var game = TestGame.StartLevel(level);
        game.Frame();
        var hut = UIManager.instance!.Hut!.transform;
        for (int i = 0; i < UIManager.HutPieces; i++)
        {
            // Level 7 begins with the first eight pieces only; the other levels listed have either
            // all of them or none.
            bool shown = level == 7 ? i < 8 : furnished;
            Assert.True(shown == hut.GetChild(i).gameObject.activeSelf, $"level {level}: piece {i} shown {!shown}");
        }
    }
}
