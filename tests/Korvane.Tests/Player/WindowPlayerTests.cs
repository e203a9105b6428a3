/*
 * Covers the window player from its small parts up to a complete run. Frame clock, pointer
 * conversion, key map and the early refusals are tested in process, where no window opens. The
 * process tests start the built player as a child, with a chosen environment or under a virtual
 * display, and compare exit codes and error text. Those that need Linux, the X11 library or
 * xvfb-run return early where these are absent, so a pass there proves nothing about the window.
 * The link opener's list of allowed schemes is checked last.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Player;
using Korvane.Player.Input;
using Korvane.Player.Window;

namespace Korvane.Tests.Player;

public sealed class WindowPlayerTests
{
    public WindowPlayerTests() => EngineLoop.Reset();

    [Theory]
    [InlineData(0.016, 0.016)]
    [InlineData(0.1, 0.1)]
    [InlineData(2.5, 0.1)]
    [InlineData(-1.0, 0.0)]
    public void FrameClockCapsCatchUpAfterAStall(double elapsed, double expected)
    {
        var clock = new FrameClock(maxFrameDelta: 0.1);
        // The first call has no earlier time to measure from and gives 0; it also sets the 10.0
        // that the next call is measured against.
        Assert.Equal(0f, clock.NextDelta(10.0));
        // A 2.5 second stall is cut to 0.1 and a clock that runs backwards gives 0. Five decimals
        // absorb the rounding of float to double.
        Assert.Equal(expected, clock.NextDelta(10.0 + elapsed), 5);
    }

    [Fact]
    public void FrameClockRejectsANonPositiveCap()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameClock(0));
        // NaN needs its own case, since a plain "less than or equal to zero" test lets it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameClock(double.NaN));
    }

    [Theory]
    [InlineData(0f, 0f, 720, 0f, 720f)]
    [InlineData(100f, 700f, 720, 100f, 20f)]
    [InlineData(1279f, 719f, 720, 1279f, 1f)]
    public void PointerMovesFromTopLeftToBottomLeftOrigin(float x, float y, int height, float ex, float ey)
    {
        // The engine's y is the height minus the window's y: 720 - 700 = 20. The top edge
        // therefore gives 720, and the last pixel row, 719, gives 1 rather than 0.
        Assert.Equal(new Vector2(ex, ey), PointerConversion.ToEngine(new Vector2(x, y), height));
    }

    [Fact]
    public void KeyMapCoversEveryKeyboardKey()
    {
        // Taken from the enum itself, so a key added there without a window mapping fails this
        // test.
        var keyboard = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && !k.ToString().StartsWith("Mouse", StringComparison.Ordinal));
        Assert.DoesNotContain(keyboard, k => KeyMap.ToWindowKey(k) is null);
    }

    [Fact]
    public void BrokenProjectIsRefusedBeforeAnyWindowOpens()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var missing = Path.Combine(Path.GetTempPath(), "korvane-missing-" + Guid.NewGuid().ToString("N"));
        // No --headless here: the project check must end the run before a window is attempted,
        // which also lets this test run on a machine without a display.
        var code = WindowRunner.Run(PlayerOptions.Parse([missing]), output, errors);
        Assert.Equal(HeadlessRunner.ExitBadProject, code);
        Assert.Contains("does not exist", errors.ToString());
    }

    [Fact]
    public void UnknownSceneIsRefusedBeforeAnyWindowOpensNamingTheScenesThatExist()
    {
        var errors = new StringWriter();
        // No folder is given, so the demo is the project, and the scene name is checked against
        // its build list.
        var code = WindowRunner.Run(PlayerOptions.Parse(["--scene", "Nope", "--frames", "1"]), new StringWriter(), errors);
        Assert.Equal(HeadlessRunner.ExitBadScene, code);
        Assert.Contains("The scene 'Nope' is not in the build list of 'Korvane Demo'. Its scenes: Main", errors.ToString());
    }
}

/// <summary>The player as a separate process, started as a person starts it.</summary>
public sealed class PlayerProcessTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "korvane-process-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only a test that copies the demo creates the folder, so it may not be there.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Asks whether the X11 client library can be loaded, not whether a display is running. The
    /// handle is released at once because only the answer is wanted.
    /// </summary>
    private static bool HasDisplayLibrary()
    {
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        System.Runtime.InteropServices.NativeLibrary.Free(x11);
        return true;
    }

    /// <summary>
    /// The dotnet command line sets this variable to its own executable, so the child uses the same
    /// host as the tests; otherwise the one on the search path is used.
    /// </summary>
    private static string Host => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    private static string PlayerDll => Path.Combine(AppContext.BaseDirectory, "Korvane.Player.dll");

    private static (int Code, string Output, string Errors) Play(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Start(Host, [PlayerDll, .. args], environment);

    /// <summary>
    /// The player under a fresh virtual display. "xvfb-run -a" alone starts its search at display 99, so runs
    /// started at the same moment (other test runs on the machine) contend for the same numbers; a random
    /// starting number spreads them, and "-a" still moves on from a taken one. When the display itself did
    /// not come up, the run says nothing about the player and is made once more.
    /// </summary>
    private static (int Code, string Output, string Errors) PlayUnderVirtualDisplay(params string[] args)
    {
        var run = StartUnderVirtualDisplay(args);
        if (DisplayFailed(run.Errors)) run = StartUnderVirtualDisplay(args);
        Assert.False(DisplayFailed(run.Errors), "The virtual display did not start, twice: " + run.Errors);
        return run;
    }

    private static (int Code, string Output, string Errors) StartUnderVirtualDisplay(string[] args)
    {
        // The upper bound is exclusive, so the numbers run from 100 to 3999. The invariant culture
        // keeps the digits plain.
        var first = Random.Shared.Next(100, 4000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The server's settings after "-s" form one argument. No variables are passed because
        // xvfb-run sets DISPLAY for the player itself.
        return Start("/usr/bin/xvfb-run", ["-n", first, "-a", "-s", "-screen 0 1280x720x24", Host, PlayerDll, .. args], new Dictionary<string, string?>());
    }

    /// <summary>What xvfb-run says when its server did not start, or the player when it found no display to open.</summary>
    internal static bool DisplayFailed(string errors) =>
        errors.Contains("Xvfb failed to start", StringComparison.Ordinal) || errors.Contains("No display found", StringComparison.Ordinal);

    /// <summary>
    /// Runs a program to its end and returns its exit code with all it wrote. Arguments go in one
    /// by one, so paths with spaces need no quoting.
    /// </summary>
    private static (int Code, string Output, string Errors) Start(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment)
    {
        var start = new System.Diagnostics.ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // A null value leaves the variable out of the child's environment, which is how the tests
        // unset DISPLAY.
        foreach (var (name, value) in environment) start.Environment[name] = value;
        // Set after the caller's variables so that it wins: each run gets a data folder of its own
        // and cannot see what another run saved.
        start.Environment["KORVANE_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "korvane-process-data-" + Guid.NewGuid().ToString("N"));
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both streams are read before the wait begins. A child that fills a pipe nobody reads
        // would block, and the wait would then run to its limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            // The whole tree, because under xvfb-run the player and the display server are
            // children of the process started here.
            process.Kill(entireProcessTree: true);
            Assert.Fail("The player did not exit within two minutes.");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// Climbs from the test binaries towards the root until a folder holds samples/Demo with a
    /// project file, so the build output's depth does not matter.
    /// </summary>
    private static string DemoFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "samples", "Demo");
            if (File.Exists(Path.Combine(candidate, "project.json"))) return candidate;
        }
        throw new InvalidOperationException("samples/Demo not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void DisplayThatNamesNoServerIsRefusedWithAMessage()
    {
        // Without the display library the probe cannot be reached the same way; the unset case is covered below.
        if (!HasDisplayLibrary()) return;
        // The Wayland variable is removed as well; left in place, it could offer the player
        // another display and hide the failure under test.
        var (code, _, errors) = Play(new Dictionary<string, string?> { ["DISPLAY"] = ":77", ["WAYLAND_DISPLAY"] = null }, "--frames", "5");
        Assert.Equal(HeadlessRunner.ExitBadProject, code);
        Assert.Contains("No display found at :77", errors);
        Assert.Contains("--headless, or under xvfb-run", errors);
    }

    [Fact]
    public void UnsetDisplayIsRefusedWithAMessage()
    {
        // Needs no display library, so unlike the test above it also runs on a Linux machine
        // without X11.
        if (!OperatingSystem.IsLinux()) return;
        var (code, _, errors) = Play(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "5");
        Assert.Equal(HeadlessRunner.ExitBadProject, code);
        Assert.Contains("No display found (DISPLAY is not set)", errors);
    }

    [Fact]
    public void WindowRunOfASceneWithErrorsExitsLikeTheHeadlessRun()
    {
        if (!HasDisplayLibrary() || !File.Exists("/usr/bin/xvfb-run")) return;
        CopyDemo();
        var scene = Path.Combine(root, "scenes", "Main.json");
        var text = File.ReadAllText(scene);
        File.WriteAllText(scene, text.Replace("\"type\": \"Camera\"", "\"type\": \"NoSuchCamera\""));
        // Guards the replacement: if the demo's spacing or camera entry changed, nothing would be
        // replaced and the runs below would play a sound scene.
        Assert.NotEqual(text, File.ReadAllText(scene));

        // This run supplies the code that the window run is compared with. It needs no display, so
        // it starts the player directly.
        var headless = Play(new Dictionary<string, string?>(), root, "--headless", "--frames", "5");
        var shot = Path.Combine(root, "shot.png");
        var window = PlayUnderVirtualDisplay(root, "--frames", "5", "--screenshot", shot);
        Assert.Equal(HeadlessRunner.ExitBadScene, headless.Code);
        // Someone scripting the player must get the same code for the same broken scene, with or
        // without a window.
        Assert.Equal(headless.Code, window.Code);
        Assert.Contains("unknown component type 'NoSuchCamera'", window.Errors);
        Assert.Contains("could not be loaded cleanly", window.Errors);
    }

    private void CopyDemo()
    {
        var demo = DemoFolder();
        foreach (var file in Directory.EnumerateFiles(demo, "*", SearchOption.AllDirectories))
        {
            // The relative path rebuilds the demo's subfolders under the temporary root, so a test
            // can damage a scene without touching the sample.
            var target = Path.Combine(root, Path.GetRelativePath(demo, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Without the overwrite flag an existing target throws, so this can run only once for
            // each root.
            File.Copy(file, target);
        }
    }
}

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.com/page?q=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:someone@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("steam://run/1", false)]
    [InlineData("not a url", false)]
    public void OnlyWebAndMailAddressesReachTheDesktopOpener(string url, bool allowed)
    {
        Assert.Equal(allowed, Korvane.Player.Platform.UrlOpener.IsAllowed(url));
        // Open is called for refused addresses alone, since an allowed one would launch a browser
        // or mail program during the test. It must repeat the check itself and throw, not rely on
        // callers asking first.
        if (!allowed) Assert.Throws<InvalidOperationException>(() => Korvane.Player.Platform.UrlOpener.Open(url));
    }
}
