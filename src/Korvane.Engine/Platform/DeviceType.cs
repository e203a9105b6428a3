/*
 * Kinds of device a game can ask about; Application.DeviceType always answers Desktop.
 */
namespace Korvane.Engine;

public enum DeviceType
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}
