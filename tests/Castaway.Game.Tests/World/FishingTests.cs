/*
 * Checks fishing in level 5, from the bite to the catch being counted. Each test takes the tool
 * out first, then either moves a fish onto the rod with Touch or, in the bank test, aims the view
 * so that the line casts itself. A bite switches the swimming fish off, shows one of the rod's
 * children in its place and brings up the pick button. Picking hides that child again, frees the
 * rod and raises the count that completes the level.
 */
using System.Numerics;
using Castaway.Game.Tests.Level;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Render;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.World;

public sealed class FishingTests
{
    private static FishingRod Rod(HudGame g) => g.UI.FishingRod!.GetComponentInChildren<FishingRod>()!;

    /// <summary>A fish swims into the hook.</summary>
    private static GameObject Touch(HudGame g, string fish)
    {
        // The fish is moved onto the rod's own position, so no cast is needed, and 0.1 s gives the
        // game time to notice. The fish is returned so that a test can tell whether it was taken
        // (inactive) or left swimming.
        var f = Wild.Animal(g, fish).gameObject;
        f.transform.position = Rod(g).transform.position;
        g.Game.Advance(0.1);
        return f;
    }

    /// <summary>
    /// The catch is shown by switching on a child of the rod, with a fixed index for each kind: 0
    /// for Fish1, 1 for Fish2 and 2 for Fish3. Reordering those children breaks these tests.
    /// </summary>
    private static bool Hanging(HudGame g, int child) => g.UI.FishingRod!.transform.GetChild(child).gameObject.activeSelf;

    [Fact]
    public void A_hooked_fish_leaves_the_water_hangs_from_the_rod_and_the_pick_button_takes_it()
    {
        // Food is set low so that picking the fish, not the level's starting value, accounts for
        // the full bar at the end.
        using var g = new HudGame(5);
        Wild.ToolOut(g);
        g.UI.FoodCompImg!.fillAmount = 0.1f;
        var gold = Touch(g, "Fish1");
        Assert.False(gold.activeSelf);
        Assert.True(Rod(g).CHK);
        Assert.True(Hanging(g, 0));
        Assert.True(HudGame.Shown(g.UI.PickBtnFPS));
        Assert.Equal("Press the hand button to pick the fish", g.UI.instructionText!.GetComponentInChildren<Text>()!.text);

        // Another fish while one hangs changes nothing.
        var other = Touch(g, "Fish2");
        Assert.True(other.activeSelf);
        Assert.Same(gold, Rod(g).Fish);

        // Click throws if the button cannot be pressed, so this line also proves that the button
        // is within reach of the mouse.
        g.Game.Click("UIManager.PickBtnFPS");
        Assert.Equal(1, g.Handler.fishCollected);
        Assert.Equal("1", g.UI.GainedFish!.text);
        Assert.Equal(1f, g.UI.FoodCompImg.fillAmount);
        Assert.False(Hanging(g, 0));
        Assert.False(HudGame.Shown(g.UI.PickBtnFPS));
        Assert.False(Rod(g).CHK);
    }

    [Theory]
    [InlineData("Fish2", 1)]   // a Fish04
    [InlineData("Fish3", 2)]   // a Fish05
    public void Each_kind_hangs_on_its_own_and_leaves_the_rod_when_taken(string fish, int child)
    {
        using var g = new HudGame(5);
        Wild.ToolOut(g);
        Touch(g, fish);
        Assert.True(Hanging(g, child));
        Assert.True(HudGame.Shown(g.UI.instructionText));
        Assert.Equal(FishingRod.PickLine, g.UI.instructionText!.GetComponentInChildren<Text>()!.text);
        // Child 0 belongs to neither fish in the rows above, so finding it shown would mean that
        // the wrong kind was hung.
        Assert.False(Hanging(g, 0), "only the kind that bit hangs there");
        g.Game.Click("UIManager.PickBtnFPS");
        Assert.False(Hanging(g, child));
        Assert.Equal(1, g.Handler.fishCollected);
    }

    /// <summary>
    /// The second fish is of another kind than the one hanging. It must neither replace Fish nor
    /// add to the count, so one pick still gives 1.
    /// </summary>
    [Fact]
    public void A_fish05_touching_the_line_while_a_fish_hangs_does_not_take_the_catch_away()
    {
        using var g = new HudGame(5);
        Wild.ToolOut(g);
        var gold = Touch(g, "Fish1");
        Touch(g, "Fish3");
        Assert.Same(gold, Rod(g).Fish);
        g.Game.Click("UIManager.PickBtnFPS");
        Assert.Equal(1, g.Handler.fishCollected);
        // And the rod is free for the next one.
        Touch(g, "Fish6");
        Assert.True(Rod(g).CHK);
    }

    [Fact]
    public void Pick_with_nothing_hooked_does_nothing_and_the_third_fish_completes_the_level()
    {
        using var g = new HudGame(5);
        Wild.ToolOut(g);
        // Called on the rod itself, because Click would throw for a button that cannot be pressed.
        Rod(g).PickFish();
        Assert.Equal(0, g.Handler.fishCollected);
        foreach (var f in new[] { "Fish1", "Fish2", "Fish3" })
        {
            Touch(g, f);
            g.Game.Click("UIManager.PickBtnFPS");
            // Lets the pick finish before the next fish is moved onto the rod, since a rod that
            // still holds a catch ignores it.
            g.Game.Advance(0.3);
        }
        Assert.Equal(3, g.Handler.TotalThingsCollected);
        Assert.True(g.Game.AdvanceUntil(() => HudGame.Shown(g.UI.LevelCompletePanel), 5));
    }

    /// <summary>
    /// The whole cast as a player would do it: stand on dry ground, look at the water over a fish,
    /// and let the float find it. The fish is held still so that it stays under the aimed point.
    /// </summary>
    [Theory]
    [InlineData("Fish1", 9f)]
    [InlineData("Fish4", 11f)]
    public void From_the_bank_the_float_lands_on_the_water_where_the_view_meets_it_and_hooks_the_fish_under_it(string name, float bank)
    {
        using var g = new HudGame(5);
        Wild.ToolOut(g);
        Wild.HoldAnimalsStill(g);
        var fish = Wild.Animal(g, name).gameObject;
        var terrain = g.Game.At("World/IslandEnv/Ground").GetComponent<Terrain>()!;
        var line = g.UI.FishingRod!.GetComponent<FishingLine>()!;
        float surface = g.Game.At("World/IslandEnv/Sea").GetComponent<WaterVolume>()!.SurfaceY;
        // On dry ground beyond the fish, looking at the water over it.
        var f = fish.transform.position;
        var centre = new Vector3(22, 0, 20);
        // The player stands on the line from this centre through the fish, bank metres beyond it.
        // With a fish at (22, 30) and a bank of 9 that is (22, 39), and the heading set below
        // turns the player back towards the fish.
        var away = Vector3.Normalize(new Vector3(f.X - centre.X, 0, f.Z - centre.Z));
        var at = new Vector3(f.X, 0, f.Z) + away * bank;
        at.Y = terrain.HeightAt(at) + 0.05f;
        Assert.True(at.Y > surface + 0.2f, $"the bank at {at} is dry");
        Wild.Put(g, at, MathF.Atan2(-away.X, -away.Z) * Mathf.Rad2Deg);
        g.Game.Advance(0.2);
        // Looking along the bank: the float hangs at the rod, the line is not cast.
        Wild.Look(g, -5);
        g.Game.Frame();
        Assert.False(line.cast);
        var eye = Wild.Player(g).GetComponent<FirstPersonController>()!.cameraTransform!.position;
        var toFish = new Vector3(f.X, surface, f.Z) - eye;
        float flat = MathF.Sqrt(toFish.X * toFish.X + toFish.Z * toFish.Z);
        // The pitch down to the water is the angle of the drop over the flat distance: an eye 2 m
        // above the surface and 10 m away needs about 11.3 degrees. Looking down is positive,
        // hence the minus sign.
        Wild.Look(g, MathF.Atan2(-toFish.Y, flat) * Mathf.Rad2Deg);
        Assert.True(line.cast, "the line is cast onto the water");
        Assert.Equal(surface, line.floatPoint.Y, 2);
        // Measured across the water only, as the fish swims below the surface the float lies on.
        Assert.InRange(Vector2.Distance(new Vector2(line.floatPoint.X, line.floatPoint.Z), new Vector2(f.X, f.Z)), 0f, 0.6f);
        Assert.True(HudGame.Shown(line.bob!.gameObject), "the float shows");
        Assert.True(HudGame.Shown(line.line!.gameObject), "the line shows");
        g.Game.Advance(0.2);
        Assert.True(Rod(g).CHK, "the fish under the float is hooked");
        Assert.False(fish.activeSelf);
        Assert.False(Wild.Player(g).GetComponent<FirstPersonController>()!.isSwimming);
        // The catch hangs out of the water, under the rod's tip and in the view.
        g.Game.Frame();
        var hanging = g.UI.FishingRod!.transform.GetChild(0);
        Assert.True(hanging.gameObject.activeInHierarchy);
        Assert.True(hanging.position.Y > surface + 0.5f, "the catch is out of the water");
        var view = Wild.Player(g).GetComponent<FirstPersonController>()!.cameraTransform!;
        var seen = Vector3.Normalize(hanging.position - view.position);
        // The catch must be within 30 degrees of the middle of the view, which is still tilted
        // down at the water.
        Assert.True(Vector3.Dot(seen, view.forward) > MathF.Cos(30 * Mathf.Deg2Rad), "the catch is in sight");
    }
}
