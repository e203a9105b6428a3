namespace Korvane.Engine;

/// <summary>Waits a number of scaled seconds; frozen while the time scale is 0.</summary>
public sealed class WaitForSeconds(double seconds) : YieldInstruction
{
    public double Seconds { get; } = seconds;
}
