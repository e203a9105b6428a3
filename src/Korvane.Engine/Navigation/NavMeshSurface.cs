namespace Korvane.Engine;

/// <summary>Puts its <see cref="navMeshData"/>, placed by its own transform, on the navigation mesh while it is enabled.</summary>
public sealed class NavMeshSurface : Behaviour
{
    public NavMeshData? navMeshData;

    protected internal override void OnEnable() => NavMesh.AddSurface(this);

    protected internal override void OnDisable() => NavMesh.RemoveSurface(this);
}
