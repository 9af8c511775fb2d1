using Castaway.Platform;

namespace Castaway.Game;

// The gameplay HUD's store button and the rewarded video's pay-out; see UIManager.cs.
public sealed partial class UIManager
{
    /// <summary>The store button's own press: the click; the store opens through the press the store wires.</summary>
    public void OnStoreBtn()
    {
        SoundManager.Instance?.PlayEffect(Clips?.SFXGameplayClick);
        if (StoreHandler.instance == null) ShowInformation("The store is closed today");
    }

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
