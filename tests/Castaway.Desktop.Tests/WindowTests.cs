using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>The real window under a virtual display.</summary>
public class WindowTests
{
    [Fact]
    public void Start_up_bar_is_part_filled_two_seconds_in()
    {
        var shot = GameProcess.TempFile("splash.png");
        var run = GameProcess.Run(new[] { "--mute", "--fixed-step", "--screenshot", shot, "--screenshot-at", "2", "--quit-after", "2.2" }, window: true);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), "no screenshot was written\n" + run);

        var (bar, fill, color) = BarLayout();
        var png = Png.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // Below the bar's highlight, the fill is drawn in its flat colour.
        int y = (int)(fill.y + fill.height * 0.7f);
        int filled = 0;
        for (int x = (int)bar.x; x < (int)(bar.x + bar.width); x++)
        {
            var (r, g, b) = png[x, y];
            if (Math.Abs(r - color.r * 255) + Math.Abs(g - color.g * 255) + Math.Abs(b - color.b * 255) < 60) filled++;
        }
        float fraction = filled / fill.width;
        // Ten seconds to fill with the tween's default ease-out (quadratic): 1 - 0.8^2 = 0.36 at 2 s.
        Assert.InRange(fraction, 0.26f, 0.48f);
        // The track beyond the fill is the bar's own colour, not more fill.
        var track = png[(int)(bar.x + bar.width * 0.9f), y];
        Assert.True(track.B > track.R, $"the empty end of the bar should be the dark track, got {track}");
    }

    [Fact]
    public void On_the_fixed_step_two_seconds_of_game_time_are_a_hundred_and_twenty_drawn_frames()
    {
        var run = GameProcess.Run(new[] { "--mute", "--fixed-step", "--quit-after", "2" }, window: true);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("quitting after 2 s as asked", run.LogText);
        // However quickly or slowly this machine draws them.
        Assert.Matches(@":\d\d 120 frames in [\d.]+ s", run.LogText);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_with_the_reason()
    {
        // Under a plain file no folder can be made.
        var blocker = GameProcess.TempFile("not-a-folder", "x");
        var shot = Path.Combine(blocker, "shot.png");
        var run = GameProcess.Run(new[] { "--mute", "--fixed-step", "--screenshot", shot, "--screenshot-at", "0.5", "--quit-after", "5" }, window: true);
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains($"castaway: screenshot {shot} could not be saved:", run.Stderr);
        // The run ends there, not at --quit-after.
        Assert.DoesNotContain("quitting after", run.LogText);
    }

    [Fact]
    public void A_level_started_from_the_command_line_draws_its_world_and_quits_cleanly()
    {
        var shot = GameProcess.TempFile("level.png");
        var script = GameProcess.TempFile("level.txt", $"wait-scene Gameplay1\nscreenshot {shot}\nquit\n");
        var run = GameProcess.Run(new[] { "--mute", "--fixed-step", "--level", "0", "--mode", "1", "--script", script }, window: true);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Scene \"Gameplay1\" loaded", run.LogText);
        var png = Png.Load(shot);
        // Something was drawn: the night sky at the top is not the colour of the ground below.
        var sky = png[640, 4];
        var ground = png[640, 600];
        Assert.NotEqual(sky, ground);
        Assert.True(sky.B >= sky.R, $"a night sky is blue-black, got {sky}");
    }

    [Theory]
    [InlineData(false, "sound ready: BGGameplayIsland")]
    [InlineData(true, "sound is off (--mute)")]
    public void Level_music_is_made_and_played_unless_muted(bool mute, string expected)
    {
        // A sound device that swallows everything, so the sound path runs on a machine without a card.
        var home = GameProcess.NewDataDir();
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        var args = new List<string> { "--level", "0", "--fixed-step", "--script", GameProcess.TempFile("level.txt", "wait-scene Gameplay1\nquit\n") };
        if (mute) args.Add("--mute");
        var run = GameProcess.Run(args, window: true, environment: new Dictionary<string, string?> { ["HOME"] = home });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(expected, run.LogText);
        if (mute) Assert.DoesNotContain("sound ready", run.LogText);
    }

    [Fact]
    public void Without_a_sound_device_the_game_runs_silent_and_says_so_once()
    {
        // A sound card that is not there.
        var home = GameProcess.NewDataDir();
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        var run = GameProcess.Run(new[] { "--fixed-step", "--quit-after", "0.5" }, window: true, environment: new Dictionary<string, string?> { ["HOME"] = home });
        Assert.True(run.ExitCode == 0, run.ToString());
        // The terminal is not told (it is no fault of the game's); the log says it once.
        Assert.DoesNotContain(run.Stderr.Split('\n'), l => l.Contains("sound device") || l.Contains("AUDIO") || l.Contains("ALSA"));
        Assert.Single(run.LogText.Split('\n'), l => l.Contains("no sound device: the game runs silent"));
    }

    [Theory]
    [InlineData(false, "fonts not found in")]
    // A damaged file is not handed to raylib's loader: it would take the window down.
    [InlineData(true, "are not a typeface the game can read")]
    public void Without_the_games_typeface_the_window_draws_and_measures_by_the_built_in_font_and_says_so_once(bool damaged, string said)
    {
        var content = Path.Combine(GameProcess.NewDataDir(), "content");
        GameProcess.CopyTree(GameBoot.FindContentDir(AppContext.BaseDirectory), content);
        foreach (var font in Directory.GetFiles(Path.Combine(content, "fonts"), "*.ttf"))
        {
            if (damaged) File.WriteAllBytes(font, System.Text.Encoding.ASCII.GetBytes("this is not a typeface, only some text in its place"));
            else File.Delete(font);
        }
        var run = GameProcess.Run(new[] { "--mute", "--fixed-step", "--quit-after", "0.5", "--content-dir", content }, window: true);
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.LogText.Split('\n');
        Assert.Single(lines, l => l.Contains(said) && l.Contains("using the built-in font"));
        // The layout takes the window's measure of the built-in font; it does not go looking for the files again.
        Assert.DoesNotContain(lines, l => l.Contains("text is measured roughly"));
    }

    /// <summary>Where the start-up bar and its fill sit on a 1280x720 screen, from the real scene.</summary>
    private static (ScreenRect bar, ScreenRect fill, Castaway.Platform.Color color) BarLayout()
    {
        var content = GameBoot.FindContentDir(AppContext.BaseDirectory);
        using var turn = new InProcessGame();
        var runtime = GameBoot.Create(content, GameProcess.NewDataDir(), new ManualClock(), logToStdErr: false);
        try
        {
            GameBoot.Start(runtime);
            runtime.UI.ScreenSize = new System.Numerics.Vector2(1280, 720);
            runtime.UI.Layout();
            var bar = runtime.Find("Canvas/Bar")!.GetComponent<UIRect>()!.screenRect;
            var fillGo = runtime.Find("Canvas/Bar/Fill")!;
            return (bar, fillGo.GetComponent<UIRect>()!.screenRect, fillGo.GetComponent<Castaway.Platform.UI.Image>()!.color);
        }
        finally { runtime.Dispose(); }
    }

    [Fact]
    public void Without_a_display_the_window_run_stops_with_a_clear_message()
    {
        var run = GameProcess.Run(new[] { "--quit-after", "1" },
            environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no display", run.Stderr);
        Assert.Contains("--headless", run.Stderr);
    }
}
