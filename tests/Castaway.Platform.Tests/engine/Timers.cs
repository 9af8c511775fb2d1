using Castaway.Platform;

namespace Castaway.Platform.Tests;

/// <summary>Methods to call by name; each notes "Object.Method@frame".</summary>
public sealed class Timers : Behaviour
{
    /// <summary>When set, Start asks for <see cref="A"/> after this many seconds.</summary>
    public float delayInStart = -1;
    /// <summary>When set, the first OnGUI asks for <see cref="A"/> after this many seconds.</summary>
    public float delayInGui = -1;
    public int repeats;

    private void Note(string what) => runtime.GetService<Journal>()!.Add($"{name}.{what}@{Time.frameCount}");

    protected override void Start()
    {
        if (delayInStart >= 0) Invoke(nameof(A), delayInStart);
    }

    protected override void OnGUI()
    {
        if (delayInGui < 0) return;
        Invoke(nameof(A), delayInGui);
        delayInGui = -1;
    }

    public void A() => Note("A");
    public void B() => Note("B");
    public void C() => Note("C");
    public void Repeat() => repeats++;

    /// <summary>Destroys its own object: nothing it asked for may run after.</summary>
    public void SelfDestruct()
    {
        Note("SelfDestruct");
        Destroy(gameObject);
    }
}
