namespace Korvane.Engine;

/// <summary>The analytics switches. Nothing is sent anywhere: a desktop build has no analytics service.</summary>
public static class Analytics
{
    public static bool Enabled { get; set; } = true;

    /// <summary>Whether crash and performance reports would be sent.</summary>
    public static bool PerformanceReportingEnabled { get; set; } = true;

    public static string UserId { get; private set; } = "";

    public static void SetUserId(string? userId) => UserId = userId ?? "";

    internal static void ResetState()
    {
        Enabled = true;
        PerformanceReportingEnabled = true;
        UserId = "";
    }
}
