/*
 * Checks the bind between a text widget and variables in both directions. Holder publishes "name",
 * "tint" and "size" under "Data", TextBind builds a label that shows "name" between a prefix and a
 * postfix, and one EngineLoop.Step starts the bind. After that a changed variable reaches the
 * widget at once, while a change made on the widget is noticed in a later step and written back
 * just when its colour changed.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.UI.BindFixtures;

namespace Korvane.Tests.UI;

public sealed class UITextDataBindTests : IDisposable
{
    private readonly ValueHolder holder;

    public UITextDataBindTests()
    {
        EngineLoop.Reset();
        holder = Holder("Data", ("name", new StringValue("Ada")), ("tint", new ColorValue()), ("size", new IntegerValue(20)));
    }

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// The before callback runs on the label ahead of the bind, so modifiers added there are in
    /// place when the bind starts.
    /// </summary>
    private static UITextDataBind TextBind(string prefix, string postfix, Action<GameObject>? before = null)
    {
        var go = Label("Label");
        before?.Invoke(go);
        var bind = go.AddComponent<UITextDataBind>();
        bind.prefix = new LocalizedValue(prefix);
        bind.postfix = new LocalizedValue(postfix);
        bind.textValue = Ref(new LocalizedValue(), "Data", "name");
        return bind;
    }

    [Fact]
    public void Shows_prefix_value_and_postfix_joined_and_follows_changes_of_the_variable()
    {
        var bind = TextBind("Hi ", "!");
        EngineLoop.Step();
        Assert.Equal("Hi Ada!", bind.text!.Value);

        holder["name"]!.SetGenericValue(new VUKContext(), "Bo");
        Assert.Equal("Hi Bo!", bind.text.Value);
    }

    [Fact]
    public void A_global_integer_shows_through_its_text_form()
    {
        // Has to be set before the step below, as that is when the bind first reads the global.
        ValueHolder.Globals["caught"] = new IntegerValue(0);
        var go = Label("Score");
        var bind = go.AddComponent<UITextDataBind>();
        bind.prefix = new LocalizedValue("Balls caught: ");
        bind.textValue = new LocalizedValue { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "caught" };
        EngineLoop.Step();
        Assert.Equal("Balls caught: 0", bind.text!.Value);

        // A second value that refers to the same global; writing through it changes the stored
        // variable, which the bind then shows.
        var counter = new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "caught" };
        counter.SetValue(new VUKContext(), 1);
        Assert.Equal("Balls caught: 1", bind.text.Value);
    }

    [Fact]
    public void With_every_piece_an_empty_constant_the_authored_text_stays()
    {
        var go = Label("Label");
        go.GetComponent<Text>()!.Value = "authored";
        // Prefix, value and postfix keep their defaults here, and rendering them would wipe
        // "authored" with an empty string.
        go.AddComponent<UITextDataBind>();
        EngineLoop.Step();
        Assert.Equal("authored", go.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_change_of_the_widgets_colour_writes_the_text_without_every_prefix_and_postfix_back()
    {
        var bind = TextBind("<", ">");
        bind.textColorValue = Ref(new ColorValue(), "Data", "tint");
        EngineLoop.Step();
        // The doubled postfix shows that stripping repeats: "<Cy>>" loses one "<" and both ">" and
        // gives "Cy". Taking off a single postfix would store "Cy>".
        bind.text!.Value = "<Cy>>";
        var red = new Color(1, 0, 0, 1);
        // It is this change that makes the widget report itself; the text goes back to its
        // variable along with the colour.
        bind.text.Color = red;

        EngineLoop.Step();

        Assert.Equal("Cy", holder["name"]!.GetGenericValue(new VUKContext()));
        Assert.Equal(red, holder["tint"]!.GetGenericValue(new VUKContext()));
        // Writing the value re-rendered the widget.
        Assert.Equal("<Cy>", bind.text.Value);
    }

    [Fact]
    public void A_text_change_alone_is_not_written_back()
    {
        var bind = TextBind("", "");
        EngineLoop.Step();
        bind.text!.Value = "typed";
        // The step gives the poll its chance to see the new text; without it the check below would
        // hold even if text were watched.
        EngineLoop.Step();
        Assert.Equal("Ada", holder["name"]!.GetGenericValue(new VUKContext()));
    }

    [Fact]
    public void Colour_and_font_size_follow_their_variables()
    {
        var bind = TextBind("", "");
        bind.textColorValue = Ref(new ColorValue(), "Data", "tint");
        bind.fontSizeValue = Ref(new IntegerValue(), "Data", "size");
        EngineLoop.Step();
        Assert.Equal(20, bind.text!.FontSize);

        var blue = new Color(0, 0, 1, 1);
        holder["tint"]!.SetGenericValue(new VUKContext(), blue);
        holder["size"]!.SetGenericValue(new VUKContext(), 31);
        Assert.Equal(blue, bind.text.Color);
        Assert.Equal(31, bind.text.FontSize);
    }

    [Fact]
    public void Text_modifiers_beside_the_bind_change_the_pieces_their_flags_select()
    {
        // With changePrefix off "hi " stays as it is, while "Ada" and " end" are raised under the
        // default flags.
        var bind = TextBind("hi ", " end", go => go.AddComponent<UppercaseDataBindText>().changePrefix = false);
        EngineLoop.Step();
        Assert.Equal("hi ADA END", bind.text!.Value);
    }

    [Fact]
    public void Colour_modifiers_beside_the_bind_pass_the_colour_through_in_order()
    {
        var bind = TextBind("", "", go =>
        {
            // Halving makes the passes countable: two modifiers turn red 1 into 0.25, where one
            // would leave 0.5.
            go.AddComponent<HalfRed>();
            go.AddComponent<HalfRed>();
        });
        bind.textColorValue = Ref(new ColorValue(), "Data", "tint");
        EngineLoop.Step();

        holder["tint"]!.SetGenericValue(new VUKContext(), new Color(1, 1, 1, 1));
        Assert.Equal(new Color(0.25f, 1, 1, 1), bind.text!.Color);
        // Data that is no colour reads as white.
        holder["tint"]!.SetGenericValue(new VUKContext(), default(Color));
        // The tint was just set to the default colour, so a red of 0.25 can come neither from the
        // variable nor from a leftover; it is white after both halvings.
        bind.UpdateTextColor(new VUKEvent(null, "tint", "not a colour"));
        Assert.Equal(new Color(0.25f, 1, 1, 1), bind.text.Color);
    }

    [Fact]
    public void A_bind_whose_text_is_gone_releases_its_subscriptions_when_it_renders()
    {
        var bind = TextBind("", "");
        EngineLoop.Step();
        // Destroying the text doesn't end the subscription by itself. The change of "name" below
        // makes the bind render, find its text gone and let go.
        EngineObject.Destroy(bind.text!);
        EngineLoop.Step();

        holder["name"]!.SetGenericValue(new VUKContext(), "Bo");
        Assert.False(holder.HasSubscribers("name"));
    }

    [Fact]
    public void Validation_reports_a_reference_without_a_name_on_its_field()
    {
        var bind = Label("Label").AddComponent<UITextDataBind>();
        bind.postfix = new LocalizedValue { referenceTarget = new VUKTarget(VUKTargetType.Global) };
        // A single result also shows that the other pieces, left as constants, raise no complaint.
        var result = Assert.Single(bind.Validate());
        Assert.Equal("postfix", result.name);
        Assert.Equal("Reference Name not set!", result.message);
    }

    private sealed class HalfRed : ModifyDataBindColor
    {
        public override Color ModifyColor(VUKContext context, Color color) => color with { R = color.R / 2 };

        /// <summary>
        /// The callback is for modifiers that read variables and must ask for a new render when
        /// those change; this one depends on nothing but its input.
        /// </summary>
        public override Color ModifyColor(VUKContext context, Color color, Action<VUKEvent> callback) => ModifyColor(context, color);
    }
}
