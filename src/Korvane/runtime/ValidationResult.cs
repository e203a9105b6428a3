/*
 * Carries one validation finding; the factories fix its severity, and the constructor turns a null
 * name or message into an empty string, so ToString can read the name's length.
 */
namespace Korvane.VUK;

/// <summary>One problem found by authoring-time validation.</summary>
public class ValidationResult
{
    public ValidationResultType type;

    /// <summary>The field the result is about, or empty.</summary>
    public string name = "";

    public string message = "";

    public VUKComponent? component;

    public ValidationResult()
    {
    }

    public ValidationResult(ValidationResultType type, string? name, string? message, VUKComponent? component)
    {
        this.type = type;
        this.name = name ?? "";
        this.message = message ?? "";
        this.component = component;
    }

    public static ValidationResult Error(VUKComponent? component, string? name, string? message) =>
        new(ValidationResultType.Error, name, message, component);

    public static ValidationResult Warning(VUKComponent? component, string? name, string? message) =>
        new(ValidationResultType.Warning, name, message, component);

    /// <summary>
    /// A name adds a bracketed part, as in "Warning [speed]: too low"; an empty name leaves
    /// "Warning: too low".
    /// </summary>
    public override string ToString() => type + (name.Length > 0 ? " [" + name + "]" : "") + ": " + message;
}
