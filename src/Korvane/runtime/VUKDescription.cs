namespace Korvane.VUK;

/// <summary>Editor metadata: what a component does, and a "field: description" text per parameter.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class VUKDescription : Attribute
{
    public readonly string description;
    public readonly List<string> parameters;

    public VUKDescription(string description, params string[]? parameters)
    {
        this.description = description;
        this.parameters = parameters is null ? new List<string>() : new List<string>(parameters);
    }
}
