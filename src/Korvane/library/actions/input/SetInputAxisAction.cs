using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Overrides a named axis of <see cref="InputWrapper"/>; with <see cref="continuous"/> it writes the axis again
/// every frame, so a changing variable keeps flowing into it. Nothing unsets the override when it stops.
/// </summary>
[VUKCategory("Input")]
[VUKDescription("Sets the value of a named input axis.")]
public class SetInputAxisAction : VUKAction
{
    public StringValue axis = new();
    public FloatValue value = new();
    public bool continuous;

    [NonSerializedField] public VUKContext? cachedContext;

    public override bool IsContinuous => continuous;

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        Write(context);
        if (continuous) cachedContext = context;
        else Stop();
        return run;
    }

    public override bool Stop()
    {
        cachedContext = null;
        return base.Stop();
    }

    protected override void Update()
    {
        if (IsRunning && cachedContext is not null) Write(cachedContext);
    }

    private void Write(VUKContext context)
    {
        var name = axis?.GetValue(context);
        if (string.IsNullOrEmpty(name)) return;
        InputWrapper.SetAxis(name, value is null ? 0f : value.GetValue(context));
    }
}
