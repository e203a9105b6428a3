using System.Globalization;

namespace Korvane.Engine;

/// <summary>
/// Reads a mixer file of a project's assets (extension ".mixer", JSON content):
/// <code>
/// { "groups": [ { "name": "Music" }, { "name": "Ambience", "parent": "Music" } ],
///   "parameters": [ { "name": "Music", "default": 0, "group": "Music" }, { "name": "Reverb", "default": -10 } ] }
/// </code>
/// Groups hang under "Master" unless they name a parent listed before them; a parameter with a group is that
/// group's volume in decibels. Scene data refers to the mixer as <c>{ "asset": "audio/Main" }</c> and to one of
/// its groups as <c>{ "asset": "audio/Main#Music" }</c>. Bad content throws <see cref="InvalidDataException"/>
/// naming the JSON path (and the file, when one is given; the asset loader adds it).
/// </summary>
public static class AudioMixerReader
{
    public const string FileExtension = ".mixer";

    /// <summary>Separates a mixer's asset path from one of its group names in a reference.</summary>
    public const char GroupSeparator = '#';

    public static AudioMixer Read(string json, string name, string file)
    {
        Dictionary<string, object?> root;
        try
        {
            root = Json.ParseObject(json);
        }
        catch (System.Text.Json.JsonException ex)
        {
            throw Bad(file, "$", "malformed JSON: " + ex.Message);
        }
        catch (InvalidDataException ex)
        {
            throw Bad(file, "$", ex.Message);
        }
        foreach (var key in root.Keys)
            if (key is not ("groups" or "parameters"))
                EngineLog.Warning(file + ": $." + key + ": unknown field (expected groups, parameters); ignored");
        var mixer = new AudioMixer(name);
        foreach (var (group, path) in Entries(root, "groups", file))
        {
            var groupName = Text(group, "name", path, file, required: true)!;
            if (Find(mixer, groupName) is not null) throw Bad(file, path + ".name", "a group named '" + groupName + "' is listed twice");
            var parentName = Text(group, "parent", path, file, required: false);
            AudioMixerGroup? parent = null;
            if (parentName is not null)
                parent = Find(mixer, parentName) ?? throw Bad(file, path + ".parent", "no group '" + parentName + "' listed before this one");
            mixer.AddGroup(groupName, parent);
        }
        foreach (var (parameter, path) in Entries(root, "parameters", file))
        {
            var parameterName = Text(parameter, "name", path, file, required: true)!;
            var value = 0f;
            if (parameter.TryGetValue("default", out var raw))
            {
                double number = raw switch
                {
                    int i => i,
                    long l => l,
                    double d => d,
                    _ => throw Bad(file, path + ".default", "expected a number of decibels"),
                };
                if (!double.IsFinite(number) || Math.Abs(number) > float.MaxValue) throw Bad(file, path + ".default", "expected a finite number");
                value = (float)number;
            }
            AudioMixerGroup? group = null;
            var groupName = Text(parameter, "group", path, file, required: false);
            if (groupName is not null)
                group = Find(mixer, groupName) ?? throw Bad(file, path + ".group", "no group named '" + groupName + "'");
            if (mixer.ExposedParameters.Contains(parameterName)) throw Bad(file, path + ".name", "a parameter named '" + parameterName + "' is listed twice");
            mixer.ExposeParameter(parameterName, value, group);
        }
        return mixer;
    }

    /// <summary>The group of that name, the master group included; null when there is none.</summary>
    public static AudioMixerGroup? Find(AudioMixer mixer, string groupName)
    {
        foreach (var group in mixer.Groups)
            if (string.Equals(group.Name, groupName, StringComparison.Ordinal)) return group;
        return null;
    }

    private static IEnumerable<(Dictionary<string, object?> entry, string path)> Entries(Dictionary<string, object?> root, string key, string file)
    {
        if (!root.TryGetValue(key, out var list) || list is null) yield break;
        if (list is not System.Collections.IList items || list is string) throw Bad(file, "$." + key, "expected a list");
        for (var i = 0; i < items.Count; i++)
        {
            var path = "$." + key + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (items[i] is not Dictionary<string, object?> entry) throw Bad(file, path, "expected an object");
            yield return (entry, path);
        }
    }

    private static string? Text(Dictionary<string, object?> entry, string key, string path, string file, bool required)
    {
        if (!entry.TryGetValue(key, out var raw) || raw is null)
        {
            if (required) throw Bad(file, path + "." + key, "missing; expected a name");
            return null;
        }
        if (raw is not string text || text.Length == 0) throw Bad(file, path + "." + key, "expected a name (a non-empty text)");
        return text;
    }

    private static InvalidDataException Bad(string file, string path, string message) =>
        new((file.Length > 0 ? file + ": " : "") + path + ": " + message);

#pragma warning disable CA2255 // the asset loader must know mixer files before any project loads
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterAssetLoader() =>
        AssetLoader.Register(FileExtension, static file => Read(file.ReadAllText(), file.Name, file: ""));
#pragma warning restore CA2255
}
