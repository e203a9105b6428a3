namespace Korvane.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the step: mass matters.</summary>
    Force = 0,

    /// <summary>An acceleration applied over the step: mass is ignored.</summary>
    Acceleration = 5,

    /// <summary>An instant change of momentum: mass matters, the step length does not.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity: neither mass nor step length matters.</summary>
    VelocityChange = 2,
}
