namespace Korvane.Engine;

/// <summary>What drives a named axis.</summary>
public enum InputAxisType
{
    /// <summary>Positive and negative keys (or mouse buttons), ramped by sensitivity and gravity.</summary>
    KeyOrMouseButton = 0,

    /// <summary>Pointer movement in pixels this frame (axis 0 x, 1 y) or the scroll wheel (axis 2), times sensitivity.</summary>
    MouseMovement = 1,
}
