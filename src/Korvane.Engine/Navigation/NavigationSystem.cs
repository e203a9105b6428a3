/*
 * Keeps a list of agents without duplicates and, on each navigate pass, steers the active ones
 * with the frame's delta time. The pass walks a copy of the list, so agents can be added or
 * removed while one steers; an agent added then waits for the next pass.
 */
namespace Korvane.Engine;

/// <summary>Steers every enabled navigation agent once per frame, in the order they were enabled.</summary>
internal sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavMeshAgent> agents = new();
    private readonly List<NavMeshAgent> snapshot = new();

    public static NavigationSystem Instance => EngineLoop.GetSystem<NavigationSystem>();

    public void Add(NavMeshAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    public void Remove(NavMeshAgent agent) => agents.Remove(agent);

    protected internal override void OnNavigate()
    {
        if (agents.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(agents);
        var delta = Time.DeltaTime;
        foreach (var agent in snapshot)
        {
            if (!agent.IsActiveAndEnabled) continue;
            // Caught per agent, so one that throws is logged and those after it still steer.
            try
            {
                agent.Steer(delta);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, agent);
            }
        }
    }

    protected internal override void OnReset() => agents.Clear();
}
