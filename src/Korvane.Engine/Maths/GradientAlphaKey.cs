namespace Korvane.Engine;

/// <summary>An opacity of a <see cref="Gradient"/> at a time in 0..1.</summary>
public struct GradientAlphaKey
{
    [SerializeField] private float alpha;
    [SerializeField] private float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }

    public float Alpha { readonly get => alpha; set => alpha = value; }
    public float Time { readonly get => time; set => time = value; }
}
