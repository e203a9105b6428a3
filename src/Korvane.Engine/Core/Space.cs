/*
 * Chooses whether Translate and Rotate work along the transform's own axes or the world's.
 */
namespace Korvane.Engine;

public enum Space
{
    World,
    Self,
}
