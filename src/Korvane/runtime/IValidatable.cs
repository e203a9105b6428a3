namespace Korvane.VUK;

/// <summary>Something that can check its authored configuration for the editor.</summary>
public interface IValidatable
{
    List<ValidationResult> Validate();
}
