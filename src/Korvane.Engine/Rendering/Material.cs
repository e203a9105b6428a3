/*
 * Stores a shader name, named surface properties and keywords. Main colour, emission colour and
 * main texture, with its offset and scale, live in serialized fields; other names go to one
 * dictionary per value type. The string-based accessors send the reserved names to those fields,
 * so the shortcut properties and the named calls see the same value. Reads of a name that was
 * never set do not throw: they fall back to a standard default where one exists, then to a neutral
 * value. Copying gives the target its own tables, so later edits to one material do not reach the
 * other.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// How a surface looks: a shader name and named properties (colours, floats, vectors, textures with
/// their offset and scale). The common ones have shortcuts: <see cref="Color"/> is "_Color",
/// <see cref="MainTexture"/> is "_MainTex", <see cref="EmissionColor"/> is "_EmissionColor".
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string DefaultShader = "Standard";

    // The properties every material of the standard shader has before anything is set.
    private static readonly Dictionary<string, Color> standardColors = new()
    {
        [ColorProperty] = Color.White,
        [EmissionColorProperty] = Color.Black,
    };

    /// <summary>
    /// Read by GetFloat and HasProperty when the material has no value of its own; setting a float
    /// writes to the instance table and leaves these shared defaults untouched. They apply whatever
    /// the shader name is.
    /// </summary>
    private static readonly Dictionary<string, float> standardFloats = new()
    {
        ["_Glossiness"] = 0.5f,
        ["_Metallic"] = 0f,
        ["_Cutoff"] = 0.5f,
        ["_BumpScale"] = 1f,
        ["_Mode"] = 0f,
    };

    /// <summary>
    /// These names only make HasProperty answer true; GetTexture still returns null for them until
    /// a texture is assigned.
    /// </summary>
    private static readonly string[] standardTextures = { MainTextureProperty, "_BumpMap", "_EmissionMap" };

    [SerializeField] private string shader = DefaultShader;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private Texture2D? mainTexture;
    [SerializeField] private Vector2 mainTextureOffset;
    [SerializeField] private Vector2 mainTextureScale = Vector2.One;
    [SerializeField] private Color emissionColor = Color.Black;
    [SerializeField] private int renderQueue = -1;

    /// <summary>
    /// Names are case-sensitive, and each value type has its own table, so one name can hold a
    /// float and a colour at the same time. A new table must also be added to the copy constructor
    /// and to CopyPropertiesFromMaterial, or copies will lose its values.
    /// </summary>
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> textureOffsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> textureScales = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Material() : this(DefaultShader)
    {
    }

    public Material(string shaderName)
    {
        // A null or empty name falls back to the default, as in the Shader setter, so the shader
        // name is never empty through either path.
        shader = string.IsNullOrEmpty(shaderName) ? DefaultShader : shaderName;
        Name = "New Material";
    }

    /// <summary>A copy with every property and keyword of <paramref name="source"/>; textures are shared, not copied.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        shader = source.shader;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        emissionColor = source.emissionColor;
        renderQueue = source.renderQueue;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.textureOffsets) textureOffsets[kv.Key] = kv.Value;
        foreach (var kv in source.textureScales) textureScales[kv.Key] = kv.Value;
        keywords.UnionWith(source.keywords);
    }

    public string Shader
    {
        get => shader;
        set => shader = string.IsNullOrEmpty(value) ? DefaultShader : value;
    }

    public Color Color { get => color; set => color = value; }

    public Texture2D? MainTexture { get => mainTexture; set => mainTexture = value; }

    public Vector2 MainTextureOffset { get => mainTextureOffset; set => mainTextureOffset = value; }

    public Vector2 MainTextureScale { get => mainTextureScale; set => mainTextureScale = value; }

    public Color EmissionColor { get => emissionColor; set => emissionColor = value; }

    /// <summary>Draw order among materials; -1 uses the shader's own.</summary>
    public int RenderQueue { get => renderQueue; set => renderQueue = value; }

    public bool HasProperty(string name)
    {
        // Tested first because a dictionary lookup throws on a null key.
        if (string.IsNullOrEmpty(name)) return false;
        // True for reserved and standard names even on a new material, so this does not tell
        // whether a value was set. Names that have only a texture offset or scale do not count.
        return name == ColorProperty || name == MainTextureProperty || name == EmissionColorProperty
            || standardColors.ContainsKey(name) || standardFloats.ContainsKey(name) || Array.IndexOf(standardTextures, name) >= 0
            || colors.ContainsKey(name) || floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);
    }

    public void SetColor(string name, Color value)
    {
        // Reserved names must go to their fields, because GetColor reads them there and never
        // looks in the table for them.
        switch (name)
        {
            case ColorProperty: color = value; break;
            case EmissionColorProperty: emissionColor = value; break;
            default: colors[name] = value; break;
        }
    }

    /// <summary>The colour property, or black when the material has none of that name (a vector property reads as a colour).</summary>
    public Color GetColor(string name)
    {
        switch (name)
        {
            case ColorProperty: return color;
            case EmissionColorProperty: return emissionColor;
        }
        // Order decides the result: the material's own colour wins over a vector of the same name,
        // which wins over the standard default. A vector (1, 0, 0, 0.5) reads as red 1 with alpha
        // 0.5.
        if (colors.TryGetValue(name, out var c)) return c;
        if (vectors.TryGetValue(name, out var v)) return new Color(v.X, v.Y, v.Z, v.W);
        return standardColors.TryGetValue(name, out var d) ? d : Color.Black;
    }

    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>The float property, or 0 when the material has none of that name.</summary>
    public float GetFloat(string name)
    {
        // An explicitly set 0 is found here and returned, so it overrides a non-zero default:
        // "_Cutoff" reads 0.5 until it is set.
        if (floats.TryGetValue(name, out var f)) return f;
        return standardFloats.TryGetValue(name, out var d) ? d : 0f;
    }

    /// <summary>
    /// Integers share the float table, so GetFloat reads them too. A float holds every whole number
    /// exactly only up to 16,777,216; 16,777,217 comes back as 16,777,216.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => MathUtil.SaturatingToInt(GetFloat(name));

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public Vector4 GetVector(string name)
    {
        if (vectors.TryGetValue(name, out var v)) return v;
        // The reserved colours are named here because they are absent from the table, where the
        // lookup alone would miss them.
        if (colors.TryGetValue(name, out var c) || name == ColorProperty || name == EmissionColorProperty)
        {
            // Read again through GetColor, since for a reserved name the lookup may have left only
            // a default value in c.
            c = GetColor(name);
            return new Vector4(c.R, c.G, c.B, c.A);
        }
        return Vector4.Zero;
    }

    public void SetTexture(string name, Texture2D? texture)
    {
        // Null is a legal value: for other names it is stored as an entry, so HasProperty then
        // reports the name while GetTexture returns null.
        if (name == MainTextureProperty) mainTexture = texture;
        else textures[name] = texture;
    }

    public Texture2D? GetTexture(string name) =>
        name == MainTextureProperty ? mainTexture : textures.TryGetValue(name, out var t) ? t : null;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name == MainTextureProperty) mainTextureOffset = offset;
        else textureOffsets[name] = offset;
    }

    /// <summary>
    /// An unset offset reads as zero and an unset scale as one, which together leave texture
    /// coordinates unchanged.
    /// </summary>
    public Vector2 GetTextureOffset(string name) =>
        name == MainTextureProperty ? mainTextureOffset : textureOffsets.TryGetValue(name, out var o) ? o : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale)
    {
        if (name == MainTextureProperty) mainTextureScale = scale;
        else textureScales[name] = scale;
    }

    public Vector2 GetTextureScale(string name) =>
        name == MainTextureProperty ? mainTextureScale : textureScales.TryGetValue(name, out var s) ? s : Vector2.One;

    /// <summary>
    /// Keywords form a set, so enabling one twice needs only one disable.
    /// </summary>
    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>
    /// Takes over everything the copy constructor copies except the name, which stays this
    /// material's own. Values that the source lacks are removed here, not merged.
    /// </summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        // The temporary copy lets a material be copied onto itself: Replace clears its target
        // first, which would otherwise empty the source before it was read. It also makes a null
        // source throw before anything here has changed.
        var copy = new Material(source);
        shader = copy.shader;
        color = copy.color;
        mainTexture = copy.mainTexture;
        mainTextureOffset = copy.mainTextureOffset;
        mainTextureScale = copy.mainTextureScale;
        emissionColor = copy.emissionColor;
        renderQueue = copy.renderQueue;
        Replace(colors, copy.colors);
        Replace(floats, copy.floats);
        Replace(vectors, copy.vectors);
        Replace(textures, copy.textures);
        Replace(textureOffsets, copy.textureOffsets);
        Replace(textureScales, copy.textureScales);
        keywords.Clear();
        keywords.UnionWith(copy.keywords);
    }

    private static void Replace<T>(Dictionary<string, T> target, Dictionary<string, T> source)
    {
        // Refills the existing dictionary because the table fields are readonly; target and source
        // must be different instances.
        target.Clear();
        foreach (var kv in source) target[kv.Key] = kv.Value;
    }
}
