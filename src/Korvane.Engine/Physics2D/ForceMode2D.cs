namespace Korvane.Engine;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> reads its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A force applied over the step: mass and step length matter.</summary>
    Force = 0,

    /// <summary>An instant change of momentum: mass matters.</summary>
    Impulse = 1,
}
