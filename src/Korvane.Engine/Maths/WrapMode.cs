namespace Korvane.Engine;

/// <summary>What a curve does before its first key and after its last.</summary>
public enum WrapMode
{
    /// <summary>Holds the end value (curves treat the default like <see cref="ClampForever"/>).</summary>
    Default = 0,
    Once = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
