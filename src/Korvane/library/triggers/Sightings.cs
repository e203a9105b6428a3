using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// One polling check of the proximity and raycast triggers: collects the objects sighted in this check against
/// those announced before, then announces departures (OFF) before arrivals (ON).
/// </summary>
internal sealed class Sightings
{
    private readonly List<GameObject> active;
    private readonly VUKTarget? collideTarget;
    private readonly VUKContext context;

    public readonly List<GameObject> newTargets = new();
    public readonly List<GameObject> notSeenTargets;

    public Sightings(List<GameObject> active, VUKTarget? collideTarget, VUKContext context)
    {
        this.active = active;
        this.collideTarget = collideTarget;
        this.context = context;
        notSeenTargets = new List<GameObject>(active);
    }

    /// <summary>
    /// An object found by the physics. Not yet announced: it is new (once per sighting, so once per collider
    /// and per position). Announced: it is still there.
    /// </summary>
    public void Sight(GameObject obj)
    {
        if (collideTarget is not null && collideTarget.type != VUKTargetType.None)
        {
            // Resolved anew for every sighting: the objects it stands for may change during the check.
            foreach (var allowed in collideTarget.GetTargets(context))
                if (allowed == obj) Note(obj);
            return;
        }
        Note(obj);
    }

    private void Note(GameObject obj)
    {
        if (!active.Contains(obj)) newTargets.Add(obj);
        else notSeenTargets.Remove(obj);
    }

    /// <summary>
    /// In new-targets mode each arrival is announced once and each departure once; otherwise the whole group
    /// in range turns the trigger on, and an empty range turns it off. The first check always announces an
    /// empty range.
    /// </summary>
    public void Finish(VUKTrigger trigger, bool justStarted, bool tnt)
    {
        if (notSeenTargets.Count > 0)
        {
            foreach (var gone in notSeenTargets) active.Remove(gone);
            trigger.Fire(false, notSeenTargets);
        }
        if (newTargets.Count == 0)
        {
            if (justStarted || (!tnt && trigger.triggered)) trigger.Fire(false, newTargets);
        }
        else if (tnt)
        {
            active.AddRange(newTargets);
            trigger.Fire(true, newTargets);
        }
        else if (!trigger.triggered)
        {
            trigger.Fire(true, newTargets);
        }
    }
}
