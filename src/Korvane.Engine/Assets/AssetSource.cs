namespace Korvane.Engine;

/// <summary>
/// A root of asset files (the project's assets folder, or an asset bundle) with a cache of what was
/// loaded from it. Templates load inert; their references resolve after they enter the cache, so
/// templates and configuration assets may refer to each other.
/// </summary>
internal abstract class AssetSource
{
    private readonly Dictionary<string, EngineObject> cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LoadedTemplate> templates = new(StringComparer.Ordinal);
    private readonly List<string> building = new();

    /// <summary>Templates whose build or reference resolution is under way, outermost first.</summary>
    private readonly List<string> nesting = new();

    /// <summary>
    /// How deep templates may nest, through instances and references alike: each level is a copy of all below
    /// it and a few frames of stack, so a chain of thousands would take minutes and then overflow the stack.
    /// </summary>
    public const int MaxTemplateDepth = 64;

    protected AssetSource(string displayName) => DisplayName = displayName;

    /// <summary>How messages name this root (such as "samples/Demo/assets").</summary>
    public string DisplayName { get; }

    protected abstract bool FileExists(string relativePath);

    protected abstract byte[] ReadFile(string relativePath);

    /// <summary>The file's bytes, or null where <see cref="FileExists"/> is false; a source that can ask once overrides it.</summary>
    protected virtual byte[]? TryReadFile(string relativePath) => FileExists(relativePath) ? ReadFile(relativePath) : null;

    protected abstract string? FullPathOf(string relativePath);

    /// <summary>Every file, as a normalised relative path.</summary>
    public abstract IEnumerable<string> AllFiles();

    public virtual void Clear()
    {
        cache.Clear();
        templates.Clear();
        building.Clear();
        nesting.Clear();
    }

    public string Describe(string file) => DisplayName + "/" + file;

    public string ReadText(string file) => System.Text.Encoding.UTF8.GetString(ReadFile(file));

    /// <summary>The file an asset path names: the exact file, or the path with ".json" or a registered extension added.</summary>
    public string? ResolveFile(string assetPath, out string? error)
    {
        var normalised = AssetPaths.Normalise(assetPath, out error);
        if (normalised is null) return null;
        if (Path.HasExtension(normalised) && FileExists(normalised)) return normalised;
        if (FileExists(normalised + ".json")) return normalised + ".json";
        foreach (var extension in AssetLoader.Extensions)
            if (FileExists(normalised + extension)) return normalised + extension;
        if (FileExists(normalised)) return normalised;
        error = "no asset '" + assetPath + "' in " + DisplayName;
        return null;
    }

    public bool Exists(string assetPath) => ResolveFile(assetPath, out _) is not null;

    /// <summary>The file an asset was loaded from, or null when it did not come from this root.</summary>
    public string? PathOf(EngineObject asset)
    {
        foreach (var (key, cached) in cache)
            if (ReferenceEquals(cached, asset)) return key.EndsWith("#sprite", StringComparison.Ordinal) ? key[..^"#sprite".Length] : key;
        return null;
    }

    /// <summary>Loads (or takes from the cache) an asset, fitted to <paramref name="expected"/> (a template stands for its component of that type).</summary>
    public EngineObject? Load(string assetPath, Type expected, out string? error)
    {
        if (expected == typeof(AudioMixerGroup)) return LoadMixerGroup(assetPath, out error);
        var file = ResolveFile(assetPath, out error);
        if (file is null) return null;
        if (!cache.TryGetValue(file, out var asset))
        {
            asset = LoadFile(file, out error);
            if (asset is null) return null;
        }
        if (expected.IsInstanceOfType(asset)) return asset;
        if (asset is Texture2D texture && expected.IsAssignableFrom(typeof(Sprite)))
        {
            // An image file stands for a sprite covering the whole image; one sprite per file.
            var key = file + "#sprite";
            if (!cache.TryGetValue(key, out var sprite))
            {
                sprite = Sprite.Create(texture);
                sprite.Name = texture.Name;
                cache[key] = sprite;
            }
            return sprite;
        }
        if (asset is GameObject template && typeof(Component).IsAssignableFrom(expected))
        {
            var component = template.GetComponent(expected);
            if (component is not null) return component;
            error = "the template '" + assetPath + "' has no " + expected.Name + " component";
            return null;
        }
        error = "the asset '" + assetPath + "' is a " + Kind(asset) + ", not a " + expected.Name;
        return null;
    }

    // "audio/Main#Music": the group named after the separator, of the mixer before it.
    private EngineObject? LoadMixerGroup(string assetPath, out string? error)
    {
        var cut = assetPath.LastIndexOf(AudioMixerReader.GroupSeparator);
        if (cut < 0)
        {
            error = "a mixer group is named after its mixer, as \"" + assetPath + AudioMixerReader.GroupSeparator + "Music\"";
            return null;
        }
        var groupName = assetPath[(cut + 1)..];
        if (Load(assetPath[..cut], typeof(AudioMixer), out error) is not AudioMixer mixer) return null;
        var group = AudioMixerReader.Find(mixer, groupName);
        if (group is null) error = "the mixer '" + assetPath[..cut] + "' has no group '" + groupName + "'";
        return group;
    }

    /// <summary>Loads a template. For an instance placed in another file, a template still being built or resolved is a cycle.</summary>
    public LoadedTemplate? LoadTemplate(string assetPath, out string? error, bool forInstance = false)
    {
        var file = ResolveFile(assetPath, out error);
        if (file is null) return null;
        if (building.Contains(file))
        {
            error = "template cycle: " + string.Join(" -> ", building.SkipWhile(f => f != file).Append(file).Select(Describe));
            return null;
        }
        if (!templates.TryGetValue(file, out var template))
        {
            var asset = cache.TryGetValue(file, out var cached) ? cached : LoadFile(file, out error);
            if (asset is null) return null;
            if (!templates.TryGetValue(file, out template))
            {
                error = "the asset '" + assetPath + "' is a " + Kind(asset) + ", not a template";
                return null;
            }
        }
        if (forInstance && template.Resolving)
        {
            error = "template cycle: '" + assetPath + "' is placed inside a template it refers to";
            return null;
        }
        return template;
    }

    private static string Kind(EngineObject asset) => asset is GameObject ? "template" : asset.GetType().Name;

    private EngineObject? LoadFile(string file, out string? error)
    {
        error = null;
        if (building.Contains(file))
        {
            // Still in its build pass (a template placed inside another that refers back to it): it cannot be handed out yet.
            error = "template cycle: " + string.Join(" -> ", building.SkipWhile(f => f != file).Append(file).Select(Describe));
            return null;
        }
        var extension = Path.GetExtension(file).ToLowerInvariant();
        if (extension == ".json") return LoadJson(file, out error);
        var factory = AssetLoader.Get(extension);
        if (factory is null)
        {
            error = "no loader is registered for '" + extension + "' files (" + Describe(file) + ")";
            return null;
        }
        EngineObject? asset;
        try
        {
            asset = factory(new AssetFile(file, FullPathOf(file), DisplayName, () => ReadFile(file)));
        }
        catch (Exception ex)
        {
            error = Describe(file) + ": cannot load: " + ex.GetType().Name + ": " + ex.Message;
            return null;
        }
        if (asset is null)
        {
            error = Describe(file) + ": the loader for '" + extension + "' files produced nothing";
            return null;
        }
        if (asset.Name.Length == 0) asset.Name = Path.GetFileNameWithoutExtension(file);
        cache[file] = asset;
        return asset;
    }

    private EngineObject? LoadJson(string file, out string? error)
    {
        var root = ReadJson(file, out error);
        if (root is null) return null;
        if (IsTemplateShaped(root)) return BuildTemplate(file, root, register: true, out error);
        if (root.ContainsKey("type") || root.ContainsKey(ObjectTreeBuilder.ClassKeyAlternative)) return BuildConfigurationAsset(file, root, out error);
        error = Describe(file) + ": $: expected a template (an object with \"components\") or a configuration asset (an object with \"type\")";
        return null;
    }

    private Dictionary<string, object?>? ReadJson(string file, out string? error) => ReadJson(file, null, out error);

    /// <summary>The file's document, read now or from <paramref name="bytes"/> read already.</summary>
    private Dictionary<string, object?>? ReadJson(string file, byte[]? bytes, out string? error)
    {
        error = null;
        try
        {
            return Json.ParseObject(bytes ?? ReadFile(file));
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = Describe(file) + ": malformed file: " + ex.Message;
            return null;
        }
    }

    private static bool IsTemplateShaped(Dictionary<string, object?> root) =>
        root.ContainsKey("components") || root.ContainsKey("children") || root.ContainsKey("objects") || root.ContainsKey("template");

    /// <summary>
    /// The objects of a template placed inside another template that is being built: a template not loaded
    /// yet is built straight into place from its file instead of on its own and then copied. Copying would
    /// copy every level below again, so a chain of templates would cost the square of its length.
    /// </summary>
    public GameObject? BuildTemplateInPlace(string assetPath, out string? error)
    {
        var direct = ReadTemplateDirectly(assetPath, out error, out var failed);
        if (failed) return null;
        if (direct is not null) return BuildTemplate(direct.Value.File, direct.Value.Root, register: false, out error);
        var file = ResolveFile(assetPath, out error);
        if (file is null) return null;
        if (templates.ContainsKey(file) || cache.ContainsKey(file) || building.Contains(file)
            || !Path.GetExtension(file).Equals(".json", StringComparison.OrdinalIgnoreCase))
        {
            // Loaded already (a copy is as cheap as a build), a cycle, or not a template: the usual way says which.
            var template = LoadTemplate(assetPath, out error, forInstance: true);
            if (template is null) return null;
            var copy = ObjectCopier.CopyInert(template.Root, out _);
            copy.Name = template.Root.Name;
            return copy;
        }
        var root = ReadJson(file, out error);
        if (root is null) return null;
        if (!IsTemplateShaped(root))
        {
            error = "the asset '" + assetPath + "' is not a template";
            return null;
        }
        return BuildTemplate(file, root, register: false, out error);
    }

    /// <summary>
    /// A template named without an extension is its ".json" file whenever that exists (see
    /// <see cref="ResolveFile"/>): one that is not loaded or being built is read at once, without asking first
    /// whether it is there, as a chain of templates spent a good part of its time asking. Null (and not failed)
    /// leaves it to the usual way: another extension, a file loaded already, a cycle, no such file.
    /// </summary>
    private (string File, Dictionary<string, object?> Root)? ReadTemplateDirectly(string assetPath, out string? error, out bool failed)
    {
        failed = false;
        var normalised = AssetPaths.Normalise(assetPath, out error);
        if (normalised is null || Path.HasExtension(normalised)) return null;
        var file = normalised + ".json";
        if (templates.ContainsKey(file) || cache.ContainsKey(file) || building.Contains(file)) return null;
        byte[]? bytes;
        try
        {
            bytes = TryReadFile(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Found but unreadable: the usual way reports it, as it would have.
            return null;
        }
        if (bytes is null) return null;
        var root = ReadJson(file, bytes, out error);
        failed = root is null;
        if (root is not null && !IsTemplateShaped(root))
        {
            error = "the asset '" + assetPath + "' is not a template";
            failed = true;
            return null;
        }
        return root is null ? null : (file, root);
    }

    /// <summary>Builds a template file's objects; a registered build is the template the project hands out.</summary>
    private GameObject? BuildTemplate(string file, Dictionary<string, object?> root, bool register, out string? error)
    {
        error = null;
        object? node = root;
        var path = "$";
        if (root.TryGetValue("objects", out var objects))
        {
            if (objects is not System.Collections.IList { Count: 1 } single || objects is string)
            {
                error = Describe(file) + ": $.objects: a template holds exactly one root object";
                return null;
            }
            node = single[0];
            path = "$.objects[0]";
        }
        if (nesting.Count >= MaxTemplateDepth)
        {
            error = Describe(file) + ": templates nest more than " + MaxTemplateDepth + " deep: "
                + string.Join(" -> ", nesting.Append(file).Select(Describe));
            return null;
        }
        nesting.Add(file);
        try
        {
            return BuildNestedTemplate(file, node, path, register, out error);
        }
        finally
        {
            nesting.RemoveAt(nesting.Count - 1);
        }
    }

    private GameObject? BuildNestedTemplate(string file, object? node, string path, bool register, out string? error)
    {
        error = null;
        var builder = new ObjectTreeBuilder(Describe(file), this, ObjectTreeBuilder.BuildKind.Template);
        building.Add(file);
        GameObject? go;
        try
        {
            go = builder.BuildObject(node, path, null);
        }
        finally
        {
            building.Remove(file);
        }
        if (go is null)
        {
            error = Describe(file) + ": the template could not be built";
            return null;
        }
        if (node is IDictionary<string, object?> d && !d.ContainsKey("name")) go.Name = Path.GetFileNameWithoutExtension(file);
        LoadedTemplate? template = null;
        if (register)
        {
            template = new LoadedTemplate(file, go, builder.Ids) { Resolving = true };
            templates[file] = template;
            cache[file] = go;
        }
        try
        {
            builder.ResolveReferences();
        }
        finally
        {
            if (template is not null) template.Resolving = false;
        }
        return go;
    }

    private EngineObject? BuildConfigurationAsset(string file, Dictionary<string, object?> root, out string? error)
    {
        error = null;
        var classKey = root.ContainsKey(ObjectTreeBuilder.ClassKeyAlternative) ? ObjectTreeBuilder.ClassKeyAlternative : "type";
        if (root[classKey] is not string typeName)
        {
            error = Describe(file) + ": $." + classKey + ": expected the name of a configuration asset class";
            return null;
        }
        var type = TypeResolver.Find(typeName, typeof(ConfigurationAsset), out var typeError)
                   ?? TypeResolver.Find(typeName, typeof(EngineObject), out _);
        if (type is null || !ObjectTreeBuilder.IsDataObjectType(type))
        {
            error = Describe(file) + ": $." + classKey + ": " + (type is null
                ? "unknown configuration asset type: " + typeError
                : "'" + typeName + "' cannot be made from a file (expected a configuration asset or a data type such as Material)");
            return null;
        }
        EngineObject asset;
        try
        {
            asset = (EngineObject)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception ex)
        {
            var inner = ex.InnerException ?? ex;
            error = Describe(file) + ": cannot create a " + type.Name + ": " + inner.Message;
            return null;
        }
        asset.Name = Path.GetFileNameWithoutExtension(file);
        if (asset is ConfigurationAsset configuration) configuration.AssetPath = Path.ChangeExtension(file, null)!.Replace('\\', '/');
        cache[file] = asset;
        var builder = new ObjectTreeBuilder(Describe(file), this, ObjectTreeBuilder.BuildKind.ConfigurationAsset);
        builder.FillFields(asset, root, "$", classKey, null);
        builder.ResolveReferences();
        if (asset is ConfigurationAsset loaded)
        {
            try
            {
                loaded.OnLoaded();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, asset);
            }
        }
        return asset;
    }
}
