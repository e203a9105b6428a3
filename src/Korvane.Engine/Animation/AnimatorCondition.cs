/*
 * Stores one immutable test without evaluating it; the parameter is held as text, so nothing here
 * checks that it exists or suits the mode.
 */
namespace Korvane.Engine;

/// <summary>One test of a transition against a parameter.</summary>
public sealed class AnimatorCondition
{
    public AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Mode = mode;
        Parameter = parameter;
        Threshold = threshold;
    }

    public AnimatorConditionMode Mode { get; }

    public string Parameter { get; }

    public float Threshold { get; }

    public override string ToString() => Parameter + " " + Mode + " " + Threshold;
}
