/*
 * Drives data binds in both directions through one ValueHolder named "Data", whose variables the
 * constructor fills. A test makes a widget, points the bind's value at a variable with To, and
 * attaches the bind with Bind, which also runs one engine step. From then on it either calls Write
 * and looks at the widget, or changes the widget and calls Read, with a further step where the
 * write-back waits for one. The last two tests leave the holder aside and check how binds treat
 * event data of a wrong type and an unfinished reference. Engine state is static, so it is reset
 * before and after each test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.UI.BindFixtures;
using static Korvane.Tests.UI.WidgetFixture;

namespace Korvane.Tests.UI;

/// <summary>The toggle, image, fill-amount and transform binds: each shows its referenced values and writes widget changes back.</summary>
public sealed class ElementDataBindTests : IDisposable
{
    private readonly ValueHolder holder;
    private readonly Sprite red = Sprite.Create(new Texture2D(4, 4));
    private readonly Sprite blue = Sprite.Create(new Texture2D(4, 4));

    public ElementDataBindTests()
    {
        EngineLoop.Reset();
        // The reset has to come before this call, or it would act on the holder just made.
        // "children" starts at -1, a count that no object can have, so a test can tell whether a
        // bind has written to it.
        holder = Holder("Data",
            ("on", new BoolValue(true)),
            ("sprite", new SpriteValue(red)),
            ("tint", new ColorValue(new Color(1f, 0f, 0f, 1f))),
            ("fill", new FloatValue(0.25f)),
            ("children", new IntegerValue(-1)),
            ("place", new Vector3Value(new Vector3(1f, 2f, 3f))),
            ("turn", new QuaternionValue(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f))));
    }

    public void Dispose() => EngineLoop.Reset();

    private object? Read(string name) => holder[name]!.GetGenericValue(new VUKContext());

    private void Write(string name, object value) => holder[name]!.SetGenericValue(new VUKContext(), value);

    /// <summary>
    /// Turns a constant into a reference to a variable of "Data" by changing the passed instance
    /// and returning it, so the call fits inside an assignment. C# does not infer T from the
    /// constraint, which is why callers spell out both type arguments.
    /// </summary>
    private static TV To<TV, T>(TV value, string variable) where TV : VUKValue<T>
    {
        value.referenceTarget = new VUKTarget(VUKTargetType.Named, "Data");
        value.referenceName = variable;
        return value;
    }

    /// <summary>
    /// The fields are set after AddComponent but before the step, so the bind's first frame already
    /// sees its references. Callers can therefore check the widget straight after this returns.
    /// </summary>
    private static T Bind<T>(Component widget, Action<T> configure) where T : DataBindBase
    {
        var bind = widget.GameObject.AddComponent<T>();
        configure(bind);
        EngineLoop.Step();
        return bind;
    }

    [Fact]
    public void A_toggle_bind_follows_its_reference_and_writes_clicks_back()
    {
        var canvas = Screen();
        var toggle = Widget<Toggle>("Toggle", canvas, 100, 100);
        Bind<UIToggleDataBind>(toggle, b => b.toggleValue = To<BoolValue, bool>(new BoolValue(), "on"));
        Assert.True(toggle.IsOn);

        // The toggle is placed at (100, 100), so this point lies 20 and 10 units in from there.
        Click(new Vector2(120, 110));
        Assert.False(toggle.IsOn);
        Assert.Equal(false, Read("on"));

        // No step follows the write: the widget has to follow as part of the write itself.
        Write("on", true);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void A_toggle_bind_with_a_constant_neither_sets_the_toggle_nor_writes_clicks()
    {
        var canvas = Screen();
        var toggle = Widget<Toggle>("Toggle", canvas, 100, 100);
        var bind = Bind<UIToggleDataBind>(toggle, b => b.toggleValue = new BoolValue(true));
        // The constant is true, yet the toggle keeps its own off state, since a constant is not
        // pushed to the widget.
        Assert.False(toggle.IsOn);

        Click(new Vector2(120, 110));

        Assert.True(toggle.IsOn);
        Assert.True(bind.toggleValue.value);
        Assert.True(toggle.GetComponent<UIToggleEvents>() is not null);
    }

    [Fact]
    public void An_image_bind_shows_sprite_and_colour_and_writes_the_image_changes_back_at_the_next_poll()
    {
        var image = Bare<Image>("Icon");
        Bind<UIImageDataBind>(image, b =>
        {
            b.spriteValue = To<SpriteValue, Sprite?>(new SpriteValue(), "sprite");
            b.imageColorValue = To<ColorValue, Color>(new ColorValue(), "tint");
        });
        Assert.Same(red, image.Sprite);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), image.Color);

        // Holder to image is immediate, so both checks follow without a step.
        Write("sprite", blue);
        Write("tint", new Color(0f, 0f, 1f, 1f));
        Assert.Same(blue, image.Sprite);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), image.Color);

        // Image to holder waits for a frame: the variable still gives blue right after the
        // assignment and red only once a step has run.
        image.Sprite = red;
        image.Color = new Color(0f, 1f, 0f, 1f);
        Assert.Same(blue, Read("sprite"));
        EngineLoop.Step();
        Assert.Same(red, Read("sprite"));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), Read("tint"));
    }

    [Fact]
    public void A_fill_amount_is_written_back_only_in_a_frame_in_which_sprite_or_colour_changed()
    {
        var image = Bare<Image>("Bar");
        Bind<UIImageFillAmountDataBind>(image, b => b.imageFillAmount = To<FloatValue, float>(new FloatValue(), "fill"));
        Assert.Equal(0.25f, image.FillAmount);
        Write("fill", 0.5f);
        Assert.Equal(0.5f, image.FillAmount);

        // Changing the fill alone does not count as a change to write back, so the variable keeps
        // 0.5 after a whole frame.
        image.FillAmount = 0.8f;
        EngineLoop.Step();
        Assert.Equal(0.5f, Read("fill"));

        // The colour change triggers the write, and the bind then reads the present fill, so the
        // 0.8 set a frame earlier arrives now.
        image.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        EngineLoop.Step();
        Assert.Equal(0.8f, Read("fill"));
    }

    [Fact]
    public void A_transform_bind_moves_and_turns_its_object_and_writes_back_what_changed()
    {
        var go = new GameObject("Mover");
        Bind<TransformDataBind>(go.Transform, b =>
        {
            b.positionValue = To<Vector3Value, Vector3>(new Vector3Value(), "place");
            b.rotationValue = To<QuaternionValue, Quaternion>(new QuaternionValue(), "turn");
            b.childCountValue = To<IntegerValue, int>(new IntegerValue(), "children");
        });
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.Position);
        // The dot product of two equal unit quaternions is 1, which allows for rounding where
        // comparing the components would not.
        Assert.True(MathUtil.Approximately(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), go.Transform.Rotation), 1f));

        Write("place", new Vector3(5f, 0f, 0f));
        Assert.Equal(new Vector3(5f, 0f, 0f), go.Transform.Position);

        // The new child and the move fall in the same frame, and one step has to carry both back:
        // the count goes from -1 to 1 and "place" takes the new position.
        new GameObject("Child").Transform.SetParent(go.Transform, false);
        go.Transform.Position = new Vector3(0f, 9f, 0f);
        EngineLoop.Step();
        Assert.Equal(1, Read("children"));
        Assert.Equal(new Vector3(0f, 9f, 0f), Read("place"));
    }

    [Fact]
    public void A_transform_bind_with_only_the_child_count_writes_it_each_changed_frame_and_never_moves_the_object()
    {
        var go = new GameObject("Box");
        go.Transform.Position = new Vector3(7f, 0f, 0f);
        Bind<TransformDataBind>(go.Transform, b => b.childCountValue = To<IntegerValue, int>(new IntegerValue(), "children"));
        // Still the -1 from the constructor: the first step writes no count as long as nothing has
        // changed.
        Assert.Equal(-1, Read("children"));

        new GameObject("A").Transform.SetParent(go.Transform, false);
        EngineLoop.Step();
        Assert.Equal(1, Read("children"));

        // The 40 is a marker. It survives a frame in which the object stays as it is, and is
        // replaced by the true count of 1 once the rotation changes, although the number of
        // children did not.
        Write("children", 40);
        EngineLoop.Step();
        Assert.Equal(40, Read("children"));
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        EngineLoop.Step();
        Assert.Equal(1, Read("children"));
        Assert.Equal(new Vector3(7f, 0f, 0f), go.Transform.Position);
    }

    /// <summary>
    /// Each row sends a type that the handler does not take: a string for a bool, an int for a
    /// colour, a float for a vector. The int 2 for the fill shows that whole numbers are not
    /// converted to float either. "position" is handled by the default case of the switch.
    /// </summary>
    [Theory]
    [InlineData("toggle", "a String")]
    [InlineData("colour", 3)]
    [InlineData("position", 1.5f)]
    [InlineData("fill", 2)]
    public void Change_data_of_the_wrong_type_is_logged_and_leaves_the_widget_as_it_was(string kind, object data)
    {
        var go = new GameObject("Widget");
        go.AddComponent<RectTransform>();
        // The handler is the bind's own method, subscribed directly below, so the data reaches it
        // without passing through a typed value first.
        Action<VUKEvent> handler;
        Func<object> state;
        switch (kind)
        {
            case "toggle":
                var toggle = go.AddComponent<Toggle>();
                handler = go.AddComponent<UIToggleDataBind>().UpdateToggle;
                state = () => toggle.IsOn;
                break;
            case "colour":
                var image = go.AddComponent<Image>();
                handler = go.AddComponent<UIImageDataBind>().UpdateImageColor;
                state = () => image.Color;
                break;
            case "fill":
                var bar = go.AddComponent<Image>();
                handler = go.AddComponent<UIImageFillAmountDataBind>().UpdateImageFillAmount;
                state = () => bar.FillAmount;
                break;
            default:
                handler = go.AddComponent<TransformDataBind>().UpdatePosition;
                state = () => go.Transform.Position;
                break;
        }
        // The state is boxed at each call, so this is a copy that later changes to the widget
        // cannot alter.
        var before = state();
        var bus = go.AddComponent<VUKEventManager>();
        bus.Subscribe("Changed", handler);
        using var log = EngineLog.Capture();

        bus.FireEvent("Changed", data);

        Assert.NotEmpty(log.Errors);
        Assert.Equal(before, state());
    }

    [Theory]
    [InlineData(typeof(UIToggleDataBind), "toggleValue")]
    [InlineData(typeof(UIImageDataBind), "spriteValue")]
    [InlineData(typeof(UIImageDataBind), "imageColorValue")]
    [InlineData(typeof(UIImageFillAmountDataBind), "imageFillAmount")]
    public void A_reference_without_a_variable_name_is_reported_on_its_field(Type bindType, string field)
    {
        // The field is looked up by name, and the same name is expected in the validation result,
        // so renaming a field means changing the data above too. The value must exist on a newly
        // added bind, since the test changes it in place.
        var bind = (DataBindBase)new GameObject("Widget").AddComponent(bindType);
        var value = (VUKValueBase)bindType.GetField(field)!.GetValue(bind)!;
        value.referenceTarget = new VUKTarget(VUKTargetType.Global, "");

        // Exactly one result is expected, also for the image bind, which has two values: the one
        // left untouched must not be reported.
        var result = Assert.Single(bind.Validate());

        Assert.Equal(field, result.name);
        Assert.Equal("Reference Name not set!", result.message);
    }
}
