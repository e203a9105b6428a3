namespace Korvane.Engine.UI;

/// <summary>A rectangular mask that may hide its own graphic; clips like <see cref="RectMask2D"/>.</summary>
public sealed class Mask : RectMask2D
{
    [SerializeField] private bool showMaskGraphic = true;

    public bool ShowMaskGraphic { get => showMaskGraphic; set => showMaskGraphic = value; }
}
