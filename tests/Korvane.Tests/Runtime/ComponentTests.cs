/*
 * Covers what components offer beside running: finding parts on child objects, validating their
 * place and their fields, and answering from attributes. Most tests build a small tree under a
 * fresh root, call Validate or FilterChildren, and compare the results as text through Messages.
 * The position in the tree matters, because a part without a parent gets a warning and only direct
 * children are examined.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Runtime;

public sealed class ComponentTests
{
    private readonly GameObject root;
    private readonly PlainContainer container;

    public ComponentTests()
    {
        EngineLoop.Reset();
        root = new GameObject("root");
        container = root.AddComponent<PlainContainer>();
    }

    /// <summary>
    /// Puts one Marker per id on the same child, and none if no ids are given, which makes a child
    /// that the search must skip.
    /// </summary>
    private GameObject ChildWithMarkers(string name, params int[] ids)
    {
        var child = ComponentFixtures.Child(root, name);
        foreach (var id in ids) child.AddComponent<Marker>().Id = id;
        return child;
    }

    [Theory]
    [InlineData(false, false, "1 3")]
    [InlineData(true, false, "1 2 3")]
    [InlineData(true, true, "2 3")]
    public void FilterChildrenTakesOnePartPerDirectChild(bool includeDisabled, bool filtered, string expected)
    {
        ChildWithMarkers("first", 1);
        ChildWithMarkers("inactive", 2).SetActive(false);
        ChildWithMarkers("twice", 3, 30); // only the first component counts
        var holder = ChildWithMarkers("none");
        ComponentFixtures.Child(holder, "grandchild").AddComponent<Marker>().Id = 4; // never looked at
        root.Transform.GetChild(0).GameObject.SetActive(true);

        Func<Marker, bool>? filter = filtered ? m => m.Id != 1 : null;
        // Without disabled children the inactive 2 drops out, giving "1 3". Including them gives
        // "1 2 3", and the filter then removes 1, leaving "2 3". Marker 30 never shows up, as it
        // shares a child with 3.
        var found = container.FilterChildren(filter, includeDisabled);
        Assert.Equal(expected, string.Join(" ", found.Select(m => m.Id)));
    }

    [Fact]
    public void FilterChildrenCountsAChildsOwnFlagNotItsParents()
    {
        ChildWithMarkers("child", 1);
        var outer = new GameObject("outer");
        root.Transform.SetParent(outer.Transform, false);
        // The child is now inactive in the hierarchy through outer, but its own flag is still on,
        // and that flag is what decides.
        outer.SetActive(false);
        Assert.Single(container.FilterChildren<Marker>());
    }

    [Fact]
    public void FilterChildrenFindsPartsByInterface()
    {
        ComponentFixtures.Child(root, "a").AddComponent<FixedCondition>();
        ComponentFixtures.Child(root, "b").AddComponent<RecordingInstant>();
        // The type argument may be an interface, so the condition and the action are both found
        // although they share no concrete class.
        Assert.Single(container.FilterChildren<IValidatable>().OfType<FixedCondition>());
        Assert.Equal(2, container.FilterChildren<IValidatable>().Count);
    }

    /// <summary>
    /// Joins type, name and message with bars. A missing name leaves nothing between the first two,
    /// which gives the "Warning||" seen in the expected texts.
    /// </summary>
    private static string[] Messages(List<ValidationResult> results) =>
        results.Select(r => r.type + "|" + r.name + "|" + r.message).ToArray();

    [Fact]
    public void PartsWithoutAParentAreAskedToMove()
    {
        var action = new GameObject("lonely action").AddComponent<ContinuousAction>();
        var trigger = new GameObject("lonely trigger").AddComponent<TestTrigger>();
        var condition = new GameObject("lonely condition").AddComponent<FixedCondition>();
        Assert.Equal(new[] { "Warning||Please move this Action to be a child of a Game Object that will run it (such as a State Machine, State, or Quest)" }, Messages(action.Validate()));
        Assert.Equal(new[] { "Warning||Please move this Trigger to be a child of a Game Object that will run it (such as a State Machine, State, or Quest)" }, Messages(trigger.Validate()));
        Assert.Equal(new[] { "Warning||Please move this Condition to be a child of a Game Object that will run it (such as a State Machine, State, or Quest)" }, Messages(condition.Validate()));
        Assert.Same(action, action.Validate()[0].component);

        // Any parent is enough to silence the warning; the root here is a plain container.
        action.Transform.SetParent(root.Transform, false);
        Assert.Empty(action.Validate());
    }

    [Fact]
    public void ChildrenOfAKindTheClassDoesNotAllowAreReported()
    {
        var parent = ComponentFixtures.Child(root, "parent");
        var limited = parent.AddComponent<ActionsAndConditionsOnly>();
        ComponentFixtures.Child(parent, "an action").AddComponent<RecordingInstant>();
        ComponentFixtures.Child(parent, "a condition").AddComponent<FixedCondition>();
        var trigger = ComponentFixtures.Child(parent, "a trigger");
        trigger.AddComponent<TestTrigger>();
        ComponentFixtures.Child(trigger, "grandchild trigger").AddComponent<TestTrigger>();
        ComponentFixtures.Child(parent, "inactive trigger").AddComponent<TestTrigger>().GameObject.SetActive(false);
        ComponentFixtures.Child(parent, "plain").AddComponent<Marker>();

        // Of six parts only one is reported. The action and the condition are allowed, the
        // grandchild is not a direct child, the inactive trigger is passed over, and Marker is not
        // a framework component.
        Assert.Equal(new[] { "Warning|a trigger|Child a trigger is not allowed and will be ignored." }, Messages(limited.Validate()));

        // an action allows no framework child at all; its own parent check comes first
        var action = ComponentFixtures.Child(root, "action").AddComponent<RecordingInstant>();
        ComponentFixtures.Child(action.GameObject, "sub").AddComponent<RecordingInstant>();
        Assert.Equal(new[] { "Warning|sub|Child sub is not allowed and will be ignored." }, Messages(action.Validate()));

        // a class without the attribute checks nothing
        Assert.Empty(container.Validate());
    }

    [Fact]
    public void AnOnOnlyTriggerWarnsAboutEveryContinuousActionNearIt()
    {
        var parent = ComponentFixtures.Child(root, "state");
        var trigger = ComponentFixtures.Child(parent, "trigger").AddComponent<TestTrigger>();
        ComponentFixtures.Child(parent, "looping").AddComponent<ContinuousAction>();
        ComponentFixtures.Child(parent, "instant").AddComponent<RecordingInstant>();
        Assert.Empty(trigger.Validate());

        // A trigger that also fires off can stop the looping action, so the first check is empty.
        // Once it fires on only, the continuous sibling is named and the instant one is not.
        trigger.Kind = VUKTriggerType.FiresOnOnly;
        Assert.Equal(
            new[] { "Warning||VUKAction [looping] is continuous and will never be turned off when this trigger is fired as it only fires ON" },
            Messages(trigger.Validate()));
    }

    /// <summary>
    /// Has one field for each case of ValidateField: a target that reports a problem, a null one,
    /// and a number that cannot be validated.
    /// </summary>
    private sealed class WithFields : VUKComponent
    {
        public VUKTarget target = new(VUKTargetType.Tagged);
        public VUKTarget? missing = null;
        public int number = 3;
    }

    [Fact]
    public void ValidateFieldStampsTheFieldsOwnResults()
    {
        var component = new GameObject("fields").AddComponent<WithFields>();
        // The object has no parent, yet there is a single result, since only the named field is
        // examined. The target does not know its owner, so ValidateField fills in the field name
        // and the component.
        var result = Assert.Single(component.ValidateField("target"));
        Assert.Equal((ValidationResultType.Error, "target", "Name must not be empty."), (result.type, result.name, result.message));
        Assert.Same(component, result.component);

        // A null field and an unknown name both give an empty list. Only a field that exists but
        // has the wrong type throws.
        Assert.Empty(component.ValidateField("missing"));
        Assert.Empty(component.ValidateField("noSuchField"));
        var ex = Assert.Throws<ArgumentException>(() => component.ValidateField("number"));
        Assert.Equal("Field 'number' is not IValidatable for 'fields'", ex.Message);
    }

    [Fact]
    public void TypedValuesReportReferenceProblems()
    {
        // An Owner target makes the value a reference, which then needs a reference name.
        var owner = new FloatValue(VUKTargetType.Owner);
        Assert.True(owner.IsReference);
        Assert.Equal(new[] { "Error||Reference Name not set!" }, Messages(owner.Validate()));
        Assert.False(new FloatValue(VUKTargetType.None).IsReference);

        var number = new FloatValue();
        // The opposite mistake: a name is set on a value that is not a reference. For a number
        // this is an error, for a game object only a warning.
        number.referenceTarget.referenceName = "score";
        Assert.Equal(new[] { "Error||Target has reference name set to score, which will not function correctly in this context." }, Messages(number.Validate()));
        var objects = new GameObjectValue();
        objects.referenceTarget.referenceName = "score";
        Assert.Equal(new[] { "Warning||Target has reference name set to score, which is most likely not what you want." }, Messages(objects.Validate()));
    }

    [Fact]
    public void AttributesAnswerFromTheirLists()
    {
        var allowed = new VUKAllowSubObjects(typeof(VUKAction), typeof(VUKCondition));
        Assert.True(allowed.HasTypes);
        // RecordingInstant is not in the list itself; it matches because it derives from
        // VUKAction.
        Assert.True(allowed.Find(typeof(RecordingInstant)));
        Assert.False(allowed.Find(typeof(TestTrigger)));
        Assert.False(new VUKAllowSubObjects().HasTypes);

        using (var capture = EngineLog.Capture())
        {
            allowed.Print("allowed");
            new VUKAllowSubObjects().Print("empty");
            Assert.Equal(new[] { "allowed: VUKAction", "allowed: VUKCondition", "empty: No types" }, capture.Messages);
        }

        var types = new VUKAllowChildActionTypes(VUKActionType.Stop | VUKActionType.Complete);
        Assert.True(types.HasActionTypes);
        // One shared flag is enough: the attribute has Stop and Complete, the question asks for
        // Complete or Else, and Complete is in both. Else alone has no overlap.
        Assert.True(types.HasActionType(VUKActionType.Complete | VUKActionType.Else));
        Assert.False(types.HasActionType(VUKActionType.Else));
        Assert.False(new VUKAllowChildActionTypes(VUKActionType.None).HasActionTypes);

        var categories = new Dictionary<string, List<VUKCategory.VUKType>>();
        var motion = new VUKCategory("Motion");
        // The first call creates the "Motion" list and the second appends to it, in call order.
        // The category without a name adds no entry, so "Motion" stays the only key.
        motion.AddTo(typeof(RecordingInstant), categories);
        motion.AddTo(typeof(ContinuousAction), categories);
        new VUKCategory().AddTo(typeof(TestTrigger), categories);
        Assert.Equal(new[] { "Motion" }, categories.Keys);
        Assert.Equal(new[] { typeof(RecordingInstant), typeof(ContinuousAction) }, categories["Motion"].Select(t => t.type));
        Assert.Same(motion, categories["Motion"][0].category);

        var opened = new List<string>();
        // The handler is static and shared with other tests, so it is put back in the finally
        // block even if Open throws.
        var previous = Application.UrlHandler;
        Application.UrlHandler = opened.Add;
        try
        {
            new VUKHelp("https://help.example/vuk").Open(typeof(RecordingInstant));
        }
        finally
        {
            Application.UrlHandler = previous;
        }
        // The help page is opened at an anchor made from the type's name in lower case.
        Assert.Equal(new[] { "https://help.example/vuk#recordinginstant" }, opened);
    }
}
