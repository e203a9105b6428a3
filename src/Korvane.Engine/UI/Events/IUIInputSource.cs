namespace Korvane.Engine.UI;

/// <summary>Where the event system's pointer and keys come from; polled once per frame in the input phase.</summary>
public interface IUIInputSource
{
    UIInputFrame Poll();
}
