/*
 * Checks that the path reported for a loaded asset loads the same instance again. The project
 * files are written first, then the project is opened and assets are loaded by extensionless
 * names.
 */
using Korvane.Engine.Tests.Scenes;

namespace Korvane.Engine.Tests.Assets;

public sealed class AssetPathTests : IDisposable
{
    private readonly TestProject project = new();

    public AssetPathTests() => EngineLoop.Reset();

    public void Dispose() => project.Dispose();

    [Fact]
    public void ALoadedAssetGivesBackThePathThatLoadsItAgain()
    {
        Directory.CreateDirectory(Path.Combine(project.Root, "assets/textures"));
        File.WriteAllBytes(Path.Combine(project.Root, "assets/textures/icon.png"), new Texture2D(2, 2).EncodeToPNG());
        project.Asset("materials/Red.json", """{ "type": "Material", "color": "#FF0000" }""");
        project.Open();

        var material = AssetDatabase.Load<Material>("materials/Red")!;
        var sprite = AssetDatabase.Load<Sprite>("textures/icon")!;
        var texture = AssetDatabase.Load<Texture2D>("textures/icon")!;

        Assert.Equal("materials/Red.json", AssetDatabase.GetAssetPath(material));
        // The sprite and the texture come from one image file, so the requested type decides which
        // of the two the path returns.
        Assert.Same(sprite, AssetDatabase.Load<Sprite>(AssetDatabase.GetAssetPath(sprite)!));
        Assert.Same(texture, AssetDatabase.Load<Texture2D>(AssetDatabase.GetAssetPath(texture)!));
        // A material made in code has no file and therefore no path.
        Assert.Null(AssetDatabase.GetAssetPath(new Material()));
    }
}
