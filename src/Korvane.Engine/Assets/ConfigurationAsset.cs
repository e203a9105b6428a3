namespace Korvane.Engine;

/// <summary>
/// Base of configuration assets: data objects authored as JSON files under the project's assets
/// (<c>{ "type": "ClassName", "field": value, ... }</c>), shared by every scene object that refers to them.
/// </summary>
public abstract class ConfigurationAsset : EngineObject
{
    /// <summary>The project path the asset was loaded from (such as "config/Realm"), or empty for one made at run time.</summary>
    public string AssetPath { get; internal set; } = "";

    /// <summary>Makes an asset at run time; its fields are what the constructor gives.</summary>
    public static T CreateInstance<T>() where T : ConfigurationAsset => (T)CreateInstance(typeof(T));

    public static ConfigurationAsset CreateInstance(Type type)
    {
        if (!typeof(ConfigurationAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException(type.Name + " is not a concrete configuration asset type.", nameof(type));
        var asset = (ConfigurationAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.Name = type.Name;
        return asset;
    }

    /// <summary>Called once the asset's fields and references are filled in.</summary>
    protected internal virtual void OnLoaded() { }
}
