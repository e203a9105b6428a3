namespace Korvane.Players;

/// <summary>The service-wide character properties, for characters that have neither a class nor a race.</summary>
[Serializable]
public class CharacterDefinition
{
    public List<CharacterProperty> properties = new();

    /// <summary>The first property of kind T, in list order; none when there is none.</summary>
    public T? GetProperty<T>() where T : CharacterProperty => CharacterProperty.First<T>(properties);
}
