namespace Korvane.Engine;

/// <summary>In a copy's serialised form: a reference to an object (or one of its components) inside the copied subtree.</summary>
internal sealed class CopyReference
{
    public CopyReference(int id, int componentIndex)
    {
        Id = id;
        ComponentIndex = componentIndex;
    }

    public int Id { get; }

    /// <summary>Index in the object's component list, or -1 for the object itself.</summary>
    public int ComponentIndex { get; }
}
