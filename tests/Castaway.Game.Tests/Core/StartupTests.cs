/*
 * Follows the game's first seconds: when the first-run defaults are applied and saved, when the
 * ads and analytics hooks run, and when the splash gives way to the main menu. The tests move
 * simulated time in steps placed around those moments and then read the saved documents, the live
 * GameManager or the log. Other cases start directly in a level, block saving, or begin with a
 * stored record that must survive.
 */
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Core;

public class StartupTests
{
    [Fact]
    public void AStartStraightInALevel_AppliesTheFirstRunDefaultsBeforeAnythingIsSaved()
    {
        using var game = TestGame.StartLevel(3);
        var doc = game.Document("GameData");
        Assert.False(doc.GetProperty("FirstTime").GetBoolean());
        Assert.True(doc.GetProperty("ShowNightModeAnimation").GetBoolean());
        // One flag per character in stored order: the first is owned from the start, the other two
        // are not.
        var chars = doc.GetProperty("character").EnumerateArray().Select(c => c.GetProperty("isPurchased").GetBoolean());
        Assert.Equal(new[] { true, false, false }, chars);
        Assert.Equal(3, GameManager.instance!.levels);
    }

    [Fact]
    public void ASaveThatFails_IsShownOnScreenOnce_AndTheGameGoesOnToTheMainMenu()
    {
        // A directory occupies the path of the temporary file that a save writes first, so no file
        // can be created there.
        var dir = TestGame.NewDataDir();
        // Something in the way of every save.
        Directory.CreateDirectory(Path.Combine(dir, "prefs.json.tmp"));
        using var game = TestGame.Start("Splash", dir);
        // The notice object stays findable while its first child, the visible panel, is switched
        // on and off.
        var panel = game.Object("SaveNotice").transform.GetChild(0).gameObject;
        Assert.False(panel.activeInHierarchy);

        game.Advance(1.1); // the first-run defaults save
        Assert.True(panel.activeInHierarchy);
        var message = panel.GetComponentInChildren<Text>()!.text;
        Assert.StartsWith("Progress is not being saved:", message);
        Assert.Contains("tries again at the next save", message);

        // Long enough for the notice to hide itself without any input.
        game.Advance(8);
        Assert.False(panel.activeInHierarchy);
        Assert.True(game.AdvanceUntil(() => game.ActiveScene == "MainMenu", 3));
        // Later failures (the main menu's analytics flag) do not bring it back.
        game.Advance(1);
        Assert.False(panel.activeInHierarchy);
        Assert.Single(game.Log.Lines, l => l.Contains("Progress is not being saved"));
        // The defaults still hold in memory although they never reached the disk.
        Assert.False(game.Find<GameManager>().Gdata.FirstTime);
    }

    [Fact]
    public void FreshDevice_DefaultsAtOneSecond_FirstScreenHooksAtThree_MainMenuAtTen()
    {
        // Assigned inside the setup callback, which has run by the time Start returns.
        RecordingAds ads = null!;
        using var game = TestGame.Start("Splash", setup: r => ads = RecordingAds.InstallOn(r));
        // Setting this after the start is early enough, because the first screen's ads are not
        // asked for until three seconds in.
        ads.MData.FirstSceneB = true;
        Assert.True(game.Log.Contains("Game is played first time. No GameData found."));
        Assert.True(game.Log.Contains("Game is played first time. No Game Analytics found."));
        Assert.Equal(300, game.Runtime.Time.targetFrameRate);

        // The steps bracket each moment: 0.9 and 1.1 around the defaults, 2.9 and 3.1 around the
        // first-screen hooks, 9.9 and 10.2 around the change to the main menu.
        game.Advance(0.9);
        Assert.False(game.Prefs.HasKey("GameData"));
        game.Advance(0.2);
        var doc = game.Document("GameData");
        Assert.False(doc.GetProperty("FirstTime").GetBoolean());
        Assert.True(doc.GetProperty("ShowNightModeAnimation").GetBoolean());
        Assert.Equal(0, doc.GetProperty("LevelCompletedM0").GetInt32());
        Assert.Equal(0, doc.GetProperty("LevelCompletedM1").GetInt32());
        var chars = doc.GetProperty("character").EnumerateArray().Select(c => c.GetProperty("isPurchased").GetBoolean()).ToArray();
        Assert.Equal(new[] { true, false, false }, chars);

        game.Advance(1.8);
        Assert.Empty(ads.Calls);
        Assert.False(game.Document("GameData").GetProperty("FirstTime").GetBoolean());
        game.Advance(0.2);
        Assert.Equal(new[] { "ShowBanner(True)", "ShowBigBanner(False)" }, ads.Calls);
        Assert.True(game.Document("GameAnalytics").GetProperty("FirstLoading").GetBoolean());

        game.Advance(6.8);
        Assert.Equal("Splash", game.ActiveScene);
        var bar = game.Object("Canvas/Bar/Fill").GetComponent<Image>()!;
        Assert.InRange(bar.fillAmount, 0.9f, 1f);
        game.Advance(0.3);
        Assert.Equal("MainMenu", game.ActiveScene);
    }

    [Fact]
    public void StoredRecordWinsOverTheDefaults()
    {
        // GameData is a JSON document held as a string inside the preferences object, hence the
        // escaped quotes. It also carries a member named Unknown, which must not stop the rest
        // from loading.
        var dir = TestGame.DataDirWithPrefs("""
            {"GameData":"{\"LevelCompletedM0\":5,\"TotalScores\":900,\"FirstTime\":false,\"ShowNightModeAnimation\":false,\"character\":[{\"isPurchased\":true},{\"isPurchased\":true},{\"isPurchased\":false}],\"name\":\"GameData\",\"hideFlags\":0,\"Unknown\":3}"}
            """);
        using var game = TestGame.Start("Splash", dir);
        // Goes past the one-second mark, where a fresh device would get its defaults.
        game.Advance(1.5);
        var data = game.Find<GameManager>().Gdata;
        Assert.Equal(5, data.LevelCompletedM0);
        Assert.Equal(900, data.TotalScores);
        Assert.True(data.character[1].isPurchased);
        // The default is true, so false here can only have come from the stored record.
        Assert.False(data.ShowNightModeAnimation);
        Assert.True(game.Log.Contains("GameData loaded"));
    }
}
