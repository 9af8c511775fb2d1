namespace Castaway.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Continuous force over the next step, divided by mass.</summary>
    Force,
    /// <summary>Continuous acceleration over the next step, mass ignored.</summary>
    Acceleration,
    /// <summary>An instant kick, divided by mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, mass ignored.</summary>
    VelocityChange,
}
