using Xunit;

namespace Castaway.Platform.Tests;

/// <summary>Which key a player may give an action, the swap with the action that had it, and the stored text read back.</summary>
public sealed class InputBindingsTests
{
    public static TheoryData<GameAction, Key, BindResult, GameAction, Key, string?> Binds => new()
    {
        // A free key is simply taken; the old one is free again.
        { GameAction.Jump, Key.J, BindResult.Bound, GameAction.None, Key.None, null },
        { GameAction.Jump, Key.Space, BindResult.Unchanged, GameAction.None, Key.None, null },
        // Another action's key: that action takes the old one.
        { GameAction.Jump, Key.F, BindResult.Swapped, GameAction.Swing, Key.Space, null },
        { GameAction.MouseLook, Key.MouseMiddle, BindResult.Bound, GameAction.None, Key.None, null },
        { GameAction.Swing, Key.MouseRight, BindResult.Swapped, GameAction.MouseLook, Key.F, null },
        { GameAction.MoveForward, Key.Up, BindResult.Bound, GameAction.None, Key.None, null },
        { GameAction.Pause, Key.P, BindResult.Bound, GameAction.None, Key.None, null },
        // Keys a player cannot have, each with its reason.
        { GameAction.Jump, Key.Enter, BindResult.Refused, GameAction.None, Key.None, "Enter confirms" },
        { GameAction.Jump, Key.Escape, BindResult.Refused, GameAction.None, Key.None, "Escape always goes back" },
        { GameAction.Throw, Key.Up, BindResult.Refused, GameAction.None, Key.None, "arrow keys" },
        { GameAction.Jump, Key.F3, BindResult.Refused, GameAction.None, Key.None, "developer" },
        { GameAction.Jump, Key.None, BindResult.Refused, GameAction.None, Key.None, "no key" },
        { GameAction.Throw, Key.MouseMiddle, BindResult.Refused, GameAction.None, Key.None, "mouse buttons" },
        { GameAction.Fullscreen, Key.MouseRight, BindResult.Refused, GameAction.None, Key.None, "mouse buttons" },
        { GameAction.None, Key.K, BindResult.Refused, GameAction.None, Key.None, "no such action" },
        { GameAction.Jump, (Key)999, BindResult.Refused, GameAction.None, Key.None, "no such key" },
        // A swap the other action cannot take: Throw may not have the right mouse button, Jump not Escape.
        { GameAction.MouseLook, Key.Q, BindResult.Refused, GameAction.None, Key.None, "Throw / cast has it and cannot take Right mouse" },
        { GameAction.Pause, Key.Space, BindResult.Refused, GameAction.None, Key.None, "Jump has it and cannot take Escape" },
    };

    [Theory]
    [MemberData(nameof(Binds))]
    public void Bind_takes_a_free_key_swaps_a_taken_one_and_refuses_what_a_player_cannot_have(
        GameAction action, Key key, BindResult result, GameAction other, Key otherKey, string? reason)
    {
        var b = new InputBindings();
        int changes = 0;
        b.changed += () => changes++;
        var outcome = b.Bind(action, key);

        Assert.Equal(result, outcome.result);
        Assert.Equal(other, outcome.other);
        Assert.Equal(otherKey, outcome.otherKey);
        if (reason == null) Assert.Null(outcome.reason);
        else Assert.Contains(reason, outcome.reason);
        bool moved = result is BindResult.Bound or BindResult.Swapped;
        Assert.Equal(moved ? 1 : 0, changes);
        if (moved) Assert.Equal(key, b.KeyFor(action));
        if (other != GameAction.None) Assert.Equal(otherKey, b.KeyFor(other));
        if (!moved) Assert.True(b.IsDefault, "a refusal changes nothing");
        // Whatever happened, no two actions share a key.
        Assert.Equal(InputBindings.Actions.Length, InputBindings.Actions.Select(b.KeyFor).Distinct().Count());
    }

    private static LogSink Log() => new(Path.Combine(TempData.NewDir("castaway-bindings-"), "castaway.log"), toStandardError: false);

    [Fact]
    public void The_stored_text_gives_back_the_same_keys_and_a_default_set_reads_without_a_word()
    {
        var b = new InputBindings();
        b.Bind(GameAction.Jump, Key.F);        // swing takes Space
        b.Bind(GameAction.MouseLook, Key.MouseMiddle);
        b.Bind(GameAction.Throw, Key.Alpha1);
        b.Bind(GameAction.Pause, Key.P);
        var text = b.ToText();
        Assert.StartsWith("MoveForward=W;MoveBack=S;", text);

        using var log = Log();
        var read = new InputBindings();
        int changes = 0;
        read.changed += () => changes++;
        read.Load(text, log);
        Assert.Equal(1, changes);
        foreach (var a in InputBindings.Actions) Assert.Equal(b.KeyFor(a), read.KeyFor(a));

        read.Load(new InputBindings().ToText(), log);
        read.Load("", log);
        Assert.True(read.IsDefault);
        Assert.Empty(log.Lines);
    }

    public static TheoryData<string, string, string, string> Hostile => new()
    {
        // stored text, what is kept ("Action=Key;..." of the actions that changed), what the log line names
        { "Jump=J;Dance=K", "Jump=J", "no action \"Dance\"", "" },
        { "Jump=Banana;Swing=G", "Swing=G", "no key \"Banana\"", "" },
        { "Jump=7;Swing=0x20", "", "no key \"7\"", "no key \"0x20\"" },
        { "Jump=J;Jump=K", "Jump=J", "named more than once", "" },
        // Two actions on one key: the first keeps it, the second its default.
        { "Jump=J;Swing=J", "Jump=J", "J is already Jump's", "" },
        { "Jump=Enter;Throw=Up;Swing=F2;Pause=Escape", "", "Enter confirms", "arrow keys" },
        { "Throw=MouseRight", "", "mouse buttons", "" },
        { "Jump=None", "", "no key \"None\"", "" },
        { "garbage;;==;=J;jump = j ;\u0001\u0002=\u0000", "Jump=J", "no action \"??\"", "no action \"\"" },
        { "Jump=J;" + new string('x', 5000), "", "not one the game wrote", "" },
        // Swapped in the order written: a default in the way moves on, even when it must wait a turn.
        { "Jump=F;Swing=Space", "Jump=F;Swing=Space", "", "" },
        { "MouseLook=Q;Throw=X", "Throw=X;MouseLook=Q", "", "" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_stored_text_that_is_unknown_broken_or_hostile_falls_back_to_the_defaults_for_what_it_cannot_use(
        string stored, string kept, string said, string alsoSaid)
    {
        using var log = Log();
        var b = new InputBindings();
        b.Bind(GameAction.MakeTool, Key.Z);     // what was there before does not linger
        b.Load(stored, log);

        var expected = new InputBindings();
        foreach (var pair in kept.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=');
            Assert.NotEqual(BindResult.Refused, expected.Bind(Enum.Parse<GameAction>(parts[0]), Enum.Parse<Key>(parts[1])).result);
        }
        foreach (var a in InputBindings.Actions) Assert.Equal(expected.KeyFor(a), b.KeyFor(a));
        Assert.Equal(InputBindings.Actions.Length, InputBindings.Actions.Select(b.KeyFor).Distinct().Count());

        var lines = log.Lines;
        if (said.Length == 0) { Assert.Empty(lines); return; }
        var line = Assert.Single(lines);
        Assert.Contains("keep their default keys", line);
        Assert.Contains(said, line);
        Assert.Contains(alsoSaid, line);
        Assert.True(line.Length < 1200, "the log line stays short however long the text");
    }
}
