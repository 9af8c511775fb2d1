using Castaway.Platform;

namespace Castaway.Game;

/// <summary>Shows a button while the thing it works is there: the axe button while the axe is in hand.</summary>
public sealed class ShowWhileActive : Behaviour
{
    public GameObject? source;
    public GameObject? shown;

    protected override void Update()
    {
        if (source == null || shown == null) return;
        bool on = source.activeInHierarchy;
        if (shown.activeSelf != on) shown.SetActive(on);
    }
}
