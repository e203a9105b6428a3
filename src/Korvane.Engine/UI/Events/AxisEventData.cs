/*
 * Carries one navigation move from EventSystem.SendMove to the selected element's IMoveHandler, as
 * direction and unit vector.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>A navigation move (arrow keys).</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public MoveDirection MoveDir { get; set; } = MoveDirection.None;

    public Vector2 MoveVector { get; set; }
}
