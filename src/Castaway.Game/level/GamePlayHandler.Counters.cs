/*
 * Keeps the running counts of the level being played; a wood, leaf or stone call adds one, and a
 * count at or past the level's quota moves the arrow trail on.
 */
using Castaway.Platform;

namespace Castaway.Game;

// The gameplay scene's running counters of the level being played; see GamePlayHandler.cs.
public sealed partial class GamePlayHandler
{
    public int TotalThingsCollected;
    public int FoodCollected;
    public int BandegesCollected;
    public int WaterCollected;
    public int leafCollected;
    public int coconutCollected;
    public int StoneCollected;
    public int WoodCollected;
    public int fishCollected;
    public int AnimalsCollected;
    public int AnimalDeadCount;

    public void OnWoodCollected()
    {
        WoodCollected++;
        // Tested after the increment: with a quota of 15 counted from zero, the fifteenth piece
        // moves the trail.
        if (WoodCollected >= CurrentLevel.WoodToCollect) OnNextTaskArrow_and_FootPrint();
    }

    public void OnLeafCollected()
    {
        leafCollected++;
        if (leafCollected >= CurrentLevel.leafToCollect) OnNextTaskArrow_and_FootPrint();
    }

    public void OnStoneCollected()
    {
        StoneCollected++;
        if (StoneCollected >= CurrentLevel.StoneToCollect) OnNextTaskArrow_and_FootPrint();
    }
}
