/*
 * Sets the gameplay HUD up for the current level, taking quotas from the level record and gained
 * counts from the handler. Rows that count from the start are shown with their numbers, while rows
 * that must wait are greyed by ShowWaiting until StartCounting gives their colours back. The
 * action buttons bound here lead into the build steps or the pickup of the briefcase or phone.
 */
using Castaway.Platform;
using Castaway.Platform.Tweens;

namespace Castaway.Game;

// The gameplay HUD's per-level arrangement; see UIManager.cs for the list of its files.
public sealed partial class UIManager
{
    /// <summary>The per-level arrangement of counters, buttons and objects when the HUD starts.</summary>
    private void ArrangeForLevel(GamePlayHandler gph, levels record)
    {
        // A level number outside 0 to 13 matches no case and changes nothing.
        switch (Level)
        {
            case 0:
                ShowRow(TotalApple); WriteRow(TotalApple, GainedApple, record.FoodToCollect, gph.FoodCollected);
                ShowRow(TotalCocoNut); WriteRow(TotalCocoNut, GainedCocoNut, record.coconutToCollect, gph.coconutCollected);
                break;
            case 1:
                ShowRow(TotalWood); WriteRow(TotalWood, GainedWood, record.WoodToCollect, gph.WoodCollected);
                // This row is brought up by scale alone, and skipped when the text or its parent
                // is missing.
                if (TotalStones?.transform.parent is { } stones) stones.localScale = System.Numerics.Vector3.One;
                WriteRow(TotalStones, GainedStones, record.StoneToCollect, gph.StoneCollected);
                ShowRow(TotalApple); WriteRow(TotalApple, GainedApple, record.FoodToCollect, gph.FoodCollected);
                ShowRow(TotalLeaves); WriteRow(TotalLeaves, GainedLeaves, record.leafToCollect, gph.leafCollected);
                break;
            case 2:
                WriteRow(TotalStones, GainedStones, record.StoneToCollect, gph.StoneCollected);
                Show(StoneButton); Show(WoodButton);
                // Comes after the numbers are written: ShowWaiting stores the row's colours as
                // they are now, and StartCounting restores those, overwriting any colour set in
                // between.
                ShowWaiting(RowOf(TotalStones));
                break;
            case 3:
                ShowRow(TotalWood); WriteRow(TotalWood, GainedWood, record.WoodToCollect, gph.WoodCollected);
                break;
            case 4:
                SetText(GainedStag, gph.AnimalsCollected);
                Show(StoneButtonFPS); Show(WoodButtonFPS);
                ShowWaiting(RowOf(GainedStag));
                break;
            case 5:
                Show(StoneButtonFPS); Show(WoodButtonFPS);
                ShowWaiting(RowOf(GainedFish));
                break;
            case 6:
            case 7:
                // The build levels start with their wood already in hand; building spends it.
                gph.WoodCollected = 20;
                // The quota in the record is changed too, so the row starts at 20 of 20; eight
                // presses, one for each piece, use up 8 wood.
                record.WoodToCollect = 20;
                ShowRow(TotalWood); WriteRow(TotalWood, GainedWood, record.WoodToCollect, gph.WoodCollected);
                // Level 6 works through hut pieces 0 to 7, level 7 through pieces 8 to 15.
                Bind(BuildBtn, Level == 6 ? BuildStructure : BuildFurniture);
                break;
            case 8:
                SetText(GainedLion, gph.AnimalsCollected);
                Show(StoneButtonFPS); Show(WoodButtonFPS);
                ShowWaiting(RowOf(GainedLion));
                break;
            case 9:
                Show(StoneButtonFPS); Show(WoodButtonFPS); Show(StoneButton); Show(WoodButton);
                // Swings there and back without end, 5.5 seconds each way.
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
                // SwitchMainCanvasThings hides the bar again for this level whenever the HUD
                // returns after a panel.
                Hide(InvearBar);
                break;
        }
    }
}
