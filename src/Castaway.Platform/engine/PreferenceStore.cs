using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Castaway.Platform;

/// <summary>
/// The key-value preference store: one JSON object in a file, one member per key, strings as JSON strings
/// and integers as JSON numbers. Every save goes to a temporary file that is flushed and renamed over the
/// old one, so a crash never leaves a half-written store.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly LogSink _log;

    public PreferenceStore(string path, LogSink log)
    {
        FilePath = path;
        _log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where a store that did not parse was moved to, if that happened at start.</summary>
    public string? SetAsidePath { get; private set; }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try
        {
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (IOException e)
        {
            _log.Error($"The preference store {FilePath} cannot be read ({e.Message}); starting with an empty store");
            return;
        }
        try
        {
            var node = JsonNode.Parse(text);
            if (node is not JsonObject obj) throw new JsonException("the store is not a JSON object");
            foreach (var (key, value) in obj)
            {
                if (value is JsonValue v && v.TryGetValue<string>(out var s)) Put(key, s);
                else if (value is JsonValue n && n.TryGetValue<long>(out var l) && l >= int.MinValue && l <= int.MaxValue) Put(key, (int)l);
                else _log.Warning($"Preference \"{key}\" in {FilePath} is neither a string nor an integer; ignored");
            }
        }
        // A member named twice makes JsonObject throw ArgumentException; our writer never does that.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            SetAsidePath = SetAside(FilePath, text, _log, $"the preference store does not parse ({e.Message})");
            _values.Clear();
            _order.Clear();
        }
    }

    /// <summary>
    /// Keeps a text that cannot be used next to the store under a new name, so nothing is lost, and says so.
    /// </summary>
    public static string SetAside(string besidePath, string text, LogSink log, string why)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(besidePath))!;
        var stem = Path.GetFileNameWithoutExtension(besidePath);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        var target = Path.Combine(dir, $"{stem}.broken-{stamp}.json");
        for (int n = 2; File.Exists(target); n++) target = Path.Combine(dir, $"{stem}.broken-{stamp}-{n}.json");
        File.WriteAllText(target, text, new UTF8Encoding(false));
        log.Error($"{Path.GetFileName(besidePath)}: {why}; the text was kept aside as {target}");
        return target;
    }

    private void Put(string key, object value)
    {
        if (!_values.ContainsKey(key)) _order.Add(key);
        _values[key] = value;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    /// <summary>Sets a string and writes the store.</summary>
    public void SetString(string key, string value) { Put(key, value); Save(); }

    /// <summary>Sets an integer and writes the store.</summary>
    public void SetInt(string key, int value) { Put(key, value); Save(); }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) { _order.Remove(key); Save(); }
    }

    /// <summary>Writes the store: temporary file, flush to disk, rename over the old file.</summary>
    public void Save()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in _order)
            {
                switch (_values[key])
                {
                    case string s: w.WriteString(key, s); break;
                    case int i: w.WriteNumber(key, i); break;
                }
            }
            w.WriteEndObject();
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(dir);
        var tmp = FilePath + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(buffer.ToArray());
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, FilePath, overwrite: true);
    }

    /// <summary>The stored file's text as it is on disk now.</summary>
    public string ReadFileText() => File.Exists(FilePath) ? File.ReadAllText(FilePath) : "";

}
