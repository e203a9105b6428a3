namespace Korvane.Engine.UI;

/// <summary>One choice of a dropdown: a label and an optional picture.</summary>
public sealed class OptionData
{
    [SerializeField] private string text = "";
    [SerializeField] private Sprite? image;

    public OptionData() { }

    public OptionData(string? text, Sprite? image = null)
    {
        this.text = text ?? "";
        this.image = image;
    }

    public string Text { get => text; set => text = value ?? ""; }

    public Sprite? Image { get => image; set => image = value; }
}
