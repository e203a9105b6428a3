/*
 * Switches one component per target on or off, and can undo that on Stop. Run looks the component
 * up by type name, records its present flag in the dictionary for its kind, and only then writes
 * the new flag. With revertOnStop the action stays running until Stop is called, and Stop writes
 * the recorded flags back; without it, Run calls Stop itself and the new flags remain. Each new
 * run starts with empty dictionaries, so it does not restore flags from an earlier one.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Enables or disables one component, named by its type, on each target; with <see cref="revertOnStop"/> it
/// stays running and gives each component its former flag back when stopped.
/// </summary>
[VUKCategory("GameObject")]
[VUKDescription("Enables or disables a component, named by its type, on the target objects.")]
public class SetComponentEnabledAction : VUKAction
{
    public VUKTarget target = new();
    public BoolValue enable = new();
    /// <summary>The component's type name; only the literal text is used.</summary>
    public StringValue componentType = new("");
    public bool revertOnStop;

    [NonSerializedField] public OrderedDictionary<Behaviour, bool>? behaviourStates;
    [NonSerializedField] public OrderedDictionary<Renderer, bool>? rendererStates;
    [NonSerializedField] public OrderedDictionary<Collider, bool>? colliderStates;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("enabled"));
        results.AddRange(ValidateField("componentType"));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No Target is specificed, so nothing will happen."));
        if (componentType is not null && string.IsNullOrEmpty(componentType.value))
            results.Add(ValidationResult.Warning(this, "componentType", "No Component type is specified, so nothing will happen."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Going on here during a run would replace the dictionaries and record flags that this
        // action has already changed.
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var behaviours = new OrderedDictionary<Behaviour, bool>();
        var renderers = new OrderedDictionary<Renderer, bool>();
        var colliders = new OrderedDictionary<Collider, bool>();
        behaviourStates = behaviours;
        rendererStates = renderers;
        colliderStates = colliders;
        var typeName = componentType?.value;
        if (!string.IsNullOrEmpty(typeName))
        {
            target?.WithTargets(context, obj =>
            {
                // A target with no matching component, or whose match is of none of the three
                // kinds below, is left as it is.
                var component = FindByTypeName(obj, typeName);
                // Renderers are behaviours in this engine; they keep a record of their own kind.
                switch (component)
                {
                    case Renderer renderer:
                        // TryAdd keeps the first flag if a component comes up twice: one that was
                        // enabled and that this run has disabled stays recorded as enabled.
                        renderers.TryAdd(renderer, renderer.Enabled);
                        renderer.Enabled = Read(context);
                        break;
                    case Behaviour behaviour:
                        behaviours.TryAdd(behaviour, behaviour.Enabled);
                        behaviour.Enabled = Read(context);
                        break;
                    case Collider collider:
                        colliders.TryAdd(collider, collider.Enabled);
                        collider.Enabled = Read(context);
                        break;
                }
            });
        }
        // With revertOnStop false, Stop skips the restoring loops and only ends the run.
        if (!revertOnStop) Stop();
        return run;
    }

    public override bool Stop()
    {
        // The dictionaries outlive the run, so this test keeps a second Stop from writing the old
        // flags again over later changes.
        if (!IsRunning) return false;
        if (revertOnStop)
        {
            // Components destroyed during the run are skipped.
            if (behaviourStates is not null)
                foreach (var entry in behaviourStates)
                    if (entry.Key.Exists()) entry.Key.Enabled = entry.Value;
            if (rendererStates is not null)
                foreach (var entry in rendererStates)
                    if (entry.Key.Exists()) entry.Key.Enabled = entry.Value;
            if (colliderStates is not null)
                foreach (var entry in colliderStates)
                    if (entry.Key.Exists()) entry.Key.Enabled = entry.Value;
        }
        return base.Stop();
    }

    /// <summary>
    /// Evaluated anew for each matched component; a missing value counts as false and so disables.
    /// </summary>
    private bool Read(VUKContext context) => enable is not null && enable.GetValue(context);

    /// <summary>The object's first component whose class is named so, by short or full name.</summary>
    private static Component? FindByTypeName(GameObject obj, string typeName)
    {
        foreach (var component in obj.GetComponents<Component>())
        {
            // GetType gives the concrete class, so the name of a base type finds nothing; the
            // comparison is case-sensitive.
            var type = component.GetType();
            if (type.Name == typeName || type.FullName == typeName) return component;
        }
        return null;
    }
}
