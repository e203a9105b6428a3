namespace Korvane.Engine;

/// <summary>Single replaces every loaded scene (kept objects stay); Additive adds the scene beside them.</summary>
public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
