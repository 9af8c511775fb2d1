using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>
/// A test that mounts a small file system of its own: it runs only as root where mounting is allowed (CI
/// runs as root), and is skipped, saying why, elsewhere.
/// </summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> WhyNot = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "a small disk of its own is made with a Linux tmpfs";
        if (!Environment.IsPrivilegedProcess) return "mounting a small tmpfs needs root";
        var probe = Directory.CreateTempSubdirectory("castaway-mount-probe-").FullName;
        try
        {
            if (SmallDisk.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe) is { } why) return $"a tmpfs cannot be mounted here ({why})";
            SmallDisk.Run("umount", probe);
            return null;
        }
        finally { try { Directory.Delete(probe); } catch (IOException) { } }
    });

    public SmallDiskFactAttribute()
    {
        if (WhyNot.Value is { } why) Skip = why;
    }
}

/// <summary>A tmpfs of a given size, mounted for one test and gone after it.</summary>
public sealed class SmallDisk : IDisposable
{
    public string Root { get; }

    public SmallDisk(string size)
    {
        Root = Directory.CreateTempSubdirectory("castaway-small-disk-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={size}", "tmpfs", Root) is { } why) throw new InvalidOperationException($"mount: {why}");
    }

    /// <summary>Writes a file until the disk is full: nothing more fits until it is removed.</summary>
    public string FillUp()
    {
        var filler = Path.Combine(Root, "filler");
        var block = new byte[4096];
        using var fs = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException)
        {
            // Full: the disk takes no more.
        }
        return filler;
    }

    /// <summary>Runs a command; null when it went well, else what it said.</summary>
    internal static string? Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"exit {p.ExitCode}: {err.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Root);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The built program with its log or its terminal on a full disk, and given hostile text to log.</summary>
public class LogSafetyTests
{
    private static readonly Regex Stamp = new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d ", RegexOptions.Compiled);

    /// <summary>
    /// What the log and the terminal took from a run is all lines of the game's own: no control character,
    /// no line the outside text began, none longer than a line may be, and the planted text shown escaped.
    /// </summary>
    private static void Contained(GameRun run)
    {
        foreach (var (what, text) in new[] { ("the log", run.LogText), ("the terminal", run.Stderr) })
        {
            Assert.True(text.Contains("FORGED"), $"{what} never got the planted text\n{run}");
            var lines = text.Split('\n');
            foreach (var line in lines)
            {
                var bad = line.TrimEnd('\r').FirstOrDefault(c => (c < ' ' && c != '\t') || c == '\u007f' || c is '\u202e' or '\u2028');
                Assert.True(bad == default, $"{what} has a raw U+{(int)bad:X4} in: {line}");
                var body = what == "the log" ? Stamp.Replace(line, "") : line;
                Assert.False(Regex.IsMatch(body, @"^(warning: |error: )?FORGED"), $"{what} has a line the outside text began: {line}");
                Assert.False(Regex.IsMatch(body, @"^(warning: |error: )?error: FORGED"), $"{what} has a line the outside text began: {line}");
                if (line.Length > 2200) Assert.Fail($"{what} has a line of {line.Length} characters: {line[..120]}…");
            }
            if (what == "the log")
                Assert.All(lines.Where(l => l.Length > 0), l => Assert.True(Stamp.IsMatch(l) || l.StartsWith(' '), $"a log line that is not the log's own: {l}"));
        }
    }

    private const string Forged = "Ultra\nerror: FORGED LINE\u001b[2J\u001b]0;owned\u0007\u202eenil\u2028x";
    private static string Json(string s) => JsonSerializer.Serialize(s);

    public static TheoryData<string> Kinds() => new()
    {
        "remote configuration values", "networks document names and values", "store member names",
        "fetch errors", "file names on the command line",
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Text_from_outside_reaches_the_log_and_the_terminal_escaped_and_cut(string kind)
    {
        var dir = GameProcess.NewDataDir();
        File.WriteAllText(Path.Combine(dir, "consent.json"), "{\"answer\":\"consent\"}");
        var args = new List<string> { "--headless", "--verbose", "--quit-after", "11", "--data-dir", dir };
        var huge = new string('x', 60_000) + "FORGED";
        switch (kind)
        {
            case "remote configuration values":
                var config = GameProcess.TempFile("ads.json", $"{{\"PI1\": {Json(Forged)}, \"PB1\": {Json(huge)}, \"PlayBtnInt\": {Json("FORGED\u001b[31m")}}}");
                args.AddRange(new[] { "--ads-config", new Uri(config).AbsoluteUri });
                break;
            case "networks document names and values":
                var networks = GameProcess.TempFile("networks.json",
                    $"{{{Json(Forged)}: 1, \"seed\": {Json(Forged)}, {Json(huge)}: 2, \"first\": {{\"units\": {{{Json("u" + Forged)}: {{\"fill\": {Json(Forged)}}}}}}}}}");
                args.AddRange(new[] { "--ad-networks", networks });
                break;
            case "store member names":
                File.WriteAllText(Path.Combine(dir, "prefs.json"),
                    $"{{{Json(Forged)}: \"1\", {Json(Forged)}: \"2\", {Json(huge)}: \"3\", {Json(huge)}: \"4\"}}");
                break;
            case "fetch errors":
                // The command line takes no control characters in an address; escaped in it, they come back in the error.
                args.AddRange(new[] { "--ads-config", "file:///nowhere/" + Uri.EscapeDataString(Forged) + "/ads.json" });
                break;
            case "file names on the command line":
                args.AddRange(new[] { "--ad-networks", Path.Combine(dir, Forged + huge + ".json") });
                break;
        }

        using var game = GameProcess.Start(args);
        var run = game.Wait(TimeSpan.FromSeconds(60));

        Assert.False(run.TimedOut, run.ToString());
        Contained(run);
    }

    /// <summary>Runs the built game through the shell, so its standard error and output can go where a test says.</summary>
    private static (int code, string log) RunRedirected(string dataDir, string redirections, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add($"exec \"$0\" \"$@\" {redirections}");
        psi.ArgumentList.Add(dotnet);
        psi.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in args.Concat(new[] { "--data-dir", dataDir })) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(120_000), "the game did not end");
        var log = Path.Combine(dataDir, "castaway.log");
        return (p.ExitCode, File.Exists(log) ? File.ReadAllText(log) : "");
    }

    [Theory]
    [InlineData("2>/dev/full")]
    [InlineData("2>/dev/full >/dev/full")]
    public void A_terminal_on_a_full_disk_does_not_stop_the_game(string redirections)
    {
        var dir = GameProcess.NewDataDir();
        File.WriteAllText(Path.Combine(dir, "consent.json"), "{\"answer\":\"consent\"}");
        var (code, log) = RunRedirected(dir, redirections, "--headless", "--verbose", "--level", "0", "--autoplay");
        Assert.True(code == 0, $"exit {code}\n{log}");
        Assert.Contains("autoplay: level 0 mode 0 complete", log);
        Assert.DoesNotContain("stopped on an error", log);
    }

    [SmallDiskFact]
    public void A_level_played_on_a_full_disk_completes_says_progress_is_not_saved_keeps_it_once_there_is_room_and_stops_with_143()
    {
        using var disk = new SmallDisk("2m");
        var dir = Path.Combine(disk.Root, "data");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "consent.json"), "{\"answer\":\"consent\"}");
        // An earlier day on the menus: the store, the log and the lock are there, as a player's folder has them.
        var before = GameProcess.Run(new[] { "--headless", "--quit-after", "11" }, dataDir: dir);
        Assert.True(before.ExitCode == 0, before.ToString());

        // The disk fills up: what the files already hold is all the room there is; the log's last
        // part-filled block takes a few of the level's lines, and the rest are lost.
        var filler = disk.FillUp();
        using var game = GameProcess.Start(new[] { "--headless", "--verbose", "--level", "0", "--autoplay", "--quit-after", "86400" }, dataDir: dir);
        Assert.True(game.WaitForStderr("autoplay: level 0 mode 0 complete", TimeSpan.FromSeconds(60)), "the level was not completed");
        Assert.True(game.WaitForStderr("Progress is not being saved: No space left on device", TimeSpan.FromSeconds(10)), "the failed save was not said");
        Assert.False(game.HasExited);
        using (var store = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "prefs.json"))))
            Assert.DoesNotContain("\"LevelCompletedM0\":1", store.RootElement.GetProperty("GameData").GetString());

        // Room again, then a stop request: the quit saves keep the completion.
        File.Delete(filler);
        game.Signal("TERM");
        var run = game.Wait(TimeSpan.FromSeconds(30));

        Assert.True(run.ExitCode == 143, run.ToString());
        Assert.DoesNotContain("stopped on an error", run.Stderr);
        using var kept = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
        using var data = JsonDocument.Parse(kept.RootElement.GetProperty("GameData").GetString()!);
        Assert.Equal(1, data.RootElement.GetProperty("LevelCompletedM0").GetInt32());
    }
}
