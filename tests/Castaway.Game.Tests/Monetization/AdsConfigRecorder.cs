using CorvaneMonetization;

namespace Castaway.Game.Tests.Monetization;

/// <summary>Stands where the mediation manager will: holds the record and notes when the networks are started.</summary>
public sealed class AdsConfigRecorder : IAdsConfigTarget
{
    public MonetizationData MData { get; } = new();
    public int Initializations { get; private set; }
    /// <summary>The values in force as they stood when the networks were started.</summary>
    public string? SummaryAtStart { get; private set; }
    public int StartThread { get; private set; }

    public void OnInitialization()
    {
        Initializations++;
        SummaryAtStart = ServerIntegrationManager.Summary(MData);
        StartThread = Environment.CurrentManagedThreadId;
    }
}
