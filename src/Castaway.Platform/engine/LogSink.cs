namespace Castaway.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The diagnostic log: plain text lines to a file in the data folder, kept under a cap (the file before
/// it is kept as <c>castaway.1.log</c>), and the ones that matter to whoever started the game on the
/// terminal too: warnings, errors and the closing line, or every line when asked.
/// </summary>
public sealed class LogSink : IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private StreamWriter? _file;
    private readonly bool _toStdErr;
    private readonly List<string> _lines = new();
    /// <summary>Lines kept for reading back; past this the oldest half goes, so a long run's memory stays flat.</summary>
    public const int MaxKept = 50_000;
    private readonly object _gate = new();
    private bool _rotateFailed;
    /// <summary>When the file could not be written (a full disk): the time, in the clock's milliseconds, at which it is tried again.</summary>
    private long _retryAt = -1;
    /// <summary>How long the file is left alone after a write failed.</summary>
    public const int RetryMs = 10_000;
    /// <summary>Lines that did not reach the file since it last took one; said in the file once it takes lines again.</summary>
    private long _lost;
    private readonly Func<long> _millis;
    /// <summary>The terminal has been told the file cannot be written, and not yet that it can again.</summary>
    private bool _saidFailing;

    public LogSink(string path, bool toStandardError, long maxBytes = FileCap.DefaultBytes, Func<long>? millis = null)
    {
        _path = path;
        _maxBytes = maxBytes;
        _toStdErr = toStandardError;
        _millis = millis ?? (() => Environment.TickCount64);
        // A run starts in a file of its own when the last one has reached the cap.
        if (FileCap.SizeOf(path) >= maxBytes) FileCap.Rotate(path);
        Open();
    }

    /// <summary>The log file.</summary>
    public string FilePath => _path;

    /// <summary>The least a line must be to reach the terminal (when it goes there at all); warnings unless asked.</summary>
    public LogLevel TerminalLevel { get; set; } = LogLevel.Warning;

    /// <summary>The lines written during this run (the last <see cref="MaxKept"/> at most), without the level prefix; tests read it.</summary>
    public IReadOnlyList<string> Lines { get { lock (_gate) return _lines.ToArray(); } }

    public event Action<LogLevel, string>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>The run's last word (how it went, where the log is): an info line that always reaches the terminal.</summary>
    public void Closing(string message) => Write(LogLevel.Info, message, Terminal.Always);

    /// <summary>A line for the file alone, whatever its level: for what the terminal is told in other words.</summary>
    public void FileOnly(LogLevel level, string message) => Write(level, message, Terminal.Never);

    public void Write(LogLevel level, string message) => Write(level, message, Terminal.ByLevel);

    private enum Terminal { ByLevel, Always, Never }

    private void Write(LogLevel level, string message, Terminal terminal)
    {
        string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        // Whatever a message carries, no line it makes can pass for another line or steer the terminal.
        message = LogText.Contained(message);
        lock (_gate)
        {
            if (_lines.Count >= MaxKept) _lines.RemoveRange(0, MaxKept / 2);
            _lines.Add(message);
            if (_toStdErr && terminal != Terminal.Never && (terminal == Terminal.Always || level >= TerminalLevel))
                SayContained(prefix + message);
            if (_file == null && _retryAt >= 0 && _millis() >= _retryAt)
            {
                _retryAt = -1;
                Open();
            }
            if (_file == null) _lost++;
            else
            {
                bool written = false;
                try
                {
                    if (_lost > 0)
                    {
                        // Said before anything else reaches the file, so the gap shows where it is.
                        WriteLine("", $"{_lost} log line{(_lost == 1 ? " was" : "s were")} lost: the log could not be written");
                        _lost = 0;
                        if (_toStdErr && _saidFailing) Say($"castaway: the log {_path} is written again");
                    }
                    WriteLine(prefix, message);
                    written = true;
                    _saidFailing = false;
                    if (_file.BaseStream.CanSeek && _file.BaseStream.Position >= _maxBytes && !_rotateFailed) StartNewFile();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
                {
                    if (!written) _lost++;
                    FileFailed(e);
                }
            }
        }
        Written?.Invoke(level, message);
    }

    private void WriteLine(string prefix, string message)
    {
        // Written in pieces: a line logged every frame makes no garbage.
        Span<char> stamp = stackalloc char[20];
        DateTime.Now.TryFormat(stamp, out int n, "yyyy-MM-dd HH:mm:ss ");
        _file!.Write(stamp[..n]);
        _file.Write(prefix);
        _file.WriteLine(message);
        _file.Flush();
    }

    /// <summary>
    /// A line for whoever started the game on the terminal. A terminal that cannot be written (standard error
    /// sent to a full disk, a closed pipe) loses the line: it never stops the game.
    /// </summary>
    public static void Say(string line)
    {
        // What it says may name what came from outside (a file, an option): nothing in it reaches the terminal raw.
        SayContained(LogText.Contained(line));
    }

    /// <summary>A line already contained, as the log's own lines are, for the terminal.</summary>
    private static void SayContained(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { }
    }

    /// <summary>The file cannot be had for now: it is tried again later, and the terminal is told once until it works again.</summary>
    private void Failing(string line)
    {
        _retryAt = _millis() + RetryMs;
        if (_saidFailing || !_toStdErr) return;
        _saidFailing = true;
        Say(line);
    }

    /// <summary>
    /// The file cannot be written (a full disk, a folder gone): the game goes on, the lines stay in
    /// memory and reach the terminal as ever, and the file is tried again a little later.
    /// </summary>
    private void FileFailed(Exception e)
    {
        var file = _file;
        _file = null;
        // What could not be written is let go with the writer; closing it must not fail in turn.
        try { file?.Dispose(); }
        catch (Exception closing) when (closing is IOException or UnauthorizedAccessException or NotSupportedException) { }
        Failing($"castaway: the log {_path} cannot be written ({LogText.Outside(e.Message)}); trying again in a while");
    }

    /// <summary>The file has reached its cap: it becomes the previous one, and the lines go on in a new one.</summary>
    private void StartNewFile()
    {
        _file!.Dispose();
        _file = null;
        // Should the move fail, the lines go on in the same file rather than nowhere.
        var why = FileCap.Rotate(_path);
        Open();
        if (why == null) return;
        // Tried once a run: the file grows past its cap rather than being closed and opened at every line.
        _rotateFailed = true;
        if (_toStdErr) Say($"castaway: the log {_path} is over its size but could not be moved aside: {LogText.Outside(why)}");
    }

    private void Open()
    {
        try
        {
            FileStream stream;
            // Read as well as written, to see how the last line ended; a file that may only be written is appended to.
            try { stream = DataDisk.OpenWrite(_path, FileMode.OpenOrCreate, FileShare.ReadWrite, FileAccess.ReadWrite); }
            catch (UnauthorizedAccessException) { stream = DataDisk.OpenWrite(_path, FileMode.Append, FileShare.ReadWrite); }
            try
            {
                if (stream.CanSeek && stream.CanRead)
                {
                    // A line the disk cut short (a short write, a kill) is ended first: the next one starts a line of its own.
                    long length = stream.Seek(0, SeekOrigin.End);
                    if (length > 0)
                    {
                        stream.Seek(-1, SeekOrigin.End);
                        bool whole = stream.ReadByte() == '\n';
                        stream.Seek(0, SeekOrigin.End);
                        if (!whole) stream.WriteByte((byte)'\n');
                    }
                }
            }
            catch
            {
                stream.Dispose();
                throw;
            }
            _file = new StreamWriter(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _file = null;
            Failing($"castaway: cannot open the log file {_path}: {LogText.Outside(e.Message)}");
        }
    }

    public bool Contains(string fragment)
    {
        lock (_gate) return _lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
            _file = null;
        }
    }
}

/// <summary>The game's way to the log of the running runtime.</summary>
public static class Debug
{
    public static void Log(object? message) => Runtime.Current?.Log.Info(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Runtime.Current?.Log.Warning(message?.ToString() ?? "Null");
    public static void LogError(object? message) => Runtime.Current?.Log.Error(message?.ToString() ?? "Null");
}
