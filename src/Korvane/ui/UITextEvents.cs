using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>
/// Fires "UITextEvent" with the text widget when its colour or font size changed, or its text while
/// <see cref="CheckText"/> is set. Polled once a frame, and only while someone listens.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Fires UITextEvent when the text on this object changes its colour or font size.")]
public class UITextEvents : DataBindingEvents<Text>
{
    [NonSerializedField] public string? lastValue;
    [NonSerializedField] public Color lastColor;
    [NonSerializedField] public int lastFontSize;
    [NonSerializedField] public bool shouldFire;

    /// <summary>When set, a change of the text itself counts too. Off by default.</summary>
    public bool CheckText { get; set; }

    public override string EventName => "UITextEvent";

    protected override void Awake()
    {
        base.Awake();
        if (source is null) return;
        lastValue = source.Value;
        lastColor = source.Color;
        lastFontSize = source.FontSize;
    }

    protected override void Update()
    {
        // While nobody listens the last values stay as they were, so the first polled frame reports changes made meanwhile.
        if (HasNoSubscribers || !source.Exists()) return;
        shouldFire = false;
        if (source!.Color != lastColor)
        {
            lastColor = source.Color;
            shouldFire = true;
        }
        if (source.FontSize != lastFontSize)
        {
            lastFontSize = source.FontSize;
            shouldFire = true;
        }
        if (source.Value != lastValue)
        {
            // Kept current even when not checked, so turning the check on later does not report an old edit.
            lastValue = source.Value;
            if (CheckText) shouldFire = true;
        }
        if (shouldFire) FireEvent(EventName, source);
    }
}
