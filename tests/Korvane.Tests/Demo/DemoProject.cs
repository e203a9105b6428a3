using Korvane.Engine;
using Korvane.Player;

namespace Korvane.Tests.Demo;

/// <summary>Starts the demo the way the headless player does.</summary>
internal static class DemoProject
{
    /// <summary>Opens the demo project headless and loads its first scene; the player's errors fail the test.</summary>
    public static void LoadFirstScene()
    {
        var errors = new StringWriter();
        var options = PlayerOptions.Parse(new[] { "--headless" });
        var project = ProjectStartup.Open(options, errors, out _);
        Assert.True(project is not null, errors.ToString());
        Assert.NotNull(SceneManager.LoadScene(ProjectStartup.FirstScene(project!, options, errors, out _)!));
    }

    /// <summary>Clicks a widget through the event system: the pointer over its centre for a frame, then a press and a release a frame apart.</summary>
    public static void Click(GameObject widget)
    {
        Input.Manual.PointerPosition = widget.GetComponent<Korvane.Engine.UI.RectTransform>()!.WorldRect.Center;
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.PressMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.ReleaseMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
    }
}
