using System.Numerics;
using Castaway.Game.Tests.Level;
using Castaway.Platform;
using Castaway.Platform.Animation;
using Castaway.Platform.Kits;
using Castaway.Platform.Physics;
using Castaway.Platform.Render;
using Xunit;

namespace Castaway.Game.Tests.World;

/// <summary>Being hurt: one health the HUD shows, what a blow feels like, and who attacks a player who stands still.</summary>
public sealed class HurtTests
{
    private static GameObject Attacker(HudGame g, string name) => g.Record.EnemyAi.First(a => a.name == name);

    /// <summary>Stands the player, held still, in the attacker's reach and facing it.</summary>
    private static void InReach(HudGame g, GameObject attacker)
    {
        Wild.PutFacing(g, attacker, attacker.GetComponent<KitEnemy>() != null ? 1.2f : 1.5f);
        Wild.Player(g).GetComponent<Rigidbody>()!.isKinematic = true;
    }

    private static HurtFeedback Feedback(HudGame g) => HurtFeedback.instance ?? throw new InvalidOperationException("no hurt feedback on the HUD");

    private static IEnumerable<Camera> Cameras(HudGame g) => g.Game.Runtime.FindObjectsOfType<Camera>();

    /// <summary>The levels where something hits back: animals that bite, crocodiles, the kit's guards.</summary>
    public static TheoryData<int, string> Attackers => new()
    {
        { 4, "Wolf1" }, { 8, "Lion" }, { 9, "Crocodile1" }, { 11, "Guard1" }, { 12, "Guard1" },
    };

    [Theory]
    [MemberData(nameof(Attackers))]
    public void A_blow_comes_off_the_health_bar_with_a_red_flash_the_hurt_cry_and_a_jolt_of_the_view(int level, string name)
    {
        using var g = new HudGame(level);
        Wild.ToolOut(g);
        var attacker = Attacker(g, name);
        var feedback = Feedback(g);
        var bar = g.UI.HealthCompImg!;
        Assert.Equal(0, feedback.blows);
        Assert.Equal(0f, feedback.flashNow);
        Assert.All(Cameras(g), c => Assert.Equal(Vector3.Zero, c.viewOffset));

        InReach(g, attacker);
        float before = bar.fillAmount;
        Assert.True(g.Game.AdvanceUntil(() => feedback.blows > 0, 8), "the blow lands");
        Assert.True(bar.fillAmount < before - 0.04f, $"the blow shows on the bar: {before} -> {bar.fillAmount}");
        Assert.Same(AudioClipsSource.Instance!.SFXPlayerHurt, SoundManager.Instance!.EffectsChannel.lastOneShot);
        g.Game.Frame();
        Assert.True(feedback.flashNow > 0.3f, $"the edges flash red: alpha {feedback.flashNow}");
        Assert.Contains(Cameras(g), c => c.enabled && c.viewOffset.Length() > 0.005f);

        // Out of its reach the flash fades and the view settles where the rig put it.
        attacker.SetActive(false);
        g.Game.Advance(1);
        Assert.Equal(0f, feedback.flashNow);
        Assert.All(Cameras(g), c => Assert.Equal(Vector3.Zero, c.viewOffset));
    }

    /// <summary>The table without level 4's wolves: where a blow can end the level.</summary>
    public static TheoryData<int, string> Killers => new()
    {
        { 8, "Lion" }, { 9, "Crocodile1" }, { 11, "Guard1" }, { 12, "Guard1" },
    };

    [Theory]
    [MemberData(nameof(Killers))]
    public void A_player_who_takes_blows_fails_only_when_the_health_bar_is_empty_and_is_told_health_ran_out(int level, string name)
    {
        using var g = new HudGame(level);
        Wild.ToolOut(g);
        var bar = g.UI.HealthCompImg!;
        InReach(g, Attacker(g, name));
        float last = bar.fillAmount;
        bool failed = g.Game.AdvanceUntil(() =>
        {
            if (HudGame.Shown(g.UI.LevelFailPanel)) return true;
            last = bar.fillAmount;
            return false;
        }, 60);
        Assert.True(failed, "the blows end the level");
        // What the bar showed the frame before the end is what ran out: nothing hidden was left to lose.
        Assert.True(last <= 0.2f + 1e-4f, $"the bar read {last} as the level failed");
        Assert.Equal(0f, bar.fillAmount);
        Assert.Equal("Your health ran out. Try again!", g.UI.failReasonText!.text);
        Assert.True(Feedback(g).blows >= 3);
    }

    public static TheoryData<int> AllLevels => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 };

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_player_who_stands_at_the_start_is_not_failed_before_three_quarters_of_the_time(int level)
    {
        using var g = new HudGame(level);
        float time = g.Record.Time;
        bool ended = g.Game.AdvanceUntil(() => HudGame.Shown(g.UI.LevelFailPanel) || g.Timer.timeLeft <= 0.25f * time, time);
        Assert.True(ended);
        Assert.False(HudGame.Shown(g.UI.LevelFailPanel), $"failed with {g.Timer.timeLeft} s of {time} left: {g.UI.failReasonText!.text}");
        Assert.Equal(0, Feedback(g).blows);
        // The longest levels: by then the player is hungry, the bars are nearly out.
        if (time >= 300) Assert.InRange(g.UI.FoodCompImg!.fillAmount, 0f, 0.2f);
    }

    [Fact]
    public void In_level_4_a_player_standing_still_for_a_minute_among_the_deer_is_never_hurt_and_they_bolt_from_him()
    {
        using var g = new HudGame(4);
        Wild.ToolOut(g);
        var deer = g.Record.EnemyAi.Where(a => a.name.StartsWith("Deer")).Select(a => a.GetComponent<mypatrol>()!).ToList();
        Assert.All(deer, d => Assert.Equal(State.Grazing, d.state));
        // The middle of the meadow where the three herds' loops meet.
        Wild.Put(g, new Vector3(20, 0, -21), 0);
        var p = Wild.Player(g);
        OnGround(g, p);
        p.GetComponent<Rigidbody>()!.isKinematic = true;
        var bar = g.UI.HealthCompImg!;
        float start = bar.fillAmount;
        bool bolted = false, grazed = false;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < 60 * 60; i++)
        {
            g.Game.Frame();
            foreach (var d in deer)
            {
                Assert.NotEqual("Attack", d.GetComponent<Animator>()!.currentState);
                bolted |= d.isFleeing;
                grazed |= d.GetComponent<Animator>()!.currentState == "Idle";
                nearest = MathF.Min(nearest, d.dis1);
            }
        }
        Assert.Equal(0, Feedback(g).blows);
        // Only the bars' slow drain: 0.005 every 4 s.
        Assert.InRange(start - bar.fillAmount, 0f, 0.005f * 16 + 1e-4f);
        Assert.True(grazed, "the deer graze at their nodes");
        Assert.True(bolted, "a deer that comes near the player bolts");
        Assert.True(nearest > 2.5f, $"a deer came within {nearest} m");
    }

    private static void OnGround(HudGame g, GameObject p)
    {
        Castaway.Platform.Navigation.NavMesh.SamplePosition(g.Game.Runtime, p.transform.position, out var ground, 30f);
        p.transform.position = ground + new Vector3(0, 0.05f, 0);
    }

    [Fact]
    public void A_grazing_deer_grazes_at_its_node_walks_on_and_its_herd_bolts_when_one_is_speared()
    {
        using var g = new HudGame(4);
        Wild.ToolOut(g);
        var d1 = Wild.Animal(g, "Deer1");
        var d3 = Wild.Animal(g, "Deer3");
        var anim = d1.GetComponent<Animator>()!;
        // At a node, head down and still.
        Assert.True(g.Game.AdvanceUntil(() => anim.currentState == "Idle", 20), "it grazes at a node");
        Assert.True(d1.dis < 1f);
        Assert.Equal(0f, d1._navmeshagent!.speed);
        int node = d1.currentNode;
        Assert.True(g.Game.AdvanceUntil(() => anim.currentState == "Walk", d1.grazeTime + 1), "after grazing it walks on");
        Assert.Equal((node + 1) % d1._waypoints.Count, d1.currentNode);
        Assert.Equal(d1.walkSpeed, d1._navmeshagent.speed);

        // Speared: it falls and counts; a deer of the herd close by runs off.
        d3.transform.position = d1.transform.position + new Vector3(3, 0, 0);
        d1.GetComponentInChildren<Destructible>()!.Destroy();
        g.Game.Frame();
        Assert.True(d3.isFleeing, "the herd bolts at a kill");
        Assert.Equal(d3.fleeSpeed, d3._navmeshagent!.speed);
        Assert.True(g.Game.AdvanceUntil(() => !d1.enabled, 3), "the speared deer's fall ends");
        Assert.Equal(1, g.Handler.AnimalDeadCount);
        Assert.True(g.Game.AdvanceUntil(() => !d3.isFleeing, 6), "the run ends");
        Assert.True(Vector3.Distance(d3.transform.position, d1.transform.position) > 6f);
        // Where the run ends it grazes again.
        g.Game.Advance(0.1);
        Assert.Equal("Idle", d3.GetComponent<Animator>()!.currentState);
    }
}
