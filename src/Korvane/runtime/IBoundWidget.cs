using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// A component that shows another object's data: a target's binding step replaces the component's object by
/// <see cref="Binding"/>. The bound widgets implement it.
/// </summary>
internal interface IBoundWidget
{
    /// <summary>The object the widget is bound to now, or null while it has none.</summary>
    GameObject? Binding { get; }
}
