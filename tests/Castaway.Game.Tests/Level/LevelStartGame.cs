using Castaway.Game;
using Castaway.Platform;
using Xunit;

namespace Castaway.Game.Tests.Level;

/// <summary>A level started straight in the gameplay scene, with what the level start tests look at.</summary>
internal sealed class LevelStartGame : IDisposable
{
    private readonly List<string> _problems = new();

    public LevelStartGame(int level, int mode = 0, int character = 0)
    {
        Level = level;
        Game = TestGame.StartLevel(level, mode, character, setup: r => r.Log.Written += (lvl, msg) =>
        {
            if (lvl != LogLevel.Info) _problems.Add($"{lvl}: {msg}");
        });
    }

    public int Level { get; }
    public TestGame Game { get; }
    public GamePlayHandler Handler => GamePlayHandler.instance ?? throw new InvalidOperationException("no gameplay handler");
    public UIManager UI => UIManager.instance ?? throw new InvalidOperationException("no HUD");
    public levels Record => Handler.GameLevels[Level];
    public double CamLength => Handler.CamLength;
    /// <summary>Warnings and errors logged since the runtime was made.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Seconds of game time until the condition first holds, frame by frame.</summary>
    public double SecondsUntil(Func<bool> condition, double max = 30)
    {
        double t = 0;
        while (!condition())
        {
            Game.Frame();
            t += TestGame.FrameTime;
            if (t > max) throw new Xunit.Sdk.XunitException($"still waiting after {max} s");
        }
        return t;
    }

    /// <summary>Plays through the opening cut-scene and the delayed start steps.</summary>
    public void PastStart() => Game.Advance(CamLength + 4.5);

    public static bool LayerOn(GameObject? holder) =>
        holder != null && holder.activeInHierarchy && (holder.GetComponent<UILayer>()?.enabled ?? true);

    public void Dispose() => Game.Dispose();
}
