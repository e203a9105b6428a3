using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Names;

/// <summary>Makes its object findable by name and tag through the name registry while it lives.</summary>
public class RegisterName : Behaviour
{
    // Weak: the registry may go before this object does, and must not be kept alive by it.
    public WeakReference<INameService>? weakNameService;

    protected override void Start()
    {
        var conductor = Conductor.instance;
        if (!conductor.Exists()) return;
        var service = conductor.GetLocalServiceByInterface<INameService>();
        weakNameService = service is null ? null : new WeakReference<INameService>(service);
        service?.Register(GameObject);
    }

    protected override void OnDestroy()
    {
        if (weakNameService is null || !weakNameService.TryGetTarget(out var service)) return;
        if (service is EngineObject obj && !obj.Exists()) return;
        service.Remove(GameObject);
    }
}
