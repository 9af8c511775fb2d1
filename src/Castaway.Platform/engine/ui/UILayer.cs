namespace Castaway.Platform;

/// <summary>
/// The root of a UI tree (a canvas). Layers draw in <see cref="sortingOrder"/>; switching one off stops
/// its drawing and its clicks without touching its objects.
/// </summary>
public sealed class UILayer : Behaviour
{
    public int sortingOrder;
    /// <summary>Reference size the layout scales from; the window is fitted to it keeping the aspect.</summary>
    public float referenceWidth = 1280, referenceHeight = 720;

    protected internal override void OnEnable() => runtime.UI.OnStructureChanged();
    protected internal override void OnDisable() => runtime.UI.OnStructureChanged();
}
