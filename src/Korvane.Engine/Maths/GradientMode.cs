namespace Korvane.Engine;

public enum GradientMode
{
    Blend = 0,
    /// <summary>No blending: between two keys the later key's value applies.</summary>
    Fixed = 1,
}
