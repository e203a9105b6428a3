/*
 * Checks the binds that show an integer or a float as text, and that read edited text back into
 * the variable. Both take their number from a holder named "Data"; the integer bind can also count
 * towards a new value over a duration or at a speed. Steps of 0.02 seconds each bring one move of
 * such a count, so the expected numbers follow from speed times 0.02. The current culture is fixed
 * to en-US during a test, since the float format depends on it.
 */
using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.UI.BindFixtures;

namespace Korvane.Tests.UI;

public sealed class NumberTextBindTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the culture from before
    /// the change and Dispose can restore it.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly ValueHolder holder;

    public NumberTextBindTests()
    {
        EngineLoop.Reset();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        holder = Holder("Data", ("count", new IntegerValue(5)), ("ratio", new FloatValue(2f)), ("places", new IntegerValue(3)));
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        EngineLoop.Reset();
    }

    private void Set(string name, object value) => holder[name]!.SetGenericValue(new VUKContext(), value);

    /// <summary>
    /// The amount means seconds for a Duration count and units per second for a Speed count. The
    /// first engine step is left to the caller, who may still change the bind.
    /// </summary>
    private static UIIntegerTextDataBind Counter(DataBindAnimationType type = DataBindAnimationType.None, float amount = 0f)
    {
        var bind = Label("Counter").AddComponent<UIIntegerTextDataBind>();
        bind.prefix = new LocalizedValue("Score: ");
        bind.postfix = new LocalizedValue(" pts");
        bind.value = Ref(new IntegerValue(), "Data", "count");
        bind.animationType = type;
        bind.animationDurationOrSpeed = new FloatValue(amount);
        return bind;
    }

    /// <summary>
    /// Integers get no thousands separators even under en-US, whereas floats do.
    /// </summary>
    [Theory]
    [InlineData(5, "Score: 5 pts")]
    [InlineData(-1234567, "Score: -1234567 pts")]
    public void An_integer_shows_in_plain_digits_between_prefix_and_postfix(int value, string shown)
    {
        Set("count", value);
        var bind = Counter();
        EngineLoop.Step();
        Assert.Equal(shown, bind.text!.Value);
        Assert.Equal(value, bind.current);
    }

    /// <summary>
    /// Runs the frames one by one and collects the number on display after each. It cuts prefix and
    /// postfix off by their lengths, so it suits labels made by Counter.
    /// </summary>
    private static List<int> Shown(UIIntegerTextDataBind bind, int frames)
    {
        var seen = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            EngineLoop.Step(0.02f);
            var digits = bind.text!.Value["Score: ".Length..^" pts".Length];
            seen.Add(int.Parse(digits, CultureInfo.InvariantCulture));
        }
        return seen;
    }

    [Fact]
    public void A_count_over_a_duration_rises_at_each_physics_step_and_ends_on_the_value_after_the_duration()
    {
        Set("count", 0);
        var bind = Counter(DataBindAnimationType.Duration, 1f);
        // The first step settles the display on 0, so the count starts with the new value set
        // next.
        EngineLoop.Step(0.02f);
        Set("count", 100);

        var seen = Shown(bind, 60);

        // One second is 50 steps of about 2 each. The first 45 are well inside the count and must
        // rise every time, while the 60 in all leave room for it to finish.
        var firstSecond = seen.Take(45).ToList();
        Assert.All(firstSecond.Zip(firstSecond.Skip(1)), pair => Assert.True(pair.Second > pair.First, string.Join(",", seen)));
        Assert.True(seen[0] > 0 && seen[0] < 10, string.Join(",", seen));
        Assert.Equal(100, seen[^1]);
        Assert.False(bind.updating);
    }

    [Fact]
    public void A_count_at_a_speed_falls_at_each_step_and_stops_exactly_on_the_value()
    {
        Set("count", 100);
        // 1100 a second times 0.02 makes 22 a step: 100, 78, 56, 34, 12. The next would be -10, so
        // the count stops at 0.
        var bind = Counter(DataBindAnimationType.Speed, 1100f);
        // Starts the display at 100, so the first step has nothing to count.
        bind.current = 100;
        EngineLoop.Step(0.02f);
        Set("count", 0);

        // The first move comes with the new value, the others at each physics step.
        Assert.Equal(78, bind.current);
        var seen = Shown(bind, 6);

        Assert.Equal(new[] { 56, 34, 12, 0, 0, 0 }, seen);
    }

    /// <summary>
    /// A speed of 1 would move 0.02 a step, which is nothing in whole numbers, so at least 1 is
    /// moved towards the target. Negative and NaN speeds end up with the same minimum.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-50f)]
    [InlineData(float.NaN)]
    public void A_count_at_a_slow_negative_or_unreadable_speed_still_arrives(float speed)
    {
        Set("count", 0);
        var bind = Counter(DataBindAnimationType.Speed, speed);
        EngineLoop.Step(0.02f);
        Set("count", 3);

        Assert.Equal(1, bind.current);
        Assert.Equal(new[] { 2, 3, 3 }, Shown(bind, 3));
    }

    [Fact]
    public void A_new_value_during_a_count_restarts_it_from_the_number_on_display()
    {
        Set("count", 0);
        var bind = Counter(DataBindAnimationType.Speed, 500f);
        EngineLoop.Step(0.02f);
        Set("count", 100);
        Shown(bind, 3);
        // 500 a second is 10 a step: one move when the value is set and three in the frames make
        // 40.
        Assert.Equal(40, bind.current);

        // The count turns round at 40, not at its old goal of 100, and its first move down to 30
        // comes with the write.
        Set("count", 0);
        Assert.Equal(30, bind.current);
        Assert.Equal(new[] { 20, 10, 0, 0 }, Shown(bind, 4));
    }

    [Fact]
    public void A_new_value_equal_to_the_number_on_display_ends_the_count_there()
    {
        Set("count", 0);
        var bind = Counter(DataBindAnimationType.Speed, 500f);
        EngineLoop.Step(0.02f);
        Set("count", 100);
        Shown(bind, 3);
        Assert.Equal(40, bind.current);

        // The target is now the number already shown, so the count ends without moving on or
        // swinging past it.
        Set("count", 40);
        Assert.Equal(new[] { 40, 40, 40 }, Shown(bind, 3));
        Assert.False(bind.updating);
    }

    [Fact]
    public void Write_backs_are_ignored_while_counting_and_read_the_shown_number_after()
    {
        Set("count", 0);
        var bind = Counter(DataBindAnimationType.Duration, 1f);
        EngineLoop.Step(0.02f);
        Set("count", 100);
        EngineLoop.Step(0.02f);

        // The colour change makes the text count as edited. Were it written back now, the half-way
        // number would replace the 100 in the variable.
        bind.text!.Color = new Color(1, 0, 0, 1);
        EngineLoop.Step(0.02f);
        Assert.Equal(100, holder["count"]!.GetGenericValue(new VUKContext()));

        // 1.2 seconds take the count past its duration of 1, after which edits are read again.
        EngineLoop.Advance(1.2, 0.02f);
        bind.text.Value = "Score: 42 pts";
        bind.text.Color = new Color(0, 1, 0, 1);
        EngineLoop.Step(0.02f);
        Assert.Equal(42, holder["count"]!.GetGenericValue(new VUKContext()));
    }

    [Fact]
    public void A_written_back_text_that_is_no_number_is_logged_and_writes_nothing()
    {
        var bind = Counter();
        EngineLoop.Step();
        using var log = EngineLog.Capture();
        bind.text!.Value = "Score: lots pts";
        // The font size serves as the change that triggers the write-back. The text then fails to
        // parse, which costs one error and leaves the variable at 5.
        bind.text.FontSize = 50;
        EngineLoop.Step();

        Assert.Single(log.Errors);
        Assert.Equal(5, holder["count"]!.GetGenericValue(new VUKContext()));
    }

    /// <summary>
    /// The number of decimals is bound as well, so a test can change it through the holder. No
    /// prefix is set here.
    /// </summary>
    private static UIFloatTextDataBind Gauge()
    {
        var bind = Label("Gauge").AddComponent<UIFloatTextDataBind>();
        bind.value = Ref(new FloatValue(), "Data", "ratio");
        bind.decimalPlaces = Ref(new IntegerValue(), "Data", "places");
        bind.postfix = new LocalizedValue(" kg");
        return bind;
    }

    /// <summary>
    /// 2.6 without decimals is rounded to 3, not cut to 2, and -4 places are treated like 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 3, "2.000 kg")]
    [InlineData(1234.5f, 2, "1,234.50 kg")]
    [InlineData(2.6f, 0, "3 kg")]
    [InlineData(2f, -4, "2 kg")]
    public void A_float_shows_grouped_with_its_decimals_and_a_negative_count_shows_none(float value, int places, string shown)
    {
        Set("ratio", value);
        Set("places", places);
        var bind = Gauge();
        EngineLoop.Step();
        Assert.Equal(shown, bind.text!.Value);
    }

    [Fact]
    public void A_float_follows_its_value_and_reads_a_grouped_number_back()
    {
        var bind = Gauge();
        EngineLoop.Step();
        Set("ratio", 0.5f);
        Assert.Equal("0.500 kg", bind.text!.Value);

        bind.text.Value = "12,345.25 kg";
        bind.text.Color = new Color(0, 0, 1, 1);
        EngineLoop.Step();
        // 12345.25 can be held exactly by a float, so the comparison needs no tolerance.
        Assert.Equal(12345.25f, holder["ratio"]!.GetGenericValue(new VUKContext()));
    }
}
