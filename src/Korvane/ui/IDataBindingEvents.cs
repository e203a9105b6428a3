namespace Korvane.VUK;

/// <summary>Marks a widget event source, so that a bind's tooltip can find the nearest one above it.</summary>
public interface IDataBindingEvents
{
}
