using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// Base of the visible elements (images, texts). <see cref="Color"/> is the authored colour;
/// <see cref="TintColor"/> is a second factor that selectables and toggles drive (state tints, check
/// marks) so they never overwrite the authored colour. The drawn colour is colour × tint with the alpha
/// of the canvas groups above multiplied in.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;

    public Color Color { get => color; set => color = value; }

    /// <summary>Whether the pointer can hit this element; off lets the pointer reach what lies beneath.</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>Multiplied into the drawn colour; set by selectables for their state tints.</summary>
    public Color TintColor { get; set; } = Color.White;

    public Canvas? Canvas => Canvas.Of(GameObject);

    /// <summary>Colour as drawn: colour × tint, alpha times the canvas groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color * TintColor;
            c.A *= CanvasGroup.GroupAlpha(GameObject);
            return c;
        }
    }

    /// <summary>Sets the tint that selectables drive.</summary>
    public void CrossFadeColor(Color target) => TintColor = target;

    /// <summary>A finer hit test once the point is known to lie inside the rectangle; the base accepts every point.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => true;

    /// <summary>Adds this element's draw commands; <paramref name="clip"/> is the screen clip rectangle, if any.</summary>
    protected internal abstract void PopulateDrawCommands(List<UIDrawCommand> commands, Rect? clip);
}
