using System.Globalization;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// The gameplay HUD: counters, survival bars, buttons of both rigs, the instruction line, the
/// objective panel, the end and pause panels, and the level's end. One class in several files, by concern:
/// <list type="bullet">
/// <item><c>UIManager.cs</c>: the instance, the scene objects other parts reach through the HUD, the
/// lifecycle (Awake, Start, Update, OnGUI), whether the level is decided, and the small show/hide/text helpers.</item>
/// <item><c>UIManager.Arrange.cs</c>: the per-level arrangement of rows, buttons and objects when the HUD starts.</item>
/// <item><c>UIManager.Counters.cs</c>: the quota and gained rows, counting a pickup (<c>PropsCounter</c>, which ends
/// the level at the last one) and the inventory icons' flash.</item>
/// <item><c>UIManager.Bars.cs</c>: the food, water and health bars, and their drain over time (<c>BarsDecWithTime</c>).</item>
/// <item><c>UIManager.TimeOut.cs</c>: the time's-up prompt and its watch-video panel.</item>
/// <item><c>UIManager.Store.cs</c>: the store button and what a rewarded video pays out (the prompt's continue or a store refill).</item>
/// <item><c>UIManager.Outcome.cs</c>: the level's end: the stamp, the complete and failed panels, progress moving on, the fail reason.</item>
/// <item><c>UIManager.Pause.cs</c>: Escape, the pause panel, resume, and the main menu, next and restart buttons.</item>
/// <item><c>UIManager.Objective.cs</c>: the objective panel, the cut-scene banner and the instruction line.</item>
/// <item><c>UIManager.Hud.cs</c>: the rig's play-time buttons, taken away for a panel and given back, the jump button and the mini-map.</item>
/// <item><c>UIManager.Tool.cs</c>: the stone and wood buttons that make the level's tool, the hint arrow, and the weapons handed over.</item>
/// <item><c>UIManager.Build.cs</c>: the hut of levels 6 and 7: the build flags, the steps, the build button and the scene check of its pieces.</item>
/// <item><c>UIManager.Aim.cs</c>: the aiming cross, up while a throw or a cast can be made, and the "Move closer" line.</item>
/// <item><c>UIManager.OutOfSpears.cs</c>: the hunt that can no longer be won once the last spear has missed.</item>
/// <item><c>UIManager.Pick.cs</c>: the pick button of levels 10 and 11: the briefcase and the phone.</item>
/// </list>
/// </summary>
public sealed partial class UIManager : Behaviour, ISceneChecked
{
    public static UIManager? instance;

    // Scene objects that more than one part, or other scripts, reach through the HUD: the panels' camera,
    // the two environments, the fishing flag and the hit effects.
    public GameObject? UICam;
    public GameObject? SubbmarineOutter;
    public GameObject? SubbmarineInner;
    public GameObject? IslandEnv;
    public bool FishCaughtChk;
    public GameObject? RockHitParticle;
    public GameObject? WoodHitParticle;
    public GameObject? BloodParticle;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static int Level => GamePlayHandler.Level;
    private static bool FirstPerson => GamePlayHandler.IsFirstPerson(Level);
    private static GamePlayHandler? Gph => GamePlayHandler.instance;
    private static AudioClipsSource? Clips => AudioClipsSource.Instance;

    private readonly List<CursorLock> _cursorLocks = new();
    /// <summary>The level is on its way out (stamp or end cut-scene): no pausing into the middle of that.</summary>
    private bool _ending;
    /// <summary>The failed panel has come up: no completion can follow it.</summary>
    private bool _failed;

    /// <summary>
    /// The level is decided: its completion has begun (the stamp or the end cut-scene) or it failed.
    /// From then on the countdown, the drain and the time's-up prompt are over, and the HUD stays away.
    /// </summary>
    public bool Decided => _ending || _failed;

    /// <summary>The completion has begun: the countdown and the bars stop here, not when the panel shows.</summary>
    private void Decide()
    {
        _ending = true;
        if (TimerScript.instance != null) TimerScript.instance.LevelCompleteOrFailed = true;
    }

    protected override void Start()
    {
        var gph = Gph;
        if (gph?._vInventory is { IsDestroyed: false } window) Destroy(window);
        failchk = true;
        Bind(ObjBtnFPS, OpenObjBtnClick);
        Bind(ObjBtnTPS, OpenObjBtnClick);
        Bind(CloseObjBtn, CloseObjBtnClick);
        if (gph != null && gph.GameLevels.Count > Level)
        {
            ArrangeForLevel(gph, gph.CurrentLevel);
            WriteRow(TotalLeaves, GainedLeaves, gph.CurrentLevel.leafToCollect, gph.leafCollected);
            WriteRow(TotalFish, GainedFish, gph.CurrentLevel.fishToCollect, gph.fishCollected);
            WriteRow(TotalBandeges, GainedBandeges, gph.CurrentLevel.BandegsToCollect, gph.BandegesCollected);
        }
        InvokeRepeating(nameof(BarsDecWithTime), 4f, 4f);
        CompletionBar(0.5f, FoodCompImg);
        CompletionBar(0.5f, WaterCompImg);
        _cursorLocks.AddRange(runtime.FindObjectsOfType<CursorLock>(includeInactive: true));
    }

    protected override void OnGUI()
    {
        // The pointer stays free for the on-screen buttons and the camera turns with a held right button,
        // unless the player chose mouse look without a button: then it is captured while nothing is over the level.
        bool captured = MouseLook.instance?.Captures == true;
        runtime.Input.cursorLocked = captured;
        runtime.Input.cursorVisible = !captured;
        foreach (var c in _cursorLocks)
            if (!c.IsDestroyed && c.locked != captured) { if (captured) c.Lock(); else c.Unlock(); }
    }

    protected override void Update()
    {
        // Escape always goes back; the pause key may be another of the player's choosing.
        if (runtime.Input.GetKeyDown(Key.Escape) || runtime.Input.GetActionDown(GameAction.Pause)) TogglePause();
        ShowCutSceneBanner();
        PointMiniMapAtTask();
        ShowCrossAirWhileAiming();
        KeepHintTrue();
    }

    private static void Bind(GameObject? button, Action action)
    {
        if (button?.GetComponent<Button>() is { } b) b.onClick.AddListener(action);
    }

    private static void Show(GameObject? go) => go?.SetActive(true);
    private static void Hide(GameObject? go) => go?.SetActive(false);
    private static void Set(GameObject? go, bool on) => go?.SetActive(on);
    private static void ShowRow(Text? total) => total?.transform.parent?.gameObject.SetActive(true);

    private static void SetText(Text? text, int value)
    {
        if (text != null) text.text = value.ToString(CultureInfo.InvariantCulture);
    }

    private static void WriteRow(Text? total, Text? gained, int quota, int count)
    {
        SetText(total, quota);
        SetText(gained, count);
    }
}
