/*
 * Reports random bounds that leave no choice or no valid range, and targets that are not
 * references. The random actions call Target and the Bounds overload of their value type while
 * validating, and the findings are appended to the list passed in. Bounds are compared only when
 * both are plain, since a reference gets its number from a context at run time.
 */
using System.Globalization;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Authoring checks of the random actions' bounds and target. Only plain bounds can be compared.</summary>
internal static class RandomChecks
{
    public const string TargetNotReference = "Target must be a reference or nothing will happen.";

    private static bool IsPlain(VUKValueBase? value) => value is not null && !ValueActions.IsReference(value);

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string Number(float n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One decimal per axis, so 0.04 is shown as 0.0.
    /// </summary>
    private static string Axes(System.Numerics.Vector3 v) =>
        "(" + v.X.ToString("F1", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("F1", CultureInfo.InvariantCulture) + ", " +
        v.Z.ToString("F1", CultureInfo.InvariantCulture) + ")";

    public static void Target(VUKAction action, List<ValidationResult> results, VUKValueBase? target)
    {
        if (!ValueActions.IsReference(target)) results.Add(ValidationResult.Error(action, "target", TargetNotReference));
    }

    /// <summary>
    /// Adds the same warning twice, once for each bound, so both fields are marked.
    /// </summary>
    private static void Only(VUKAction action, List<ValidationResult> results, string message)
    {
        results.Add(ValidationResult.Warning(action, "maxValue", message));
        results.Add(ValidationResult.Warning(action, "minValue", message));
    }

    public static void Bounds(VUKAction action, List<ValidationResult> results, FloatValue? min, FloatValue? max)
    {
        if (!IsPlain(min) || !IsPlain(max)) return;
        // Both ends can be drawn, so 3 and 3 warn that only 3 can come out, while 3 and 2 are an
        // error.
        if (min!.value == max!.value)
            Only(action, results, "This will generate the number " + Number(max.value) + " as minValue is inclusive and maxValue is inclusive.");
        else if (max.value < min.value)
            results.Add(ValidationResult.Error(action, "maxValue", "maxValue cannot be less than minValue."));
    }

    /// <summary>
    /// The maximum is excluded here: 4 and 5 can give only 4 and warn, while 5 and 5 leave nothing
    /// to draw and are an error.
    /// </summary>
    public static void Bounds(VUKAction action, List<ValidationResult> results, IntegerValue? min, IntegerValue? max)
    {
        if (!IsPlain(min) || !IsPlain(max)) return;
        // In 64 bits, so a minimum of the largest integer does not wrap round.
        if ((long)max!.value == (long)min!.value + 1)
            Only(action, results, "This will generate the number " + min.value.ToString(CultureInfo.InvariantCulture) + " as minValue is inclusive and maxValue is exclusive.");
        else if (min.value >= max.value)
            results.Add(ValidationResult.Error(action, "maxValue", "maxValue cannot be less than or equal to minValue."));
    }

    public static void Bounds(VUKAction action, List<ValidationResult> results, Vector3Value? min, Vector3Value? max)
    {
        if (!IsPlain(min) || !IsPlain(max)) return;
        var low = min!.value;
        var high = max!.value;
        // Each axis is judged alone: (0, 2, 5) to (1, 2, 3) adds nothing for X, two warnings for Y
        // and one error for Z.
        foreach (var (axis, a, b) in new[] { ("X", low.X, high.X), ("Y", low.Y, high.Y), ("Z", low.Z, high.Z) })
        {
            if (a == b)
                Only(action, results, "This will generate the number " + Axes(high) + " for the " + axis + "-Axis as minValue is inclusive and maxValue is inclusive.");
            else if (b < a)
                results.Add(ValidationResult.Error(action, "maxValue", "The " + axis + "-Axis maxValue cannot be less than the " + axis + "-Axis minValue"));
        }
    }
}
