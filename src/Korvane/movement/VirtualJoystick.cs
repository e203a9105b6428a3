using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;

namespace Korvane.Movement;

/// <summary>
/// An on-screen stick. While its knob is pressed or dragged, the pointer's place in <see cref="container"/>
/// becomes two axis values between −1 and 1, written through <see cref="InputWrapper"/> (horizontal, then
/// vertical), and the knob follows within <see cref="movementAmount"/> of the pad's size. Releasing unsets
/// both axes, whoever set them, and recentres the knob.
/// </summary>
/// <remarks>
/// Each axis maps the pad's extent onto −1..1 from its pivot: 2u + 1 with the pivot at 1, else 2u − 1, so a
/// pivot other than 0 or 1 counts as 0 (a centred pad's centre reads −1). A pad of zero width or height reads
/// 0 on that axis. Without a container the stick does nothing; without a knob it still writes the axes.
/// </remarks>
[VUKCategory("Movement")]
[VUKDescription("An on-screen joystick that writes two named input axes while it is dragged.")]
public class VirtualJoystick : Behaviour, IDragHandler, IPointerUpHandler, IPointerDownHandler
{
    public RectTransform? container;
    public RectTransform? joystick;
    public string? horizontalAxis;
    public string? verticalAxis;
    public float movementAmount = 1f;

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var pad = container;
        if (!pad.Exists()) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(pad, eventData.Position, eventData.PressEventCamera, out var local))
            local = Vector2.Zero;
        var size = pad.Rect.Size;
        // In double precision: a point far off a very narrow pad divides past a float's range, and
        // normalising an infinite vector gives NaN.
        var x = Axis(local.X, size.X, pad.Pivot.X);
        var y = Axis(local.Y, size.Y, pad.Pivot.Y);
        var length = Math.Sqrt(x * x + y * y);
        if (length > 1d)
        {
            x /= length;
            y /= length;
        }
        var v = new Vector3((float)x, (float)y, 0f);
        if (joystick.Exists())
        {
            var knob = new Vector2(v.X * size.X * movementAmount, v.Y * size.Y * movementAmount);
            if (float.IsFinite(knob.X) && float.IsFinite(knob.Y)) joystick.AnchoredPosition = knob;
        }
        if (!string.IsNullOrEmpty(horizontalAxis)) InputWrapper.SetAxis(horizontalAxis, v.X);
        if (!string.IsNullOrEmpty(verticalAxis)) InputWrapper.SetAxis(verticalAxis, v.Y);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!container.Exists()) return;
        if (!string.IsNullOrEmpty(horizontalAxis)) InputWrapper.UnsetAxis(horizontalAxis);
        if (!string.IsNullOrEmpty(verticalAxis)) InputWrapper.UnsetAxis(verticalAxis);
        if (joystick.Exists()) joystick.AnchoredPosition = Vector2.Zero;
    }

    public void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    // A zero, negative or broken size cannot be divided by: that axis reads 0 rather than NaN or infinity.
    private static double Axis(float local, float size, float pivot)
    {
        if (!(size > 0f) || !float.IsFinite(size) || !float.IsFinite(local)) return 0d;
        var u = (double)local / size;
        return pivot == 1f ? 2d * u + 1d : 2d * u - 1d;
    }
}
