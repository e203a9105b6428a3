using System.Numerics;

namespace Korvane.Engine;

/// <summary>One finger on the screen this frame; positions in pixels, origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, int TapCount, TouchPhase Phase);
