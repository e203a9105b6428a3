namespace Korvane.Engine;

/// <summary>
/// What every item of a JSON array is, from the narrowest typed array that holds them all (whole numbers, then
/// longs, then doubles; texts; booleans) to none, when the items are mixed.
/// </summary>
internal enum JsonArrayKind
{
    Empty,
    Int,
    Long,
    Double,
    String,
    Bool,
    Mixed,
}

internal static class JsonArrayKinds
{
    /// <summary>The kind of an array so far, given the kind of its next item: numbers widen, anything else mixed is mixed.</summary>
    public static JsonArrayKind Widen(JsonArrayKind kind, JsonArrayKind item)
    {
        if (kind == JsonArrayKind.Empty || kind == item) return item;
        var bothNumbers = kind is JsonArrayKind.Int or JsonArrayKind.Long or JsonArrayKind.Double &&
                          item is JsonArrayKind.Int or JsonArrayKind.Long or JsonArrayKind.Double;
        return bothNumbers ? (JsonArrayKind)Math.Max((int)kind, (int)item) : JsonArrayKind.Mixed;
    }
}
