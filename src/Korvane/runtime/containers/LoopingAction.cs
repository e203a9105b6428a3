using System.Collections;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// An action list that runs its children round after round: a number of rounds or without end, with a pause
/// after each round, while its child condition holds, until its child trigger turns ON or it is stopped. The
/// children of every round share the caller's context object.
/// </summary>
[VUKAllowSubObjects(typeof(VUKAction), typeof(VUKTrigger), typeof(VUKCondition))]
[VUKDescription("Runs its child actions again and again, with a pause, a count, a condition and a stop trigger.")]
public class LoopingAction : ActionList
{
    /// <summary>The pause after each round, in seconds of game time.</summary>
    public FloatValue delay = new(0f);

    /// <summary>The number of rounds: 0 runs without end, a negative number runs none.</summary>
    public IntegerValue loops = new(0);

    /// <summary>The condition is tested before each round (true) or after each round's pause (false).</summary>
    public BoolValue checkAtBeginning = new(true);

    /// <summary>The open round; resolved when its children have finished.</summary>
    [NonSerializedField] public Deferred? currentActionRun;

    [NonSerializedField] public int loopCount;

    [NonSerializedField] public Coroutine? loopTask;

    [NonSerializedField] public float delayTime;

    private readonly TriggerCallback stopCallback;

    public LoopingAction()
    {
        stopCallback = OnStopTrigger;
    }

    /// <summary>The stop trigger: the trigger on the first active child that carries one.</summary>
    public VUKTrigger? Trigger
    {
        get
        {
            var triggers = FilterChildren<VUKTrigger>();
            return triggers.Count > 0 ? triggers[0] : null;
        }
    }

    public VUKCondition? Condition
    {
        get
        {
            var conditions = FilterChildren<VUKCondition>();
            return conditions.Count > 0 ? conditions[0] : null;
        }
    }

    /// <summary>
    /// The stop trigger only stops the loop. Were it a stepping trigger too, a stepping round would wait for
    /// it to fire (and it never reaches the list), so no child would ever run.
    /// </summary>
    public override List<VUKTrigger> Triggers
    {
        get
        {
            var triggers = FilterChildren<VUKTrigger>();
            if (triggers.Count > 0) triggers.RemoveAt(0);
            return triggers;
        }
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("loops"));
        results.AddRange(ValidateField("delay"));
        results.AddRange(ValidateField("checkAtBeginning"));
        if (delay is not null && !delay.IsReference && delay.value < 0f)
            results.Add(ValidationResult.Error(this, "delay", "You cannot have a negative number of time."));
        foreach (var action in Actions)
            if (action.IsContinuous)
                results.Add(ValidationResult.Error(this, "actions", "Looping Action's children can not be continuous. Please remove or check settings of " + action.GameObject.Name + "."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // The very object: a second run while running hands the rounds that follow its context.
        this.context = context;
        if (runDeferred is not null) return runDeferred;
        var run = runDeferred = new Deferred();

        Trigger?.StartListening(context, stopCallback);
        loopCount = 0;
        var pause = ReadDelay(context);
        if (pause < 0f)
        {
            EngineLog.Error("Delay Value must be greater than or equal to 0.", this);
            Stop();
        }
        delayTime = pause;
        if (!ReferenceEquals(runDeferred, run)) return run;
        var task = StartCoroutine(Loop(run));
        // A task that ended inside the call has nothing to stop any more.
        if (task is not null && !task.IsDone && ReferenceEquals(runDeferred, run)) loopTask = task;
        else if (task is null && ReferenceEquals(runDeferred, run)) Stop();
        return run;
    }

    public override void FinishedActions()
    {
        var round = currentActionRun;
        currentActionRun = null;
        round?.Callback(true);
    }

    public override bool Stop()
    {
        var task = loopTask;
        loopTask = null;
        if (task is not null) StopCoroutine(task);
        var wasRunning = IsRunning;
        var stopTrigger = Trigger;
        var result = base.Stop();
        if (wasRunning) stopTrigger?.StopListening();
        return result;
    }

    private void OnStopTrigger(VUKTrigger trigger, bool state, List<GameObject>? targets)
    {
        if (state) Stop();
    }

    private IEnumerator Loop(Deferred run)
    {
        var condition = Condition;
        var runContext = context ?? new VUKContext(GameObject);
        var atBeginning = Read(checkAtBeginning, runContext, true);
        var total = Read(loops, runContext, 0);
        if (total < 0)
        {
            Stop();
            yield break;
        }

        while (true)
        {
            if (!ReferenceEquals(runDeferred, run)) yield break;
            var roundFrame = Time.FrameCount;
            if (condition is not null && atBeginning)
            {
                var answer = new Answer();
                yield return Test(condition, answer);
                if (!ReferenceEquals(runDeferred, run)) yield break;
                if (answer.Value != true)
                {
                    Stop();
                    yield break;
                }
            }

            var round = currentActionRun = new Deferred();
            StartActions();
            yield return round;
            if (!ReferenceEquals(runDeferred, run)) yield break;

            if (delayTime > 0f) yield return new WaitForSeconds(delayTime);

            if (condition is not null && !atBeginning)
            {
                var answer = new Answer();
                yield return Test(condition, answer);
                if (!ReferenceEquals(runDeferred, run)) yield break;
                if (answer.Value != true)
                {
                    Stop();
                    yield break;
                }
            }

            loopCount++;
            if (total != 0 && loopCount >= total)
            {
                Stop();
                yield break;
            }
            // An endless loop whose round took no time would otherwise never let the frame end.
            if (total == 0 && Time.FrameCount == roundFrame) yield return null;
        }
    }

    private sealed class Answer
    {
        public bool? Value;
    }

    /// <summary>Waits for the condition's answer; a check that fails answers none, and the loop stops.</summary>
    private IEnumerator Test(VUKCondition condition, Answer answer)
    {
        var settled = false;
        condition.Check(new VUKContext(context), new List<GameObject>()).AddBoth((result, _) =>
        {
            settled = true;
            if (result is Exception error)
                EngineLog.Error("The condition of " + GameObject.Name + " failed, so the loop stops: " + error.Message, GameObject);
            else answer.Value = result is true;
            return null;
        });
        while (!settled) yield return null;
    }

    private float ReadDelay(VUKContext runContext)
    {
        if (delay is null) return 0f;
        try
        {
            return delay.GetValue(runContext);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, this);
            return 0f;
        }
    }

    private T Read<T>(Korvane.VUK.Values.IVUKValue<T>? value, VUKContext runContext, T fallback)
    {
        if (value is null) return fallback;
        try
        {
            return value.GetValue(runContext);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, this);
            return fallback;
        }
    }
}
