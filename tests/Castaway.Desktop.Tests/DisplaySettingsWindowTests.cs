/*
 * Runs the game in a real window and checks the frame rate it logs and the pixels it draws. Each
 * run gets a new data folder whose prefs.json carries the settings under test. Rates reads the
 * log, while CornerDifference compares screenshots of two menu runs that differ in the ShowFps
 * setting.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>The display settings in the real window: the cap the window loop holds to, and the frame counter in its corner.</summary>
public class DisplaySettingsWindowTests
{
    private static string DataDir(string prefs)
    {
        var dir = GameProcess.NewDataDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        return dir;
    }

    /// <summary>The rate the window said it holds to last, and the monitor's (0 unknown).</summary>
    private static (int held, int monitor) Rates(GameRun run)
    {
        // The window may log a new rate as the game moves between scenes, so the last match is the
        // one in force at the end. No match at all fails the test here, before the index from the
        // end is used.
        var held = Regex.Matches(run.LogText, @"frames a second held to (\d+)");
        Assert.True(held.Count > 0, "the window never said what it holds the frames to\n" + run);
        var monitor = Regex.Match(run.LogText, @"the monitor shows (\d+) frames a second");
        return (int.Parse(held[^1].Groups[1].Value), monitor.Success ? int.Parse(monitor.Groups[1].Value) : 0);
    }

    /// <summary>How much the bottom-left corner, where the counter sits, differs between two screenshots.</summary>
    private static double CornerDifference(Png a, Png b)
    {
        // Averages over 36 rows by 76 columns the summed differences of the three colour channels.
        // The bounds come from the first picture, so the second must be at least as large.
        double sum = 0;
        int n = 0;
        for (int y = a.Height - 40; y < a.Height - 4; y++)
            for (int x = 4; x < 80; x++, n++)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                sum += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
            }
        return sum / n;
    }

    [Fact]
    public void A_menu_is_held_to_the_monitors_rate_a_level_to_the_cap_and_the_counter_shows_in_the_corner()
    {
        const string prefs = "{ \"FrameRateCap\": \"144\", \"ShowFps\": \"True\" }";
        var withShot = GameProcess.TempFile("with.png");
        var with = GameProcess.Run(new[] { "--mute", "--fixed-step", "--scene", "MainMenu", "--screenshot", withShot, "--screenshot-at", "1.5", "--quit-after", "2" },
            window: true, timeout: TimeSpan.FromSeconds(90), dataDir: DataDir(prefs));
        Assert.True(with.ExitCode == 0, with.ToString());
        var (menuHeld, monitor) = Rates(with);
        // The lower of cap and monitor rate wins, with 60 standing in for an unknown monitor: 165
        // gives 144, 75 gives 75, 0 gives 60.
        Assert.Equal(Math.Min(144, monitor > 0 ? monitor : 60), menuHeld);

        var withoutShot = GameProcess.TempFile("without.png");
        // Same arguments, cap and screenshot time as before, so the missing ShowFps is what should
        // change the corner.
        var without = GameProcess.Run(new[] { "--mute", "--fixed-step", "--scene", "MainMenu", "--screenshot", withoutShot, "--screenshot-at", "1.5", "--quit-after", "2" },
            window: true, timeout: TimeSpan.FromSeconds(90), dataDir: DataDir("{ \"FrameRateCap\": \"144\" }"));
        Assert.True(without.ExitCode == 0, without.ToString());
        double corner = CornerDifference(Png.Load(withShot), Png.Load(withoutShot));
        Assert.True(corner > 20, $"the frame counter does not show in the bottom-left corner (difference {corner:0.0})");

        var level = GameProcess.Run(new[] { "--mute", "--fixed-step", "--level", "4", "--mode", "0", "--quit-after", "2" },
            window: true, timeout: TimeSpan.FromSeconds(90), dataDir: DataDir(prefs));
        Assert.True(level.ExitCode == 0, level.ToString());
        // In a level the cap holds whatever the monitor shows, so 144 is expected even on a 60 Hz
        // screen.
        Assert.Equal(144, Rates(level).held);
    }
}
