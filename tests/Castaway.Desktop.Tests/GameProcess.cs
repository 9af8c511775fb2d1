using System.Diagnostics;
using System.Text;

// Each test class runs beside a few others: every run of the game has its own process, data folder and
// display, and the window runs wait on the fixed step or on what they see, not on how fast frames come.
[assembly: Xunit.CollectionBehavior(MaxParallelThreads = 4)]

namespace Castaway.Desktop.Tests;

/// <summary>What a finished run of the game left behind.</summary>
public sealed record GameRun(int ExitCode, string Stdout, string Stderr, bool TimedOut, string DataDir)
{
    public string LogText => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";
    public string LogPath => Path.Combine(DataDir, "castaway.log");
    public string PrefsPath => Path.Combine(DataDir, "prefs.json");
    public override string ToString() => $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>
/// Starts the real built game: in its own temporary data folder, under a virtual display when a
/// window is wanted, and waits for it with a time-out.
/// </summary>
public static class GameProcess
{
    // Big enough that the window opens at its full 1280x720 with room around it. Without -noreset the server
    // resets as the game's connection closes and signals xvfb-run in the middle of its clean-up, which then
    // now and then reports a failure of its own (exit 5) for a run that went well.
    public const string DisplayArgs = "-screen 0 1600x900x24 -noreset";
    private static readonly List<string> MadeDirs = new();

    static GameProcess()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            lock (MadeDirs)
                foreach (var d in MadeDirs)
                    try { Directory.Delete(d, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }

    /// <summary>The checkout these tests were built from: the folder of Castaway.sln above them.</summary>
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Castaway.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("Castaway.sln was not found above the tests");
    }

    /// <summary>The built game for the configuration these tests were built in (Debug or Release).</summary>
    public static string GameDll { get; } = FindGame();

    private static string FindGame()
    {
        var baseDir = AppContext.BaseDirectory;
        var tfm = new DirectoryInfo(baseDir.TrimEnd(Path.DirectorySeparatorChar)).Name;
        var config = new DirectoryInfo(baseDir.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        for (var d = new DirectoryInfo(baseDir); d != null; d = d.Parent)
        {
            var own = Path.Combine(d.FullName, "src", "Castaway.Desktop", "bin", config, tfm, "castaway.dll");
            if (File.Exists(own)) return own;
        }
        // The referenced program is also copied beside the tests.
        var beside = Path.Combine(baseDir, "castaway.dll");
        if (File.Exists(beside)) return beside;
        throw new FileNotFoundException($"the built game (castaway.dll, {config}) was not found from {baseDir}");
    }

    /// <summary>
    /// Where xvfb-run starts looking for a free display: runs started side by side would otherwise all look
    /// at the same number first, and the slower one would find it just taken.
    /// </summary>
    public static string DisplayNumber() => Random.Shared.Next(1000, 3000).ToString();

    public static string NewDataDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "castaway-run-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(d);
        lock (MadeDirs) MadeDirs.Add(d);
        return d;
    }

    /// <summary>Copies a folder's tree, leaving out one top-level folder.</summary>
    public static void CopyTree(string from, string to, string? skip = null)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, d);
            if (skip == null || (rel != skip && !rel.StartsWith(skip + "/"))) Directory.CreateDirectory(Path.Combine(to, rel));
        }
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, f);
            if (skip != null && rel.StartsWith(skip + "/")) continue;
            File.Copy(f, Path.Combine(to, rel));
        }
    }

    /// <summary>A file in a fresh temporary folder that goes when the test run ends.</summary>
    public static string TempFile(string name, string? text = null)
    {
        var path = Path.Combine(NewDataDir(), name);
        if (text != null) File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Runs the game with these arguments (a --data-dir of its own, consent answered, is added unless given) and waits at
    /// most <paramref name="timeout"/>; a run that overstays is killed and reported as timed out.
    /// </summary>
    public static GameRun Run(IEnumerable<string> args, bool window = false, TimeSpan? timeout = null,
        IDictionary<string, string?>? environment = null, string? dataDir = null, string? program = null, string? workingDir = null)
    {
        using var game = Start(args, window, environment, dataDir, program, workingDir);
        return game.Wait(timeout ?? TimeSpan.FromSeconds(60));
    }

    /// <summary>Starts the game and returns at once, for tests that act on it while it runs.</summary>
    /// <remarks>
    /// <paramref name="program"/> is another build of the game to run in place of the tree's: an assembly (run by
    /// dotnet) or a published program of its own; <paramref name="workingDir"/> is where it is started from.
    /// </remarks>
    public static RunningGame Start(IEnumerable<string> args, bool window = false,
        IDictionary<string, string?>? environment = null, string? dataDir = null, string? program = null, string? workingDir = null)
    {
        var list = args.ToList();
        if (!list.Contains("--data-dir"))
        {
            if (dataDir == null)
            {
                // A folder made here is a player's who answered the consent form on an earlier day;
                // a test that wants the form asked passes a folder of its own.
                dataDir = NewDataDir();
                File.WriteAllText(Path.Combine(dataDir, "consent.json"), "{\"answer\":\"consent\"}");
            }
            list.InsertRange(0, new[] { "--data-dir", dataDir });
        }
        else dataDir = list[list.IndexOf("--data-dir") + 1];

        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        program ??= GameDll;
        var command = program.EndsWith(".dll", StringComparison.Ordinal) ? new[] { dotnet, program } : new[] { program };
        if (window)
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-n", DisplayNumber(), "-s", DisplayArgs }.Concat(command)) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = command[0];
            foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        }
        if (workingDir != null) psi.WorkingDirectory = workingDir;
        foreach (var a in list) psi.ArgumentList.Add(a);
        // The software renderer would otherwise take every core of a busy test machine.
        psi.Environment["LP_NUM_THREADS"] = "4";
        if (environment != null)
            foreach (var (k, v) in environment)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        return new RunningGame(psi, dataDir);
    }
}

/// <summary>A started game whose output is being collected.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _p;
    private readonly StringBuilder _stdout = new(), _stderr = new();
    private readonly long _logStart;
    private readonly DateTime _startedAt;

    internal RunningGame(ProcessStartInfo psi, string dataDir)
    {
        DataDir = dataDir;
        // The log goes on from earlier runs on the same folder: this run's lines start here.
        _logStart = File.Exists(LogPath) ? new FileInfo(LogPath).Length : 0;
        _startedAt = DateTime.UtcNow;
        _p = new Process { StartInfo = psi };
        _p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_stdout) _stdout.AppendLine(e.Data); };
        _p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data); };
        _p.Start();
        _p.BeginOutputReadLine();
        _p.BeginErrorReadLine();
    }

    public string DataDir { get; }
    public bool HasExited => _p.HasExited;

    public string LogPath => Path.Combine(DataDir, "castaway.log");

    /// <summary>What this run has written to its log so far (the terminal gets only warnings, errors and the closing line).</summary>
    public string LogSoFar()
    {
        // At its cap the log moves aside to castaway.1.log: written to in this run, it holds this run's first lines.
        var previous = Path.Combine(DataDir, "castaway.1.log");
        if (File.Exists(previous) && File.GetLastWriteTimeUtc(previous) >= _startedAt)
            return Read(previous, _logStart) + Read(LogPath, 0);
        // Moved aside as this run started, the log is all this run's.
        long current = File.Exists(LogPath) ? new FileInfo(LogPath).Length : 0;
        return Read(LogPath, current < _logStart ? 0 : _logStart);
    }

    private static string Read(string path, long from)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length <= from) return "";
            f.Seek(from, SeekOrigin.Begin);
            using var reader = new StreamReader(f);
            return reader.ReadToEnd();
        }
        catch (FileNotFoundException) { return ""; }
    }

    /// <summary>Waits until this run's log holds the text; false after the time-out or once the game ended.</summary>
    public bool WaitForLog(string text, TimeSpan timeout)
    {
        bool Seen() => LogSoFar().Contains(text);
        return Poll.Until(() => Seen() || _p.HasExited, timeout) && Seen();
    }

    /// <summary>Waits until the game has said the text on standard error; false after the time-out or once the game ended.</summary>
    public bool WaitForStderr(string text, TimeSpan timeout)
    {
        bool Seen() { lock (_stderr) return _stderr.ToString().Contains(text); }
        return Poll.Until(() => Seen() || _p.HasExited, timeout) && Seen();
    }

    /// <summary>Sends a signal by name (TERM, INT) the way a terminal or a service manager would.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", new[] { "-" + name, _p.Id.ToString() }) { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    /// <summary>Waits for the end, at most the time-out; a run that overstays is killed and reported as timed out.</summary>
    public GameRun Wait(TimeSpan timeout)
    {
        bool done = _p.WaitForExit((int)timeout.TotalMilliseconds);
        if (!done)
        {
            try { _p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
        _p.WaitForExit(); // lets the output readers drain
        int code = done ? _p.ExitCode : -1;
        lock (_stdout) lock (_stderr) return new GameRun(code, _stdout.ToString(), _stderr.ToString(), !done, DataDir);
    }

    public void Dispose()
    {
        try { if (!_p.HasExited) _p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        _p.Dispose();
    }
}
