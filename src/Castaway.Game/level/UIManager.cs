using System.Collections;
using System.Globalization;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Render;
using Castaway.Platform.Tweens;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// The gameplay HUD: counters, survival bars, buttons of both rigs, the instruction line, the
/// objective panel, the end and pause panels, and the level's end.
/// </summary>
public sealed class UIManager : Behaviour, ISceneChecked
{
    public static UIManager? instance;

    public GameData GData = null!;
    public Text? TimeOut;
    public GameObject? CrossAir;
    public GameObject? FishingRod;
    public GameObject? UICam;
    public GameObject? SubbmarineOutter;
    public GameObject? SubbmarineInner;
    public GameObject? IslandEnv;
    public Text? objPanelText;
    public Text? objCutCamText;
    public List<InventoryItem> Weapons = new();
    public GameObject? LevelCompletePanel;
    public GameObject? LevelFailPanel;
    public GameObject? pausePanel;
    public GameObject? ObjectivePanel;
    public GameObject? WatchPanel;
    public GameObject? instructionText;
    public GameObject? InvearBar;
    public Image? HealthCompImg;
    public Image? FoodCompImg;
    public Image? WaterCompImg;
    public GameObject? HealthBar;
    public GameObject? FoodBar;
    public GameObject? WaterBar;
    public GameObject? jumpBtn;
    public GameObject? CloseObjBtn;
    public GameObject? KnifeBtn;
    public GameObject? PickBtnFPS;
    public GameObject? PickBtnTPS;
    public GameObject? PauseBtnTPS;
    public GameObject? PauseBtnFPS;
    public GameObject? ObjBtnTPS;
    public GameObject? ObjBtnFPS;
    public GameObject? StoreBtnTPS;
    public GameObject? StoreBtnFPS;
    public GameObject? destinationButton;
    public GameObject? destinationButtonFPS;
    public GameObject? NextBtnLevelComplete;
    public GameObject? ObjectiveAndPauseButton;
    public GameObject? NightModeText;
    public GameObject? CompleteImg;
    public Text? TotalApple;
    public Text? TotalCocoNut;
    public Text? TotalFish;
    public Text? TotalLeaves;
    public Text? TotalWood;
    public Text? TotalStones;
    public Text? TotalBandeges;
    public Text? GainedApple;
    public Text? GainedWater;
    public Text? GainedCocoNut;
    public Text? GainedFish;
    public Text? GainedLeaves;
    public Text? GainedWood;
    public Text? GainedStones;
    public Text? GainedBandeges;
    public Text? GainedStag;
    public Text? GainedLion;
    public GameObject? StoneButton;
    public GameObject? WoodButton;
    public GameObject? StoneButtonFPS;
    public GameObject? WoodButtonFPS;
    public GameObject? SpearThrowButton;
    public GameObject? ClickHereStoneBtn;
    public GameObject? appleImage;
    public GameObject? woodImage;
    public GameObject? leafImage;
    public GameObject? stoneImage;
    public GameObject? stoneText;
    public GameObject? woodText;
    public GameObject? BuildBtn;
    public GameObject? Hut;
    public GameObject? BuildingMarkers;
    public bool FoundationChk, FloorChk, Wall1, Wall2, Wall3, Wall4, Wall5, Roof;
    public bool BedChk, ShelfChk, ChairsTableChk, ChimnyChk, ChestChk, LampsChk, Pots1Chk, Pot2Chk;
    public bool FishCaughtChk;
    public GameObject? RealBreifcase;
    public GameObject? DummyBreifcase;
    public GameObject? TableBreifcase;
    public GameObject? ChestLid;
    public GameObject? PhoneDoor;
    public GameObject? MobileOnTable;
    public GameObject? MobileInHand;
    public GameObject? RockHitParticle;
    public GameObject? WoodHitParticle;
    public GameObject? BloodParticle;
    public GameObject? miniMap;
    public bool failchk;
    public int counter;
    /// <summary>The failed panel's line saying what ended the level.</summary>
    public Text? failReasonText;

    /// <summary>Pieces of the hut, in build order: the structure, then the furniture.</summary>
    public const int HutPieces = 16;
    /// <summary>Markers the levels show by index: the hut steps, the way out, the table and the helicopter.</summary>
    public const int MarkerCount = 20;

    public void CheckScene(SceneCheck check)
    {
        // The build and travel steps show pieces and markers by index; a short group would only
        // fail at the press that reaches past its end.
        if (Hut != null && Hut.transform.childCount < HutPieces)
            check.Fail(nameof(Hut), $"the hut has {Hut.transform.childCount} pieces; the build steps need {HutPieces}");
        if (BuildingMarkers != null && BuildingMarkers.transform.childCount < MarkerCount)
            check.Fail(nameof(BuildingMarkers), $"{BuildingMarkers.transform.childCount} markers; the levels show markers up to number {MarkerCount - 1}");
    }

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

    /// <summary>The per-level arrangement of counters, buttons and objects when the HUD starts.</summary>
    private void ArrangeForLevel(GamePlayHandler gph, levels record)
    {
        switch (Level)
        {
            case 0:
                ShowRow(TotalApple); WriteRow(TotalApple, GainedApple, record.FoodToCollect, gph.FoodCollected);
                ShowRow(TotalCocoNut); WriteRow(TotalCocoNut, GainedCocoNut, record.coconutToCollect, gph.coconutCollected);
                break;
            case 1:
                ShowRow(TotalWood); WriteRow(TotalWood, GainedWood, record.WoodToCollect, gph.WoodCollected);
                if (TotalStones?.transform.parent is { } stones) stones.localScale = System.Numerics.Vector3.One;
                WriteRow(TotalStones, GainedStones, record.StoneToCollect, gph.StoneCollected);
                ShowRow(TotalApple); WriteRow(TotalApple, GainedApple, record.FoodToCollect, gph.FoodCollected);
                ShowRow(TotalLeaves); WriteRow(TotalLeaves, GainedLeaves, record.leafToCollect, gph.leafCollected);
                break;
            case 2:
                WriteRow(TotalStones, GainedStones, record.StoneToCollect, gph.StoneCollected);
                Show(StoneButton); Show(WoodButton);
                break;
            case 3:
                ShowRow(TotalWood); WriteRow(TotalWood, GainedWood, record.WoodToCollect, gph.WoodCollected);
                break;
            case 4:
                SetText(GainedStag, gph.AnimalsCollected);
                Show(StoneButtonFPS); Show(WoodButtonFPS); Show(CrossAir);
                break;
            case 5:
                Show(StoneButtonFPS); Show(WoodButtonFPS);
                break;
            case 6:
            case 7:
                // The build levels start with their wood already in hand; building spends it.
                gph.WoodCollected = 20;
                record.WoodToCollect = 20;
                ShowRow(TotalWood); WriteRow(TotalWood, GainedWood, record.WoodToCollect, gph.WoodCollected);
                Bind(BuildBtn, Level == 6 ? BuildStructure : BuildFurniture);
                break;
            case 8:
                SetText(GainedLion, gph.AnimalsCollected);
                Show(StoneButtonFPS); Show(WoodButtonFPS); Show(CrossAir);
                break;
            case 9:
                Show(StoneButtonFPS); Show(WoodButtonFPS); Show(CrossAir); Show(StoneButton); Show(WoodButton);
                if (SubbmarineOutter != null)
                    runtime.Tweens.Rotate(SubbmarineOutter.transform, new System.Numerics.Vector3(0, -102.647f, -6), 5.5f)
                        .SetLoops(-1, LoopType.Yoyo);
                break;
            case 10:
                Bind(PickBtnTPS, PickBriefcase);
                break;
            case 11:
                Show(KnifeBtn);
                Hide(InvearBar);
                Bind(PickBtnTPS, PickPhone);
                break;
            case 12:
                Show(KnifeBtn);
                Hide(InvearBar);
                break;
            case 13:
                Hide(InvearBar);
                break;
        }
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

    protected override void OnGUI()
    {
        // The pointer stays free for the on-screen buttons; the camera turns with a held right button.
        runtime.Input.cursorLocked = false;
        runtime.Input.cursorVisible = true;
        foreach (var c in _cursorLocks)
            if (!c.IsDestroyed && c.locked) c.Unlock();
    }

    protected override void Update()
    {
        if (runtime.Input.GetKeyDown(Key.Escape)) TogglePause();
        ShowCutSceneBanner();
        PointMiniMapAtTask();
    }

    /// <summary>The mini-map's marker shows where the guide would lead: the current task target.</summary>
    private void PointMiniMapAtTask()
    {
        if (miniMap?.GetComponent<MiniMap>() is { } map && DestinationFinderManager.instance is { } finder)
            map.markerTarget = finder.currentTarget;
    }

    /// <summary>The store button's own press: the click; the store opens through the press the store wires.</summary>
    public void OnStoreBtn()
    {
        SoundManager.Instance?.PlayEffect(Clips?.SFXGameplayClick);
        if (StoreHandler.instance == null) ShowInformation("The store is closed today");
    }

    /// <summary>Escape opens the pause panel while the level runs and closes it, or closes the objective.</summary>
    private void TogglePause()
    {
        if (pausePanel != null && pausePanel.activeSelf) { OnResume(); return; }
        if (ObjectivePanel != null && ObjectivePanel.activeSelf) { CloseObjBtnClick(); return; }
        bool ended = _ending || TimerScript.instance?.LevelCompleteOrFailed == true;
        // The opening fly-over plays out first: the HUD a resume brings back is not up yet.
        bool flying = objCutCamText?.transform.parent?.gameObject.activeSelf == true;
        bool busy = (WatchPanel?.activeSelf ?? false) || (LevelCompletePanel?.activeSelf ?? false)
            || (LevelFailPanel?.activeSelf ?? false);
        if (!ended && !flying && !busy) onPauseBtn();
    }

    /// <summary>The objective line rides along with the opening fly-over and goes when it ends.</summary>
    private void ShowCutSceneBanner()
    {
        var banner = objCutCamText?.transform.parent?.gameObject;
        var gph = Gph;
        if (banner == null || gph == null) return;
        bool flying = Level < gph.TimeLine.Count && gph.TimeLine[Level] is { } tl && tl.activeInHierarchy;
        if (banner.activeSelf != flying) banner.SetActive(flying);
        // The objective line under the countdown takes over once the fly-over is done. It is folded
        // away rather than hidden, so its handler keeps the text current all along.
        if (ObjectiveHandler.Instance is { } objective && objective.transform.parent is { } bar && bar.IsChildOf(transform))
            bar.localScale = flying ? System.Numerics.Vector3.Zero : System.Numerics.Vector3.One;
    }

    private static readonly Color QuotaMet = new(0.16f, 0.6f, 0.24f, 1f);

    public void PropsCounter(int ThingsToCollect, int ThingsCollected, Text? GainedItem)
    {
        SetText(GainedItem, ThingsCollected);
        // A row whose quota is met turns green, so the player sees what is still missing.
        if (GainedItem != null && ThingsToCollect > 0 && ThingsCollected >= ThingsToCollect) GainedItem.color = QuotaMet;
        var gph = Gph!;
        gph.TotalThingsCollected += 1;
        Debug.Log(ThingsCollected + "/" + ThingsToCollect);
        if (gph.TotalThingsCollected < gph.CurrentLevel.TotalThingsToCollect) return;
        // The end runs once: a blow or a pickup during the end cut-scene or the stamp must not start it
        // again, and a level already failed is not won after all.
        if (Decided) return;
        Decide();
        GamePlayHandler.SwitchLayer(gph.Vui, false);
        GamePlayHandler.SwitchLayer(gph.TouchCanvas, false);
        if (Level is 2 or 3) gph.ActivateEndCutCam();
        else EndLevel();
    }

    public void CompletionBar(float amount, Image? FillImg)
    {
        if (FillImg == null) return;
        FillImg.fillAmount = Math.Clamp(FillImg.fillAmount + amount, 0f, 1f);
    }

    public void ShowInformation(string instruction) => StartCoroutine(ShowInstruction(instruction));

    public IEnumerator ShowInstruction(string text)
    {
        if (instructionText == null) yield break;
        if (instructionText.GetComponentInChildren<Text>(includeInactive: true) is { } t) t.text = text;
        instructionText.SetActive(true);
        yield return new WaitForSeconds(3f);
        instructionText.SetActive(false);
    }

    public void StartInventoryEffect(string type)
    {
        var icon = type switch
        {
            "apple" => appleImage,
            "wood" => woodImage,
            "leaf" => leafImage,
            "stone" => stoneImage,
            _ => null,
        };
        if (icon?.GetComponent<Image>() is { } image) StartCoroutine(Flash(image));
    }

    private static IEnumerator Flash(Image image)
    {
        image.color = new Color(0, 1, 0, 1);
        yield return new WaitForSeconds(0.15f);
        image.color = new Color(1, 1, 1, 1);
    }

    public void HandleJumpButton()
    {
        if (Level is 0 or 1) Hide(jumpBtn);
    }

    public void CallAddItem1by1()
    {
        if (Level is 2 or 3) AddItem1by1(0);
        else if (Level >= 9)
        {
            var gph = Gph!;
            if (gph.equipPoint != null && gph.equipPoint2 != null)
            {
                gph.equipPoint.transform.position = gph.equipPoint2.transform.position;
                gph.equipPoint.transform.rotation = gph.equipPoint2.transform.rotation;
            }
            AddItem1by1(1);
        }
    }

    public void AddItem1by1(int a)
    {
        var inventory = PlayerInventory();
        inventory?.AddNextFrame(Weapons[a]);
        Debug.Log("WEAPON ADEDD#  " + a);
    }

    /// <summary>The inventory of the player playing this level, or the scene's one.</summary>
    private Inventory? PlayerInventory()
    {
        var gph = Gph;
        var player = gph != null && gph.GameLevels.Count > Level ? gph.CurrentLevel.Player : null;
        return player?.GetComponentInChildren<Inventory>(includeInactive: true)
            ?? runtime.FindObjectOfType<Inventory>(includeInactive: true);
    }

    public void OpenObjBtnClick()
    {
        SoundManager.Instance?.PlayEffect(Clips?.SFXGameplayClick);
        DisActiveMainCanvasThings();
        if (ObjectivePanel == null) return;
        ObjectivePanel.SetActive(true);
        // Reading the objective holds the level, as a pause does: nobody walks, counts down or wins
        // behind the panel. Its own pop-in runs on real time.
        Time.timeScale = 0f;
        runtime.Tweens.Scale(ObjectivePanel.transform.GetChild(0), 1f, 0.1f).SetEase(Ease.OutBounce).SetUpdate(true).OnComplete(() =>
        {
            if (CloseObjBtn != null) runtime.Tweens.Scale(CloseObjBtn.transform, 1f, 0.1f).SetEase(Ease.OutBounce).SetUpdate(true);
        });
    }

    public void CloseObjBtnClick()
    {
        if (ObjectivePanel == null) return;
        runtime.Tweens.Scale(ObjectivePanel.transform.GetChild(0), 0f, 0.1f).SetEase(Ease.InBounce).SetUpdate(true).OnComplete(() =>
        {
            void Done()
            {
                ObjectivePanel.SetActive(false);
                Time.timeScale = 1f;
                ActiveMainCanvasThings();
            }
            if (CloseObjBtn != null) runtime.Tweens.Scale(CloseObjBtn.transform, 0f, 0.1f).SetEase(Ease.InBounce).SetUpdate(true).OnComplete(Done);
            else Done();
        });
    }

    public void DisActiveMainCanvasThings() => SwitchMainCanvasThings(false);

    public void ActiveMainCanvasThings() => SwitchMainCanvasThings(true);

    /// <summary>The play-time HUD of the rig in use, taken away for a panel and given back after it.</summary>
    private void SwitchMainCanvasThings(bool on)
    {
        // The HUD comes back only to a running level: never over a result, the time's-up prompt or the stamp.
        if (on && (Decided || (WatchPanel?.activeSelf ?? false) || (LevelCompletePanel?.activeSelf ?? false)
            || (LevelFailPanel?.activeSelf ?? false))) return;
        var gph = Gph;
        Set(FoodBar, on); Set(WaterBar, on); Set(HealthBar, on);
        // The levels without an inventory bar keep it hidden when the HUD comes back.
        if (on && Level is 6 or 7 or 9 or 10 or 11 or 13) Hide(InvearBar);
        else Set(gph?.InventoryPanel, on);
        if (FirstPerson)
        {
            GamePlayHandler.SwitchLayer(gph?.TouchCanvas, on);
            Set(StoreBtnFPS, on); Set(PauseBtnFPS, on); Set(ObjBtnFPS, on);
            return;
        }
        GamePlayHandler.SwitchLayer(gph?.Vui, on);
        Set(StoreBtnTPS, on); Set(PauseBtnTPS, on); Set(ObjBtnTPS, on);
        if (Level is 3 or 10 or 11 or 12) GamePlayHandler.SwitchLayer(runtime.FindWithTag("Inventory"), on);
    }

    // ---- the tool pop-up ----

    private static void SetPressable(GameObject? button, bool on)
    {
        if (button?.GetComponent<Button>() is { } b) b.interactable = on;
    }

    /// <summary>A row or a button grows in with a bounce; one still hidden grows from nothing.</summary>
    private void PopIn(GameObject? go)
    {
        if (go == null) return;
        if (!go.activeSelf)
        {
            go.transform.localScale = System.Numerics.Vector3.Zero;
            go.SetActive(true);
        }
        runtime.Tweens.Scale(go.transform, 1f, 0.9f).SetEase(Ease.OutBounce);
    }

    private static GameObject? RowOf(Text? text) => text?.transform.parent?.gameObject;

    /// <summary>The stone button: first half of making the level's tool.</summary>
    public void OnStoneBtnClick()
    {
        SoundManager.Instance?.PlayEffect(Clips?.SFXGameplayClick);
        if (GainedStones != null) GainedStones.text = "0";
        Hide(stoneText);
        Show(woodText);
        if (FirstPerson)
        {
            SetPressable(WoodButtonFPS, true);
            SetPressable(StoneButtonFPS, false);
        }
        else if (Level is 2 or 9)
        {
            SetPressable(WoodButton, true);
            SetPressable(StoneButton, false);
            // Level 9 shows the first-person pair too, in the same place and on top: it must follow,
            // or the wood under the finger would stay locked.
            if (Level == 9)
            {
                SetPressable(WoodButtonFPS, true);
                SetPressable(StoneButtonFPS, false);
            }
        }
        counter += 1;
        if (counter >= 2) Hide(ClickHereStoneBtn);
    }

    /// <summary>The wood button: the tool is made and handed over.</summary>
    public void OnWoodBtnClick()
    {
        SoundManager.Instance?.PlayEffect(Clips?.SFXGameplayClick);
        PopUpTheObject();
        counter += 1;
        if (counter >= 2) Hide(woodText);
        if (Level == 2) StartCoroutine(ShowInstruction("Go To The Stone and break it by hitting it"));
        if (Level == 4) StartCoroutine(ShowInstruction("Kill The Dear by throwing the spear at it"));
    }

    /// <summary>Brings out the level's tool and the counter that goes with it.</summary>
    public void PopUpTheObject()
    {
        SoundManager.Instance?.PlayEffect(Clips?.SFXGameplayClick);
        switch (Level)
        {
            case 2:
                Hide(StoneButton); Hide(WoodButton);
                PopIn(RowOf(TotalStones));
                if (GainedStones != null) GainedStones.text = "0";
                CallAddItem1by1();
                break;
            case 4:
                Hide(StoneButtonFPS); Hide(WoodButtonFPS);
                PopIn(SpearThrowButton);
                if (RowOf(GainedStag) is { } stag) { stag.SetActive(true); stag.transform.localScale = System.Numerics.Vector3.One; }
                if (GainedStag != null) GainedStag.text = "0";
                break;
            case 5:
                Hide(StoneButtonFPS); Hide(WoodButtonFPS);
                Show(FishingRod);
                StartCoroutine(ShowInstruction("Aim the Fishing rod at any fish and then press the hand button"));
                PopIn(RowOf(GainedFish));
                if (GainedFish != null) GainedFish.text = "0";
                break;
            case 8:
                Hide(StoneButtonFPS); Hide(WoodButtonFPS);
                PopIn(SpearThrowButton);
                PopIn(RowOf(GainedLion));
                if (GainedLion != null) GainedLion.text = "0";
                break;
            case 9:
                Hide(StoneButton); Hide(WoodButton);
                // The first-person pair shows in the same place in this level; left up, it would
                // offer the same tool over and over.
                Hide(StoneButtonFPS); Hide(WoodButtonFPS);
                CallAddItem1by1();
                break;
        }
    }

    /// <summary>Starts the hint arrow over the tool buttons, in the levels that have them.</summary>
    public void invokeClickHere()
    {
        if (Level is 2 or 4 or 5 or 8 or 9 && ClickHereStoneBtn != null) StartCoroutine(ClickHere(ClickHereStoneBtn));
    }

    /// <summary>The hint arrow slides between the two buttons for 6 s.</summary>
    public IEnumerator ClickHere(GameObject ClickHereImg)
    {
        ClickHereImg.SetActive(true);
        runtime.Tweens.LocalMoveX(ClickHereImg.transform, -141.3f, 1f).SetLoops(-1, LoopType.Yoyo);
        yield return new WaitForSeconds(6f);
        ClickHereImg.SetActive(false);
    }

    // ---- building the hut and picking things up ----

    /// <summary>One hut step: the flag a marker arms, the piece it builds, what fades in, the marker shown next.</summary>
    private sealed record BuildStep(Func<UIManager, bool> Armed, Action<UIManager> Disarm, int Piece, int Next, bool FadePiece = false, bool FadeFirstChild = false);

    private static readonly BuildStep[] StructureSteps =
    {
        new(u => u.FoundationChk, u => u.FoundationChk = false, 0, 1, FadePiece: true, FadeFirstChild: true),
        new(u => u.FloorChk, u => u.FloorChk = false, 1, 2),
        new(u => u.Wall1, u => u.Wall1 = false, 2, 3),
        new(u => u.Wall2, u => u.Wall2 = false, 3, 4),
        new(u => u.Wall3, u => u.Wall3 = false, 4, 5, FadePiece: true),
        new(u => u.Wall4, u => u.Wall4 = false, 5, 6),
        new(u => u.Wall5, u => u.Wall5 = false, 6, 7),
        new(u => u.Roof, u => u.Roof = false, 7, -1),
    };

    private static readonly BuildStep[] FurnitureSteps =
    {
        new(u => u.BedChk, u => u.BedChk = false, 8, 9),
        new(u => u.ShelfChk, u => u.ShelfChk = false, 9, 10),
        new(u => u.ChairsTableChk, u => u.ChairsTableChk = false, 10, 11),
        new(u => u.ChimnyChk, u => u.ChimnyChk = false, 11, 12),
        new(u => u.ChestChk, u => u.ChestChk = false, 12, 13),
        new(u => u.LampsChk, u => u.LampsChk = false, 13, 14),
        new(u => u.Pots1Chk, u => u.Pots1Chk = false, 14, 15),
        new(u => u.Pot2Chk, u => u.Pot2Chk = false, 15, 16),
    };

    /// <summary>The build button of level 6: the next armed piece of the hut's structure goes up.</summary>
    public void BuildStructure()
    {
        var gph = Gph!;
        gph.HandleTasks();
        gph.WoodCollected -= 1;
        SoundManager.Instance?.PlayEffect(Clips?.SFXGameplayClick);
        ShrinkBuildButton();
        var step = BuildArmed(StructureSteps);
        if (step?.Piece != 7) return;
        FinishBuilding();
        gph.WoodCollected = -15;
    }

    /// <summary>The build button of level 7: the next armed piece of furniture goes in.</summary>
    public void BuildFurniture()
    {
        var gph = Gph!;
        gph.HandleTasks();
        SoundManager.Instance?.PlayEffect(Clips?.SFXGameplayClick);
        gph.WoodCollected -= 1;
        ShrinkBuildButton();
        if (BuildArmed(FurnitureSteps)?.Piece == 15) FinishBuilding();
    }

    private void ShrinkBuildButton()
    {
        var button = BuildBtn!;
        // Pressed once: a second tap on the shrinking button could land after the next marker has
        // popped it up again and take it away from that step.
        SetPressable(button, false);
        _buildShrink = runtime.Tweens.Scale(button.transform, 0f, 1f).SetEase(Ease.InBounce).OnComplete(() => button.SetActive(false));
    }

    private Tween? _buildShrink;

    /// <summary>
    /// The build button pops up for a new step: a shrink still under way from the last press must
    /// not take it away again, or a quick player is left with an armed step and no button.
    /// </summary>
    public void KeepBuildButton()
    {
        _buildShrink?.Kill();
        _buildShrink = null;
        SetPressable(BuildBtn, true);
    }

    /// <summary>Builds the first armed step only; a second armed one waits for its own press.</summary>
    private BuildStep? BuildArmed(BuildStep[] steps)
    {
        foreach (var step in steps)
        {
            if (!step.Armed(this)) continue;
            var piece = Hut!.transform.GetChild(step.Piece).gameObject;
            piece.SetActive(true);
            if (step.FadePiece) FadeIn(piece);
            if (step.FadeFirstChild && piece.transform.childCount > 0) FadeIn(piece.transform.GetChild(0).gameObject);
            if (step.Next >= 0) BuildingMarkers!.transform.GetChild(step.Next).gameObject.SetActive(true);
            step.Disarm(this);
            return step;
        }
        return null;
    }

    /// <summary>
    /// A new piece fades up from clear at 255 alpha steps per 1900 s, so it is solid after a few
    /// seconds; alpha stops at fully opaque.
    /// </summary>
    private void FadeIn(GameObject piece)
    {
        if (piece.GetComponent<MeshRenderer>() is not { } r) return;
        r.color = r.color.WithAlpha(0f);
        runtime.Tweens.Float(() => r.color.a, a => r.color = r.color.WithAlpha(Math.Min(1f, a)), 255f, 1900f, piece);
    }

    /// <summary>The last piece is in: the stamp, then the level is complete.</summary>
    private void FinishBuilding()
    {
        Decide();
        GamePlayHandler.SwitchLayer(Gph?.Vui, false);
        runtime.Tweens.Scale(CompleteImg!.transform, 0.8f, 0.6f).SetEase(Ease.OutBounce)
            .OnComplete(() => Invoke(nameof(LevelComplt), 1.2f));
    }

    /// <summary>The pick button in level 10: the briefcase comes out of the chest, and the way out shows.</summary>
    public void PickBriefcase()
    {
        var real = RealBreifcase!;
        real.SetActive(false);
        SoundManager.Instance?.PlayEffect(Clips?.SFXGameplayClick);
        if (real.transform.childCount > 1) real.transform.GetChild(1).gameObject.SetActive(false);
        DummyBreifcase!.SetActive(true);
        BuildingMarkers!.transform.GetChild(17).gameObject.SetActive(true);
        runtime.Tweens.Scale(PickBtnTPS!.transform, 0f, 0.3f).SetEase(Ease.InBounce);
        runtime.Tweens.LocalRotate(ChestLid!.transform, System.Numerics.Vector3.Zero, 2.5f);
        var trail = Gph!.CurrentLevel.TaskeWiseArrows;
        trail[1].SetActive(true);
        trail[0].SetActive(false);
    }

    /// <summary>The pick button in level 11: the phone is in hand, and help is called.</summary>
    public void PickPhone()
    {
        SoundManager.Instance?.PlayEffect(Clips?.SFXGameplayClick);
        MobileInHand!.SetActive(true);
        MobileOnTable!.SetActive(false);
        PickBtnTPS!.SetActive(false);
        Decide();
        Invoke(nameof(LevelCompltn), 1.2f);
    }

    // ---- survival bars and the time-out ----

    public void BarsDecWithTime()
    {
        if (TimerScript.instance?.LevelCompleteOrFailed != false) return;
        if (FoodCompImg == null || WaterCompImg == null || HealthCompImg == null) return;
        // An empty food or water bar drags health down to nothing in 6 s. A new pull waits for the last
        // to finish: restarted every 4 s, a 6 s pull would only ever close in on zero, never reach it.
        if ((FoodCompImg.fillAmount == 0f || WaterCompImg.fillAmount == 0f) && !runtime.Tweens.IsTweening(HealthCompImg))
            runtime.Tweens.Fill(HealthCompImg, 0f, 6f);
        if (HealthCompImg.fillAmount <= 0f)
        {
            OnLevelFail();
            return;
        }
        CompletionBar(-0.01f, FoodCompImg);
        CompletionBar(-0.01f, WaterCompImg);
        CompletionBar(-0.005f, HealthCompImg);
    }

    public void OnTimesUp()
    {
        if (Decided) return;
        Gph?.DisActivePlayer();
        // The prompt stands alone on the screen, as the result panels do: the health bar goes with the rest.
        DisActiveMainCanvasThings();
        onWatchVideoPanel();
        TimeOut?.gameObject.SetActive(true);
    }

    public void onWatchVideoPanel()
    {
        if (WatchPanel == null) return;
        WatchPanel.SetActive(true);
        runtime.Tweens.Scale(WatchPanel.transform.GetChild(0), 1f, 0.1f).SetEase(Ease.OutBounce)
            .OnComplete(() => WatchPanel.GetComponent<watchvideo>()?.openWatchVideoPanel());
    }

    // ---- the level's end ----

    public void EndLevel()
    {
        if (_failed) return;
        Decide();
        Hide(instance?.destinationButton);
        SoundManager.Instance?.PlayEffect(Clips?.SFXHit);
        if (CompleteImg == null) { Invoke(nameof(LevelComplt), 1f); return; }
        runtime.Tweens.Scale(CompleteImg.transform, 0.8f, 1f).SetEase(Ease.OutBounce)
            .OnComplete(() => Invoke(nameof(LevelComplt), 1f));
    }

    public void LevelComplt()
    {
        if (_failed) return;
        Decide();
        Hide(destinationButton);
        GamePlayHandler.SwitchLayer(Gph?.Vui, false);
        if (CompleteImg == null) { OnLevelComplete(); return; }
        runtime.Tweens.Scale(CompleteImg.transform, 0f, 0.5f).SetEase(Ease.InBounce).OnComplete(OnLevelComplete);
    }

    public void LevelCompltn()
    {
        if (_failed) return;
        Decide();
        Hide(destinationButton);
        GamePlayHandler.SwitchLayer(Gph?.Vui, false);
        if (CompleteImg == null) { OnLevelComplete(); return; }
        runtime.Tweens.Scale(CompleteImg.transform, 0.3f, 2f).SetEase(Ease.OutBounce).OnComplete(() =>
            runtime.Tweens.Scale(CompleteImg.transform, 0f, 2f).SetEase(Ease.InBounce).OnComplete(OnLevelComplete));
    }

    public void OnLevelComplete()
    {
        // A level that failed (the time's-up prompt answered no, health gone) is not won after all.
        if (_failed) return;
        var gm = GameManager.instance;
        int mode = gm?.ModeSelected ?? 0;
        if (Level == 13)
        {
            if (mode == 0 && GData.ShowNightModeAnimation) Show(NightModeText);
            Hide(NextBtnLevelComplete);
        }
        SoundManager.Instance?.PlayEffect(Clips?.SFXLevelPanel);
        Show(UICam);
        DisActiveMainCanvasThings();
        if (TimerScript.instance != null) TimerScript.instance.LevelCompleteOrFailed = true;
        Show(LevelCompletePanel);
        // Only the newest level of the mode moves progress on; replays leave it alone.
        if (mode == 0 && Level == GData.LevelCompletedM0)
        {
            GData.LevelCompletedM0 = Level + 1;
            PersistentDataManager.instance?.SaveData();
        }
        else if (mode == 1 && Level == GData.LevelCompletedM1)
        {
            GData.LevelCompletedM1 = Level + 1;
            PersistentDataManager.instance?.SaveData();
        }
        Gph?.DisActivePlayer();
        PersistentDataManager.instance?.SaveData();
        DestroyInventoryWindow();
        gm?.LevelCompleteBigBanner();
        gm?.LevelCompleteAd();
        gm?.LevelCompleteGA();
    }

    public void OnLevelFail()
    {
        // A level whose completion has begun is won: a late time-out or a last blow does not fail it.
        if (_ending) return;
        var gph = Gph;
        if (gph?._vInventory is { IsDestroyed: false } window) Destroy(window);
        Hide(instance?.destinationButton);
        if (failchk)
        {
            Show(UICam);
            SoundManager.Instance?.PlayEffect(Clips?.SFXLevelPanel);
            if (TimerScript.instance != null) TimerScript.instance.LevelCompleteOrFailed = true;
            gph?.DisActivePlayer();
            DisActiveMainCanvasThings();
            if (failReasonText != null) failReasonText.text = FailReason();
            Show(LevelFailPanel);
            failchk = false;
            _failed = true;
        }
        DestroyInventoryWindow();
        var gm = GameManager.instance;
        gm?.LevelFailAd();
        gm?.LevelFailBigBanner();
        gm?.LevelFailGA();
    }

    private string FailReason()
    {
        if (HealthCompImg != null && HealthCompImg.fillAmount <= 0f)
            return FoodCompImg?.fillAmount == 0f ? "You ran out of food. Eat fruit to keep your strength up!"
                : WaterCompImg?.fillAmount == 0f ? "You ran out of water. Drink to stay alive!"
                : "Your health ran out. Try again!";
        if (TimerScript.instance?.timeLeft <= 0f) return "Time ran out. Try again, a little quicker!";
        return "The island won this time. Try again!";
    }

    private void DestroyInventoryWindow()
    {
        if (runtime.FindWithTag("Inventory") is { } window) Destroy(window);
    }

    // ---- pause and navigation ----

    public void onPauseBtn()
    {
        SoundManager.Instance?.PlayEffect(Clips?.SFXUIClick);
        Show(UICam);
        DisActiveMainCanvasThings();
        Show(pausePanel);
        // A pause holds the world still: the countdown, the bars and every delay wait behind the panel.
        Time.timeScale = 0f;
        if (GameManager.instance is { } gm) gm.GamePaused = true;
        GameManager.instance?.PauseBtnAd();
        GameManager.instance?.PauseBigBanner(true);
    }

    public void OnResume()
    {
        Time.timeScale = 1f;
        SoundManager.Instance?.PlayEffect(Clips?.SFXUIClick);
        Hide(pausePanel);
        if (GameManager.instance is { } gm) gm.GamePaused = false;
        ActiveMainCanvasThings();
        Hide(UICam);
        SoundManager.Instance?.PlayEffect(Clips?.GenericButtonClip);
        if (Level is 3 or 6 or 7 or 9 or 10 or 11) Hide(InvearBar);
        GameManager.instance?.GamePlayStart();
    }

    public void OnMainMenuBtn()
    {
        ResetValues();
        Time.timeScale = 1f;
        SoundManager.Instance?.PlayEffect(Clips?.SFXUIClick);
        SoundManager.Instance?.PlayEffect(Clips?.GenericButtonClip);
        if (GameManager.instance is { } gm) gm.GamePaused = false;
        DestroyPlayer();
        runtime.LoadScene("MainMenu");
        GameManager.instance?.HomeBtnAd();
    }

    public void OnNextBtn()
    {
        ResetValues();
        SoundManager.Instance?.PlayEffect(Clips?.SFXUIClick);
        DestroyPlayer();
        if (GameManager.instance is { } gm) gm.levels += 1;
        Time.timeScale = 1f;
        GameManager.instance?.ChanegScene(GameBoot.GameplayScene);
    }

    public void OnRestartBtn()
    {
        ResetValues();
        SoundManager.Instance?.PlayEffect(Clips?.SFXUIClick);
        SoundManager.Instance?.PlayEffect(Clips?.GenericButtonClip);
        GameManager.instance?.ChanegScene(GameBoot.GameplayScene);
        Time.timeScale = 1f;
    }

    public void ResetValues()
    {
        if (Gph?._vInventory is { IsDestroyed: false } inventory) Destroy(inventory);
        DestroyPlayer();
    }

    private void DestroyPlayer()
    {
        var gph = Gph;
        if (gph == null || gph.GameLevels.Count <= Level) return;
        if (gph.CurrentLevel.Player is { IsDestroyed: false } player) Destroy(player);
    }

    /// <summary>
    /// A rewarded video paid out. On the time's-up prompt it buys more time; the store's refills come
    /// with the store.
    /// </summary>
    /// <summary>
    /// A rewarded video paid in the level: over the time's-up prompt it continues the level; otherwise it
    /// grants the first refill the store was asked for (apples, coconuts, wood, stones, leaves, fish, in
    /// that order), clears that one request, and closes the store.
    /// </summary>
    public void OnWatchVideoSuccess()
    {
        if (WatchPanel != null && WatchPanel.activeSelf && WatchPanel.GetComponent<watchvideo>() is { } prompt)
        {
            prompt.OnWatchVideoSuccessfully.Invoke(runtime);
            return;
        }
        var store = StoreHandler.instance;
        if (store != null && Gph is { } gph)
        {
            var level = gph.CurrentLevel;
            if (store.AppleChk)
            {
                store.AppleChk = false;
                CompletionBar(1f, FoodCompImg);
                gph.FoodCollected++;
                PropsCounter(level.FoodToCollect, gph.FoodCollected, GainedApple);
            }
            else if (store.CoconutChk)
            {
                store.CoconutChk = false;
                CompletionBar(1f, FoodCompImg);
                CompletionBar(1f, WaterCompImg);
                gph.coconutCollected++;
                PropsCounter(level.coconutToCollect, gph.coconutCollected, GainedCocoNut);
            }
            else if (store.WoodChk)
            {
                store.WoodChk = false;
                gph.WoodCollected += 5;
                PropsCounter(level.WoodToCollect, gph.WoodCollected, GainedWood);
            }
            else if (store.StonesChk)
            {
                store.StonesChk = false;
                gph.StoneCollected += 5;
                PropsCounter(level.StoneToCollect, gph.StoneCollected, GainedStones);
            }
            else if (store.LeavesChk)
            {
                store.LeavesChk = false;
                gph.leafCollected++;
                PropsCounter(level.leafToCollect, gph.leafCollected, GainedLeaves);
            }
            else if (store.FishChk)
            {
                store.FishChk = false;
                gph.fishCollected++;
                PropsCounter(level.fishToCollect, gph.fishCollected, GainedFish);
            }
        }
        store?.OnCloseWatchVideoBtnClick();
    }
}
