using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Level;

/// <summary>A level started straight in the gameplay scene, with the HUD's pieces at hand.</summary>
internal sealed class HudGame : IDisposable
{
    private readonly List<string> _problems = new();

    public HudGame(int level, int mode = 0, int character = 0, string? dataDir = null, Action<Runtime>? setup = null)
    {
        Level = level;
        Game = TestGame.StartLevel(level, mode, character, dataDir, r =>
        {
            r.Log.Written += (lvl, msg) =>
            {
                if (lvl != LogLevel.Info) _problems.Add($"{lvl}: {msg}");
            };
            setup?.Invoke(r);
        });
    }

    public int Level { get; }
    public TestGame Game { get; }
    public UIManager UI => UIManager.instance ?? throw new InvalidOperationException("no HUD");
    public TimerScript Timer => TimerScript.instance ?? throw new InvalidOperationException("no timer");
    public GamePlayHandler Handler => GamePlayHandler.instance ?? throw new InvalidOperationException("no gameplay handler");
    public levels Record => Handler.GameLevels[Level];
    public GameData Data => UI.GData;
    public double CamLength => Handler.CamLength;
    /// <summary>Warnings and errors logged since the runtime was made.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Plays through the opening cut-scene and the delayed start steps.</summary>
    public void PastStart() => Game.Advance(CamLength + 4.5);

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

    /// <summary>Counts one pickup of a kind the way a pickup does: its own counter first, then the HUD.</summary>
    public void PickApple()
    {
        Handler.FoodCollected++;
        UI.PropsCounter(Record.FoodToCollect, Handler.FoodCollected, UI.GainedApple);
    }

    public static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    public static bool LayerOn(GameObject? holder) =>
        holder != null && holder.activeInHierarchy && (holder.GetComponent<UILayer>()?.enabled ?? true);

    public void Dispose() => Game.Dispose();
}
