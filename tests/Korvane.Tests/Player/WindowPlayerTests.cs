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
        Assert.Equal(0f, clock.NextDelta(10.0));
        Assert.Equal(expected, clock.NextDelta(10.0 + elapsed), 5);
    }

    [Fact]
    public void FrameClockRejectsANonPositiveCap()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameClock(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameClock(double.NaN));
    }

    [Theory]
    [InlineData(0f, 0f, 720, 0f, 720f)]
    [InlineData(100f, 700f, 720, 100f, 20f)]
    [InlineData(1279f, 719f, 720, 1279f, 1f)]
    public void PointerMovesFromTopLeftToBottomLeftOrigin(float x, float y, int height, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), PointerConversion.ToEngine(new Vector2(x, y), height));
    }

    [Fact]
    public void KeyMapCoversEveryKeyboardKey()
    {
        var keyboard = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && !k.ToString().StartsWith("Mouse", StringComparison.Ordinal));
        Assert.DoesNotContain(keyboard, k => KeyMap.ToWindowKey(k) is null);
    }

    [Fact]
    public void BrokenProjectIsRefusedBeforeAnyWindowOpens()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var missing = Path.Combine(Path.GetTempPath(), "korvane-missing-" + Guid.NewGuid().ToString("N"));
        var code = WindowRunner.Run(PlayerOptions.Parse([missing]), output, errors);
        Assert.Equal(HeadlessRunner.ExitBadProject, code);
        Assert.Contains("does not exist", errors.ToString());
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
        if (!allowed) Assert.Throws<InvalidOperationException>(() => Korvane.Player.Platform.UrlOpener.Open(url));
    }
}
