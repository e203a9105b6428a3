/*
 * Pins down how command-line arguments become player options: which values are read, what stands
 * when an option is absent, and which lines are refused with an exception whose message names the
 * problem.
 */
using Korvane.Player;

namespace Korvane.Tests.Player;

public sealed class PlayerOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // The folder sits between options, so it is recognised by having no option name before it,
        // not by its place.
        var o = PlayerOptions.Parse(["--headless", "--frames", "300", "games/Mine", "--scene", "Level2"]);
        Assert.Equal((true, 300, "games/Mine", "Level2", (string?)null), (o.Headless, o.HeadlessFrames, o.ProjectPath, o.Scene, o.Screenshot));

        var window = PlayerOptions.Parse(["--screenshot", "out.png", "--frames", "5"]);
        Assert.Equal((false, 5, "out.png", (string?)null), (window.Headless, window.Frames, window.Screenshot, window.ProjectPath));
    }

    [Fact]
    public void DefaultsWhenNothingIsGiven()
    {
        var o = PlayerOptions.Parse([]);
        Assert.Equal((false, (int?)null, (string?)null, (string?)null), (o.Headless, o.Frames, o.ProjectPath, o.Scene));
        // HeadlessFrames supplies the default count, while Frames stays null when none was given,
        // so a window run can tell the two cases apart.
        Assert.Equal(PlayerOptions.DefaultHeadlessFrames, PlayerOptions.Parse(["--headless"]).HeadlessFrames);
    }

    /// <summary>
    /// "--frames --headless" shows that an option name is not swallowed as a value. 99999999999
    /// does not fit an int and gets the same range message as 0.
    /// </summary>
    [Theory]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames --headless", "needs a value")]
    [InlineData("--frames 0", "from 1 to 2147483647, not '0'")]
    [InlineData("--frames -3", "from 1 to 2147483647")]
    [InlineData("--frames 12x", "from 1 to 2147483647")]
    [InlineData("--frames 99999999999", "from 1 to 2147483647, not '99999999999'")]
    [InlineData("--scene", "needs a value")]
    [InlineData("--fast", "Unknown option '--fast'")]
    [InlineData("a b", "Only one project folder")]
    [InlineData("--headless --screenshot s.png", "cannot be combined with --headless")]
    [InlineData("--screenshot s.png", "--screenshot needs --frames N.")]
    public void RefusesBadCommandLines(string line, string message)
    {
        // Splitting on single spaces means that a row cannot hold an argument containing a space.
        var ex = Assert.Throws<PlayerOptionsException>(() => PlayerOptions.Parse(line.Split(' ')));
        Assert.Contains(message, ex.Message);
    }
}
