using System.Text;
using System.Text.Json;

namespace Castaway.Platform.Services;

/// <summary>Progression statuses as the analytics service numbers them.</summary>
public enum GAProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

/// <summary>
/// The analytics service client: queues progression events and appends them, one JSON object a line,
/// to analytics.jsonl in the data folder at the end of each frame. The file is kept under a cap: past it,
/// it becomes analytics.1.jsonl (the oldest written events, in the one before that, go) and a new one starts.
/// </summary>
public sealed class AnalyticsClient : IFrameListener
{
    private readonly Queue<(GAProgressionStatus status, string[] names)> _queue = new();
    private readonly string _path;
    private readonly LogSink _log;
    /// <summary>Seconds until the next try after a failed write; zero while writes work.</summary>
    private float _retryIn;
    private bool _failing;
    private int _dropped;
    private bool _rotateFailed;

    /// <summary>Seconds between tries while the file cannot be written.</summary>
    public const float RetrySeconds = 5f;
    /// <summary>Events kept while the file cannot be written; older ones go first beyond this.</summary>
    public const int MaxQueued = 10_000;

    private readonly long _maxFileBytes;

    public AnalyticsClient(string dataDir, LogSink log, long maxFileBytes = FileCap.DefaultBytes)
    {
        _path = Path.Combine(dataDir, "analytics.jsonl");
        _log = log;
        _maxFileBytes = maxFileBytes;
    }

    public bool IsInitialized { get; private set; }
    public string FilePath => _path;

    /// <summary>Every event sent in this run, in order; tests read it.</summary>
    public List<(GAProgressionStatus status, string[] names)> Sent { get; } = new();

    public void Initialize()
    {
        IsInitialized = true;
        _log.Info("Analytics initialised");
    }

    public void AddProgressionEvent(GAProgressionStatus status, params string[] names)
    {
        if (!IsInitialized) _log.Warning("Analytics event before initialisation; it is queued until then");
        _queue.Enqueue((status, names));
        Sent.Add((status, names));
        if (_queue.Count > MaxQueued)
        {
            _queue.Dequeue();
            if (_dropped++ == 0) _log.Warning($"Analytics: more than {MaxQueued} events wait to be written; the oldest are dropped");
        }
    }

    public void AfterFrame(float unscaledDt)
    {
        if (!IsInitialized || _queue.Count == 0) return;
        if (_retryIn > 0 && (_retryIn -= unscaledDt) > 0) return;
        Flush();
    }

    /// <summary>
    /// Appends whole lines to the file, or nothing: a line an earlier write left torn (the disk cut it short,
    /// the game was killed mid-write) is taken back first, and a write that fails part-way is taken back,
    /// so the retry never lands after half a line.
    /// </summary>
    private void AppendWhole(byte[] bytes)
    {
        // Unbuffered, so a write that fails is known where it fails.
        FileStream fs;
        try { fs = DataDisk.OpenWrite(_path, FileMode.OpenOrCreate, FileShare.Read, FileAccess.ReadWrite, bufferSize: 0); }
        catch (UnauthorizedAccessException) { fs = DataDisk.OpenWrite(_path, FileMode.Append, FileShare.Read, bufferSize: 0); }
        using var _ = fs;
        if (!fs.CanSeek || !fs.CanRead)
        {
            // A device in the file's place, or a file that may only be written: there is nothing to look back at.
            fs.Write(bytes);
            return;
        }
        long start = WholeLinesEnd(fs);
        fs.SetLength(start);
        fs.Seek(start, SeekOrigin.Begin);
        try
        {
            fs.Write(bytes);
            fs.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Should this fail too, the next write takes the torn line back before it writes.
            try { fs.SetLength(start); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Where the file's last whole line ends: its length, or less when it ends in part of a line.</summary>
    private static long WholeLinesEnd(FileStream fs)
    {
        long length = fs.Length;
        if (length == 0) return 0;
        fs.Seek(length - 1, SeekOrigin.Begin);
        if (fs.ReadByte() == '\n') return length;
        var chunk = new byte[4096];
        for (long end = length; end > 0;)
        {
            int n = (int)Math.Min(chunk.Length, end);
            fs.Seek(end - n, SeekOrigin.Begin);
            fs.ReadExactly(chunk, 0, n);
            int at = Array.LastIndexOf(chunk, (byte)'\n', n - 1, n);
            if (at >= 0) return end - n + at + 1;
            end -= n;
        }
        return 0;
    }

    /// <summary>Appends the queued events to the file; false (events kept, said once) when it cannot be written.</summary>
    public bool Flush()
    {
        if (_queue.Count == 0) return true;
        try
        {
            // The lines are made first and leave the queue only once they are on disk.
            var lines = new StringBuilder();
            foreach (var (status, names) in _queue)
                lines.Append(JsonSerializer.Serialize(new Dictionary<string, object>
                {
                    ["status"] = status.ToString(),
                    ["names"] = names,
                })).Append('\n');
            var bytes = Encoding.UTF8.GetBytes(lines.ToString());
            long size = FileCap.SizeOf(_path);
            // Only events already written are let go: the new ones start the next file.
            if (size > 0 && size + bytes.Length > _maxFileBytes && FileCap.Rotate(_path) is { } why && !_rotateFailed)
            {
                _rotateFailed = true;
                _log.Warning($"Analytics: {_path} is over its size but could not be moved aside ({why}); it grows on");
            }
            AppendWhole(bytes);
            _queue.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) _log.Warning($"Analytics events kept for later: {_path} cannot be written ({e.Message}); trying again every {RetrySeconds:0} s");
            _failing = true;
            _retryIn = RetrySeconds;
            return false;
        }
        if (_failing) _log.Info("Analytics events are written again");
        _failing = false;
        _retryIn = 0;
        return true;
    }
}
