namespace Korvane.VUK.Values;

/// <summary>A stored list of values of any kind below a value holder; it holds an empty list from its start on when it was given none.</summary>
public class UntypedListValueComponent : VUKGenericListValueComponent<object?>
{
    public UntypedListValueComponent()
    {
    }

    /// <summary>Before the first frame, unannounced: a write would tell the holder of a change nobody made.</summary>
    protected override void Start()
    {
        base.Start();
        value ??= new List<object?>();
    }
}
