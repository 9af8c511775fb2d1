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

    // Rows shown before they count (the tool not made yet), with the colours they get back then.
    private readonly List<(Graphic graphic, Color color)> _waiting = new();
    private readonly HashSet<GameObject> _waitingRows = new();

    /// <summary>
    /// Shows a row the level will count once its tool is made, greyed out: the goal is known from the
    /// first second, and the row comes to life when it starts to count.
    /// </summary>
    private void ShowWaiting(GameObject? row)
    {
        if (row == null || !_waitingRows.Add(row)) return;
        row.transform.localScale = System.Numerics.Vector3.One;
        row.SetActive(true);
        foreach (var g in row.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            _waiting.Add((g, g.color));
            // Faded towards a warm grey: read as "not yet", still legible.
            float grey = 0.3f * g.color.r + 0.59f * g.color.g + 0.11f * g.color.b;
            g.color = new Color(0.55f + 0.3f * grey, 0.52f + 0.3f * grey, 0.48f + 0.3f * grey, g.color.a * 0.8f);
        }
    }

    /// <summary>Whether a row is shown greyed, waiting to count.</summary>
    public bool IsWaiting(GameObject? row) => row != null && _waitingRows.Contains(row);

    /// <summary>The waiting rows count from now on: their colours come back.</summary>
    private void StartCounting()
    {
        foreach (var (g, c) in _waiting) if (!g.IsDestroyed) g.color = c;
        _waiting.Clear();
        _waitingRows.Clear();
    }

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
