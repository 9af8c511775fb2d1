/*
 * Hooks fish by moving them onto the rod and takes them off with the pick button, on level 5 with
 * the rod out. The rod holds one catch at a time: a touch sets CHK, hides the swimming fish, shows
 * a hanging model and offers the button, and picking undoes this and counts the fish. A third fish
 * completes the level.
 */
using Castaway.Game.Tests.Level;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.World;

public sealed class FishingTests
{
    private static FishingRod Rod(HudGame g) => g.UI.FishingRod!.GetComponentInChildren<FishingRod>()!;

    /// <summary>A fish swims into the hook.</summary>
    private static GameObject Touch(HudGame g, string fish)
    {
        var f = Wild.Animal(g, fish).gameObject;
        // The fish is moved onto the hook instead of waiting for it to swim there, and the 0.1 s
        // lets physics report the contact.
        f.transform.position = Rod(g).transform.position;
        g.Game.Advance(0.1);
        return f;
    }

    /// <summary>
    /// The rod's children are the hanging models, one per kind: 0 for Fish1, 1 for Fish2 and 2 for
    /// Fish3.
    /// </summary>
    private static bool Hanging(HudGame g, int child) => g.UI.FishingRod!.transform.GetChild(child).gameObject.activeSelf;

    [Fact]
    public void A_hooked_fish_leaves_the_water_hangs_from_the_rod_and_the_pick_button_takes_it()
    {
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
        Assert.False(Hanging(g, 0), "only the kind that bit hangs there");
        g.Game.Click("UIManager.PickBtnFPS");
        Assert.False(Hanging(g, child));
        Assert.Equal(1, g.Handler.fishCollected);
    }

    [Fact]
    public void A_fish05_touching_the_line_while_a_fish_hangs_does_not_take_the_catch_away()
    {
        using var g = new HudGame(5);
        Wild.ToolOut(g);
        var gold = Touch(g, "Fish1");
        // Fish3 is of another kind than the hanging fish, so the rod must refuse it by being
        // occupied, not by comparing kinds.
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
        // PickFish is called directly because the button is hidden while nothing is hooked. The
        // count must stay 0.
        Rod(g).PickFish();
        Assert.Equal(0, g.Handler.fishCollected);
        foreach (var f in new[] { "Fish1", "Fish2", "Fish3" })
        {
            Touch(g, f);
            g.Game.Click("UIManager.PickBtnFPS");
            // A short pause lets each pick settle before the next fish touches the rod.
            g.Game.Advance(0.3);
        }
        Assert.Equal(3, g.Handler.TotalThingsCollected);
        Assert.True(g.Game.AdvanceUntil(() => HudGame.Shown(g.UI.LevelCompletePanel), 5));
    }
}
