namespace Korvane.VUK;

/// <summary>How many of a set of results must be true.</summary>
public enum EvaluationRequirement
{
    None = 0,
    One = 1,
    Any = 2,
    All = 3,
}
