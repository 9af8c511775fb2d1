namespace Castaway.Desktop;

public enum ScriptAction { Wait, Click, Type, Key, Screenshot, Quit, Focus }

/// <summary>One line of an input script.</summary>
public sealed record ScriptStep(ScriptAction Action, string Argument, int Line)
{
    public double Seconds { get; init; }
    public Castaway.Platform.Key Key { get; init; }
}
