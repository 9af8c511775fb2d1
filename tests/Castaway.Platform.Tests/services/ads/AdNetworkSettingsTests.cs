/*
 * Checks how an ad settings document becomes an AdNetworkSettings and what is logged about its
 * faults. Read writes the text to networks.json in a new folder and passes it to ReadPath, which
 * loads it with a log sink of its own and returns the settings, the log lines and the path. A
 * document that cannot be used at all must give the shared BuiltIn instance, while a bad member
 * costs only itself and the rest is kept. The last test also runs an AdWorld, to follow a
 * document's text into the runtime's log.
 */
using Castaway.Platform;
using Castaway.Platform.Services.Ads;
using Xunit;

namespace Castaway.Platform.Tests.Services.Ads;

public sealed class AdNetworkSettingsTests
{
    /// <summary>Reads a document from a file of its own; the settings and what the log said.</summary>
    private static (AdNetworkSettings settings, IReadOnlyList<string> log, string path) Read(string json)
    {
        var dir = AdWorld.NewDir("castaway-adsettings-");
        var path = Path.Combine(dir, "networks.json");
        File.WriteAllText(path, json);
        return ReadPath(path);
    }

    /// <summary>
    /// Takes a path rather than a text so that a missing file or a folder can be tried too. The
    /// sink is disposed on return and callers read the lines afterwards, so Lines has to stay
    /// readable once the sink is closed.
    /// </summary>
    private static (AdNetworkSettings settings, IReadOnlyList<string> log, string path) ReadPath(string path)
    {
        using var log = new LogSink(Path.Combine(AdWorld.NewDir("castaway-adlog-"), "castaway.log"), toStandardError: false);
        var settings = AdNetworkSettings.Load(path, log);
        return (settings, log.Lines, path);
    }

    [Fact]
    public void A_unit_takes_what_it_does_not_say_from_its_networks_default()
    {
        var (s, log, _) = Read("""
            // comments and trailing commas are allowed
            {
              "seed": 42,
              "first": {
                "units": { "flaky": { "fill": 0.25, "showFailure": "no" } },
                "default": { "latency": 0.2, "video": 7, "loadFailure": null },
              },
              "second": { "initLatency": 2, "initFailure": "down", "placements": { "never": { "fill": "never" } } },
              "consent": { "required": false, "latency": 1, "formAvailable": false, "updateFailure": "x", "formLoadFailure": "y" },
            }
            """);
        // An empty log also proves that comments, trailing commas and a null loadFailure are
        // accepted without a fault.
        Assert.Empty(log);
        Assert.Equal(42, s.Seed);
        // "flaky" states only its fill and showFailure, so 0.2 s and 7 s come from the default.
        // The default stands after the units in the text, so the merge must not depend on the
        // order of members.
        Assert.Equal(new AdUnitSettings { Fill = new AdFill(0.25), LatencySeconds = 0.2, VideoSeconds = 7, ShowFailure = "no" }, s.First.For("flaky"));
        Assert.Equal(new AdUnitSettings { LatencySeconds = 0.2, VideoSeconds = 7 }, s.First.For("anything else"));
        // The second network names its entries "placements" where the first says "units", but For
        // looks them up the same way.
        Assert.Equal((2.0, "down", AdFill.Never), (s.Second.InitLatencySeconds, s.Second.InitFailure, s.Second.For("never").Fill));
        Assert.Equal(new ConsentStandIn { Required = false, LatencySeconds = 1, FormAvailable = false, UpdateFailure = "x", FormLoadFailure = "y" }, s.Consent);
    }

    /// <summary>
    /// Pairs a document with the start of the fault it must give. The padded one is well-formed
    /// JSON of over 300,000 bytes, so only its size can be what rules it out; the one made of
    /// brackets is balanced, so only its depth of 100 can.
    /// </summary>
    public static TheoryData<string, string> BrokenDocuments => new()
    {
        { "{ \"first\": { \"default\": ", "the ad settings document does not parse at line 1" },
        { "[1, 2]", "the ad settings document holds a list, not an object" },
        { "", "the ad settings document does not parse" },
        { new string('[', 100) + new string(']', 100), "the ad settings document does not parse" },
        { "{\"seed\": 1, \"pad\": \"" + new string(' ', 300_000) + "\"}", "the ad settings document is more than the 262144 bytes" },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void A_document_that_cannot_be_used_gives_the_built_in_settings_and_one_line_naming_the_file(string json, string fault)
    {
        var (s, log, path) = Read(json);
        // Same, not Equal: the fallback has to be the BuiltIn instance itself, not a copy with
        // equal values.
        Assert.Same(AdNetworkSettings.BuiltIn, s);
        var line = Assert.Single(log);
        // Only the start and the end of the line are compared, which leaves room between them for
        // detail such as the position of a parse error.
        Assert.StartsWith($"{path}: {fault}", line);
        Assert.EndsWith("using the built-in ad settings (every unit fills after 0.5 s, nothing fails, 5 s videos, consent required)", line);
    }

    [Fact]
    public void A_missing_file_or_a_folder_gives_the_built_in_settings()
    {
        var dir = AdWorld.NewDir("castaway-adsettings-");
        var (missing, log1, _) = ReadPath(Path.Combine(dir, "nope.json"));
        // Passes the folder itself as the document path, which must be reported as a fault and not
        // escape as an exception.
        var (folder, log2, _) = ReadPath(dir);
        Assert.Same(AdNetworkSettings.BuiltIn, missing);
        Assert.Same(AdNetworkSettings.BuiltIn, folder);
        Assert.Contains("nope.json: the ad settings document does not exist", Assert.Single(log1));
        Assert.Contains("the ad settings document is a folder, not a file", Assert.Single(log2));
    }

    /// <summary>
    /// Holds a document, its one fault line and the seed expected afterwards. The seed is 9
    /// wherever the document states it well, and 1, the built-in value, where the seed itself is
    /// the bad member. Names the document makes up appear in the place as ["u"], fixed names as
    /// .default. 1e400 is too large for a double and is still quoted as it was written.
    /// </summary>
    public static TheoryData<string, string, int> BadMembers => new()
    {
        { "{\"seed\": 9, \"first\": {\"default\": {\"fill\": \"sometimes\"}}}", "$.first.default.fill is the text \"sometimes\", not \"always\", \"never\" or a share from 0 to 1; using always", 9 },
        { "{\"seed\": 9, \"first\": {\"default\": {\"fill\": 1.5}}}", "$.first.default.fill is the number 1.5, not \"always\", \"never\" or a share from 0 to 1; using always", 9 },
        { "{\"seed\": 9, \"first\": {\"default\": {\"latency\": -1}}}", "$.first.default.latency is the number -1, not a number of seconds from 0 to 600; using 0.5 s", 9 },
        { "{\"seed\": 9, \"first\": {\"default\": {\"video\": \"5\"}}}", "$.first.default.video is the text \"5\", not a number of seconds from 0 to 600; using 5 s", 9 },
        { "{\"seed\": 9, \"second\": {\"placements\": {\"p\": {\"loadFailure\": 3}}}}", "$.second.placements[\"p\"].loadFailure is the number 3, not a message (a text of 1 to 300 characters) or null; using no failure", 9 },
        { "{\"seed\": 9, \"second\": {\"initLatency\": 1e400}}", "$.second.initLatency is the number 1e400, not a number of seconds from 0 to 600; using 0.5 s", 9 },
        { "{\"seed\": 1.5}", "$.seed is the number 1.5, not a whole number; using 1", 1 },
        { "{\"seed\": 9, \"consent\": {\"required\": \"yes\"}}", "$.consent.required is the text \"yes\", not true or false; using true", 9 },
        { "{\"seed\": 9, \"consent\": [true]}", "$.consent is a list, not an object; using the built-in consent settings", 9 },
        { "{\"seed\": 9, \"first\": {\"units\": {\"u\": {\"colour\": \"red\"}}}}", "$.first.units[\"u\"].colour is not a setting; it is ignored", 9 },
        { "{\"seed\": 9, \"third\": {}}", "$.third is not a setting; it is ignored", 9 },
        { "{\"seed\": 9, \"first\": {\"units\": {\"\": {}}}}", "$.first.units[\"\"] is not a usable identifier (empty, too long or with control characters); it is ignored", 9 },
    };

    [Theory]
    [MemberData(nameof(BadMembers))]
    public void A_bad_member_is_one_line_naming_the_file_the_place_and_the_value_used_and_the_rest_is_kept(string json, string fault, int seed)
    {
        var (s, log, path) = Read(json);
        Assert.Equal($"{path}: {fault}", Assert.Single(log));
        Assert.Equal(seed, s.Seed); // what the document says well is kept
        // These two hold for all rows: the first network's default either had the bad value
        // replaced by "always" or 0.5 s, or was never touched.
        Assert.Equal(AdFill.Always, s.First.Default.Fill);
        Assert.Equal(0.5, s.First.Default.LatencySeconds);
    }

    [Fact]
    public void Hostile_texts_cannot_start_log_lines_of_their_own_and_a_flood_of_faults_is_cut_short()
    {
        // Makes 600 units, more than MaxUnits, and gives each a bad fill, so that the limit on
        // units and the limit on fault lines are both reached.
        var units = string.Join(",", Enumerable.Range(0, 600).Select(i => $"\"u{i}\": {{\"fill\": \"x\"}}"));
        var (s, log, path) = Read($$"""
            { "first": { "default": { "loadFailure": "timeout\nerror: the disk is on fire" }, "units": { {{units}} } } }
            """);
        // The \n in the raw string is a JSON escape, so the reader meets a real line break and
        // must turn it into a space.
        Assert.Equal("timeout error: the disk is on fire", s.First.Default.LoadFailure);
        Assert.Equal(AdNetworkSettingsReader.MaxUnits, s.First.Units.Count);
        Assert.Equal(AdNetworkSettingsReader.MaxFaultLines + 1, log.Count);
        // The last line stands for the faults that were not listed: 501 in all, less the
        // MaxFaultLines that were. The 500 is written out here, so a change to the limit on units
        // has to be made here as well.
        Assert.Equal($"{path}: {500 + 1 - AdNetworkSettingsReader.MaxFaultLines} more fault(s) not listed", log[^1]);

        // A unit identifier with a line break is refused, and the message's line break is gone from the log.
        using var w = AdWorld.WithDocument("""
            { "first": { "initLatency": 0, "default": { "loadFailure": "a\r\nb", "latency": 0.1 } } }
            """);
        // The default's loadFailure makes the load below fail, which brings both the unit's text
        // and the message into one log line.
        w.StartFirst();
        Assert.Null(w.LoadFirst(AdKind.Interstitial, "unit\nerror: forged"));
        // Each control character becomes one space: the \n in the unit leaves one, the \r\n in the
        // message leaves two between a and b.
        Assert.Contains("ads: first network interstitial \"unit error: forged\": failed to load: a  b", w.Runtime.Log.Lines);
        Assert.All(w.Runtime.Log.Lines, l => Assert.DoesNotContain('\n', l));
    }
}
