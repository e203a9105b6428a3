/*
 * Measures how scene loading scales with the number of objects and with their nesting. Setup
 * writes one JSON text for the current Objects and Roots, with AppendObjects producing the object
 * entries for either layout, and loads it once. Both benchmarks then read that same text, one with
 * the JSON parser alone and one with the full loader.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;

namespace Korvane.Benchmarks;

/// <summary>
/// Loading a scene file (replacing the scene loaded before it), against parsing the same text with
/// <see cref="JsonDocument"/>. Objects either all stand at the root or hang under 100 roots; the per-object
/// cost should not grow with the size of the scene.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    public sealed class Part : Behaviour
    {
        public float speed = 1f;
        public Vector3 offset;
        public string label = "";
        public int count;
        public Part? next;
    }

    [Params(1_000, 10_000, 50_000)]
    public int Objects { get; set; }

    [Params(0, 100)]
    public int Roots { get; set; }

    private string sceneJson = "";

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        var json = new StringBuilder("{ \"name\": \"Bench\", \"objects\": [");
        // Zero roots means a flat scene, and handling it apart also keeps the division below from
        // dividing by zero.
        if (Roots == 0) AppendObjects(json, 0, Objects);
        else
        {
            // Objects must be a multiple of Roots, or the remainder would be left out and the ring
            // of references broken; 1,000 over 100 roots gives 10 each.
            var perRoot = Objects / Roots;
            for (var r = 0; r < Roots; r++)
            {
                if (r > 0) json.Append(',');
                // Root ids follow the objects' ids, so they cannot collide: with 1,000 objects the
                // first root is 1001.
                json.Append("{ \"id\": ").Append(Objects + r + 1).Append(", \"name\": \"Root").Append(r).Append("\", \"children\": [");
                AppendObjects(json, r * perRoot, perRoot);
                json.Append("] }");
            }
        }
        sceneJson = json.Append("] }").ToString();
        // A text that does not load stops the run here, and the first measured load already has a
        // scene to replace.
        if (SceneManager.LoadSceneFromJson("Bench", sceneJson) is null) throw new InvalidOperationException("the bench scene does not load");
    }

    private void AppendObjects(StringBuilder json, int first, int count)
    {
        for (var i = first; i < first + count; i++)
        {
            // Compares with first and not with 0, because each call fills an array of its own.
            if (i > first) json.Append(',');
            // The fraction is appended as text after an integer, so 7 gives 7.5 whatever decimal
            // separator the culture uses. References run on across roots, and the last object
            // points back to id 1.
            json.Append("{ \"id\": ").Append(i + 1).Append(", \"name\": \"O").Append(i)
                .Append("\", \"position\": [").Append(i).Append(".5, 0, -2.25], \"components\": [ { \"type\": \"SceneLoadBenchmarks.Part\", \"speed\": 2.5, \"label\": \"part ")
                .Append(i).Append("\", \"count\": ").Append(i).Append(", \"offset\": [1, 2, 3]")
                .Append(", \"next\": { \"ref\": ").Append(i + 1 == Objects ? 1 : i + 2).Append(", \"component\": \"SceneLoadBenchmarks.Part\" } } ] }");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Baseline = true)]
    public int ParseDocument()
    {
        using var document = JsonDocument.Parse(sceneJson);
        return document.RootElement.GetProperty("objects").GetArrayLength();
    }

    [Benchmark]
    public int LoadScene() => SceneManager.LoadSceneFromJson("Bench", sceneJson)!.RootCount;
}
