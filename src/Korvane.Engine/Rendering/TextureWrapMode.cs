namespace Korvane.Engine;

/// <summary>How texture reads outside 0..1 behave.</summary>
public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
}
