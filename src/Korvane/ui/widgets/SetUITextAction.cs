/*
 * Builds a text from three values and writes it to the targets' text widgets or text meshes. Run
 * records the old texts if they are to come back, shows the new one and, with keepUpdated,
 * subscribes to the values so that a change calls Show again. With neither option set, Run ends by
 * calling Stop. Otherwise the action stays running until Stop drops the subscriptions, restores
 * the texts and ends the base run, in that order.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Writes prefix + body + postfix into each target's text widget, else its 3D text mesh. With
/// <see cref="keepUpdated"/> each widget follows changes of the three values until the action stops (a
/// constant has nothing to follow); with <see cref="revertOnStop"/> the former texts come back when it stops.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Sets the text of the target objects' texts, optionally keeping it up to date.")]
public class SetUITextAction : VUKAction
{
    public VUKTarget target = new();
    public StringValue body = new();
    public StringValue prefix = new();
    public StringValue postfix = new();
    public bool revertOnStop;
    public bool keepUpdated;

    [NonSerializedField] public List<EventSubscription>? subscriptions;

    /// <summary>Each text widget or text mesh with its text before this run; filled only with <see cref="revertOnStop"/>.</summary>
    [NonSerializedField] public OrderedDictionary<Component, string>? originalValues;

    public override bool IsContinuous => revertOnStop || keepUpdated;

    public override bool IsInstant => !IsContinuous;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "body", "prefix", "postfix" }) results.AddRange(ValidateField(field));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        // Returning early keeps the current records and subscriptions; replacing the list here
        // would leave the old subscriptions with nothing to unsubscribe them.
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var records = new OrderedDictionary<Component, string>(ReferenceEqualityComparer.Instance);
        var subs = new List<EventSubscription>();
        originalValues = records;
        subscriptions = subs;
        target?.WithTargets(context, obj =>
        {
            Component? widget = obj.GetComponent<Text>();
            // The text mesh is looked up only when the object has no Text, so an object with both
            // gets its Text changed and its mesh left alone.
            widget ??= obj.GetComponent<TextMesh>();
            if (widget is null) return;
            // Must precede Show, or the new text would be recorded as the former one.
            if (revertOnStop) records.TryAdd(widget, ReadText(widget));
            Show(widget, context);
            if (!keepUpdated) return;
            foreach (var part in new[] { body, prefix, postfix })
            {
                // The callback ignores the changed value it is handed and rebuilds the whole text,
                // since a new prefix still needs the current body and postfix.
                var sub = part?.Subscribe(context, _ => Show(widget, context), false);
                if (sub is not null) subs.Add(sub);
            }
        });
        if (!IsContinuous) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (subscriptions is not null)
        {
            // Done before the texts are restored, so that a later change of a value cannot
            // overwrite them.
            foreach (var sub in subscriptions) sub.Unsubscribe();
            subscriptions.Clear();
        }
        if (revertOnStop && originalValues is not null)
            foreach (var (widget, text) in originalValues)
                if (widget.Exists()) WriteText(widget, text);
        return base.Stop();
    }

    private void Show(Component widget, VUKContext context)
    {
        // A subscription can call this after the widget was destroyed.
        if (!widget.Exists()) return;
        // A missing part counts as empty: prefix "Score: ", body "12" and a null postfix give
        // "Score: 12".
        WriteText(widget, (prefix?.GetValue(context) ?? "") + (body?.GetValue(context) ?? "") + (postfix?.GetValue(context) ?? ""));
    }

    /// <summary>
    /// The cast relies on Run passing on nothing but a Text or a TextMesh.
    /// </summary>
    private static string ReadText(Component widget) => widget is Text text ? text.Value : ((TextMesh)widget).Text;

    private static void WriteText(Component widget, string value)
    {
        if (widget is Text text) text.Value = value;
        else ((TextMesh)widget).Text = value;
    }
}
