namespace Korvane.AI;

/// <summary>
/// The search record of one grid cell. Its neighbour array is made once when the grid starts; a search
/// writes the costs and flags and clears the flags again when it ends. The sum of the two costs is kept
/// as they are written, so sorting the open list reads one number per node.
/// </summary>
public class Node : IComparable<Node>
{
    private float cost;
    private float estimate;

    public int loc;
    public bool closed;
    public bool open;
    public Node[] neighbors = Array.Empty<Node>();
    public Node? previous;

    public Node()
    {
    }

    public Node(int loc) => this.loc = loc;

    /// <summary>Cost of the route from the start of the search.</summary>
    public float g
    {
        get => cost;
        set
        {
            cost = value;
            f = value + estimate;
        }
    }

    /// <summary>Estimated cost from here to the goal.</summary>
    public float h
    {
        get => estimate;
        set
        {
            estimate = value;
            f = cost + value;
        }
    }

    /// <summary><see cref="g"/> + <see cref="h"/>, the value the open list is sorted by.</summary>
    public float f { get; private set; }

    internal void SetCosts(float g, float h)
    {
        cost = g;
        estimate = h;
        f = g + h;
    }

    /// <summary>−1 when this node is the dearer, 0 when the two cost the same, 1 when this one is the cheaper.</summary>
    public virtual int CompareTo(Node? other)
    {
        return other is null ? 1 : SortedInsertion.Compare(f, other.f);
    }

    public override string ToString() => string.Format("Loc: {0}, Cost {1}", loc, f);
}
