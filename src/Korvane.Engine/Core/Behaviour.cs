using System.Collections;

namespace Korvane.Engine;

/// <summary>
/// A component that can be switched on and off and that hosts resumable tasks.
/// Tasks survive <see cref="Enabled"/> = false; only deactivating or destroying the object ends them.
/// </summary>
public abstract partial class Behaviour : Component
{
    [SerializeField] private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Lifecycle.OnEnabledChanged(this);
        }
    }

    public override bool IsEnabledSelf => enabled;

    /// <summary>Starts a resumable task that runs at once up to its first wait. Returns null (with a warning) on an inactive object.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => CoroutineScheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null && coroutine.Owner == this) CoroutineScheduler.Stop(coroutine);
    }

    public void StopAllCoroutines() => CoroutineScheduler.StopAll(this);
}
