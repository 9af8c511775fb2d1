/*
 * Plays whole levels through HudGame and checks what a melee blow changes: the stone, wood and
 * kill counts, the HUD, the particles thrown, the swing sound, the hint and the end of the level.
 * Two tests leave the weapon aside and look at health, drained by an enemy's watch or taken by
 * direct damage. Each test builds its own game, so no counts carry over from one to another. The
 * usual order is to get past the level's start, place the player with Wild.PutFacing, run one
 * frame, then swing and read the counts.
 */
using System.Numerics;
using Castaway.Game.Tests.Level;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Navigation;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.World;

public sealed class MeleeHookTests
{
    /// <summary>
    /// Searches the colliders under the level's props, inactive ones included, and returns the
    /// object that carries the collider, which may be a child of the listed prop. First throws when
    /// no collider has that name.
    /// </summary>
    private static GameObject Prop(HudGame g, string name) =>
        g.Record.GProps.SelectMany(p => p.GetComponentsInChildren<Collider>(true)).First(c => c.gameObject.name == name).gameObject;

    /// <summary>One swing of what the player holds, by the attack key, past its blow.</summary>
    private static void Swing(HudGame g)
    {
        g.Game.PressKey(Key.F);
        // The blow lands some time after the key press, so the clock runs on 0.6 s and callers can
        // read the counts as soon as this returns.
        g.Game.Advance(0.6);
    }

    private static WeaponHitEffects Effects(HudGame g, string weapon) =>
        g.Game.Object("Players/ThirdPersonPlayer/Model/equipPoint/" + weapon).GetComponent<WeaponHitEffects>()!;

    [Fact]
    public void Axe_blows_on_the_big_stone_count_stones_and_the_fifth_ends_level_2_once_through_its_cut_scene()
    {
        // Assigned inside the setup callback so that the ad calls of the whole run are recorded,
        // then read at the end of the test.
        RecordingAds? ads = null;
        using var g = new HudGame(2, setup: r => ads = RecordingAds.InstallOn(r));
        Wild.ToolOut(g);
        Wild.PutFacing(g, Prop(g, "L2-BigStone"), 2.2f);
        g.Game.Frame();
        // Taken before the first blow, as the later check is only that there are more copies than
        // at the start.
        int chips = Wild.Copies(g, "RockChips");
        for (int i = 1; i <= 4; i++)
        {
            Swing(g);
            Assert.Equal(i, g.Handler.StoneCollected);
            Assert.Equal(i.ToString(), g.UI.GainedStones!.text);
        }
        Assert.True(Wild.Copies(g, "RockChips") > chips, "the rock throws chips");
        // Compared by reference: a hit puts the HUD's particle for the struck material into the
        // weapon's first recoil slot.
        Assert.Same(g.UI.RockHitParticle, Effects(g, "Axe").recoilParticles[0]);
        Swing(g);
        Assert.True(HudGame.Shown(g.Record.endCutCam), "the fifth stone plays the end cut-scene");
        // A blow during the cut-scene still counts, but the level ends only once.
        Swing(g);
        // Four blows in the loop, the fifth that ends the level and one during the cut-scene make
        // six.
        Assert.Equal(6, g.Handler.StoneCollected);
        Assert.True(g.Game.AdvanceUntil(() => HudGame.Shown(g.UI.LevelCompletePanel), 10));
        // Leaves time for a second ending to show its own interstitial, which would make the
        // Single check below fail.
        g.Game.Advance(8);
        Assert.Single(ads!.Calls, c => c.StartsWith("ShowInterstitial"));
    }

    [Fact]
    public void Axe_blows_on_a_tree_give_wood_in_level_3_and_only_change_the_chips_elsewhere()
    {
        using var g = new HudGame(3);
        g.PastStart();
        var tree = Prop(g, "L3-ChopTree1");
        Wild.PutFacing(g, tree, 1.4f);
        g.Game.Frame();
        var model = tree.transform.Find("Model")!;
        Swing(g);
        Swing(g);
        Assert.Equal(2, g.Handler.WoodCollected);
        Assert.Equal("2", g.UI.GainedWood!.text);
        Assert.Same(g.UI.WoodHitParticle, Effects(g, "Axe").recoilParticles[0]);

        // The big stone of level 2 hit in level 3: the chips change, no stone is counted.
        var stone = g.Game.At("Levels/Level2/GProps/L2-BigStone");
        // The stone belongs to level 2, so its parent is switched on here to let the axe strike
        // it.
        stone.transform.parent!.gameObject.SetActive(true);
        Wild.PutFacing(g, stone, 2.2f);
        g.Game.Frame();
        Swing(g);
        Assert.Equal(0, g.Handler.StoneCollected);
        Assert.Same(g.UI.RockHitParticle, Effects(g, "Axe").recoilParticles[0]);
        // Still the two from the tree: the blow on the stone must not pass for wood either.
        Assert.Equal(2, g.Handler.WoodCollected);
    }

    [Fact]
    public void The_third_blow_on_any_crocodile_kills_the_one_it_strikes_and_every_later_blow_kills_at_once()
    {
        using var g = new HudGame(9);
        Wild.ToolOut(g);
        Wild.HoldAnimalsStill(g);
        var first = Wild.Animal(g, "Crocodile1");
        var second = Wild.Animal(g, "Crocodile2");
        var third = Wild.Animal(g, "Crocodile3");
        var knife = Effects(g, "Knife");
        // Two blows on one, then one on another: that one dies, the first still lives.
        foreach (var (croc, dies) in new[] { (first, false), (first, false), (second, true), (third, true) })
        {
            // Blows one and two leave the first crocodile alive, blow three kills the second at
            // its first wound, and blow four kills the third the same way. The tally therefore
            // runs across targets and does not start again with each animal.
            Wild.PutFacing(g, croc.gameObject, 1.3f);
            g.Game.Frame();
            Swing(g);
            Assert.Equal(dies, croc.DieChk);
        }
        Assert.Equal(4, knife.a);
        // Checked again at the end, because the later kills must not reach back to the animal
        // wounded earlier.
        Assert.False(first.DieChk);
        Assert.Same(g.UI.BloodParticle, knife.recoilParticles[0]);
    }

    private static KitEnemy Guard(HudGame g, string name) => g.Record.EnemyAi.First(a => a.name == name).GetComponent<KitEnemy>()!;

    [Fact]
    public void An_enemy_with_the_player_as_target_drains_health_each_check_and_an_empty_bar_fails()
    {
        using var g = new HudGame(12);
        g.PastStart();
        var guard = Guard(g, "Guard1");
        var health = g.UI.HealthCompImg!;
        health.fillAmount = 0.5f;
        // Only the enemy's watch takes health here: the bars' own slow drain is stopped, its blows are blunted.
        g.UI.CancelInvoke(nameof(UIManager.BarsDecWithTime));
        guard.attackDamage = 0;
        // With the other enemies off, the loss measured below comes from this guard alone.
        foreach (var other in g.Record.EnemyAi.Where(a => a.name != "Guard1")) other.SetActive(false);
        // Without a target nothing drains.
        guard.lockMovement = true;
        g.Game.Advance(2);
        Assert.Equal(0.5f, health.fillAmount, 3);

        guard.lockMovement = false;
        guard.target = Wild.Player(g).transform;
        Wild.Put(g, guard.transform.position + new Vector3(0, 0, 3), 180);
        // Just over a second holds two checks, or three if one falls right at the start. The
        // accepted loss of 0.02 to 0.03 fits that at 0.01 a check.
        g.Game.Advance(1.01);
        // One drain per target check, two checks a second.
        Assert.InRange(health.fillAmount, 0.5f - 0.03f - 1e-3f, 0.5f - 0.02f + 1e-3f);
        // One more drain's worth, so the next check empties the bar and the level must fail.
        health.fillAmount = 0.01f;
        Assert.True(g.Game.AdvanceUntil(() => HudGame.Shown(g.UI.LevelFailPanel), 2));
    }

    [Fact]
    public void Enemies_count_once_when_down_on_the_ground_and_the_third_completes_level_12()
    {
        using var g = new HudGame(12);
        Wild.ToolOut(g);
        var guards = g.Record.EnemyAi.Select(a => a.GetComponent<KitEnemy>()!).ToList();
        // One dies in the air: counted only once it is down.
        var flyer = guards[0];
        // Knocked into the air (its legs, the agent, let go of the ground meanwhile).
        var legs = flyer.GetComponent<NavMeshAgent>()!;
        legs.enabled = false;
        flyer.transform.position += new Vector3(0, 2, 0);
        flyer.GetComponent<HealthController>()!.Kill();
        // Dead but 2 m up: the kill must stay uncounted until the body is set down again below.
        g.Game.Advance(0.3);
        Assert.Equal(0, g.Handler.AnimalDeadCount);
        flyer.transform.position -= new Vector3(0, 2, 0);
        legs.enabled = true;
        g.Game.Advance(0.2);
        Assert.Equal(1, g.Handler.AnimalDeadCount);
        Assert.Null(flyer.target);
        // A further second of lying there must not count the same body twice.
        g.Game.Advance(1);
        Assert.Equal(1, g.Handler.AnimalDeadCount);
        Assert.Equal("1", g.Game.At("HUD/HudCanvas/KillsRow/Gained").GetComponent<Text>()!.text);
        Assert.Equal("3", g.Game.At("HUD/HudCanvas/KillsRow/Total").GetComponent<Text>()!.text);

        // The other two fall to the knife: after three blows on enemies every blow kills.
        foreach (var guard in guards.Skip(1))
            while (!guard.isDead)
            {
                // Placed anew before each blow, since these guards are not held still and may have
                // moved since the last one.
                Wild.PutFacing(g, guard.gameObject, 1.2f);
                g.Game.Frame();
                Swing(g);
            }
        Assert.True(g.Game.AdvanceUntil(() => HudGame.Shown(g.UI.LevelCompletePanel), 8));
        Assert.Equal(3, g.Handler.AnimalDeadCount);
    }

    [Fact]
    public void The_players_own_health_at_nothing_fails_the_level()
    {
        using var g = new HudGame(12);
        g.PastStart();
        var health = Wild.Player(g).GetComponent<SurvivorHealth>()!;
        // The first 60 must leave some health and the second must use it up, so the level fails on
        // the total and not on a single hit.
        health.Damage(60);
        g.Game.Frame();
        Assert.False(HudGame.Shown(g.UI.LevelFailPanel));
        health.Damage(60);
        g.Game.Frame();
        Assert.True(HudGame.Shown(g.UI.LevelFailPanel));
    }

    /// <summary>
    /// Other messages use the same text object, so being visible is not enough and the wording is
    /// compared too.
    /// </summary>
    private static bool MoveCloserShown(HudGame g) =>
        HudGame.Shown(g.UI.instructionText) && g.UI.instructionText!.GetComponentInChildren<Text>(true)!.text == "Move closer";

    /// <summary>One swing as <see cref="Swing"/>; true when its rush of air was played as it started.</summary>
    private static bool SwingHeard(HudGame g, AudioClip swing)
    {
        g.Game.PressKey(Key.F);
        // Looked for before the clock moves on, since a short clip could be over after the 0.6 s.
        // The source must still be playing, so a clip left over from an earlier swing does not
        // count.
        bool heard = g.Game.Runtime.AllObjects().Any(o => !o.IsDestroyed && o.GetComponent<AudioSource>() is { } a && a.lastOneShot == swing && a.isPlaying);
        g.Game.Advance(0.6);
        return heard;
    }

    /// <summary>What each melee level swings at, and the distances (from its centre) of a blow in reach and one short of it.</summary>
    [Theory]
    [InlineData(2, "Axe", "L2-BigStone", 2.2f, 4.6f)]
    [InlineData(3, "Axe", "L3-ChopTree1", 1.4f, 3.5f)]
    [InlineData(9, "Knife", "Crocodile1", 1.3f, 3.6f)]
    [InlineData(11, "Knife", "", 1.2f, 3.6f)]
    [InlineData(12, "Knife", "Guard1", 1.2f, 3.6f)]
    public void A_swing_is_always_heard_and_one_that_falls_short_of_its_target_says_move_closer(int level, string weapon, string thing, float inReach, float shortOf)
    {
        using var g = new HudGame(level);
        Wild.ToolOut(g);
        Wild.HoldAnimalsStill(g);
        foreach (var enemy in g.Record.EnemyAi) if (enemy.GetComponent<KitEnemy>() is { } kit) kit.lockMovement = true;
        // A named target is looked up among the enemies first and among the props only if no enemy
        // has that name. The row without a name takes the first active enemy.
        var target = thing == "" ? g.Record.EnemyAi.First(a => a.activeInHierarchy)
            : g.Record.EnemyAi.FirstOrDefault(a => a.name == thing) ?? Prop(g, thing);
        var swing = Effects(g, weapon).swingSounds.Single();
        g.Game.Advance(3.5); // the level's own opening lines are gone
        // Summed so that one check serves each row: a blow that lands must raise the total by
        // exactly one, whichever part of it the level uses.
        int before = g.Handler.StoneCollected + g.Handler.WoodCollected + Effects(g, weapon).a;

        Wild.PutFacing(g, target, inReach);
        g.Game.Frame();
        Assert.True(SwingHeard(g, swing));
        Assert.Equal(before + 1, g.Handler.StoneCollected + g.Handler.WoodCollected + Effects(g, weapon).a);
        Assert.False(MoveCloserShown(g), "a blow that lands needs no hint");

        Wild.PutFacing(g, target, shortOf);
        g.Game.Frame();
        Assert.True(SwingHeard(g, swing));
        // The same total as after the first swing, so the short blow added nothing.
        Assert.Equal(before + 1, g.Handler.StoneCollected + g.Handler.WoodCollected + Effects(g, weapon).a);
        Assert.True(MoveCloserShown(g), "a blow short of its target says so");
        g.Game.Advance(2);
        Assert.False(MoveCloserShown(g), "the hint is short");
    }

    [Fact]
    public void A_swing_at_nothing_near_is_heard_but_gives_no_hint()
    {
        using var g = new HudGame(2);
        Wild.ToolOut(g);
        g.Game.Advance(3.5);
        var stone = Prop(g, "L2-BigStone");
        // Far beyond the 4.6 m at which a short swing at this stone does bring up the hint.
        Wild.PutFacing(g, stone, 12f);
        g.Game.Frame();
        Assert.True(SwingHeard(g, Effects(g, "Axe").swingSounds.Single()));
        Assert.False(MoveCloserShown(g));
    }
}
