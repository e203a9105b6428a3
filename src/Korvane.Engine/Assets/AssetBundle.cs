/*
 * Opens a folder or zip archive as a bundle, serves its listed assets and scenes by name, and
 * closes it again. LoadFromFile picks an AssetSource, has ReadManifest check the manifest in full,
 * and only then adds the bundle to the static list of loaded ones. LoadAsset resolves a name
 * through FindName, loads it from the source and remembers the result in handedOut. Unload takes
 * the bundle off the list, can mark the remembered assets destroyed and releases the source; from
 * then on lookups find nothing. Load failures are logged and give null instead of an exception.
 */
using System.Collections;
using System.IO.Compression;

namespace Korvane.Engine;

/// <summary>
/// A set of assets shipped apart from the project: a folder or a zip archive with a <c>manifest.json</c>
/// (<c>{ "name": "props", "assets": ["templates/Coin", "config/Shop"], "scenes": ["scenes/Yard.json"] }</c>).
/// Asset and scene names are paths inside the bundle and never leave it: "..", absolute paths and archive
/// entries that climb out are refused. A listed scene loads with <see cref="SceneManager.LoadSceneAsync(string, LoadSceneMode)"/>
/// by its file name while the bundle is loaded.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    public const string ManifestFile = "manifest.json";

    /// <summary>
    /// Bundles open at the moment: LoadFromFile adds to it and Unload removes from it. It also
    /// serves to refuse opening the same path twice.
    /// </summary>
    private static readonly List<AssetBundle> loaded = new();

    private readonly AssetSource source;
    private readonly string[] names;
    private readonly string[] scenes;
    /// <summary>
    /// Assets returned by LoadAsset, each held once, so that Unload can mark them destroyed on
    /// request.
    /// </summary>
    private readonly List<EngineObject> handedOut = new();

    private AssetBundle(string fullPath, string name, AssetSource source, string[] names, string[] scenes)
    {
        FullPath = fullPath;
        Name = name;
        this.source = source;
        this.names = names;
        this.scenes = scenes;
    }

    /// <summary>The bundle's folder or archive.</summary>
    public string FullPath { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>
    /// Returns a copy, so a caller may unload bundles while looping over the result.
    /// </summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => loaded.ToArray();

    /// <summary>Opens a bundle folder or zip archive; logs an error and returns null when it cannot be used.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            EngineLog.Error("Cannot load an asset bundle: no path was given.");
            return null;
        }
        if (path.Contains('\0'))
        {
            EngineLog.Error("Cannot load an asset bundle: its path holds a NUL character.");
            return null;
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            EngineLog.Error("Cannot load the asset bundle '" + path + "': " + ex.Message);
            return null;
        }
        // Compares full paths, so "bundles/props" and "./bundles/props" count as the same bundle.
        // The caller gets null here, not the bundle that is already open.
        if (loaded.Any(b => b.FullPath == full))
        {
            EngineLog.Error("The asset bundle '" + path + "' is already loaded.");
            return null;
        }
        AssetSource source;
        try
        {
            // A folder is tried first; any existing file is taken to be a zip archive, and one
            // that is not fails in the constructor and is reported by the catch below.
            if (Directory.Exists(full)) source = new FolderAssetSource(full, path, confined: true);
            else if (File.Exists(full)) source = new ZipAssetSource(full, path);
            else
            {
                EngineLog.Error("Cannot load the asset bundle '" + path + "': no such folder or file.");
                return null;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("Cannot load the asset bundle '" + path + "': it is not a folder or a zip archive (" + ex.Message + ").");
            return null;
        }
        var bundle = ReadManifest(path, full, source);
        // No bundle owns the source at this point, so it has to be released here; after success
        // that duty passes to Unload.
        if (bundle is null)
        {
            (source as IDisposable)?.Dispose();
            return null;
        }
        loaded.Add(bundle);
        return bundle;
    }

    /// <summary>
    /// Checks the manifest as a whole: the first faulty entry logs its JSON path and gives null, so
    /// a bundle never opens with part of its list. Names are stored normalised and without
    /// duplicates, in manifest order.
    /// </summary>
    private static AssetBundle? ReadManifest(string path, string full, AssetSource source)
    {
        var display = path + "/" + ManifestFile;
        if (!source.AllFiles().Contains(ManifestFile))
        {
            EngineLog.Error("Cannot load the asset bundle '" + path + "': it has no " + ManifestFile + ".");
            return null;
        }
        Dictionary<string, object?> manifest;
        try
        {
            manifest = Json.ParseObject(source.ReadText(ManifestFile));
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or IOException or InvalidDataException)
        {
            EngineLog.Error(display + ": malformed file: " + ex.Message);
            return null;
        }
        // Fallback name from the path: "props.zip" gives "props". The trailing separator is
        // trimmed because a folder path ending in one would give an empty file name. A "name" key
        // that is present must be non-empty text; null is refused.
        var name = Path.GetFileNameWithoutExtension(full.TrimEnd(Path.DirectorySeparatorChar));
        if (manifest.TryGetValue("name", out var nameNode))
        {
            if (nameNode is string n && n.Length > 0) name = n;
            else
            {
                EngineLog.Error(display + ": $.name: expected text");
                return null;
            }
        }
        // The asset list is required, though it may be empty.
        if (!manifest.TryGetValue("assets", out var assetsNode) || assetsNode is not IList list || assetsNode is string)
        {
            EngineLog.Error(display + ": $.assets: expected the list of the bundle's asset names");
            return null;
        }
        var names = new List<string>();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not string entry)
            {
                EngineLog.Error(display + ": $.assets[" + i + "]: expected an asset name");
                return null;
            }
            // A manifest that points outside the bundle is refused as a whole: it is crafted, not damaged.
            var normalised = AssetPaths.Normalise(entry, out var error);
            if (normalised is null)
            {
                EngineLog.Error(display + ": $.assets[" + i + "]: " + error);
                return null;
            }
            if (!source.Exists(normalised))
            {
                EngineLog.Error(display + ": $.assets[" + i + "]: the bundle has no file for '" + entry + "'");
                return null;
            }
            if (!names.Contains(normalised)) names.Add(normalised);
        }
        var scenes = new List<string>();
        // Scenes are optional, and null counts as absent.
        if (manifest.TryGetValue("scenes", out var scenesNode) && scenesNode is not null)
        {
            if (scenesNode is not IList sceneList || scenesNode is string)
            {
                EngineLog.Error(display + ": $.scenes: expected the list of the bundle's scene files");
                return null;
            }
            for (var i = 0; i < sceneList.Count; i++)
            {
                var normalised = sceneList[i] is string entry ? AssetPaths.Normalise(entry, out var error) : null;
                // A scene must equal one of the source's file paths, extension included, whereas
                // assets are checked through Exists.
                if (normalised is null || !source.AllFiles().Contains(normalised))
                {
                    EngineLog.Error(display + ": $.scenes[" + i + "]: expected the path of a scene file in the bundle");
                    return null;
                }
                if (!scenes.Contains(normalised)) scenes.Add(normalised);
            }
        }
        return new AssetBundle(full, name, source, names.ToArray(), scenes.ToArray());
    }

    /// <summary>The scene files the manifest lists, in its order.</summary>
    public string[] GetAllScenePaths() => IsUnloaded ? Array.Empty<string>() : scenes.ToArray();

    /// <summary>The listed scene whose file name (without extension) or path is <paramref name="sceneName"/>; null when none is.</summary>
    public string? FindScenePath(string sceneName)
    {
        // The first match in manifest order wins. "scenes/Yard.json" is found by that path or by
        // "Yard", but not by "Yard.json".
        if (IsUnloaded || string.IsNullOrEmpty(sceneName)) return null;
        foreach (var path in scenes)
            if (path == sceneName || Path.GetFileNameWithoutExtension(path) == sceneName) return path;
        return null;
    }

    /// <summary>
    /// Expects a path in the form FindScenePath returns. A failure comes back as null with the
    /// reason in error; nothing is logged here, so the caller has to report it.
    /// </summary>
    internal string? ReadSceneText(string path, out string? error)
    {
        error = null;
        if (IsUnloaded)
        {
            error = "the asset bundle '" + Name + "' was unloaded";
            return null;
        }
        try
        {
            return source.ReadText(path);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error = "cannot read " + Name + "/" + path + ": " + ex.Message;
            return null;
        }
    }

    /// <summary>The names the manifest lists.</summary>
    public string[] GetAllAssetNames() => IsUnloaded ? Array.Empty<string>() : names.ToArray();

    /// <summary>
    /// Also false for a file name that several assets share, since FindName refuses to choose
    /// between them.
    /// </summary>
    public bool Contains(string name) => !IsUnloaded && FindName(name, out _) is not null;

    public T? LoadAsset<T>(string name) where T : EngineObject => (T?)LoadAsset(name, typeof(T));

    /// <summary>
    /// Loads the asset named <paramref name="name"/> (a manifest name, with or without its extension, or a
    /// file name when it is unique in the bundle) as <paramref name="type"/>; logs an error and returns null when it cannot.
    /// </summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsUnloaded)
        {
            EngineLog.Error("Cannot load '" + name + "' from the asset bundle '" + Name + "': the bundle was unloaded.");
            return null;
        }
        var entry = FindName(name, out var error);
        if (entry is null)
        {
            EngineLog.Error("Cannot load '" + name + "' from the asset bundle '" + Name + "': " + error);
            return null;
        }
        var asset = source.Load(entry, type, out var loadError);
        if (asset is null)
        {
            EngineLog.Error("Cannot load '" + name + "' from the asset bundle '" + Name + "': " + loadError);
            return null;
        }
        // Loading may return the same object for repeated requests, so it is recorded only once.
        if (!handedOut.Contains(asset)) handedOut.Add(asset);
        return asset;
    }

    /// <summary>
    /// Resolves in two steps: first the manifest name, with or without extension, then the bare
    /// file name. With "templates/Coin.json" listed, "templates/Coin" matches at once and "Coin"
    /// matches by file name. If "config/Coin.json" is listed too, "Coin" gives null and an error
    /// naming both.
    /// </summary>
    private string? FindName(string name, out string? error)
    {
        var normalised = AssetPaths.Normalise(name, out error);
        if (normalised is null) return null;
        foreach (var n in names)
            if (n == normalised || StripExtension(n) == normalised) return n;
        var byFileName = names.Where(n => Path.GetFileNameWithoutExtension(n) == normalised || Path.GetFileName(n) == normalised).ToList();
        if (byFileName.Count == 1) return byFileName[0];
        error = byFileName.Count > 1
            ? "the name '" + name + "' matches " + string.Join(", ", byFileName) + "; use the full name"
            : "the bundle has no asset named '" + name + "'";
        return null;
    }

    private static string StripExtension(string path)
    {
        var ext = Path.GetExtension(path);
        return ext.Length == 0 ? path : path[..^ext.Length];
    }

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets it handed out are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        // A second call does nothing, so the source is not disposed twice and assets are not
        // marked again.
        if (IsUnloaded) return;
        IsUnloaded = true;
        loaded.Remove(this);
        // Without the flag the assets stay usable, but the bundle forgets them, so a later call
        // cannot destroy them. A GameObject needs its whole tree marked, other assets just
        // themselves.
        if (unloadAllLoadedObjects)
            foreach (var asset in handedOut)
                if (asset is GameObject template) MarkTreeDestroyed(template);
                else asset.IsDestroyed = true;
        handedOut.Clear();
        source.Clear();
        (source as IDisposable)?.Dispose();
    }

    // Templates are in no scene: marking is all destruction means for them.
    private static void MarkTreeDestroyed(GameObject root)
    {
        // Covers the root, its descendants and the components of each. Only flags change, so the
        // hierarchy stays intact while it is being walked.
        foreach (var t in root.Transform.DescendantsAndSelf())
        {
            t.GameObject.IsDestroyed = true;
            foreach (var c in t.GameObject.components) c.IsDestroyed = true;
        }
    }

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        // Loops over a copy because Unload removes the bundle from the list, and changing a list
        // during foreach throws.
        foreach (var bundle in loaded.ToArray()) bundle.Unload(unloadAllObjects);
    }

    /// <summary>
    /// Closes the open bundles but leaves the assets they handed out unmarked.
    /// </summary>
    internal static void ResetAll() => UnloadAllAssetBundles(false);
}
