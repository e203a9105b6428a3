using System.Text;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;

namespace Korvane.Benchmarks;

/// <summary>
/// A chain of templates as deep as the loader allows, each placing the one before it as its child, against
/// as many objects written flat in one scene file. Both open the project afresh, so no template is cached.
/// Goal: the chain within 3× of the flat file. Each template is a file of its own, so its opening and reading
/// is in the chain's time and not in the flat file's.
/// </summary>
[MemoryDiagnoser]
public class TemplateNestingBenchmarks
{
    private const int Depth = AssetSource.MaxTemplateDepth;
    private string root = "";

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        root = Path.Combine(Path.GetTempPath(), "korvane-bench-nesting-" + Guid.NewGuid().ToString("N"));
        Write("project.json", "{ \"title\": \"Nesting\", \"scenes\": [\"Chain\", \"Flat\"] }");
        Write("assets/templates/t0.json", Level(0, null));
        for (var i = 1; i < Depth; i++) Write("assets/templates/t" + i + ".json", Level(i, "templates/t" + (i - 1)));
        Write("scenes/Chain.json", "{ \"objects\": [ { \"template\": \"templates/t" + (Depth - 1) + "\" } ] }");
        var flat = new StringBuilder("{ \"objects\": [");
        for (var i = 0; i < Depth; i++) flat.Append(i > 0 ? ", " : " ").Append(Level(i, null));
        Write("scenes/Flat.json", flat.Append(" ] }").ToString());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "64 objects written flat in one file")]
    public Scene? Flat() => Load("Flat");

    [Benchmark(Description = "A chain of 64 nested templates")]
    public Scene? Chain() => Load("Chain");

    private Scene? Load(string scene)
    {
        EngineLoop.Reset();
        Project.Open(root);
        return SceneManager.LoadScene(scene);
    }

    private static string Level(int i, string? inner)
    {
        var text = "{ \"name\": \"Level " + i + "\", \"position\": [" + i + ", 1, 0]";
        if (inner is not null) text += ", \"children\": [ { \"template\": \"" + inner + "\" } ]";
        return text + " }";
    }

    private void Write(string relative, string text)
    {
        var full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
