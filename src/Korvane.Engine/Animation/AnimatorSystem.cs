namespace Korvane.Engine;

/// <summary>Advances every enabled animator on scaled time, after Update and the tasks resumed after it.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly List<Animator> animators = new();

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
        foreach (var animator in animators.ToArray())
        {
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
