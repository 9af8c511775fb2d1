/*
 * Runs the built game headless as a separate process and judges it from outside: by exit status,
 * standard output and error, the log and the saved preferences. Most tests pass arguments, and at
 * times a temporary script file, to GameProcess.Run, which waits for the end and returns a GameRun
 * to assert on. The stop-request test uses GameProcess.Start instead, because it has to act while
 * the game is still running. The option-value theory starts no process: it calls OptionParser
 * directly, with cases read from the parser's own usage text. Across the tests, status 2 goes with
 * input refused up front (options, script syntax, data folder) and status 1 with a run that
 * started and then failed.
 */
using System.Text.Json;
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>The built program without a window: start-up, quitting, scripts and exit statuses.</summary>
public class HeadlessRunTests
{
    [Fact]
    public void Quit_after_eleven_seconds_reaches_the_main_menu_and_leaves_first_run_defaults()
    {
        // The start-up screen lasts ten seconds, so quitting at 11 leaves about one second on the
        // main menu; a quit time below ten would end the run before that scene loads.
        var run = GameProcess.Run(new[] { "--headless", "--quit-after", "11" });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Scene \"MainMenu\" loaded", run.LogText);

        // The preferences are JSON within JSON: GameData is a string property whose text is itself
        // a document, so it is parsed a second time. That inner text must hold no line break.
        using var prefs = JsonDocument.Parse(File.ReadAllText(run.PrefsPath));
        var text = prefs.RootElement.GetProperty("GameData").GetString()!;
        Assert.DoesNotContain("\n", text);
        var data = JsonDocument.Parse(text).RootElement;
        Assert.False(data.GetProperty("FirstTime").GetBoolean());
        Assert.True(data.GetProperty("ShowNightModeAnimation").GetBoolean());
        Assert.Equal(0, data.GetProperty("LevelCompletedM0").GetInt32());
        Assert.Equal(0, data.GetProperty("LevelCompletedM1").GetInt32());
        var unlocked = data.GetProperty("character").EnumerateArray().Select(c => c.GetProperty("isPurchased").GetBoolean());
        // The order matters here: the first character in the array is owned from the start and the
        // two after it are not.
        Assert.Equal(new[] { true, false, false }, unlocked);
    }

    [Fact]
    public void A_script_presses_play_on_the_main_menu_and_the_loading_scene_opens()
    {
        // The 10.5 second wait outlasts the ten-second start-up screen, so the button exists when
        // the click comes; the half second after it gives the loading scene time to open before
        // quit.
        var script = GameProcess.TempFile("play.txt", "# through the start-up screen, then play\nwait 10.5\nclick MainMenuHandler.PlayButton\nwait 0.5\nquit\n");
        var run = GameProcess.Run(new[] { "--headless", "--script", script });
        Assert.True(run.ExitCode == 0, run.ToString());
        var log = run.LogText;
        Assert.Contains("click MainMenuHandler.PlayButton", log);
        Assert.Contains("Scene \"Loading\" loaded", log);
        Assert.True(log.IndexOf("Scene \"MainMenu\" loaded", StringComparison.Ordinal) < log.IndexOf("Scene \"Loading\" loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_click_on_something_that_is_not_there_fails_the_run_at_its_end()
    {
        var script = GameProcess.TempFile("missing.txt", "wait 0.2\nclick NoSuchButton\nwait 0.2\nquit\n");
        var run = GameProcess.Run(new[] { "--headless", "--script", script });
        // A failed click does not stop the script. The failure is held until the end and turns the
        // exit status into 1, while the later steps still run.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("NoSuchButton", run.Stderr);
        Assert.Contains("the script quit", run.LogText); // the script still ran to its end
    }

    [Fact]
    public void A_stop_request_ends_the_run_through_the_quit_saves()
    {
        using var game = GameProcess.Start(new[] { "--headless" });
        // The signal must wait for this log line: sent earlier, it could reach the process before
        // the game is up and able to answer it. WaitForLog also returns false if the game exits
        // first.
        Assert.True(game.WaitForLog("Analytics initialised", TimeSpan.FromSeconds(30)), "the game did not start");
        game.Signal("TERM");
        var run = game.Wait(TimeSpan.FromSeconds(30));
        // 143 is 128 + 15, the usual status for a program ended by SIGTERM, whose number is 15.
        Assert.Equal(143, run.ExitCode);
        var log = run.LogText;
        // The position is checked before it is used to slice the log: IndexOf gives -1 for a
        // missing line. Searching only from there on proves that the save came after the stop
        // request, not during start-up.
        int stop = log.IndexOf("stopping on a stop request", StringComparison.Ordinal);
        Assert.True(stop >= 0, run.ToString());
        // The quit saves run after the signal: the analytics flags are written at quit.
        Assert.Contains("Game Analytics saved", log[stop..]);
    }

    [Fact]
    public void Autoplay_prints_the_playthrough_report_and_exits_with_its_status()
    {
        var run = GameProcess.Run(new[] { "--headless", "--level", "0", "--autoplay" }, timeout: TimeSpan.FromSeconds(120));
        // Checked before the status, since a run killed at the time-out reports -1, which would
        // otherwise show up as a puzzling mismatch.
        Assert.False(run.TimedOut, run.ToString());
        var report = run.Stdout.Trim();
        Assert.StartsWith("level 0 mode 0", report);
        // "not completed" holds "complete" too: only the success line's own words count.
        Assert.Equal(report.StartsWith("level 0 mode 0 complete in ") ? 0 : 1, run.ExitCode);
        Assert.Contains("Scene \"Gameplay1\" loaded", run.LogText);
    }

    [Fact]
    public void An_autoplay_asked_to_quit_later_runs_on_past_its_end_to_that_time()
    {
        var run = GameProcess.Run(new[] { "--headless", "--level", "10", "--autoplay", "--quit-after", "20" }, timeout: TimeSpan.FromSeconds(120));
        Assert.False(run.TimedOut, run.ToString());
        Assert.Equal(0, run.ExitCode);
        var report = run.Stdout.Trim();
        Assert.StartsWith("level 10 mode 0 complete in ", report);
        // Split at spaces, "level 10 mode 0 complete in X" has X at index 6, the seconds the
        // playthrough took. Being below 20, it shows that the run went on after the level was
        // done.
        Assert.True(double.Parse(report.Split('\n')[0].Split(' ')[6], System.Globalization.CultureInfo.InvariantCulture) < 20, "it finished before the quit time");
        Assert.Contains("(20.0 s of game time)", run.Stdout + run.Stderr);
    }

    [Theory]
    // The start-up screen gives way to the main menu after its ten seconds, and PLAY opens the loading scene.
    [InlineData("wait-scene MainMenu 15\nclick MainMenuHandler.PlayButton\nwait-scene Loading 2\nquit\n", 0, null)]
    [InlineData("wait 0.5\nwait-scene ModeSelection 2\nquit\n", 1,
        ":2: wait-scene ModeSelection: still not the active scene after 2 s of game time; the active scene is \"Splash\"")]
    public void A_scene_wait_that_runs_out_ends_the_run_with_exit_1_and_where_it_was(string text, int code, string? message)
    {
        var script = GameProcess.TempFile("scenes.txt", text);
        var run = GameProcess.Run(new[] { "--headless", "--script", script });
        Assert.True(run.ExitCode == code, run.ToString());
        if (message == null)
        {
            Assert.Contains("the script quit", run.LogText);
            return;
        }
        Assert.Contains("castaway: " + script + message, run.Stderr);
        // It ends there, through the quit saves, not at the script's quit.
        Assert.DoesNotContain("the script quit", run.LogText);
        Assert.Contains("Game Analytics saved", run.LogText);
    }

    [Theory]
    [InlineData("wait soon\n", ":1: wait wants seconds")]
    [InlineData("wait 1\n\njump 3\n", ":3: unknown step \"jump\"")]
    [InlineData("key Hyper\n", ":1: unknown key")]
    [InlineData("wait 1e308\n", ":1: wait wants seconds from 0 to 86400")]
    [InlineData("wait Infinity\n", ":1: wait wants seconds from 0 to 86400")]
    public void A_script_that_does_not_parse_names_file_and_line_and_exits_2(string text, string message)
    {
        var script = GameProcess.TempFile("bad.txt", text);
        var run = GameProcess.Run(new[] { "--headless", "--script", script });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(script + message, run.Stderr);
    }

    [Theory]
    [InlineData("--bogus", "unknown option --bogus\n")]
    [InlineData("--levle 3", "unknown option --levle (did you mean --level?)")]
    [InlineData("--Headless", "unknown option --Headless (did you mean --headless?)")]
    [InlineData("--screenshotat 2", "unknown option --screenshotat (did you mean --screenshot-at?)")]
    [InlineData("--ad-network x", "unknown option --ad-network (did you mean --ad-networks?)")]
    [InlineData("--varbose", "unknown option --varbose (did you mean --verbose?)")]
    [InlineData("--level 14", "--level wants a whole number from 0 to 13")]
    [InlineData("--autoplay", "--autoplay needs --level")]
    [InlineData("--quit-after", "--quit-after needs a value")]
    [InlineData("--screenshot-at 2", "--screenshot-at needs --screenshot FILE")]
    [InlineData("--level 3 --mode night", "--mode wants a whole number from 0 to 1")]
    [InlineData("--quit-after 1e308", "--quit-after wants a number of seconds from 0 to 86400 (a day)")]
    [InlineData("--quit-after 86401", "--quit-after wants a number of seconds from 0 to 86400 (a day)")]
    [InlineData("--quit-after NaN", "--quit-after wants a number of seconds")]
    public void A_bad_command_line_exits_2_with_what_is_wrong(string args, string message)
    {
        // Each space starts a new argument, so a case here cannot hold a value with a space in it.
        var run = GameProcess.Run(args.Split(' '));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Stderr);
        Assert.Contains("--help", run.Stderr);
    }

    /// <summary>Every option that takes a value, as the help lists it: its name and the value's name.</summary>
    public static TheoryData<string, string> OptionsWithValues()
    {
        // Taken from the help text, so a new option listed there with a value is covered without a
        // change here. The pattern wants two leading spaces, the option, one space and a name in
        // capitals, as in "--data-dir DIR"; an option followed by anything else is left out.
        var data = new TheoryData<string, string>();
        foreach (System.Text.RegularExpressions.Match m in
                 System.Text.RegularExpressions.Regex.Matches(OptionParser.Usage(), @"(?m)^  (--[a-z-]+) ([A-Z]+)\b"))
            data.Add(m.Groups[1].Value, m.Groups[2].Value);
        return data;
    }

    [Theory]
    [MemberData(nameof(OptionsWithValues))]
    public void An_option_value_that_looks_like_an_option_is_refused(string option, string value)
    {
        // A known option, an unknown one, a short one and one with its value attached: all must be
        // refused, both as the next argument and after an equals sign.
        foreach (var next in new[] { "--headless", "--bogus", "-h", "--level=3" })
        {
            var e = Assert.Throws<OptionException>(() => OptionParser.Parse(new[] { option, next, "--headless" }));
            Assert.StartsWith($"{option} needs a value ({value}), not the option \"{next}\"", e.Message);
            e = Assert.Throws<OptionException>(() => OptionParser.Parse(new[] { $"{option}={next}", "--headless" }));
            Assert.StartsWith($"{option} needs a value ({value}), not the option \"{next}\"", e.Message);
        }
        // A value that only starts with a dash is still a value: a negative number reads as a number.
        if (value == "SECONDS")
            Assert.Contains("not \"-1\"", Assert.Throws<OptionException>(() => OptionParser.Parse(new[] { option, "-1" })).Message);
    }

    [Fact]
    public void A_data_folder_named_like_an_option_is_not_made()
    {
        var working = GameProcess.NewDataDir();
        // Since --data-dir is among the arguments, GameProcess adds no folder of its own. Were
        // "--headless" taken as a relative path, the folder would appear in the working directory,
        // which is fresh and must stay empty.
        var run = GameProcess.Run(new[] { "--data-dir", "--headless", "--quit-after", "1" }, workingDir: working);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--data-dir needs a value (DIR), not the option \"--headless\"", run.Stderr);
        Assert.Empty(Directory.GetFileSystemEntries(working));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_refused_before_the_game_starts()
    {
        // A plain file where the folder should be: nothing can be saved under it.
        var notAFolder = GameProcess.TempFile("prefs-here", "not a folder");
        var run = GameProcess.Run(new[] { "--headless", "--quit-after", "1", "--data-dir", notAFolder });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"the data folder {notAFolder} cannot be used", run.Stderr);
    }

    [Fact]
    public void Help_lists_every_option_within_80_columns()
    {
        var run = GameProcess.Run(new[] { "--help" });
        Assert.Equal(0, run.ExitCode);
        // The name must be followed by a space or the line's end, so the line for --screenshot-at
        // cannot stand in for a missing --screenshot.
        foreach (var o in new[] { "--data-dir", "--headless", "--fixed-step", "--screenshot", "--screenshot-at", "--quit-after", "--script",
                     "--mute", "--level", "--mode", "--character", "--autoplay", "--version", "--verbose", "--write-icon", "--check-content" })
            Assert.Matches($"(?m)^  {o}( |$)", run.Stdout);
        var lines = run.Stdout.Split('\n');
        Assert.All(lines, l => Assert.True(l.Length <= 80, $"{l.Length} columns: {l}"));
        // Wrapped, the words are all still there, in order.
        Assert.Contains("wait-scene NAME [S]", string.Join(' ', lines.Select(l => l.Trim())));
    }
}
