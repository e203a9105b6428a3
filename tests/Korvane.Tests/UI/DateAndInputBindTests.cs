/*
 * Checks binds that turn a date into text and binds that tie an input field to a string value in
 * both directions. The constructor makes a holder called "Data" with the variables "when" and
 * "name"; the helpers build binds that refer to them, and a test then writes to the holder or
 * edits the field and compares the other side. The current culture is switched to the invariant
 * one for each test and put back afterwards, because day and month names depend on it.
 */
using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.UI.BindFixtures;

namespace Korvane.Tests.UI;

public sealed class DateAndInputBindTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly ValueHolder holder;

    public DateAndInputBindTests()
    {
        EngineLoop.Reset();
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        holder = Holder("Data", ("when", new DateTimeValue()), ("name", new StringValue("Ada")));
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        EngineLoop.Reset();
    }

    /// <summary>
    /// Only the largest unit that is not zero is shown, cut and not rounded: 26 hours give "1 Day",
    /// 210 minutes "3 Hours" and 61 minutes "1 Hour". The sign is dropped, and no difference gives
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData(26 * 60, "1 Day")]
    [InlineData(-26 * 60, "1 Day")]
    [InlineData(3 * 60 + 30, "3 Hours")]
    [InlineData(61, "1 Hour")]
    [InlineData(-59, "59 Minutes")]
    [InlineData(0, "")]
    public void The_time_left_is_the_largest_part_of_the_difference_without_its_sign(int minutes, string shown) =>
        Assert.Equal(shown, UIDateTextDataBind.TimeLeft(TimeSpan.FromMinutes(minutes)));

    [Fact]
    public void Seconds_are_the_unit_below_a_minute() =>
        Assert.Equal(("1 Second", "5 Seconds"), (UIDateTextDataBind.TimeLeft(TimeSpan.FromSeconds(1)), UIDateTextDataBind.TimeLeft(TimeSpan.FromSeconds(-5))));

    private static UIDateTextDataBind DateBind(DateDisplayType type, string? pattern = null, Action<GameObject>? before = null)
    {
        var go = Label("Date");
        // Runs before the bind is added, so components such as text modifiers are already on the
        // object when the bind starts.
        before?.Invoke(go);
        var bind = go.AddComponent<UIDateTextDataBind>();
        bind.prefix = new LocalizedValue("on ");
        bind.dateValue = Ref(new DateTimeValue(), "Data", "when");
        bind.displayType = type;
        bind.format = new StringValue(pattern);
        return bind;
    }

    [Fact]
    public void A_formatted_date_follows_its_value_through_the_text_modifiers()
    {
        holder["when"]!.SetGenericValue(new VUKContext(), new DateTime(2024, 3, 9, 14, 5, 0));
        var bind = DateBind(DateDisplayType.Formatted, "ddd d MMM", go => go.AddComponent<UppercaseDataBindText>());
        EngineLoop.Step();
        // The prefix "on " is changed along with the date, so the modifier works on the whole
        // text.
        Assert.Equal("ON SAT 9 MAR", bind.text!.Value);

        // The text follows without another step, since the bind listens to the value.
        holder["when"]!.SetGenericValue(new VUKContext(), new DateTime(2024, 3, 10));
        Assert.Equal("ON SUN 10 MAR", bind.text.Value);
    }

    [Fact]
    public void An_invalid_pattern_shows_no_date_and_warns_instead_of_failing()
    {
        using var log = EngineLog.Capture();
        // A lone "%" is not a valid custom date format in .NET, so formatting fails; only the
        // prefix remains, and the warning names the object.
        var bind = DateBind(DateDisplayType.Formatted, "%");
        EngineLoop.Step();
        Assert.Equal("on ", bind.text!.Value);
        Assert.True(log.Contains("The date format '%' of Date is not a valid pattern."));
    }

    [Fact]
    public void A_delta_date_renders_at_once_even_with_a_constant_date()
    {
        var go = Label("Date");
        var bind = go.AddComponent<UIDateTextDataBind>();
        // The extra half hour leaves room for the time the test takes: slightly less than 3.5
        // hours is still cut to "3 Hours".
        bind.dateValue = new DateTimeValue { value = DateTime.Now.AddHours(3.5) };
        bind.displayType = DateDisplayType.Delta;
        EngineLoop.Step();
        Assert.Equal("3 Hours", bind.text!.Value);
    }

    private static (UIInputFieldTextDataBind bind, InputField field) InputBind(string prefix)
    {
        var go = new GameObject("Field");
        go.AddComponent<RectTransform>();
        var field = go.AddComponent<InputField>();
        field.TextComponent = Label("Text", go).GetComponent<Text>();
        var bind = go.AddComponent<UIInputFieldTextDataBind>();
        bind.prefix = new LocalizedValue(prefix);
        // The reference is to a string variable, so Ref sets its name through the string case.
        bind.textValue = Ref(new LocalizedValue(), "Data", "name");
        return (bind, field);
    }

    [Fact]
    public void An_edit_after_the_prefix_writes_only_the_text_and_the_field_keeps_the_prefix()
    {
        var (_, field) = InputBind("@");
        EngineLoop.Step();
        Assert.Equal("@Ada", field.Text);

        field.Text = "@Grace";

        Assert.Equal("Grace", holder["name"]!.GetGenericValue(new VUKContext()));
        Assert.Equal("@Grace", field.Text);
    }

    [Fact]
    public void The_field_follows_its_value_and_stops_writing_once_destroyed()
    {
        var (bind, field) = InputBind("");
        EngineLoop.Step();
        holder["name"]!.SetGenericValue(new VUKContext(), "Bo");
        Assert.Equal("Bo", field.Text);

        // Only the bind is destroyed, not the field, so a listener left on the field would still
        // write "Cy" to the holder.
        EngineObject.Destroy(bind);
        EngineLoop.Step();
        field.Text = "Cy";
        Assert.Equal("Bo", holder["name"]!.GetGenericValue(new VUKContext()));
    }
}
