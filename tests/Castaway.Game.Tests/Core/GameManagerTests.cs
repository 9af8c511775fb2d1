/*
 * Checks how the app-wide GameManager behaves in a booted game: the advert calls its hooks make,
 * pausing, scene changes, dropped rewards, and how single-instance objects outlive a scene load. A
 * test starts a game first, because GameManager.instance is static and is read only once a scene
 * is up. The advert tests install a RecordingAds during setup, flip switches on its MData and
 * compare its Calls list, which holds each call as text with its argument. The other tests step
 * the game with Advance or Frame and then look at the clock, the active scene, the live objects or
 * the log.
 */
using Xunit;

namespace Castaway.Game.Tests.Core;

public class GameManagerTests
{
    // Each hook with the switch it reads (set true for the check) and the calls it must make, in order.
    public static TheoryData<string, string?, string[]> Hooks => new()
    {
        { "FirstLoadingStart", "FirstSceneB", new[] { "ShowBanner(True)", "ShowBigBanner(False)" } },
        { "MainMenuStart", "MainMenuB", new[] { "ShowBanner(True)", "HideBigBanner" } },
        { "SetiingStart", "SettingB", new[] { "ShowBanner(True)", "HideBigBanner" } },
        { "InfoStart", "InfoB", new[] { "ShowBanner(True)", "HideBigBanner" } },
        { "ExitStart", null, new[] { "HideBanner", "HideBigBanner" } },
        { "ModeSelectionStart", "ModeSelectionB", new[] { "HideBigBanner", "ShowBanner(True)" } },
        { "LevelSelectionStart", "LevelSelectionB", new[] { "HideBigBanner", "ShowBanner(True)" } },
        { "CharacterSelectionStart", "CharacterSelectionB", new[] { "ShowBanner(True)", "HideBigBanner" } },
        { "LoadingStart", "LoadingBB", new[] { "ShowBigBanner(True)", "HideBanner" } },
        { "GamePlayStart", "GamePlayB", new[] { "HideBigBanner", "ShowBanner(True)" } },
        { "LevelCompleteBigBanner", "CompleteBB", new[] { "HideBanner", "ShowBigBanner(True)" } },
        { "LevelFailBigBanner", "FailBB", new[] { "HideBanner", "ShowBigBanner(True)" } },
        { "ExitBtnAd", "ExitBtnInt", new[] { "ShowInterstitial(True)" } },
        { "PlayBtnAd", "PlayBtnInt", new[] { "ShowInterstitial(True)" } },
        { "LevelBtnAd", "LevelBtnInt", new[] { "ShowInterstitial(True)" } },
        { "PauseBtnAd", "PauseBtnInt", new[] { "ShowInterstitial(True)" } },
        { "LevelCompleteAd", "CompleteInt", new[] { "ShowInterstitial(True)" } },
        { "LevelFailAd", "FailInt", new[] { "ShowInterstitial(True)" } },
        { "HomeBtnAd", "HomeBtnInt", new[] { "ShowInterstitial(True)" } },
        { "RewardedAd", null, new[] { "ShowRewarded" } },
    };

    /// <summary>
    /// Hook and switch names are looked up by reflection, so renaming a GameManager method or a
    /// MonetizationData field breaks the matching row at run time, not at compile time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hooks))]
    public void EveryHook_MakesItsCallsInOrder_WithTheSwitchOfTheMoment(string hook, string? @switch, string[] expected)
    {
        // Assigned by the setup callback while Start runs, so it is usable from the next line on.
        RecordingAds ads = null!;
        using var game = TestGame.Start("Boot", setup: r => ads = RecordingAds.InstallOn(r));
        var gm = GameManager.instance!;
        var method = typeof(GameManager).GetMethod(hook)!;
        if (@switch != null) typeof(CorvaneMonetization.MonetizationData).GetField(@switch)!.SetValue(ads.MData, true);
        method.Invoke(gm, null);
        // The whole list is compared, so this also requires that booting the scene recorded no
        // advert call.
        Assert.Equal(expected, ads.Calls);

        // The next call reads the switch again.
        ads.Calls.Clear();
        if (@switch != null) typeof(CorvaneMonetization.MonetizationData).GetField(@switch)!.SetValue(ads.MData, false);
        method.Invoke(gm, null);
        // With the switch off, MainMenuStart must give ShowBanner(False), HideBigBanner. Rows
        // without "True", such as ExitStart, expect the same calls both times.
        Assert.Equal(expected.Select(c => c.Replace("True", "False")), ads.Calls);
    }

    [Fact]
    public void PauseBigBanner_TrueShowsThePauseBigBanner_FalseIsGamePlayStart()
    {
        RecordingAds ads = null!;
        using var game = TestGame.Start("Boot", setup: r => ads = RecordingAds.InstallOn(r));
        // Both switches are on so that each half shows True: the first two expected calls come
        // from PauseBigBanner(true), the last two from PauseBigBanner(false), matching the
        // GamePlayStart row.
        ads.MData.PauseBB = true;
        ads.MData.GamePlayB = true;
        GameManager.instance!.PauseBigBanner(true);
        GameManager.instance!.PauseBigBanner(false);
        Assert.Equal(new[] { "HideBanner", "ShowBigBanner(True)", "HideBigBanner", "ShowBanner(True)" }, ads.Calls);
    }

    [Fact]
    public void Pause_KeepsScaledTimeCreeping()
    {
        using var game = TestGame.Start("Boot");
        var gm = GameManager.instance!;
        gm.isGamePaused(true);
        Assert.True(gm.GamePaused);
        Assert.Equal(0.0001f, game.Runtime.Time.timeScale);
        float before = game.Runtime.Time.time;
        game.Advance(1);
        // One second at a scale of 0.0001 adds about 0.0001 s of scaled time; the range of half to
        // double that leaves room for rounding but rules out a full stop.
        Assert.InRange(game.Runtime.Time.time - before, 0.00005f, 0.0002f);
        gm.isGamePaused(false);
        Assert.Equal(1f, game.Runtime.Time.timeScale);
        Assert.False(gm.GamePaused);
    }

    [Fact]
    public void SceneChange_TakesEffectAfterTheFrame()
    {
        using var game = TestGame.Start("Boot");
        GameManager.instance!.ChanegScene("Loading");
        // The request alone must leave the scene as it was; the switch comes with the next frame.
        Assert.Equal("Boot", game.ActiveScene);
        game.Frame();
        Assert.Equal("Loading", game.ActiveScene);
    }

    [Fact]
    public void SecondAppWideCopy_DestroysItself_AndTheFirstKeepsItsState()
    {
        using var game = TestGame.Start("Splash");
        var first = GameManager.instance!;
        // A marker value: a replacement manager would not carry the 9.
        first.levels = 9;
        game.Advance(11); // MainMenu, then back through a scene that makes the app-wide objects again
        game.Runtime.LoadScene("Boot");
        game.Frame();
        Assert.Same(first, GameManager.instance);
        Assert.Equal(9, GameManager.instance!.levels);
        // Counted after the frame that loads Boot, by which time the duplicates must be gone.
        Assert.Single(game.Runtime.FindObjectsOfType<GameManager>());
        Assert.Single(game.Runtime.FindObjectsOfType<PersistentDataManager>());
    }

    [Fact]
    public void Reward_OutsideCharacterSelection_AndWithNoHud_IsDroppedWithALogLine()
    {
        using var game = TestGame.Start("Boot");
        // Boot is not the character selection, so the reward has nowhere to go.
        GameManager.instance!.OnWatchVideoReward();
        Assert.True(game.Log.Contains("it is dropped"));
    }

    [Fact]
    public void Singleton_CreatesItsObjectOnFirstUse_AndReturnsNothingAfterTheEnd()
    {
        // Disposed by hand further down, because this run must end before the second Start.
        var game = TestGame.Start("Boot");
        var sound = SoundManager.Instance!;
        Assert.Equal("(singleton) SoundManager", sound.gameObject.name);
        Assert.Same(sound, SoundManager.Instance);
        Assert.True(game.Log.Contains("[Singleton] An instance of SoundManager is needed in the scene"));
        game.Runtime.LoadScene("Loading");
        game.Frame();
        Assert.Same(sound, SoundManager.Instance);
        // Unlike the scene change above, destroying the object ends the singleton for this run:
        // Instance then gives null and logs why, instead of making a new one.
        game.Runtime.Destroy(sound.gameObject);
        Assert.Null(SoundManager.Instance);
        Assert.True(game.Log.Contains("[Singleton] Instance 'SoundManager' already destroyed on application quit. Won't create again - returning null."));
        game.Dispose();

        // A new run starts clean.
        using var next = TestGame.Start("Boot");
        Assert.NotNull(SoundManager.Instance);
    }
}
