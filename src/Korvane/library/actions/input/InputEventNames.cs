namespace Korvane.VUK;

/// <summary>The event name of each <see cref="InputEventType"/>, made once rather than at every firing.</summary>
internal static class InputEventNames
{
    private static readonly string[] Names = Enum.GetNames<InputEventType>();

    public static string Of(InputEventType type) =>
        (int)type >= 0 && (int)type < Names.Length ? Names[(int)type] : type.ToString();
}
