namespace Korvane.VUK;

/// <summary>How a state machine forms the type name it is saved under.</summary>
public enum StorageKeyType
{
    /// <summary>The machine's class name.</summary>
    ClassName = 0,

    /// <summary>The machine's object name without the copy suffix.</summary>
    InstanceName = 1,
}
