namespace Korvane.AI;

/// <summary>Reads the number a movement event carries; data that is not a number (a context, say) is no number.</summary>
internal static class EventNumber
{
    public static bool TryRead(object? data, out float value)
    {
        switch (data)
        {
            case float f: value = f; return true;
            case double d: value = (float)d; return true;
            case int i: value = i; return true;
            case long l: value = l; return true;
            case short s: value = s; return true;
            case decimal m: value = (float)m; return true;
            default: value = 0f; return false;
        }
    }
}
