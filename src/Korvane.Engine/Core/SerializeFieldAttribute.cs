namespace Korvane.Engine;

/// <summary>
/// Marks a non-public field as saved with its object: scene files set it and copies duplicate it. On a field
/// declared as <see cref="object"/> it asks for an untyped value: a file gives a number, a text, true or
/// false, or a reference.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
