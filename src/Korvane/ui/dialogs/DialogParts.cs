using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fills the parts of a dialog made from a template, each found by a "/" path below the dialog's root; a path
/// that finds nothing, or an object without the expected widget, leaves that part as the template has it.
/// </summary>
internal static class DialogParts
{
    public const string NoPrefab = "No prefab is set!";

    /// <summary>The dialog made from <paramref name="prefab"/> under the first object of <paramref name="parent"/>, or at the root.</summary>
    public static GameObject Make(GameObject prefab, VUKTarget? parent, VUKContext context)
    {
        var under = parent?.First(context);
        return under.Exists() ? EngineObject.Instantiate(prefab, under!.Transform) : EngineObject.Instantiate(prefab);
    }

    public static GameObject? Part(GameObject dialog, StringValue? path, VUKContext context)
    {
        var text = path?.GetValue(context);
        if (string.IsNullOrEmpty(text)) return null;
        return dialog.Transform.Find(text)?.GameObject;
    }

    public static void SetText(GameObject dialog, StringValue? path, VUKContext context, string value)
    {
        var text = Part(dialog, path, context)?.GetComponent<Text>();
        if (text is not null) text.Value = value;
    }

    public static string Read(LocalizedValue? value, VUKContext context) => value?.GetValue(context) ?? "";

    /// <summary>Subscribes the handler to the button's event source when the part carries a button.</summary>
    public static void Listen(GameObject dialog, StringValue? path, VUKContext context, Action<VUKEvent> handler, List<EventSubscription> subscriptions)
    {
        var part = Part(dialog, path, context);
        if (part is null || part.GetComponent<Button>() is null) return;
        var events = part.GetOrAddComponent<UIButtonEvents>();
        subscriptions.Add(events.Subscribe(events.EventName, handler));
    }

    /// <summary>Steps 2, 3 and 7 of a dialog: title, message and icon.</summary>
    public static void FillCommon(GameObject dialog, VUKContext context, StringValue? pathToTitleText, LocalizedValue? title,
        StringValue? pathToMessageText, LocalizedValue? messagePrefix, LocalizedValue? messageBody, LocalizedValue? messageSuffix)
    {
        SetText(dialog, pathToTitleText, context, Read(title, context));
        SetText(dialog, pathToMessageText, context, Read(messagePrefix, context) + Read(messageBody, context) + Read(messageSuffix, context));
    }

    public static void FillIcon(GameObject dialog, VUKContext context, StringValue? pathToIcon, SpriteValue? icon, BoolValue? showIcon)
    {
        var part = Part(dialog, pathToIcon, context);
        if (part is null) return;
        if (showIcon is not null && showIcon.GetValue(context))
        {
            var image = part.GetComponent<Image>();
            if (image is not null) image.Sprite = icon?.GetValue(context);
        }
        else part.SetActive(false);
    }

    public static void Remove(ref GameObject? dialog, List<EventSubscription>? subscriptions)
    {
        if (subscriptions is not null)
        {
            foreach (var sub in subscriptions) sub.Unsubscribe();
            subscriptions.Clear();
        }
        if (dialog.Exists()) EngineObject.Destroy(dialog!);
        dialog = null;
    }
}
