namespace Korvane.Engine;

/// <summary>The full state of the engine's random generator; read it and set it back to replay draws.</summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);
