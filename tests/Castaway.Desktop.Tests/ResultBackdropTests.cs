using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>What is drawn behind the level-complete panel.</summary>
public class ResultBackdropTests
{
    /// <summary>How far a strip of the screen left of the panel varies from its own average colour.</summary>
    private static double Spread(Png png)
    {
        var samples = new List<(int r, int g, int b)>();
        for (int y = 120; y < 680; y += 8)
            for (int x = 10; x < 260; x += 8)
            {
                var (r, g, b) = png[x, y];
                samples.Add((r, g, b));
            }
        double mr = samples.Average(s => s.r), mg = samples.Average(s => s.g), mb = samples.Average(s => s.b);
        return samples.Average(s => Math.Abs(s.r - mr) + Math.Abs(s.g - mg) + Math.Abs(s.b - mb));
    }

    [Fact]
    public void A_first_person_level_completes_with_its_world_still_drawn_behind_the_panel()
    {
        // The headless run finds the frame the panel comes up in; the window run takes that frame.
        var headless = GameProcess.Run(new[] { "--headless", "--level", "8", "--mode", "1", "--autoplay" });
        Assert.True(headless.ExitCode == 0, headless.ToString());
        int frames = int.Parse(Regex.Match(headless.Stdout + headless.Stderr + headless.LogText, @"(\d+) frames").Groups[1].Value, CultureInfo.InvariantCulture);
        var shot = GameProcess.TempFile("complete.png");
        string at = ((frames - 1) / 60.0).ToString("0.000", CultureInfo.InvariantCulture);
        var script = GameProcess.TempFile("complete.txt", $"wait {at}\nscreenshot {shot}\n");
        var run = GameProcess.Run(new[] { "--mute", "--fixed-step", "--level", "8", "--mode", "1", "--autoplay", "--script", script }, window: true, timeout: TimeSpan.FromSeconds(120));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("complete in", run.Stdout);
        var png = Png.Load(shot);
        // A flat backdrop varies by nothing; the night island behind the panel by trunks, leaves and sky.
        double spread = Spread(png);
        Assert.True(spread > 6, $"beside the panel the screen is one flat colour (spread {spread:0.0}, {png[100, 400]})");
    }
}
