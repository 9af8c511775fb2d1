using System.Collections;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Tweens;
using Castaway.Platform.UI;

namespace Castaway.Game;

// The gameplay HUD's tool pop-up (stone and wood buttons, hint arrow) and the weapons it hands over; see UIManager.cs.
public sealed partial class UIManager
{
    public GameObject? CrossAir;
    public GameObject? FishingRod;
    public List<InventoryItem> Weapons = new();
    public GameObject? StoneButton;
    public GameObject? WoodButton;
    public GameObject? StoneButtonFPS;
    public GameObject? WoodButtonFPS;
    public GameObject? SpearThrowButton;
    public GameObject? ClickHereStoneBtn;
    public GameObject? stoneText;
    public GameObject? woodText;
    /// <summary>The button that swings the axe, shown while the axe is in hand.</summary>
    public GameObject? AxeBtn;
    public int counter;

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

    private static void SetPressable(GameObject? button, bool on)
    {
        if (button?.GetComponent<Button>() is { } b) b.interactable = on;
    }

    /// <summary>A row or a button grows in with a bounce; one still hidden grows from nothing, a greyed row from a little smaller.</summary>
    private void PopIn(GameObject? go)
    {
        if (go == null) return;
        if (!go.activeSelf)
        {
            go.transform.localScale = System.Numerics.Vector3.Zero;
            go.SetActive(true);
        }
        else if (IsWaiting(go)) go.transform.localScale = new System.Numerics.Vector3(0.6f);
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
        // The tool is made: the hand pointing at the buttons has nothing left to point at.
        Hide(ClickHereStoneBtn);
        var gph = Gph;
        if (Level == 2) ShowHint("Go To The Stone and break it by hitting it", () => gph == null || gph.StoneCollected == 0,
            pad: $"Go To The Stone and break it by hitting it with {PadGlyphs.Glyph(GameAction.Swing)}");
        if (Level == 4) ShowHint("Kill The Dear by throwing the spear at it", () => gph == null || gph.AnimalsCollected == 0,
            pad: $"Kill The Dear by throwing the spear at it: aim and press {PadGlyphs.Glyph(GameAction.Throw)}");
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
                ShowHint("Aim the Fishing rod at any fish and then press the hand button", () => Gph is not { } g || g.fishCollected == 0,
                    pad: $"Aim the Fishing rod at any fish and then press {PadGlyphs.Glyph(GameAction.PickOrBuild)}");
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
        // The tool is out: its row counts from now on.
        StartCounting();
    }

    /// <summary>The axe has been swung at least once since it was handed over.</summary>
    public bool AxeSwung() =>
        Weapons.Count > 0 && Weapons[0].equipment?.GetComponent<MeleeWeapon>() is { } axe && axe.swingStartedAt > float.NegativeInfinity;

    /// <summary>Whether a button is there to be pressed: shown, on a layer that is on.</summary>
    public bool OnScreen(GameObject? button) => button != null && button.activeInHierarchy && runtime.UI.IsLayerOn(button);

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
}
