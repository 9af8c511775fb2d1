namespace Castaway.Platform.Services.Ads;

/// <summary>Where an ad unit or placement stands, as the network's own inspector tells it.</summary>
public enum AdUnitState { Empty, Loading, Ready, Showing, Failed }

/// <summary>
/// The state of every unit and placement the networks have heard of, kept as their requests and
/// reports pass (an ad inspector, as real networks ship for debugging). A unit never asked for is
/// empty. Main thread only.
/// </summary>
public sealed class AdInspector
{
    private readonly Dictionary<(AdNetwork, string), (AdUnitState State, string? Why)> _units = new();

    public AdUnitState StateOf(AdNetwork network, string unit) =>
        _units.TryGetValue((network, unit), out var s) ? s.State : AdUnitState.Empty;

    /// <summary>Why the unit last failed, while it stands failed; otherwise null.</summary>
    public string? FailureOf(AdNetwork network, string unit) =>
        _units.TryGetValue((network, unit), out var s) && s.State == AdUnitState.Failed ? s.Why : null;

    internal void Set(AdNetwork network, string unit, AdUnitState state, string? why = null) =>
        _units[(network, unit)] = (state, why);
}
