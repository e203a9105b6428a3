namespace Korvane.Engine.UI;

/// <summary>Marker of every toolkit event handler interface.</summary>
public interface IEventSystemHandler
{
}
