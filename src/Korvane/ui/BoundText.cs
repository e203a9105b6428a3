using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>What the text binds share: reading their pieces, running modifiers, and writing an edited text back.</summary>
internal static class BoundText
{
    public static string Read(StringValue? value, VUKContext context) => value?.GetValue(context) ?? "";

    /// <summary>Whether a text piece is worth watching: a reference, or a constant with something in it.</summary>
    public static bool Shows(StringValue? value) => value is not null && (value.IsReference || !string.IsNullOrEmpty(value.value));

    /// <summary>Subscribes the handler and keeps the handle; a value that offers nothing to watch keeps nothing.</summary>
    public static void Watch<T>(VUKValue<T>? value, VUKContext context, Action<VUKEvent> handler, List<EventSubscription> into)
    {
        var subscription = value?.Subscribe(context, handler, false);
        if (subscription is not null) into.Add(subscription);
    }

    /// <summary>Prefix, body and postfix through each modifier's piece changes, joined, then through each one's full-text change.</summary>
    public static string Compose(VUKContext context, string prefix, string body, string postfix, List<ModifyDataBindText>? modifiers)
    {
        if (modifiers is not null)
            foreach (var modifier in modifiers)
            {
                if (!modifier.Exists()) continue;
                prefix = modifier.ModifyPrefix(context, prefix) ?? "";
                body = modifier.ModifyBody(context, body) ?? "";
                postfix = modifier.ModifyPostfix(context, postfix) ?? "";
            }
        var joined = prefix + body + postfix;
        if (modifiers is not null)
            foreach (var modifier in modifiers)
                if (modifier.Exists()) joined = modifier.ModifyFullText(context, joined) ?? "";
        return joined;
    }

    public static Color ThroughModifiers(VUKContext context, Color color, List<ModifyDataBindColor>? modifiers, Action<VUKEvent>? callback)
    {
        if (modifiers is null) return color;
        foreach (var modifier in modifiers)
        {
            if (!modifier.Exists()) continue;
            color = callback is null ? modifier.ModifyColor(context, color) : modifier.ModifyColor(context, color, callback);
        }
        return color;
    }

    /// <summary>The shown text without every occurrence of the prefix and of the postfix, wherever they stand.</summary>
    public static string StripAffixes(string shown, string prefix, string postfix)
    {
        if (prefix.Length > 0) shown = shown.Replace(prefix, "", StringComparison.Ordinal);
        if (postfix.Length > 0) shown = shown.Replace(postfix, "", StringComparison.Ordinal);
        return shown;
    }

    /// <summary>
    /// Subscribes the colour and the size when they are references and shows their values; the colour passes
    /// through the modifiers when there are any, with <paramref name="colorCallback"/> given to them when
    /// <paramref name="callbackToModifiers"/> is set.
    /// </summary>
    public static void BindColorAndSize(VUKContext context, ColorValue? color, IntegerValue? size, Engine.UI.Text? text,
        List<ModifyDataBindColor>? modifiers, Action<VUKEvent> colorCallback, Action<VUKEvent> sizeCallback,
        List<EventSubscription> into, bool callbackToModifiers = false)
    {
        if (color is not null && color.IsReference)
        {
            Watch(color, context, colorCallback, into);
            if (text.Exists())
                text!.Color = ThroughModifiers(context, color.GetValue(context), modifiers, callbackToModifiers ? colorCallback : null);
        }
        if (size is not null && size.IsReference)
        {
            Watch(size, context, sizeCallback, into);
            if (text.Exists()) text!.FontSize = size.GetValue(context);
        }
    }

    public static void WriteBackColorAndSize(VUKContext context, Engine.UI.Text widget, ColorValue? color, IntegerValue? size)
    {
        if (color is not null && color.IsReference) color.SetValue(context, widget.Color);
        if (size is not null && size.IsReference) size.SetValue(context, widget.FontSize);
    }

    public static List<T> ModifiersOf<T>(Component component) where T : class => new(component.GameObject.GetComponents<T>());
}
