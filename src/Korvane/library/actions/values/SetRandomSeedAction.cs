using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Seeds the game's one random generator, which every later draw uses. With <see cref="randomSeed"/> a
/// fresh seed is made and written into <see cref="seed"/>, so the seed used can be read back. With
/// <see cref="revertOnStop"/> the stop puts the generator back as it was, undoing the draws made since.
/// </summary>
[VUKCategory("Random")]
[VUKDescription("Seeds the random number generator with a given or a fresh seed.")]
public class SetRandomSeedAction : VUKAction
{
    public IntegerValue seed = new();
    public BoolValue randomSeed = new();
    public bool revertOnStop;
    [NonSerializedField] public RandomState originalState;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("seed"));
        return results;
    }

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        if (!ValueActions.Work(this, () =>
            {
                originalState = EngineRandom.State;
                if (ValueActions.Read(randomSeed, context))
                    seed?.SetValue(context, FreshSeed());
                EngineRandom.InitState(ValueActions.Read(seed, context));
            }))
            return run;
        if (!revertOnStop) Stop();
        return run;
    }

    private static int FreshSeed()
    {
        Span<byte> bytes = stackalloc byte[16];
        Guid.NewGuid().TryWriteBytes(bytes);
        return BitConverter.ToInt32(bytes);
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop) EngineRandom.State = originalState;
        return base.Stop();
    }
}
