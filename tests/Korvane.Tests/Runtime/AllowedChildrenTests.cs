/*
 * Builds a container with one child of a given kind and checks whether validation complains about
 * that child. The parent sits under a root object, so it has a parent of its own.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Runtime;

/// <summary>Which framework children each container accepts, as its validation reports them.</summary>
public sealed class AllowedChildrenTests
{
    public AllowedChildrenTests() => EngineLoop.Reset();

    /// <summary>
    /// A state machine takes states as well as actions, while a state or a waiting action takes
    /// actions but no triggers.
    /// </summary>
    [Theory]
    [InlineData(typeof(State), "action", true)]
    [InlineData(typeof(State), "condition", false)]
    [InlineData(typeof(State), "trigger", false)]
    [InlineData(typeof(StateMachine), "action", true)]
    [InlineData(typeof(StateMachine), "state", true)]
    [InlineData(typeof(StateMachine), "condition", false)]
    [InlineData(typeof(WaitForFramesAction), "action", true)]
    [InlineData(typeof(WaitForFramesAction), "trigger", false)]
    public void ContainersReportChildrenOfKindsTheyDoNotTake(Type container, string childKind, bool allowed)
    {
        var root = new GameObject("Root");
        var parent = new GameObject("Parent");
        parent.Transform.SetParent(root.Transform, false);
        var component = (VUKComponent)parent.AddComponent(container);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.AddComponent(childKind switch
        {
            "action" => typeof(WaitForFramesAction),
            "condition" => typeof(HasStateCondition),
            "trigger" => typeof(ChangeStateTrigger),
            _ => typeof(State),
        });

        // Only this exact message counts, so other validation results cannot sway the outcome. The
        // doubled word is the child's object name.
        var warnings = component.Validate().Where(r => r.message == "Child child is not allowed and will be ignored.");
        Assert.Equal(allowed, !warnings.Any());
    }
}
