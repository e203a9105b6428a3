/*
 * Checks how component fields in a scene file receive assets: by reference to image, sound and
 * material files, or as material data written in place. Each test writes files into a temporary
 * project, opens it and loads a scene from JSON whose component is Looks. The first compares the
 * field values and the sharing between them, the second expects one precise error for an unusable
 * file.
 */
using System.Text;
using Korvane.Engine.Tests.Scenes;

namespace Korvane.Engine.Tests.Assets;

public sealed class AssetReferenceTests : IDisposable
{
    private readonly TestProject project = new();

    public AssetReferenceTests() => EngineLoop.Reset();

    public void Dispose() => project.Dispose();

    public sealed class Looks : Behaviour
    {
        /// <summary>
        /// Shares its name with the key that normally selects the component class, so the scene
        /// below uses "$type" for the class and leaves "type" to this field.
        /// </summary>
        public string type = "";
        public Texture2D? texture;
        public Sprite? icon;
        public Sprite? sameIcon;
        public AudioClip? clip;
        public Material? material;
        public List<Material?> materials = new();
    }

    /// <summary>
    /// Builds a silent 16-bit mono PCM file at 8000 Hz. BinaryWriter writes little-endian numbers,
    /// as the format requires.
    /// </summary>
    private static byte[] Wav(int frames)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The size of all that follows this field: 36 header bytes plus two bytes per frame, so
        // 8036 for 4000 frames.
        w.Write(36 + frames * 2);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        // Bytes per second: 8000 frames of 2 bytes.
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(frames * 2);
        w.Write(new byte[frames * 2]);
        w.Flush();
        return stream.ToArray();
    }

    [Fact]
    public void ImagesSoundsAndMaterialsAreAssetsAndDataObjectsMayBeWrittenInPlace()
    {
        // Width and height differ, so a mix-up of the two would show in the comparison below.
        var image = new Texture2D(4, 2);
        Directory.CreateDirectory(Path.Combine(project.Root, "assets/textures"));
        Directory.CreateDirectory(Path.Combine(project.Root, "assets/sounds"));
        File.WriteAllBytes(Path.Combine(project.Root, "assets/textures/brick.png"), image.EncodeToPNG());
        File.WriteAllBytes(Path.Combine(project.Root, "assets/sounds/beep.wav"), Wav(4000));
        project.Asset("materials/Red.json", """{ "type": "Material", "color": "#FF0000", "mainTexture": { "asset": "textures/brick" } }""");
        project.Open();
        using var log = EngineLog.Capture();

        var scene = SceneManager.LoadSceneFromJson("Main", """
            { "objects": [ { "components": [ { "$type": "AssetReferenceTests.Looks", "type": "fancy",
                "texture": { "asset": "textures/brick.png" }, "icon": { "asset": "textures/brick" }, "sameIcon": { "asset": "textures/brick" },
                "clip": { "asset": "sounds/beep" }, "material": { "asset": "materials/Red" },
                "materials": [ { "name": "Inline", "color": [0, 0, 1] }, null ] } ] } ] }
            """)!;

        Assert.Empty(log.Errors);
        var looks = scene.RootObjects[0].GetComponent<Looks>()!;
        Assert.Equal("fancy", looks.type);
        Assert.Equal((4, 2, "brick"), (looks.texture!.Width, looks.texture.Height, looks.texture.Name));
        // References with and without the extension lead to the same texture, and the sprite wraps
        // it instead of loading its own.
        Assert.Same(looks.texture, looks.icon!.Texture);
        Assert.Same(looks.icon, looks.sameIcon);
        // 4000 frames at 8000 Hz last 0.5 s.
        Assert.Equal((0.5f, 1), (looks.clip!.Length, looks.clip.Channels));
        Assert.Equal(Color.Red, looks.material!.Color);
        Assert.Same(looks.texture, looks.material.MainTexture);
        Assert.Equal(("Inline", Color.Blue), (looks.materials[0]!.Name, looks.materials[0]!.Color));
        // A null in the JSON list keeps its place as a null element.
        Assert.Null(looks.materials[1]);

        // Copying the component shares its materials, including the one written in place in the
        // scene.
        var copy = EngineObject.Instantiate(looks);
        Assert.Same(looks.material, copy.material);
        Assert.Same(looks.materials[0], copy.materials[0]);
    }

    [Theory]
    [InlineData("textures/broken.png", "not-an-image", "textures/broken", "cannot load")]
    [InlineData("data/thing.xyz", "?", "data/thing.xyz", "no loader is registered for '.xyz' files")]
    [InlineData("config/Bad.json", """{ "type": "GameObject" }""", "config/Bad", "cannot be made from a file")]
    [InlineData("config/Odd.json", """{ "level": 3 }""", "config/Odd", "expected a template")]
    public void UnusableAssetFilesAreErrors(string file, string content, string reference, string message)
    {
        // The cases cover undecodable content, an unknown extension, a type that cannot come from
        // a file and a file without a type.
        project.Asset(file, content);
        project.Open();
        using var log = EngineLog.Capture();
        SceneManager.LoadSceneFromJson("Main", """{ "objects": [ { "components": [ { "type": "AssetReferenceTests.Looks", "material": { "asset": """ + "\"" + reference + "\"" + """ } } ] } ] }""");
        var error = Assert.Single(log.Errors).Message;
        // The error names the scene file and the JSON path of the reference, not just the asset
        // that failed.
        Assert.StartsWith("Main.json: $.objects[0].components[0].material.asset: ", error);
        Assert.Contains(message, error);
    }
}
