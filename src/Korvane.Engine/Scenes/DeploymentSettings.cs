namespace Korvane.Engine;

/// <summary>
/// The "settings" object of project.json: values that belong to a deployment (where bundles live, the default
/// host to connect to) rather than to authored content. Each read names its default; an entry of the wrong
/// kind warns once, naming the file and the JSON path, and the default holds.
/// </summary>
public sealed class DeploymentSettings
{
    public const string Key = "settings";

    private readonly IReadOnlyDictionary<string, object?> values;
    private readonly string file;
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    internal DeploymentSettings(IReadOnlyDictionary<string, object?> project, string file)
    {
        this.file = file;
        values = new Dictionary<string, object?>();
        if (!project.TryGetValue(Key, out var node) || node is null) return;
        if (node is IReadOnlyDictionary<string, object?> table) values = table;
        else if (node is IDictionary<string, object?> dictionary) values = new Dictionary<string, object?>(dictionary);
        else Warn("$." + Key, "expected an object of setting names and values");
    }

    /// <summary>No settings at all: every read gives its default.</summary>
    public static DeploymentSettings Empty { get; } = new(new Dictionary<string, object?>(), "(no project)");

    public bool Has(string name) => values.ContainsKey(name);

    public string Text(string name, string fallback)
    {
        if (!values.TryGetValue(name, out var value) || value is null) return fallback;
        if (value is string text) return text;
        Warn("$." + Key + "." + name, "expected text");
        return fallback;
    }

    public int Integer(string name, int fallback)
    {
        if (!values.TryGetValue(name, out var value) || value is null) return fallback;
        if (value is int number) return number;
        Warn("$." + Key + "." + name, "expected a whole number");
        return fallback;
    }

    public bool Flag(string name, bool fallback)
    {
        if (!values.TryGetValue(name, out var value) || value is null) return fallback;
        if (value is bool flag) return flag;
        Warn("$." + Key + "." + name, "expected true or false");
        return fallback;
    }

    private void Warn(string path, string message)
    {
        if (warned.Add(path)) EngineLog.Warning(file + ": " + path + ": " + message + "; the default is used");
    }
}
