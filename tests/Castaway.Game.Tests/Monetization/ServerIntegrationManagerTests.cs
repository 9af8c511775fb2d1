using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Castaway.Platform;
using Castaway.Platform.Services;
using Castaway.Platform.Tests.Services;
using Castaway.Platform.UI;
using CorvaneMonetization;
using Xunit;

namespace Castaway.Game.Tests.Monetization;

public class ServerIntegrationManagerTests
{
    private const string Fallbacks = "testing off; PI 1 2 3 4 5 6 0; PR 1 2 3 4 5 6 0; PB 1 2 3 4 5 6; PBB 1 2 3 4 5 6; off: none";
    private static readonly string Untouched = ServerIntegrationManager.Summary(new MonetizationData());

    /// <summary>The first scene with a configuration object added, a recorder in the mediation manager's place.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestGame Game;
        public readonly AdsConfigRecorder Ads = new();
        public readonly ServerIntegrationManager Manager;

        /// <summary>
        /// The configuration step on an object of its own with the address set on it, after the app-wide
        /// objects; or, with <paramref name="onStartUpScreen"/>, the start-up screen's own step with the
        /// address set for the run.
        /// </summary>
        public Rig(string url, TimeSpan? timeout = null, bool withTarget = true, Action<Runtime>? setup = null, bool onStartUpScreen = false)
        {
            Game = TestGame.Start(onStartUpScreen ? "Splash" : "Boot", setup: r =>
            {
                if (withTarget) r.SetService<IAdsConfigTarget>(Ads);
                if (timeout is { } t) r.SetService(new RemoteDocumentFetcher { Timeout = t });
                if (onStartUpScreen) Assert.Null(ServerIntegrationManager.UseAddressForRun(r, url));
                setup?.Invoke(r);
            });
            if (onStartUpScreen) Manager = Game.Find<ServerIntegrationManager>();
            else
            {
                Manager = Game.Runtime.CreateObject("AdsConfiguration").AddComponent<ServerIntegrationManager>();
                Manager.URL = url;
            }
        }

        /// <summary>Frames until the configuration step has said how it ended.</summary>
        public void RunUntilConfigured(double realSeconds = 15)
        {
            Assert.True(FetchWatch.FramesUntil(Game, () => Ads.Initializations > 0 || Game.Log.Contains("Ad configuration from")
                || Game.Log.Contains("no ad mediation manager"), realSeconds), "the configuration step never ended");
            Game.Frame();
        }

        public string Summary => ServerIntegrationManager.Summary(Ads.MData);
        public string LogLine(string fragment) => Game.Log.Lines.Single(l => l.Contains(fragment, StringComparison.Ordinal));
        public void Dispose() => Game.Dispose();
    }

    private static string FileWith(string json)
    {
        var path = Path.Combine(TestGame.NewDataDir(), "ads.json");
        File.WriteAllText(path, json);
        return new Uri(path).AbsoluteUri;
    }

    [Fact]
    public void WithNoAddress_TheBundledDocumentIsApplied_ThenTheNetworksStart_OnTheMainLoop()
    {
        using var rig = new Rig(url: "");
        Assert.Equal(0, rig.Ads.Initializations); // nothing before the scene's first frame

        rig.RunUntilConfigured();

        Assert.Equal(1, rig.Ads.Initializations);
        Assert.Equal(Environment.CurrentManagedThreadId, rig.Ads.StartThread);
        // Every value was in place when the networks were started: the fallbacks' values, and a cool-down.
        const string bundled = Fallbacks + "; full-screen ads 60 s apart, none in the first 30 s";
        Assert.Equal(bundled, rig.Ads.SummaryAtStart);
        Assert.Equal(bundled, rig.Summary);
        Assert.Contains("bundled with the game", rig.LogLine("Ad configuration: fetching file:///"));
        Assert.Contains("70 of 70 members given", rig.LogLine("Ad configuration from"));
        Assert.Equal("Ad configuration in force: " + bundled, rig.LogLine("in force"));
        Assert.False(rig.Game.Log.Contains("fallbacks taken"));
    }

    [Fact]
    public void TheRecord_TheConfiguration_AndTheBundledDocument_NameTheSame70Members()
    {
        var record = typeof(ServerIntegrationManager.ServerDataAds).GetProperties().Select(p => p.Name).ToList();
        var fields = typeof(MonetizationData).GetFields().Select(f => f.Name).ToList();
        using var bundled = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestGame.ContentDir, ServerIntegrationManager.BundledDocument)));
        var members = bundled.RootElement.EnumerateObject().ToList();

        Assert.Equal(ServerIntegrationManager.MemberCount, record.Count);
        Assert.Equal(70, record.Count);
        Assert.Equal(fields.Order(), record.Order());
        Assert.Equal(record, members.Select(m => m.Name)); // in the order they are applied
        Assert.All(members, m => Assert.Equal(JsonValueKind.String, m.Value.ValueKind));
    }

    [Fact]
    public void EachMember_SetsTheFieldOfItsOwnName_AndNoOther()
    {
        string[] words = { "Unity", "UltraHigh", "SuperHigh", "SimpleHigh", "SuperMed", "SimpleMed", "SimpleLow" };
        var fallback = new MonetizationData();
        ServerIntegrationManager.Apply(new ServerIntegrationManager.ServerDataAds(), fallback);

        foreach (var member in typeof(ServerIntegrationManager.ServerDataAds).GetProperties())
        {
            var field = typeof(MonetizationData).GetField(member.Name)!;
            // A recognised word that gives something other than the fallback.
            object expected; string word;
            if (field.FieldType == typeof(int)) { expected = ((int)field.GetValue(fallback)! + 1) % 7; word = words[(int)expected]; }
            else if (field.FieldType == typeof(float)) { expected = 12.5f; word = "12.5"; }
            else if (member.Name == "isTesting") { expected = true; word = "true"; }
            else { expected = false; word = "false"; }

            var record = ServerIntegrationManager.ReadDocument($"{{\"{member.Name}\":\"{word}\"}}", out _)!;
            var data = new MonetizationData();
            ServerIntegrationManager.Apply(record, data);

            foreach (var f in typeof(MonetizationData).GetFields())
                Assert.True(Equals(f == field ? expected : f.GetValue(fallback), f.GetValue(data)),
                    $"\"{member.Name}\":\"{word}\" left {f.Name} at {f.GetValue(data)}");
        }
    }

    public static TheoryData<string, string, string?> Documents => new()
    {
        // The second network first and last; the first network's top tier is never tried for interstitials.
        { "{\"PI1\":\"Unity\"}", "testing off; PI 0 2 3 4 5 6 0; PR 1 2 3 4 5 6 0; PB 1 2 3 4 5 6; PBB 1 2 3 4 5 6; off: none", null },
        { "{\"PR3\":\"simplehigh\",\"PR4\":\"SimpleLow\"}", "testing off; PI 1 2 3 4 5 6 0; PR 1 2 3 6 5 6 0; PB 1 2 3 4 5 6; PBB 1 2 3 4 5 6; off: none", "PR3=\"simplehigh\"" },
        { "{\"GamePlayB\":\"False\",\"MainMenuB\":\"false\"}", "testing off; PI 1 2 3 4 5 6 0; PR 1 2 3 4 5 6 0; PB 1 2 3 4 5 6; PBB 1 2 3 4 5 6; off: MainMenuB", "GamePlayB=\"False\"" },
        { "{\"isTesting\":\"TRUE\"}", Fallbacks, "isTesting=\"TRUE\"" },
        { "{\"isTesting\":\"true\",\"RewardedVideo\":\"false\",\"AppOpen\":\"false\"}", "testing on; PI 1 2 3 4 5 6 0; PR 1 2 3 4 5 6 0; PB 1 2 3 4 5 6; PBB 1 2 3 4 5 6; off: RewardedVideo AppOpen", null },
        { "{\"PBB2\":\"UltraHigh\"}", "testing off; PI 1 2 3 4 5 6 0; PR 1 2 3 4 5 6 0; PB 1 2 3 4 5 6; PBB 1 1 3 4 5 6; off: none", null },
        // Values that are not strings take their fallbacks, whatever they look like.
        { "{\"PI2\":5,\"CompleteInt\":false,\"isTesting\":true,\"PR1\":null}", Fallbacks, "PI2 (not a string), CompleteInt (not a string), isTesting (not a string), PR1 (not a string)" },
        // Unknown members are ignored; names match exactly; of a repeated member the last counts.
        { "{\"pi1\":\"Unity\",\"Extra\":{\"PI1\":\"Unity\"},\"PI3\":\"Unity\",\"PI3\":\"SimpleLow\"}", "testing off; PI 1 2 6 4 5 6 0; PR 1 2 3 4 5 6 0; PB 1 2 3 4 5 6; PBB 1 2 3 4 5 6; off: none", null },
        // The cool-down: numbers written as strings; a bad one takes the bundled value, an absent one means none.
        { "{\"FullScreenGapSeconds\":\"45\",\"FirstFullScreenAfterSeconds\":\"12.5\"}", Fallbacks + "; full-screen ads 45 s apart, none in the first 12.5 s", null },
        { "{\"FullScreenGapSeconds\":\"soon\"}", Fallbacks + "; full-screen ads 60 s apart, none in the first 0 s", "FullScreenGapSeconds=\"soon\"" },
        { "{\"FullScreenGapSeconds\":\"-5\",\"FirstFullScreenAfterSeconds\":\" 10\"}", Fallbacks + "; full-screen ads 60 s apart, none in the first 30 s", "FullScreenGapSeconds=\"-5\", FirstFullScreenAfterSeconds=\" 10\"" },
        { "{\"FullScreenGapSeconds\":60}", Fallbacks, "FullScreenGapSeconds (not a string)" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void ADocument_IsAppliedWordForWord(string json, string inForce, string? fallbacksTaken)
    {
        using var rig = new Rig(FileWith(json));

        rig.RunUntilConfigured();

        Assert.Equal(1, rig.Ads.Initializations);
        Assert.Equal(inForce, rig.Ads.SummaryAtStart);
        Assert.Equal("Ad configuration in force: " + inForce, rig.LogLine("in force"));
        if (fallbacksTaken == null) Assert.False(rig.Game.Log.Contains("fallbacks taken"));
        else Assert.Equal("Ad configuration: fallbacks taken for " + fallbacksTaken, rig.LogLine("fallbacks taken"));
    }

    [Theory]
    [InlineData("null", "it is the JSON literal null")]
    [InlineData("{\"PI1\":\"Unity\"", "it is not valid JSON")]
    [InlineData("{\"PI1\":\"Unity\",}", "it is not valid JSON")]
    [InlineData("<html>502 Bad Gateway</html>", "it is not valid JSON")]
    [InlineData("[{\"PI1\":\"Unity\"}]", "it is a JSON array")]
    [InlineData("\"PI1\"", "it is a JSON string")]
    public void ABodyThatIsNotAJsonObject_AppliesNothing_AndNoAdsStart(string body, string why)
    {
        using var server = new LoopbackServer(LoopbackServer.Answer(200, body));
        using var rig = new Rig(server.Url());

        rig.RunUntilConfigured();
        rig.Game.Advance(1);

        Assert.Equal(0, rig.Ads.Initializations);
        Assert.Equal(Untouched, rig.Summary);
        var line = rig.LogLine("Ad configuration from");
        Assert.Contains(why, line);
        Assert.Contains("nothing is applied and no ads run this time", line);
        Assert.False(rig.Game.Log.Contains("in force"));
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "unreachable", "unreachable (" },
        { "error status", "error status 503" },
        { "empty body", "empty body" },
        { "timed out", "timed out (no full answer within 0.3 s)" },
        { "too large", "too large (" },
        { "refused address", "refused address (only http, https and file addresses are fetched, not \"ftp\")" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void WhenNoDocumentArrives_EveryValueTakesItsFallback_AndAdsStart(string failure, string said)
    {
        using var server = new LoopbackServer(failure switch
        {
            "error status" => LoopbackServer.Answer(503, "{\"PI1\":\"Unity\",\"GamePlayB\":\"false\"}"),
            "empty body" => LoopbackServer.Answer(200, ""),
            "timed out" => LoopbackServer.Silent,
            "too large" => new Flood(10 * 1024 * 1024, announce: false).Reply,
            _ => LoopbackServer.Answer(200, "{\"PI1\":\"Unity\"}"),
        });
        string url = failure switch
        {
            "unreachable" => $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/ads.json",
            "refused address" => $"ftp://127.0.0.1:{server.Port}/ads.json",
            _ => server.Url(),
        };
        using var rig = new Rig(url, timeout: TimeSpan.FromMilliseconds(300));

        rig.RunUntilConfigured();

        Assert.Equal(1, rig.Ads.Initializations);
        Assert.Equal(Fallbacks, rig.Ads.SummaryAtStart);
        var line = rig.LogLine("Ad configuration from");
        Assert.Contains("(set in the scene): " + said, line);
        Assert.EndsWith("every value takes its fallback", line);
    }

    [Fact]
    public void AServerThatHangs_IsGivenFiveSeconds_WhileTheStartUpScreenGoesOn()
    {
        using var server = new LoopbackServer(LoopbackServer.Silent);
        using var rig = new Rig(server.Url(), onStartUpScreen: true); // the fetcher as the game makes it
        var bar = rig.Game.At("Canvas/Bar/Fill").GetComponent<Image>()!;
        var watch = Stopwatch.StartNew();
        int frames = 0;
        double slowestFrame = 0;
        float barAtOneSecond = -1;

        while (rig.Ads.Initializations == 0 && watch.Elapsed < TimeSpan.FromSeconds(12))
        {
            var frame = Stopwatch.StartNew();
            rig.Game.Frame();
            slowestFrame = Math.Max(slowestFrame, frame.Elapsed.TotalSeconds);
            frames++;
            if (barAtOneSecond < 0 && watch.Elapsed >= TimeSpan.FromSeconds(1)) barAtOneSecond = bar.fillAmount;
            Thread.Sleep(15);
        }

        Assert.Equal(1, rig.Ads.Initializations);
        Assert.InRange(watch.Elapsed.TotalSeconds, 4.8, 8);
        Assert.Contains("timed out (no full answer within 5 s)", rig.LogLine("Ad configuration from"));
        Assert.Equal(Fallbacks, rig.Summary);
        // The frames never waited on the server, and the start-up bar kept filling.
        Assert.True(slowestFrame < 1, $"a frame took {slowestFrame:0.00} s");
        Assert.True(frames > 100, $"only {frames} frames ran");
        Assert.True(bar.fillAmount > barAtOneSecond && barAtOneSecond > 0, $"bar {barAtOneSecond} then {bar.fillAmount}");
    }

    [Fact]
    public void AnAddressSetForTheRun_GoesBeforeTheScenes_AndARefusedOneIsNotSet()
    {
        using var server = new LoopbackServer(LoopbackServer.Answer(200, "{\"PI1\":\"Unity\"}"));
        string? refused = null;
        using var rig = new Rig(FileWith("{\"GamePlayB\":\"false\"}"), setup: r =>
        {
            refused = ServerIntegrationManager.UseAddressForRun(r, "javascript:alert(1)");
            Assert.Null(ServerIntegrationManager.UseAddressForRun(r, $"http://ops:hunter2@127.0.0.1:{server.Port}/ads.json"));
        });

        rig.RunUntilConfigured();

        Assert.Contains("\"javascript\"", refused);
        Assert.Equal(1, server.Requests);
        Assert.Equal("testing off; PI 0 2 3 4 5 6 0; PR 1 2 3 4 5 6 0; PB 1 2 3 4 5 6; PBB 1 2 3 4 5 6; off: none", rig.Ads.SummaryAtStart);
        Assert.Contains($"http://127.0.0.1:{server.Port}/ads.json (set for this run)", rig.LogLine("Ad configuration: fetching"));
        Assert.False(rig.Game.Log.Contains("hunter2"));
    }

    // F3 tells the player's tester what the player is not shown: the configuration was not applied, and why.
    [Theory]
    [InlineData("{\"PI1\":\"Unity\"", "ad configuration not applied: it is not valid JSON")]
    [InlineData("null", "ad configuration not applied: it is the JSON literal null")]
    public void ABrokenDocument_StartsNoNetwork_AndF3SaysWhy(string body, string said)
    {
        using var rig = new Rig(FileWith(body), withTarget: false);

        rig.RunUntilConfigured();
        rig.Game.Advance(1);

        var overlay = rig.Game.Find<MonetizationCorvane.AdDebugOverlay>();
        overlay.Toggle();
        Assert.Contains(said, overlay.Summary!.text);
        Assert.Contains("networks: no network started", overlay.Summary.text);
        Assert.False(MonetizationCorvane.MonetizationManager.instance!.NetworksStarted);
    }

    [Fact]
    public void WithNothingElseRegistered_TheAppWideMediationManagerTakesTheDocument_AndStartsTheNetworks()
    {
        using var rig = new Rig(FileWith("{\"PI1\":\"Unity\"}"), withTarget: false);

        rig.RunUntilConfigured();
        rig.Game.Advance(1);

        var manager = MonetizationCorvane.MonetizationManager.instance!;
        Assert.Equal("testing off; PI 0 2 3 4 5 6 0; PR 1 2 3 4 5 6 0; PB 1 2 3 4 5 6; PBB 1 2 3 4 5 6; off: none",
            ServerIntegrationManager.Summary(manager.MData));
        Assert.True(manager.AD.GoogleAdsInitialized);
        Assert.True(manager.AD.UnityAdsInitialized);
        Assert.False(rig.Game.Log.Contains("no ad mediation manager"));
        var overlay = rig.Game.Find<MonetizationCorvane.AdDebugOverlay>();
        overlay.Toggle();
        Assert.Contains("ad configuration applied, from file:///", overlay.Summary!.text);
        Assert.Contains("networks: first initialised, second started", overlay.Summary.text);
    }
}
