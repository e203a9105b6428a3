namespace Korvane.VUK;

public static class EvaluationUtilities
{
    /// <summary>Whether <paramref name="match"/> true results out of <paramref name="total"/> meet the requirement.</summary>
    public static bool Evaluate(EvaluationRequirement requirement, int match, int total) => requirement switch
    {
        EvaluationRequirement.None => match == 0,
        EvaluationRequirement.One => match == 1,
        EvaluationRequirement.Any => match > 0,
        EvaluationRequirement.All => match == total,
        _ => false,
    };
}
