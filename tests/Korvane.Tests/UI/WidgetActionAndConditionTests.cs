/*
 * Runs the widget actions and conditions directly against widgets, without a trigger. Make builds
 * one part under a parent object and aims it at the targets of its context, With wraps the given
 * objects as those targets, and a test then calls Run, Stop, Check or Validate and reads the
 * widgets or the result. Actions with revertOnStop put the earlier state back in Stop. Time moves
 * only through EngineLoop.Step, which matters to the scrolling action and to binds that have to
 * start first.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.UI.BindFixtures;

namespace Korvane.Tests.UI;

public sealed class WidgetActionAndConditionTests : IDisposable
{
    private readonly Canvas canvas;

    public WidgetActionAndConditionTests()
    {
        EngineLoop.Reset();
        canvas = WidgetFixture.Screen();
    }

    public void Dispose()
    {
        // The handler is static and would otherwise stay set for later tests, so it is cleared
        // along with the loop.
        Application.UrlHandler = null;
        EngineLoop.Reset();
    }

    /// <summary>
    /// Adds the part to a child of its own parent object and returns it ready to run. The target is
    /// set before configure is called, so a test can still replace it, for example with None in the
    /// validation checks.
    /// </summary>
    private static T Make<T>(Action<T>? configure = null) where T : VUKComponent
    {
        var runner = new GameObject("Runner");
        var go = new GameObject(typeof(T).Name);
        go.Transform.SetParent(runner.Transform, false);
        var part = go.AddComponent<T>();
        // Reflection is used because the target is a field of the concrete types and not reachable
        // through VUKComponent. A type without a public field of that name is simply skipped.
        typeof(T).GetField("target")?.SetValue(part, new VUKTarget(VUKTargetType.Targeted));
        configure?.Invoke(part);
        return part;
    }

    /// <summary>
    /// The context has no owner, so whatever a part finds under Targeted comes from these objects
    /// alone.
    /// </summary>
    private static VUKContext With(params GameObject[] targets) => new(null, targets);

    [Theory]
    [InlineData(false, "Score: 7")]
    [InlineData(true, "old")]
    public void A_kept_up_text_follows_its_number_until_stopped_and_a_revert_brings_the_old_text_back(bool revert, string afterStop)
    {
        var holder = Holder("Data", ("score", new IntegerValue(5)));
        var label = Label("Label");
        label.GetComponent<Text>()!.Value = "old";
        var action = Make<SetUITextAction>(a =>
        {
            a.prefix = new StringValue("Score: ");
            // An integer variable feeds a string value, so 5 has to arrive as "5" before the
            // prefix is joined on.
            a.body = Ref(new StringValue(), "Data", "score");
            a.keepUpdated = true;
            a.revertOnStop = revert;
        });

        action.Run(With(label));
        Assert.Equal("Score: 5", label.GetComponent<Text>()!.Value);
        holder["score"]!.SetGenericValue(new VUKContext(), 7);
        Assert.Equal("Score: 7", label.GetComponent<Text>()!.Value);
        // Keeping the text updated holds the action open; it ends at the Stop below and not by
        // itself.
        Assert.True(action.IsRunning);

        Assert.True(action.Stop());
        Assert.Equal(afterStop, label.GetComponent<Text>()!.Value);
        // A subscription that outlived Stop would show here: the label would turn to "Score: 9".
        holder["score"]!.SetGenericValue(new VUKContext(), 9);
        Assert.Equal(afterStop, label.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_text_widget_comes_before_a_text_mesh_and_a_mesh_alone_is_written_and_the_action_is_over_at_once()
    {
        var both = Label("Both");
        var mesh = both.AddComponent<TextMesh>();
        mesh.Text = "mesh";
        var alone = new GameObject("Alone").AddComponent<TextMesh>();
        var action = Make<SetUITextAction>(a => a.body = new StringValue("Hi"));

        // Without keepUpdated nothing is left to wait for, so the returned Deferred has already
        // been called.
        Assert.True(action.Run(With(both, alone.GameObject)).called);

        Assert.Equal("Hi", both.GetComponent<Text>()!.Value);
        Assert.Equal("mesh", mesh.Text);
        Assert.Equal("Hi", alone.Text);
        Assert.True(action.IsInstant);
    }

    [Fact]
    public void The_simple_setters_write_their_widget_and_revert_it()
    {
        var label = Label("Label");
        var toggle = WidgetFixture.Bare<Toggle>("Toggle");
        var image = WidgetFixture.Bare<Image>("Image");
        var sprite = Sprite.Create(new Texture2D(2, 2));
        var align = Make<SetUITextAllignment>(a => (a.allignment, a.revertOnStop) = (TextAnchor.LowerRight, true));
        var toggleOn = Make<SetUIToggleAction>(a => (a.boolValue, a.revertOnStop) = (new BoolValue(true), true));
        var show = Make<SetUIImageAction>(a => (a.spriteValue, a.revertOnStop) = (new SpriteValue(sprite), true));

        // The first two actions get both objects in opposite order, so each has to pass over the
        // one without its widget, whether it comes first or last.
        align.Run(With(label, toggle.GameObject));
        toggleOn.Run(With(toggle.GameObject, label));
        show.Run(With(image.GameObject));
        Assert.Equal((TextAnchor.LowerRight, true, sprite), (label.GetComponent<Text>()!.Alignment, toggle.IsOn, image.Sprite));

        align.Stop();
        toggleOn.Stop();
        show.Stop();
        // These are the values the widgets had before Run: alignment upper left, toggle off and no
        // sprite.
        Assert.Equal((TextAnchor.UpperLeft, false, (Sprite?)null), (label.GetComponent<Text>()!.Alignment, toggle.IsOn, image.Sprite));
    }

    [Fact]
    public void The_slider_setter_sets_a_slider_and_a_scrollbar_on_one_object_and_reverts_both()
    {
        var go = new GameObject("Both");
        go.AddComponent<RectTransform>();
        var slider = go.AddComponent<Slider>();
        var scrollbar = go.AddComponent<Scrollbar>();
        // Two different starting values show that the action remembers one per widget; a shared
        // one would bring both back to the same number.
        slider.Value = 0.2f;
        scrollbar.Value = 0.3f;
        var action = Make<SetUISliderPositionAction>(a => (a.floatValue, a.revertOnStop) = (new FloatValue(0.8f), true));

        action.Run(With(go));
        Assert.Equal((0.8f, 0.8f), (slider.Value, scrollbar.Value));
        action.Stop();
        Assert.Equal((0.2f, 0.3f), (slider.Value, scrollbar.Value));
    }

    [Fact]
    public void Scrolling_down_grows_its_step_each_frame_and_the_revert_returns_to_before_the_first_run()
    {
        var view = WidgetFixture.Widget<Image>("View", canvas, 0, 0, 100, 100).GameObject.AddComponent<ScrollRect>();
        var content = new GameObject("Content").AddComponent<RectTransform>();
        content.Transform.SetParent(view.Transform, false);
        // The content is far taller than the 100 high view, so a few small steps stay well clear
        // of the lower end, where clamping would cut them short.
        content.SizeDelta = new Vector2(100, 2000);
        view.Content = content;
        view.Horizontal = false;
        EngineLoop.Step();
        // A vertical position of 1 is the top. The start is read back from the view, so the later
        // checks compare with what the view really reports.
        view.NormalizedPosition = new Vector2(0, 1);
        var start = view.NormalizedPosition.Y;
        var action = Make<ModifyUIScrollRectPositionAction>(a => (a.scrollSpeed, a.revertOnStop) = (new FloatValue(-0.1f), true));

        // The first movement happens within Run itself, before any frame passes, which the check
        // of positions[0] relies on.
        action.Run(With(view.GameObject));
        var positions = new List<float> { view.NormalizedPosition.Y };
        for (var i = 0; i < 3; i++)
        {
            EngineLoop.Step(1f / 64f);
            positions.Add(view.NormalizedPosition.Y);
        }
        // Pairs each position with the next and subtracts, so four positions give three steps,
        // positive when the view moves down.
        var steps = positions.Zip(positions.Skip(1), (a, b) => a - b).ToList();
        Assert.True(positions[0] < start);
        Assert.All(steps, s => Assert.True(s > 0));
        // Compares the last step with the first, since a constant speed would pass the check above
        // but not this one.
        Assert.True(steps[2] > steps[0]);

        action.Stop();
        Assert.Equal(start, view.NormalizedPosition.Y, 4);
        // The second run starts from the restored position and must return there as well. A
        // remembered position that was overwritten while scrolling would show up as a lower value
        // here.
        action.Run(With(view.GameObject));
        EngineLoop.Step(1f / 64f);
        action.Stop();
        Assert.Equal(start, view.NormalizedPosition.Y, 4);
    }

    /// <summary>
    /// InRange is strict: 0.75 and 0.5 differ by 0.25, which fails for a range of 0.25 and passes
    /// for 0.3. None fails even though both values are 0.5, so it does not count as equality. The
    /// rows use a range of 0 where the comparison has no need of one.
    /// </summary>
    [Theory]
    [InlineData(ComparisonType.InRange, 0.75f, 0.5f, 0.25f, false)]
    [InlineData(ComparisonType.InRange, 0.75f, 0.5f, 0.3f, true)]
    [InlineData(ComparisonType.GreaterThanOrEqualTo, 0.5f, 0.5f, 0f, true)]
    [InlineData(ComparisonType.GreaterThanOrEqualTo, 0.25f, 0.5f, 0f, false)]
    [InlineData(ComparisonType.None, 0.5f, 0.5f, 1f, false)]
    [InlineData(ComparisonType.NotEqual, 0.5f, 0.25f, 0f, true)]
    public void The_slider_condition_compares_the_last_slider_among_the_targets(ComparisonType type, float value, float compare, float range, bool expected)
    {
        var slider = WidgetFixture.Bare<Slider>("Slider");
        slider.Value = value;
        var condition = Make<UISliderCondition>(c => (c.comparison, c.compareValue, c.rangeValue) = (type, new FloatValue(compare), new FloatValue(range)));

        // The plain object comes last and has no slider; it must not discard the slider found
        // before it.
        Assert.Equal(expected, condition.Check(With(slider.GameObject, new GameObject("Plain")), new List<GameObject>()).result);
    }

    [Fact]
    public void The_toggle_conditions_test_the_last_target_and_fail_without_their_widget()
    {
        var toggle = WidgetFixture.Bare<Toggle>("On");
        toggle.IsOn = true;
        var group = WidgetFixture.Bare<ToggleGroup>("Group");
        var member = WidgetFixture.Bare<Toggle>("Blue");
        // The toggle joins the group before it is switched on, so the group knows it as the active
        // member. The condition compares its object name, "Blue", with toggleName.
        member.Group = group;
        member.IsOn = true;
        var isOn = Make<UIToggleCondition>(c => c.value = new BoolValue(true));
        var blue = Make<UIToggleGroupCondition>(c => c.toggleName = new StringValue("Blue"));

        Assert.Equal(true, isOn.Check(With(toggle.GameObject), new List<GameObject>()).result);
        Assert.Equal(true, blue.Check(With(group.GameObject), new List<GameObject>()).result);
        blue.toggleName = new StringValue("Red");
        Assert.Equal(false, blue.Check(With(group.GameObject), new List<GameObject>()).result);

        var plain = new GameObject("Plain");
        // Unlike the slider condition, this one goes by the last target: the toggle in front is
        // on, yet the plain object after it makes the check fail.
        Assert.Equal("No toggle found in targets.", Error(isOn.Check(With(toggle.GameObject, plain), new List<GameObject>())));
        Assert.Equal("No toggle group found in targets.", Error(blue.Check(With(plain), new List<GameObject>())));
        Assert.Equal("No slider in targets", Error(Make<UISliderCondition>().Check(With(plain), new List<GameObject>())));
    }

    /// <summary>
    /// Reads the message of a failed check. A condition reports a missing widget as an exception in
    /// the result of its Deferred and does not throw, so the type is asserted first.
    /// </summary>
    private static string Error(Deferred check)
    {
        var message = Assert.IsAssignableFrom<Exception>(check.result).Message;
        // Returning null replaces the exception with a plain result, so the expected failure
        // counts as handled.
        check.AddErrback((_, _) => null);
        return message;
    }

    /// <summary>
    /// The scheme decides: http, https and mailto pass, any other scheme is refused, and so are a
    /// relative path and an empty text, which have none.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:team@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("pages/help", false)]
    [InlineData("", false)]
    public void Only_http_https_and_mailto_addresses_reach_the_handler(string url, bool opened)
    {
        var seen = new List<string>();
        Application.UrlHandler = seen.Add;
        // Opened before the action runs, because the refusal is logged during Run.
        using var log = EngineLog.Capture();

        Make<OpenWebPageAction>(a => a.url = new StringValue(url)).Run(new VUKContext());

        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), seen);
        // A refused address leaves exactly one error in the log, and an accepted one leaves none.
        Assert.Equal(opened ? 0 : 1, log.Errors.Count());
    }

    [Fact]
    public void A_new_context_reaches_the_bound_widgets_and_an_ownerless_one_throws_nothing()
    {
        var owner = new GameObject("Owner");
        var label = Label("Label");
        var bind = label.AddComponent<UITextDataBind>();
        // Lets the bind start before the action hands it a new context.
        EngineLoop.Step();
        var action = Make<SetUIContextAction>(a => (a.newOwner, a.newTargets) = (new VUKTarget(VUKTargetType.Named, "Owner"), new VUKTarget(VUKTargetType.Named, "Owner")));

        action.Run(With(label));
        // Owner and targets are both found by the name "Owner", but they travel in separate fields
        // of the context, so both are checked.
        Assert.Same(owner, bind.Context!.owner);
        Assert.Equal(new[] { owner }, bind.Context.targets);

        // With None the owner becomes null. Running this logs no error, while Validate still
        // reports it as one; the two are checked apart.
        action.newOwner = new VUKTarget(VUKTargetType.None);
        using var log = EngineLog.Capture();
        action.Run(With(label));
        Assert.Null(bind.Context!.owner);
        Assert.Empty(log.Errors);
        Assert.Contains(action.Validate(), r => r.message == "Setting the newOwner to None will cause runtime errors." && r.type == ValidationResultType.Error);
    }

    /// <summary>
    /// Maps a key, which the switch in the test turns into a part, to the expected results. Each
    /// result is written as type, field name and message, and "|" separates several. Their order
    /// counts, because the test compares the sequences item by item.
    /// </summary>
    public static TheoryData<string, string> Checks => new()
    {
        { "text", "Warning target: No target is specified, nothing will happen." },
        { "alignment", "Warning target: No target is specified, nothing will happen." },
        { "toggle", "Warning target: No target is specified, so nothing will happen." },
        { "slider", "Warning target: No target is specified, so nothing will happen.|Warning floatValue: Float value must be between 0 and 1." },
        { "scroll", "Warning target: No target is specified, so nothing will happen.|Warning scrollHorizontal: Scrolling for both directions is disabled, so nothing will happen.|Warning scrollVertical: Scrolling for both directions is disabled, so nothing will happen." },
        { "context", "Warning target: Setting the target to None will make the action do nothing.|Error newOwner: Setting the newOwner to None will cause runtime errors." },
        { "url", "Warning url: URL may be invalid." },
        { "group", "Warning target: Target is set to None, which will cause this condition to have no effect.|Warning toggleName: Toggle Name is not set, which will cause this condition to always fail." },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Each_check_reports_its_message_under_its_field(string name, string expected)
    {
        var none = new VUKTarget(VUKTargetType.None);
        // Each arm breaks just what its row lists. For "slider" the value 2 lies outside 0 to 1;
        // for "scroll" turning off the vertical direction is enough for both to be reported as
        // disabled. The last arm serves "group", whose toggleName is left at its default, and
        // would also catch a mistyped key.
        VUKComponent part = name switch
        {
            "text" => Make<SetUITextAction>(a => a.target = none),
            "alignment" => Make<SetUITextAllignment>(a => a.target = none),
            "toggle" => Make<SetUIToggleAction>(a => a.target = none),
            "slider" => Make<SetUISliderPositionAction>(a => (a.target, a.floatValue) = (none, new FloatValue(2f))),
            "scroll" => Make<ModifyUIScrollRectPositionAction>(a => (a.target, a.scrollVertical) = (none, new BoolValue(false))),
            "context" => Make<SetUIContextAction>(a => (a.target, a.newOwner) = (none, new VUKTarget(VUKTargetType.None))),
            "url" => Make<OpenWebPageAction>(a => a.url = new StringValue("http://exa mple.org/<>")),
            _ => Make<UIToggleGroupCondition>(c => c.target = none),
        };

        Assert.Equal(expected.Split('|'), part.Validate().Select(r => r.type + " " + r.name + ": " + r.message));
    }
}
