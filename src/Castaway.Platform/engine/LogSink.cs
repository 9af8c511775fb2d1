namespace Castaway.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The diagnostic log: plain text lines to standard error and to a file in the data folder.</summary>
public sealed class LogSink : IDisposable
{
    private readonly StreamWriter? _file;
    private readonly bool _toStdErr;
    private readonly List<string> _lines = new();
    /// <summary>Lines kept for reading back; past this the oldest half goes, so a long run's memory stays flat.</summary>
    public const int MaxKept = 50_000;
    private readonly object _gate = new();

    public LogSink(string path, bool toStandardError)
    {
        _toStdErr = toStandardError;
        try
        {
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"castaway: cannot open the log file {path}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"castaway: cannot open the log file {path}: {e.Message}");
        }
    }

    /// <summary>The lines written during this run (the last <see cref="MaxKept"/> at most), without the level prefix; tests read it.</summary>
    public IReadOnlyList<string> Lines { get { lock (_gate) return _lines.ToArray(); } }

    public event Action<LogLevel, string>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        lock (_gate)
        {
            if (_lines.Count >= MaxKept) _lines.RemoveRange(0, MaxKept / 2);
            _lines.Add(message);
            if (_toStdErr) Console.Error.WriteLine(prefix + message);
            if (_file != null)
            {
                // Written in pieces: a line logged every frame makes no garbage.
                Span<char> stamp = stackalloc char[20];
                DateTime.Now.TryFormat(stamp, out int n, "yyyy-MM-dd HH:mm:ss ");
                _file.Write(stamp[..n]);
                _file.Write(prefix);
                _file.WriteLine(message);
                _file.Flush();
            }
        }
        Written?.Invoke(level, message);
    }

    public bool Contains(string fragment)
    {
        lock (_gate) return _lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }
}

/// <summary>The game's way to the log of the running runtime.</summary>
public static class Debug
{
    public static void Log(object? message) => Runtime.Current?.Log.Info(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Runtime.Current?.Log.Warning(message?.ToString() ?? "Null");
    public static void LogError(object? message) => Runtime.Current?.Log.Error(message?.ToString() ?? "Null");
}
