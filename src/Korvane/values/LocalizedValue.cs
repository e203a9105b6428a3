using Korvane.Engine;
using Korvane.Localization;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// A localization key that reads as the text of the current locale. Variables it refers to are read as
/// they are, except those of a target's holder, which are keys too.
/// </summary>
[Serializable]
public class LocalizedValue : StringValue
{
    public LocalizedValue()
    {
    }

    public LocalizedValue(string? val) : base(val)
    {
    }

    public override string? GetValue(VUKContext context)
    {
        if (referenceTarget is null) return "";
        var name = referenceName ?? "";
        var owner = context?.owner;
        switch (referenceTarget.type)
        {
            case VUKTargetType.None:
                return GetLocalizedString(LocalValue());
            case VUKTargetType.Local:
                if (context is not null && context.scope.TryGetValue(name, out var local))
                    return ValueConversion.TextForm(local.GetGenericValue(context));
                break;
            case VUKTargetType.Global:
                var globals = ValueHolder.Globals;
                if (globals.ContainsKey(name)) return ValueConversion.TextForm(globals[name]!.GetGenericValue(context!));
                EngineLog.Warning("Failed finding gobal variable " + referenceName, owner);
                return GetLocalizedString(LocalValue());
        }

        var targets = referenceTarget.GetTargets(context);
        if (targets.Count > 0)
        {
            TryBindData(context!, null);
            if (didBindData) return GetLocalizedString(LocalValue());
            var holder = targets[0].GetComponent<ValueHolder>();
            if (holder is not null)
            {
                var content = VariableOf(holder, name).GetGenericValue(context!);
                return content is null ? "" : GetLocalizedString(ValueConversion.TextForm(content));
            }
        }
        EngineLog.Warning("Failed retrieving variable value " + referenceName + " " + targets.Count, owner);
        return GetLocalizedString(LocalValue());
    }

    /// <summary>The localized text of the value's own key.</summary>
    public string? GetLocalizedString() => GetLocalizedString(value);

    /// <summary>Without a conductor, a localization service or a key, the key itself.</summary>
    private static string? GetLocalizedString(string? id)
    {
        if (string.IsNullOrEmpty(id)) return id;
        var service = Conductor.instance?.GetLocalServiceByInterface<ILocalizationService>();
        if (service is null) return id;
        // Texts keep line breaks as a backslash and an n.
        return service.GetLocalizedString(id)?.Replace("\\n", "\n");
    }

    /// <summary>Also follows the locale: a change of locale reaches the same callback as a change of the variable.</summary>
    public override EventSubscription? Subscribe(VUKContext context, Action<VUKEvent> callback, bool once)
    {
        var first = base.Subscribe(context, callback, once);
        var service = Conductor.instance?.GetLocalServiceByInterface<ILocalizationService>();
        if (service is null) return first;
        var group = new MultiEventSubscription();
        if (first is not null) group.AddEvent(first);
        group.AddEvent(service.Subscribe("OnLocaleChanged", callback, once));
        return group;
    }
}
