namespace Castaway.Platform;

/// <summary>
/// A shared data record: one instance per name for the whole run, its initial data read from
/// content/records/NAME.json, handed to every controller whose scene names it.
/// </summary>
public abstract class SharedRecord
{
    /// <summary>The record's own name.</summary>
    public string name = "";
    /// <summary>The flag word every record carries; the game never sets it.</summary>
    public int hideFlags;
}

/// <summary>The live shared records of a runtime.</summary>
public sealed class RecordLibrary
{
    private readonly Dictionary<string, SharedRecord> _records = new(StringComparer.Ordinal);
    private readonly Runtime _runtime;

    internal RecordLibrary(Runtime runtime) { _runtime = runtime; }

    public string PathOf(string name) => Path.Combine(_runtime.Scenes.ContentDir, "records", name + ".json");

    /// <summary>The record of that name, read from its file on first use.</summary>
    public SharedRecord Get(Type type, string name)
    {
        if (_records.TryGetValue(name, out var r))
        {
            if (!type.IsInstanceOfType(r)) throw new SceneFileException(_runtime.Scenes.Relative(PathOf(name)), "record", $"\"{name}\" is a {r.GetType().Name}, not a {type.Name}");
            return r;
        }
        var path = PathOf(name);
        var root = _runtime.Scenes.ReadFile(path);
        var file = _runtime.Scenes.Relative(path);
        var record = (SharedRecord)Activator.CreateInstance(type)!;
        record.name = name;
        var holder = new GameObject(_runtime, "(record " + name + ")");
        var binder = new FieldBinder(file, new Scene(name), holder, _runtime.Scenes);
        foreach (var (key, value) in root)
        {
            if (key == "type") continue;
            binder.SetMember(record, key, value, key);
        }
        _records[name] = record;
        return record;
    }

    public T Get<T>(string name) where T : SharedRecord => (T)Get(typeof(T), name);
}
