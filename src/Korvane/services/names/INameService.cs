using Korvane.Engine;

using Korvane.VUK;

namespace Korvane.Names;

/// <summary>The registry of scene objects by name (without the copy suffix, trimmed) and by tag.</summary>
public interface INameService : IService
{
    /// <summary>Enters the object under its name key and its tag; registering it again leaves one entry.</summary>
    void Register(GameObject obj);

    /// <summary>Takes the object out of its name and tag entries, dropping an entry that becomes empty.</summary>
    void Remove(GameObject obj);

    /// <summary>The registry's own list for the name (callers copy it and leave it unchanged), or null.</summary>
    List<GameObject>? GetByName(string name);

    /// <summary>The registry's own list for the tag (callers copy it and leave it unchanged), or null.</summary>
    List<GameObject>? GetByTag(string tag);

    /// <summary>The earliest registered object still under the name, or null.</summary>
    GameObject? FirstByName(string name);

    /// <summary>The earliest registered object still under the tag, or null.</summary>
    GameObject? FirstByTag(string tag);
}
