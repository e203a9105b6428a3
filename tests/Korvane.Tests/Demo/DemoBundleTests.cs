/*
 * Loads the first scene, gives start-up ten frames to finish, then checks the result from three
 * sides: the bundle service, the object in the scene and the text in the HUD. The test itself
 * never asks for the bundle, so the scene has to do so.
 */
using Korvane.Bundles;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Demo;

/// <summary>At start-up the demo loads the "props" bundle shipped with it and stands a crate from it in the courtyard.</summary>
public sealed class DemoBundleTests : DemoSavesFixture
{
    public DemoBundleTests() : base("bundles")
    {
    }

    [Fact]
    public void The_props_bundle_loads_from_the_shipped_files_a_crate_from_it_stands_in_the_courtyard_and_the_progress_shows_one()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        EngineLoop.RunFrames(10, EngineLoop.DefaultFrameDelta);

        var service = GameObject.Find("Bundles")!.GetComponent<AssetBundleService>()!;
        Assert.True(service.HaveBundle("props"));
        // The path's beginning shows that the bundle came from the shipped folder and not from
        // some other place.
        Assert.StartsWith(Application.ShippedFilesPath, service.GetBundle("props").FullPath);
        var crate = GameObject.Find("Crate");
        Assert.NotNull(crate);
        // The positions must match exactly, with no tolerance.
        Assert.Equal(GameObject.Find("Courtyard")!.Transform.Position, crate!.Transform.Position);
        Assert.NotNull(crate.GetComponent<MeshRenderer>());
        var progress = GameObject.Find("HUD")!.Transform.Find("Bundle Progress")!.GetComponent<Text>()!;
        Assert.Equal("Bundle progress: 1", progress.Value);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
