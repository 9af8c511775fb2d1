using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// Plays the running level by the inputs a player gives, until its complete panel shows (exit code 0)
/// or it fails or times out (exit code 1). Attach it after <see cref="GameBoot.StartLevel"/>.
/// </summary>
public sealed class Playthrough
{
    private Playthrough(int level, int mode)
    {
        Level = level;
        Mode = mode;
    }

    public int Level { get; }
    public int Mode { get; }
    public bool Finished { get; private set; }
    /// <summary>0 when the level was completed, 1 when it failed, timed out or the driver got stuck.</summary>
    public int ExitCode { get; private set; } = 1;
    /// <summary>The line to print when finished: "level N mode M complete in S s", or what it was trying.</summary>
    public string Report { get; private set; } = "";

    public static Playthrough Attach(Runtime runtime, int level, int mode)
    {
        var p = new Playthrough(level, mode);
        p.Finished = true;
        p.Report = $"level {level} mode {mode}: the playthrough driver is not built yet";
        return p;
    }
}
