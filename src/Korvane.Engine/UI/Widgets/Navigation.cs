/*
 * Holds the navigation setting of one selectable: a mode and four optional neighbours, one for
 * each arrow direction. The neighbours count in the explicit mode, while a new instance starts as
 * automatic and needs none of them.
 */
namespace Korvane.Engine.UI;

/// <summary>How the arrow keys move the selection away from a selectable.</summary>
public sealed class Navigation
{
    [SerializeField] private NavigationMode mode = NavigationMode.Automatic;
    [SerializeField] private Selectable? selectOnUp;
    [SerializeField] private Selectable? selectOnDown;
    [SerializeField] private Selectable? selectOnLeft;
    [SerializeField] private Selectable? selectOnRight;

    public NavigationMode Mode { get => mode; set => mode = value; }
    public Selectable? SelectOnUp { get => selectOnUp; set => selectOnUp = value; }
    public Selectable? SelectOnDown { get => selectOnDown; set => selectOnDown = value; }
    public Selectable? SelectOnLeft { get => selectOnLeft; set => selectOnLeft = value; }
    public Selectable? SelectOnRight { get => selectOnRight; set => selectOnRight = value; }
}
