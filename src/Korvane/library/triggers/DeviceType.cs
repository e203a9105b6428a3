namespace Korvane.VUK;

/// <summary>Classes of device, each a fixed set of platform codes (see <see cref="PlatformCodes"/>).</summary>
public enum DeviceType
{
    Mobile = 0,
    Desktop = 1,
    Console = 2,
    Browser = 3,
}
