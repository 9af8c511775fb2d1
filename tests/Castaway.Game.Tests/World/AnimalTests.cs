/*
 * Checks how animals patrol, hunt, strike and die by running real levels on a stepped clock and
 * reading what the game leaves on the animal and the HUD. Each test opens its own HudGame, gets
 * past the level's start, and picks animals by name through the Wild helpers. It then sets up one
 * situation, by writing fields such as the node, the distances, the quota or the health bar, or by
 * placing the player, and advances time. The results show in the animal's target, node and
 * animator state, and in the bars, counters and panels.
 */
using System.Numerics;
using Castaway.Game.Tests.Level;
using Castaway.Platform.Animation;
using Castaway.Platform.Physics;
using Castaway.Platform.Render;
using Xunit;

namespace Castaway.Game.Tests.World;

public sealed class AnimalTests
{
    /// <summary>
    /// The fish is put half a metre from its last node with that node as target, so a single frame
    /// has to count as arrival. The index must then go from Count - 1 to 0, and the target must
    /// change with it.
    /// </summary>
    [Fact]
    public void A_fish_that_reaches_its_node_swims_on_to_the_next_and_wraps_to_the_first()
    {
        using var g = new HudGame(5);
        g.PastStart();
        var fish = Wild.Animal(g, "Fish1");
        int last = fish._waypoints.Count - 1;
        fish.currentNode = last;
        fish.target = fish._waypoints[last].transform;
        fish.transform.position = fish._waypoints[last].transform.position + new Vector3(0.5f, 0, 0);
        g.Game.Frame();
        Assert.Equal(0, fish.currentNode);
        Assert.Same(fish._waypoints[0].transform, fish.target);
        // And it swims there, in the water, at its depth.
        var before = fish.transform.position;
        // A second of swimming is judged by the distance to the first node shrinking, so the test
        // does not depend on the fish's speed.
        g.Game.Advance(1);
        Assert.True(Vector3.Distance(fish.transform.position, fish._waypoints[0].transform.position)
                    < Vector3.Distance(before, fish._waypoints[0].transform.position));
        Assert.Equal(-0.45f, fish.transform.position.Y, 2);
        Assert.Equal("Walk", fish.GetComponent<Animator>()!.currentState);
    }

    /// <summary>
    /// The case on the boundary: a distance equal to MinDis belongs to neither the attack nor the
    /// chase. It needs a distance that stays the same float from frame to frame, so both the wolf
    /// and the player are pinned.
    /// </summary>
    [Fact]
    public void A_wolf_exactly_at_its_attack_distance_neither_chases_nor_attacks()
    {
        using var g = new HudGame(4);
        g.PastStart();
        Wild.HoldAnimalsStill(g);
        var wolf = Wild.Animal(g, "Wolf1");
        // An upper bound of 0 keeps the player, 5 m away, out of the wolf's window while the
        // distance settles, so the target read next is still the patrol node.
        wolf.MaxDis = 0;
        Wild.PutFacing(g, wolf.gameObject, 5f);
        // A kinematic body is not moved by gravity or contacts, so dis1 does not drift between
        // being copied into MinDis and being compared with it.
        Wild.Player(g).GetComponent<Rigidbody>()!.isKinematic = true;
        g.Game.Advance(0.5);
        var node = wolf.target;
        // The window is built around the measured distance: at 5 m it runs from 5 to 8, with the
        // wolf exactly on its lower edge.
        wolf.MinDis = wolf.dis1;
        wolf.MaxDis = wolf.dis1 + 3;
        g.Game.Advance(0.5);
        Assert.Same(node, wolf.target);
        Assert.True(wolf.chk);
        Assert.NotEqual("Attack", wolf.GetComponent<Animator>()!.currentState);

        // A hair closer it is inside the attack distance: it attacks and stops.
        wolf.MinDis = wolf.dis1 + 0.01f;
        g.Game.Advance(0.2);
        Assert.Equal("Attack", wolf.GetComponent<Animator>()!.currentState);
        Assert.Equal(0f, wolf._navmeshagent!.speed);
    }

    /// <summary>
    /// Follows chk and target through patrol, chase and return: at 8 m the wolf keeps its node, at
    /// 4 m it takes the player as target, and on reaching the player it goes back.
    /// </summary>
    [Fact]
    public void A_wolf_that_has_chased_goes_back_to_its_node_and_stays_there()
    {
        using var g = new HudGame(4);
        g.PastStart();
        var wolf = Wild.Animal(g, "Wolf1");
        // A wolf keeps its distance from a player who is not near.
        Wild.PutFacing(g, wolf.gameObject, 8f);
        g.Game.Advance(0.3);
        Assert.True(wolf.chk);
        Assert.NotSame(Wild.Player(g).transform, wolf.target);
        Wild.PutFacing(g, wolf.gameObject, 4f);
        g.Game.Advance(0.3);
        Assert.False(wolf.chk, "in its window the wolf turns on the player");
        Assert.Same(Wild.Player(g).transform, wolf.target);

        // Kept from during the chase, to show that the chase leaves the node index alone.
        int node = wolf.currentNode;
        // It reaches the player (within 1 m): back to the node it was walking to, not the next one.
        Wild.Put(g, wolf.transform.position + new Vector3(0.4f, 0, 0), 0);
        Wild.Player(g).GetComponent<Rigidbody>()!.isKinematic = true;
        g.Game.Frame();
        Assert.Same(wolf._waypoints[node].transform, wolf.target);
        Assert.Equal(node, wolf.currentNode);
        // Called by hand, the step to the next node must leave the index where it is for a wolf
        // that has chased, unlike the fish, which moves on.
        wolf.gotoNextNode();
        Assert.Equal(node, wolf.currentNode);
    }

    /// <summary>
    /// Two blows are needed: one takes the bar from 0.1 to nothing, and a later one, finding it
    /// empty, fails the level.
    /// </summary>
    [Fact]
    public void Attack_blows_take_health_and_the_one_after_an_empty_bar_fails_the_level()
    {
        using var g = new HudGame(8);
        g.PastStart();
        var lion = Wild.Animal(g, "Lion");
        var health = g.UI.HealthCompImg!;
        health.fillAmount = 0.1f;
        Wild.PutFacing(g, lion.gameObject, 1.5f);
        Wild.Player(g).GetComponent<Rigidbody>()!.isKinematic = true;
        // Waiting on the bar, not for a fixed time, stops the clock as the blow lands, so the
        // panel is read before another can follow.
        Assert.True(g.Game.AdvanceUntil(() => health.fillAmount <= 0f, 5), "the lion's blow lands");
        Assert.False(HudGame.Shown(g.UI.LevelFailPanel), "a bar at 0.1 goes to nothing without failing");
        Assert.Same(AudioClipsSource.Instance!.SFXPlayerHurt, SoundManager.Instance!.EffectsChannel.lastOneShot);
        Assert.True(g.Game.AdvanceUntil(() => HudGame.Shown(g.UI.LevelFailPanel), 5), "the next blow fails the level");
    }

    /// <summary>Kills through the animals' hit boxes; the count must meet the quota exactly.</summary>
    [Theory]
    [InlineData(4, 2, new[] { "Deer1", "Deer2" }, true)]
    [InlineData(4, 2, new[] { "Deer3", "Wolf1" }, true)]
    [InlineData(8, 2, new[] { "Lion" }, true)]       // a lion counts two
    [InlineData(8, 3, new[] { "Lion" }, false)]      // two past an odd quota never meets it
    public void Kills_count_as_each_death_ends_and_the_quota_completes_the_level(int level, int quota, string[] kills, bool completes)
    {
        // The quota is written over the level's own, and food starts at 0.2 so that the refill to
        // 1 can be seen. Two deer in level 4 give 2 collected and a dead count of 2; one lion in
        // level 8 gives 1 collected and a dead count of 2.
        using var g = new HudGame(level);
        g.PastStart();
        g.Record.totalAnimalDeadYOuWant = quota;
        g.UI.FoodCompImg!.fillAmount = 0.2f;
        foreach (var name in kills)
        {
            var animal = Wild.Animal(g, name);
            // The blow goes in at the hit box, not at the animal, so the link from one to the
            // other is tested too.
            animal.GetComponentInChildren<Destructible>()!.Destroy();
            Assert.True(animal.DieChk);
            Assert.Equal(1f, g.UI.FoodCompImg.fillAmount);
            // The death animation lays it down and, at its end, counts it and stops it.
            Assert.True(g.Game.AdvanceUntil(() => !animal.enabled, 3), "the death animation ends");
            Assert.Equal("die", animal.GetComponent<Animator>()!.currentState);
            // It lies on the ground, not under it (level 4 lowers the body as it falls).
            var body = animal.transform.Find("Model")!.position;
            // Ground height is taken under the body itself, since the model may lie away from the
            // animal's root.
            float lying = body.Y - g.Game.At("World/IslandEnv/Ground").GetComponent<Terrain>()!.HeightAt(body);
            Assert.InRange(lying, 0f, 0.5f);
        }
        Assert.Equal(kills.Length, g.Handler.AnimalsCollected);
        Assert.Equal(kills.Length * (level == 8 ? 2 : 1), g.Handler.AnimalDeadCount);
        // AdvanceUntil reports whether the panel came up within 4 s, so a row expecting false runs
        // the whole time and passes only if it stays hidden.
        Assert.Equal(completes, g.Game.AdvanceUntil(() => HudGame.Shown(g.UI.LevelCompletePanel), 4));
    }

    /// <summary>
    /// Between the damage and the end of the death animation the lion still picks targets. The
    /// player is placed 10 m off in that gap and must become the target.
    /// </summary>
    [Fact]
    public void A_dead_animal_in_its_patrol_still_turns_on_a_player_in_its_window_until_its_death_is_counted()
    {
        using var g = new HudGame(8);
        g.PastStart();
        var lion = Wild.Animal(g, "Lion");
        lion.GetDamage();
        g.Game.Frame();
        Wild.PutFacing(g, lion.gameObject, 10f);
        g.Game.Frame();
        Assert.Same(Wild.Player(g).transform, lion.target);
        Assert.Equal(1f, lion._navmeshagent!.speed);
        // The component switching itself off marks the end of the death; from then on the target
        // must stay as it was.
        Assert.True(g.Game.AdvanceUntil(() => !lion.enabled, 3));
        var target = lion.target;
        g.Game.Advance(0.5);
        Assert.Same(target, lion.target);
    }
}
