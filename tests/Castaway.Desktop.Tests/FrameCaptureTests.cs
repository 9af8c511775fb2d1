using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>
/// A frame captured in the window and drawn again by the bare replay must come out as the game showed it:
/// whatever the capture leaves out (a mesh, a uniform, a texture, a glyph) shows as pixels that differ.
/// </summary>
public class FrameCaptureTests
{
    [Theory]
    [InlineData("1", "0")] // by day: the sea, the groves, the HUD and the mini-map
    [InlineData("1", "1")] // by night: the stars, the moon and the night programs
    public void A_captured_level_frame_replays_to_the_picture_the_game_showed(string level, string mode)
    {
        var shot = GameProcess.TempFile("game.png");
        var capture = GameProcess.TempFile("frame.json");
        var run = GameProcess.Run(new[] { "--mute", "--level", level, "--mode", mode, "--screenshot", shot, "--screenshot-at", "4",
            "--capture-frame", capture, "--quit-after", "4.3" }, window: true, timeout: TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(capture), "no capture was written\n" + run);

        using (var doc = JsonDocument.Parse(File.ReadAllBytes(capture)))
        {
            var root = doc.RootElement;
            Assert.Equal("castaway-frame 1", root.GetProperty("format").GetString());
            Assert.InRange(root.GetProperty("gameTime").GetDouble(), 4.0 - 1e-6, 4.1);
            Assert.True(root.GetProperty("meshes").GetArrayLength() > 10, "the world's meshes are missing");
            Assert.True(root.GetProperty("fonts").GetArrayLength() > 0, "the HUD's fonts are missing");
        }

        var replayed = GameProcess.TempFile("replay.png");
        var replay = RunReplay(capture, "--frames", "3", "--screenshot", replayed);
        Assert.True(replay.code == 0, replay.output);
        Assert.Matches(@"^3 frames in [\d.]+ s \(\d+ a second\); a frame: game 0\.0 ms, world [\d.]+ ms, interface [\d.]+ ms, present [\d.]+ ms",
            replay.output.Trim());

        var a = Png.Load(shot);
        var b = Png.Load(replayed);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int off = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (Math.Abs(r1 - r2) > 6 || Math.Abs(g1 - g2) > 6 || Math.Abs(b1 - b2) > 6) off++;
            }
        // Drawn by the same calls on the same renderer, the two agree but for a stray pixel or two.
        Assert.True(off <= a.Width * a.Height / 1000, $"{off} of {a.Width * a.Height} pixels differ between the game and the replay");
    }

    [Fact]
    public void A_capture_time_without_a_capture_file_is_refused()
    {
        var run = GameProcess.Run(new[] { "--headless", "--capture-at", "2", "--quit-after", "1" });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--capture-at needs --capture-frame FILE", run.Stderr);
    }

    private static (int code, string output) RunReplay(params string[] args)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        foreach (var a in new[] { "-a", "-n", GameProcess.DisplayNumber(), "-s", GameProcess.DisplayArgs, dotnet, ReplayDll }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LP_NUM_THREADS"] = "4";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(entireProcessTree: true); return (-1, "the replay timed out"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The replay built beside the game, in the tests' own configuration.</summary>
    private static string ReplayDll
    {
        get
        {
            var game = new FileInfo(GameProcess.GameDll);
            string tfm = game.Directory!.Name, config = game.Directory.Parent!.Name;
            for (var d = game.Directory; d != null; d = d.Parent)
            {
                var path = Path.Combine(d.FullName, "bench", "Castaway.Replay", "bin", config, tfm, "castaway-replay.dll");
                if (File.Exists(path)) return path;
            }
            throw new FileNotFoundException($"the built replay (castaway-replay.dll, {config}) was not found beside the game; the tests build it, so build them again");
        }
    }
}
