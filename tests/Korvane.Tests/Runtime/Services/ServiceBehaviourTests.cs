using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Runtime.Services;

public class ServiceBehaviourTests
{
    private readonly List<string> calls = new();

    public ServiceBehaviourTests()
    {
        EngineLoop.Reset();
        Journal.Entries.Clear();
    }

    [Fact]
    public void The_service_bus_names_the_service_object_carries_no_context_and_survives_a_failing_callback()
    {
        using var log = EngineLog.Capture();
        var service = new GameObject("Svc").AddComponent<RecordingService>();
        var seen = new List<VUKEvent>();
        service.Subscribe("Changed", e => { seen.Add(e); calls.Add("once"); }, once: true);
        service.Subscribe("Changed", _ => throw new InvalidOperationException("service callback failed"));
        service.Subscribe("Changed", e => { seen.Add(e); calls.Add("always"); });

        service.FireEvent("Changed", 3);
        service.FireEvent("Changed", 4);
        service.FireEvent("Unheard", 5);

        Assert.Equal(new[] { "once", "always", "always" }, calls);
        Assert.Same(service.GameObject, seen[0].source);
        Assert.Null(seen[0].context);
        Assert.Equal(3, seen[0].data);
        Assert.Equal(2, log.Errors.Count());
        Assert.All(log.Errors, e => Assert.Same(service.GameObject, e.Context));
    }

    [Fact]
    public void Unsubscribing_through_the_handle_uses_the_service_bus_and_drops_the_emptied_name()
    {
        var service = new GameObject("Svc").AddComponent<RecordingService>();
        var handle = service.Subscribe("Changed", _ => calls.Add("x"));
        Assert.Same(service, handle.manager);

        handle.Unsubscribe();
        service.FireEvent("Changed", null);

        Assert.Empty(calls);
        Assert.True(service.Callbacks.IsEmpty);
    }

    [Fact]
    public void Active_reads_and_writes_the_objects_own_flag_not_its_parents()
    {
        var parent = new GameObject("Parent");
        var service = new GameObject("Svc").AddComponent<RecordingService>();
        service.Transform.SetParent(parent.Transform, false);
        parent.SetActive(false);

        Assert.True(service.Active);
        service.Active = false;
        Assert.False(service.GameObject.ActiveSelf);
        service.Active = true;
        Assert.True(service.GameObject.ActiveSelf);
    }

    [Fact]
    public void Filtering_children_takes_the_first_match_of_each_active_direct_child()
    {
        var service = new GameObject("Svc").AddComponent<RecordingService>();
        GameObject Child(string name, Transform parent)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            return go;
        }
        var a = Child("A", service.Transform).AddComponent<RecordingAction>();
        Child("Plain", service.Transform);
        var inactive = Child("Off", service.Transform);
        inactive.AddComponent<RecordingAction>();
        inactive.SetActive(false);
        var twoOnOne = Child("Two", service.Transform);
        var b = twoOnOne.AddComponent<RecordingAction>();
        twoOnOne.AddComponent<RecordingAction>();
        Child("Grandchild", Child("Holder", service.Transform).Transform).AddComponent<RecordingAction>();
        var c = Child("C", service.Transform).AddComponent<RecordingAction>();

        Assert.Equal(new[] { a, b, c }, service.FilterChildren<RecordingAction>());
        Assert.Equal(new[] { b }, service.FilterChildren<RecordingAction>(x => x.Name == "Two"));
    }

    [Fact]
    public void A_hosted_service_registers_its_object_by_name_when_it_starts_and_leaves_when_destroyed()
    {
        var tree = new HostBuilder();
        var names = tree.Service<RecordingNames>("Names");
        var service = tree.Service<RecordingService>("Svc");
        tree.Build();
        EngineLoop.Step();
        Assert.Contains(service.GameObject, names.registered);

        EngineObject.Destroy(service.GameObject);
        EngineLoop.Step();

        Assert.DoesNotContain(service.GameObject, names.registered);
    }

    [Fact]
    public void A_service_without_a_host_registers_nowhere()
    {
        var service = new GameObject("Svc").AddComponent<RecordingService>();
        EngineLoop.Step();
        EngineObject.Destroy(service.GameObject);
        EngineLoop.Step();
        Assert.Empty(Journal.Entries);
    }
}
