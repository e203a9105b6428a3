namespace Korvane.Engine.UI;

/// <summary>Insets from the four edges of a rectangle, in canvas units.</summary>
public sealed class RectOffset
{
    [SerializeField] private int left;
    [SerializeField] private int right;
    [SerializeField] private int top;
    [SerializeField] private int bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int Left { get => left; set => left = value; }
    public int Right { get => right; set => right = value; }
    public int Top { get => top; set => top = value; }
    public int Bottom { get => bottom; set => bottom = value; }

    /// <summary>Left plus right, in 64 bits so huge insets cannot wrap.</summary>
    public float Horizontal => (float)((long)left + right);

    public float Vertical => (float)((long)top + bottom);

    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}
