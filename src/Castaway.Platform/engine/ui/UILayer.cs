namespace Castaway.Platform.UI;

/// <summary>How the arrow keys and the d-pad walk a layer's buttons.</summary>
public enum UINavigation
{
    /// <summary>All four ways.</summary>
    Automatic,
    /// <summary>Up and down only; left and right stay the screen's own (a carousel that turns with them).</summary>
    Vertical,
    /// <summary>Not at all: a play-time HUD, whose arrows move the player and whose buttons are for the pointer.</summary>
    None,
}

/// <summary>
/// The root of a UI tree (a canvas). Layers draw in <see cref="sortingOrder"/>; switching one off stops
/// its drawing and its clicks without touching its objects.
/// </summary>
public sealed class UILayer : Behaviour
{
    public int sortingOrder;
    /// <summary>Reference size the layout scales from; the window is fitted to it keeping the aspect.</summary>
    public float referenceWidth = 1280, referenceHeight = 720;
    public UINavigation navigation = UINavigation.Automatic;

    /// <summary>Window pixels per reference pixel: the reference size fitted into the window, keeping the aspect.</summary>
    public float FitScale(System.Numerics.Vector2 screen) => MathF.Min(screen.X / referenceWidth, screen.Y / referenceHeight);

    /// <summary>The fit for the window as it is now, or 1 while the window has no size.</summary>
    public float CurrentScale()
    {
        float s = FitScale(runtime.UI.ScreenSize);
        return s > 0 ? s : 1f;
    }

    protected internal override void OnEnable() => runtime.UI.OnLayersChanged();
    protected internal override void OnDisable() => runtime.UI.OnLayersChanged();
}
