using Korvane.Engine;

/// <summary>Kept so that scenes naming it still load; it does nothing.</summary>
public class UntypedValueTrigger : Behaviour
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}
