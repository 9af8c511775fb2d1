using System.Text.Json;

namespace Castaway.Platform;

/// <summary>Progression statuses as the analytics service numbers them.</summary>
public enum GAProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

/// <summary>
/// The analytics service client: queues progression events and appends them, one JSON object a line,
/// to analytics.jsonl in the data folder at the end of each frame.
/// </summary>
public sealed class AnalyticsClient : IFrameListener
{
    private readonly Queue<(GAProgressionStatus status, string[] names)> _queue = new();
    private readonly string _path;
    private readonly LogSink _log;

    public AnalyticsClient(string dataDir, LogSink log)
    {
        _path = Path.Combine(dataDir, "analytics.jsonl");
        _log = log;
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
    }

    public void AfterFrame(float unscaledDt)
    {
        if (IsInitialized && _queue.Count > 0) Flush();
    }

    public void Flush()
    {
        if (_queue.Count == 0) return;
        try
        {
            using var w = new StreamWriter(_path, append: true);
            while (_queue.Count > 0)
            {
                var (status, names) = _queue.Peek();
                w.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>
                {
                    ["status"] = status.ToString(),
                    ["names"] = names,
                }));
                _queue.Dequeue();
            }
        }
        catch (IOException e)
        {
            _log.Warning($"Analytics events kept for later: {_path} cannot be written ({e.Message})");
        }
    }
}
