/*
 * Checks the store of a running level: which refills it offers, and how a rewarded video pays one
 * out. Each test builds a HudGame, goes past the start and reads the store through the static
 * StoreHandler.instance. Pressing an offer asks for a video and leaves a mark such as WoodChk;
 * GameManager.OnWatchVideoReward then pays one mark per call.
 */
using Castaway.Game;
using Xunit;

namespace Castaway.Game.Tests.Level;

public class StoreTests
{
    private static StoreHandler Store => StoreHandler.instance ?? throw new InvalidOperationException("no store");

    /// <summary>
    /// Joins the names of the active watch panels in the order of this array, not of the screen, so
    /// expected strings must keep that order. With no panel active the result is an empty string,
    /// as on level 7.
    /// </summary>
    private static string Offers() =>
        string.Join(",", new[] { ("apple", Store.AppleWatchPanel), ("coconut", Store.CoconutWatchPanel), ("leaves", Store.LeavesWatchPanel),
                ("stones", Store.StoneWatchPanel), ("wood", Store.WoodWatchPanel), ("fish", Store.FishWatchPanel), ("bandages", Store.BandegesWatchPanel) }
            .Where(o => o.Item2!.activeSelf).Select(o => o.Item1));

    [Theory]
    [InlineData(0, "apple,coconut", true)]
    [InlineData(1, "leaves,stones,wood", true)]
    [InlineData(5, "fish", true)]
    [InlineData(7, "", false)]
    public void Each_level_offers_its_own_refills_and_levels_with_none_have_no_store_button(int level, string offers, bool button)
    {
        using var g = new HudGame(level);
        g.PastStart();
        Assert.Equal(offers, Offers());
        Assert.Equal(button, g.UI.StoreBtnTPS!.activeSelf || g.UI.StoreBtnFPS!.activeSelf);
    }

    [Fact]
    public void An_offer_asks_for_a_video_and_the_reward_grants_the_first_refill_asked_for_then_closes_the_store()
    {
        RecordingAds ads = null!;
        using var g = new HudGame(1, setup: r => ads = RecordingAds.InstallOn(r));
        g.PastStart();
        g.Game.Click("UIManager.StoreBtnTPS");
        g.Game.Advance(0.5);
        Assert.True(Store.WatchVideoPanel!.activeSelf);
        Assert.False(HudGame.LayerOn(g.Handler.Vui));

        ads.Calls.Clear();
        g.Game.Click("WoodBtn");
        g.Game.Click("LeavesBtn");
        Assert.Equal(new[] { "ShowRewarded", "ShowRewarded" }, ads.Calls);
        // Read just before the reward, so the difference of one below counts the grant alone.
        int total = g.Handler.TotalThingsCollected;

        // Wood comes before leaves: five wood, one pickup, and the leaves are still owed.
        GameManager.instance!.OnWatchVideoReward();
        Assert.Equal(5, g.Handler.WoodCollected);
        Assert.Equal(total + 1, g.Handler.TotalThingsCollected);
        Assert.True(Store.LeavesChk);
        Assert.False(Store.WoodChk);
        g.Game.Advance(0.5);
        Assert.False(Store.WatchVideoPanel.activeSelf);
        Assert.True(HudGame.LayerOn(g.Handler.Vui));

        // The second reward pays the mark the first one left, one leaf, without another press.
        GameManager.instance.OnWatchVideoReward();
        Assert.Equal(1, g.Handler.leafCollected);
        Assert.False(Store.LeavesChk);
    }
}
