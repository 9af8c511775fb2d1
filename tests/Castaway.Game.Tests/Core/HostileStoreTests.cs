using System.Text;
using System.Text.Json;
using CsCheck;
using Xunit;

namespace Castaway.Game.Tests.Core;

/// <summary>
/// Generated stores that an earlier run, another version, a bad disk or a curious player could leave:
/// the game always starts and reaches the main menu, a store that does not read whole is kept aside
/// byte for byte, and a good member is never lost.
/// </summary>
public class HostileStoreTests
{
    /// <summary>A member of the store as bytes; good ones say what they must read as.</summary>
    private sealed record Member(byte[] Bytes, string? Key = null, object? Value = null)
    {
        public bool Good => Key != null;
    }

    /// <summary>A store file and, for each good member, how far into the file its bytes end.</summary>
    private sealed record Store(byte[] Bytes, List<(Member member, int end)> Good, string How)
    {
        public override string ToString() => $"{How}: {Bytes.Length} bytes, {Good.Count} good member(s): " +
            Encoding.UTF8.GetString(Bytes[..Math.Min(Bytes.Length, 300)]);
    }

    private static byte[] U(string s) => Encoding.UTF8.GetBytes(s);
    private static byte[] Cat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    private static readonly Gen<string> SafeText = Gen.String[Gen.Char["abcXYZ019 _-é☂\"\\/"], 0, 12];

    /// <summary>A good member, given its number.</summary>
    private static readonly Gen<Func<int, Member>> GoodMember = Gen.OneOf(
        Gen.Int.Select(n => (Func<int, Member>)(i => new Member(U($"\"g{i}\": {n}"), $"g{i}", n))),
        SafeText.Select(t => (Func<int, Member>)(i => new Member(U($"\"g{i}\": {JsonSerializer.Serialize(t)}"), $"g{i}", t))));

    /// <summary>The progress document, stored as text the way the game stores it.</summary>
    private static readonly Gen<Member> GoodProgress =
        Gen.Select(Gen.Int[0, 14], SafeText, (level, name) =>
        {
            var doc = $"{{\"LevelCompletedM0\":{level},\"PlayerName\":{JsonSerializer.Serialize(name)},\"FirstTime\":false," +
                      "\"character\":[{\"isPurchased\":true},{\"isPurchased\":true},{\"isPurchased\":false}]}";
            return new Member(U($"\"GameData\": {JsonSerializer.Serialize(doc)}"), "GameData", (level, name));
        });

    /// <summary>Members that read, though not as strings or integers, or not exactly; given their number.</summary>
    private static readonly Gen<Func<int, Member>> OddMember = Gen.OneOf(
        Gen.Double.Select(d => Odd(i => $"\"h{i}\": {(double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "1.5")}")),
        Gen.Const(Odd(i => $"\"h{i}\": 3000000000")),
        Gen.OneOf(Gen.Const("true"), Gen.Const("null"), Gen.Const("[1, {\"a\": [false]}]"), Gen.Const("{}")).Select(v => Odd(i => $"\"h{i}\": {v}")),
        // Bad escapes, in a value and in a name.
        Gen.OneOf(Gen.Const("\\ud800"), Gen.Const("\\udfff x"), Gen.Const("a\\ud83c")).Select(e => Odd(i => $"\"h{i}\": \"{e}\"")),
        Gen.Const(Odd(i => $"\"h{i}\\udc00\": 1")),
        // Bytes that are not UTF-8 inside a string.
        Gen.OneOf(Gen.Const(new byte[] { 0xFF }), Gen.Const(new byte[] { 0xC0, 0x80 }), Gen.Const(new byte[] { 0xED, 0xA0, 0x80 }), Gen.Const(new byte[] { 0xE2, 0x82 }))
            .Select(b => (Func<int, Member>)(i => new Member(Cat(U($"\"h{i}\": \"x"), b, U("y\""))))),
        // Huge strings, and nesting the store still reads.
        Gen.Int[1_000, 400_000].Select(n => Odd(i => $"\"h{i}\": \"{new string('w', n)}\"")),
        Gen.Int[1, 200].Select(d => Odd(i => $"\"h{i}\": {new string('[', d)}{new string(']', d)}")),
        // A name used twice.
        Gen.Const(Odd(i => $"\"h{i}\": 1, \"h{i}\": 2")));

    private static Func<int, Member> Odd(Func<int, string> text) => i => new Member(U(text(i)));

    /// <summary>A list of members, good and odd, in any order (the good ones with their own keys).</summary>
    private static readonly Gen<List<Member>> Members =
        Gen.Select(GoodProgress, Gen.Int[0, 4], Gen.Int[0, 4], (p, good, odd) => (p, good, odd))
            .SelectMany(t => Gen.Select(
                GoodMember.Array[t.good],
                OddMember.Array[t.odd],
                Gen.Int,
                (g, o, shuffle) =>
                {
                    var all = new List<Member> { t.p };
                    all.AddRange(g.Select((make, i) => make(i)));
                    all.AddRange(o.Select((make, i) => make(i)));
                    var random = new Random(shuffle);
                    return all.OrderBy(_ => random.Next()).ToList();
                }));

    private static Store Build(List<Member> members, bool bom)
    {
        var bytes = new List<byte>();
        if (bom) bytes.AddRange(new byte[] { 0xEF, 0xBB, 0xBF });
        bytes.AddRange(U("{ "));
        var good = new List<(Member, int)>();
        for (int i = 0; i < members.Count; i++)
        {
            if (i > 0) bytes.AddRange(U(", "));
            bytes.AddRange(members[i].Bytes);
            if (members[i].Good) good.Add((members[i], bytes.Count));
        }
        bytes.AddRange(U(" }"));
        return new Store(bytes.ToArray(), good, bom ? "with a byte-order mark" : "members");
    }

    /// <summary>Whole stores: well formed, cut short, with bytes dropped in, nested too deep, or noise.</summary>
    private static readonly Gen<Store> Stores = Gen.Frequency(
        (3, Gen.Select(Members, Gen.Bool, Build)),
        (2, Gen.Select(Members, Gen.Double[0, 1], (m, at) =>
        {
            var s = Build(m, false);
            int cut = (int)(at * s.Bytes.Length);
            // A member that ends right at the cut may itself be cut short ("26" of "2612"): the reader cannot tell, so it is not owed.
            return s with { Bytes = s.Bytes[..cut], How = $"cut at byte {cut}", Good = s.Good.Where(g => g.end < cut).ToList() };
        })),
        (2, Gen.Select(Members, Gen.Double[0, 1], Gen.Byte.Array[1, 8], (m, at, noise) =>
        {
            var s = Build(m, false);
            int p = (int)(at * s.Bytes.Length);
            // Noise right after a member's last byte runs into it ("8" becomes "8^5q"): that member is damaged too.
            return s with { Bytes = Cat(s.Bytes[..p], noise, s.Bytes[p..]), How = $"{noise.Length} byte(s) dropped in at {p}", Good = s.Good.Where(g => g.end < p).ToList() };
        })),
        (1, Gen.Select(Members, Gen.Int[257, 3000], (m, depth) =>
        {
            var deep = new Member(U($"\"deep\": {new string('[', depth)}{new string(']', depth)}"));
            var s = Build(m.Prepend(deep).ToList(), false);
            return s with { How = $"nested {depth} deep", Good = new() };
        })),
        (1, Gen.Byte.Array[0, 400].Select(b => new Store(b, new(), "noise"))));

    /// <summary>What a strict reader makes of the file: true when every member reads exactly, once.</summary>
    private static bool ReadsWhole(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..];
        try
        {
            using var doc = JsonDocument.Parse(span.ToArray(), new JsonDocumentOptions { MaxDepth = 256 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            var names = new HashSet<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!names.Add(p.Name)) return false;
                if (p.Value.ValueKind == JsonValueKind.String) p.Value.GetString();
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void CheckGood(Store store, Func<Member, object?> read, string where)
    {
        foreach (var (member, _) in store.Good)
        {
            var got = read(member);
            Assert.True(Equals(member.Value, got), $"{where}: \"{member.Key}\" should be {member.Value}, is {got}");
        }
    }

    [Fact]
    public void AnyStoreStartsTheGameToTheMainMenu_KeepsWhatDoesNotReadAside_AndLosesNoGoodMember()
    {
        Stores.Sample(store =>
        {
            var dir = TestGame.NewDataDir();
            File.WriteAllBytes(Path.Combine(dir, "prefs.json"), store.Bytes);
            bool whole = ReadsWhole(store.Bytes);

            using var game = TestGame.Start("Splash", dir);

            var aside = Directory.GetFiles(dir, "prefs.broken-*.json");
            Assert.Equal(whole ? 0 : 1, aside.Length);
            if (!whole) Assert.Equal(store.Bytes, File.ReadAllBytes(aside[0]));
            var data = game.Find<GameManager>().Gdata;
            object? InMemory(Member m) => m.Key == "GameData" ? (data.LevelCompletedM0, data.PlayerName ?? "")
                : !game.Prefs.HasKey(m.Key!) ? null
                : m.Value is int ? game.Prefs.GetInt(m.Key!) : game.Prefs.GetString(m.Key!);
            CheckGood(store, InMemory, "after the load");

            Assert.True(game.AdvanceUntil(() => game.ActiveScene == "MainMenu", 12), "the main menu never came");

            // The saves since then wrote a store that reads whole and still holds every good member.
            var written = File.ReadAllBytes(Path.Combine(dir, "prefs.json"));
            Assert.True(ReadsWhole(written), "the store the game wrote does not read whole");
            using var file = JsonDocument.Parse(written, new JsonDocumentOptions { MaxDepth = 256 });
            object? OnDisk(Member m)
            {
                var key = m.Key!;
                if (!file.RootElement.TryGetProperty(key, out var v)) return null;
                if (key == "GameData")
                {
                    using var doc = JsonDocument.Parse(v.GetString()!);
                    return (doc.RootElement.GetProperty("LevelCompletedM0").GetInt32(), doc.RootElement.GetProperty("PlayerName").GetString() ?? "");
                }
                return v.ValueKind == JsonValueKind.Number ? v.GetInt32() : v.GetString();
            }
            CheckGood(store, OnDisk, "on disk after the saves");
            game.Quit();
        }, iter: 80, threads: 1, print: s => s.ToString());
    }
}
