/*
 * Checks how the loader treats templates nested inside one another, at the permitted depth, past
 * it, and when an inner template is bad. A test writes its template files and the scene "Main"
 * into a temporary project, opens it, starts capturing the log and only then loads the scene, so
 * the captured errors come from the load. It then compares the log with the objects that were
 * built. Engine state is global, so it is reset before and after a test, and the project folder is
 * deleted at the end.
 */
namespace Korvane.Engine.Tests.Scenes;

/// <summary>Templates that place other templates inside them, as deep as the loader allows and deeper.</summary>
public sealed class TemplateNestingTests : IDisposable
{
    /// <summary>
    /// The name given here is what Open writes into the scenes list of project.json, and it matches
    /// the scene file the tests write.
    /// </summary>
    private readonly TestProject project = new("Main");

    public TemplateNestingTests() => EngineLoop.Reset();

    public void Dispose()
    {
        EngineLoop.Reset();
        project.Dispose();
    }

    /// <summary>t0 .. t(count-1), each placing the one before it as its child, with a marker naming its level.</summary>
    private void Chain(int count)
    {
        // t0 has no children, so it ends the chain. Chain(3) writes t0, t1 placing t0 and t2
        // placing t1, and the scene places t2: the root object is L2 and the deepest is L0.
        project.Asset("templates/t0.json", """{ "name": "L0", "components": [ { "type": "TestMarker", "value": 0 } ] }""");
        for (var i = 1; i < count; i++)
            project.Asset("templates/t" + i + ".json", "{ \"name\": \"L" + i + "\", \"components\": [ { \"type\": \"TestMarker\", \"value\": " + i
                + " } ], \"children\": [ { \"template\": \"templates/t" + (i - 1) + "\" } ] }");
        // Placing only the last template makes the nesting depth equal to count.
        project.Scene("Main", "{ \"objects\": [ { \"template\": \"templates/t" + (count - 1) + "\" } ] }");
        project.Open();
    }

    [Fact]
    public void A_chain_as_deep_as_allowed_loads_whole_with_every_level_in_order()
    {
        // Exactly the limit, so this must pass without an error; one level more is covered by the
        // test for deeper chains.
        Chain(AssetSource.MaxTemplateDepth);
        using var log = EngineLog.Capture();

        var scene = SceneManager.LoadScene("Main")!;

        Assert.Empty(log.Errors);
        var level = scene.RootObjects[0].Transform;
        // Walks from the root down while i counts down, because the outermost object carries the
        // highest number.
        for (var i = AssetSource.MaxTemplateDepth - 1; i >= 0; i--)
        {
            Assert.Equal(("L" + i, i), (level.GameObject.Name, level.GameObject.GetComponent<TestMarker>()!.value));
            // Single also proves that no level gained a second child. At i = 0 the walk stays on
            // the leaf, so the check after the loop looks at L0.
            level = i > 0 ? Assert.Single(level.Children) : level;
        }
        Assert.Empty(level.Children);
    }

    /// <summary>A nested template is read without asking first whether it is there; what is wrong with it is still told.</summary>
    [Theory]
    [InlineData("malformed", "templates/inner.json: malformed file")]
    [InlineData("not a template", "the asset 'templates/inner' is not a template")]
    [InlineData("missing", "no asset 'templates/inner'")]
    [InlineData("folder", "no asset 'templates/inner'")]
    [InlineData("fifo", "not a regular file")]
    public async Task A_bad_nested_template_is_an_error_and_its_parent_still_loads(string what, string expected)
    {
        // The pipe is made with the mkfifo command, so on other systems this case returns early
        // and counts as passed.
        if (what == "fifo" && !OperatingSystem.IsLinux()) return;
        project.Asset("templates/outer.json", """{ "name": "Outer", "children": [ { "template": "templates/inner" } ] }""");
        // The folder and pipe cases need the real path, since project.Asset can only write a text
        // file. The "missing" case has no branch below and so leaves nothing at this path.
        var inner = Path.Combine(project.Root, "assets", "templates", "inner.json");
        switch (what)
        {
            // The JSON stops after the key, so the parser runs out of input.
            case "malformed": project.Asset("templates/inner.json", """{ "name": """); break;
            case "not a template": project.Asset("templates/inner.json", """{ "type": "Material" }"""); break;
            case "folder": Directory.CreateDirectory(inner); break;
            case "fifo":
                // Waiting for the command to exit makes sure the pipe exists before the scene is
                // loaded.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", inner)) await mkfifo.WaitForExitAsync();
                break;
        }
        project.Scene("Main", """{ "objects": [ { "template": "templates/outer" } ] }""");
        project.Open();
        using var log = EngineLog.Capture();

        // Opening a pipe that nobody writes to can block for good, so the load runs on its own
        // task and the test keeps control.
        var load = Task.Run(() => SceneManager.LoadScene("Main"));

        // WhenAny returns whichever task finishes first. If that is the 20 second delay, the load
        // hangs and the test fails here instead of stalling the whole run.
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))));
        // The load has finished by now; awaiting it again yields the scene or rethrows what the
        // load threw.
        var scene = (await load)!;
        var error = Assert.Single(log.Errors);
        Assert.Contains(expected, error.Message);
        Assert.Equal("Outer", Assert.Single(scene.RootObjects).Name);
    }

    /// <summary>
    /// One level too many tests the boundary itself, and 3000 too many tests that a very deep chain
    /// is refused in the same way, with a single error.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3000)]
    public void A_chain_deeper_than_allowed_is_an_error_naming_the_file_and_the_templates(int extra)
    {
        // With extra = 1 the files run from t0 to t(Max). The objects of t(Max) down to t1 are
        // built, which is Max objects, and the placing of t0 is refused.
        Chain(AssetSource.MaxTemplateDepth + extra);
        using var log = EngineLog.Capture();

        var scene = SceneManager.LoadScene("Main")!;

        var error = Assert.Single(log.Errors);
        Assert.Contains("templates nest more than " + AssetSource.MaxTemplateDepth + " deep", error.Message);
        // The message gives the JSON path of the refused reference and, checked next, the template
        // chain with the outermost file, t(count-1), in it.
        Assert.Contains("$.children[0].template:", error.Message);
        Assert.Contains("templates/t" + (AssetSource.MaxTemplateDepth + extra - 1) + ".json -> ", error.Message);
        // Everything above the refused level is there.
        Assert.Equal(AssetSource.MaxTemplateDepth, scene.RootObjects[0].Transform.DescendantsAndSelf().Count());
    }

    /// <summary>
    /// Here the templates are linked by a component field naming an asset, not by placing children,
    /// yet loading one still leads to loading the next. The depth limit has to hold on this route
    /// as well.
    /// </summary>
    [Fact]
    public void References_to_templates_count_towards_the_depth_too()
    {
        var count = AssetSource.MaxTemplateDepth + 2;
        project.Asset("templates/r0.json", """{ "name": "R0", "components": [ { "type": "TemplateTests.Door" } ] }""");
        for (var i = 1; i < count; i++)
            project.Asset("templates/r" + i + ".json", "{ \"name\": \"R" + i + "\", \"components\": [ { \"type\": \"TemplateTests.Door\", \"spawns\": { \"asset\": \"templates/r"
                + (i - 1) + "\" } } ] }");
        project.Scene("Main", "{ \"objects\": [ { \"name\": \"User\", \"components\": [ { \"type\": \"TemplateTests.Door\", \"spawns\": { \"asset\": \"templates/r"
            + (count - 1) + "\" } } ] } ] }");
        project.Open();
        using var log = EngineLog.Capture();

        SceneManager.LoadScene("Main");

        Assert.Contains(log.Errors, e => e.Message.Contains("templates nest more than", StringComparison.Ordinal));
    }
}
