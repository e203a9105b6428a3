/*
 * Turns scene file text into inert object trees plus the Scene that will hold them. ReadFile loads
 * text from disk and hands it to Parse, and Build turns the parsed keys into roots. Build only
 * collects the roots; SceneManager.ActivateBuilt later adds them to the scene and activates them.
 * A null from the read steps means the error has already been logged.
 */
using System.Collections;

namespace Korvane.Engine;

/// <summary>Reads a scene file and builds its object trees inert, ready to be activated as a scene.</summary>
internal sealed class SceneFileLoader
{
    private static readonly HashSet<string> sceneKeys = new(StringComparer.Ordinal) { "name", "objects" };

    private SceneFileLoader(Scene scene, List<GameObject> roots, int errorCount)
    {
        Scene = scene;
        Roots = roots;
        ErrorCount = errorCount;
    }

    public Scene Scene { get; }

    public List<GameObject> Roots { get; }

    /// <summary>
    /// Errors the builder counted; Build returns a loader whatever this number is.
    /// </summary>
    public int ErrorCount { get; }

    /// <summary>Parses the text of a scene file; logs and returns null when it is malformed.</summary>
    public static Dictionary<string, object?>? Parse(string displayFile, string text)
    {
        try
        {
            return Json.ParseObject(text);
        }
        catch (System.Text.Json.JsonException ex)
        {
            EngineLog.Error(displayFile + ": malformed file: " + ex.Message);
            return null;
        }
    }

    public static Dictionary<string, object?>? ReadFile(string displayFile, string fullPath)
    {
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(displayFile + ": cannot read the scene file: " + ex.Message);
            return null;
        }
        return Parse(displayFile, text);
    }

    /// <summary>Builds every object of a parsed scene file (inert), resolving references and asset references.</summary>
    public static SceneFileLoader Build(string displayFile, Dictionary<string, object?> json, string name, string path, int buildIndex)
    {
        var builder = new ObjectTreeBuilder(displayFile, Project.Current?.Assets, ObjectTreeBuilder.BuildKind.Scene);
        var roots = new List<GameObject>();
        // Unknown keys only warn, and matching is case-sensitive, so "Objects" is reported and
        // ignored.
        foreach (var key in json.Keys)
            if (!sceneKeys.Contains(key)) builder.Warning("$." + key, "unknown scene key '" + key + "' (expected name, objects); ignored");
        // Only the type is checked here: the scene takes its name from the parameter, not from the
        // file.
        if (json.TryGetValue("name", out var nameNode) && nameNode is not string)
            builder.Error("$.name", "expected text, found " + ObjectTreeBuilder.JsonKind(nameNode));
        if (json.TryGetValue("objects", out var objects))
        {
            if (objects is IList list && objects is not string)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    // The path uses the file position, so if entry 1 of three yields null, the
                    // last is still reported as $.objects[2] though it becomes Roots[1].
                    var go = builder.BuildObject(list[i], "$.objects[" + i + "]", null);
                    if (go is not null) roots.Add(go);
                }
            }
            else builder.Error("$.objects", "expected a list of objects, found " + ObjectTreeBuilder.JsonKind(objects));
        }
        // Runs after the loop, once every listed object has been built, so a reference can point
        // to a later entry.
        builder.ResolveReferences();
        return new SceneFileLoader(new Scene(name, path, buildIndex), roots, builder.ErrorCount);
    }
}
