using Castaway.Platform;

namespace Castaway.Game;

/// <summary>Spins its object slowly about its own vertical axis, 30 degrees a second.</summary>
public sealed class Rotator : Behaviour
{
    protected override void Update() =>
        transform.localRotation *= Mathf.Euler(0f, 30f * Time.deltaTime, 0f);
}
