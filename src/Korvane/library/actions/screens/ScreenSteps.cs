using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>The steps the screen actions share: finding the screen service, opening a window and closing target windows.</summary>
internal static class ScreenSteps
{
    /// <summary>The screen service of the conductor, or null when there is no conductor or no service.</summary>
    public static IUIService? Service => Conductor.instance?.GetLocalServiceByInterface<IUIService>();

    /// <summary>
    /// Opens <paramref name="window"/> with a copy of the context, owned by the binding target's first object
    /// when it finds one, under the parent target's first object when it finds one.
    /// </summary>
    public static Deferred Open(IUIService service, UIWindow? window, VUKTarget? parent, VUKTarget? bindingTarget, VUKContext context)
    {
        var copy = new VUKContext(context);
        if (bindingTarget?.First(context) is { } owner) copy.owner = owner;
        return service.OpenUIElement(window, copy, parent?.First(context)?.Transform);
    }

    /// <summary>Closes the window of every target object that carries one; the others are skipped.</summary>
    public static Deferred CloseTargets(IUIService service, VUKTarget? target, VUKContext context)
    {
        var closes = new List<object?>();
        target?.WithTargets(context, obj =>
        {
            if (obj.GetComponent<UIWindow>() is { } window) closes.Add(service.CloseUIElement(window, context));
        });
        return Deferred.GatherResults(closes);
    }

    /// <summary>The body of the open-and-close and close-and-open actions: one step, waited for, then the other.</summary>
    public static System.Collections.IEnumerator Swap(bool closeFirst, UIWindow? windowToOpen, VUKTarget? parent, VUKTarget? bindingTarget,
        VUKTarget? windowToClose, VUKContext context)
    {
        if (Service is not { } service) yield break;
        var closes = windowToClose is not null && windowToClose.type != VUKTargetType.None;
        if (closeFirst && closes) yield return CloseTargets(service, windowToClose, context);
        yield return Open(service, windowToOpen, parent, bindingTarget, context);
        if (!closeFirst && closes) yield return CloseTargets(service, windowToClose, context);
    }

    public static void ValidateOpenAndClose(VUKComponent action, UIWindow? windowToOpen, VUKTarget? windowToClose, List<ValidationResult> results)
    {
        results.AddRange(action.ValidateField("windowToClose"));
        results.AddRange(action.ValidateField("parent"));
        results.AddRange(action.ValidateField("bindingTarget"));
        if (windowToClose is null || windowToClose.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(action, "windowToClose", "Window to close is None, so nothing will close."));
        if (windowToOpen is null) results.Add(ValidationResult.Error(action, "windowToOpen", "Must set the window to open!"));
    }
}
