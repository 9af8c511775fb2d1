/*
 * Starts the built game as a child process on a prepared data folder and judges it by exit code,
 * stderr, log and the files it leaves. Tests that need a specific starting state make a new
 * folder, put the damaged, blocking or locked item in it, run the game and read the folder back.
 * NoCrash is the shared check for runs that must reach the main menu. One test calls
 * DataFolderLock directly, because it swaps the stream the lock writes to. The kill test repeats
 * start, kill and Check on one folder per lane, so each run depends on the store its predecessor
 * left.
 */
using System.Text;
using System.Text.Json;
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>The built program with damaged, blocked or shared data folders, and killed while it saves.</summary>
public class DataSafetyTests
{
    /// <summary>
    /// Passes when the run exited with 0, printed no stack trace (.NET begins each frame with "
    /// at ") and reached the main menu. The run must last long enough to load that scene, so its
    /// callers pass --quit-after 11 where a bare start check passes 1.
    /// </summary>
    private static void NoCrash(GameRun run)
    {
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("stopped on an error", run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
        Assert.Contains("Scene \"MainMenu\" loaded", run.LogText);
    }

    [Fact]
    public void A_lone_surrogate_in_the_store_is_kept_aside_byte_for_byte_and_the_game_starts()
    {
        var dir = GameProcess.NewDataDir();
        var bytes = Encoding.UTF8.GetBytes("{\"Future\": \"\\ud800\", \"sounds_settings_key\": \"False\"}");
        File.WriteAllBytes(Path.Combine(dir, "prefs.json"), bytes);

        var run = GameProcess.Run(new[] { "--headless", "--quit-after", "11" }, dataDir: dir);

        NoCrash(run);
        var aside = Directory.GetFiles(dir, "prefs.broken-*.json");
        Assert.Single(aside);
        Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
        using var store = JsonDocument.Parse(File.ReadAllBytes(run.PrefsPath));
        // Setting the file aside must not cost the readable entries: this setting has to turn up
        // in the rewritten store.
        Assert.Equal("False", store.RootElement.GetProperty("sounds_settings_key").GetString());
        // The next start reads the store it wrote, whole.
        var again = GameProcess.Run(new[] { "--headless", "--quit-after", "1" }, dataDir: dir);
        Assert.Equal(0, again.ExitCode);
        // Still one file after the second start, so the rewritten store was not itself judged
        // broken.
        Assert.Single(Directory.GetFiles(dir, "prefs.broken-*.json"));
    }

    [Fact]
    public void Lone_surrogates_in_member_names_of_every_document_read_at_start_stop_no_start()
    {
        var dir = GameProcess.NewDataDir();
        // The progress and the analytics records as the game stores them, a name of each not text.
        var progress = "{\"LevelCompletedM0\":4,\"\\ud800\":1,\"FirstTime\":false}";
        var flags = "{\"\\udc00x\":true,\"MainMenu\":true}";
        // Serialising escapes the backslashes inside both values, so prefs.json itself reads
        // cleanly and the bad names appear once the inner documents are parsed.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["GameData"] = progress, ["GameAnalytics"] = flags }));
        File.WriteAllText(Path.Combine(dir, "consent.json"), "{\"\\ud83c\":\"x\",\"answer\":\"consent\"}");
        var networks = GameProcess.TempFile("networks.json", "{\"first\": {\"\\udfff\": 1, \"initFailure\": \"\\ud800\"}}");
        var config = GameProcess.TempFile("remote-config.json", "{\"\\ud800\":\"x\",\"PI1\":\"Unity\"}");

        // The second start meets what the first one left. The counts of one below hold after both,
        // so nothing may be set aside again.
        for (int start = 0; start < 2; start++)
        {
            var run = GameProcess.Run(new[] { "--headless", "--quit-after", "11", "--ad-networks", networks, "--ads-config", new Uri(config).AbsoluteUri }, dataDir: dir);
            NoCrash(run);
        }
        // The stored ones were kept aside as they were, once; the progress was read.
        Assert.Single(Directory.GetFiles(dir, "GameData.broken-*.json"));
        Assert.Single(Directory.GetFiles(dir, "GameAnalytics.broken-*.json"));
        Assert.Single(Directory.GetFiles(dir, "consent.broken-*.json"));
        using var store = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
        // GameData is a string that holds a JSON document, so the progress takes two parses: the
        // store, then the string.
        using var saved = JsonDocument.Parse(store.RootElement.GetProperty("GameData").GetString()!);
        Assert.Equal(4, saved.RootElement.GetProperty("LevelCompletedM0").GetInt32());
    }

    [Theory]
    [InlineData("prefs.json", "Progress is not being saved")]
    [InlineData("prefs.json.tmp", "Progress is not being saved")]
    [InlineData("analytics.jsonl", "Analytics events kept for later")]
    public void A_folder_where_a_file_should_be_is_said_once_and_the_game_plays_on(string blocked, string said)
    {
        var dir = GameProcess.NewDataDir();
        // A folder of that name can be neither opened as a file nor replaced by one. Blocking
        // prefs.json.tmp is expected to give the same message as blocking prefs.json, so saving
        // depends on both paths.
        Directory.CreateDirectory(Path.Combine(dir, blocked));

        var run = GameProcess.Run(new[] { "--headless", "--quit-after", "11" }, dataDir: dir);

        NoCrash(run);
        // Counts matching lines instead of looking for one, so a message repeated at every failed
        // save fails the test.
        int times = run.Stderr.Split('\n').Count(l => l.Contains(said));
        Assert.True(times == 1, $"\"{said}\" said {times} times\n{run}");
    }

    [Fact]
    public void A_level_started_from_the_command_line_on_a_new_folder_keeps_its_progress_at_the_next_start()
    {
        var dir = GameProcess.NewDataDir();
        // There is no --quit-after here: the run has to end by itself once the level has been
        // played, within the timeout.
        var play = GameProcess.Run(new[] { "--headless", "--level", "0", "--autoplay" }, dataDir: dir, timeout: TimeSpan.FromSeconds(120));
        Assert.True(play.ExitCode == 0, play.ToString());

        var next = GameProcess.Run(new[] { "--headless", "--quit-after", "11" }, dataDir: dir);

        NoCrash(next);
        using var store = JsonDocument.Parse(File.ReadAllBytes(next.PrefsPath));
        using var data = JsonDocument.Parse(store.RootElement.GetProperty("GameData").GetString()!);
        // Level 0 finished on a new folder gives a count of 1, read after a second start so that a
        // start which resets the progress is caught too.
        Assert.Equal(1, data.RootElement.GetProperty("LevelCompletedM0").GetInt32());
        Assert.False(data.RootElement.GetProperty("FirstTime").GetBoolean());
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_and_a_killed_copy_leaves_it_free()
    {
        var dir = GameProcess.NewDataDir();
        using var first = GameProcess.Start(new[] { "--headless" }, dataDir: dir);
        // The second copy may start only once the first is well past its start; otherwise it could
        // win the folder and the wrong one would be refused.
        Assert.True(first.WaitForLog("Analytics initialised", TimeSpan.FromSeconds(30)), "the first copy did not start");

        var second = GameProcess.Run(new[] { "--headless", "--quit-after", "1" }, dataDir: dir);
        Assert.Equal(2, second.ExitCode);
        Assert.Contains($"another copy of the game is already running on the data folder {dir}", second.Stderr);
        // The refused copy wrote nothing into the running one's log: only one start is in it.
        Assert.Single(first.LogSoFar().Split('\n'), l => l.Contains(" starting (.NET"));

        // KILL cannot be caught, so none of the game's own clean-up runs and the folder must come
        // free through the process's end alone.
        first.Signal("KILL");
        // The third copy must not start while the killed process still exists.
        first.Wait(TimeSpan.FromSeconds(10));
        var third = GameProcess.Run(new[] { "--headless", "--quit-after", "1" }, dataDir: dir);
        Assert.True(third.ExitCode == 0, third.ToString());
    }

    /// <summary>
    /// .NET has no call that makes a FIFO, so this goes to the C library. It returns 0 on success,
    /// which callers assert; the mode they pass, 0b110_000_000, is octal 600, read and write for
    /// the owner.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    [Theory]
    [InlineData("a link to /dev/null", "castaway.lock is a link to /dev/null, which is a device, not a file")]
    [InlineData("a folder", "castaway.lock is a folder, not a file")]
    [InlineData("a FIFO", "castaway.lock is a FIFO, not a file")]
    public void A_lock_file_that_cannot_be_one_is_named_for_what_it_is_not_taken_for_another_copy(string what, string said)
    {
        var dir = GameProcess.NewDataDir();
        var path = Path.Combine(dir, "castaway.lock");
        switch (what)
        {
            case "a link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            default: Assert.Equal(0, mkfifo(path, 0b110_000_000)); break;
        }

        var run = GameProcess.Run(new[] { "--headless", "--quit-after", "1" }, dataDir: dir);

        // Exit code 2 is also what a real second copy gets, so the wording on stderr is what tells
        // the two cases apart.
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(said, run.Stderr);
        Assert.DoesNotContain("another copy", run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    [Fact]
    public void A_lock_whose_pid_cannot_be_written_says_the_disk_is_full_not_that_another_copy_runs()
    {
        var dir = GameProcess.NewDataDir();
        // The lock file is made; every byte written to it finds the disk full.
        var e = Assert.Throws<DataFolderLock.RefusedException>(() => DataFolderLock.Take(dir, path =>
        {
            // Creates the real lock file and closes it, then hands back a stream on /dev/full, a
            // Linux device where every write fails for lack of space. Making the file thus works
            // and writing the process id does not.
            new FileStream(path, FileMode.CreateNew).Dispose();
            return new FileStream("/dev/full", FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }));
        Assert.False(e.HeldByAnother);
        Assert.Contains("castaway.lock cannot be written (the disk is full", e.Message);
        Assert.DoesNotContain("another copy", e.Message);
        // Written, it is held, and a second taker is told another copy runs.
        using (DataFolderLock.Take(dir))
        {
            var second = Assert.Throws<DataFolderLock.RefusedException>(() => DataFolderLock.Take(dir));
            Assert.True(second.HeldByAnother);
        }
        // Read after the using block has let the lock go: the file stays behind, holding the
        // process id and a newline.
        Assert.Equal($"{Environment.ProcessId}\n", File.ReadAllText(Path.Combine(dir, "castaway.lock")));
    }

    [Theory]
    [InlineData("prefs.json", "a FIFO")]
    [InlineData("prefs.json", "a link to /dev/zero")]
    [InlineData("consent.json", "a FIFO")]
    [InlineData("consent.json", "a link to /dev/zero")]
    [InlineData("--ad-networks", "a FIFO")]
    [InlineData("--ad-networks", "a link to /dev/zero")]
    public void A_file_the_game_reads_that_is_a_FIFO_or_a_device_is_named_and_the_game_starts(string file, string what)
    {
        // Reading a FIFO with no writer waits for ever and /dev/zero never ends, so a plain read
        // at start would hang or fill memory. The game has to look at the kind of file first.
        var dir = GameProcess.NewDataDir();
        var path = Path.Combine(dir, file == "--ad-networks" ? "networks.json" : file);
        if (what == "a FIFO") Assert.Equal(0, mkfifo(path, 0b110_000_000));
        else File.CreateSymbolicLink(path, "/dev/zero");
        var args = new List<string> { "--headless", "--quit-after", "11" };
        if (file == "--ad-networks") args.AddRange(new[] { "--ad-networks", path });

        var run = GameProcess.Run(args, dataDir: dir, timeout: TimeSpan.FromSeconds(60));

        NoCrash(run);
        Assert.Contains(what == "a FIFO" ? "is a FIFO, not a file" : "is a device, not a file", run.LogText);
    }

    [Fact]
    public void A_script_with_many_missing_targets_names_a_few_and_counts_the_rest()
    {
        var lines = string.Concat(Enumerable.Range(1, 60).Select(i => $"click Missing{i}\n"));
        var script = GameProcess.TempFile("many.txt", "wait 0.1\n" + lines + "quit\n");
        var run = GameProcess.Run(new[] { "--headless", "--script", script });
        Assert.Equal(1, run.ExitCode);
        // Single also demands that all the missing targets share one line of stderr.
        var line = run.Stderr.Split('\n').Single(l => l.Contains("click target(s) not found"));
        Assert.Contains("60 script click target(s)", line);
        Assert.Contains("Missing1", line);
        // 60 missing less 52 counted leaves 8 named, so Missing60 must not appear.
        Assert.Contains("and 52 more", line);
        Assert.DoesNotContain("Missing60", line);
    }

    /// <summary>
    /// Kills the game at random moments while it saves a new name again and again, in four folders at
    /// once, and restarts it on the same folder: every time, the store reads whole and holds the last
    /// name saved or the one before, never an older one.
    /// </summary>
    [Fact]
    public void Killed_at_random_moments_while_saving_the_store_always_holds_the_last_or_the_previous_record()
    {
        const int Lanes = 4, KillsWanted = 120;
        // Shared by the lanes, hence the Interlocked and Volatile calls. Lanes test it before a
        // run, so it can pass the goal: at 119, four runs under way may end at 123.
        int kills = 0;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var seed = Environment.TickCount;
        Parallel.For(0, Lanes, lane =>
        {
            // Each lane has its own generator because Random is not thread-safe. The seed goes
            // into the failure message so the same delays can be drawn again.
            var random = new Random(seed + lane);
            var dir = GameProcess.NewDataDir();
            string last = "";
            // The cap of 400 runs ends a lane whose kills keep missing, and keeps the run number
            // at three digits, which the ordering of names relies on.
            for (int run = 1; Volatile.Read(ref kills) < KillsWanted && run < 400; run++)
            {
                var script = Path.Combine(dir, "names.txt");
                File.WriteAllText(script, NameScript(run));
                using var game = GameProcess.Start(new[] { "--headless", "--scene", "MainMenu", "--script", script }, dataDir: dir);
                // Waiting for the first save puts the kill among the saves rather than in the
                // start-up.
                if (!game.WaitForLog("GameData saved", TimeSpan.FromSeconds(30)))
                {
                    failures.Enqueue($"lane {lane} run {run}: no save began\n{game.Wait(TimeSpan.FromSeconds(5))}");
                    return;
                }
                Thread.Sleep(random.Next(0, 400));
                // Taken before the signal: a game that had already ended by itself is still
                // checked but does not count as a kill.
                bool live = !game.HasExited;
                game.Signal("KILL");
                game.Wait(TimeSpan.FromSeconds(10));
                if (live) Interlocked.Increment(ref kills);

                var problem = Check(dir, ref last);
                if (problem != null) { failures.Enqueue($"lane {lane} run {run} (seed {seed}): {problem}"); return; }
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
        // Without this the test could pass with hardly any kill having landed.
        Assert.True(kills >= KillsWanted, $"only {kills} kills landed while the game ran");
    }

    /// <summary>Names "rrr-kkkk" that sort in the order they are saved, across runs.</summary>
    private static string NameScript(int run)
    {
        var sb = new StringBuilder("wait 0.05\n");
        for (int k = 1; k <= 400; k++)
        {
            sb.Append("click MainMenuHandler.NameButton\n");
            // Eight backspaces clear the eight characters of the previous name, which the new one
            // would otherwise be added to. Run 7, k 12 types "007-0012".
            for (int b = 0; b < 8; b++) sb.Append("key backspace\n");
            sb.Append($"type {run:D3}-{k:D4}\nkey enter\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Returns what is wrong with the store, or null after moving last on to the name found. last
    /// is the name read after the lane's previous kill.
    /// </summary>
    private static string? Check(string dir, ref string last)
    {
        // Comes first because a game that set a damaged store aside may have written a fresh one,
        // which would read well and hide the damage.
        if (Directory.GetFiles(dir, "*.broken-*").Length > 0) return "a store was kept aside: it did not read whole";
        string name;
        try
        {
            using var store = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
            using var data = JsonDocument.Parse(store.RootElement.GetProperty("GameData").GetString()!);
            name = data.RootElement.GetProperty("PlayerName").GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException or InvalidOperationException)
        {
            // Covers a torn document, a missing file, a missing entry and a value of the wrong
            // kind.
            return $"the store does not read: {e.Message}";
        }
        if (name.Length > 0 && !System.Text.RegularExpressions.Regex.IsMatch(name, @"^\d{3}-\d{4}$")) return $"a name that was never saved: \"{name}\"";
        // Zero padding makes ordinal order the order of saving: "009-0400" sorts before
        // "010-0001". An equal name passes, as the kill may come before a newer one lands; an
        // empty name passes only while last is empty.
        if (string.CompareOrdinal(name, last) < 0) return $"the store went back from \"{last}\" to \"{name}\"";
        last = name;
        return null;
    }
}
