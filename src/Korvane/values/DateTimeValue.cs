/*
 * Carries a date and time, which can only be supplied after construction.
 */
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class DateTimeValue : VUKValue<DateTime>
{
    public DateTimeValue()
    {
    }
}
