/*
 * Gives the bind tests a probe that records what its base class does, and builders for the objects
 * that binds refer to. Holder stores variables under an object's name, Ref points a value at one
 * of them by that name and the variable's key, and Label makes an object that can show text. A
 * holder's name and the holderName given to Ref therefore have to match.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.UI;

/// <summary>A bind with one watched value; counts its bindings and the changes it hears.</summary>
internal sealed class ProbeBind : DataBindBase
{
    public IntegerValue value = new();
    public int bindings;
    public readonly List<object?> heard = new();

    public override void BindData()
    {
        base.BindData();
        // Counted before the guard below, so a binding with a constant value or without a context
        // counts too.
        bindings++;
        if (context is null || !value.IsReference) return;
        // With false the current value is not reported on subscribing: a bind re-enabled while the
        // value is 2 hears only the later 3.
        var subscription = value.Subscribe(context, e => heard.Add(e.data), false);
        // Kept in the base class's list, which is emptied when the object is deactivated.
        if (subscription is not null) valueSubs.Add(subscription);
    }

    public int ValueSubscriptions => valueSubs.Count;

    public VUKContext? Pending => setNewContext;
}

internal static class BindFixtures
{
    /// <summary>An object with a holder that keeps the given variables in its scope.</summary>
    public static ValueHolder Holder(string name, params (string key, IVUKValue value)[] variables)
    {
        var holder = new GameObject(name).AddComponent<ValueHolder>();
        foreach (var (key, value) in variables) holder[key] = value;
        return holder;
    }

    /// <summary>
    /// Changes the given value and returns the same instance, so it fits into an assignment. The
    /// variable name is set only for the value types listed in the switch; another type gets the
    /// target but keeps its own reference name, so it needs a new case.
    /// </summary>
    public static T Ref<T>(T value, string holderName, string variable) where T : VUKValueBase
    {
        value.referenceTarget = new VUKTarget(VUKTargetType.Named, holderName);
        switch (value)
        {
            case VUKValue<int> i: i.referenceName = variable; break;
            case VUKValue<string?> s: s.referenceName = variable; break;
            case VUKValue<float> f: f.referenceName = variable; break;
            case VUKValue<Color> c: c.referenceName = variable; break;
            case VUKValue<DateTime> d: d.referenceName = variable; break;
        }
        return value;
    }

    /// <summary>A text label object, optionally under a parent.</summary>
    public static GameObject Label(string name, GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>();
        go.AddComponent<Text>();
        return go;
    }
}
