using System.Globalization;
using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// The hut levels' counter row: how many pieces of this level's part of the hut stand, of eight
/// (the structure in level 6, the furniture in level 7). The wood counter does not move while
/// building, so this is what shows how far the player is.
/// </summary>
public sealed class BuildCounter : Behaviour
{
    public Text? gained;
    public Text? total;
    public GameObject? hut;

    private const int PiecesPerLevel = 8;
    private int _shown = -1;

    protected override void Start()
    {
        if (total != null) total.text = PiecesPerLevel.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (hut == null || gained == null) return;
        int first = GamePlayHandler.Level == 7 ? PiecesPerLevel : 0;
        int built = 0;
        var t = hut.transform;
        for (int i = first; i < first + PiecesPerLevel && i < t.childCount; i++)
            if (t.GetChild(i).gameObject.activeSelf) built++;
        if (built == _shown) return;
        _shown = built;
        gained.text = built.ToString(CultureInfo.InvariantCulture);
    }
}
