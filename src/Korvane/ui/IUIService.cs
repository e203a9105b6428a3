using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// The screen service: opens copies of window templates under the main canvas, closes them, and tells
/// which are open. Windows are known by the copy's name, the template's name followed by "(Clone)".
/// </summary>
public interface IUIService : IService
{
    /// <summary>Opens a copy of <paramref name="screen"/> under <paramref name="parent"/> (else its type's mount point); resolves when its start actions end.</summary>
    Deferred OpenUIElement(UIWindow? screen, VUKContext context, Transform? parent);

    /// <summary>Closes an open copy: stop actions, then the announcement, then the copy is destroyed.</summary>
    Deferred CloseUIElement(UIWindow screen, VUKContext context);

    /// <summary>Has no effect; kept for callers that darken the screen behind a window.</summary>
    Deferred? DarkenScreen(bool block);

    /// <summary>Closes every open window other than <paramref name="current"/>, of any type.</summary>
    Deferred ClosePreviousScreens(UIWindow current, VUKContext context);

    /// <summary>Closes every open window that is not a HUD.</summary>
    Deferred CloseAllScreens(VUKContext context);

    bool IsUIElementOpen(string screen);

    UIWindow? GetOpenUIElement(string screen);
}
