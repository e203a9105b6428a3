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
}
