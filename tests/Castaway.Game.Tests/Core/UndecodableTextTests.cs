using System.Text;
using Castaway.Platform;
using Castaway.Platform.Services.Ads;
using Castaway.Game.Tests.Monetization;
using Castaway.Platform.Tests.Services;
using CorvaneMonetization;
using Xunit;

namespace Castaway.Game.Tests.Core;

/// <summary>
/// Every document the game reads, from the data folder, from a server, from beside the game, follows
/// one rule for a member name or a string that does not decode: it is read with U+FFFD, the rest of the
/// document is read as usual, the document is reported and, when it is stored, kept aside. Each reader
/// is given every kind of undecodable text, in a name and in a value.
/// </summary>
public class UndecodableTextTests
{
    /// <summary>What does not decode, as it stands between the quotes of a JSON string.</summary>
    private static readonly Dictionary<string, byte[]> Hostile = new()
    {
        ["an escaped lone high surrogate"] = U("\\ud800"),
        ["an escaped lone low surrogate"] = U("\\udc00"),
        ["an escaped high surrogate before a letter"] = U("a\\ud83cx"),
        ["an escaped low surrogate before a high one"] = U("\\udfff\\ud800"),
        ["a raw high surrogate"] = new byte[] { 0xED, 0xA0, 0x80 },
        ["a raw low surrogate"] = new byte[] { 0xED, 0xB0, 0x80 },
        ["a byte that is not UTF-8"] = new byte[] { (byte)'x', 0xFF, (byte)'y' },
    };

    /// <summary>
    /// A reader of the game: given one member (its name and its value as JSON bytes) to add to a
    /// document of its own, reads that document the way the game does and checks that the rest read,
    /// that the document was reported, and that a stored one was kept aside.
    /// </summary>
    private sealed record Reader(string Name, string StringMember, Action<byte[]> ReadWith)
    {
        public override string ToString() => Name;
    }

    private static readonly Reader[] Readers =
    {
        new("the preference store", "player_name", member =>
        {
            var dir = TestGame.NewDataDir();
            var path = Path.Combine(dir, "prefs.json");
            File.WriteAllBytes(path, Cat(U("{\"coins\": 3, "), member, U(", \"level\": 4}")));
            using var log = new LogSink(Path.Combine(dir, "castaway.log"), false);
            var store = new PreferenceStore(path, log);
            Assert.Equal(3, store.GetInt("coins"));
            Assert.Equal(4, store.GetInt("level"));
            Assert.Contains(store.LoadProblems, p => p.Contains("not text"));
            Assert.True(File.Exists(store.SetAsidePath));
        }),
        new("the stored progress record", "PlayerName", member => StoredRecord("GameData", Cat(
            U("{\"LevelCompletedM0\":5,\"TotalScores\":700,"), member, U(",\"FirstTime\":false,\"Coins\":9}")), game =>
        {
            var data = game.Find<GameManager>().Gdata;
            Assert.Equal(5, data.LevelCompletedM0);
            Assert.Equal(700, data.TotalScores);
            Assert.Equal(9, data.Coins);
        })),
        new("the stored analytics record", "name", member => StoredRecord("GameAnalytics", Cat(
            U("{\"GarageSelection\":true,"), member, U(",\"CharacterSelection\":true}")), game =>
        {
            var flags = game.Find<PersistentDataManager>().GA;
            Assert.True(flags.GarageSelection);
            Assert.True(flags.CharacterSelection);
        })),
        new("the stored consent answer", "answeredAt", member =>
        {
            var dir = TestGame.NewDataDir();
            var path = Path.Combine(dir, ConsentService.FileName);
            var bytes = Cat(U("{"), member, U(",\"answer\":\"consent\"}"));
            File.WriteAllBytes(path, bytes);
            AdServices? ads = null;
            using var game = TestGame.Start("Boot", dir, setup: r => ads = AdServices.Install(r, AdNetworkSettings.BuiltIn));
            using var _ = ads;
            Assert.Equal(ConsentAnswer.Consented, ads!.Consent.Answer);
            Assert.True(game.Log.Contains("not text"), "the answer file was not reported");
            var aside = Assert.Single(Directory.GetFiles(dir, "consent.broken-*.json"));
            Assert.Equal(bytes, File.ReadAllBytes(aside));
        }),
        new("the networks document", "initFailure", member =>
        {
            var dir = TestGame.NewDataDir();
            var path = Path.Combine(dir, "networks.json");
            File.WriteAllBytes(path, Cat(U("{\"seed\": 7, \"first\": {"), member, U(", \"initLatency\": 2}, \"consent\": {\"required\": false}}")));
            using var log = new LogSink(Path.Combine(dir, "castaway.log"), false);
            var settings = AdNetworkSettings.Load(path, log);
            Assert.Equal(7, settings.Seed);
            Assert.Equal(2, settings.First.InitLatencySeconds);
            Assert.False(settings.Consent.Required);
            Assert.True(log.Contains("not text"), "the networks document was not reported");
        }),
        new("the remote ad configuration", "PI2", member =>
        {
            // Fetched as the game fetches it: the bytes as a server or a file holds them.
            var path = Path.Combine(TestGame.NewDataDir(), "ads.json");
            File.WriteAllBytes(path, Cat(U("{\"PI1\":\"SuperHigh\","), member, U(",\"PB1\":\"SimpleLow\"}")));
            var target = new AdsConfigRecorder();
            using var game = TestGame.Start("Boot", setup: r => r.SetService<IAdsConfigTarget>(target));
            game.Runtime.CreateObject("AdsConfiguration").AddComponent<ServerIntegrationManager>().URL = new Uri(path).AbsoluteUri;
            Assert.True(FetchWatch.FramesUntil(game, () => target.Initializations > 0, 15), "the configuration was never applied");
            Assert.Equal(2, target.MData.PI1);
            Assert.Equal(6, target.MData.PB1);
            Assert.True(game.Log.Contains("not text"), "the configuration was not reported");
        }),
        new("the content's clip catalogue", "synth", member =>
        {
            var dir = TestGame.NewDataDir();
            File.WriteAllBytes(Path.Combine(dir, "clips.json"), Cat(
                U("{ // the game's sounds\n \"clips\": {\"a\": {\"length\": 1, "), member, U("}, \"b\": {\"length\": 2,},}}")));
            using var log = new LogSink(Path.Combine(dir, "castaway.log"), false);
            var clips = new SceneLibrary(dir, new[] { typeof(SceneLibrary).Assembly }, log).Clips;
            Assert.Equal(1f, clips["a"].length);
            Assert.Equal(2f, clips["b"].length);
            Assert.True(log.Contains("not text"), "the clip catalogue was not reported");
        }),
    };

    public static TheoryData<string, string, bool> Cases()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var reader in Readers)
        foreach (var hostile in Hostile.Keys)
        {
            data.Add(reader.Name, hostile, true);
            data.Add(reader.Name, hostile, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_name_or_a_string_that_does_not_decode_is_read_with_a_replacement_and_the_rest_of_the_document_is_kept(
        string reader, string hostile, bool inTheName)
    {
        var r = Readers.Single(x => x.Name == reader);
        var piece = Hostile[hostile];
        // A member whose name, or whose text, does not decode: the name is one the reader knows.
        var member = inTheName
            ? Cat(U("\"" + r.StringMember), piece, U("\": \"x\""))
            : Cat(U("\"" + r.StringMember + "\": \"a"), piece, U("b\""));
        r.ReadWith(member);
    }

    /// <summary>A record stored as the game stores it (its text as a string of the store), read at start.</summary>
    private static void StoredRecord(string key, byte[] document, Action<TestGame> check)
    {
        // The text goes in a JSON string as it is: a raw byte stays raw, an escape is escaped once more.
        var inString = new List<byte>();
        foreach (var b in document)
        {
            if (b is (byte)'"' or (byte)'\\') inString.Add((byte)'\\');
            inString.Add(b);
        }
        var dir = TestGame.NewDataDir();
        File.WriteAllBytes(Path.Combine(dir, "prefs.json"), Cat(U($"{{\"{key}\": \""), inString.ToArray(), U("\"}")));
        using var game = TestGame.Start("Splash", dir);
        check(game);
        Assert.True(game.Log.Contains("not text"), "the record was not reported");
        // The store, or the record in it, is kept aside: nothing that was stored is lost.
        Assert.NotEmpty(Directory.GetFiles(dir, "*.broken-*.json"));
    }

    private static byte[] U(string s) => Encoding.UTF8.GetBytes(s);
    private static byte[] Cat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}
