/*
 * Chooses between stepping from a list's current page and naming one.
 */
namespace Korvane.VUK;

public enum PageDirection
{
    Previous = 0,
    Next = 1,
    Custom = 2,
}
