/*
 * Builds a throwaway project on disk for a test: scene and asset files are written first, Open
 * then writes project.json and opens the folder, and Dispose deletes it all.
 */
namespace Korvane.Engine.Tests.Scenes;

/// <summary>A project folder in a temporary directory, written file by file and opened as the current project.</summary>
internal sealed class TestProject : IDisposable
{
    public TestProject(params string[] scenes)
    {
        // The fresh GUID keeps tests that run at the same time out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "korvane-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "assets"));
        Scenes = scenes;
    }

    public string Root { get; }

    /// <summary>
    /// Read when Open runs, so later changes do not reach project.json.
    /// </summary>
    public string[] Scenes { get; set; }

    /// <summary>
    /// Pasted as raw JSON straight after the scenes array, so a value must begin with a comma.
    /// </summary>
    public string ExtraProjectKeys { get; set; } = "";

    public TestProject Scene(string name, string json)
    {
        Write("scenes/" + name + ".json", json);
        return this;
    }

    public TestProject Asset(string path, string json)
    {
        Write("assets/" + path, json);
        return this;
    }

    public void Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        // Lets a path such as "templates/t0.json" create its folder on the way.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public Project Open()
    {
        var list = string.Join(", ", Scenes.Select(s => "\"" + s + "\""));
        Write("project.json", "{ \"title\": \"Test\", \"scenes\": [" + list + "]" + ExtraProjectKeys + " }");
        return Project.Open(Root);
    }

    public void Dispose()
    {
        // A file still in use must not turn a passing test into a failing one, so an IOException
        // leaves the folder behind.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
