using Korvane.Engine;
using Korvane.Players;

namespace Korvane.VUK;

/// <summary>Saves the state machines of its targets now; stops once every save has finished.</summary>
[VUKCategory("State Machine")]
[VUKDescription("Saves the state machines of the target objects.")]
public class SaveStateMachineAction : VUKAction
{
    public VUKTarget target = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (IsRunning) return runDeferred!;
        var saves = new List<Deferred>();
        var run = base.Run(context);
        target?.WithTargets(context, obj =>
        {
            var machine = obj.GetComponent<StateMachine>();
            if (machine is null) return;
            var player = obj.GetComponent<PlayerCharacter>();
            Deferred save;
            try
            {
                save = machine.Save(player?.account, player?.character);
            }
            catch (Exception ex)
            {
                save = Deferred.Fail(ex);
            }
            saves.Add(save);
        });
        var gathered = Deferred.GatherResults(saves);
        // The failure is reported once, below; the single saves' errors are handled by that.
        foreach (var save in saves) save.AddErrback(static (_, _) => null);
        gathered.AddBoth((result, _) =>
        {
            if (result is Exception error) EngineLog.Error(error.Message, this);
            // A run stopped early and started again is not this run.
            if (ReferenceEquals(runDeferred, run)) Stop();
            return null;
        });
        return run;
    }
}
