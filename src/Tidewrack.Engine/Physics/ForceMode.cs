namespace Tidewrack.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the fixed step and divided by mass.</summary>
    Force = 0,

    /// <summary>An instant change of momentum, divided by mass.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,

    /// <summary>An acceleration over the fixed step, whatever the mass.</summary>
    Acceleration = 3,
}
