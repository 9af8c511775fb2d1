using System.Text;
using System.Text.Json;
using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// The two stored documents: compact JSON, members in a fixed order, read by member name. Each record's
/// stored members are described once, in <see cref="ProgressMembers"/> and <see cref="FlagMembers"/>, and
/// both <c>Write</c> and <c>Read</c> walk that table; a new stored field is one line there. The kinds of
/// member (how each is written and read) and the member reader are in <c>ProgressDocuments.Members.cs</c>.
/// </summary>
public static partial class ProgressDocuments
{
    /// <summary>
    /// The progress record's stored members, in the document's order. The names are the stored format:
    /// spelt out rather than taken from the fields, so renaming a field does not move its stored value.
    /// </summary>
    private sealed class ProgressMembers : MemberKinds<GameData>
    {
        public static readonly Member<GameData>[] All =
        {
            Counter("LevelCompletedM0", d => d.LevelCompletedM0, (d, v) => d.LevelCompletedM0 = v),
            Counter("LevelCompletedM1", d => d.LevelCompletedM1, (d, v) => d.LevelCompletedM1 = v),
            Int("TotalScores", d => d.TotalScores, (d, v) => d.TotalScores = v),
            Int("Coins", d => d.Coins, (d, v) => d.Coins = v),
            Int("Cash", d => d.Cash, (d, v) => d.Cash = v),
            Flags("CharacterUnlocked", d => d.CharacterUnlocked, (d, v) => d.CharacterUnlocked = v),
            Text("PlayerName", d => d.PlayerName, (d, v) => d.PlayerName = v),
            Bool("SetPlayerName", d => d.SetPlayerName, (d, v) => d.SetPlayerName = v),
            // A stored document was written after the first-run defaults; one whose marker does not read
            // must not let them run again over the progress it holds.
            BoolOrFalse("FirstTime", d => d.FirstTime, (d, v) => d.FirstTime = v),
            Bool("ShowNightModeAnimation", d => d.ShowNightModeAnimation, (d, v) => d.ShowNightModeAnimation = v),
            // Entry by entry, so a list held elsewhere keeps its identity. Characters the stored list
            // does not know yet (newer content) keep their initial data.
            Objects("character", d => d.character, CharacterMembers.All),
            Bool("ApplesChk", d => d.ApplesChk, (d, v) => d.ApplesChk = v),
            Bool("BandagesChk", d => d.BandagesChk, (d, v) => d.BandagesChk = v),
            Bool("CoconutChk", d => d.CoconutChk, (d, v) => d.CoconutChk = v),
            Bool("LeavesChk", d => d.LeavesChk, (d, v) => d.LeavesChk = v),
            Bool("FishChk", d => d.FishChk, (d, v) => d.FishChk = v),
            Bool("StonesChk", d => d.StonesChk, (d, v) => d.StonesChk = v),
            Bool("WoodChk", d => d.WoodChk, (d, v) => d.WoodChk = v),
            WrittenText("name", d => d.name),
            WrittenNumber("hideFlags", d => d.hideFlags),
        };

        public static readonly Member<GameData>[] Reading = ReadingOrder(All);
    }

    /// <summary>The stored members of one entry of the progress record's character list.</summary>
    private sealed class CharacterMembers : MemberKinds<Characters>
    {
        public static readonly Member<Characters>[] All =
        {
            Bool("isPurchased", c => c.isPurchased, (c, v) => c.isPurchased = v),
        };
    }

    /// <summary>The analytics flags' stored members, in the document's order.</summary>
    private sealed class FlagMembers : MemberKinds<GA>
    {
        public static readonly Member<GA>[] All =
        {
            Bool("FirstLoading", g => g.FirstLoading, (g, v) => g.FirstLoading = v),
            Bool("MainMenu", g => g.MainMenu, (g, v) => g.MainMenu = v),
            Bool("LevelSelection", g => g.LevelSelection, (g, v) => g.LevelSelection = v),
            Bool("CharacterSelection", g => g.CharacterSelection, (g, v) => g.CharacterSelection = v),
            Bool("GarageSelection", g => g.GarageSelection, (g, v) => g.GarageSelection = v),
            Bool("ModeSelection", g => g.ModeSelection, (g, v) => g.ModeSelection = v),
            WrittenText("name", g => g.name),
            WrittenNumber("hideFlags", g => g.hideFlags),
        };

        public static readonly Member<GA>[] Reading = ReadingOrder(All);
    }

    public static string Write(GameData d) => Compact(w => WriteMembers(w, d, ProgressMembers.All));

    public static string Write(GA g) => Compact(w => WriteMembers(w, g, FlagMembers.All));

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
    public static List<string> Read(string text, GameData into) => ReadMembers(text, into, ProgressMembers.Reading);

    /// <summary>Copies a stored flags document into the record; the same rules as the progress document.</summary>
    public static List<string> Read(string text, GA into) => ReadMembers(text, into, FlagMembers.Reading);

    private static List<string> ReadMembers<T>(string text, T into, Member<T>[] reading)
    {
        var problems = new List<string>();
        using var doc = Parse(text, problems);
        var r = new MemberReader(doc.RootElement, problems);
        foreach (var member in reading) member.Read!(r, into);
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

    private static JsonDocument Parse(string text, List<string> problems)
    {
        JsonDocument doc;
        string? unreadable;
        try { doc = JsonStrings.ParseDocument(text, new JsonDocumentOptions { MaxDepth = 256 }, out unreadable); }
        catch (JsonException e) { throw new FormatException($"not JSON ({e.Message})", e); }
        // The document is kept aside for what it held.
        if (unreadable != null) problems.Add(unreadable);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new FormatException("not a JSON object");
        }
        return doc;
    }
}
