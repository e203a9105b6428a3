namespace Korvane.VUK;

/// <summary>The kind of objects a <see cref="VUKTarget"/> stands for.</summary>
public enum VUKTargetType
{
    None = 0,
    Player = 1,
    Owner = 2,
    Targeted = 3,
    Named = 4,
    Tagged = 5,
    Local = 6,
    Global = 7,
    AssetBundle = 8,
}
