namespace Korvane.VUK;

/// <summary>A name chosen in the editor from the objects that carry components of <see cref="type"/>.</summary>
[Serializable]
public class EnumString
{
    public string? value;

    /// <summary>The kind of component whose object names the editor offers.</summary>
    public Type? type;

    public EnumString()
    {
    }

    public EnumString(string? value)
    {
        this.value = value;
    }

    public bool IsEmpty => string.IsNullOrEmpty(value);

    public bool Matches(string? text) => value is not null && string.Equals(value, text, StringComparison.Ordinal);

    public override string ToString() => value ?? "";
}
