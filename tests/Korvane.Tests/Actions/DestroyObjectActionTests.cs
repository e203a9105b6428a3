/*
 * Runs DestroyObjectAction on objects carried by the context and reads the outcome from their
 * IsDestroyed flags and from the callback record. With a conductor present, a recording
 * multiplayer service lists the objects passed on to clients; without one, only the local
 * destruction can be seen. The constructor resets the engine for each test, because xUnit builds a
 * new instance per test.
 */
using Korvane.Engine;
using Korvane.Tests.Runtime.States;
using Korvane.VUK;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

public class DestroyObjectActionTests
{
    public DestroyObjectActionTests()
    {
        EngineLoop.Reset();
    }

    [Theory]
    [InlineData(true, new[] { "Destroy A", "Destroy B" })]
    [InlineData(false, new string[0])]
    public void Targets_are_destroyed_locally_and_through_the_service_only_when_asked(bool onClients, string[] expected)
    {
        // Fetching the recorder from the conductor gives the instance whose calls list is compared
        // below, in target order.
        var service = StateFixtures.MakeConductor(typeof(RecordingMultiplayer)).GetLocalServiceByInterface<RecordingMultiplayer>()!;
        var a = new GameObject("A");
        var b = new GameObject("B");
        var action = Make<DestroyObjectAction>();
        action.destroyOnClients = onClients;

        var run = action.Run(With(a, b));

        Assert.True(run.called);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        // The service hears of each object while it still exists.
        Assert.Equal(expected, service.calls);
    }

    [Fact]
    public void Without_a_conductor_it_destroys_locally_and_skips_targets_already_gone()
    {
        var a = new GameObject("A");
        var gone = new GameObject("Gone");
        // Leaves a dead reference among the targets, which the run has to pass over and still
        // finish.
        EngineObject.Destroy(gone);
        var action = Make<DestroyObjectAction>();

        action.Run(With(a, gone));

        Assert.True(a.IsDestroyed);
        Assert.False(action.IsRunning);
        Assert.False(action.IsInstant);
    }

    [Fact]
    public void A_target_of_kind_none_is_warned_about()
    {
        var action = Make<DestroyObjectAction>();
        action.target = new VUKTarget(VUKTargetType.None);

        Assert.Contains(action.Validate(), r => r.type == ValidationResultType.Warning && r.message == "No target is specified, so nothing will happen.");
    }
}
