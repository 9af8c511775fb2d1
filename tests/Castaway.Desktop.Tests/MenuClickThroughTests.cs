using System.Text.Json;
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>A player's way from the main menu into a level, clicked in the real window, one picture a screen.</summary>
public class MenuClickThroughTests
{
    private static readonly string[] Screens =
        { "consent", "main", "name", "settings", "ad", "mode", "levels", "character", "gameplay" };

    [Fact]
    public void Every_menu_screen_is_clicked_through_into_the_level_and_each_is_drawn()
    {
        var dir = GameProcess.NewDataDir();
        string Shot(string name) => Path.Combine(dir, name + ".png");
        // On the fixed step every wait is frames drawn, not wall seconds, so the timings hold however
        // slowly this machine draws; each hop waits for its scene, then a moment for its screen to settle.
        var script = GameProcess.TempFile("menus.txt", string.Join("\n", new[]
        {
            // A new player is asked for consent first; the start-up goes on behind the form.
            "wait 1",
            $"screenshot {Shot("consent")}",
            "click ConsentForm.ConsentButton",
            "wait-scene MainMenu",
            "wait 0.5",
            $"screenshot {Shot("main")}",
            "click MainMenuHandler.NameButton",
            "wait 0.4",
            "type Mara",
            $"screenshot {Shot("name")}",
            "key enter",
            "click MainMenuHandler.SettingsButton",
            "wait 0.4",
            $"screenshot {Shot("settings")}",
            "key esc",
            "click MainMenuHandler.PlayButton",
            // The play button's interstitial: it can be closed once its 4 s video has played.
            "wait 1",
            $"screenshot {Shot("ad")}",
            "wait 3.2",
            "click AdOverlay.CloseButton",
            "wait-scene ModeSelection",
            "wait 0.5",
            $"screenshot {Shot("mode")}",
            "click CampaignButton",
            "wait-scene LevelSelection",
            "wait 0.5",
            $"screenshot {Shot("levels")}",
            "click LevelButton0",
            "wait 4.2",
            "click AdOverlay.CloseButton",
            "wait-scene CharacterSelection",
            "wait 0.5",
            $"screenshot {Shot("character")}",
            "click CharacterSelectionHandler._nextCharacterBtn",
            "click CharacterSelectionHandler._prevCharacterBtn",
            "click CharacterPlayButton",
            // The level is a big scene, built a few objects a frame after the 2 s wait.
            "wait-scene Gameplay1",
            "wait 0.5",
            $"screenshot {Shot("gameplay")}",
            "quit",
        }) + "\n");

        // Every placement on and no cool-down between full-screen ads (the bundled document holds them back
        // for the first half minute and keeps them a minute apart), so both menu interstitials come.
        var config = new Uri(GameProcess.TempFile("ads.json", "{}")).AbsoluteUri;
        var run = GameProcess.Run(new[] { "--mute", "--fixed-step", "--ads-config", config, "--script", script }, window: true, timeout: TimeSpan.FromSeconds(150), dataDir: dir);
        Assert.True(run.ExitCode == 0, run.ToString());

        // The scenes open in the order of the way in.
        var log = run.LogText;
        int at = 0;
        foreach (var scene in new[] { "MainMenu", "Loading", "ModeSelection", "Loading", "LevelSelection", "Loading", "CharacterSelection", "Loading", "Gameplay1" })
        {
            int next = log.IndexOf($"Scene \"{scene}\" loaded", at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"\"{scene}\" did not open after the earlier screens\n{log}");
            at = next + 1;
        }

        // Every screen was drawn, and each one differently from the one before it.
        Png? previous = null;
        foreach (var name in Screens)
        {
            Assert.True(File.Exists(Shot(name)), $"no screenshot of {name}\n{run}");
            var png = Png.Load(Shot(name));
            Assert.Equal((1280, 720), (png.Width, png.Height));
            if (previous != null) Assert.True(Differs(previous, png), $"the {name} screen looks the same as the one before it");
            previous = png;
        }

        // The name typed in the window was saved with the progress.
        using var prefs = JsonDocument.Parse(File.ReadAllText(run.PrefsPath));
        var data = JsonDocument.Parse(prefs.RootElement.GetProperty("GameData").GetString()!).RootElement;
        Assert.Equal("Mara", data.GetProperty("PlayerName").GetString());
        // And the consent given on the form was kept, so the next start does not ask again.
        using var consent = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "consent.json")));
        Assert.Equal("consent", consent.RootElement.GetProperty("answer").GetString());
    }

    /// <summary>Whether at least a twentieth of a coarse grid of sample points changed colour clearly.</summary>
    private static bool Differs(Png a, Png b)
    {
        int changed = 0, total = 0;
        for (int y = 10; y < a.Height; y += 40)
            for (int x = 10; x < a.Width; x += 40)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                total++;
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) changed++;
            }
        return changed * 20 >= total;
    }
}
