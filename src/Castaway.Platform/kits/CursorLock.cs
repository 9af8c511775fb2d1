namespace Castaway.Platform.Kits;

/// <summary>
/// Keeps the cursor captured for mouse look while playing. Panels that need the pointer call
/// <see cref="Unlock"/> (the HUD does so on every UI pass); <see cref="Lock"/> captures it again.
/// </summary>
public sealed class CursorLock : Behaviour
{
    /// <summary>Whether the cursor should be captured.</summary>
    public bool locked = true;

    public void Lock() { locked = true; Apply(); }
    public void Unlock() { locked = false; Apply(); }

    protected internal override void Update() => Apply();
    protected internal override void OnGUI() => Apply();

    protected internal override void OnDisable()
    {
        runtime.Input.cursorLocked = false;
        runtime.Input.cursorVisible = true;
    }

    private void Apply()
    {
        runtime.Input.cursorLocked = locked;
        runtime.Input.cursorVisible = !locked;
    }
}
