/*
 * Gathers faults from the content folder and, when a script was parsed, from the names its steps
 * use, then prints them all with a closing count. The exit status is 0 only when no fault was
 * found.
 */
using Castaway.Game;
using Castaway.Platform;

namespace Castaway.Desktop;

/// <summary>The --check-content run: the game's content check, plus the targets a script clicks, printed.</summary>
public static class ContentCheckRun
{
    /// <summary>Exit status when the content has a fault.</summary>
    public const int Faulty = 2;

    public static int Run(string contentDir, string? scriptFile, IReadOnlyList<ScriptStep>? steps, TextWriter output)
    {
        var check = GameBoot.CheckContent(contentDir);
        if (steps != null)
            foreach (var step in steps)
            {
                // Only clicks and scene waits are looked up here; other steps pass unchecked. The
                // script's name may be null only when steps is null too.
                if (step.Action == ScriptAction.Click) check.Target(step.Argument, scriptFile!, $"line {step.Line}");
                else if (step.Action == ScriptAction.WaitScene) check.Scene(step.Argument, scriptFile!, $"line {step.Line}");
            }
        foreach (var fault in check.Faults) output.WriteLine(fault.Message);
        string what = $"{check.SceneNames.Count} scene(s){(steps != null ? " and the script" : "")}";
        if (check.Faults.Count == 0)
        {
            output.WriteLine($"content check: {what} checked, no faults");
            return 0;
        }
        output.WriteLine($"content check: {what} checked, {check.Faults.Count} fault(s)");
        return Faulty;
    }
}
