/*
 * Plays the spear levels, and the fish and aiming rules beside them, through a running game that
 * each test builds for one level and disposes at its end. Wild brings that game past the fly-over,
 * makes the tool and places the player; a throw then comes from a click on the HUD button, or from
 * a copy of the spear object set off by hand. Frames are stepped until the result can be read from
 * the spear count, the animals collected, the last sound or the panels. Sounds and the UI manager
 * are reached through static instances, so these tests cannot run side by side.
 */
using System.Numerics;
using Castaway.Game.Tests.Level;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Physics;
using Castaway.Platform.Render;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.World;

public sealed class SpearTests
{
    /// <summary>
    /// The activeSelf check leaves out inactive spears, such as the one copied from
    /// Effects/ThrownSpear below, which needs SetActive. A spear that has landed or stuck still
    /// counts until it is destroyed.
    /// </summary>
    private static List<GameObject> Flying(HudGame g) =>
        g.Game.Runtime.AllObjects().Where(o => o.name == "ThrownSpear" && o.activeSelf && !o.IsDestroyed).ToList();

    [Fact]
    public void The_last_spear_flies_and_the_button_then_locks_for_good()
    {
        using var g = new HudGame(4);
        Wild.ToolOut(g);
        g.Record.Spears = 1;
        // The count was written straight into the record, so a frame has to run before the badge
        // is read.
        g.Game.Frame();
        var count = g.Game.Object("HUD/TouchCanvas/SpearThrowButton/CountBadge/Count").GetComponent<Text>()!;
        Assert.Equal("1", count.text);
        g.Game.Click("UIManager.SpearThrowButton");
        Assert.Single(Flying(g));
        Assert.Equal(0, g.Record.Spears);
        Assert.Equal("0", count.text);
        Assert.False(g.Game.IsClickable("UIManager.SpearThrowButton"));
        // Nothing more flies, by the button or by a call.
        Wild.Player(g).GetComponent<throwg>()!.throwGrenadeBTN();
        // The first spear is still there, so a second throw would make two and fail here.
        Assert.Single(Flying(g));
        Assert.Same(AudioClipsSource.Instance!.SFXThrowSpear, SoundManager.Instance!.EffectsChannel.lastOneShot);
    }

    [Fact]
    public void A_spear_that_misses_lands_on_the_ground_and_stays_there()
    {
        using var g = new HudGame(4);
        Wild.ToolOut(g);
        Wild.HoldAnimalsStill(g);
        // The position is the player's own, so only the heading changes and any leftover speed is
        // cleared.
        Wild.Put(g, Wild.Player(g).transform.position, 250); // away from the meadow, toward open grass
        Wild.Look(g, 20);
        g.Game.Click("UIManager.SpearThrowButton");
        var spear = Flying(g).Single();
        var body = spear.GetComponent<Rigidbody>()!;
        var terrain = g.Game.At("World/IslandEnv/Ground").GetComponent<Terrain>()!;
        // Starts at the largest float so that the first measured height replaces it.
        float lowest = float.MaxValue;
        for (int i = 0; i < 180; i++)
        {
            g.Game.Frame();
            // Height above the terrain directly under the spear, negative when below it. Taking it
            // every frame catches a dip that is pushed out again before the spear comes to rest.
            lowest = MathF.Min(lowest, spear.transform.position.Y - terrain.HeightAt(spear.transform.position));
        }
        Assert.True(lowest > -0.2f, $"the point went {lowest} m into the ground");
        Assert.True(body.grounded);
        // A spear that strikes an animal turns kinematic, so this tells lying on the ground from
        // being stuck.
        Assert.False(body.isKinematic);
        Assert.InRange(body.velocity.Length(), 0f, 0.1f);
        // Longer than the two seconds after which a spear stuck in an animal is gone.
        g.Game.Advance(3);
        Assert.False(spear.IsDestroyed, "a spear that missed lies where it fell");
        Assert.Equal(0, g.Handler.AnimalsCollected);
    }

    [Fact]
    public void A_spear_in_a_deer_sticks_bleeds_kills_and_goes_two_seconds_later_with_its_sounds()
    {
        using var g = new HudGame(4);
        Wild.ToolOut(g);
        Wild.HoldAnimalsStill(g);
        var deer = Wild.Animal(g, "Deer1");
        Wild.PutFacing(g, deer.gameObject, 7f);
        // PutFacing leaves the player slightly above the ground; these frames let the body settle
        // before the aim is taken.
        g.Game.Advance(0.3);
        // Aim at the deer's chest: the throw leaves a little up from the eye, so a small dip brings it on.
        Wild.Look(g, 6);
        // Counted before the throw, because the check below is for an increase and not for a fixed
        // number.
        int blood = Wild.Copies(g, "BloodSplash");
        g.Game.Click("UIManager.SpearThrowButton");
        var spear = Flying(g).Single();
        Assert.True(g.Game.AdvanceUntil(() => spear.GetComponent<Rigidbody>()!.isKinematic, 1.5), "the spear strikes");
        Assert.True(deer.DieChk);
        Assert.Equal(1, g.Handler.AnimalsCollected);
        Assert.True(Wild.Copies(g, "BloodSplash") > blood);
        Assert.Same(AudioClipsSource.Instance!.SFXSpearHit, SoundManager.Instance!.EffectsChannel.lastOneShot);
        var stuck = spear.transform.position;
        // The channel remembers only its latest clip, so the hit sound had to be checked before
        // the death sound replaced it.
        g.Game.Advance(1.1);
        Assert.Same(AudioClipsSource.Instance.SFXDeerDeath, SoundManager.Instance.EffectsChannel.lastOneShot);
        Assert.Equal(stuck, spear.transform.position);
        // With the 1.1 seconds above this makes 2.1 since the strike, just past the two-second
        // life of a stuck spear.
        g.Game.Advance(1);
        Assert.True(spear.IsDestroyed);
    }

    [Fact]
    public void A_spear_with_two_hit_boxes_in_reach_kills_through_both_and_one_past_the_world_is_cleared()
    {
        using var g = new HudGame(8);
        Wild.ToolOut(g);
        var lion = Wild.Animal(g, "Lion");
        // A second hit box on the lion, as a scene may give it (head and body).
        g.Game.Runtime.Instantiate(lion.transform.Find("HitBox")!.gameObject, lion.transform);
        g.Game.Frame();
        var spear = g.Game.Runtime.Instantiate(g.Game.At("Effects/ThrownSpear"));
        // Placed while still inactive, so the spear never runs a frame at the position it was
        // copied with.
        spear.transform.position = lion.transform.position + new Vector3(0, 1, 0);
        spear.SetActive(true);
        spear.GetComponent<Grenade>()!.Explode();
        // One lion counts as two here, because each hit box in reach adds its own kill.
        Assert.Equal(2, g.Handler.AnimalsCollected);

        var lost = g.Game.Runtime.Instantiate(g.Game.At("Effects/ThrownSpear"));
        lost.transform.position = new Vector3(300, -20, 300);
        lost.SetActive(true);
        Assert.True(g.Game.AdvanceUntil(() => lost.IsDestroyed, 5), "a spear falling past the world is removed");
    }

    [Fact]
    public void A_target_taking_its_whole_health_is_destroyed()
    {
        using var g = new HudGame(5);
        g.PastStart();
        var fish = Wild.Animal(g, "Fish2").GetComponent<target>()!;
        // Damage adds up: 4 leaves the fish alive and 4 + 6 = 10 destroys it, so its health lies
        // above 4 and is at most 10.
        fish.takeDamage(4);
        Assert.False(fish.IsDestroyed);
        fish.takeDamage(6);
        Assert.True(fish.gameObject.IsDestroyed);
    }

    [Fact]
    public void A_hunt_whose_last_spear_missed_ends_with_no_spears_left_and_restart_plays_it_again()
    {
        using var g = new HudGame(8);
        Wild.ToolOut(g);
        Wild.HoldAnimalsStill(g);
        var lion = Wild.Animal(g, "Lion");
        // Away from the lion and into the grass: the last spear misses.
        Wild.PutFacing(g, lion.gameObject, 30f);
        // PutFacing turned the player toward the lion; adding 180 degrees on the same spot turns
        // the back to it.
        Wild.Put(g, Wild.Player(g).transform.position, Wild.Player(g).transform.eulerAngles.Y + 180);
        g.Record.Spears = 1;
        Wild.Look(g, 20);
        g.Game.Click("UIManager.SpearThrowButton");
        // While it flies and for a moment after, the hunt is not given up.
        g.Game.Advance(0.3);
        Assert.False(HudGame.Shown(g.UI.LevelFailPanel));
        Assert.True(g.Game.AdvanceUntil(() => HudGame.Shown(g.UI.LevelFailPanel), 6), "no spears left ends the hunt");
        Assert.Equal(UIManager.NoSpearsLeft, g.Game.At("HUD/PanelCanvas/LevelFailPanel/Body/Message").GetComponent<Text>()!.text);
        Assert.Equal(0, g.Handler.AnimalsCollected);

        // Kept to prove that restart builds a new UI manager instead of resetting this one.
        var before = g.UI;
        Assert.True(g.Game.AdvanceUntil(() => g.Game.IsClickable("RestartBtn"), 10));
        g.Game.Click("RestartBtn");
        g.Game.Frame();
        Assert.NotSame(before, UIManager.instance);
        Assert.Equal(8, GamePlayHandler.Level);
        // The test had set the count to 1 and thrown that spear, so 8 shows the level's own supply
        // is back.
        Assert.Equal(8, g.Record.Spears);
        Assert.False(g.UI.Decided);
    }

    [Fact]
    public void A_last_spear_that_kills_the_last_animal_wins_and_is_not_counted_out()
    {
        using var g = new HudGame(4);
        Wild.ToolOut(g);
        Wild.HoldAnimalsStill(g);
        var deer = Wild.Animal(g, "Deer1");
        // One deer is down already; the last spear takes the other.
        var other = g.Record.EnemyAi.Select(a => a.GetComponent<mypatrol>()!).First(a => a != deer && a.gameObject.name.StartsWith("Deer"));
        // Killed through its hit box without a throw, which leaves the aimed deer as the last one.
        other.transform.Find("HitBox")!.gameObject.GetComponent<Destructible>()!.Destroy();
        Wild.PutFacing(g, deer.gameObject, 7f);
        g.Game.Advance(0.3);
        g.Record.Spears = 1;
        Wild.Look(g, 6);
        g.Game.Click("UIManager.SpearThrowButton");
        // The throw empties the spear count and the kill ends the hunt, so both endings are in
        // reach and the win must take precedence.
        Assert.True(g.Game.AdvanceUntil(() => HudGame.Shown(g.UI.LevelCompletePanel), 15), "the hunt is won");
        Assert.False(HudGame.Shown(g.UI.LevelFailPanel));
    }

    /// <summary>Whether the cross is up, at each moment of a level: the fly-over, before the tool, with it, and without spears or with a fish on.</summary>
    [Theory]
    [InlineData(4, false, true, true)]
    [InlineData(5, false, true, true)]
    [InlineData(8, false, true, true)]
    [InlineData(9, false, false, false)]
    public void The_cross_is_up_exactly_while_a_first_person_throw_or_cast_can_be_made(int level, bool beforeTool, bool withTool, bool viewAfterFlyOver)
    {
        using var g = new HudGame(level);
        var cross = g.UI.CrossAir!;
        // The spear in hand comes with the spear made, as the cross does.
        var held = level is 4 or 8 ? Wild.Player(g).GetComponentInChildren<SpearInHand>(includeInactive: true)!.spear : null;
        void SpearInHandAsCross() { if (held != null) Assert.Equal(HudGame.Shown(cross), held.activeInHierarchy); }
        g.Game.Advance(1);
        Assert.True(g.Handler.TimeLine[level].activeInHierarchy, "the fly-over is on");
        Assert.False(HudGame.Shown(cross), "no cross in the fly-over");
        g.PastStart();
        Assert.Equal(beforeTool, HudGame.Shown(cross));
        SpearInHandAsCross();
        // Clicked here and not through Wild.ToolOut, because the state between the fly-over and
        // the tool is checked first.
        g.Game.Click("UIManager.StoneButtonFPS");
        g.Game.Click("UIManager.WoodButtonFPS");
        g.Game.Advance(1);
        Assert.Equal(withTool, HudGame.Shown(cross));
        SpearInHandAsCross();
        Assert.Equal(viewAfterFlyOver, g.UI.CanAim());
        if (level is 4 or 8)
        {
            g.Record.Spears = 0;
            g.Game.Frame();
            Assert.False(HudGame.Shown(cross), "no spear, no cross");
            SpearInHandAsCross();
        }
        if (level == 5)
        {
            var fish = Wild.Animal(g, "Fish1").gameObject;
            // Moving the fish onto the rod puts it on the line without a cast.
            fish.transform.position = g.UI.FishingRod!.GetComponentInChildren<FishingRod>()!.transform.position;
            g.Game.Advance(0.1);
            Assert.False(HudGame.Shown(cross), "a fish on the line: nothing to cast");
            g.Game.Click("UIManager.PickBtnFPS");
            g.Game.Frame();
            Assert.True(HudGame.Shown(cross));
        }
    }
}
