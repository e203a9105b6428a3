using Korvane.Engine;

namespace Korvane.Players;

/// <summary>The base of typed character properties that classes, races and the character definition carry; games derive their kinds from it.</summary>
public class CharacterProperty : ConfigurationAsset
{
    /// <summary>The first property of kind T in the list, in list order; none when there is none.</summary>
    internal static T? First<T>(List<CharacterProperty>? properties) where T : CharacterProperty
    {
        if (properties is null) return null;
        foreach (var property in properties)
            if (property is T found) return found;
        return null;
    }
}
