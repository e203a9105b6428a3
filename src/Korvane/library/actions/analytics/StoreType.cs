/*
 * Store kinds carried by the store click and store opened actions; unset means Soft.
 */
namespace Korvane.VUK;

public enum StoreType
{
    Soft = 0,
    Premium = 1,
}
