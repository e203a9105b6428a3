/*
 * Holds one tint per selection state together with a multiplier and a fade time. ColorFor picks
 * the tint for a state and returns it as stored, so a caller that wants ColorMultiplier has to
 * apply it itself.
 */
namespace Korvane.Engine.UI;

/// <summary>The tints of a selectable's target graphic per state, and how long a change of tint takes (unscaled seconds).</summary>
public sealed class ColorBlock
{
    [SerializeField] private Color normalColor = Color.White;
    [SerializeField] private Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    [SerializeField] private Color pressedColor = new(0.78f, 0.78f, 0.78f);
    [SerializeField] private Color selectedColor = new(0.96f, 0.96f, 0.96f);
    /// <summary>
    /// The same grey as the pressed tint, but at half alpha.
    /// </summary>
    [SerializeField] private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [SerializeField] private float colorMultiplier = 1f;
    [SerializeField] private float fadeDuration = 0.1f;

    public Color NormalColor { get => normalColor; set => normalColor = value; }
    public Color HighlightedColor { get => highlightedColor; set => highlightedColor = value; }
    public Color PressedColor { get => pressedColor; set => pressedColor = value; }
    public Color SelectedColor { get => selectedColor; set => selectedColor = value; }
    public Color DisabledColor { get => disabledColor; set => disabledColor = value; }
    public float ColorMultiplier { get => colorMultiplier; set => colorMultiplier = value; }
    /// <summary>
    /// A negative duration is stored as 0.
    /// </summary>
    public float FadeDuration { get => fadeDuration; set => fadeDuration = Math.Max(0f, value); }

    /// <summary>
    /// Normal has no arm of its own: it and any state not listed fall through to the normal tint.
    /// </summary>
    public Color ColorFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Selected => selectedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}
