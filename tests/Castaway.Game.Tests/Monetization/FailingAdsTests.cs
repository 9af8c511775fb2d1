using Castaway.Platform.Services.Ads;
using Xunit;

namespace Castaway.Game.Tests.Monetization;

/// <summary>Networks that never fill, fail every load or fail every show: the game plays on as if there were no ads.</summary>
public class FailingAdsTests
{
    public static TheoryData<string> Faults => new()
    {
        "\"fill\": \"never\"",
        "\"loadFailure\": \"the ad server answered 500\"",
        "\"showFailure\": \"the video player could not start\"",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void With_no_ad_to_show_the_menus_lead_into_a_level_and_every_video_press_says_why_nothing_plays(string fault)
    {
        var dir = TestGame.NewDataDir();
        var path = Path.Combine(dir, "networks.json");
        File.WriteAllText(path, $$"""
            { "first": { "initLatency": 0.1, "default": { {{fault}}, "latency": 0.3 } },
              "second": { "initLatency": 0.1, "default": { {{fault}}, "latency": 0.3 } } }
            """);
        using var g = TestGame.Start(GameBoot.FirstScene, dir, r => AdServices.Install(r, AdNetworkSettings.Load(path, r.Log)).SettleEachFrame = true);
        Assert.True(g.AdvanceUntil(() => g.ActiveScene == "MainMenu", 11));
        g.Advance(1);
        var screen = g.Runtime.GetService<AdScreen>()!;

        // Play and the level button ask for interstitials; none comes, and nothing waits for one.
        foreach (var (button, next) in new[] { ("MainMenuHandler.PlayButton", "ModeSelection"), ("CampaignButton", "LevelSelection"), ("LevelButton0", "CharacterSelection") })
        {
            g.Click(button);
            Assert.True(g.AdvanceUntil(() => g.ActiveScene == next, 8), $"{next} did not open after {button}");
            Assert.False(screen.IsCovered);
            g.Advance(0.5);
        }

        // A locked castaway's video: the press is answered, the castaway stays locked.
        g.Click("CharacterSelectionHandler._nextCharacterBtn");
        g.Advance(0.5);
        g.Click("CharacterSelectionHandler._watchVideoBtn");
        g.Advance(0.5);
        var characters = CharacterSelectionHandler.instance!;
        Assert.Equal(GameManager.NoVideoMessage, characters._notice!.text);
        Assert.True(characters._notice.gameObject.activeInHierarchy);
        Assert.False(screen.IsCovered);
        Assert.False(GameManager.instance!.Gdata.CharacterUnlocked![1]);

        g.Click("CharacterSelectionHandler._prevCharacterBtn");
        g.Advance(0.5);
        g.Click("CharacterPlayButton");
        Assert.True(g.AdvanceUntil(() => g.IsClickable("UIManager.StoreBtnTPS"), 40), "the level's store button never came up");

        // The store's offer: the hint says no video is ready, then goes back to how the store works.
        g.Click("UIManager.StoreBtnTPS");
        g.Advance(0.5);
        var store = StoreHandler.instance!;
        var hint = store.Hint!.text;
        int apples = GamePlayHandler.instance!.FoodCollected;
        g.Click("AppleBtn");
        // A show that fails is answered a moment later and the next slot is tried; the hint comes once all have been.
        Assert.True(g.AdvanceUntil(() => store.Hint.text == GameManager.NoVideoMessage, 1), store.Hint.text);
        Assert.False(screen.IsCovered);
        g.Advance(4);
        Assert.Equal(hint, store.Hint.text);
        Assert.Equal(apples, GamePlayHandler.instance.FoodCollected);
        Assert.True(g.IsClickable("StoreHandler.WatchVideoPanelCloseBtn"));
    }
}
