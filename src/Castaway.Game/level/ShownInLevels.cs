using Castaway.Platform;

namespace Castaway.Game;

/// <summary>
/// What a level shows from its first frame, fly-over included: the hut as far as it was built in the
/// levels before, the briefcase waiting on its table.
/// </summary>
public sealed class ShownInLevels : Behaviour
{
    public List<int> levels = new();
    public List<GameObject> show = new();

    protected override void Start()
    {
        if (!levels.Contains(GamePlayHandler.Level)) return;
        foreach (var go in show) go.SetActive(true);
    }
}
