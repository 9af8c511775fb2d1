namespace Castaway.Desktop;

public enum ScriptAction { Wait, WaitScene, Click, Type, Key, Pad, Screenshot, Quit, Focus, Minimise, Crash }

/// <summary>One line of an input script.</summary>
public sealed record ScriptStep(ScriptAction Action, string Argument, int Line)
{
    /// <summary>How long a wait lasts; for a wait-scene, how long it waits at most.</summary>
    public double Seconds { get; init; }
    public Castaway.Platform.Key Key { get; init; }
    public Castaway.Platform.PadButton PadButton { get; init; }
}
