/*
 * Takes the game to each listed screen at three window sizes and checks that the banner ads leave
 * its controls and panels free. The theory starts a MediationGame whose networks fill banners but
 * no full-screen ads, has Reach bring up the screen through Load, Panel or Play, and then takes
 * one layout of the whole UI. From that layout it picks out the banners and the controls;
 * ControlAt, IsControl and Overlap decide what a press would hit and what is covered. The screen
 * names are the shared key: Screens, MenuPanels and the cases in Reach must spell them alike.
 */
using System.Numerics;
using System.Reflection;
using Castaway.Game.Tests.Menus;
using Castaway.Platform;
using Castaway.Platform.UI;
using CorvaneMonetization;
using MonetizationCorvane;
using Xunit;

namespace Castaway.Game.Tests.Monetization;

public class BannerClearanceTests
{
    // Every banner and big banner fills at once; no full-screen ad ever does, so nothing covers the screen
    // but the banners.
    private const string BannersOnly = """
        { "seed": 3,
          "first": { "initLatency": 0.1, "default": { "fill": "always", "latency": 0.1, "video": 3 },
                     "units": { "t0/int": { "fill": "never" }, "t0/rew": { "fill": "never" }, "t1/int": { "fill": "never" },
                                "t1/rew": { "fill": "never" }, "t2/int": { "fill": "never" }, "t2/rew": { "fill": "never" },
                                "t3/int": { "fill": "never" }, "t3/rew": { "fill": "never" }, "t4/int": { "fill": "never" },
                                "t4/rew": { "fill": "never" }, "t5/int": { "fill": "never" }, "t5/rew": { "fill": "never" },
                                "open": { "fill": "never" } } },
          "second": { "initLatency": 0.1, "default": { "fill": "never", "latency": 0.1, "video": 3 }, "placements": {} },
          "consent": { "required": false } }
        """;

    /// <summary>Every placement switched on, as the bundled configuration has it.</summary>
    private static void EveryPlacement(MonetizationData d)
    {
        // Going through the fields by reflection means that a switch added later is turned on here
        // without a change to this test.
        foreach (var f in typeof(MonetizationData).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(bool) && f.Name != nameof(MonetizationData.isTesting)) f.SetValue(d, true);
    }

    /// <summary>
    /// Each name needs a case in Reach, which throws on one it does not know. The digits are read
    /// by position, as the last character or at index 6, so "level 4 paused" must keep that shape.
    /// </summary>
    public static readonly string[] Screens =
    {
        "loading", "main menu", "settings", "settings controls", "settings keys", "settings display", "how to play", "exit", "name", "store", "leaderboard",
        "mode selection", "level selection", "castaway 0", "castaway 1", "castaway 2",
        "level 0", "level 4", "level 0 paused", "level 4 paused", "level 0 settings", "level 4 settings", "level 0 store", "time's up", "level complete", "level failed",
    };

    /// <summary>
    /// The screens on which the big banner must not be wanted. A name misspelt here matches no
    /// screen, and its check is then silently left out.
    /// </summary>
    private static readonly string[] MenuPanels =
        { "settings", "settings controls", "settings keys", "settings display", "level 0 settings", "level 4 settings", "how to play", "exit", "name", "store", "leaderboard" };

    /// <summary>
    /// Pairs each screen with each size: 26 screens at 3 sizes make 78 cases, each with a game of
    /// its own.
    /// </summary>
    public static TheoryData<string, int, int> ScreensAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in Screens)
            foreach (var (w, h) in new[] { (800, 600), (1280, 720), (1920, 1080) })
                data.Add(screen, w, h);
        return data;
    }

    // On every screen, with the banners that screen asks for loaded and up, every control a player can
    // reach stays clear of them and takes a press at its middle, and an open panel or the loading tip is
    // not drawn over.
    [Theory]
    [MemberData(nameof(ScreensAndSizes))]
    public void No_banner_covers_a_control_or_an_open_panel(string screen, int width, int height)
    {
        using var m = new MediationGame(BannersOnly, EveryPlacement);
        var g = m.Game;
        // The size is set before the screen is reached, so that panels and banners are laid out
        // for it from the start.
        g.Runtime.UI.ScreenSize = new Vector2(width, height);
        Assert.True(g.AdvanceUntil(() => m.Manager.AD.GoogleAdsInitialized, 2), "the first network did not start");
        g.Advance(0.5);
        var readable = Reach(g, screen);
        // Gives the banners this screen asks for time to load (0.1 s in this set-up) and to appear
        // before the layout is taken.
        g.Advance(1);

        var layout = g.Runtime.UI.Layout();
        // Whole paths are compared, so the objects inside a banner are not counted as banners
        // themselves.
        var banners = layout.Where(r => r.gameObject.path is "AppWide/AdOverlay/Banner" or "AppWide/AdOverlay/BigBanner").ToList();
        // The screen's own wishes, as its hooks told the mediation: each one wished for is on screen.
        var ad = m.Manager.AD;
        // A panel over the main menu keeps the big banner down; the exit question has no banner at all.
        if (MenuPanels.Contains(screen)) Assert.False(ad.CanShowBigBanner, $"the big banner is wanted with the {screen} panel");
        Assert.True(ad.CanShowBanner || ad.CanShowBigBanner || screen == "exit", $"{screen} asks for no banner");
        // Compared both ways: a banner that is wanted but missing fails, and so does one left on
        // screen that nobody wants.
        Assert.Equal(ad.CanShowBanner, banners.Any(b => b.gameObject.name == "Banner"));
        Assert.Equal(ad.CanShowBigBanner, banners.Any(b => b.gameObject.name == "BigBanner"));

        // Faults are gathered rather than asserted one by one, so that a single run names every
        // covered control and panel of the screen.
        var faults = new List<string>();
        // Controls are looked for with the ad overlay left out. Were the full layout used, a
        // button lying under a banner would not count as reachable, would drop out of the list,
        // and its fault would go unseen.
        var own = layout.Where(r => !r.gameObject.path.StartsWith("AppWide/AdOverlay", StringComparison.Ordinal)).ToList();
        var controls = own.Where(r => IsControl(r.gameObject) && r.screenRect.width > 0 && r.screenRect.height > 0
                                      && ControlAt(own, r.screenRect.center) == r.gameObject).ToList();
        // The loading screen has nothing to press, only its tip and its bar to read.
        Assert.True(controls.Count > 0 || screen == "loading", $"nothing to press on {screen}");
        foreach (var c in controls)
        {
            // Any overlap counts, even one at a corner that leaves the middle of the control free
            // to press.
            foreach (var b in banners)
                if (Overlap(b.screenRect, c.screenRect)) faults.Add($"the {b.gameObject.name} {b.screenRect} covers {c.gameObject.path} {c.screenRect}");
            // This time the overlay is included, so that anything in it that catches the press is
            // found, not just the two banner rectangles.
            if (ControlAt(layout, c.screenRect.center) != c.gameObject) faults.Add($"a press in the middle of {c.gameObject.path} misses it");
        }
        // Panels and texts need not take a press; they have to be shown and clear of the banners.
        foreach (var path in readable)
        {
            var r = g.At<UIRect>(path);
            Assert.True(r.gameObject.activeInHierarchy, $"{path} is not shown on {screen}");
            foreach (var b in banners)
                if (Overlap(b.screenRect, r.screenRect)) faults.Add($"the {b.gameObject.name} {b.screenRect} covers {path} {r.screenRect}");
        }
        Assert.True(faults.Count == 0, $"{screen} at {width}x{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>Takes the game to a screen; answers what on it is read and must not be drawn over.</summary>
    private static string[] Reach(TestGame g, string screen)
    {
        var gm = GameManager.instance!;
        switch (screen)
        {
            case "loading":
                // Set before the load, so that the flag is already in place when the scene's
                // scripts first run.
                gm.MmToLoading = true;
                Load(g, "Loading");
                return new[] { "Canvas/TipPanel", "Canvas/Bar" };
            case "main menu":
                Load(g, "MainMenu");
                return Array.Empty<string>();
            case "settings": return Panel(g, "MainMenuHandler.SettingsButton", "Canvas/SettingsPanel/Body");
            case "settings controls" or "settings keys" or "settings display":
                Panel(g, "MainMenuHandler.SettingsButton", "Canvas/SettingsPanel/Body");
                // The three tabs share one panel body, so the path to check is the same whichever
                // tab is open.
                g.Click(screen switch { "settings controls" => "SettingsHandler.ControlsTab", "settings keys" => "SettingsHandler.KeysTab", _ => "SettingsHandler.DisplayTab" });
                return new[] { "Canvas/SettingsPanel/Body" };
            case "how to play": return Panel(g, "MainMenuHandler.InfoButton", "Canvas/InfoPanel");
            case "exit": return Panel(g, "MainMenuHandler.ExitButton", "Canvas/ExitPanel");
            case "name": return Panel(g, "MainMenuHandler.NameButton", "Canvas/NamePanel");
            case "store": return Panel(g, "MainMenuHandler.StoreButton", "Canvas/StorePanel");
            case "leaderboard": return Panel(g, "MainMenuHandler.LeaderBoardBtn", "Canvas/LeaderBoardPanel");
            case "mode selection":
                Load(g, "ModeSelection");
                return Array.Empty<string>();
            case "level selection":
                Load(g, "LevelSelection");
                return Array.Empty<string>();
            case "castaway 0" or "castaway 1" or "castaway 2":
                Load(g, "CharacterSelection");
                // The digit in the name is the number of presses on the next button: "castaway 0"
                // stays on the first character, "castaway 2" presses twice, with half a second
                // between for the change.
                for (int i = 0; i < screen[^1] - '0'; i++)
                {
                    g.Click("CharacterSelectionHandler._nextCharacterBtn");
                    g.Advance(0.5);
                }
                return new[] { "Canvas/NamePlate" };
            case "level 0" or "level 4":
                Play(g, screen[^1] - '0');
                return Array.Empty<string>();
            case "level 0 paused" or "level 4 paused":
            {
                // The name ends in a word here, so the level is read from index 6: in "level 4
                // paused" that is '4', and '4' - '0' gives 4.
                int level = screen[6] - '0';
                Play(g, level);
                g.Click(level == 4 ? "UIManager.PauseBtnFPS" : "UIManager.PauseBtnTPS");
                g.Advance(1);
                return new[] { "HUD/PanelCanvas/pausePanel/Body" };
            }
            case "level 0 settings" or "level 4 settings":
            {
                int level = screen[6] - '0';
                Play(g, level);
                g.Click(level == 4 ? "UIManager.PauseBtnFPS" : "UIManager.PauseBtnTPS");
                g.Advance(1);
                // The settings are reached through the pause panel, so the pause has to be open
                // before this button can be clicked.
                g.Click("SettingsBtn");
                g.Advance(1);
                return new[] { "HUD/PanelCanvas/SettingsPanel/Body" };
            }
            case "level 0 store":
                Play(g, 0);
                g.Click("UIManager.StoreBtnTPS");
                g.Advance(1);
                return new[] { "HUD/PanelCanvas/Store/StorePanel/Body" };
            case "time's up":
                Play(g, 0);
                // Cuts the remaining time to 1, so that the level runs out within the 3 seconds
                // allowed; the "No" button becoming clickable shows that the offer is up.
                TimerScript.instance!.timeLeft = 1;
                Assert.True(g.AdvanceUntil(() => g.IsClickable("NoBtn"), 3));
                g.Advance(1);
                return new[] { "HUD/PanelCanvas/WatchPanel/Body" };
            case "level complete":
                Play(g, 0);
                // Ends the level by a direct call, so the test does not have to play it through.
                UIManager.instance!.OnLevelComplete();
                Assert.True(g.AdvanceUntil(() => g.IsClickable("NextLevelBtn"), 5));
                g.Advance(1);
                return new[] { "HUD/PanelCanvas/LevelCompletePanel/Body" };
            case "level failed":
                Play(g, 0);
                // The fail panel comes after the time's-up offer, so the time is run out first and
                // the offer then refused with "No".
                TimerScript.instance!.timeLeft = 1;
                Assert.True(g.AdvanceUntil(() => g.IsClickable("NoBtn"), 3));
                g.Click("NoBtn");
                Assert.True(g.AdvanceUntil(() => g.At("HUD/PanelCanvas/LevelFailPanel").activeInHierarchy, 3));
                g.Advance(2);
                return new[] { "HUD/PanelCanvas/LevelFailPanel/Body" };
            default: throw new ArgumentException(screen);
        }
    }

    /// <summary>
    /// Loads a scene and runs two frames for the change to take effect. The check on the active
    /// scene stops the test here if it did not, before a later click fails for a less obvious
    /// reason.
    /// </summary>
    private static void Load(TestGame g, string scene)
    {
        g.Runtime.LoadScene(scene);
        g.Frame();
        g.Frame();
        Assert.Equal(scene, g.ActiveScene);
    }

    /// <summary>
    /// Opens a panel from a freshly loaded main menu, so no other panel is open before the click.
    /// The path comes back in an array because that is what Reach answers.
    /// </summary>
    private static string[] Panel(TestGame g, string button, string panel)
    {
        Load(g, "MainMenu");
        g.Advance(0.5);
        g.Click(button);
        g.Advance(1);
        return new[] { panel };
    }

    private static void Play(TestGame g, int level)
    {
        // The level, mode and character are chosen before the gameplay scene loads, since the
        // scene starts from these values.
        var gm = GameManager.instance!;
        (gm.levels, gm.ModeSelected, gm.characterSelected) = (level, 0, 0);
        Load(g, GameBoot.GameplayScene);
        // Level 4 has a pause button of its own. A clickable pause button is the sign that the
        // level's start is over, which may take up to 40 seconds of game time.
        var pause = level == 4 ? "UIManager.PauseBtnFPS" : "UIManager.PauseBtnTPS";
        Assert.True(g.AdvanceUntil(() => g.IsClickable(pause), 40), "the level did not get past its start");
        g.Advance(1);
    }

    /// <summary>
    /// A missing component fails its pattern just as a disabled one does, so a greyed-out button or
    /// a locked slider is not a control and need not be kept clear.
    /// </summary>
    private static bool IsControl(GameObject go) =>
        go.GetComponent<Button>() is { IsClickable: true }
        || go.GetComponent<Slider>() is { interactable: true, isActiveAndEnabled: true }
        || go.GetComponent<InputField>() is { interactable: true, isActiveAndEnabled: true };

    /// <summary>The control a press at the point reaches among these rectangles (the hit test's own rule), if any.</summary>
    private static GameObject? ControlAt(IReadOnlyList<UIRect> list, Vector2 point)
    {
        // Goes from the end of the list because later rectangles are drawn on top: the first one
        // that catches the press wins.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            if (!r.screenRect.Contains(point) || !r.gameObject.activeInHierarchy || r.screenRect.width <= 0 || r.screenRect.height <= 0) continue;
            var gr = r.GetComponent<Graphic>();
            bool target = gr != null && gr.raycastTarget && gr.enabled;
            // An object catches a press if its enabled graphic is a raycast target, or if it has a
            // Button or InputField itself; any other lets the press through to what lies beneath.
            if (!target && r.GetComponent<Button>() == null && r.GetComponent<InputField>() == null) continue;
            // The press belongs to the nearest control at or above the object hit, so a label
            // inside a button answers with the button.
            for (var t = r.transform; t != null; t = t.parent)
                if (IsControl(t.gameObject)) return t.gameObject;
            // Something that catches the press but belongs to no control is returned itself. It
            // never equals the control looked for, so a control beneath a plain panel counts as
            // out of reach.
            return r.gameObject;
        }
        return null;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that just touch do not overlap: one from y 0 with
    /// height 50 and another starting at y 50 are clear of each other.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;
}
