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
    /// becomes 0, false or no name; an array it lacks leaves the record's array as it was. Unknown
    /// members are ignored. Throws <see cref="FormatException"/> before touching the record when the
    /// text is not a progress document.
    /// </summary>
    public static void Read(string text, GameData into)
    {
        var parsed = new GameData();
        using (var doc = Parse(text))
        {
            var o = doc.RootElement;
            parsed.LevelCompletedM0 = Int(o, "LevelCompletedM0");
            parsed.LevelCompletedM1 = Int(o, "LevelCompletedM1");
            parsed.TotalScores = Int(o, "TotalScores");
            parsed.Coins = Int(o, "Coins");
            parsed.Cash = Int(o, "Cash");
            parsed.PlayerName = Str(o, "PlayerName");
            parsed.SetPlayerName = Bool(o, "SetPlayerName");
            parsed.FirstTime = Bool(o, "FirstTime");
            parsed.ShowNightModeAnimation = Bool(o, "ShowNightModeAnimation");
            parsed.ApplesChk = Bool(o, "ApplesChk");
            parsed.BandagesChk = Bool(o, "BandagesChk");
            parsed.CoconutChk = Bool(o, "CoconutChk");
            parsed.LeavesChk = Bool(o, "LeavesChk");
            parsed.FishChk = Bool(o, "FishChk");
            parsed.StonesChk = Bool(o, "StonesChk");
            parsed.WoodChk = Bool(o, "WoodChk");
            var unlocked = Array(o, "CharacterUnlocked");
            parsed.CharacterUnlocked = unlocked?.Select(e => e.ValueKind == JsonValueKind.True ? true
                : e.ValueKind == JsonValueKind.False ? false : throw new FormatException("\"CharacterUnlocked\" holds a value that is not true or false")).ToArray();
            var chars = Array(o, "character");
            if (chars != null)
                parsed.character = chars.Select(e => e.ValueKind == JsonValueKind.Object
                    ? new Characters { isPurchased = Bool(e, "isPurchased") }
                    : throw new FormatException("\"character\" holds an entry that is not an object")).ToList();
            else parsed.character = null!;
            if (unlocked == null) parsed.CharacterUnlocked = into.CharacterUnlocked;
        }
        into.LevelCompletedM0 = parsed.LevelCompletedM0;
        into.LevelCompletedM1 = parsed.LevelCompletedM1;
        into.TotalScores = parsed.TotalScores;
        into.Coins = parsed.Coins;
        into.Cash = parsed.Cash;
        into.CharacterUnlocked = parsed.CharacterUnlocked;
        into.PlayerName = parsed.PlayerName;
        into.SetPlayerName = parsed.SetPlayerName;
        into.FirstTime = parsed.FirstTime;
        into.ApplesChk = parsed.ApplesChk;
        into.BandagesChk = parsed.BandagesChk;
        into.CoconutChk = parsed.CoconutChk;
        into.LeavesChk = parsed.LeavesChk;
        into.FishChk = parsed.FishChk;
        into.StonesChk = parsed.StonesChk;
        into.WoodChk = parsed.WoodChk;
        into.ShowNightModeAnimation = parsed.ShowNightModeAnimation;
        if (parsed.character != null)
        {
            // Entry by entry, so a list held elsewhere keeps its identity.
            for (int i = 0; i < parsed.character.Count; i++)
            {
                if (i < into.character.Count) into.character[i].isPurchased = parsed.character[i].isPurchased;
                else into.character.Add(parsed.character[i]);
            }
            // Characters the stored list does not know yet (newer content) keep their initial data.
        }
    }

    /// <summary>Copies a stored flags document into the record; the same rules as the progress document.</summary>
    public static void Read(string text, GA into)
    {
        using var doc = Parse(text);
        var o = doc.RootElement;
        bool fl = Bool(o, "FirstLoading"), mm = Bool(o, "MainMenu"), ls = Bool(o, "LevelSelection"),
            cs = Bool(o, "CharacterSelection"), gs = Bool(o, "GarageSelection"), ms = Bool(o, "ModeSelection");
        into.FirstLoading = fl; into.MainMenu = mm; into.LevelSelection = ls;
        into.CharacterSelection = cs; into.GarageSelection = gs; into.ModeSelection = ms;
    }

    private static JsonDocument Parse(string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new FormatException($"not JSON ({e.Message})", e); }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new FormatException("not a JSON object");
        }
        return doc;
    }

    private static int Int(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        throw new FormatException($"\"{name}\" is not a whole number");
    }

    private static bool Bool(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"\"{name}\" is not true or false"),
        };
    }

    private static string? Str(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException($"\"{name}\" is not a text");
    }

    private static List<JsonElement>? Array(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{name}\" is not a list");
        return v.EnumerateArray().ToList();
    }
}
