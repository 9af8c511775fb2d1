using System.Collections;
using Castaway.Platform;
using Castaway.Platform.Animation;
using Castaway.Platform.Kits;
using Castaway.Platform.Render;
using Castaway.Platform.UI;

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

    private static GameManager GM => GameManager.instance!;
    private static UIManager UI => UIManager.instance!;
    private static AudioClipsSource Clips => AudioClipsSource.Instance!;

    // ---- level start ----

    protected override void Start()
    {
        int level = Level;
        Time.timeScale = 1f;
        ActivateSkinMaterial();
        PlayGamePlayMusic();
        if (GM.ModeSelected == 1) ActivateNightMode();
        GM.CharacterToLoading = false;
        CamLength = TimeLine[level].GetComponentInChildren<Timeline>(includeInactive: true)!.duration;
        UI.objCutCamText!.text = CurrentLevel.Objective;
        UI.objPanelText!.text = CurrentLevel.Objective;
        ActiveCutCam();
        StartCoroutine(CutCamLength());
        Debug.Log("LEVEL # " + level);
        if (level is 10 or 11 or 12)
        {
            IslandEnv!.SetActive(false);
            SubmarineEnv!.SetActive(true);
        }
        if (level >= 2) Vui!.transform.GetChild(0).gameObject.SetActive(true);
        GM.GamePlayStart();
        GM.GamePlayGA();
    }

    public void ActivateSkinMaterial()
    {
        var skin = GM.characterSelected switch { 0 => Material1, 1 => Material2, 2 => Material3, _ => null };
        skin?.SetActive(true);
    }

    public void PlayGamePlayMusic()
    {
        var sound = SoundManager.Instance!;
        sound.StopBackgroundMusic(Clips.BGMainMenu);
        sound.PlayBackgroundMusic(Level is >= 9 and <= 12 ? Clips.BGGameplaySubmarine : Clips.BGGameplayIsland);
    }

    /// <summary>The night sky replaces the day sky; the sun goes out, lamps and fires come on.</summary>
    public void ActivateNightMode()
    {
        if (nightSkyBox != null)
        {
            foreach (var sky in runtime.FindObjectsOfType<SkySettings>())
                if (sky != nightSkyBox) sky.enabled = false;
            nightSkyBox.gameObject.SetActive(true);
            nightSkyBox.enabled = true;
        }
        directionalLights!.SetActive(false);
        submarineLights!.SetActive(true);
        fireParticles!.SetActive(true);
    }

    public void ActiveCutCam()
    {
        TimeLine[Level].SetActive(true);
        Invoke(nameof(ActivePlayer), (float)CamLength - 0.1f);
    }

    public IEnumerator CutCamLength()
    {
        yield return new WaitForSeconds((float)CamLength);
        DeActiveCutCam();
        onLevelStart();
    }

    public void DeActiveCutCam() => TimeLine[Level].SetActive(false);

    /// <summary>Places and shows the player, just before the opening cut-scene ends.</summary>
    public void ActivePlayer()
    {
        int level = Level;
        var record = CurrentLevel;
        var player = record.Player!;
        player.transform.rotation = record.PlayerPos!.rotation;
        player.transform.position = record.PlayerPos.position;
        var cam = PlayerCam!.GetComponentInChildren<ThirdPersonCamera>(includeInactive: true);
        if (cam != null) cam.mouseOffset = record.PlayerCamOffsetMouseX;
        player.SetActive(true);
        record.PlayerControls!.SetActive(true);
        if (level is 4 or 8 && player.GetComponent<throwg>() is { } thrower) thrower.enabled = true;
        PlayerCam.SetActive(!IsFirstPerson(level));
    }

    /// <summary>Hands control to the player when the opening cut-scene ends.</summary>
    public void onLevelStart()
    {
        int level = Level;
        bool fps = IsFirstPerson(level);
        var record = CurrentLevel;
        var ui = UI;
        if (!fps)
        {
            SwitchLayer(Vui, true);
            ui.ObjectiveAndPauseButton!.SetActive(true);
        }
        record.LevelHandler!.SetActive(true);
        AnimalsCollected = 0;
        HandleTasks();
        ActiveGprops();
        ActiveEnemyAi();
        ActivateMiniMap();
        AssignPlayerToDestinationManager();
        ActivateDestinationButton();
        if (level == 3) ui.StartCoroutine(ui.ShowInstruction("Tap on the axe button to strike the tree"));
        if (level == 5) record.Player!.GetComponent<FirstPersonController>()!.runSpeed = 10f;
        if (level == 1) ui.appleImage!.SetActive(false);
        ui.HandleJumpButton();
        ui.FoodBar!.SetActive(true);
        ui.WaterBar!.SetActive(true);
        if (level is 4 or 8 or 9)
        {
            WoodCollected = 15;
            record.WoodToCollect = 15;
        }
        InventoryPanel!.SetActive(false);
        Invoke(nameof(invokeWeapon), 1.5f);
        ui.ObjectivePanel!.SetActive(false);
        objPanellower!.SetActive(false);
        ui.HealthBar!.SetActive(true);
        if (level <= 9) InventoryPanel.SetActive(true);
        if (fps)
        {
            ui.PauseBtnFPS!.SetActive(true);
            ui.ObjBtnFPS!.SetActive(true);
            ui.StoreBtnFPS!.SetActive(true);
        }
        else if (level <= 3)
        {
            ui.PauseBtnTPS!.SetActive(true);
            ui.ObjBtnTPS!.SetActive(true);
            ui.StoreBtnTPS!.SetActive(true);
        }
        Invoke(nameof(onInventory), 4f);
        if (level is 6 or 7 or 9 or 10 or 11 or 13) ui.InvearBar!.SetActive(false);
    }

    public void ActiveGprops()
    {
        foreach (var p in CurrentLevel.GProps) p.SetActive(true);
    }

    public void ActiveEnemyAi()
    {
        foreach (var a in CurrentLevel.EnemyAi) a.SetActive(true);
    }

    public void ActivateMiniMap()
    {
        if (IsFirstPerson(Level)) miniMap!.SetTarget(FPSPlayer);
        UI.miniMap!.SetActive(true);
    }

    public void AssignPlayerToDestinationManager()
    {
        if (IsFirstPerson(Level)) DestinationFinderManager.instance!.player = FPSPlayer;
    }

    public void ActivateDestinationButton()
    {
        currentDestinationButton = IsFirstPerson(Level) ? UI.destinationButtonFPS : UI.destinationButton;
        currentDestinationButton!.SetActive(true);
    }

    public void invokeWeapon()
    {
        if (Level is 3 or 11 or 12) UI.CallAddItem1by1();
    }

    /// <summary>Shows the inventory kit's window in the levels that use it, hides it in the others.</summary>
    public void onInventory()
    {
        var window = InventoryWindow();
        if (window == null) return;
        SwitchLayer(window, Level is 3 or 4 or 10 or 11 or 12);
    }

    /// <summary>The inventory kit's window: the object tagged "Inventory", shown or not.</summary>
    public GameObject? InventoryWindow()
    {
        foreach (var go in runtime.AllObjects())
            if (go.tag == "Inventory" && !go.IsDestroyed) return go;
        return null;
    }

    // ---- during play ----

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

    public void OnWoodCollected()
    {
        WoodCollected++;
        if (WoodCollected >= CurrentLevel.WoodToCollect) OnNextTaskArrow_and_FootPrint();
    }

    public void OnLeafCollected()
    {
        leafCollected++;
        if (leafCollected >= CurrentLevel.leafToCollect) OnNextTaskArrow_and_FootPrint();
    }

    public void OnStoneCollected()
    {
        StoneCollected++;
        if (StoneCollected >= CurrentLevel.StoneToCollect) OnNextTaskArrow_and_FootPrint();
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
        var holder = CurrentLevel.endCutCam!;
        holder.SetActive(true);
        var timeline = holder.GetComponentInChildren<Timeline>(includeInactive: true);
        yield return new WaitForSeconds(timeline != null ? timeline.length : 0f);
        holder.SetActive(false);
        UI.EndLevel();
    }
}
