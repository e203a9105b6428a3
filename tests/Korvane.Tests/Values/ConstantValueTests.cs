/*
 * Checks values used as constants, made without a reference to a variable: their defaults, generic
 * access, text forms and announcements. A constant keeps its value in itself and has nothing to
 * subscribe to until SetNameSpace ties it to a holder and a name. From then on Subscribe and
 * MarkChanged work through that holder.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values;

public sealed class ConstantValueTests
{
    private readonly VUKContext context;

    public ConstantValueTests()
    {
        EngineLoop.Reset();
        context = new VUKContext(new GameObject("owner"));
    }

    private enum Small { Zero, One, Two }

    [Fact]
    public void AValueMadeWithoutArgumentsIsAConstantAtTheDefault()
    {
        var value = new FloatValue();
        Assert.False(value.IsReference);
        Assert.Equal(VUKTargetType.None, value.referenceTarget.type);
        Assert.Null(value.referenceName);
        Assert.Equal(0f, value.GetValue(context));
        Assert.Equal(typeof(float), value.GetValueType());
        Assert.Equal(typeof(List<GameObject>), new GameObjectListValue().GetValueType());
    }

    [Fact]
    public void GenericAccessCarriesTheValue()
    {
        var number = new IntegerValue(4);
        Assert.Equal(4, number.GetGenericValue(context));
        number.SetGenericValue(context, Small.Two); // integers and 32-bit enumerations accept each other
        Assert.Equal(2, number.GetValue(context));

        var text = new StringValue("a");
        text.SetGenericValue(context, null);
        Assert.Null(text.GetValue(context));
    }

    [Fact]
    public void GenericAccessRefusesWhatCarriesNoValueOfTheType()
    {
        var number = new FloatValue(1.5f);
        // A boxed int cannot be unboxed as a float, although int converts to float in ordinary
        // code, and unboxing null throws NullReferenceException. The last check shows that the
        // failed writes left 1.5 in place.
        Assert.Throws<InvalidCastException>(() => number.SetGenericValue(context, 3));
        Assert.Throws<NullReferenceException>(() => number.SetGenericValue(context, null));
        Assert.Throws<InvalidCastException>(() => new StringValue().SetGenericValue(context, 3));
        Assert.Equal(1.5f, number.GetValue(context));
    }

    [Fact]
    public void AListValueReadBeforeItHoldsAListGetsAnEmptyOne()
    {
        var list = new GameObjectListValue();
        var read = list.GetValue(context);
        Assert.Empty(read);
        // The first read creates the list and keeps it, so items a caller adds stay with the
        // value; a fresh list on a later read would lose them.
        Assert.Same(read, list.GetValue(context));
    }

    [Fact]
    public void TextFormsFollowTheValue()
    {
        Assert.Equal("True", new BoolValue(true).ToString());
        Assert.Equal("", new StringValue().ToString());
        // Number formats depend on the current culture, which may write 1,5, so the expected text
        // is formatted here and not spelled out.
        Assert.Equal(1.5f.ToString(System.Globalization.CultureInfo.CurrentCulture), new FloatValue(1.5f).ToString());
        Assert.Equal(new Vector3(1, 2, 3).ToString(null, System.Globalization.CultureInfo.CurrentCulture), new Vector3Value(new Vector3(1, 2, 3)).ToString());
    }

    [Fact]
    public void AConstantKeptInAHolderIsWatchedAndAnnouncedThere()
    {
        var holder = new GameObject("holder").AddComponent<ValueHolder>();
        var value = new IntegerValue(7);
        var heard = new List<string>();
        Assert.Null(value.Subscribe(context, e => heard.Add("lost"), false)); // nothing watches a plain constant

        value.SetNameSpace(holder, "score");
        var subscription = value.Subscribe(context, e => heard.Add(e.name + "=" + e.data), false);
        holder.Subscribe("ValueChanged", e => heard.Add("changed:" + e.data));
        value.MarkChanged(context);
        // The event under the value's own name carries the value and comes first; ValueChanged
        // follows and carries the name.
        Assert.Equal(new[] { "score=7", "changed:score" }, heard);

        subscription!.Unsubscribe();
        // The ValueChanged listener is still subscribed, so it is this detachment from the holder
        // that keeps the count at 2.
        value.SetNameSpace(null, null);
        value.MarkChanged(context);
        Assert.Equal(2, heard.Count);
    }
}
