using Castaway.Platform;
using Castaway.Platform.Render;
using Castaway.Platform.Tweens;

namespace Castaway.Game;

// The gameplay HUD's hut building in levels 6 and 7; see UIManager.cs.
public sealed partial class UIManager
{
    public GameObject? BuildBtn;
    public GameObject? Hut;
    public GameObject? BuildingMarkers;
    public bool FoundationChk, FloorChk, Wall1, Wall2, Wall3, Wall4, Wall5, Roof;
    public bool BedChk, ShelfChk, ChairsTableChk, ChimnyChk, ChestChk, LampsChk, Pots1Chk, Pot2Chk;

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
}
