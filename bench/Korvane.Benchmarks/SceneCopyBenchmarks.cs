/*
 * Measures two ways of making objects: copying a live template, and reading a scene from JSON
 * text. Setup prepares both inputs once, a deactivated tree of 20 parts under one root and a
 * string describing 1,000 objects, and the benchmarks only consume them. Part is the component
 * used in both, with fields of several kinds for the copier and the loader to handle.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;

namespace Korvane.Benchmarks;

/// <summary>
/// Making objects from data: copying a template of a small tree (what spawning and pooling do), and
/// loading a scene file of a thousand objects by reflection.
/// </summary>
[MemoryDiagnoser]
public class SceneCopyBenchmarks
{
    public sealed class Part : Behaviour
    {
        public float speed = 1f;
        public Vector3 offset;
        public List<Transform> points = new();
        public Part? next;
        public string label = "";
    }

    private GameObject template = null!;
    private string sceneJson = "";

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        template = new GameObject("Template");
        Part? previous = null;
        for (var i = 0; i < 20; i++)
        {
            var child = new GameObject("Part " + i);
            child.Transform.SetParent(template.Transform, false);
            var part = child.AddComponent<Part>();
            // Each part refers to the template's root and to itself, and the part before it refers
            // to it through next, so a copy has to deal with references that point inside the
            // tree.
            part.points.Add(template.Transform);
            part.points.Add(child.Transform);
            part.label = "part " + i;
            if (previous is not null) previous.next = part;
            previous = part;
        }
        template.SetActive(false);

        var json = new StringBuilder("{ \"objects\": [");
        for (var i = 0; i < 1000; i++)
        {
            if (i > 0) json.Append(',');
            // Ids start at 1, so object i has id i + 1 and refers to id i + 2, which the loader
            // has not read yet. Object 999 refers back to id 1, closing the ring without a
            // dangling reference.
            json.Append("{ \"id\": ").Append(i + 1).Append(", \"name\": \"O").Append(i)
                .Append("\", \"position\": [").Append(i).Append(", 0, 0], \"components\": [ { \"type\": \"SceneCopyBenchmarks.Part\", \"speed\": 2.5, \"label\": \"x\"")
                .Append(", \"next\": { \"ref\": ").Append(i == 999 ? 1 : i + 2).Append(", \"component\": \"SceneCopyBenchmarks.Part\" } } ] }");
        }
        sceneJson = json.Append("] }").ToString();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Description = "Copy a 21-object template (then destroy it)")]
    public void CopyTemplate()
    {
        var copy = EngineObject.Instantiate(template);
        EngineObject.Destroy(copy);
        // Runs a frame after the destroy, so the cost of that frame is part of the measured time.
        EngineLoop.Step();
    }

    [Benchmark(Description = "Load a scene file of 1,000 objects")]
    public Scene? LoadScene() => SceneManager.LoadSceneFromJson("Bench", sceneJson);
}
