using System.Reflection;
using System.Text.Json;
using Castaway.Platform;
using Castaway.Platform.Services;

namespace CorvaneMonetization;

/// <summary>
/// Where the fetched ad configuration goes: the record to fill and the call that starts the ad networks
/// once it is filled. An interim seam: the mediation manager is to register itself as this service
/// when it arrives; until then nothing is registered and the configuration step says so and stops.
/// </summary>
public interface IAdsConfigTarget
{
    MonetizationData MData { get; }
    void OnInitialization();
}

/// <summary>
/// Fetches the ad configuration document when its scene starts, writes every member into the mediation
/// manager's <see cref="MonetizationData"/> and then starts the ad networks. This is the only thing
/// that turns ads on for a run. The fetch runs off the main thread with a time-out; the record is
/// filled and the networks started on the main thread when the answer arrives.
/// </summary>
public sealed class ServerIntegrationManager : Behaviour
{
    /// <summary>The document's address (http, https or file). Empty means the document bundled with the game.</summary>
    public string URL = "";

    /// <summary>The bundled document, under the content folder: every placement on, the usual priorities.</summary>
    public const string BundledDocument = "ads/remote-config.json";

    public const int MemberCount = 70;

    /// <summary>The cool-down the bundled document sets, which a member with a bad number takes instead.</summary>
    public const float BundledFullScreenGapSeconds = 60, BundledFirstFullScreenAfterSeconds = 30;

    /// <summary>The document as read: one property per member, null when the member is absent or not a string.</summary>
    public sealed record ServerDataAds
    {
        public string? isTesting { get; init; }
        public string? PI1 { get; init; }
        public string? PI2 { get; init; }
        public string? PI3 { get; init; }
        public string? PI4 { get; init; }
        public string? PI5 { get; init; }
        public string? PI6 { get; init; }
        public string? PI7 { get; init; }
        public string? PB1 { get; init; }
        public string? PB2 { get; init; }
        public string? PB3 { get; init; }
        public string? PB4 { get; init; }
        public string? PB5 { get; init; }
        public string? PB6 { get; init; }
        public string? PR1 { get; init; }
        public string? PR2 { get; init; }
        public string? PR3 { get; init; }
        public string? PR4 { get; init; }
        public string? PR5 { get; init; }
        public string? PR6 { get; init; }
        public string? PR7 { get; init; }
        public string? PBB1 { get; init; }
        public string? PBB2 { get; init; }
        public string? PBB3 { get; init; }
        public string? PBB4 { get; init; }
        public string? PBB5 { get; init; }
        public string? PBB6 { get; init; }
        public string? PlayBtnInt { get; init; }
        public string? LevelBtnInt { get; init; }
        public string? CompleteInt { get; init; }
        public string? FailInt { get; init; }
        public string? PauseBtnInt { get; init; }
        public string? HomeBtnInt { get; init; }
        public string? ExitBtnInt { get; init; }
        public string? RewardedVideo { get; init; }
        public string? AppOpen { get; init; }
        public string? FirstSceneB { get; init; }
        public string? MainMenuB { get; init; }
        public string? SettingB { get; init; }
        public string? InfoB { get; init; }
        public string? ExitB { get; init; }
        public string? StoreB { get; init; }
        public string? LoadingB { get; init; }
        public string? LevelSelectionB { get; init; }
        public string? ModeSelectionB { get; init; }
        public string? CharacterSelectionB { get; init; }
        public string? GarageSelectionB { get; init; }
        public string? GamePlayB { get; init; }
        public string? PauseB { get; init; }
        public string? CompleteB { get; init; }
        public string? FailB { get; init; }
        public string? WatchVideoB { get; init; }
        public string? OtherSceneB { get; init; }
        public string? FirstSceneBB { get; init; }
        public string? SettingBB { get; init; }
        public string? InfoBB { get; init; }
        public string? ExitBB { get; init; }
        public string? StoreBB { get; init; }
        public string? LoadingBB { get; init; }
        public string? LevelSelectionBB { get; init; }
        public string? ModeSelectionBB { get; init; }
        public string? CharacterSelectionBB { get; init; }
        public string? GarageSelectionBB { get; init; }
        public string? PauseBB { get; init; }
        public string? CompleteBB { get; init; }
        public string? FailBB { get; init; }
        public string? WatchVideoBB { get; init; }
        public string? OtherSceneBB { get; init; }
        public string? FullScreenGapSeconds { get; init; }
        public string? FirstFullScreenAfterSeconds { get; init; }
    }

    private static readonly string[] PriorityWords = { "Unity", "UltraHigh", "SuperHigh", "SimpleHigh", "SuperMed", "SimpleMed", "SimpleLow" };

    private static readonly Dictionary<string, PropertyInfo> Members =
        typeof(ServerDataAds).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.PropertyType == typeof(string))
            .ToDictionary(p => p.Name, StringComparer.Ordinal);

    protected override void Start() => GdataInititalizationFromServer();

    /// <summary>Starts fetching the document; the record is applied and the networks started when it arrives.</summary>
    public void GdataInititalizationFromServer()
    {
        var rt = runtime;
        var (address, source) = AddressInForce(rt, URL);
        // The address, the answer and every word in it come from outside: each goes to the log escaped and cut.
        var shown = LogText.Outside(RemoteDocumentFetcher.ForLog(address));
        var fetcher = rt.GetService<RemoteDocumentFetcher>() ?? new RemoteDocumentFetcher();
        rt.Log.Info($"Ad configuration: fetching {shown} ({source})");
        StatusOf(rt);
        // The answer is applied even if this object has gone with its scene by then: the record and
        // the networks belong to the app-wide mediation manager.
        fetcher.Fetch(rt, address, result => OnDocument(rt, $"{shown} ({source})", result));
    }

    /// <summary>
    /// Sets the document's address for the rest of this run, ahead of the scene's <see cref="URL"/>.
    /// Returns why the address is refused (and sets nothing), or null once it is set.
    /// </summary>
    public static string? UseAddressForRun(Runtime runtime, string address)
    {
        var why = RemoteDocumentFetcher.WhyRefused(address);
        if (why == null) runtime.SetService(new RunAddress(address));
        return why;
    }

    /// <summary>The file address of the bundled document under a content folder.</summary>
    public static string BundledAddress(string contentDir) =>
        new Uri(Path.GetFullPath(Path.Combine(contentDir, BundledDocument))).AbsoluteUri;

    private static (string address, string source) AddressInForce(Runtime rt, string sceneUrl)
    {
        if (rt.GetService<RunAddress>() is { } run) return (run.Address, "set for this run");
        if (!string.IsNullOrWhiteSpace(sceneUrl)) return (sceneUrl, "set in the scene");
        return (BundledAddress(rt.Options.ContentDir), "bundled with the game");
    }

    private sealed record RunAddress(string Address);

    /// <summary>How the step stands, for the ad debug overlay; there from the fetch's start.</summary>
    private static AdConfigurationStatus StatusOf(Runtime rt)
    {
        if (rt.GetService<AdConfigurationStatus>() is { } status) return status;
        rt.SetService(status = new AdConfigurationStatus());
        return status;
    }

    private static void OnDocument(Runtime rt, string from, RemoteDocumentResult result)
    {
        var status = StatusOf(rt);
        ServerDataAds record;
        var notStrings = new List<string>();
        if (result.IsFetched)
        {
            var read = ReadDocument(result.Text!, out var problem, notStrings);
            if (read == null)
            {
                rt.Log.Warning($"Ad configuration from {from}: {LogText.Outside(result.Describe())}, but {problem}; nothing is applied and no ads run this time");
                status.NotApplied = problem;
                return;
            }
            record = read;
            if (problem.Length > 0) rt.Log.Warning($"Ad configuration from {from}: {problem}");
            int given = Members.Values.Count(p => p.GetValue(record) != null);
            rt.Log.Info($"Ad configuration from {from}: {LogText.Outside(result.Describe())}, {given} of {MemberCount} members given");
        }
        else
        {
            record = new ServerDataAds();
            rt.Log.Warning($"Ad configuration from {from}: {LogText.Outside(result.Describe())}; every value takes its fallback");
        }

        var target = rt.GetService<IAdsConfigTarget>();
        if (target == null)
        {
            rt.Log.Warning("Ad configuration: no ad mediation manager is registered; nothing is applied and no ads run");
            status.NotApplied = "no ad mediation manager is registered";
            return;
        }
        Apply(record, target.MData);
        var odd = Unrecognised(record).Concat(notStrings).ToList();
        if (odd.Count > 0) rt.Log.Info("Ad configuration: fallbacks taken for " + string.Join(", ", odd));
        rt.Log.Info("Ad configuration in force: " + Summary(target.MData));
        status.Applied = result.IsFetched ? $"from {from}" : $"every value its fallback ({LogText.Outside(result.Describe())})";
        target.OnInitialization();
    }

    /// <summary>
    /// The document as a record, or null (with the reason) when it is not a JSON object: broken text,
    /// the literal null, an array. Unknown members are ignored; a member that is not a string is read
    /// as absent and named in <paramref name="notStrings"/>. The last of repeated members counts. A name or
    /// a text that does not decode is read with U+FFFD in its place, and <paramref name="problem"/> says
    /// so (it is empty when the document read exactly).
    /// </summary>
    public static ServerDataAds? ReadDocument(string text, out string problem, List<string>? notStrings = null)
    {
        JsonDocument doc;
        string? unreadable;
        try
        {
            doc = JsonStrings.ParseDocument(text, default, out unreadable);
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({LogText.Outside(e.Message)})";
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = root.ValueKind == JsonValueKind.Null ? "it is the JSON literal null" : $"it is a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return null;
            }
            var record = new ServerDataAds();
            foreach (var member in root.EnumerateObject())
            {
                if (!Members.TryGetValue(member.Name, out var property)) continue;
                string? word = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : null;
                property.SetValue(record, word);
                if (word == null) notStrings?.Add($"{member.Name} (not a string)");
                else notStrings?.RemoveAll(n => n == $"{member.Name} (not a string)");
            }
            problem = unreadable == null ? "" : unreadable;
            return record;
        }
    }

    /// <summary>Writes every member into the configuration record, in the document's order, each by its kind.</summary>
    public static void Apply(ServerDataAds record, MonetizationData into)
    {
        into.isTesting = IsTestingCheckSetFromServer(record.isTesting);
        into.PI1 = PrioritySetFromServer(record.PI1, 1);
        into.PI2 = PrioritySetFromServer(record.PI2, 2);
        into.PI3 = PrioritySetFromServer(record.PI3, 3);
        into.PI4 = PrioritySetFromServer(record.PI4, 4);
        into.PI5 = PrioritySetFromServer(record.PI5, 5);
        into.PI6 = PrioritySetFromServer(record.PI6, 6);
        into.PI7 = PrioritySetFromServer(record.PI7, 0);
        into.PB1 = PrioritySetFromServer(record.PB1, 1);
        into.PB2 = PrioritySetFromServer(record.PB2, 2);
        into.PB3 = PrioritySetFromServer(record.PB3, 3);
        into.PB4 = PrioritySetFromServer(record.PB4, 4);
        into.PB5 = PrioritySetFromServer(record.PB5, 5);
        into.PB6 = PrioritySetFromServer(record.PB6, 6);
        into.PR1 = PrioritySetFromServer(record.PR1, 1);
        into.PR2 = PrioritySetFromServer(record.PR2, 2);
        into.PR3 = PrioritySetFromServer(record.PR3, 3);
        into.PR4 = PrioritySetFromServer(record.PR4, 4);
        into.PR5 = PrioritySetFromServer(record.PR5, 5);
        into.PR6 = PrioritySetFromServer(record.PR6, 6);
        into.PR7 = PrioritySetFromServer(record.PR7, 0);
        into.PBB1 = PrioritySetFromServer(record.PBB1, 1);
        into.PBB2 = PrioritySetFromServer(record.PBB2, 2);
        into.PBB3 = PrioritySetFromServer(record.PBB3, 3);
        into.PBB4 = PrioritySetFromServer(record.PBB4, 4);
        into.PBB5 = PrioritySetFromServer(record.PBB5, 5);
        into.PBB6 = PrioritySetFromServer(record.PBB6, 6);
        into.PlayBtnInt = ChecksSetFromServer(record.PlayBtnInt);
        into.LevelBtnInt = ChecksSetFromServer(record.LevelBtnInt);
        into.CompleteInt = ChecksSetFromServer(record.CompleteInt);
        into.FailInt = ChecksSetFromServer(record.FailInt);
        into.PauseBtnInt = ChecksSetFromServer(record.PauseBtnInt);
        into.HomeBtnInt = ChecksSetFromServer(record.HomeBtnInt);
        into.ExitBtnInt = ChecksSetFromServer(record.ExitBtnInt);
        into.RewardedVideo = ChecksSetFromServer(record.RewardedVideo);
        into.AppOpen = ChecksSetFromServer(record.AppOpen);
        into.FirstSceneB = ChecksSetFromServer(record.FirstSceneB);
        into.MainMenuB = ChecksSetFromServer(record.MainMenuB);
        into.SettingB = ChecksSetFromServer(record.SettingB);
        into.InfoB = ChecksSetFromServer(record.InfoB);
        into.ExitB = ChecksSetFromServer(record.ExitB);
        into.StoreB = ChecksSetFromServer(record.StoreB);
        into.LoadingB = ChecksSetFromServer(record.LoadingB);
        into.LevelSelectionB = ChecksSetFromServer(record.LevelSelectionB);
        into.ModeSelectionB = ChecksSetFromServer(record.ModeSelectionB);
        into.CharacterSelectionB = ChecksSetFromServer(record.CharacterSelectionB);
        into.GarageSelectionB = ChecksSetFromServer(record.GarageSelectionB);
        into.GamePlayB = ChecksSetFromServer(record.GamePlayB);
        into.PauseB = ChecksSetFromServer(record.PauseB);
        into.CompleteB = ChecksSetFromServer(record.CompleteB);
        into.FailB = ChecksSetFromServer(record.FailB);
        into.WatchVideoB = ChecksSetFromServer(record.WatchVideoB);
        into.OtherSceneB = ChecksSetFromServer(record.OtherSceneB);
        into.FirstSceneBB = ChecksSetFromServer(record.FirstSceneBB);
        into.SettingBB = ChecksSetFromServer(record.SettingBB);
        into.InfoBB = ChecksSetFromServer(record.InfoBB);
        into.ExitBB = ChecksSetFromServer(record.ExitBB);
        into.StoreBB = ChecksSetFromServer(record.StoreBB);
        into.LoadingBB = ChecksSetFromServer(record.LoadingBB);
        into.LevelSelectionBB = ChecksSetFromServer(record.LevelSelectionBB);
        into.ModeSelectionBB = ChecksSetFromServer(record.ModeSelectionBB);
        into.CharacterSelectionBB = ChecksSetFromServer(record.CharacterSelectionBB);
        into.GarageSelectionBB = ChecksSetFromServer(record.GarageSelectionBB);
        into.PauseBB = ChecksSetFromServer(record.PauseBB);
        into.CompleteBB = ChecksSetFromServer(record.CompleteBB);
        into.FailBB = ChecksSetFromServer(record.FailBB);
        into.WatchVideoBB = ChecksSetFromServer(record.WatchVideoBB);
        into.OtherSceneBB = ChecksSetFromServer(record.OtherSceneBB);
        into.FullScreenGapSeconds = SecondsSetFromServer(record.FullScreenGapSeconds, BundledFullScreenGapSeconds);
        into.FirstFullScreenAfterSeconds = SecondsSetFromServer(record.FirstFullScreenAfterSeconds, BundledFirstFullScreenAfterSeconds);
    }

    /// <summary>
    /// A cool-down in seconds: a number written as a string ("60", "12.5"), not negative. An absent
    /// member gives 0, no cool-down, as documents from before these members meant; a bad number gives
    /// <paramref name="bundled"/>.
    /// </summary>
    public static float SecondsSetFromServer(string? ServerData, float bundled)
    {
        if (ServerData == null) return 0;
        return ReadSeconds(ServerData) ?? bundled;
    }

    private static float? ReadSeconds(string word) =>
        float.TryParse(word, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v)
        && float.IsFinite(v) && v >= 0 && word.Trim() == word ? v : null;

    /// <summary>0 to 6 for "Unity", "UltraHigh" ... "SimpleLow", exactly as written; anything else gives <paramref name="value"/>.</summary>
    public static int PrioritySetFromServer(string? ServerData, int value)
    {
        int i = Array.IndexOf(PriorityWords, ServerData);
        return i >= 0 ? i : value;
    }

    /// <summary>A placement switch: only the exact word "false" turns it off.</summary>
    public static bool ChecksSetFromServer(string? ServerData) => ServerData != "false";

    /// <summary>Test mode: only the exact word "true" turns it on.</summary>
    public static bool IsTestingCheckSetFromServer(string? ServerData) => ServerData == "true";

    /// <summary>The given words that are not among their member's words, as name="word".</summary>
    private static IEnumerable<string> Unrecognised(ServerDataAds record)
    {
        foreach (var (name, property) in Members)
        {
            if (property.GetValue(record) is not string word) continue;
            var type = typeof(MonetizationData).GetField(name)?.FieldType;
            bool known = type == typeof(int) ? Array.IndexOf(PriorityWords, word) >= 0
                : type == typeof(float) ? ReadSeconds(word) != null
                : word is "true" or "false";
            if (!known) yield return $"{name}=\"{LogText.Outside(word)}\"";
        }
    }

    private static readonly FieldInfo[] Switches = typeof(MonetizationData).GetFields()
        .Where(f => f.FieldType == typeof(bool) && f.Name != nameof(MonetizationData.isTesting))
        .OrderBy(f => f.MetadataToken)
        .ToArray();

    private static string Number(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The values in force in one line: test mode, the four priority lists, the switches that are off.</summary>
    public static string Summary(MonetizationData d)
    {
        var off = Switches.Where(f => !(bool)f.GetValue(d)!).Select(f => f.Name).ToList();
        return $"testing {(d.isTesting ? "on" : "off")}; "
            + $"PI {d.PI1} {d.PI2} {d.PI3} {d.PI4} {d.PI5} {d.PI6} {d.PI7}; "
            + $"PR {d.PR1} {d.PR2} {d.PR3} {d.PR4} {d.PR5} {d.PR6} {d.PR7}; "
            + $"PB {d.PB1} {d.PB2} {d.PB3} {d.PB4} {d.PB5} {d.PB6}; "
            + $"PBB {d.PBB1} {d.PBB2} {d.PBB3} {d.PBB4} {d.PBB5} {d.PBB6}; "
            + $"off: {(off.Count == 0 ? "none" : string.Join(" ", off))}"
            + (d.FullScreenGapSeconds > 0 || d.FirstFullScreenAfterSeconds > 0
                ? $"; full-screen ads {Number(d.FullScreenGapSeconds)} s apart, none in the first {Number(d.FirstFullScreenAfterSeconds)} s"
                : "");
    }
}

/// <summary>How the configuration step ended, for the ad debug overlay: applied (from where), or not applied (why).</summary>
public sealed class AdConfigurationStatus
{
    /// <summary>Where the values in force came from, once applied.</summary>
    public string? Applied;
    /// <summary>Why nothing was applied, when the step was abandoned.</summary>
    public string? NotApplied;

    public string Describe() =>
        NotApplied != null ? $"ad configuration not applied: {NotApplied}"
        : Applied != null ? $"ad configuration applied, {Applied}"
        : "ad configuration: still being fetched";
}
