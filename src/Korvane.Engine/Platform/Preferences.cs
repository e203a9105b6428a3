using System.Globalization;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// Persistent key-value preferences (text, whole numbers, floats), kept in memory and written to
/// "preferences.json" in the application's data folder by <see cref="Save"/> and when the engine quits.
/// A missing entry, or one of another type, reads as the default given (0, 0.0 or ""). The file is
/// replaced atomically; a file that cannot be read is reported and left in place, and the
/// preferences start empty (the unreadable file is kept beside the new one when they are next saved).
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private enum Kind
    {
        String,
        Int,
        Float,
    }

    private readonly record struct Entry(Kind Kind, string Text, int Int, float Float);

    private static readonly object gate = new();
    private static Dictionary<string, Entry>? entries;
    private static string? loadedFrom;
    private static bool unreadableFile;
    private static bool dirty;
    private static bool hookedQuit;
    private static string? pathOverride;

    /// <summary>Where the preferences are stored; by default beside the persistent data folder. Setting it reloads.</summary>
    public static string FilePath
    {
        get
        {
            if (pathOverride is not null) return pathOverride;
            var persistent = Application.PersistentDataPath;
            var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(persistent));
            return Path.Combine(string.IsNullOrEmpty(parent) ? persistent : parent, FileName);
        }
        set
        {
            lock (gate)
            {
                pathOverride = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
                entries = null;
            }
        }
    }

    public static void SetString(string key, string? value) => Set(key, new Entry(Kind.String, value ?? "", 0, 0f));

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var e) ? e.Text : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, "", value, 0f));

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var e) ? e.Int : defaultValue;

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, "", 0, value));

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var e) ? e.Float : defaultValue;

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return Load().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (Load().Remove(key)) dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            var all = Load();
            if (all.Count > 0) dirty = true;
            all.Clear();
            // Deleting everything is a change even when nothing was loaded: an unreadable file must be superseded.
            if (unreadableFile) dirty = true;
        }
    }

    /// <summary>Writes the preferences to disk now (a temporary file moved over the old one). Errors are logged.</summary>
    public static void Save()
    {
        lock (gate)
        {
            var all = Load();
            var path = loadedFrom!;
            try
            {
                var directory = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
                if (unreadableFile && File.Exists(path))
                {
                    var keep = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                    File.Copy(path, keep, overwrite: true);
                }
                var temp = path + "." + Environment.ProcessId + ".tmp";
                File.WriteAllText(temp, Serialize(all));
                File.Move(temp, path, overwrite: true);
                unreadableFile = false;
                dirty = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error("Could not save the preferences to '" + path + "': " + ex.Message);
            }
        }
    }

    /// <summary>Forgets what is in memory (unsaved changes included); the next access reads the file again.</summary>
    internal static void ResetState()
    {
        lock (gate)
        {
            entries = null;
            loadedFrom = null;
            unreadableFile = false;
            dirty = false;
            pathOverride = null;
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            Load()[key] = entry;
            dirty = true;
        }
    }

    private static bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (Load().TryGetValue(key, out entry) && entry.Kind == kind) return true;
        }
        entry = default;
        return false;
    }

    private static Dictionary<string, Entry> Load()
    {
        if (entries is not null) return entries;
        if (!hookedQuit)
        {
            hookedQuit = true;
            EngineLoop.Quitted += SaveIfChanged;
        }
        var path = FilePath;
        loadedFrom = path;
        unreadableFile = false;
        dirty = false;
        entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!File.Exists(path)) return entries;
        try
        {
            Read(File.ReadAllText(path), entries);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            entries.Clear();
            unreadableFile = true;
            EngineLog.Error("The preferences file '" + path + "' could not be read (" + ex.Message + "); starting with no preferences. The file was left in place.");
        }
        return entries;
    }

    private static void SaveIfChanged()
    {
        bool save;
        lock (gate) save = entries is not null && dirty;
        if (save) Save();
    }

    // Each entry is an object naming its type: { "volume": { "float": 0.5 }, "name": { "string": "Ann" } }.
    private static void Read(string text, Dictionary<string, Entry> into)
    {
        var root = Json.ParseObject(text);
        foreach (var (key, value) in root)
        {
            if (value is not Dictionary<string, object?> typed || typed.Count != 1)
                throw new FormatException("entry \"" + key + "\" is not an object with one of \"string\", \"int\" or \"float\"");
            var (kind, raw) = typed.First();
            into[key] = kind switch
            {
                "string" when raw is string s => new Entry(Kind.String, s, 0, 0f),
                "int" when raw is int i => new Entry(Kind.Int, "", i, 0f),
                "float" when raw is int i => new Entry(Kind.Float, "", 0, i),
                "float" when raw is long l => new Entry(Kind.Float, "", 0, l),
                "float" when raw is double d => new Entry(Kind.Float, "", 0, (float)d),
                "float" when raw is string s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && !float.IsFinite(f)
                    => new Entry(Kind.Float, "", 0, f),
                _ => throw new FormatException("entry \"" + key + "\" has an invalid " + kind + " value"),
            };
        }
    }

    private static string Serialize(Dictionary<string, Entry> all)
    {
        var root = new Dictionary<string, object?>();
        foreach (var (key, e) in all.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            object? value = e.Kind switch
            {
                Kind.String => e.Text,
                Kind.Int => e.Int,
                // JSON has no NaN or infinities: those are kept as text.
                _ => float.IsFinite(e.Float) ? e.Float : e.Float.ToString(CultureInfo.InvariantCulture),
            };
            root[key] = new Dictionary<string, object?> { [e.Kind switch { Kind.String => "string", Kind.Int => "int", _ => "float" }] = value };
        }
        return Json.Serialize(root, indented: true);
    }
}
