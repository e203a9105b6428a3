namespace Korvane.Engine;

/// <summary>Keeps a public field out of scene files and copies: a copy gets what the constructor gave.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute
{
}
