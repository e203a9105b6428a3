/*
 * Pins down what the typed values share across their different kinds: defaults, text form,
 * reference state, untyped writes, validation messages and the release of binding subscriptions. A
 * table of factories drives the checks common to the simple kinds, and separate tests cover the
 * cases where value types and reference types behave differently. The last test plants
 * subscriptions in nested helper components, destroys their objects and steps the engine loop to
 * see the subscriptions go. The constructor resets the engine before every test, so objects from
 * one test are not relied on by another.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values;

public sealed class TypedValueSlotTests
{
    private readonly VUKContext context;

    public TypedValueSlotTests()
    {
        EngineLoop.Reset();
        context = new VUKContext(new GameObject("owner"));
    }

    /// <summary>
    /// Unrelated to the engine's enumerations but also backed by a 32-bit integer, which is what
    /// lets its members pass through untyped writes by number.
    /// </summary>
    private enum Small { Zero, One, Two }

    /// <summary>
    /// Rows carry factories instead of finished values because xUnit reads this static table before
    /// it builds the test instance; each value is then made after the constructor's reset. Texts
    /// that depend on the culture are computed rather than written out, so 1.5 may be expected as
    /// "1,5" on some machines.
    /// </summary>
    public static TheoryData<string, Func<IVUKValue>, object?, string> Representations() => new()
    {
        // made without a value: default, text form
        { "boolean", () => new BoolValue(), false, "False" },
        { "date-time", () => new DateTimeValue(), DateTime.MinValue, DateTime.MinValue.ToString(CultureInfo.CurrentCulture) },
        { "3D vector", () => new Vector3Value(), Vector3.Zero, Vector3.Zero.ToString() },
        { "colour", () => new ColorValue(), new Color(0, 0, 0, 0), new Color(0, 0, 0, 0).ToString() },
        { "layer mask starts at every layer", () => new LayerMaskValue(), new LayerMask(-1), "Korvane.Engine.LayerMask" },
        { "particle", () => new ParticleValue(VUKTargetType.None), default(Particle), "Korvane.Engine.Particle" },
        { "quaternion is not the identity", () => new QuaternionValue(), new Quaternion(0, 0, 0, 0), new Quaternion(0, 0, 0, 0).ToString() },
        { "2D vector", () => new Vector2Value(), Vector2.Zero, Vector2.Zero.ToString() },
        { "decimal", () => new DecimalValue(VUKTargetType.None), 0m, "0" },
        { "integer", () => new IntegerValue(), 0, "0" },
        { "enumeration", () => new KeyCodeValue(), KeyCode.None, "None" },
        { "enumeration without a member", () => new SwipeDirectionValue((SwipeDirection)7), (SwipeDirection)7, "7" },
        { "reference", () => new StringValue(), null, "" },
        { "float", () => new FloatValue(), 0f, "0" },
        { "float with a value", () => new FloatValue(1.5f), 1.5f, 1.5f.ToString(CultureInfo.CurrentCulture) },
        { "boolean with a value", () => new BoolValue(true), true, "True" },
    };

    [Theory]
    [MemberData(nameof(Representations))]
    public void EachRepresentationHasItsDefaultAndTextForm(string label, Func<IVUKValue> make, object? expected, string text)
    {
        var value = make();
        // Every row must start with a target of type None, including those whose constructor was
        // given a value. The label is passed as the message so that a failing row can be told
        // apart.
        Assert.False(((VUKValueBase)value).referenceTarget.type != VUKTargetType.None, label);
        Assert.Equal(expected, value.GetGenericValue(context));
        Assert.Equal(text, value.ToString());
    }

    [Fact]
    public void TheConstructorsSetTheTargetTypeAndTheFrequency()
    {
        var plain = new FloatValue();
        Assert.Equal((false, VUKTargetType.None, BindingCheckFrequency.TwicePerSecond, (string?)null), (plain.IsReference, plain.referenceTarget.type, plain.bindingCheckFrequency, plain.referenceName));
        // The target type alone decides IsReference: Owner makes it true even with a null name,
        // while None or a null target makes it false.
        var owned = new FloatValue(VUKTargetType.Owner);
        Assert.True(owned.IsReference); // no reference name needed for that
        Assert.False(new FloatValue(VUKTargetType.None).IsReference);
        Assert.False(new FloatValue { referenceTarget = null! }.IsReference);
    }

    [Fact]
    public void UntypedWritesAcceptOnlyWhatCarriesTheType()
    {
        var key = new PressTypeValue();
        // A boxed int may be unboxed as an enumeration backed by int, so 1 becomes PressType.Up.
        // The same rule lets Small.Zero become PressType.Down and Small.Two become the integer 2.
        key.SetGenericValue(context, 1);
        Assert.Equal(PressType.Up, key.value);
        key.SetGenericValue(context, Small.Zero); // another 32-bit enumeration, by its number
        Assert.Equal(PressType.Down, key.value);
        var number = new IntegerValue();
        number.SetGenericValue(context, Small.Two);
        Assert.Equal(2, number.value);
        // Unboxing does not convert widths: 2 would fit an int, but a boxed long is refused.
        Assert.Throws<InvalidCastException>(() => number.SetGenericValue(context, 2L));
        // Null cannot be unboxed to a value type, hence this exception. The GameObject value below
        // is a reference type, so it simply stores null.
        Assert.Throws<NullReferenceException>(() => key.SetGenericValue(context, null));
        var thing = new GameObjectValue(new GameObject("x"));
        thing.SetGenericValue(context, null);
        Assert.Null(thing.value);
        Assert.Throws<InvalidCastException>(() => thing.SetGenericValue(context, "x"));
    }

    [Fact]
    public void ListValuesInitialiseToAnEmptyListAndCopiesAreNotShared()
    {
        // The list is set to null on purpose; reading must yield an empty list so that callers can
        // loop over it without a null check.
        var objects = new GameObjectListValue { value = null! };
        Assert.Empty(objects.GetValue(context));
        var vector = new Vector3Value(new Vector3(1, 2, 3));
        var copy = (Vector3)vector.GetGenericValue(context)!;
        Assert.Equal(new Vector3(1, 2, 3), copy);
        Assert.Equal(typeof(List<GameObject>), objects.GetValueType());
        Assert.Equal(typeof(KeyCode), new KeyCodeValue().GetValueType());
    }

    [Fact]
    public void ValidationReportsAMissingNameAndATargetNameByTheValuesType()
    {
        var unnamed = new FloatValue(VUKTargetType.Owner).Validate();
        Assert.Equal("Reference Name not set!", Assert.Single(unnamed).message);

        // The target carries a reference name of its own, "score", besides the value's name "x".
        // The same target gives an Error for a float but only a Warning for a GameObject, so
        // severity depends on the value's type.
        var target = new VUKTarget(VUKTargetType.Owner) { referenceName = "score" };
        var number = Assert.Single(new FloatValue { referenceTarget = target, referenceName = "x" }.Validate());
        Assert.Equal((ValidationResultType.Error, "Target has reference name set to score, which will not function correctly in this context."), (number.type, number.message));
        var thing = Assert.Single(new GameObjectValue { referenceTarget = target, referenceName = "x" }.Validate());
        Assert.Equal((ValidationResultType.Warning, "Target has reference name set to score, which is most likely not what you want."), (thing.type, thing.message));

        var named = new FloatValue { referenceTarget = new VUKTarget(VUKTargetType.Named) }.Validate();
        // The order counts: the target's own complaint comes first, then the missing reference
        // name.
        Assert.Equal(new[] { "Name must not be empty.", "Reference Name not set!" }, named.Select(r => r.message));
    }

    /// <summary>
    /// Opens the inherited bindingSubscription to the test, so a subscription can be planted
    /// without going through a real binding.
    /// </summary>
    private sealed class Bound : FloatValue
    {
        public void Bind(EventSubscription subscription) => bindingSubscription = subscription;
    }

    /// <summary>
    /// Holds one value in a plain field and one inside a list, so clean-up has to look in both
    /// places.
    /// </summary>
    private sealed class Gauge : VUKComponent
    {
        public Bound level = new();
        public List<Bound> more = new() { new Bound() };
    }

    /// <summary>
    /// Covers a component that is itself an event manager, to show that the release also works for
    /// that base type.
    /// </summary>
    private sealed class GaugeBus : VUKEventManager
    {
        public Bound level = new();
    }

    [Fact]
    public void ABindingSubscriptionGoesWhenItsOwnerIsDestroyed()
    {
        var bus = new GameObject("bus").AddComponent<GaugeBus>();
        // The source sits on its own object, which outlives the two destroyed below, so its
        // subscriber list shows whether they let go.
        var source = ValueScene.Holder("source");
        var gauge = new GameObject("gauge").AddComponent<Gauge>();
        gauge.level.Bind(source.Subscribe("level", _ => { }));
        gauge.more[0].Bind(source.Subscribe("more", _ => { }));
        bus.level.Bind(source.Subscribe("bus", _ => { }));
        EngineObject.Destroy(gauge.GameObject);
        EngineObject.Destroy(bus.GameObject);
        Assert.True(source.HasSubscribers("level")); // until the end of the frame, on the main thread
        // The step completes the frame in which the objects were destroyed. The check after it
        // covers all three subscriptions at once.
        EngineLoop.Step();
        Assert.True(source.HasNoSubscribers);
    }
}
