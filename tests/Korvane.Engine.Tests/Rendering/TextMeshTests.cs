/*
 * Loads a TextMesh from scene JSON, checks the values read, and then assigns unusable ones to see
 * what the setters put in their place.
 */
namespace Korvane.Engine.Tests.Rendering;

public sealed class TextMeshTests : IDisposable
{
    public TextMeshTests() => EngineLoop.Reset();

    /// <summary>
    /// Resets afterwards as well, so the loaded scene does not outlive the test.
    /// </summary>
    public void Dispose() => EngineLoop.Reset();

    [Fact]
    public void ATextMeshLoadsFromSceneDataAndKeepsItsSettingsInRange()
    {
        using var log = EngineLog.Capture();
        var scene = SceneManager.LoadSceneFromJson("Main", """
            { "objects": [ { "name": "Sign", "components": [ { "type": "TextMesh", "text": "Welcome", "anchor": "MiddleCenter",
                "characterSize": 0.5, "fontSize": 20, "color": "#FF0000" } ] } ] }
            """)!;

        Assert.Empty(log.Errors);
        var mesh = scene.RootObjects[0].GetComponent<TextMesh>()!;
        Assert.Equal(("Welcome", Korvane.Engine.UI.TextAnchor.MiddleCenter, Color.Red), (mesh.Text, mesh.Anchor, mesh.Color));
        Assert.Equal(1f, mesh.LineHeight);
        mesh.CharacterSize = float.NaN;
        mesh.FontSize = -4;
        mesh.Text = null!;
        // NaN falls back to 1, a negative font size is raised to 0, and null text becomes the
        // empty string.
        Assert.Equal((1f, 0, ""), (mesh.CharacterSize, mesh.FontSize, mesh.Text));
    }
}
