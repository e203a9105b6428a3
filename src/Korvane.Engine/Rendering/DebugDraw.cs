using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Lines for development views: the player shows them in its debug view, a release build ignores them.
/// A line lasts its duration in real seconds (a duration of 0 lasts the frame it was drawn in).
/// </summary>
public static class DebugDraw
{
    /// <summary>The most lines kept at once; beyond it the oldest go, so lines drawn without end cannot exhaust memory.</summary>
    public const int MaxLines = 10_000;

    private readonly record struct Entry(DebugLine Line, double ExpiresAt, int Frame);

    private static readonly List<Entry> entries = new();
    private static int prunedFrame = -1;

    /// <summary>When false, drawing calls are ignored (as in a release build).</summary>
    public static bool Enabled { get; set; } = true;

    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true)
    {
        if (!Enabled) return;
        if (!IsFinite(start) || !IsFinite(end)) return;
        var seconds = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        if (prunedFrame != Time.FrameCount) Prune();
        // Dropping a tenth at once keeps a flood of lines linear in cost.
        if (entries.Count >= MaxLines) entries.RemoveRange(0, MaxLines / 10);
        entries.Add(new Entry(new DebugLine(start, end, color, depthTest), Time.RealtimeSinceStartupAsDouble + seconds, Time.FrameCount));
    }

    public static void DrawRay(Vector3 start, Vector3 direction, Color color, float duration = 0f, bool depthTest = true) =>
        DrawLine(start, start + direction, color, duration, depthTest);

    /// <summary>The lines to show now.</summary>
    public static IReadOnlyList<DebugLine> Lines
    {
        get
        {
            Prune();
            return entries.Select(e => e.Line).ToArray();
        }
    }

    public static void Clear() => entries.Clear();

    private static void Prune()
    {
        var now = Time.RealtimeSinceStartupAsDouble;
        var frame = Time.FrameCount;
        prunedFrame = frame;
        entries.RemoveAll(e => e.ExpiresAt <= now && e.Frame < frame);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static void ResetState()
    {
        entries.Clear();
        prunedFrame = -1;
        Enabled = true;
    }
}
