using System.Collections;

namespace Korvane.Engine;

/// <summary>
/// A project folder: <c>project.json</c> (title, window size, the build list of scenes, the tag and
/// layer tables, and sections other facilities read from <see cref="Settings"/>), <c>scenes/</c> and <c>assets/</c>.
/// </summary>
public sealed class Project
{
    public const string FileName = "project.json";
    public const string ScenesFolder = "scenes";
    public const string AssetsFolder = "assets";

    /// <summary>Files shipped with the game as they are, not loaded as assets (local asset bundles, say).</summary>
    public const string ShippedFolder = "shipped";

    private readonly List<string> sceneNames = new();
    private readonly List<string> sceneFiles = new();

    private Project(string root, Dictionary<string, object?> settings)
    {
        RootPath = root;
        Settings = settings;
        Deployment = new DeploymentSettings(settings, DisplayPath(Path.Combine(root, FileName)));
        Assets = new FolderAssetSource(Path.Combine(root, AssetsFolder), DisplayPath(Path.Combine(root, AssetsFolder)));
    }

    /// <summary>
    /// How messages name a file of the project: relative to the current folder when it lies inside it
    /// (so a terminal or an editor opens it as printed), else the full path.
    /// </summary>
    public static string DisplayPath(string fullPath)
    {
        var relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), fullPath);
        var inside = relative != ".." && !relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) && !Path.IsPathRooted(relative);
        return (inside ? relative : fullPath).Replace('\\', '/');
    }

    /// <summary>The project the engine plays, or null before one is opened.</summary>
    public static Project? Current { get; private set; }

    /// <summary>The project folder, as a full path.</summary>
    public string RootPath { get; }

    public string Title { get; private set; } = "Korvane";

    public int WindowWidth { get; private set; } = 1280;

    public int WindowHeight { get; private set; } = 720;

    /// <summary>
    /// The display modes a headless screen offers, from "window": { "resolutions": [ { "width", "height",
    /// "refreshRate" }, ... ] }, smallest first; empty when the project lists none.
    /// </summary>
    public IReadOnlyList<Resolution> WindowResolutions { get; private set; } = Array.Empty<Resolution>();

    /// <summary>Scene names in build order (file names without folders and extension).</summary>
    public IReadOnlyList<string> Scenes => sceneNames;

    /// <summary>The whole of project.json as read (sections such as "input" are interpreted by their facilities).</summary>
    public IReadOnlyDictionary<string, object?> Settings { get; }

    /// <summary>The "settings" section: values that belong to the deployment, each read with its default.</summary>
    public DeploymentSettings Deployment { get; }

    /// <summary>The folder of files shipped with the game (<see cref="ShippedFolder"/>), as a full path.</summary>
    public string ShippedFilesPath => Path.Combine(RootPath, ShippedFolder);

    internal AssetSource Assets { get; }

    /// <summary>The tags the project adds to the built-in ones.</summary>
    public IReadOnlyList<string> Tags { get; private set; } = Array.Empty<string>();

    /// <summary>Layer names the project sets, by layer number.</summary>
    public IReadOnlyDictionary<int, string> Layers { get; private set; } = new Dictionary<int, string>();

    public float? FixedDeltaTime { get; private set; }

    public int IndexOfScene(string name) => sceneNames.IndexOf(name);

    /// <summary>The scene file (full path) at a build index.</summary>
    public string ScenePath(int index) => sceneFiles[index];

    /// <summary>Reads a project folder. Throws <see cref="ProjectException"/> naming the file and the JSON path of every problem.</summary>
    public static Project Load(string folder)
    {
        var root = Path.GetFullPath(folder);
        var file = Path.Combine(root, FileName);
        if (!Directory.Exists(root)) throw new ProjectException("The project folder '" + folder + "' does not exist.");
        if (!File.Exists(file)) throw new ProjectException("The project folder '" + folder + "' has no " + FileName + ".");
        Dictionary<string, object?> json;
        try
        {
            json = Json.ParseObject(File.ReadAllText(file));
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            throw new ProjectException(file + ": malformed file: " + ex.Message);
        }
        var project = new Project(root, json);
        var errors = new List<string>();
        project.Read(json, file, errors);
        if (errors.Count > 0) throw new ProjectException(string.Join(Environment.NewLine, errors));
        return project;
    }

    /// <summary>Reads a project folder and makes it the current project.</summary>
    public static Project Open(string folder)
    {
        var project = Load(folder);
        project.MakeCurrent();
        return project;
    }

    /// <summary>Makes this the current project: its tags and layers fill the project settings.</summary>
    public void MakeCurrent()
    {
        Current = this;
        foreach (var tag in Tags) ProjectSettings.AddTag(tag);
        foreach (var (layer, name) in Layers) ProjectSettings.SetLayerName(layer, name);
        if (FixedDeltaTime is { } dt) Time.FixedDeltaTime = dt;
        Application.ProductName = Title;
    }

    internal static void ClearCurrent()
    {
        Current?.Assets.Clear();
        Current = null;
    }

    /// <summary>Loads an asset of the project (a template, a configuration asset, a texture...); logs an error and returns null when it cannot.</summary>
    public EngineObject? LoadAsset(string path, Type type)
    {
        var asset = Assets.Load(path, type, out var error);
        if (asset is null) EngineLog.Error(error ?? "Cannot load the asset '" + path + "'.");
        return asset;
    }

    private void Read(Dictionary<string, object?> json, string file, List<string> errors)
    {
        void Error(string path, string message) => errors.Add(file + ": " + path + ": " + message);

        if (json.TryGetValue("title", out var title))
        {
            if (title is string t) Title = t;
            else Error("$.title", "expected text");
        }
        if (json.TryGetValue("window", out var window))
        {
            if (window is IDictionary<string, object?> w)
            {
                if (w.TryGetValue("width", out var width)) WindowWidth = Size(width, "$.window.width", Error, WindowWidth);
                if (w.TryGetValue("height", out var height)) WindowHeight = Size(height, "$.window.height", Error, WindowHeight);
                if (w.TryGetValue("resolutions", out var modes)) ReadResolutions(modes, Error);
            }
            else if (window is int[] { Length: 2 } pair)
            {
                WindowWidth = Size(pair[0], "$.window[0]", Error, WindowWidth);
                WindowHeight = Size(pair[1], "$.window[1]", Error, WindowHeight);
            }
            else Error("$.window", "expected { \"width\": w, \"height\": h } or [w, h]");
        }
        if (json.TryGetValue("fixedDeltaTime", out var fixedDt))
        {
            if (LeafReader.TryNumber(fixedDt, out var d) && d >= Time.MinimumFixedDeltaTime && d <= 1) FixedDeltaTime = (float)d;
            else Error("$.fixedDeltaTime", "expected a number of seconds from " + Time.MinimumFixedDeltaTime + " to 1");
        }
        ReadTags(json, Error);
        ReadLayers(json, Error);
        ReadScenes(json, Error);
    }

    private void ReadResolutions(object? node, Action<string, string> error)
    {
        if (node is not IList list || node is string)
        {
            error("$.window.resolutions", "expected a list of { \"width\": w, \"height\": h, \"refreshRate\": hz }");
            return;
        }
        var modes = new List<Resolution>();
        for (var i = 0; i < list.Count; i++)
        {
            var path = "$.window.resolutions[" + i + "]";
            if (list[i] is not IDictionary<string, object?> mode)
            {
                error(path, "expected { \"width\": w, \"height\": h, \"refreshRate\": hz }");
                continue;
            }
            var width = mode.TryGetValue("width", out var w) ? Size(w, path + ".width", error, 0) : Missing(path + ".width");
            var height = mode.TryGetValue("height", out var h) ? Size(h, path + ".height", error, 0) : Missing(path + ".height");
            var rate = 60;
            if (mode.TryGetValue("refreshRate", out var r))
            {
                if (r is int hz && hz is > 0 and <= 1000) rate = hz;
                else error(path + ".refreshRate", "expected a whole number of hertz from 1 to 1000");
            }
            if (width > 0 && height > 0) modes.Add(new Resolution(width, height, rate));
        }
        WindowResolutions = modes.OrderBy(m => (long)m.Width * m.Height).ThenBy(m => m.RefreshRate).ToList();

        int Missing(string path)
        {
            error(path, "is missing");
            return 0;
        }
    }

    private static int Size(object? value, string path, Action<string, string> error, int fallback)
    {
        if (value is int n && n is > 0 and <= 16384) return n;
        error(path, "expected a whole number of pixels from 1 to 16384");
        return fallback;
    }

    private void ReadTags(Dictionary<string, object?> json, Action<string, string> error)
    {
        if (!json.TryGetValue("tags", out var node)) return;
        if (node is not IList list || node is string)
        {
            error("$.tags", "expected a list of tag names");
            return;
        }
        var tags = new List<string>();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is string tag && !string.IsNullOrWhiteSpace(tag)) tags.Add(tag);
            else error("$.tags[" + i + "]", "expected a tag name");
        }
        Tags = tags;
    }

    private void ReadLayers(Dictionary<string, object?> json, Action<string, string> error)
    {
        if (!json.TryGetValue("layers", out var node)) return;
        var layers = new Dictionary<int, string>();
        void Set(int index, object? value, string path)
        {
            if (index is < 0 or > 31) error(path, "layer numbers go from 0 to 31");
            else if (value is not string name) error(path, "expected a layer name");
            else if (name.Length > 0)
            {
                var builtIn = index is 0 or 1 or 2 or 4 or 5;
                if (builtIn && ProjectSettingsDefaults(index) != name)
                    error(path, "layer " + index + " is the built-in layer '" + ProjectSettingsDefaults(index) + "'");
                else layers[index] = name;
            }
        }
        switch (node)
        {
            case IDictionary<string, object?> byNumber:
                foreach (var (key, value) in byNumber)
                {
                    if (int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index))
                        Set(index, value, "$.layers." + key);
                    else error("$.layers." + key, "expected a layer number as the key");
                }
                break;
            case IList list when node is not string:
                if (list.Count > 32) error("$.layers", "there are at most 32 layers");
                for (var i = 0; i < Math.Min(list.Count, 32); i++)
                    if (list[i] is not null) Set(i, list[i], "$.layers[" + i + "]");
                break;
            default:
                error("$.layers", "expected { \"8\": \"Ground\", ... } or a list of 32 names");
                return;
        }
        Layers = layers;
    }

    private static string ProjectSettingsDefaults(int index) => index switch
    {
        0 => "Default",
        1 => "TransparentFX",
        2 => "Ignore Raycast",
        4 => "Water",
        5 => "UI",
        _ => "",
    };

    private void ReadScenes(Dictionary<string, object?> json, Action<string, string> error)
    {
        if (!json.TryGetValue("scenes", out var node))
        {
            error("$.scenes", "the build list of scenes is missing");
            return;
        }
        if (node is not IList list || node is string)
        {
            error("$.scenes", "expected a list of scene names");
            return;
        }
        for (var i = 0; i < list.Count; i++)
        {
            var path = "$.scenes[" + i + "]";
            if (list[i] is not string entry)
            {
                error(path, "expected a scene name such as \"Main\"");
                continue;
            }
            var relative = AssetPaths.Normalise(entry, out var pathError);
            if (relative is null)
            {
                error(path, pathError!);
                continue;
            }
            if (!relative.StartsWith(ScenesFolder + "/", StringComparison.Ordinal)) relative = ScenesFolder + "/" + relative;
            if (!Path.HasExtension(relative)) relative += ".json";
            var full = AssetPaths.Combine(RootPath, relative);
            if (full is null || !File.Exists(full))
            {
                error(path, "no scene file '" + relative + "' in the project");
                continue;
            }
            var name = Path.GetFileNameWithoutExtension(relative);
            if (sceneNames.Contains(name))
            {
                error(path, "the scene name '" + name + "' is listed twice");
                continue;
            }
            sceneNames.Add(name);
            sceneFiles.Add(full);
        }
    }
}
