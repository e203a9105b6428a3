namespace Korvane.Engine;

/// <summary>Marks a non-public field as saved with its object: scene files set it and copies duplicate it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
