using Castaway.Platform;
using Castaway.Platform.Kits;

namespace Castaway.Game;

/// <summary>Turns its object about its own vertical axis as the player drags across the screen.</summary>
public sealed class GrabRotate : Behaviour
{
    public float RoatationSpeed = 1f;

    protected override void Update() => Grab();

    public void Grab()
    {
        var kit = KitInput.For(runtime);
        // Only a swipe turns it: a mouse passing over the screen, or a press on a button, is not one.
        float axis = kit.PointerCaptured() ? kit.Axis("Mouse X") : 0f;
        if (axis == 0f) return;
        // About the downward axis, so a swipe to the right turns the model to the left seen from above.
        transform.localRotation *= Mathf.Euler(0f, -(axis * RoatationSpeed), 0f);
    }
}
