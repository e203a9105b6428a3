namespace Korvane.Engine;

/// <summary>A template in an asset cache: its inert root and the ids its file gave to its objects.</summary>
internal sealed class LoadedTemplate
{
    public LoadedTemplate(string file, GameObject root, IReadOnlyDictionary<int, GameObject> ids)
    {
        File = file;
        Root = root;
        Ids = ids;
    }

    public string File { get; }

    public GameObject Root { get; }

    public IReadOnlyDictionary<int, GameObject> Ids { get; }

    /// <summary>True while its references are being resolved: a copy made now would miss some of them.</summary>
    public bool Resolving { get; set; }
}
