using System.Numerics;

namespace Korvane.Engine;

/// <summary>A line drawn with <see cref="DebugDraw"/>, in world space.</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color, bool DepthTest);
