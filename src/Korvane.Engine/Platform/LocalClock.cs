namespace Korvane.Engine;

/// <summary>The local date and time the game reads; tests set <see cref="Provider"/> to a clock of their own.</summary>
public static class LocalClock
{
    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    /// <summary>Now, in the local time zone of the provider.</summary>
    public static DateTime Now => Provider.GetLocalNow().DateTime;

    internal static void ResetState() => Provider = TimeProvider.System;
}
