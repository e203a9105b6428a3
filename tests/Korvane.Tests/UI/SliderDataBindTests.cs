/*
 * Checks the two-way link between a slider and a FloatValue. A value that refers to the "level"
 * entry of a holder named "Data" drives the slider and receives its changes, while a constant
 * value does neither. The tests set the bind up, step the engine once so that it connects, then
 * change one side and read the other.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.UI.BindFixtures;
using static Korvane.Tests.UI.WidgetFixture;

namespace Korvane.Tests.UI;

public sealed class SliderDataBindTests : IDisposable
{
    private readonly ValueHolder holder;

    public SliderDataBindTests()
    {
        EngineLoop.Reset();
        // The starting level, 0.25, differs from the slider's own 0, so a test can tell whether
        // the value was really applied.
        holder = Holder("Data", ("level", new FloatValue(0.25f)));
    }

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// Reads the holder afresh on each use, so it shows what was written back and not a cached
    /// number.
    /// </summary>
    private float Level => (float)holder["level"]!.GetGenericValue(new VUKContext())!;

    /// <summary>
    /// The value must be assigned before the step, because that is when the bind starts and reads
    /// it.
    /// </summary>
    private static UISliderDataBind Bound(FloatValue value)
    {
        var slider = Bare<Slider>("Slider");
        var bind = slider.GameObject.AddComponent<UISliderDataBind>();
        bind.sliderValue = value;
        EngineLoop.Step();
        return bind;
    }

    [Fact]
    public void A_referenced_value_sets_the_slider_and_moving_the_slider_writes_back()
    {
        var bind = Bound(Ref(new FloatValue(), "Data", "level"));
        Assert.Equal(0.25f, bind.slider!.Value);

        bind.slider.Value = 0.75f;
        Assert.Equal(0.75f, Level);

        // Changes the source directly, after the slider has written to it, to show that updates
        // still flow from value to slider.
        holder["level"]!.SetGenericValue(new VUKContext(), 0.5f);
        Assert.Equal(0.5f, bind.slider.Value);
    }

    [Fact]
    public void A_slider_dragged_with_the_pointer_writes_its_new_value()
    {
        var canvas = Screen();
        var slider = Widget<Slider>("Slider", canvas, 100, 100, 200, 20);
        var bind = slider.GameObject.AddComponent<UISliderDataBind>();
        bind.sliderValue = Ref(new FloatValue(), "Data", "level");
        EngineLoop.Step();

        // Press, drag and release. The slider spans x 100 to 300, so letting go at 250 is past the
        // middle and the level must exceed 0.5; the exact figure is left open.
        Pointer(new(150, 110), true);
        Pointer(new(250, 110));
        Pointer(new(250, 110), false);

        Assert.Equal(slider.Value, Level);
        Assert.True(Level > 0.5f, "level " + Level);
    }

    [Fact]
    public void A_constant_value_neither_sets_the_slider_nor_takes_its_changes()
    {
        var bind = Bound(new FloatValue(0.9f));
        // The slider stays at its own 0 although the constant is 0.9, and moving it to 0.4 below
        // changes neither the constant nor the holder.
        Assert.Equal(0f, bind.slider!.Value);

        bind.slider.Value = 0.4f;

        Assert.Equal(0.9f, bind.sliderValue.value);
        Assert.Equal(0.25f, Level);
    }

    [Fact]
    public void A_whole_number_slider_rounds_what_it_is_given_and_writes_the_rounded_value_back()
    {
        holder["level"]!.SetGenericValue(new VUKContext(), 2.6f);
        var slider = Bare<Slider>("Slider");
        // The maximum is raised to 10 so that 2.6 falls within range and the change comes from
        // rounding, not clamping. The slider turns 2.6 into 3, and that 3 replaces 2.6 in the
        // holder.
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var bind = slider.GameObject.AddComponent<UISliderDataBind>();
        bind.sliderValue = Ref(new FloatValue(), "Data", "level");
        EngineLoop.Step();

        Assert.Equal(3f, slider.Value);
        Assert.Equal(3f, Level);
    }

    [Fact]
    public void A_reference_without_a_variable_name_is_reported_on_the_slider_value()
    {
        var bind = Bare<Slider>("Slider").GameObject.AddComponent<UISliderDataBind>();
        bind.sliderValue = new FloatValue { referenceTarget = new VUKTarget(VUKTargetType.Global, "") };

        // Validate is called without an engine step, so the check does not depend on the bind
        // having started. The result is reported under the bind's field name.
        var result = Assert.Single(bind.Validate());

        Assert.Equal("sliderValue", result.name);
        Assert.Equal("Reference Name not set!", result.message);
    }
}
