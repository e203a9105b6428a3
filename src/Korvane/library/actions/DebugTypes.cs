namespace Korvane.VUK;

/// <summary>The level of a <see cref="LogAction"/> entry.</summary>
public enum DebugTypes
{
    Normal = 0,
    Warning = 1,
    Error = 2,
}
