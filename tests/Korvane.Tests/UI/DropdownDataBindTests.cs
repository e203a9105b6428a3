/*
 * Checks a dropdown bound to three variables of the holder "Data": the list of objects that become
 * options, the selected index and the chosen object. A choice in the widget has to write both
 * index and object, while a change from outside has to move the widget without being written on to
 * the other variable. Authored makes a dropdown with options of its own, Bind attaches a bind to
 * the wanted variables and runs one frame, and Read and Write reach the holder's side. Modifiers
 * and starting values therefore have to be in place before Bind is called.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.UI.BindFixtures;
using static Korvane.Tests.UI.WidgetFixture;

namespace Korvane.Tests.UI;

public sealed class DropdownDataBindTests : IDisposable
{
    private readonly ValueHolder holder;
    private readonly List<GameObject> items;

    public DropdownDataBindTests()
    {
        EngineLoop.Reset();
        // The object names matter, as they become the option labels.
        items = new List<GameObject> { new("Sword"), new("Shield"), new("Bow") };
        holder = Holder("Data",
            ("items", new GameObjectListValue(items)),
            ("index", new IntegerValue(0)),
            ("chosen", new GameObjectValue()));
    }

    public void Dispose() => EngineLoop.Reset();

    private object? Read(string name) => holder[name]!.GetGenericValue(new VUKContext());

    private void Write(string name, object value) => holder[name]!.SetGenericValue(new VUKContext(), value);

    /// <summary>
    /// Picks the case by the type the value stores, covering the integer, object and list used
    /// here; another type would keep its own reference name.
    /// </summary>
    private static TV To<TV>(TV value, string variable) where TV : VUKValueBase
    {
        value.referenceTarget = new VUKTarget(VUKTargetType.Named, "Data");
        switch (value)
        {
            case VUKValue<int> i: i.referenceName = variable; break;
            case VUKValue<GameObject?> o: o.referenceName = variable; break;
            case VUKValue<List<GameObject>> l: l.referenceName = variable; break;
        }
        return value;
    }

    private static Dropdown Authored(params string[] labels)
    {
        var dropdown = Bare<Dropdown>("Dropdown");
        dropdown.AddOptions(labels);
        return dropdown;
    }

    /// <summary>
    /// A part switched off keeps the bind's default value and gets no reference. The step at the
    /// end lets the bind start, so the dropdown is already filled on return.
    /// </summary>
    private static UIDropdownDataBind Bind(Dropdown dropdown, bool list = true, bool index = true, bool chosen = true)
    {
        var bind = dropdown.GameObject.AddComponent<UIDropdownDataBind>();
        if (list) bind.optionList = To(new GameObjectListValue(), "items");
        if (index) bind.dropdownValue = To(new IntegerValue(), "index");
        if (chosen) bind.selectedOption = To(new GameObjectValue(), "chosen");
        EngineLoop.Step();
        return bind;
    }

    private static string[] Labels(Dropdown dropdown) => dropdown.Options.Select(o => o.Text).ToArray();

    [Fact]
    public void The_options_are_the_names_of_the_list_and_a_choice_writes_index_and_object()
    {
        var dropdown = Authored("old");
        var bind = Bind(dropdown);
        Assert.Equal(new[] { "Sword", "Shield", "Bow" }, Labels(dropdown));
        // The bind holds the very list from the variable, not a copy.
        Assert.Same(items, bind.options);

        dropdown.Value = 1;

        Assert.Equal(1, Read("index"));
        Assert.Same(items[1], Read("chosen"));
    }

    [Fact]
    public void Setting_the_index_from_outside_selects_without_writing_back()
    {
        var dropdown = Authored();
        var bind = Bind(dropdown);

        Write("index", 2);

        Assert.Equal(2, dropdown.Value);
        // The index moved the widget to Bow, but the chosen object stays null: a change from
        // outside does not pass through the widget to the other variable.
        Assert.Null(Read("chosen"));
        // The flag has to be down again after the update, ready for the next choice.
        Assert.False(bind.updating);
    }

    [Fact]
    public void Setting_the_chosen_object_from_outside_selects_its_option()
    {
        var dropdown = Authored();
        Bind(dropdown);

        Write("chosen", items[2]);

        Assert.Equal(2, dropdown.Value);
        // The widget shows option 2 while the index variable keeps 0, the mirror image of the case
        // above.
        Assert.Equal(0, Read("index"));
    }

    [Fact]
    public void A_new_list_rebuilds_the_options()
    {
        var dropdown = Authored();
        Bind(dropdown);

        Write("items", new List<GameObject> { new("Axe"), new("Staff") });

        // Two labels and not five: the new list replaces the old options instead of adding to
        // them.
        Assert.Equal(new[] { "Axe", "Staff" }, Labels(dropdown));
    }

    [Fact]
    public void Without_an_option_list_reference_the_authored_options_stay_and_a_chosen_object_selects_index_minus_one()
    {
        Write("chosen", items[0]);
        var dropdown = Authored("x", "y", "z");
        // Starts at 2, so ending at 0 shows that the bind did select something.
        dropdown.Value = 2;
        var bind = Bind(dropdown, list: false, index: false);

        Assert.Equal(new[] { "x", "y", "z" }, Labels(dropdown));
        Assert.Null(bind.options);
        // The widget clamps -1 to its first option; the bind's own selection is not written back.
        Assert.Equal(0, dropdown.Value);
        // The widget's move to its first option must not overwrite the chosen object.
        Assert.Same(items[0], Read("chosen"));
    }

    [Theory]
    [InlineData(true, new[] { "SWORD", "SHIELD", "BOW" })]
    [InlineData(false, new[] { "Sword", "Shield", "Bow" })]
    public void The_option_labels_pass_through_the_body_change_of_the_text_modifiers(bool changeBody, string[] shown)
    {
        var dropdown = Authored();
        // Added before Bind, whose step builds the labels. With changeBody off the names stay as
        // they are.
        dropdown.GameObject.AddComponent<UppercaseDataBindText>().changeBody = changeBody;

        Bind(dropdown);

        Assert.Equal(shown, Labels(dropdown));
    }

    [Theory]
    [InlineData("dropdownValue")]
    [InlineData("selectedOption")]
    [InlineData("optionList")]
    public void A_reference_without_a_variable_name_is_reported_on_its_field(string field)
    {
        var bind = Authored().GameObject.AddComponent<UIDropdownDataBind>();
        var value = (VUKValueBase)typeof(UIDropdownDataBind).GetField(field)!.GetValue(bind)!;
        // Giving a target turns the value into a reference while its variable name stays unset.
        // The other two fields are left at their defaults, so exactly one result is expected. No
        // step is needed, as Validate is called directly.
        value.referenceTarget = new VUKTarget(VUKTargetType.Global, "");

        var result = Assert.Single(bind.Validate());

        Assert.Equal(field, result.name);
        Assert.Equal("Reference Name not set!", result.message);
    }
}
