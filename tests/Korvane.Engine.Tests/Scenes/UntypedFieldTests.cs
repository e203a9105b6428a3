/*
 * Checks how a component field of type object is filled from scene JSON and carried over to a
 * copy. Both tests load a scene from text with UntypedFields components and read the field
 * "anything" back, while the log shows what the loader refused. The project is opened in the
 * constructor, before any load.
 */
namespace Korvane.Engine.Tests.Scenes;

/// <summary>Fields declared as object are read from files and copied only when marked to be saved.</summary>
public sealed class UntypedFieldTests : IDisposable
{
    private readonly TestProject project = new();

    public UntypedFieldTests()
    {
        EngineLoop.Reset();
        project.Open();
    }

    public void Dispose() => project.Dispose();

    /// <summary>
    /// The JSON value decides the type: 5 becomes an int, 5000000000 is past the int limit of
    /// 2147483647 and becomes a long, and 2.5 becomes a float.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("5000000000", 5000000000L)]
    [InlineData("2.5", 2.5f)]
    [InlineData("\"five\"", "five")]
    [InlineData("true", true)]
    [InlineData("null", null)]
    public void AMarkedUntypedFieldReadsAJsonScalarAndACopyKeepsIt(string json, object? expected)
    {
        using var log = EngineLog.Capture();
        var scene = SceneManager.LoadSceneFromJson("Main", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"UntypedFields\", \"anything\": " + json + ", \"runtimeState\": 1 } ] } ] }")!;

        var fields = scene.RootObjects[0].GetComponent<UntypedFields>()!;
        Assert.Equal(expected, fields.anything);
        // Pins the boxed type as well as the value; for null both sides are null.
        Assert.Equal(expected?.GetType(), fields.anything?.GetType());
        // The unmarked one is no saved field: the file's key is unknown and the constructor's value stays.
        Assert.Equal("ctor", fields.runtimeState);
        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Warning && e.Message.Contains("runtimeState"));
        Assert.Equal(expected, EngineObject.Instantiate(fields.GameObject).GetComponent<UntypedFields>()!.anything);
    }

    /// <summary>
    /// A reference by id resolves to the game object itself, even though object 2 comes later in
    /// the file than the reference to it. The array is refused with an error, and the field stays
    /// null.
    /// </summary>
    [Fact]
    public void AnUntypedFieldTakesAReferenceAndRefusesAnArray()
    {
        using var log = EngineLog.Capture();
        var scene = SceneManager.LoadSceneFromJson("Main", """
            { "objects": [ { "id": 1, "name": "A", "components": [ { "type": "UntypedFields", "anything": { "ref": 2 } } ] },
                           { "id": 2, "name": "B", "components": [ { "type": "UntypedFields", "anything": [1, 2] } ] } ] }
            """)!;

        Assert.Same(scene.RootObjects[1], scene.RootObjects[0].GetComponent<UntypedFields>()!.anything);
        Assert.Null(scene.RootObjects[1].GetComponent<UntypedFields>()!.anything);
        Assert.Contains(log.Errors, e => e.Message.Contains("anything") && e.Message.Contains("expected a number, a text"));
    }
}
