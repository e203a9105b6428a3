/*
 * Loads scenes from inline JSON and checks that rendering and audio components come out configured
 * as written. Each test first writes the assets its scene refers to and opens the project, then
 * starts the log capture and loads the scene. An empty error log together with the property checks
 * shows that values and asset references were read. The second test also copies an object to check
 * what the copy shares.
 */
using System.Numerics;
using Korvane.Engine.Tests.Scenes;

namespace Korvane.Engine.Tests.Rendering;

/// <summary>Rendering and audio components configured in a scene file, as a designer authors them.</summary>
public sealed class AuthoredEffectsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees the files of
    /// another.
    /// </summary>
    private readonly TestProject project = new();

    /// <summary>
    /// The scene manager and the loop are static, so what an earlier test left in them has to be
    /// cleared first.
    /// </summary>
    public AuthoredEffectsTests() => EngineLoop.Reset();

    public void Dispose() => project.Dispose();

    [Fact]
    public void ASceneFileConfiguresRenderersParticlesLightsAndSound()
    {
        var tex = new Texture2D(4, 4);
        // File.WriteAllBytes does not create missing folders, so this write puts the file in place
        // before the PNG bytes replace it.
        project.Write("assets/textures/dot.png", "");
        File.WriteAllBytes(Path.Combine(project.Root, "assets/textures/dot.png"), tex.EncodeToPNG());
        project.Asset("materials/Red.json", """{ "type": "Material", "color": [1, 0, 0, 1], "mainTextureScale": [2, 2] }""");
        project.Open();
        using var log = EngineLog.Capture();

        // The lamp names its component with "$type" because Light has a "type" field of its own,
        // here "Spot". The other components have no such clash and use plain "type".
        var scene = SceneManager.LoadSceneFromJson("Main", """
            { "objects": [
              { "name": "Box", "components": [
                  { "type": "MeshFilter", "primitive": "Cube" },
                  { "type": "MeshRenderer", "materials": [ { "asset": "materials/Red.json" } ], "sortingOrder": 3 } ] },
              { "name": "Sparks", "components": [
                  { "type": "ParticleSystem", "useAutoRandomSeed": false,
                    "main": { "duration": 2, "loop": false, "startLifetime": 0.5, "startColor": "#00FF00", "maxParticles": 50, "playOnAwake": true },
                    "emission": { "rateOverTime": 20, "bursts": [ { "time": 0, "count": 5 } ] },
                    "colorOverLifetime": { "enabled": true, "color": { "colorKeys": [ { "color": [1, 1, 1, 1], "time": 0 } ], "alphaKeys": [ { "alpha": 1, "time": 0 }, { "alpha": 0, "time": 1 } ] } } } ] },
              { "name": "Lamp", "components": [ { "$type": "Light", "type": "Spot", "spotAngle": 45 } ] },
              { "name": "Icon", "components": [ { "type": "SpriteRenderer", "sprite": { "asset": "textures/dot.png" }, "flipX": true } ] },
              { "name": "Music", "components": [ { "type": "AudioSource", "volume": 0.25, "loop": true, "playOnAwake": false } ] }
            ] }
            """)!;

        Assert.Empty(log.Errors);
        var box = scene.RootObjects[0].GetComponent<MeshRenderer>()!;
        Assert.Equal(Vector3.One, box.LocalBounds.Size);
        Assert.Equal(Color.Red, box.SharedMaterial!.Color);
        Assert.Equal(new Vector2(2, 2), box.SharedMaterial.MainTextureScale);
        Assert.Equal(3, box.SortingOrder);

        var sparks = scene.RootObjects[1].GetComponent<ParticleSystem>()!;
        Assert.False(sparks.Main.Loop);
        Assert.Equal(50, sparks.Main.MaxParticles);
        // No frame has run yet: playOnAwake alone has started the system during the load.
        Assert.True(sparks.IsPlaying);
        EngineLoop.Step();
        // The burst at time 0 gives five particles, and a rate of 20 per second can add one more
        // in a single short frame.
        Assert.InRange(sparks.ParticleCount, 5, 6);
        var records = new List<Particle>();
        sparks.GetParticles(records);
        // StartColor keeps the authored green even though the colorOverLifetime module fades the
        // particle.
        Assert.All(records, p => Assert.Equal(Color.Green, p.StartColor));

        var lamp = scene.RootObjects[2].GetComponent<Light>()!;
        Assert.Equal((LightType.Spot, 45f), (lamp.Type, lamp.SpotAngle));
        Assert.True(scene.RootObjects[3].GetComponent<SpriteRenderer>()!.Sprite.Exists());
        var music = scene.RootObjects[4].GetComponent<AudioSource>()!;
        Assert.Equal((0.25f, true, false), (music.Volume, music.Loop, music.IsPlaying));
    }

    [Fact]
    public void ALightCarriesACookieTextureAndAFlareAssetAndMayBeAnAreaLight()
    {
        project.Write("assets/textures/mask.png", "");
        File.WriteAllBytes(Path.Combine(project.Root, "assets/textures/mask.png"), new Texture2D(2, 2).EncodeToPNG());
        project.Asset("flares/Glow.json", """{ "type": "Flare" }""");
        project.Open();
        using var log = EngineLog.Capture();

        var scene = SceneManager.LoadSceneFromJson("Main", """
            { "objects": [ { "name": "Panel", "components": [
                { "$type": "Light", "type": "Area", "cookie": { "asset": "textures/mask.png" }, "flare": { "asset": "flares/Glow.json" } } ] } ] }
            """)!;

        Assert.Empty(log.Errors);
        var panel = scene.RootObjects[0].GetComponent<Light>()!;
        Assert.Equal(LightType.Area, panel.Type);
        // The size of 2 by 2 comes from the PNG, so this shows that the image itself was decoded.
        Assert.Equal((2, 2), (panel.Cookie!.Width, panel.Cookie.Height));
        Assert.True(panel.Flare.Exists());
        // A copy shares the assets rather than losing them.
        var copy = EngineObject.Instantiate(panel.GameObject).GetComponent<Light>()!;
        Assert.Same(panel.Cookie, copy.Cookie);
        Assert.Same(panel.Flare, copy.Flare);
    }
}
