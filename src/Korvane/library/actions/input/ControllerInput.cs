namespace Korvane.VUK;

/// <summary>How the hearers of controller-input events read an event's datum.</summary>
public static class ControllerInput
{
    /// <summary>
    /// The datum as a float: a boxed float as it is, any other number converted, anything else (none, text,
    /// an object) as 0, so that an authored event of the wrong kind never throws.
    /// </summary>
    public static float ReadFloat(object? data) => TryReadFloat(data, out var value) ? value : 0f;

    /// <summary>Whether the datum is a number, and its value as a float.</summary>
    public static bool TryReadFloat(object? data, out float value)
    {
        switch (data)
        {
            case float f: value = f; return true;
            case double d: value = (float)d; return true;
            case int i: value = i; return true;
            case long l: value = l; return true;
            case short s: value = s; return true;
            case byte b: value = b; return true;
            case decimal m: value = (float)m; return true;
            case uint u: value = u; return true;
            default: value = 0f; return false;
        }
    }
}
