/*
 * Takes a level from scene load to play in two timed stages. Start dresses the scene for the
 * current level, reads the length of its opening cut-scene into CamLength and starts that
 * cut-scene. ActivePlayer then runs 0.1 s before the end to place and show the player, and
 * CutCamLength waits out the full length, switches the cut-scene off and calls onLevelStart. That
 * call turns on the level's objects, map and buttons, and leaves invokeWeapon and onInventory to
 * run 1.5 s and 4 s later.
 */
using System.Collections;
using Castaway.Platform;
using Castaway.Platform.Animation;
using Castaway.Platform.Kits;
using Castaway.Platform.Render;

namespace Castaway.Game;

// The gameplay scene's level start, from the scene's start to the hand-over to the player; see GamePlayHandler.cs.
public sealed partial class GamePlayHandler
{
    public GameObject? IslandEnv;
    public GameObject? SubmarineEnv;
    public GameObject? objPanellower;
    public GameObject? FPSPlayer;
    public GameObject? PlayerCam;
    /// <summary>
    /// Indexed directly by Level, which counts from 0, so the order of entries matters and a level
    /// without an entry makes Start throw.
    /// </summary>
    public List<GameObject> TimeLine = new();
    /// <summary>
    /// Seconds. Both cut-scene timers are worked out from it, so it has to be set before either
    /// starts.
    /// </summary>
    public double CamLength;
    public GameObject? submarineLights;
    public GameObject? fireParticles;
    public GameObject? directionalLights;
    public SkySettings? nightSkyBox;
    public MiniMap? miniMap;
    public GameObject? Material1;
    public GameObject? Material2;
    public GameObject? Material3;

    protected override void Start()
    {
        int level = Level;
        Time.timeScale = 1f;
        ActivateSkinMaterial();
        PlayGamePlayMusic();
        if (GM.ModeSelected == 1) ActivateNightMode();
        GM.CharacterToLoading = false;
        // Inactive children are searched too, because the cut-scene is switched on only later, in
        // ActiveCutCam. A length of 12 gives ActivePlayer at 11.9 s and onLevelStart at 12 s.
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
        // Levels 0 and 1 leave this child as the scene has it.
        if (level >= 2) Vui!.transform.GetChild(0).gameObject.SetActive(true);
        GM.GamePlayStart();
        GM.GamePlayGA();
    }

    public void ActivateSkinMaterial()
    {
        // A selection other than 0 to 2 switches no material on.
        var skin = GM.characterSelected switch { 0 => Material1, 1 => Material2, 2 => Material3, _ => null };
        skin?.SetActive(true);
    }

    public void PlayGamePlayMusic()
    {
        var sound = SoundManager.Instance!;
        // Stop comes before play because both calls use the one music channel: the other way
        // round, the stop would silence the level's clip. With sound off, the new clip is still
        // remembered and starts when sound returns.
        sound.StopBackgroundMusic(Clips.BGMainMenu);
        sound.PlayBackgroundMusic(Level is >= 9 and <= 12 ? Clips.BGGameplaySubmarine : Clips.BGGameplayIsland);
    }

    /// <summary>The night sky replaces the day sky; the sun goes out, lamps and fires come on.</summary>
    public void ActivateNightMode()
    {
        if (nightSkyBox != null)
        {
            // Only the sky components are disabled; their objects stay active. Without a night sky
            // the day sky stays, but the lights below still change.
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
        // Position, rotation and camera offset are set before the player is switched on, so it
        // does not appear elsewhere first.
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
        // The axe is handed over a moment later: the hint waits for its button, and goes with the first swing.
        if (level == 3) ui.ShowHintWhen("Tap on the axe button to strike the tree", () => ui.OnScreen(ui.AxeBtn), () => !ui.AxeSwung(),
            pad: $"Press {PadGlyphs.Glyph(GameAction.Swing)} to strike the tree with the axe");
        if (level == 5) record.Player!.GetComponent<FirstPersonController>()!.runSpeed = 10f;
        if (level == 1) ui.appleImage!.SetActive(false);
        ui.HandleJumpButton();
        ui.FoodBar!.SetActive(true);
        ui.WaterBar!.SetActive(true);
        // Count and target are both 15, so these levels begin with the wood requirement already
        // met.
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
        // Levels 10 and up keep the panel hidden by the call above.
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
        // In third-person levels the map keeps the target it already has.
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
        // Level is checked when the delay ends; levels other than these three get no items here.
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
        // The first match wins. Null means there is no such object, and onInventory then does
        // nothing.
        foreach (var go in runtime.AllObjects())
            if (go.tag == "Inventory" && !go.IsDestroyed) return go;
        return null;
    }
}
