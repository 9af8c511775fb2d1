using System.Collections;
using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

// The gameplay HUD's counters: the quota and gained rows, a pickup counted, the icons' flash; see UIManager.cs.
public sealed partial class UIManager
{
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
    public GameObject? appleImage;
    public GameObject? woodImage;
    public GameObject? leafImage;
    public GameObject? stoneImage;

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
}
