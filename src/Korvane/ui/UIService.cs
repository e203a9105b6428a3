using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>
/// The screen service. At initialisation it copies the main canvas template (the copy keeps the template's
/// name) and lists the screen's resolutions as one object each under its own object. It opens copies of
/// window templates under the canvas copy's mount point named after the window's type (or the parent given,
/// else the scene root), tracks them by name, and announces each open and close globally as the window's
/// name + "Open" and + "Close". Opening a Panel first closes every other non-HUD window without waiting.
/// </summary>
[VUKDescription("Opens and closes the windows of the user interface under the main canvas.")]
public class UIService : ServiceBehaviour, IUIService
{
    public const string OpenSuffix = "Open";
    public const string CloseSuffix = "Close";

    /// <summary>The main canvas template; after initialisation, the service's copy of it.</summary>
    public Canvas? MainCanvas;

    /// <summary>One object per supported resolution, each with a <see cref="ResolutionComponent"/>.</summary>
    public List<GameObject> SupportedResolutionsGO { get; set; } = new();

    /// <summary>The open windows by window name.</summary>
    [NonSerializedField] public Dictionary<string, UIWindow> _activeUIElements = new(StringComparer.Ordinal);

    public virtual Deferred OpenUIElement(UIWindow? screen, VUKContext context, Transform? parent)
    {
        if (screen is null || !screen.Exists())
        {
            EngineLog.Error("Null screen passed to OpenUIElement.", this);
            return Deferred.Fail(new InvalidOperationException("Screen was null"));
        }
        if (screen.windowType == UIWindowType.Panel)
            foreach (var open in Collect(w => w.windowType != UIWindowType.HUD))
                CloseUIElement(open, context);

        var mount = parent ?? MountPoint(screen.windowType);
        var copy = Instantiate(screen, mount);
        _activeUIElements[copy.Name] = copy;
        var opening = copy.Open(context);
        opening.AddCallback(AnnounceOpen, copy);
        return opening;
    }

    public virtual Deferred CloseUIElement(UIWindow screen, VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var name = screen.Name;
        _activeUIElements.Remove(name);
        var closing = screen.Close(context);
        closing.AddCallback(AnnounceCloseAndDestroy, screen);
        return closing;
    }

    /// <summary>Has no effect and returns no Deferred: nothing darkens the screen.</summary>
    public virtual Deferred? DarkenScreen(bool block) => null;

    public virtual Deferred ClosePreviousScreens(UIWindow current, VUKContext context)
    {
        var currentName = current?.Name;
        return CloseEach(Collect(w => w.Name != currentName), context);
    }

    public virtual Deferred CloseAllScreens(VUKContext context) =>
        CloseEach(Collect(w => w.windowType != UIWindowType.HUD), context);

    public virtual bool IsUIElementOpen(string screen) => screen is not null && _activeUIElements.ContainsKey(screen);

    public virtual UIWindow? GetOpenUIElement(string screen) =>
        screen is not null && _activeUIElements.TryGetValue(screen, out var window) ? window : null;

    public virtual void Initialize(Conductor conductor)
    {
        if (MainCanvas.Exists())
        {
            var template = MainCanvas!;
            var copy = Instantiate(template);
            copy.GameObject.Name = template.GameObject.Name;
            MainCanvas = copy;
        }
        else
        {
            // Without a canvas the windows still open, at the scene root, as for a missing mount point.
            EngineLog.Error("UIService: the field MainCanvas is not set, so windows open at the scene root.", this);
            MainCanvas = null;
        }

        SupportedResolutionsGO = new List<GameObject>();
        foreach (var resolution in Engine.Screen.Resolutions)
        {
            var holder = new GameObject(ResolutionComponent.Describe(resolution));
            holder.Transform.SetParent(Transform, false);
            holder.AddComponent<ResolutionComponent>().Resolution = resolution;
            SupportedResolutionsGO.Add(holder);
        }
    }

    public virtual Deferred Stop() => Deferred.Succeed(true);

    private Transform? MountPoint(UIWindowType type) =>
        MainCanvas.Exists() ? MainCanvas!.Transform.Find(type.ToString()) : null;

    private List<UIWindow> Collect(Func<UIWindow, bool> filter)
    {
        var found = new List<UIWindow>();
        foreach (var window in _activeUIElements.Values)
            if (window.Exists() && filter(window)) found.Add(window);
        return found;
    }

    private Deferred CloseEach(List<UIWindow> windows, VUKContext context)
    {
        var closes = new List<object?>(windows.Count);
        foreach (var window in windows) closes.Add(CloseUIElement(window, context));
        return Deferred.GatherResults(closes);
    }

    private static object? AnnounceOpen(object? result, object?[] args)
    {
        var copy = (UIWindow)args[0]!;
        VUKEventManager.FireGlobalEvent(copy.Exists() ? copy.GameObject : null, copy.Name + OpenSuffix, copy);
        return result;
    }

    private static object? AnnounceCloseAndDestroy(object? result, object?[] args)
    {
        var window = (UIWindow)args[0]!;
        VUKEventManager.FireGlobalEvent(null, window.Name + CloseSuffix, window);
        if (window.Exists()) Destroy(window.GameObject);
        return result;
    }
}
