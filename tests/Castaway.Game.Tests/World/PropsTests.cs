/*
 * Plays real levels and checks what a prop does when a body enters its trigger: pickups by tag,
 * finish zones, doors, the phone and the chest. A test opens a PropsGame, which runs the level
 * past its opening, and reads the counters it cares about before the step. WalkInto then sets the
 * player on the prop and runs two frames, after which immediate effects can be asserted; tweens
 * and delayed calls need Advance or AdvanceUntil first. Handler and UI are read through static
 * instances, so a test that needs two games must dispose the first before it starts the second.
 */
using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Navigation;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.World;

public sealed class PropsTests
{
    /// <summary>What taking one item of a kind does, as the pickup table of the game has it.</summary>
    public sealed record Pickup(string Tag, string Bars, float Health, string? Flash, bool AdvancesTask);

    /// <summary>
    /// Bars holds bar names separated by spaces, and the test matches them with Contains: "food
    /// water" raises two bars, "" raises none. Health is in points, apart from the health bar's
    /// fill. A null Flash means no icon is checked, which here goes together with a kind that
    /// leaves the task pointer where it is.
    /// </summary>
    public static TheoryData<Pickup> Pickups => new()
    {
        new Pickup("Food", "food", 50, "apple", true),
        new Pickup("Wood", "", 0, "wood", true),
        new Pickup("Stone", "", 0, "stone", true),
        new Pickup("Leaf", "health", 100, "leaf", true),
        new Pickup("Water", "water", 50, null, false),
        new Pickup("Coconut", "food water", 50, null, false),
    };

    /// <summary>
    /// Coconut is the default arm, so a tag missing from this list would silently read the coconut
    /// counter. A new kind needs its own arm both here and in Gained.
    /// </summary>
    private static int Counter(GamePlayHandler h, string tag) => tag switch
    {
        "Food" => h.FoodCollected, "Wood" => h.WoodCollected, "Stone" => h.StoneCollected,
        "Leaf" => h.leafCollected, "Water" => h.WaterCollected, _ => h.coconutCollected,
    };

    private static Text Gained(UIManager ui, string tag) => (tag switch
    {
        "Food" => ui.GainedApple, "Wood" => ui.GainedWood, "Stone" => ui.GainedStones,
        "Leaf" => ui.GainedLeaves, "Water" => ui.GainedWater, _ => ui.GainedCocoNut,
    })!;

    /// <summary>
    /// A null flash throws as well, so the caller has to test for null before asking for an icon.
    /// </summary>
    private static GameObject? Icon(UIManager ui, string? flash) => flash switch
    {
        "apple" => ui.appleImage, "wood" => ui.woodImage, "stone" => ui.stoneImage, "leaf" => ui.leafImage,
        _ => throw new ArgumentException($"no icon flashes for \"{flash}\""),
    };

    [Theory]
    [MemberData(nameof(Pickups))]
    public void Taking_an_item_counts_it_fills_its_bars_heals_flashes_and_moves_the_task_pointer(Pickup c)
    {
        using var g = new PropsGame(1);
        var (h, ui) = (g.Handler, g.UI);
        // Each kind's own prop where the level has one; the others are the same Props with their tag.
        var prop = c.Tag switch { "Food" => g.Prop("L1-Apple1"), "Wood" => g.Prop("L1-Wood1"), "Leaf" => g.Prop("L1-Leaf1"), _ => g.Copy("L1-Apple1", c.Tag) };
        // Read from the prop itself, so the expected bar fill follows the scene's value and is not
        // fixed in the test.
        float amount = prop.GetComponent<Props>()!.CompleteAmount;
        var bars = new Dictionary<string, Image> { ["food"] = ui.FoodCompImg!, ["water"] = ui.WaterCompImg!, ["health"] = ui.HealthCompImg! };
        // A low start of 0.2 leaves room for the rise to show, and gives the bars that must not
        // move a known value too.
        foreach (var b in bars.Values) b.fillAmount = 0.2f;
        g.Health.currentHealth = 80;
        // Taken before the walk, as every later check is a difference from these values.
        int counter = Counter(h, c.Tag), total = h.TotalThingsCollected, task = h.taskIndex;
        int sounds = g.Effects.oneShotCount;

        g.WalkInto(prop);

        Assert.False(prop.activeSelf, "a taken item is hidden");
        Assert.Equal(counter + 1, Counter(h, c.Tag));
        Assert.Equal((counter + 1).ToString(), Gained(ui, c.Tag).text);
        Assert.Equal(total + 1, h.TotalThingsCollected);
        // A bar the kind does not name must still read 0.2. The health image and currentHealth are
        // separate: an apple takes the points from 80 to 130 yet leaves the health image alone,
        // while a leaf raises the image by its amount and the points to 180.
        foreach (var (name, image) in bars)
            Assert.Equal(c.Bars.Contains(name) ? 0.2f + amount : 0.2f, image.fillAmount, 3);
        Assert.Equal(80 + c.Health, g.Health.currentHealth);
        Assert.Equal(c.AdvancesTask ? task + 1 : task, h.taskIndex);
        Assert.True(g.Effects.oneShotCount > sounds);
        Assert.Same(AudioClipsSource.Instance!.SFXObjectInteract, g.Effects.lastOneShot);
        // The effect is looked for by name prefix among the active objects, and one of them must
        // lie within 0.01 of the item. The item keeps its position when hidden, so it can still be
        // measured against.
        var burst = g.Runtime.AllObjects().Where(o => o.name.StartsWith("PickupEffect") && o.activeInHierarchy).ToList();
        Assert.Contains(burst, o => Vector3.Distance(o.transform.position, prop.transform.position) < 0.01f);
        if (c.Flash != null)
        {
            var icon = Icon(ui, c.Flash);
            Assert.NotNull(icon);
            // Green has to be seen before any more time is played, because 0.3 s later the icon is
            // white again.
            Assert.Equal(new Color(0, 1, 0, 1), icon.GetComponent<Image>()!.color);
            g.Game.Advance(0.3);
            Assert.Equal(Color.white, icon.GetComponent<Image>()!.color);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_level_holds_exactly_the_pickups_its_quotas_count(int level)
    {
        using var g = new PropsGame(level);
        var r = g.Record;
        // Inactive props count too, so an item that starts hidden still has to be covered by a
        // quota.
        var placed = r.GProps.SelectMany(p => p.GetComponentsInChildren<Props>(includeInactive: true))
            .GroupBy(p => p.tag).ToDictionary(k => k.Key, k => k.Count());
        // A tag with nothing placed counts as 0, so a quota of 0 holds only when the level has no
        // such item.
        int Count(string tag) => placed.TryGetValue(tag, out var n) ? n : 0;
        Assert.Equal(r.FoodToCollect, Count("Food"));
        Assert.Equal(r.coconutToCollect, Count("Coconut"));
        Assert.Equal(r.WoodToCollect, Count("Wood"));
        Assert.Equal(r.leafToCollect, Count("Leaf"));
        Assert.Equal(r.StoneToCollect, Count("Stone"));
        Assert.Equal(r.WaterToCollect, Count("Water"));
        // Sums all tags, not just the six above, so a prop with some other tag would upset the
        // total even when each quota matches.
        Assert.Equal(r.TotalThingsToCollect, placed.Values.Sum());
        foreach (var p in r.GProps.SelectMany(p => p.GetComponentsInChildren<Props>()))
            Assert.True(NavMesh.OnWalkable(g.Runtime, p.transform.position), $"{p.name} lies off the walkable land");
    }

    [Fact]
    public void Health_is_topped_up_past_the_maximum_without_a_cap()
    {
        using var g = new PropsGame(1);
        g.Health.currentHealth = g.Health.maxHealth;
        g.WalkInto(g.Prop("L1-Leaf1"));
        g.WalkInto(g.Prop("L1-Apple1"));
        // The leaf gives 100 and the apple 50, both on top of a health that was already full.
        Assert.Equal(g.Health.maxHealth + 150, g.Health.currentHealth);
    }

    [Fact]
    public void Only_the_player_sets_a_prop_off_and_an_unknown_tag_only_makes_the_sound()
    {
        using var g = new PropsGame(0);
        var apple = g.Prop("L0-Apple1");
        int sounds = g.Effects.oneShotCount;

        // A body that is not the player (an animal, a thrown spear) passes through.
        g.Stranger(apple.transform.position + new Vector3(0, 0.5f, 0));
        // Gives the physics steps time to report the overlap; without it the checks below would
        // pass before anything had touched.
        g.Game.Advance(0.2);
        Assert.True(apple.activeSelf);
        Assert.Equal(0, g.Handler.FoodCollected);
        Assert.Equal(sounds, g.Effects.oneShotCount);

        var odd = g.Copy("L0-Apple1", "Untagged");
        g.WalkInto(odd);
        Assert.True(odd.activeSelf, "a prop of no known kind is not taken");
        Assert.Equal(0, g.Handler.TotalThingsCollected);
        Assert.Equal(sounds + 1, g.Effects.oneShotCount);
        Assert.Same(AudioClipsSource.Instance!.SFXObjectInteract, g.Effects.lastOneShot);
    }

    [Fact]
    public void The_last_apple_ends_the_level_and_still_heals_and_moves_the_pointer()
    {
        using var g = new PropsGame(0);
        var h = g.Handler;
        // Sets the level one item short, so that a single apple brings the total to its quota.
        h.FoodCollected = 4;
        h.TotalThingsCollected = g.Record.TotalThingsToCollect - 1;
        float health = g.Health.currentHealth;
        int task = h.taskIndex;

        g.WalkInto(g.Prop("L0-Apple1"));

        Assert.Equal(g.Record.TotalThingsToCollect, h.TotalThingsCollected);
        Assert.Equal(health + 50, g.Health.currentHealth);
        Assert.Equal(task + 1, h.taskIndex);
        Assert.True(g.Game.AdvanceUntil(() => g.UI.LevelCompletePanel!.activeInHierarchy, 5), "the complete panel opens after the stamp");
    }

    [Fact]
    public void A_finish_zone_stamps_the_level_complete_once()
    {
        using var g = new PropsGame(0);
        var ui = g.UI;
        // The apple's copy becomes a finish zone through its tag alone.
        var zone = g.Runtime.Instantiate(g.Prop("L0-Apple1"), g.Record.GProps[0].transform);
        zone.tag = "LevelComplete";
        zone.transform.position = g.Home + new Vector3(8, 0, 0);

        g.WalkInto(zone);
        Assert.False(ui.destinationButton!.activeSelf);
        Assert.False(LayerOn(g.Handler.Vui));
        Assert.True(zone.activeSelf, "a finish zone is not taken");
        // The player must leave the trigger before it can be entered a second time; the saved
        // count of 1 at the end shows that the second entry added nothing.
        g.WalkAway();
        g.WalkInto(zone);
        g.Game.Advance(1.0);
        Assert.Equal(0.8f, ui.CompleteImg!.transform.localScale.X, 2);
        Assert.True(g.Game.AdvanceUntil(() => ui.LevelCompletePanel!.activeInHierarchy, 1.5));
        Assert.Equal(0f, ui.CompleteImg.transform.localScale.X, 2);
        Assert.Equal(1, g.Game.Document("GameData").GetProperty("LevelCompletedM0").GetInt32());
    }

    [Fact]
    public void The_submarine_door_opens_everywhere_but_ends_only_the_submarine_level_two_seconds_later()
    {
        // The block disposes the first game before level 9 starts, since both would share the
        // static instances.
        using (var other = new PropsGame(0))
        {
            var door = other.Runtime.Instantiate(other.Prop("L9-SubmarineEntDoor"), other.Record.GProps[0].transform);
            door.transform.position = other.Home + new Vector3(8, 0, 0);
            other.WalkInto(door);
            Assert.Same(AudioClipsSource.Instance!.SFXDoorOpen, other.Effects.lastOneShot);
            other.Game.Advance(4.5);
            Assert.Equal(3.06f, door.transform.localPosition.Y, 2);
            Assert.False(other.UI.LevelCompletePanel!.activeInHierarchy);
        }
        using var g = new PropsGame(9);
        var subDoor = g.Prop("L9-SubmarineEntDoor");
        g.WalkInto(subDoor);
        g.WalkAway();
        // The four frames of walking in and away count toward the delay. At 60 frames a second
        // they add about 0.07 s, so this check falls just under 2 s and the next one, 0.2 s later,
        // just past it.
        g.Game.Advance(1.9);
        Assert.True(LayerOn(g.Handler.Vui), "the stamp starts 2 s after the door, not before");
        g.Game.Advance(0.2);
        Assert.False(LayerOn(g.Handler.Vui));
        Assert.True(g.Game.AdvanceUntil(() => g.UI.LevelCompletePanel!.activeInHierarchy, 3));
    }

    [Fact]
    public void The_phone_offers_the_pick_button_and_leaving_hides_it_at_once()
    {
        using var g = new PropsGame(0);
        var ui = g.UI;
        var phone = g.Runtime.Instantiate(g.Prop("L11-Mobile"), g.Record.GProps[0].transform);
        phone.transform.position = g.Home + new Vector3(8, 0, 0);
        phone.SetActive(true);
        // The action buttons are up from level 2 on; the hint needs its button on screen.
        ui.PickBtnTPS!.transform.parent!.gameObject.SetActive(true);
        ui.MobileOnTable = phone;

        g.WalkInto(phone);
        Assert.True(ui.PickBtnTPS!.activeSelf);
        Assert.True(ui.instructionText!.activeSelf);
        // The text may sit on the object itself or on a child, so the child is the fallback.
        Assert.Equal("Pickup the phone by pressing the pick button", ui.instructionText.GetComponent<Text>()?.text ?? ui.instructionText.GetComponentInChildren<Text>()!.text);
        g.Game.Advance(0.2);
        Assert.Equal(1f, ui.PickBtnTPS.transform.localScale.X, 3);
        Assert.True(phone.activeSelf, "the phone itself is picked by the button");

        g.WalkAway();
        Assert.False(ui.PickBtnTPS.activeSelf);
    }

    [Fact]
    public void The_chest_lid_opens_offers_the_briefcase_again_until_it_is_taken()
    {
        using var g = new PropsGame(0);
        var ui = g.UI;
        var chest = g.Runtime.Instantiate(g.Prop("L10-Chest"), g.Record.GProps[0].transform);
        chest.transform.position = g.Home + new Vector3(8, 0, 0);
        int task = g.Handler.taskIndex;
        var briefcase = g.Runtime.CreateObject("Briefcase");
        // The chest's offer hangs on this object: while it is active the button comes back, and
        // hiding it below plays the part of taking the briefcase.
        ui.RealBreifcase = briefcase;
        ui.PickBtnTPS!.transform.parent!.gameObject.SetActive(true);

        g.WalkInto(chest);
        Assert.True(ui.PickBtnTPS!.activeSelf);
        Assert.Equal("Tap the pick button to pick the briefcase",
            ui.instructionText!.GetComponent<Text>()?.text ?? ui.instructionText.GetComponentInChildren<Text>()!.text);
        g.Game.Advance(0.2);
        Assert.Equal(task + 1, g.Handler.taskIndex);
        g.Game.Advance(3);
        var lid = chest.transform.GetChild(0);
        Assert.Equal("Lid", lid.gameObject.name);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // will do. The limit of 0.999 allows about 5 degrees of error.
        Assert.True(Quaternion.Dot(Mathf.Euler(0, 70, 0), lid.localRotation) is > 0.999f or < -0.999f);

        // Leaving hides the button; coming back while the briefcase is inside offers it again,
        // without moving the guide on a second time.
        g.WalkAway();
        Assert.False(ui.PickBtnTPS.activeSelf);
        g.WalkInto(chest);
        g.Game.Advance(0.2);
        Assert.True(ui.PickBtnTPS.activeSelf, "an open chest with the briefcase inside offers it again");
        Assert.Equal(task + 1, g.Handler.taskIndex);

        // Once it is taken the chest stays quiet but for the footstep sound.
        briefcase.SetActive(false);
        g.WalkAway();
        // Counted after the player has left, so only the sounds of the next entry are in the
        // difference.
        int sounds = g.Effects.oneShotCount;
        g.WalkInto(chest);
        g.Game.Advance(0.2);
        Assert.False(ui.PickBtnTPS.activeSelf);
        Assert.Equal(task + 1, g.Handler.taskIndex);
        Assert.Equal(sounds + 1, g.Effects.oneShotCount);
    }

    [Fact]
    public void The_phone_door_zone_slides_the_radio_room_door_up()
    {
        using var g = new PropsGame(0);
        // The door that moves is the one the UI manager holds; the zone copied from level 11 only
        // sets it off.
        var door = g.UI.PhoneDoor!;
        var zone = g.Runtime.Instantiate(g.Prop("L11-PhoneDoorZone"), g.Record.GProps[0].transform);
        zone.transform.position = g.Home + new Vector3(8, 0, 0);

        g.WalkInto(zone);
        Assert.Same(AudioClipsSource.Instance!.SFXDoorOpen, g.Effects.lastOneShot);
        g.Game.Advance(5.2);
        Assert.Equal(3f, door.transform.localPosition.Y, 2);
    }

    [Fact]
    public void A_taken_item_comes_back_only_when_asked()
    {
        using var g = new PropsGame(0);
        var apple = g.Prop("L0-Apple2");
        g.WalkInto(apple);
        g.WalkAway();
        g.Game.Advance(2);
        Assert.False(apple.activeSelf);
        // Called directly, and the item is active again on return, with no frame played in
        // between.
        apple.GetComponent<Props>()!.OnObjectAfterAMoment();
        Assert.True(apple.activeSelf);
    }

    /// <summary>
    /// A missing or hidden holder reads as off. A visible one without a UILayer reads as on;
    /// otherwise the layer's enabled flag decides.
    /// </summary>
    private static bool LayerOn(GameObject? holder) =>
        holder != null && holder.activeInHierarchy && (holder.GetComponent<UILayer>()?.enabled ?? true);
}
