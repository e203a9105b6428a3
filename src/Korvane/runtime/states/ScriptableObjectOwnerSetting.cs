namespace Korvane.VUK;

/// <summary>Where a configuration object that runs actions takes the owner of their context.</summary>
public enum ScriptableObjectOwnerSetting
{
    /// <summary>The object of the component that notified it; a new context each time.</summary>
    AnimatorGameObject = 0,

    /// <summary>No owner; one context, made once.</summary>
    None = 1,

    /// <summary>The player object; one context, once found.</summary>
    Player = 2,

    /// <summary>The object named by the owner text; one context, once found.</summary>
    Named = 3,

    /// <summary>The first object tagged with the owner text; one context, once found.</summary>
    Tagged = 4,
}
