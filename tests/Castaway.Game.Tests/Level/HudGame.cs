using Castaway.Game;
using Castaway.Platform;

namespace Castaway.Game.Tests.Level;

/// <summary>A level started straight in the gameplay scene, with the HUD's pieces at hand.</summary>
internal sealed class HudGame : IDisposable
{
    public HudGame(int level, int mode = 0, string? dataDir = null)
    {
        Level = level;
        Game = TestGame.StartLevel(level, mode, 0, dataDir);
    }

    public int Level { get; }
    public TestGame Game { get; }
    public UIManager UI => UIManager.instance ?? throw new InvalidOperationException("no HUD");
    public TimerScript Timer => TimerScript.instance ?? throw new InvalidOperationException("no timer");
    public GamePlayHandler Handler => GamePlayHandler.instance ?? throw new InvalidOperationException("no gameplay handler");
    public levels Record => Handler.GameLevels[Level];
    public GameData Data => UI.GData;

    /// <summary>Plays through the opening cut-scene and the delayed start steps.</summary>
    public void PastStart() => Game.Advance(Handler.CamLength + 4.5);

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
