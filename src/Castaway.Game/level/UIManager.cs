using System.Collections;
using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// The gameplay HUD: counters, survival bars, buttons of both rigs, the instruction line, the
/// objective panel, the end and pause panels, and the level's end.
/// </summary>
public sealed class UIManager : Behaviour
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

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // HUD operations.
    public void PropsCounter(int ThingsToCollect, int ThingsCollected, Text? GainedItem) { }
    public void CompletionBar(float amount, Image? FillImg) { }
    public void ShowInformation(string instruction) => StartCoroutine(ShowInstruction(instruction));
    public IEnumerator ShowInstruction(string text) { yield break; }
    public void StartInventoryEffect(string type) { }
    public void HandleJumpButton() { }
    public void CallAddItem1by1() { }
    public void AddItem1by1(int a) { }
    public void OpenObjBtnClick() { }
    public void CloseObjBtnClick() { }
    public void DisActiveMainCanvasThings() { }
    public void ActiveMainCanvasThings() { }

    // Bars and time-out.
    public void BarsDecWithTime() { }
    public void OnTimesUp() { }
    public void onWatchVideoPanel() { }

    // The level's end, pause and navigation.
    public void EndLevel() { }
    public void LevelComplt() { }
    public void LevelCompltn() { }
    public void OnLevelComplete() { }
    public void OnLevelFail() { }
    public void onPauseBtn() { }
    public void OnResume() { }
    public void OnMainMenuBtn() { }
    public void OnNextBtn() { }
    public void OnRestartBtn() { }
    public void ResetValues() { }

    /// <summary>A rewarded video was watched for the refill the store prompt offered.</summary>
    public void OnWatchVideoSuccess()
    {
    }
}
