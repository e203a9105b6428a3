/*
 * Currency kinds carried by AnalyticsItemSpentAction; an unset field holds Soft, the zero value.
 */
namespace Korvane.VUK;

public enum AcquisitionType
{
    Soft = 0,
    Premium = 1,
}
