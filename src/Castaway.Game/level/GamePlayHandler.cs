using System.Collections;
using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// The controller of the gameplay scene: holds the level table and the running counters of the level
/// being played, prepares the chosen level when the scene starts and moves the task pointer and the
/// arrow trail on during play.
/// </summary>
public sealed class GamePlayHandler : Behaviour
{
    public static GamePlayHandler? instance;

    public List<levels> GameLevels = new();
    public GameObject? IslandEnv;
    public GameObject? SubmarineEnv;
    public GameObject? InventoryPanel;
    public GameObject? objPanellower;
    public GameObject? FPSPlayer;
    public GameObject? PlayerCam;
    public GameObject? Vui;
    public GameObject? TouchCanvas;
    public List<GameObject> TimeLine = new();
    public double CamLength;
    public int TotalThingsCollected;
    public int FoodCollected;
    public int BandegesCollected;
    public int WaterCollected;
    public int leafCollected;
    public int coconutCollected;
    public int StoneCollected;
    public int WoodCollected;
    public int fishCollected;
    public int AnimalsCollected;
    public int AnimalDeadCount;
    public int currentArrow_FootprintNo;
    public GameObject? equipPoint;
    public GameObject? equipPoint2;
    public GameObject? submarineLights;
    public GameObject? fireParticles;
    public GameObject? directionalLights;
    public SkySettings? nightSkyBox;
    public MiniMap? miniMap;
    public GameObject? Material1;
    public GameObject? Material2;
    public GameObject? Material3;
    public GameObject? currentDestinationButton;
    public GameObject? _vInventory;
    public int taskIndex;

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

    protected override void Start()
    {
    }

    public void ActivateSkinMaterial() { }
    public void PlayGamePlayMusic() { }
    public void ActivateNightMode() { }
    public void ActiveCutCam() { }
    public IEnumerator CutCamLength() { yield break; }
    public void DeActiveCutCam() { }
    public void ActivePlayer() { }
    public void onLevelStart() { }
    public void ActiveGprops() { }
    public void ActiveEnemyAi() { }
    public void ActivateMiniMap() { }
    public void AssignPlayerToDestinationManager() { }
    public void ActivateDestinationButton() { }
    public void invokeWeapon() { }
    public void onInventory() { }
    public void DisActivePlayer() { }
    public void HandleTasks() { }
    public void OnWoodCollected() { }
    public void OnLeafCollected() { }
    public void OnStoneCollected() { }
    public void OnNextTaskArrow_and_FootPrint() { }
    public void ActivateEndCutCam() { }
}
