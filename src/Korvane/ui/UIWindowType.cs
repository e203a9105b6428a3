namespace Korvane.VUK;

/// <summary>The kind of a window; each names the mount point under the main canvas that windows of that kind open under.</summary>
public enum UIWindowType
{
    HUD = 0,
    Dialog = 1,
    Panel = 2,
    Popup = 3,
}
