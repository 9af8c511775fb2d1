using Castaway.Platform;
using Castaway.Platform.Kits;

namespace Castaway.Game;

/// <summary>
/// A level fought with a weapon in the third person looks over the character's shoulder, so the
/// crosshair in the middle of the screen marks where the blows land instead of sitting on the head.
/// </summary>
public sealed class ShoulderView : Behaviour
{
    public ThirdPersonCamera? view;
    /// <summary>Metres to the right of the character.</summary>
    public float offset = 0.9f;

    protected override void Start()
    {
        if (view != null) view.shoulder = offset;
    }
}
