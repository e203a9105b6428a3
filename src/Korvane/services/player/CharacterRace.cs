using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.Players;

/// <summary>A character race. Its asset name is its identifier in saved state and lookups; <see cref="raceName"/> is only shown.</summary>
public class CharacterRace : ConfigurationAsset
{
    public LocalizedValue raceName = new();
    public LocalizedValue description = new();
    public List<CharacterProperty> properties = new();

    /// <summary>The first property of kind T, in list order; none when there is none.</summary>
    public T? GetProperty<T>() where T : CharacterProperty => CharacterProperty.First<T>(properties);
}
