namespace Castaway.Platform.Services.Ads;

/// <summary>How often a unit has an ad to give: always, never, or a share of requests drawn from the seeded random.</summary>
public readonly record struct AdFill(double Share)
{
    public static readonly AdFill Always = new(1);
    public static readonly AdFill Never = new(0);

    public override string ToString() => Share >= 1 ? "always" : Share <= 0 ? "never" : Share.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>How one ad unit (first network) or placement (second network) behaves.</summary>
public sealed record AdUnitSettings
{
    public AdFill Fill { get; init; } = AdFill.Always;
    /// <summary>Seconds of the runtime's clock from a load request to its report.</summary>
    public double LatencySeconds { get; init; } = 0.5;
    /// <summary>When set, every load fails with this message (before fill is looked at).</summary>
    public string? LoadFailure { get; init; }
    /// <summary>When set, every show of a loaded ad fails with this message.</summary>
    public string? ShowFailure { get; init; }
    /// <summary>Length of the video: a rewarded video pays at its end; a video interstitial can be closed at its end.</summary>
    public double VideoSeconds { get; init; } = 5;
}

/// <summary>One stand-in network: how it starts, and how its units behave (a default for units not named).</summary>
public sealed record AdNetworkStandIn
{
    public double InitLatencySeconds { get; init; } = 0.5;
    /// <summary>When set, initialisation fails with this message.</summary>
    public string? InitFailure { get; init; }
    public AdUnitSettings Default { get; init; } = new();
    public IReadOnlyDictionary<string, AdUnitSettings> Units { get; init; } = new Dictionary<string, AdUnitSettings>(StringComparer.Ordinal);

    public AdUnitSettings For(string unit) => Units.TryGetValue(unit, out var s) ? s : Default;
}

/// <summary>How the consent stand-in behaves.</summary>
public sealed record ConsentStandIn
{
    /// <summary>Whether this player must be asked (the player is in a region that requires consent).</summary>
    public bool Required { get; init; } = true;
    /// <summary>Seconds of the runtime's clock for an information update or a form load.</summary>
    public double LatencySeconds { get; init; } = 0.3;
    public bool FormAvailable { get; init; } = true;
    /// <summary>When set, every information update fails with this message.</summary>
    public string? UpdateFailure { get; init; }
    /// <summary>When set, every form load fails with this message.</summary>
    public string? FormLoadFailure { get; init; }
}

/// <summary>
/// The settings of the stand-in ad networks and consent service (content/ads/networks.json, or a file
/// given to the executable). The built-in values are what the game falls back to when a document cannot
/// be used: every unit fills after 0.5 s, nothing fails, videos last 5 s, consent is required.
/// </summary>
public sealed record AdNetworkSettings
{
    public const string BundledFile = "ads/networks.json";

    /// <summary>Seed of the random draws for units that fill a share of requests; each network draws on its own.</summary>
    public int Seed { get; init; } = 1;
    public AdNetworkStandIn First { get; init; } = new();
    public AdNetworkStandIn Second { get; init; } = new();
    public ConsentStandIn Consent { get; init; } = new();
    /// <summary>Where these settings came from, for log lines.</summary>
    public string Source { get; init; } = "built-in values";

    public static AdNetworkSettings BuiltIn { get; } = new();

    /// <summary>Reads a settings document; a fault is logged with the file, the place and the value used instead.</summary>
    public static AdNetworkSettings Load(string path, LogSink log) => AdNetworkSettingsReader.Load(path, log);

    /// <summary>The document that ships with the game.</summary>
    public static AdNetworkSettings LoadBundled(string contentDir, LogSink log) => Load(Path.Combine(contentDir, BundledFile), log);
}
