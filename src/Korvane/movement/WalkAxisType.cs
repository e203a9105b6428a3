namespace Korvane.Movement;

/// <summary>The local axis along which a player walks.</summary>
public enum WalkAxisType
{
    X = 0,
    Z = 1,
}
