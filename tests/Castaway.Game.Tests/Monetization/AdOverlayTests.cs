using Castaway.Game.Tests.Menus;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Monetization;

public class AdOverlayTests
{
    /// <summary>Whether any of the mediation's networks holds an ad of the kind asked about.</summary>
    internal static bool AnyNetworkHolds(Func<MonetizationCorvane.AdsManager, bool> holds)
    {
        var m = MonetizationCorvane.MonetizationManager.instance;
        if (m == null) return false;
        foreach (var a in new MonetizationCorvane.AdsManager?[] { m.unity, m.UltraHigh, m.SuperHigh, m.SimpleHigh, m.SuperMed, m.SimpleMed, m.SimpleLow })
            if (a != null && holds(a)) return true;
        return false;
    }

    // The play button's interstitial, from the bundled networks: it covers the screen marked as an
    // advertisement, holds the game and its sound until it is closed, and can be closed only once its
    // video has played; the player's own sound switch is what comes back.
    [Theory]
    [InlineData(null, true)]
    [InlineData("False", false)]
    public void An_interstitial_holds_the_game_and_its_sound_until_the_player_closes_it(string? storedSound, bool soundAfter)
    {
        var dir = storedSound == null ? null : TestGame.DataDirWithPrefs($"{{\"sounds_settings_key\":\"{storedSound}\"}}");
        using var game = TestGame.Start(GameBoot.FirstScene, dir);
        Assert.True(game.AdvanceUntil(() => game.ActiveScene == "MainMenu", 11));
        game.Frame();
        var overlay = game.At("AppWide/AdOverlay/FullScreen");
        Assert.False(overlay.activeSelf);
        // The networks fill once the configuration's fetch and their worker allow, which a loaded machine delays.
        Assert.True(game.AdvanceUntilInRealTime(() => AnyNetworkHolds(a => a.IsInterstitialLoaded()), 30), "no network had an interstitial ready");
        // The bundled configuration shows no interstitial in the first half minute of a run.
        Assert.True(game.AdvanceUntil(() => MonetizationCorvane.MonetizationManager.instance!.HeldBack() == null, 40));

        game.Click("MainMenuHandler.PlayButton");
        game.Frame();
        Assert.True(overlay.activeSelf);
        Assert.Equal("Advertisement", game.At<Text>("AppWide/AdOverlay/FullScreen/Mark").text);
        Assert.False(game.IsClickable("AdOverlay.CloseButton"));
        Assert.False(game.IsClickable("CampaignButton"));
        Assert.Equal(0f, game.Runtime.Time.timeScale);
        Assert.False(SoundManager.Instance!.EnableSounds);

        // Behind the ad the loading screen does not move on, however long the ad takes.
        Assert.True(game.AdvanceUntil(() => game.IsClickable("AdOverlay.CloseButton"), 10));
        game.Advance(6);
        Assert.Equal("Loading", game.ActiveScene);

        game.Click("AdOverlay.CloseButton");
        game.Frame();
        Assert.False(overlay.activeSelf);
        Assert.Equal(1f, game.Runtime.Time.timeScale);
        Assert.Equal(soundAfter, SoundManager.Instance.EnableSounds);
        Assert.True(game.AdvanceUntil(() => game.ActiveScene == "ModeSelection", 5));
    }
}

public class RewardedVideoTests
{
    private static bool RewardedReady() => AdOverlayTests.AnyNetworkHolds(a => a.IsRewardedLoaded());

    // On the character screen a locked castaway's video, from the networks as the game starts them:
    // watched to its end it unlocks the castaway (stored at once); closed early it unlocks nothing.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_watched_video_unlocks_the_shown_castaway_and_an_early_close_does_not(bool watched, bool unlocked)
    {
        using var game = TestGame.Start(GameBoot.FirstScene);
        Assert.True(game.AdvanceUntil(() => game.ActiveScene == "MainMenu", 11));
        game.Runtime.LoadScene("CharacterSelection");
        game.Frame();
        game.Frame();
        // The networks start once the ad configuration is fetched (off the main thread, so at a frame that
        // depends on the machine's load) and then take a moment to fill: wait, as a player waits for a video.
        Assert.True(game.AdvanceUntilInRealTime(RewardedReady, 30), "no network had a rewarded video ready");
        game.Click("CharacterSelectionHandler._nextCharacterBtn");
        game.Click("CharacterSelectionHandler._watchVideoBtn");
        game.Frame();
        Assert.Equal("Advertisement", game.At<Text>("AppWide/AdOverlay/FullScreen/Mark").text);
        Assert.True(game.IsClickable("AdOverlay.CloseButton"));
        if (watched)
        {
            game.Advance(5.5);
            Assert.Equal("Reward earned!", game.At<Text>("AppWide/AdOverlay/FullScreen/Card/Countdown").text);
        }
        else Assert.Equal("CLOSE (NO REWARD)", game.At<Text>("AppWide/AdOverlay/FullScreen/CloseButton/Label").text);
        game.Click("AdOverlay.CloseButton");
        game.Advance(0.5);

        Assert.Equal(unlocked, GameManager.instance!.Gdata.character[1].isPurchased);
        Assert.Equal(unlocked, game.IsClickable("CharacterPlayButton"));
        var stored = game.Document(PersistentDataManager.GameDataKey);
        Assert.Equal(unlocked, stored.GetProperty("character")[1].GetProperty("isPurchased").GetBoolean());
    }
}

public class BannerPlacementTests
{
    /// <summary>The banners on screen now, by path.</summary>
    private static List<UIRect> Banners(TestGame g) =>
        g.Runtime.UI.Layout().Where(r => r.gameObject.path is "AppWide/AdOverlay/Banner" or "AppWide/AdOverlay/BigBanner").ToList();

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    /// <summary>
    /// The controls a player can reach on this screen that a banner covers in part: buttons pressable at
    /// their middle (or covered there by the banner itself) with what is drawn on them and their
    /// captions, the joystick and the item bar.
    /// </summary>
    private static List<string> CoveredControls(TestGame g)
    {
        var banners = Banners(g);
        var laidOut = g.Runtime.UI.Layout().Where(r => !r.gameObject.path.StartsWith("AppWide/AdOverlay", StringComparison.Ordinal)).ToList();
        var controls = new List<GameObject>();
        foreach (var r in laidOut)
        {
            var go = r.gameObject;
            if (go.GetComponent<Button>() is { } own)
            {
                var atMiddle = g.Runtime.UI.ButtonAt(r.screenRect.center);
                if (own.IsClickable && (atMiddle == own || banners.Any(b => b.screenRect.Contains(r.screenRect.center)))) controls.Add(go);
            }
            else if (go.name is "Stick" or "InvearBar") controls.Add(go);
        }
        var covered = new List<string>();
        foreach (var control in controls)
        {
            var parts = laidOut.Where(r => r.gameObject == control || r.transform.IsChildOf(control.transform));
            if (parts.Any(p => banners.Any(b => Overlap(b.screenRect, p.screenRect)))) covered.Add(control.path);
        }
        return covered;
    }

    // With every banner switched on (the bundled configuration), each screen where the game shows a banner
    // or a big banner keeps its controls clear of it.
    [Fact]
    public void Banners_leave_every_control_of_the_menus_and_the_level_in_reach()
    {
        using var g = TestGame.Start(GameBoot.FirstScene);
        Assert.True(g.AdvanceUntil(() => g.ActiveScene == "MainMenu", 11));
        // The configuration is fetched in real time; a menu that opened before the first network was up
        // asked for its banner too early (it waits for the next ask), so the menu is opened again then.
        Assert.True(g.AdvanceUntilInRealTime(() => MonetizationCorvane.MonetizationManager.instance?.AD.GoogleAdsInitialized == true, 30, 0),
            "the first network never started");
        if (!MonetizationCorvane.MonetizationManager.instance!.AD.CanShowBanner)
        {
            g.Runtime.LoadScene("MainMenu");
            g.Advance(0.5);
        }
        g.Advance(1);
        var faults = new List<string>();
        void Check(string screen)
        {
            // A banner comes once the networks have started and filled it, which waits on their worker
            // and on the configuration's fetch: give a loaded machine the time it needs, and the game two
            // of its banner retries after that.
            if (!g.AdvanceUntilInRealTime(() => Banners(g).Count > 0, 30, minGameSeconds: 2 * MonetizationCorvane.MonetizationManager.BannerRoutineSeconds + 5))
            {
                faults.Add($"{screen}: no banner showed");
                return;
            }
            foreach (var path in CoveredControls(g)) faults.Add($"{screen}: a banner covers {path}");
        }

        Check("main menu");
        // The exit question shows no banner at all.
        foreach (var (button, screen) in new[] { ("MainMenuHandler.SettingsButton", "settings"), ("MainMenuHandler.InfoButton", "how to play") })
        {
            g.Click(button);
            g.Advance(1);
            Check(screen);
            g.PressKey(Key.Escape);
            g.Advance(1);
        }
        foreach (var scene in new[] { "ModeSelection", "LevelSelection", "CharacterSelection" })
        {
            g.Runtime.LoadScene(scene);
            g.Advance(1.5);
            Check(scene);
        }

        var gm = GameManager.instance!;
        (gm.levels, gm.ModeSelected, gm.characterSelected) = (0, 0, 0);
        g.Runtime.LoadScene(GameBoot.GameplayScene);
        // The level's own interstitial is closed as soon as it may be.
        Assert.True(g.AdvanceUntil(() =>
        {
            if (g.IsClickable("AdOverlay.CloseButton")) g.Click("AdOverlay.CloseButton");
            return g.IsClickable("UIManager.PauseBtnTPS");
        }, 40));
        g.Advance(1);
        Check("level 0");
        g.Click("UIManager.PauseBtnTPS");
        g.Advance(1);
        Check("level 0 paused");

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
