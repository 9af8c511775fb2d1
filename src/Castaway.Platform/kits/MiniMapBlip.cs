using System.Runtime.CompilerServices;

namespace Castaway.Platform.Kits;

/// <summary>
/// A small dot on the mini-map for this object while it is shown (a pickup still lying about). A mini-map
/// with <see cref="MiniMap.showBlips"/> draws every one of them inside its circle; hiding the object takes it off.
/// </summary>
public sealed class MiniMapBlip : Behaviour
{
    public Color color = Color.white;
    /// <summary>The picture drawn for the dot; a plain round dot when empty.</summary>
    public string sprite = "";
    /// <summary>Width of the dot in reference pixels.</summary>
    public float size = 10f;

    // Each runtime keeps its own shown blips, so a map never walks the whole scene to find them.
    private static readonly ConditionalWeakTable<Runtime, List<MiniMapBlip>> Shown = new();

    /// <summary>The blips shown now in this runtime, in the order they came on.</summary>
    public static IReadOnlyList<MiniMapBlip> ShownIn(Runtime runtime) => Shown.GetOrCreateValue(runtime);

    protected internal override void OnEnable()
    {
        var list = Shown.GetOrCreateValue(runtime);
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisable() => Shown.GetOrCreateValue(runtime).Remove(this);

    protected internal override void OnDestroy() => Shown.GetOrCreateValue(runtime).Remove(this);
}
