using System.Numerics;
using Castaway.Game.Tests.Level;
using Castaway.Game.Tests.Menus;
using Castaway.Platform;
using Castaway.Platform.Services.Ads;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Game.Tests.Monetization;

/// <summary>
/// Every layer that stands over a screen and owns the input while it is up, brought up the way a player
/// brings it up: no key, pad button or held key reaches the screen behind it, and Escape (the pad's east
/// button, Start) closes it where closing is allowed and does nothing elsewhere.
/// </summary>
public sealed class ModalInputTests
{
    /// <summary>One modal layer over its screen, in a game of its own.</summary>
    private abstract class Modal : IDisposable
    {
        public abstract TestGame Game { get; }
        /// <summary>Gets the screen under the layer ready.</summary>
        public abstract void Setup();
        /// <summary>Whether Escape closes this layer.</summary>
        public abstract bool EscapeCloses { get; }
        /// <summary>Brings the layer up, as a player does.</summary>
        public abstract void Open();
        public abstract bool IsUp();
        /// <summary>What of the screen behind a stray key would change, as words.</summary>
        public abstract string Behind();
        /// <summary>Where the player stands, in a level.</summary>
        public virtual Vector3? Player => null;
        /// <summary>Checks that hold while the layer is up (an ad holds the game still).</summary>
        public virtual void WhileUp() { }
        /// <summary>Checks once the layer has been closed, or after every key when Escape does not close it.</summary>
        public virtual void AfterwardsChecks() { }
        public virtual void Dispose() => Game.Dispose();
        public override string ToString() => GetType().Name;
    }

    private static AdScreen Screen(TestGame g) => g.Runtime.GetService<AdScreen>()!;

    private static void WaitForRewarded(TestGame g) =>
        Assert.True(g.AdvanceUntilInRealTime(() => AdOverlayTests.AnyNetworkHolds(a => a.IsRewardedLoaded()), 30), "no network had a rewarded video ready");

    /// <summary>The rewarded video for a locked castaway on the character screen.</summary>
    private class CastawayVideo : Modal
    {
        protected readonly TestGame G = TestGame.Start(GameBoot.FirstScene);
        public override void Setup()
        {
            Assert.True(G.AdvanceUntil(() => G.ActiveScene == "MainMenu", 11));
            G.Runtime.LoadScene("CharacterSelection");
            G.Frame();
            G.Frame();
            WaitForRewarded(G);
            G.Click("CharacterSelectionHandler._nextCharacterBtn");
        }
        public override TestGame Game => G;
        public override bool EscapeCloses => false;
        public override void Open()
        {
            G.Click("CharacterSelectionHandler._watchVideoBtn");
            G.Frame();
        }
        public override bool IsUp() => Screen(G).FullScreen != null && G.At("AppWide/AdOverlay/FullScreen").activeSelf;
        public override string Behind() =>
            $"{G.ActiveScene} showing {G.Runtime.FindObjectOfType<CharacterSelectionHandler>()?._characterIndex}";
        public override void WhileUp() => Assert.Equal(0f, G.Runtime.Time.timeScale);
        // The video plays on to its end and pays once the player closes it: the castaway is unlocked.
        public override void AfterwardsChecks()
        {
            Assert.True(G.AdvanceUntil(() => Screen(G).FullScreen?.RewardEarned == true, 10));
            G.Click("AdOverlay.CloseButton");
            G.Advance(0.5);
            Assert.True(GameManager.instance!.Gdata.character[1].isPurchased);
            Assert.Equal("CharacterSelection", G.ActiveScene);
        }
    }

    /// <summary>The same video once it has played to its end: Escape closes it, and the reward is paid.</summary>
    private sealed class FinishedCastawayVideo : CastawayVideo
    {
        public override bool EscapeCloses => true;
        public override void Open()
        {
            base.Open();
            Assert.True(G.AdvanceUntil(() => Screen(G).FullScreen?.RewardEarned == true, 10));
            G.Frame();
        }
        public override void AfterwardsChecks()
        {
            Assert.True(GameManager.instance!.Gdata.character[1].isPurchased);
            Assert.True(G.IsClickable("CharacterPlayButton"));
            Assert.Equal(1f, G.Runtime.Time.timeScale);
        }
    }

    /// <summary>The store of level 0, over the level as it plays, reached from the start of the game so the ad networks are up.</summary>
    private class Store : Modal
    {
        protected readonly TestGame G = TestGame.Start(GameBoot.FirstScene);
        public override TestGame Game => G;
        public override void Setup()
        {
            Assert.True(G.AdvanceUntil(() => G.ActiveScene == "MainMenu", 11));
            var gm = GameManager.instance!;
            gm.levels = 0;
            gm.ModeSelected = 0;
            G.Runtime.LoadScene(GameBoot.GameplayScene);
            Assert.True(G.AdvanceUntil(() => G.ActiveScene == GameBoot.GameplayScene && GamePlayHandler.instance != null, 5));
            // The level may open with an interstitial: the player watches it out and closes it.
            G.Frame();
            if (Screen(G).FullScreen != null)
            {
                Assert.True(G.AdvanceUntil(() => G.IsClickable("AdOverlay.CloseButton"), 10));
                G.Click("AdOverlay.CloseButton");
            }
            // Past the opening fly-over and the delayed start steps.
            G.Advance(GamePlayHandler.instance!.CamLength + 4.5);
        }
        public override bool EscapeCloses => true;
        protected static UIManager UI => UIManager.instance!;
        protected static GameObject Panel => StoreHandler.instance!.WatchVideoPanel!;
        public override void Open()
        {
            G.Click(G.IsClickable("UIManager.StoreBtnTPS") ? "UIManager.StoreBtnTPS" : "UIManager.StoreBtnFPS");
            G.Advance(0.5);
            Assert.True(Panel.activeSelf);
        }
        public override bool IsUp()
        {
            if (!Panel.activeSelf) return false;
            // A close starts its tween: the panel goes in a moment.
            G.Advance(0.5);
            return Panel.activeSelf;
        }
        public override string Behind() => $"{G.ActiveScene} paused {UI.pausePanel!.activeSelf} at {G.Runtime.Time.timeScale}";
        public override Vector3? Player => GamePlayHandler.instance!.CurrentLevel.Player!.transform.position;
    }

    /// <summary>The store's apple video, over the store over the level.</summary>
    private sealed class StoreVideo : Store
    {
        public override void Setup()
        {
            base.Setup();
            WaitForRewarded(G);
        }
        public override bool EscapeCloses => false;
        public override void Open()
        {
            base.Open();
            G.Click("AppleBtn");
            G.Frame();
        }
        public override bool IsUp() => Screen(G).FullScreen != null && G.At("AppWide/AdOverlay/FullScreen").activeSelf;
        public override void WhileUp() => Assert.Equal(0f, G.Runtime.Time.timeScale);
        // Once the video is over and closed, the level runs again with no pause panel over it.
        public override void AfterwardsChecks()
        {
            Assert.True(G.AdvanceUntil(() => Screen(G).FullScreen?.RewardEarned == true, 10));
            G.Click("AdOverlay.CloseButton");
            G.Advance(0.5);
            Assert.Null(Screen(G).FullScreen);
            Assert.False(UI.pausePanel!.activeSelf);
            Assert.Equal(1f, G.Runtime.Time.timeScale);
        }
    }

    /// <summary>The consent form a new player is asked, over the main menu.</summary>
    private sealed class ConsentForm : Modal
    {
        private readonly TestGame _g = TestGame.Start("Splash", askConsent: true);
        public override TestGame Game => _g;
        public override bool EscapeCloses => false;
        public override void Setup()
        {
            Assert.True(_g.AdvanceUntil(() => _g.ActiveScene == "MainMenu", 12));
            _g.Advance(1);
        }
        public override void Open() { }
        public override bool IsUp() => Screen(_g).ConsentFormShown && _g.At("AppWide/AdOverlay/Consent").activeSelf;
        public override string Behind() =>
            $"{_g.ActiveScene} " + string.Join(",", new[] { "MainPanel", "ExitPanel", "SettingsPanel", "StorePanel", "InfoPanel", "LeaderBoardPanel", "NamePanel" }
                .Where(p => _g.Runtime.AllObjects().Any(o => o.path == "Canvas/" + p && o.activeSelf)));
        // Answered, the menu behind takes the keys again.
        public override void AfterwardsChecks()
        {
            _g.Click("ConsentForm.ConsentButton");
            _g.Frame();
            Assert.False(IsUp());
            Assert.True(_g.IsClickable("MainMenuHandler.PlayButton"));
        }
    }

    /// <summary>The time's-up prompt, whose NO is the way out: Escape does nothing there.</summary>
    private sealed class TimesUp : Modal
    {
        private readonly HudGame _h = new(0);
        public override TestGame Game => _h.Game;
        public override bool EscapeCloses => false;
        public override void Setup() => _h.PastStart();
        public override void Open()
        {
            _h.Timer.timeLeft = 2;
            Assert.True(_h.Game.AdvanceUntil(() => _h.UI.WatchPanel!.activeSelf, 4));
            _h.Game.Advance(0.5);
            Assert.True(_h.Game.IsClickable("NoBtn"));
        }
        public override bool IsUp() => _h.UI.WatchPanel!.activeSelf;
        public override string Behind() => $"{_h.Game.ActiveScene} paused {_h.UI.pausePanel!.activeSelf} failed {_h.UI.LevelFailPanel!.activeSelf}";
    }

    public static TheoryData<string> Layers => new()
    {
        nameof(CastawayVideo), nameof(FinishedCastawayVideo), nameof(Store), nameof(StoreVideo), nameof(ConsentForm), nameof(TimesUp),
    };

    private static Modal Make(string name) => name switch
    {
        nameof(CastawayVideo) => new CastawayVideo(),
        nameof(FinishedCastawayVideo) => new FinishedCastawayVideo(),
        nameof(Store) => new Store(),
        nameof(StoreVideo) => new StoreVideo(),
        nameof(ConsentForm) => new ConsentForm(),
        _ => new TimesUp(),
    };

    /// <summary>A key or a pad button pressed for a frame and let go; W is held a while, as walking does.</summary>
    private static void Press(TestGame g, object what)
    {
        var input = g.Runtime.Input;
        switch (what)
        {
            case Key.W:
                input.SetKey(Key.W, true);
                g.Advance(0.4);
                input.SetKey(Key.W, false);
                break;
            case Key k:
                input.SetKey(k, true);
                g.Frame();
                input.SetKey(k, false);
                break;
            case PadButton b:
                input.SetPadButton(b, true);
                g.Frame();
                input.SetPadButton(b, false);
                break;
        }
        g.Frame();
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_modal_layer_keeps_every_key_from_the_screen_behind_and_Escape_closes_it_only_where_allowed(string layer)
    {
        using var m = Make(layer);
        m.Setup();
        m.Open();
        Assert.True(m.IsUp(), "the layer did not come up");
        var behind = m.Behind();
        var player = m.Player;

        void Unmoved(object key)
        {
            Assert.True(behind == m.Behind(), $"after {key} the screen behind reads \"{m.Behind()}\", not \"{behind}\"");
            if (player is { } p) Assert.True(Vector3.Distance(p, m.Player!.Value) < 0.05f, $"after {key} the player moved from {p} to {m.Player}");
        }

        // Keys the screens behind read (go on, the arrows, walking): the layer stays, nothing behind moves.
        foreach (var key in new object[] { Key.Enter, Key.Right, Key.W })
        {
            Press(m.Game, key);
            Assert.True(m.IsUp(), $"{key} closed the layer");
            m.WhileUp();
            Unmoved(key);
        }

        // Escape and the pad's buttons that stand for it: they close the layer where it may close, else nothing.
        foreach (var key in new object[] { Key.Escape, PadButton.East, PadButton.Start })
        {
            Press(m.Game, key);
            Unmoved(key);
            if (m.EscapeCloses)
            {
                Assert.False(m.IsUp(), $"{key} left the layer up");
                Unmoved(key);
                // A castaway is unlocked once: with the video gone there is nothing more to close.
                if (layer == nameof(FinishedCastawayVideo)) break;
                m.Open();
            }
            else
            {
                Assert.True(m.IsUp(), $"{key} closed the layer");
                m.WhileUp();
            }
        }
        m.AfterwardsChecks();
    }
}
