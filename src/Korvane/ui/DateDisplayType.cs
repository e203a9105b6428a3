namespace Korvane.VUK;

/// <summary>How a date bind writes its date: in the general format, in a pattern, or as the time from now.</summary>
public enum DateDisplayType
{
    Normal = 0,
    Formatted = 1,
    Delta = 2,
}
