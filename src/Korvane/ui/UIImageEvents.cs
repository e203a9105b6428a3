using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>
/// Fires "UIImageEvent" with the image when its sprite or colour changed. Polled once a frame, and only while
/// someone listens.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Fires UIImageEvent when the image on this object changes its sprite or colour.")]
public class UIImageEvents : DataBindingEvents<Image>
{
    [NonSerializedField] public Sprite? lastSprite;
    [NonSerializedField] public Color lastColor;
    [NonSerializedField] public bool shouldFire;

    public override string EventName => "UIImageEvent";

    protected override void Awake()
    {
        base.Awake();
        if (source is null) return;
        lastSprite = source.Sprite;
        lastColor = source.Color;
    }

    protected override void Update()
    {
        // While nobody listens the last values stay as they were, so the first polled frame reports changes made meanwhile.
        if (HasNoSubscribers || !source.Exists()) return;
        shouldFire = false;
        if (!ReferenceEquals(source!.Sprite, lastSprite))
        {
            lastSprite = source.Sprite;
            shouldFire = true;
        }
        if (source.Color != lastColor)
        {
            lastColor = source.Color;
            shouldFire = true;
        }
        if (shouldFire) FireEvent(EventName, source);
    }
}
