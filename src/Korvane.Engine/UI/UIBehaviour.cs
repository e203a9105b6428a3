namespace Korvane.Engine.UI;

/// <summary>Base of the toolkit's components: each lives on an object that has a <see cref="UI.RectTransform"/>.</summary>
public abstract class UIBehaviour : Behaviour
{
    private RectTransform? rectTransform;

    /// <summary>The object's rectangle, added when the object has none yet.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is null || rectTransform.IsDestroyed)
                rectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return rectTransform;
        }
    }

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Active in the hierarchy, enabled and not destroyed.</summary>
    public bool IsActive() => IsActiveAndEnabled;
}
