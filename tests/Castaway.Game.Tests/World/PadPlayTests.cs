using Castaway.Game;
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.World;

/// <summary>The tool, spear and build levels played by the pad alone: sticks and pad buttons, no key, no mouse.</summary>
public sealed class PadPlayTests
{
    // Every key the driver plays with when it is not on the pad; a pad press that stands for a key
    // (South for Enter, Start for Escape) reads as that key, so those are left out.
    private static readonly Key[] PlayKeys =
    {
        Key.W, Key.A, Key.S, Key.D, Key.Space, Key.F, Key.Q, Key.T, Key.E, Key.Up, Key.Down, Key.Left, Key.Right, Key.MouseRight,
    };

    /// <summary>Whether the counter the level moves on by has taken its first step.</summary>
    private static bool FirstStep(int level, UIManager ui, GamePlayHandler h) => level switch
    {
        // A stone from the big rock, struck with the axe the stone and wood buttons made.
        2 => ui.counter >= 2 && h.StoneCollected >= 1,
        // A deer hit by a thrown spear.
        4 => h.AnimalDeadCount >= 1 || h.AnimalsCollected >= 1,
        // The hut's foundation, built by the build press at its marker.
        6 => ui.Hut!.transform.GetChild(0).gameObject.activeSelf,
        _ => false,
    };

    private static void OnlyThePad(Input input, Playthrough p)
    {
        foreach (var k in PlayKeys) Assert.False(input.GetKey(k), $"{k} was held while {p.Doing}");
        Assert.False(input.mouseHeld, $"the mouse was pressed while {p.Doing}");
        Assert.Equal(System.Numerics.Vector2.Zero, input.mouseDelta);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void The_level_makes_its_first_step_by_pad_input_alone(int level)
    {
        using var g = TestGame.StartLevel(level, 0);
        var input = g.Runtime.Input;
        input.gamepadConnected = true;
        var p = Playthrough.Attach(g.Runtime, level, 0, pad: true);
        var handler = GamePlayHandler.instance!;
        var ui = UIManager.instance!;
        if (level == 6) Assert.False(ui.Hut!.transform.GetChild(0).gameObject.activeSelf, "the site starts empty");
        var padUsed = new HashSet<PadButton>();
        bool sticks = false;
        bool reached = g.AdvanceUntil(() =>
        {
            OnlyThePad(input, p);
            foreach (var b in Enum.GetValues<PadButton>()) if (input.GetPadButton(b)) padUsed.Add(b);
            sticks |= input.GetStick() != System.Numerics.Vector2.Zero && input.GetStick(right: true) != System.Numerics.Vector2.Zero;
            return p.Finished || FirstStep(level, ui, handler);
        }, handler.CamLength + handler.GameLevels[level].Time);
        Assert.True(reached && FirstStep(level, ui, handler), $"no first step: {(p.Finished ? p.Report : p.Doing)}");
        Assert.True(sticks, "it walked and looked with the sticks");
        // The level's own press came from its pad button.
        var needed = level switch { 2 => PadButton.North, 4 => PadButton.RightShoulder, _ => PadButton.LeftShoulder };
        Assert.Contains(needed, padUsed);
        if (level == 2) Assert.Contains(PadButton.West, padUsed);
        if (level == 4) Assert.Contains(PadButton.North, padUsed);
    }

    /// <summary>Every level in both modes, played by the pad alone to its complete panel, well in time.</summary>
    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_level_is_completed_by_pad_input_alone(int level, int mode)
    {
        using var g = TestGame.StartLevel(level, mode);
        var input = g.Runtime.Input;
        input.gamepadConnected = true;
        var p = Playthrough.Attach(g.Runtime, level, mode, pad: true);
        Assert.True(g.AdvanceUntil(() => { OnlyThePad(input, p); return p.Finished; }, 700), $"the driver never finished: {p.Doing}");
        Assert.True(p.ExitCode == 0, p.Report);
        var record = GamePlayHandler.instance!.GameLevels[level];
        double seconds = double.Parse(p.Report.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(seconds <= 0.75 * record.Time, $"{p.Report}, of {record.Time} s");
    }

    public static TheoryData<int, int> EveryLevel()
    {
        var data = new TheoryData<int, int>();
        for (int level = 0; level < 14; level++) for (int mode = 0; mode < 2; mode++) data.Add(level, mode);
        return data;
    }
}
