namespace Korvane.Engine;

/// <summary>Advances every enabled animator on scaled time, after Update and the tasks resumed after it.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly List<Animator> animators = new();
    // Reused snapshot: an animator's events may add or remove animators while the pass runs.
    private Animator[] buffer = Array.Empty<Animator>();

    public IReadOnlyList<Animator> Animators => animators;

    internal void Add(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Remove(Animator animator) => animators.Remove(animator);

    protected internal override void OnAnimate()
    {
        if (animators.Count == 0) return;
        var deltaTime = Time.DeltaTime;
        var count = animators.Count;
        if (buffer.Length < count) buffer = new Animator[Math.Max(count, buffer.Length * 2)];
        animators.CopyTo(buffer);
        for (var i = 0; i < count; i++)
        {
            var animator = buffer[i];
            buffer[i] = null!;
            if (!animator.IsActiveAndEnabled) continue;
            try
            {
                animator.Step(deltaTime);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, animator);
            }
        }
    }

    protected internal override void OnReset() => animators.Clear();
}
