/*
 * Drives the mode-selection scene in a running game and checks when the night mode is locked, how
 * it unlocks, and where the buttons and keys lead. Each test goes through StartWith, which stores
 * progress built by PrefsWith before the scene starts, then advances game time and reads objects
 * by path. Two stored values steer the outcome: the campaign counter, where 14 means done, and the
 * flag that asks for the unlock animation. GameManager.instance is shared static state, so a test
 * changes it only once its game is running.
 */
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Menus;

public class ModeSelectionTests
{
    /// <summary>Starts at the mode screen with this progress already stored, as a returning player would.</summary>
    private static TestGame StartWith(int campaignDone, bool showAnimation, Action<Runtime>? setup = null)
    {
        var dir = TestGame.DataDirWithPrefs(PrefsWith(campaignDone, showAnimation));
        return TestGame.Start("ModeSelection", dir, setup);
    }

    /// <summary>
    /// The progress document is itself a string inside the outer JSON object, so it is built as
    /// text and then serialized as the value of "GameData". The flag is spelled out by hand because
    /// C# formats a bool as "True", which JSON does not accept.
    /// </summary>
    private static string PrefsWith(int campaignDone, bool showAnimation)
    {
        var doc = $$"""
            {"LevelCompletedM0":{{campaignDone}},"LevelCompletedM1":0,"FirstTime":false,"ShowNightModeAnimation":{{(showAnimation ? "true" : "false")}},
             "PlayerName":"","character":[{"isPurchased":true},{"isPurchased":false},{"isPurchased":false}]}
            """;
        return System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["GameData"] = doc });
    }

    /// <summary>
    /// Reads the stored document, not GameManager's live data, so it shows that the flag was saved
    /// and not merely changed in memory.
    /// </summary>
    private static bool StoredAnimationFlag(TestGame game) => game.Document("GameData").GetProperty("ShowNightModeAnimation").GetBoolean();

    /// <summary>Relative luminance contrast of two colours, as the readability guidelines measure it (1 to 21).</summary>
    private static double Contrast(Color a, Color b)
    {
        // Undoes the sRGB curve: dark channels are on a straight segment, the rest on a power
        // curve. The weights in L add up to 1, so black gives 0 and white gives 1.
        static double Lin(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double L(Color c) => 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
        double la = L(a), lb = L(b);
        // The lighter colour goes on top, so the order of the arguments does not matter. White on
        // black gives 1.05 / 0.05 = 21, and two equal colours give 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void TheLockedNightCard_KeepsItsWordsReadableUnderTheVeil()
    {
        using var game = StartWith(3, showAnimation: false);
        var card = game.At<Image>("Canvas/NightButton").color;
        var veil = game.At<Image>("Canvas/RibbonLocked/Veil").color;
        // The colour a player sees behind the words is the card mixed with the veil by the veil's
        // alpha; at 0.25 it would be three parts card to one part veil. The veil goes in opaque so
        // that its alpha counts only as the weight.
        var behind = Color.Lerp(card, new Color(veil.r, veil.g, veil.b, 1), veil.a);
        foreach (var name in new[] { "Name", "About", "Progress" })
        {
            var text = game.At<Text>($"Canvas/NightButton/{name}");
            double contrast = Contrast(text.color, behind);
            // 4.5:1 is the readability guidelines' minimum for text of normal size.
            Assert.True(contrast >= 4.5, $"\"{text.text}\" reads at {contrast:0.0}:1 on the locked card");
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(13, true)]
    [InlineData(13, false)]
    public void BeforeTheCampaignIsDone_TheNightStaysLocked(int done, bool showAnimation)
    {
        // With 13 levels done and the flag set, the night must still stay locked: the flag alone
        // unlocks nothing.
        using var game = StartWith(done, showAnimation);
        Assert.True(game.At("Canvas/RibbonLocked").activeSelf);
        Assert.False(game.IsClickable("NightButton"));
        Assert.True(game.IsClickable("CampaignButton"));
        // Two seconds outlast the whole unlock animation, so one started by mistake would have
        // removed the ribbon by now.
        game.Advance(2);
        Assert.True(game.At("Canvas/RibbonLocked").activeSelf);
        Assert.False(game.IsClickable("NightButton"));
        Assert.Equal($"{done} / 14 levels", game.At<Text>("Canvas/CampaignButton/Progress").text);

        // Pressing the locked night says what is missing and goes nowhere.
        game.Click("RibbonLocked");
        Assert.Equal("ModeSelection", game.ActiveScene);
        Assert.True(game.At("Canvas/LockedHint").activeSelf);
        // The hint counts what is left: 14 with nothing done, 1 after 13 levels.
        Assert.Contains($"{14 - done}", game.At<Text>("Canvas/LockedHint").text);
    }

    [Theory]
    [InlineData(15)]
    [InlineData(99999)]
    public void ACounterStoredBeyondTheLastLevel_ReadsAsTheCampaignDone_AndTheNightOpens(int stored)
    {
        using var game = StartWith(stored, showAnimation: false);
        // Both 15 and 99999 must come out of loading as 14, or the progress label and the unlock
        // check would work from a level that does not exist.
        Assert.Equal(14, game.Find<GameManager>().Gdata.LevelCompletedM0);
        Assert.True(game.IsClickable("NightButton"));
        Assert.False(game.At("Canvas/RibbonLocked").activeSelf);
        Assert.Equal("All 14 levels done!", game.At<Text>("Canvas/CampaignButton/Progress").text);
        Assert.Equal("0 / 14 levels", game.At<Text>("Canvas/NightButton/Progress").text);
    }

    [Fact]
    public void TheFirstVisitAfterTheCampaign_PlaysTheUnlock_ThenLaterVisitsUnlockAtOnce()
    {
        // Not a using declaration, because the variable is assigned again by Restart below and C#
        // forbids that for using variables.
        var game = StartWith(14, showAnimation: true);
        // The flag is cleared and saved as the animation starts.
        Assert.False(StoredAnimationFlag(game));
        var ribbon = game.At<Image>("Canvas/RibbonLocked/Ribbon");
        var night = game.At<Button>("Canvas/NightButton");
        var campaign = game.At<Button>("Canvas/CampaignButton");

        // The checks follow the animation's clock: at 0.6 s nothing has dissolved and the campaign
        // still reacts, at 0.8 s both buttons are off, at 1.3 s the ribbon is partly gone, and at
        // 1.9 s it is hidden and both buttons are back. A change to the animation's timing has to
        // be carried into these steps.
        game.Advance(0.6);
        Assert.True(campaign.enabled);
        Assert.Equal(0f, ribbon.dissolve);
        game.Advance(0.2);
        // Dissolving: neither button reacts.
        Assert.False(night.enabled);
        Assert.False(campaign.enabled);
        Assert.False(game.IsClickable("CampaignButton"));
        game.Advance(0.5);
        Assert.InRange(ribbon.dissolve, 0.2f, 0.9f);
        Assert.True(game.At("Canvas/RibbonLocked").activeSelf);
        game.Advance(0.6);
        Assert.False(game.At("Canvas/RibbonLocked").activeSelf);
        Assert.True(game.IsClickable("NightButton"));
        Assert.True(game.IsClickable("CampaignButton"));
        Assert.Equal(Color.white, night.image!.color);
        Assert.StartsWith("Night mode unlocked", game.At<Text>("Canvas/LockedHint").text);

        game = game.Restart("ModeSelection");
        using (game)
        {
            Assert.False(game.At("Canvas/RibbonLocked").activeSelf);
            Assert.True(game.IsClickable("NightButton"));
            // A dissolve still at 0 shows that the ribbon was hidden directly, without the
            // animation running a second time.
            Assert.Equal(0f, game.At<Image>("Canvas/RibbonLocked/Ribbon").dissolve);
        }
    }

    [Fact]
    public void CampaignDone_AnimationAlreadySeen_UnlocksWhenTheSceneStarts()
    {
        using var game = StartWith(14, showAnimation: false);
        Assert.False(game.At("Canvas/RibbonLocked").activeSelf);
        Assert.True(game.IsClickable("NightButton"));
        Assert.True(game.At<Button>("Canvas/NightButton").interactable);
        Assert.Equal("0 / 14 levels", game.At<Text>("Canvas/NightButton/Progress").text);
    }

    [Fact]
    public void LeavingDuringTheAnimation_EndsIt_AndTheNextVisitUnlocksDirectly()
    {
        var game = StartWith(14, showAnimation: true);
        // One second in, the ribbon is dissolving and both mode buttons are off, yet Back must
        // still work.
        game.Advance(1.0);
        game.Click("BackButton");
        Assert.Equal("MainMenu", game.ActiveScene);
        // The scene is loaded again in the same running game, so anything the interrupted
        // animation left behind in memory would show here.
        game.Runtime.LoadScene("ModeSelection");
        game.Frame(); game.Frame();
        using (game)
        {
            Assert.False(game.At("Canvas/RibbonLocked").activeSelf);
            Assert.True(game.IsClickable("NightButton"));
        }
    }

    [Theory]
    [InlineData("CampaignButton", 0)]
    [InlineData("NightButton", 1)]
    public void ChoosingAMode_SetsIt_AndLoadsLevelSelectionAfterFourSeconds_WithNoInterstitial(string button, int mode)
    {
        RecordingAds ads = null!;
        // The setup callback fills in the recorder while the game starts, so ads is usable only
        // after StartWith has returned.
        using var game = StartWith(14, showAnimation: false, r => ads = RecordingAds.InstallOn(r));
        GameManager.instance!.MmToLoading = true;
        ads.MData.ModeSelectionB = true;
        // The first load came before the two flags were set. Loading the scene again lets it start
        // with them, and it must clear MmToLoading and show the banner.
        game.Runtime.LoadScene("ModeSelection");
        game.Frame(); game.Frame();
        Assert.False(GameManager.instance!.MmToLoading);
        // Only the last two calls count, as the first load may have recorded some of its own.
        Assert.Equal(new[] { "HideBigBanner", "ShowBanner(True)" }, ads.Calls.TakeLast(2));

        // Emptied so that the interstitial check below sees only what the button press causes.
        ads.Calls.Clear();
        game.Click(button);
        Assert.Equal(mode, GameManager.instance!.ModeSelected);
        Assert.True(GameManager.instance!.ModeToLoading);
        Assert.Equal("Loading", game.ActiveScene);
        Assert.DoesNotContain(ads.Calls, c => c.StartsWith("ShowInterstitial"));
        // 3.9 s and the short wait after it bracket the four-second delay: still loading just
        // before, moved on soon after.
        game.Advance(3.9);
        Assert.Equal("Loading", game.ActiveScene);
        Assert.True(game.AdvanceUntil(() => game.ActiveScene == "LevelSelection", 2));
    }

    [Theory]
    [InlineData(13, 1, 0, "Loading")]
    [InlineData(14, 1, 1, "Loading")]
    [InlineData(14, 0, 0, "Loading")]
    public void Enter_GoesOnInTheModePlayedLast_WhenItIsOpen(int done, int last, int expected, string scene)
    {
        using var game = StartWith(done, showAnimation: false);
        // Set on the live manager after the start. With 13 levels done, a last mode of 1 (night)
        // is still locked, so Enter must fall back to 0, the campaign; with 14 done it keeps 1.
        GameManager.instance!.ModeSelected = last;
        game.PressKey(Key.Enter);
        Assert.Equal(scene, game.ActiveScene);
        Assert.Equal(expected, GameManager.instance!.ModeSelected);
    }

    [Fact]
    public void BackAndEscape_ReturnToTheMainMenu()
    {
        using var game = StartWith(3, showAnimation: true);
        game.PressKey(Key.Escape);
        Assert.Equal("MainMenu", game.ActiveScene);
        game.Click("MainMenuHandler.PlayButton");
        // Play passes through the loading screen, so the scene is waited for and given one more
        // frame before Back is pressed.
        Assert.True(game.AdvanceUntil(() => game.ActiveScene == "ModeSelection", 6));
        game.Frame();
        game.Click("ModeSelectionHandler._backBtn");
        Assert.Equal("MainMenu", game.ActiveScene);
    }
}
