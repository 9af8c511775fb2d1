using Castaway.Game;
using Castaway.Game.Tests.World;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Level;

/// <summary>A hint shows while it can be followed and goes once it has been (or can no longer be).</summary>
public class HintTests
{
    /// <summary>The hints on screen: the tool pop-up's hand and texts, and the instruction line.</summary>
    private static string Hints(UIManager ui)
    {
        var shown = new List<string>();
        if (ui.ClickHereStoneBtn!.activeInHierarchy) shown.Add("hand");
        if (ui.stoneText!.activeInHierarchy) shown.Add("stone text");
        if (ui.woodText!.activeInHierarchy) shown.Add("wood text");
        if (ui.instructionText!.activeInHierarchy) shown.Add(ui.instructionText.GetComponentInChildren<Text>()!.text);
        return string.Join(" + ", shown);
    }

    private const string Nothing = "";

    /// <summary>Each level's steps as a player takes them, and the hints on screen after each (within a second, before any hint's own time runs out).</summary>
    private static List<(string step, Action<TestGame> take, string hints)> Steps(int level, Func<GamePlayHandler> handler, Func<UIManager> ui, Action<string> walkInto, Action walkAway) => level switch
    {
        2 => new()
        {
            ("control handed over", _ => { }, "hand + stone text"),
            ("stone pressed", g => g.Click("UIManager.StoneButton"), "hand + wood text"),
            ("wood pressed: the axe is made", g => g.Click("UIManager.WoodButton"), "Go To The Stone and break it by hitting it"),
            ("the first stone broken", _ => { handler().OnStoneCollected(); ui().PropsCounter(handler().CurrentLevel.StoneToCollect, handler().StoneCollected, ui().GainedStones); }, Nothing),
        },
        4 => new()
        {
            ("control handed over", _ => { }, "hand + stone text"),
            ("stone pressed", g => g.Click("UIManager.StoneButtonFPS"), "hand + wood text"),
            ("wood pressed: the spears are ready", g => g.Click("UIManager.WoodButtonFPS"), "Kill The Dear by throwing the spear at it"),
            ("the first deer down", _ => handler().AnimalsCollected = 1, Nothing),
        },
        5 => new()
        {
            ("stone pressed", g => g.Click("UIManager.StoneButtonFPS"), "hand + wood text"),
            ("wood pressed: the rod is out", g => g.Click("UIManager.WoodButtonFPS"), "Aim the Fishing rod at any fish and then press the hand button"),
            ("the first fish taken", _ => handler().fishCollected = 1, Nothing),
        },
        3 => new()
        {
            ("control handed over, the axe not yet in hand", _ => { }, Nothing),
            ("the axe and its button are there", g => g.AdvanceUntil(() => ui().OnScreen(ui().AxeBtn), 3), "Tap on the axe button to strike the tree"),
            // From the start the trees are a few steps off: the swing falls short, so its own line takes the hint's place.
            ("the axe swung", g => g.Click("UIManager.AxeBtn"), "Move closer"),
        },
        10 => new()
        {
            ("at the chest", _ => walkInto("L10-Chest"), "Tap the pick button to pick the briefcase"),
            ("walked away: no pick button", _ => walkAway(), Nothing),
            ("back at the chest", _ => walkInto("L10-Chest"), "Tap the pick button to pick the briefcase"),
            ("briefcase picked", g => g.Click("UIManager.PickBtnTPS"), Nothing),
        },
        11 => new()
        {
            ("at the phone", _ => walkInto("L11-Mobile"), "Pickup the phone by pressing the pick button"),
            ("walked away: no pick button", _ => walkAway(), Nothing),
            ("back at the phone", _ => walkInto("L11-Mobile"), "Pickup the phone by pressing the pick button"),
            ("phone picked", g => g.Click("UIManager.PickBtnTPS"), Nothing),
        },
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(11)]
    public void Each_hint_shows_while_it_can_be_followed_and_goes_when_it_has_been(int level)
    {
        using var g = new PropsGame(level, start: level == 3 ? 0.2 : 4.5);
        if (level == 11)
        {
            // The radio room's door open, so the phone can be reached.
            g.WalkInto(g.Prop("L11-PhoneDoorZone"));
            g.Game.Advance(5.1);
            g.WalkAway();
        }
        var steps = Steps(level, () => g.Handler, () => g.UI, name => g.WalkInto(g.Prop(name)), g.WalkAway);
        foreach (var (step, take, hints) in steps)
        {
            take(g.Game);
            g.Game.Advance(0.3);
            Assert.True(hints == Hints(g.UI), $"level {level}, {step}: expected [{hints}], shown [{Hints(g.UI)}]");
        }
    }
}
