namespace Korvane.VUK;

/// <summary>The change of velocity a trigger looks for; components are compared as signed numbers, not as speeds.</summary>
public enum VelocityEvaluation
{
    /// <summary>A component grew: recorded &lt; current.</summary>
    Accelerate = 0,

    /// <summary>A component shrank: current &lt; recorded.</summary>
    Decelerate = 1,
}
