using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.Players;

/// <summary>A character class. Its asset name is its identifier in saved state and lookups; <see cref="className"/> is only shown.</summary>
public class CharacterClass : ConfigurationAsset
{
    public LocalizedValue className = new();
    public LocalizedValue description = new();
    public List<CharacterProperty> properties = new();

    /// <summary>The first property of kind T, in list order; none when there is none.</summary>
    public T? GetProperty<T>() where T : CharacterProperty => CharacterProperty.First<T>(properties);
}
