using System.Text;
using System.Text.Json;

namespace Castaway.Game;

/// <summary>The two stored documents: compact JSON, members in a fixed order, read by member name.</summary>
public static class ProgressDocuments
{
    public static string Write(GameData d)
    {
        return Compact(w =>
        {
            w.WriteNumber("LevelCompletedM0", d.LevelCompletedM0);
            w.WriteNumber("LevelCompletedM1", d.LevelCompletedM1);
            w.WriteNumber("TotalScores", d.TotalScores);
            w.WriteNumber("Coins", d.Coins);
            w.WriteNumber("Cash", d.Cash);
            if (d.CharacterUnlocked == null) w.WriteNull("CharacterUnlocked");
            else
            {
                w.WriteStartArray("CharacterUnlocked");
                foreach (var b in d.CharacterUnlocked) w.WriteBooleanValue(b);
                w.WriteEndArray();
            }
            if (d.PlayerName == null) w.WriteNull("PlayerName");
            else w.WriteString("PlayerName", d.PlayerName);
            w.WriteBoolean("SetPlayerName", d.SetPlayerName);
            w.WriteBoolean("FirstTime", d.FirstTime);
            w.WriteBoolean("ShowNightModeAnimation", d.ShowNightModeAnimation);
            w.WriteStartArray("character");
            foreach (var c in d.character)
            {
                w.WriteStartObject();
                w.WriteBoolean("isPurchased", c.isPurchased);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteBoolean("ApplesChk", d.ApplesChk);
            w.WriteBoolean("BandagesChk", d.BandagesChk);
            w.WriteBoolean("CoconutChk", d.CoconutChk);
            w.WriteBoolean("LeavesChk", d.LeavesChk);
            w.WriteBoolean("FishChk", d.FishChk);
            w.WriteBoolean("StonesChk", d.StonesChk);
            w.WriteBoolean("WoodChk", d.WoodChk);
            w.WriteString("name", d.name);
            w.WriteNumber("hideFlags", d.hideFlags);
        });
    }

    public static string Write(GA g)
    {
        return Compact(w =>
        {
            w.WriteBoolean("FirstLoading", g.FirstLoading);
            w.WriteBoolean("MainMenu", g.MainMenu);
            w.WriteBoolean("LevelSelection", g.LevelSelection);
            w.WriteBoolean("CharacterSelection", g.CharacterSelection);
            w.WriteBoolean("GarageSelection", g.GarageSelection);
            w.WriteBoolean("ModeSelection", g.ModeSelection);
            w.WriteString("name", g.name);
            w.WriteNumber("hideFlags", g.hideFlags);
        });
    }

    private static string Compact(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Copies a stored progress document into the record, member by member: a scalar the document lacks
    /// becomes 0, false or no name; an array it lacks leaves the record's array as it was; unknown
    /// members are ignored. A member that does not fit its field leaves the field as it was and is
    /// named in the returned list; the rest of the document is still used. An integer written with a
    /// fraction of zero (1200.0) reads as the integer; level counters are kept within 0 to 14.
    /// Throws <see cref="FormatException"/> before touching the record when the text is not a JSON object.
    /// </summary>
    public static List<string> Read(string text, GameData into)
    {
        var problems = new List<string>();
        using var doc = Parse(text);
        var o = doc.RootElement;
        var r = new MemberReader(o, problems);
        into.LevelCompletedM0 = Counter(r, "LevelCompletedM0", into.LevelCompletedM0);
        into.LevelCompletedM1 = Counter(r, "LevelCompletedM1", into.LevelCompletedM1);
        into.TotalScores = r.Int("TotalScores", into.TotalScores);
        into.Coins = r.Int("Coins", into.Coins);
        into.Cash = r.Int("Cash", into.Cash);
        into.CharacterUnlocked = r.Flags("CharacterUnlocked", into.CharacterUnlocked);
        into.PlayerName = r.Str("PlayerName", into.PlayerName);
        into.SetPlayerName = r.Bool("SetPlayerName", into.SetPlayerName);
        // A stored document was written after the first-run defaults; one whose marker does not read
        // must not let them run again over the progress it holds.
        into.FirstTime = r.Bool("FirstTime", false);
        into.ShowNightModeAnimation = r.Bool("ShowNightModeAnimation", into.ShowNightModeAnimation);
        into.ApplesChk = r.Bool("ApplesChk", into.ApplesChk);
        into.BandagesChk = r.Bool("BandagesChk", into.BandagesChk);
        into.CoconutChk = r.Bool("CoconutChk", into.CoconutChk);
        into.LeavesChk = r.Bool("LeavesChk", into.LeavesChk);
        into.FishChk = r.Bool("FishChk", into.FishChk);
        into.StonesChk = r.Bool("StonesChk", into.StonesChk);
        into.WoodChk = r.Bool("WoodChk", into.WoodChk);
        if (r.List("character") is { } chars)
        {
            // Entry by entry, so a list held elsewhere keeps its identity. Characters the stored list
            // does not know yet (newer content) keep their initial data.
            for (int i = 0; i < chars.Count; i++)
            {
                var e = chars[i];
                if (e.ValueKind != JsonValueKind.Object)
                {
                    problems.Add($"\"character\" entry {i} is not an object");
                    continue;
                }
                if (i >= into.character.Count) into.character.Add(new Characters());
                var entry = into.character[i];
                entry.isPurchased = new MemberReader(e, problems, $"character[{i}].").Bool("isPurchased", entry.isPurchased);
            }
        }
        return problems;
    }

    private static int Counter(MemberReader r, string name, int current)
    {
        int n = r.Int(name, current);
        if (n >= 0 && n <= GameData.LevelCount) return n;
        int kept = Math.Clamp(n, 0, GameData.LevelCount);
        r.Problems.Add($"\"{name}\" is {n}, outside 0 to {GameData.LevelCount}; read as {kept}");
        return kept;
    }

    /// <summary>Copies a stored flags document into the record; the same rules as the progress document.</summary>
    public static List<string> Read(string text, GA into)
    {
        var problems = new List<string>();
        using var doc = Parse(text);
        var r = new MemberReader(doc.RootElement, problems);
        into.FirstLoading = r.Bool("FirstLoading", into.FirstLoading);
        into.MainMenu = r.Bool("MainMenu", into.MainMenu);
        into.LevelSelection = r.Bool("LevelSelection", into.LevelSelection);
        into.CharacterSelection = r.Bool("CharacterSelection", into.CharacterSelection);
        into.GarageSelection = r.Bool("GarageSelection", into.GarageSelection);
        into.ModeSelection = r.Bool("ModeSelection", into.ModeSelection);
        return problems;
    }

    private static JsonDocument Parse(string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 256 }); }
        catch (JsonException e) { throw new FormatException($"not JSON ({e.Message})", e); }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new FormatException("not a JSON object");
        }
        return doc;
    }

    /// <summary>
    /// Reads the members of one object by name. A missing (or null) member gives the kind's empty
    /// value; one of the wrong kind gives the field's current value and a line in the problems.
    /// </summary>
    private readonly struct MemberReader
    {
        private readonly JsonElement _o;
        private readonly string _prefix;
        public readonly List<string> Problems;

        public MemberReader(JsonElement o, List<string> problems, string prefix = "")
        {
            _o = o;
            Problems = problems;
            _prefix = prefix;
        }

        private bool Has(string name, out JsonElement v) =>
            _o.TryGetProperty(name, out v) && v.ValueKind != JsonValueKind.Null;

        private void Report(string name, string want) => Problems.Add($"\"{_prefix}{name}\" is not {want}; not used");

        private T Keep<T>(string name, string want, T current)
        {
            Report(name, want);
            return current;
        }

        public int Int(string name, int current)
        {
            if (!Has(name, out var v)) return 0;
            if (v.ValueKind == JsonValueKind.Number)
            {
                if (v.TryGetInt32(out var i)) return i;
                // 1200.0 is a whole number another writer spelt with a fraction.
                if (v.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
            }
            return Keep(name, "a whole number from -2147483648 to 2147483647", current);
        }

        public bool Bool(string name, bool current)
        {
            if (!Has(name, out var v)) return false;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => Keep(name, "true or false", current),
            };
        }

        public string? Str(string name, string? current)
        {
            if (!Has(name, out var v)) return null;
            if (v.ValueKind != JsonValueKind.String) return Keep(name, "a text", current);
            try { return v.GetString(); }
            catch (InvalidOperationException) { return Keep(name, "readable text", current); }
        }

        public List<JsonElement>? List(string name)
        {
            if (!Has(name, out var v)) return null;
            if (v.ValueKind == JsonValueKind.Array) return v.EnumerateArray().ToList();
            Report(name, "a list");
            return null;
        }

        /// <summary>A list of true/false; an entry of another kind keeps that entry as it was (false when new).</summary>
        public bool[]? Flags(string name, bool[]? current)
        {
            if (List(name) is not { } items) return current;
            var flags = new bool[items.Count];
            for (int i = 0; i < items.Count; i++)
            {
                flags[i] = items[i].ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => Keep($"{name}[{i}]", "true or false", current != null && i < current.Length && current[i]),
                };
            }
            return flags;
        }
    }
}
