namespace Korvane.Engine;

/// <summary>A colour of a <see cref="Gradient"/> at a time in 0..1 (alpha comes from the alpha keys).</summary>
public struct GradientColorKey
{
    [SerializeField] private Color color;
    [SerializeField] private float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }

    public Color Color { readonly get => color; set => color = value; }
    public float Time { readonly get => time; set => time = value; }
}
