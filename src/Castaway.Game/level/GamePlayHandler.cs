using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// The controller of the gameplay scene: holds the level table and the running counters of the level
/// being played, prepares the chosen level when the scene starts and moves the task pointer and the
/// arrow trail on during play. One class in several files, by concern:
/// <list type="bullet">
/// <item><c>GamePlayHandler.cs</c>: the instance, the level table, the HUD layers and objects the HUD reaches through it,
/// the level being played (<c>Level</c>, <c>CurrentLevel</c>, <c>IsFirstPerson</c>) and <c>SwitchLayer</c>.</item>
/// <item><c>GamePlayHandler.LevelStart.cs</c>: the level's start: skin, music, night mode, the opening cut-scene, the
/// player placed, and the hand-over to the player (<c>onLevelStart</c>) with the inventory window.</item>
/// <item><c>GamePlayHandler.Counters.cs</c>: the running counters of what was collected, and wood, leaves and stones counted.</item>
/// <item><c>GamePlayHandler.Tasks.cs</c>: the task pointer, the arrow and footprint trail, and the level's end (the
/// end cut-scene, the player taken away).</item>
/// </list>
/// </summary>
public sealed partial class GamePlayHandler : Behaviour
{
    public static GamePlayHandler? instance;

    public List<levels> GameLevels = new();

    // The HUD's layers and the objects the HUD reaches through this controller.
    public GameObject? InventoryPanel;
    public GameObject? Vui;
    public GameObject? TouchCanvas;
    public GameObject? equipPoint;
    public GameObject? equipPoint2;
    public GameObject? _vInventory;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The level index being played.</summary>
    public static int Level => GameManager.instance?.levels ?? 0;

    /// <summary>The record of the level being played.</summary>
    public levels CurrentLevel => GameLevels[Level];

    /// <summary>Levels played with the first-person rig.</summary>
    public static bool IsFirstPerson(int level) => level is 4 or 5 or 8;

    /// <summary>
    /// Switches a HUD layer: its <see cref="UILayer"/> when it has one (the objects stay as they are),
    /// otherwise the object itself.
    /// </summary>
    public static void SwitchLayer(GameObject? holder, bool on)
    {
        if (holder == null) return;
        var layer = holder.GetComponent<UILayer>();
        if (layer == null) { holder.SetActive(on); return; }
        layer.enabled = on;
        if (on && !holder.activeSelf) holder.SetActive(true);
    }

    private static GameManager GM => GameManager.instance!;
    private static UIManager UI => UIManager.instance!;
    private static AudioClipsSource Clips => AudioClipsSource.Instance!;
}
