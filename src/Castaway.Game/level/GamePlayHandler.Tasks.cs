using System.Collections;
using Castaway.Platform;
using Castaway.Platform.Animation;

namespace Castaway.Game;

// The gameplay scene's task pointer, arrow trail and level end; see GamePlayHandler.cs.
public sealed partial class GamePlayHandler
{
    public int currentArrow_FootprintNo;
    public GameObject? currentDestinationButton;
    public int taskIndex;

    /// <summary>Takes the player away when the level ends.</summary>
    public void DisActivePlayer()
    {
        var record = CurrentLevel;
        record.Player!.SetActive(false);
        SwitchLayer(Vui, false);
        record.PlayerControls!.SetActive(false);
        UI.FoodBar!.SetActive(false);
        UI.WaterBar!.SetActive(false);
    }

    /// <summary>Points the destination finder at the next task target; past the last it stays put.</summary>
    public void HandleTasks()
    {
        var tasks = CurrentLevel.tasks;
        if (taskIndex >= tasks.Count) return;
        DestinationFinderManager.instance!.currentTarget = tasks[taskIndex].transform;
        taskIndex++;
    }

    /// <summary>Takes away the current segment of the arrow and footprint trail and shows the next.</summary>
    public void OnNextTaskArrow_and_FootPrint()
    {
        var trail = CurrentLevel.TaskeWiseArrows;
        if (currentArrow_FootprintNo >= 0 && currentArrow_FootprintNo < trail.Count)
            Destroy(trail[currentArrow_FootprintNo]);
        currentArrow_FootprintNo++;
        if (currentArrow_FootprintNo >= 0 && currentArrow_FootprintNo < trail.Count)
            trail[currentArrow_FootprintNo].SetActive(true);
    }

    /// <summary>Starts the end cut-scene (levels 2 and 3); the level ends when it has played.</summary>
    public void ActivateEndCutCam() => StartCoroutine(EndCutScene());

    private IEnumerator EndCutScene()
    {
        currentDestinationButton?.SetActive(false);
        // The task is done: its arrows and marker would only point at it across the closing shot.
        foreach (var segment in CurrentLevel.TaskeWiseArrows)
            if (segment is { IsDestroyed: false }) segment.SetActive(false);
        foreach (var task in CurrentLevel.tasks)
            if (task is { IsDestroyed: false } && task.GetComponentInChildren<GuideMarkerView>() != null) task.SetActive(false);
        var holder = CurrentLevel.endCutCam!;
        holder.SetActive(true);
        var timeline = holder.GetComponentInChildren<Timeline>(includeInactive: true);
        yield return new WaitForSeconds(timeline != null ? timeline.length : 0f);
        holder.SetActive(false);
        UI.EndLevel();
    }
}
