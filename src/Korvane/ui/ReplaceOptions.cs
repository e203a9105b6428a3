using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>One replacement of a <see cref="ReplaceCharsDataBindText"/>: every <see cref="oldValue"/> becomes <see cref="newValue"/>.</summary>
[Serializable]
public class ReplaceOptions
{
    public StringValue oldValue = new();
    public StringValue newValue = new();
}
