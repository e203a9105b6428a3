namespace Korvane.Engine;

/// <summary>Waits a number of unscaled (real) seconds.</summary>
public sealed class WaitForSecondsRealtime(double seconds) : YieldInstruction
{
    public double Seconds { get; } = seconds;
}
