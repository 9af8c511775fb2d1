using Castaway.Platform;

namespace Castaway.Game;

/// <summary>Turns its object about its own vertical axis as the player drags across the screen.</summary>
public sealed class GrabRotate : Behaviour
{
    public float RoatationSpeed = 1f;

    protected override void Update() => Grab();

    public void Grab()
    {
        var input = runtime.Input;
        // Only a held pointer turns it: a mouse passing over the screen is not a swipe.
        float axis = input.mouseHeld ? KitInput.For(runtime).Axis("Mouse X") : 0f;
        if (axis == 0f) return;
        // About the downward axis, so a swipe to the right turns the model to the left seen from above.
        transform.localRotation *= Mathf.Euler(0f, -(axis * RoatationSpeed), 0f);
    }
}
