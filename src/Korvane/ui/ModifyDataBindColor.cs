using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Changes the colour a bind on the same object gives its widget; the binds apply them in component order.</summary>
[VUKCategory("UI")]
public abstract class ModifyDataBindColor : VUKComponent
{
    public abstract Color ModifyColor(VUKContext context, Color color);

    /// <summary>The same, for a modifier that may call <paramref name="callback"/> again later with a new colour.</summary>
    public abstract Color ModifyColor(VUKContext context, Color color, Action<VUKEvent> callback);
}
