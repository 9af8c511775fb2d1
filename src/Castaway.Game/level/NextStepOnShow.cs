using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// Moves the guide on when the object it sits on is shown during play: the destination button then
/// leads to it, and the footprint trail turns its way.
/// </summary>
public sealed class NextStepOnShow : Behaviour
{
    public bool nextTask = true;
    public bool nextTrail = true;

    protected override void OnEnable()
    {
        var handler = GamePlayHandler.instance;
        // Shown as the level is laid out, before the player has it: nothing to move on from yet.
        if (handler == null || handler.GameLevels.Count <= GamePlayHandler.Level) return;
        if (handler.CurrentLevel.LevelHandler is not { activeInHierarchy: true }) return;
        if (nextTask) handler.HandleTasks();
        if (nextTrail) handler.OnNextTaskArrow_and_FootPrint();
    }
}
