/*
 * Carries one raycaster hit by value; the default value has no GameObject and stands for no hit.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>One element under the pointer.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, GraphicRaycaster? Module, int SortingOrder, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject is not null;

    public static RaycastResult None => default;
}
