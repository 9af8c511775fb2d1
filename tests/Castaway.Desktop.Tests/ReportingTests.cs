/*
 * Starts the built game as a separate process and judges it by its exit code, its terminal output
 * and the castaway.log in its data folder. The checks cover the version line, how much the
 * terminal gets with and without --verbose, what a scripted crash leaves behind, and where the
 * content folder is looked for. Expected version text is read from Directory.Build.props through
 * KeptVersion, so these checks follow a version change without an edit here.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>What the program tells the terminal and its log: its version, little else, and a crash in full.</summary>
public class ReportingTests
{
    /// <summary>The version as the build keeps it, in its one place.</summary>
    private static string KeptVersion() =>
        Regex.Match(File.ReadAllText(Path.Combine(GameProcess.RepoRoot(), "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;

    [Fact]
    public void The_version_is_printed_when_asked_and_starts_every_run_in_the_log()
    {
        var version = KeptVersion();
        // A failed match in KeptVersion yields an empty string, which stops here instead of
        // weakening the later comparisons.
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        var asked = GameProcess.Run(new[] { "--version" });
        Assert.Equal(0, asked.ExitCode);
        // Compared whole, so any extra output or a different line ending fails.
        Assert.Equal($"Castaway {version}\n", asked.Stdout);

        var dir = GameProcess.NewDataDir();
        // Both runs share one data folder, so finding two start lines below proves the second run
        // adds to the log and does not replace it.
        for (int i = 0; i < 2; i++)
            Assert.Equal(0, GameProcess.Run(new[] { "--headless", "--quit-after", "1" }, dataDir: dir).ExitCode);
        var starts = File.ReadAllLines(Path.Combine(dir, "castaway.log")).Where(l => l.Contains(" starting (")).ToList();
        Assert.Equal(2, starts.Count);
        Assert.All(starts, l => Assert.Contains($" Castaway {version} starting (.NET ", l));
        // The start line must also be the very first in the log, ahead of anything else the first
        // run writes.
        Assert.Contains($"Castaway {version} starting", File.ReadLines(Path.Combine(dir, "castaway.log")).First());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_gets_the_closing_line_and_the_log_gets_the_rest_unless_verbose(bool verbose)
    {
        // From the first screen to the main menu, with the ad networks at work: the chattiest start there is.
        var args = new List<string> { "--headless", "--quit-after", "12" };
        if (verbose) args.Add("--verbose");
        var run = GameProcess.Run(args);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Scene \"MainMenu\" loaded", run.LogText);
        Assert.Contains("ads: ", run.LogText);

        // Empty entries are dropped so that the final newline does not count as a second line when
        // the quiet run is held to exactly one.
        var said = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (verbose)
        {
            Assert.Contains(said, l => l.StartsWith("ads: "));
            Assert.Contains(said, l => l.Contains("Scene \"MainMenu\" loaded"));
        }
        else Assert.True(said.Length == 1, $"the terminal got {said.Length} lines:\n{run.Stderr}");
        // The closing line comes last in both modes; its 12.0 is the 12 given to --quit-after,
        // while the frame count and real time are left open.
        Assert.Matches(@"^\d+ frames \(12\.0 s of game time\) in [\d.]+ s, headless$", said[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crash_is_written_to_the_log_with_the_version_and_scene_and_the_progress_is_kept(bool window)
    {
        var dir = GameProcess.NewDataDir();
        File.WriteAllText(Path.Combine(dir, "consent.json"), "{\"answer\":\"consent\"}");
        var script = GameProcess.TempFile("crash.txt", "wait-scene MainMenu\nwait 1\ncrash\n");
        // The same crash is tried in a window on the fixed step and headless, so both ways of
        // running must report it and save alike.
        var args = new List<string> { "--script", script, window ? "--fixed-step" : "--headless" };
        var run = GameProcess.Run(args, window: window, dataDir: dir);

        Assert.True(run.ExitCode == 1, run.ToString());
        var log = File.ReadAllLines(Path.Combine(dir, "castaway.log"));
        int error = Array.FindIndex(log, l => l.Contains("error: "));
        Assert.True(error >= 0, string.Join('\n', log));
        // The 3 after the script path is the line in the script where the crash command stands.
        Assert.Contains($"Castaway {KeptVersion()} stopped on an error in scene \"MainMenu\": Castaway.Desktop.ScriptedCrashException: {script}:3: the script asked for a crash", log[error]);
        // The stack trace must follow directly on the line after the message.
        Assert.StartsWith("   at ", log[error + 1]);
        // The quit saves ran after it: what the menu set (its flag in the analytics record) is kept.
        Assert.Contains(log[error..], l => l.Contains("Game Analytics saved") && l.Contains("\"MainMenu\":true"));
        // GameAnalytics is a string that itself holds JSON; GetString undoes the escaping, so the
        // plain quotes in the search text can match.
        using var store = JsonDocument.Parse(File.ReadAllBytes(run.PrefsPath));
        Assert.Contains("\"MainMenu\":true", store.RootElement.GetProperty("GameAnalytics").GetString());
        // The terminal: what happened in a line, and where the rest is; no stack.
        Assert.Contains("castaway: the game stopped on an error: ScriptedCrashException:", run.Stderr);
        Assert.Contains($"castaway: the details are in the log, {Path.Combine(dir, "castaway.log")}", run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    [Fact]
    public void A_program_without_its_content_says_so_in_the_log_and_on_the_terminal()
    {
        // The built program alone, copied where no content folder is near.
        var bare = Path.Combine(GameProcess.NewDataDir(), "bare");
        // Leaving out the content folder and also working from the bare copy means neither place
        // holds any content.
        GameProcess.CopyTree(Path.GetDirectoryName(GameProcess.GameDll)!, bare, skip: "content");
        var dir = GameProcess.NewDataDir();
        var run = GameProcess.Run(new[] { "--headless", "--quit-after", "1" }, dataDir: dir, program: Path.Combine(bare, "castaway.dll"), workingDir: bare);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("the game's content folder (content/scenes) was not found", run.Stderr);
        Assert.Contains($"(see the log, {Path.Combine(dir, "castaway.log")})", run.Stderr);
        Assert.Contains($"error: Castaway {KeptVersion()} cannot start: the game's content folder", run.LogText);
    }

    [Fact]
    public void Content_comes_from_beside_the_program_or_the_command_line_never_from_the_working_folder()
    {
        var bare = Path.Combine(GameProcess.NewDataDir(), "bare");
        GameProcess.CopyTree(Path.GetDirectoryName(GameProcess.GameDll)!, bare, skip: "content");
        var content = Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");
        // A working folder with a whole content folder in it, and one with it a level up.
        var planted = GameProcess.NewDataDir();
        GameProcess.CopyTree(content, Path.Combine(planted, "content"));
        var below = Directory.CreateDirectory(Path.Combine(planted, "below")).FullName;

        // The second case would catch a search that climbs to parent folders, since the content
        // lies one level above it.
        foreach (var working in new[] { planted, below })
        {
            var run = GameProcess.Run(new[] { "--headless", "--quit-after", "1" }, program: Path.Combine(bare, "castaway.dll"), workingDir: working);
            Assert.True(run.ExitCode == 1, run.ToString());
            // Where it looked, in words.
            Assert.Contains($"the game's content folder (content/scenes) was not found in {bare}", run.Stderr);
            Assert.Contains("--content-dir", run.Stderr);
            // The path of the folder below begins with the planted one, so this single check
            // covers both cases.
            Assert.DoesNotContain(planted, run.LogText);
        }

        // Named on the command line, a content folder anywhere is used.
        var named = GameProcess.Run(new[] { "--headless", "--quit-after", "1", "--content-dir", Path.Combine(planted, "content") },
            program: Path.Combine(bare, "castaway.dll"), workingDir: bare);
        // The very folder passed over above works once named, which shows that those failures came
        // from where the program looks and not from a bad copy.
        Assert.True(named.ExitCode == 0, named.ToString());
        Assert.Contains($"content from {Path.Combine(planted, "content")}", named.LogText);
    }
}
