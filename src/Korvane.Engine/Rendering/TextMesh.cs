using Korvane.Engine.UI;

namespace Korvane.Engine;

/// <summary>
/// Text placed in the world at its object's position, facing the camera: its text, which corner or edge of
/// the text sits at the object (<see cref="Anchor"/>), its size in world units per line and its colour.
/// </summary>
public sealed class TextMesh : Component
{
    [SerializeField] private string text = "";
    [SerializeField] private TextAnchor anchor = TextAnchor.UpperLeft;
    [SerializeField] private float characterSize = 1f;
    [SerializeField] private int fontSize = 13;
    [SerializeField] private Color color = Color.White;

    public string Text { get => text; set => text = value ?? ""; }

    public TextAnchor Anchor { get => anchor; set => anchor = value; }

    /// <summary>World units per line of text at <see cref="FontSize"/> 10; never negative.</summary>
    public float CharacterSize { get => characterSize; set => characterSize = float.IsFinite(value) ? Math.Max(0f, value) : 1f; }

    public int FontSize { get => fontSize; set => fontSize = Math.Clamp(value, 0, 512); }

    public Color Color { get => color; set => color = value; }

    /// <summary>The height of one line in world units.</summary>
    public float LineHeight => characterSize * Math.Max(1, fontSize) / 10f;
}
