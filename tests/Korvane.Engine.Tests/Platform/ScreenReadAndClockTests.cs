/*
 * Covers reading back the drawn frame and replacing the local clock. Both hang on static hooks,
 * ScreenCapture.FrameReader and LocalClock.Provider, so the engine is reset before and after each
 * test and the frame reader is cleared by hand.
 */
namespace Korvane.Engine.Tests.Platform;

public sealed class ScreenReadAndClockTests : IDisposable
{
    public ScreenReadAndClockTests() => EngineLoop.Reset();

    public void Dispose()
    {
        ScreenCapture.FrameReader = null;
        EngineLoop.Reset();
    }

    /// <summary>
    /// Fixes the time zone to UTC along with the instant, so the local time read in the test does
    /// not depend on the machine's zone.
    /// </summary>
    private sealed class Fixed(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    [Fact]
    public void HeadlessAFrameReadsAsOpaqueBlackOfTheScreensSizeWithAWarning()
    {
        using var log = EngineLog.Capture();

        var (width, height, pixels) = ScreenCapture.ReadFrame();

        Assert.Equal((Screen.Width, Screen.Height), (width, height));
        // Four bytes a pixel; the product is taken as long so that a large screen cannot overflow
        // an int.
        Assert.Equal((long)width * height * 4, pixels.LongLength);
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, pixels[..4]);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void ReadingPixelsCopiesARectangleOfTheDrawnFrameOpaqueAndSkipsWhatLiesOutside()
    {
        // A 4x2 frame: the bottom row red, the top row green, alpha half.
        var frame = new byte[4 * 2 * 4];
        // Pixels are four bytes, bottom row first. The top row starts at pixel 4, byte 16, and its
        // green is one byte further on.
        for (var x = 0; x < 4; x++)
        {
            frame[x * 4] = 255;
            frame[x * 4 + 3] = 128;
            frame[(4 + x) * 4 + 1] = 255;
            frame[(4 + x) * 4 + 3] = 128;
        }
        ScreenCapture.FrameReader = () => (4, 2, frame);
        var image = new Texture2D(3, 3);

        // Asks for columns 2 to 5 of a frame that has only 0 to 3, and places them from (1, 1).
        // Columns 2 and 3 land in image columns 1 and 2; the rest is skipped, and image column 0
        // and row 0 stay clear. The half alpha of the frame comes out as 1.
        image.ReadPixels(2, 0, 4, 2, 1, 1);

        Assert.Equal(Color.Clear, image.GetPixel(0, 0));
        Assert.Equal(new Color(1, 0, 0, 1), image.GetPixel(1, 1));
        Assert.Equal(new Color(1, 0, 0, 1), image.GetPixel(2, 1));
        Assert.Equal(new Color(0, 1, 0, 1), image.GetPixel(1, 2));
        Assert.Equal(Color.Clear, image.GetPixel(0, 2));
    }

    [Fact]
    public void TheLocalClockCanBeSetAndGoesBackToTheSystemsWithTheEngine()
    {
        LocalClock.Provider = new Fixed(new DateTimeOffset(2024, 3, 5, 9, 30, 0, TimeSpan.Zero));
        Assert.Equal(new DateTime(2024, 3, 5, 9, 30, 0), LocalClock.Now);

        EngineLoop.Reset();
        Assert.Same(TimeProvider.System, LocalClock.Provider);
    }
}
