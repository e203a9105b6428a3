namespace Korvane.Engine;

/// <summary>A light source. Directional lights shine along the object's forward axis; spot lights in a cone around it.</summary>
public sealed class Light : Behaviour
{
    // A scene file names the component with "$type" so that "type" can set this.
    [SerializeField] private LightType type = LightType.Point;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private float intensity = 1f;
    [SerializeField] private float range = 10f;
    [SerializeField] private float spotAngle = 30f;
    [SerializeField] private Texture2D? cookie;
    [SerializeField] private Flare? flare;

    public LightType Type { get => type; set => type = value; }

    public Color Color { get => color; set => color = value; }

    /// <summary>Brightness; never below 0.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    /// <summary>How far point and spot lights reach; never below 0.</summary>
    public float Range
    {
        get => range;
        set => range = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    /// <summary>Full cone angle of a spot light in degrees, 1 to 179.</summary>
    public float SpotAngle
    {
        get => spotAngle;
        set => spotAngle = float.IsNaN(value) ? 30f : Math.Clamp(value, 1f, 179f);
    }

    /// <summary>A texture that masks the light's shape; none for a plain light.</summary>
    public Texture2D? Cookie { get => cookie; set => cookie = value; }

    /// <summary>The lens flare drawn around the light, or none.</summary>
    public Flare? Flare { get => flare; set => flare = value; }
}
