using System.Text;
using System.Text.Json;

namespace Castaway.Platform;

/// <summary>
/// The key-value preference store: one JSON object in a file, one member per key, strings as JSON strings
/// and integers as JSON numbers. Members of any other kind (what a newer version may write) are kept as
/// they are and written back unchanged.
///
/// Reading never throws and never loses what it cannot read: when anything in the file does not read
/// exactly, the file is copied aside byte for byte, the log says so once, and the store goes on with
/// what could be read. Every save goes to a temporary file that is flushed, renamed over the old one,
/// and the folder flushed, so a crash or a power cut leaves the last good store. A save that fails
/// keeps the last good store, is reported, and is tried again at the next save.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>A member that is neither a string nor a 32-bit integer: its JSON text, kept byte for byte.</summary>
    private sealed record RawJson(byte[] Bytes);

    /// <summary>The most of a store that is read: a bigger one is read this far, and kept aside whole.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    /// <summary>How many names beside the store are tried for one copy kept aside before giving up.</summary>
    public const int MaxAsideNames = 100;

    /// <summary>
    /// Creates the new file a copy is kept aside in, in place of the data disk's own create, for the
    /// flow it is set in: how a test sees each name tried, or makes a name taken as it is created. A null
    /// from it leaves the create to the data disk.
    /// </summary>
    public static readonly AsyncLocal<Func<string, Stream?>?> CreateNewFile = new();

    /// <summary>How deep a kept member may nest; deeper is unreadable.</summary>
    public const int MaxDepth = 256;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly LogSink _log;
    /// <summary>Set when the file on disk must not be written over (it could not be read or kept aside).</summary>
    private string? _keepOriginal;
    private int _failedInARow;

    public PreferenceStore(string path, LogSink log)
    {
        FilePath = path;
        _log = log;
        RemoveLeftoverTemporary();
        Load();
    }

    public string FilePath { get; }
    public string TemporaryPath => FilePath + ".tmp";

    /// <summary>Where the file was kept aside at start because it did not read exactly, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>What did not read exactly at start, one line each (empty when the file read whole).</summary>
    public IReadOnlyList<string> LoadProblems { get; private set; } = Array.Empty<string>();

    /// <summary>Why the file on disk is left as it is and never written over (it could not be read or kept aside), if it is.</summary>
    public string? LeftAsItIs => _keepOriginal;

    /// <summary>The same, in words for the player: no paths, no system messages.</summary>
    public string? LeftAsItIsInPlainWords => _keepOriginal == null ? null : "the saved progress could not be read, so it is left as it is";

    /// <summary>False from a failed save until a save succeeds again.</summary>
    public bool IsSaving => _failedInARow == 0 && _keepOriginal == null;

    /// <summary>
    /// Raised at the first failed save of a run of failures (again after a save worked in between), so
    /// the game can tell the player once that progress is not being saved. It carries the reason in
    /// plain words ("the disk is full"); the log has the system's message with the path.
    /// </summary>
    public event Action<string>? SaveFailed;

    /// <summary>The reason the last save failed, or null when it worked.</summary>
    public string? LastSaveError { get; private set; }

    private void RemoveLeftoverTemporary()
    {
        try
        {
            if (!File.Exists(TemporaryPath)) return;
            File.Delete(TemporaryPath);
            _log.Info($"removed {Path.GetFileName(TemporaryPath)}, left by a save that was cut short; the store before it is kept");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"{TemporaryPath} is left by a save that was cut short and cannot be removed ({e.Message})");
        }
    }

    private void Load()
    {
        byte[] bytes;
        bool more;
        try
        {
            // No file yet (or none can be there): a new store.
            if (!FileCap.TryReadAtMost(FilePath, MaxFileBytes, out bytes, out more)) return;
        }
        catch (NotAFileException e)
        {
            _keepOriginal = $"{FilePath} is {e.Kind}, not a file";
            _log.Error($"The preference store cannot be read: {_keepOriginal}. Progress will not be saved until it is moved away.");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepOriginal = $"{FilePath} cannot be read ({e.Message})";
            _log.Error($"The preference store {_keepOriginal}; starting with an empty store and leaving the file as it is");
            return;
        }

        var problems = new List<string>();
        // What is past the limit is not read: the members before it are, and the whole file is kept aside.
        if (more) problems.Add($"the file is more than {MaxFileBytes / (1024 * 1024)} MB, far more than a store holds; the members in its first {MaxFileBytes / (1024 * 1024)} MB were read");
        Parse(Utf8Of(bytes, problems), problems);
        LoadProblems = problems;
        if (problems.Count == 0) return;
        try
        {
            SetAsidePath = more ? CopyAside(FilePath) : SetAside(FilePath, bytes);
            _log.Error($"{Path.GetFileName(FilePath)} did not read whole: {Listing.Cut(problems)}. " +
                       $"Going on with the {_values.Count} member(s) that did; the file was kept aside as {SetAsidePath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepOriginal = $"{FilePath} did not read whole and could not be kept aside ({e.Message})";
            _log.Error($"{_keepOriginal}: {Listing.Cut(problems)}. The file is left as it is and progress will not be saved.");
        }
    }

    /// <summary>
    /// The store as UTF-8. One an editor saved as UTF-16 is read as the text it is and written back as UTF-8;
    /// a character in it that does not decode is a problem.
    /// </summary>
    private byte[] Utf8Of(byte[] bytes, List<string> problems)
    {
        var utf8 = JsonStrings.AsUtf8(bytes, out bool lossy);
        if (ReferenceEquals(utf8, bytes)) return bytes;
        if (lossy) problems.Add("the file is UTF-16 with characters that are not text; they were replaced");
        _log.Info($"{Path.GetFileName(FilePath)} is stored as UTF-16; it is read as such and saved as UTF-8 from now on");
        return utf8;
    }

    /// <summary>Reads the members of the stored object one by one, noting what does not read exactly.</summary>
    private void Parse(byte[] bytes, List<string> problems)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { MaxDepth = MaxDepth });
        string? member = null;
        try
        {
            if (!reader.Read())
            {
                problems.Add("the file is empty");
                return;
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("the file is not a JSON object");
                return;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                member = JsonStrings.Read(ref reader, out var exactName);
                if (!exactName) problems.Add($"a member name held characters that are not text; read as \"{member}\"");
                reader.Read();
                object? value;
                switch (reader.TokenType)
                {
                    case JsonTokenType.String:
                        value = JsonStrings.Read(ref reader, out var exact);
                        if (!exact) problems.Add($"\"{member}\" held characters that are not text; they were replaced");
                        break;
                    case JsonTokenType.Number when reader.TryGetInt32(out var i):
                        value = i;
                        break;
                    default:
                        long start = reader.TokenStartIndex;
                        reader.Skip();
                        value = new RawJson(span[(int)start..(int)reader.BytesConsumed].ToArray());
                        break;
                }
                if (_values.ContainsKey(member)) problems.Add($"\"{member}\" is named more than once; the last is kept");
                Put(member, value);
                member = null;
            }
            // Anything after the object is not ours either.
            if (reader.Read()) problems.Add("the file goes on after its object");
        }
        catch (JsonException e)
        {
            var where = member == null ? "" : $" in \"{member}\"";
            problems.Add($"the file breaks off{where} at byte {reader.BytesConsumed} ({FirstSentence(e.Message)})");
        }
    }

    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message;
    }

    /// <summary>Writes bytes that cannot be used whole next to the store under a new name; returns the name.</summary>
    public static string SetAside(string besidePath, byte[] bytes) => KeepAside(besidePath, file => file.Write(bytes));

    /// <summary>Copies a file next to itself under a new name, byte for byte; returns the name.</summary>
    private static string CopyAside(string path) => KeepAside(path, file =>
    {
        using var original = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        original.CopyTo(file);
    });

    /// <summary>
    /// Creates a new file beside <paramref name="besidePath"/>, "NAME.broken-STAMP.json" or, when that is
    /// taken, the same with "-2", "-3"... up to <see cref="MaxAsideNames"/> names, and writes it. A name
    /// that is taken is the only reason to try the next one: once a file is created, a write that fails
    /// (a full disk) removes it and is the error.
    /// </summary>
    private static string KeepAside(string besidePath, Action<Stream> write)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(besidePath))!;
        var stem = Path.GetFileNameWithoutExtension(besidePath);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        for (int n = 1; n <= MaxAsideNames; n++)
        {
            var target = Path.Combine(dir, n == 1 ? $"{stem}.broken-{stamp}.json" : $"{stem}.broken-{stamp}-{n}.json");
            Stream file;
            try
            {
                file = CreateNewFile.Value?.Invoke(target) ?? DataDisk.OpenWrite(target, FileMode.CreateNew);
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }
            try
            {
                using (file)
                {
                    write(file);
                    file.Flush();
                    if (file is FileStream fs) fs.Flush(flushToDisk: true);
                }
                return target;
            }
            catch
            {
                try { File.Delete(target); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                throw;
            }
        }
        throw new IOException($"no name is free to keep {Path.GetFileName(besidePath)} aside: {MaxAsideNames} names beside it are taken");
    }

    /// <summary>
    /// Keeps a text (or a file's bytes) that cannot be used next to the store under a new name, so nothing
    /// is lost, and says so. Returns the name, or null when it could not be written (that is said too).
    /// </summary>
    public static string? SetAside(string besidePath, string text, LogSink log, string why) =>
        SetAside(besidePath, new UTF8Encoding(false).GetBytes(text), log, why);

    /// <inheritdoc cref="SetAside(string, string, LogSink, string)"/>
    public static string? SetAside(string besidePath, byte[] bytes, LogSink log, string why)
    {
        try
        {
            var target = SetAside(besidePath, bytes);
            log.Error($"{Path.GetFileName(besidePath)}: {why}; the text was kept aside as {target}");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{Path.GetFileName(besidePath)}: {why}; it could not be kept aside ({e.Message})");
            return null;
        }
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

    /// <summary>The JSON text of a member that is neither a string nor an integer, if the key holds one.</summary>
    public string? GetJson(string key) =>
        _values.TryGetValue(key, out var v) && v is RawJson raw ? Encoding.UTF8.GetString(raw.Bytes) : null;

    /// <summary>Sets a string and writes the store; false when the write failed (the value is kept in memory).</summary>
    public bool SetString(string key, string value) { Put(key, value); return Save(); }

    /// <summary>Sets an integer and writes the store; false when the write failed (the value is kept in memory).</summary>
    public bool SetInt(string key, int value) { Put(key, value); return Save(); }

    /// <summary>
    /// Sets a string or an integer in memory only, for values that go together: the caller writes them
    /// all with one <see cref="Save"/> instead of one write (and one flush to disk) each.
    /// </summary>
    public void PutString(string key, string value) => Put(key, value);
    public void PutInt(string key, int value) => Put(key, value);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) { _order.Remove(key); Save(); }
    }

    /// <summary>The store as the file holds it: members in the order they were first set.</summary>
    public byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, SkipValidation = true }))
        {
            w.WriteStartObject();
            foreach (var key in _order)
            {
                switch (_values[key])
                {
                    case string s: w.WriteString(key, s); break;
                    case int i: w.WriteNumber(key, i); break;
                    case RawJson raw:
                        w.WritePropertyName(key);
                        w.WriteRawValue(raw.Bytes, skipInputValidation: true);
                        break;
                }
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Writes the store: temporary file, flushed to disk, renamed over the old file, folder flushed.
    /// Returns false (and keeps the last good file) when it could not be written.
    /// </summary>
    public bool Save()
    {
        string? error = _keepOriginal;
        string? plain = LeftAsItIsInPlainWords;
        if (error == null)
        {
            try
            {
                Write(Serialize());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message.TrimEnd('.');
                plain = PlainWords(e);
                // What is left of the temporary file goes now, or at the next start.
                try { if (File.Exists(TemporaryPath)) File.Delete(TemporaryPath); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        LastSaveError = error;
        if (error == null)
        {
            if (_failedInARow > 0) _log.Info($"The preference store is saved again, after {_failedInARow} failed save(s)");
            _failedInARow = 0;
            return true;
        }
        if (++_failedInARow == 1)
        {
            _log.Error($"Progress is not being saved: {error}. The last good store is kept; the next save tries again.");
            SaveFailed?.Invoke(plain ?? error);
        }
        return false;
    }

    /// <summary>What stopped a save, as a player would say it.</summary>
    public static string PlainWords(Exception e)
    {
        // The system's error number: errno on Unix, the low word of the HRESULT on Windows.
        int code = e.HResult & 0xFFFF;
        bool windows = OperatingSystem.IsWindows();
        bool full = windows ? code is 112 or 39 : code is 28 or 122;
        return e switch
        {
            IOException when full => "the disk is full",
            IOException when !windows && code is 30 => "the disk is read-only",
            UnauthorizedAccessException => "the game may not write to its data folder",
            _ => "the data folder cannot be written to",
        };
    }

    private void Write(byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(dir);
        using (var fs = DataDisk.OpenWrite(TemporaryPath, FileMode.Create))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(TemporaryPath, FilePath, overwrite: true);
        DiskSync.Folder(dir);
    }
}
