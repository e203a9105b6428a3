namespace Korvane.AI;

/// <summary>Search states of a grid node; the grid search keeps them in the node's own flags instead.</summary>
public enum NodeState
{
    Unexplored = 0,
    Frontier = 1,
    Explored = 2,
}
