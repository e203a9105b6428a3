/*
 * Switches the locale through the conductor's localization service and reads the HUD title after
 * each switch, with a few frames run first so the title is filled in.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Localization;
using Korvane.VUK;

namespace Korvane.Tests.Demo;

/// <summary>The demo's HUD title comes from the current locale and follows a change of locale.</summary>
public sealed class DemoLocalizedTitleTests : DemoSavesFixture
{
    public DemoLocalizedTitleTests() : base("title")
    {
    }

    [Fact]
    public void The_title_shows_the_english_text_and_turns_french_when_the_locale_changes()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        var title = GameObject.Find("HUD")!.Transform.Find("Title")!.GameObject.GetComponent<Text>()!;
        EngineLoop.RunFrames(3, EngineLoop.DefaultFrameDelta);
        var service = Conductor.instance!.GetLocalServiceByInterface<ILocalizationService>()!;

        Assert.Equal("en", service.GetLocale());
        Assert.Equal("Korvane Demo", title.Value);
        // No frame runs between the switch and the check, so the title must change within the
        // SetLocale call itself. Switching back shows that it works in both directions.
        service.SetLocale("fr");
        Assert.Equal("Démo Korvane", title.Value);
        service.SetLocale("en");
        Assert.Equal("Korvane Demo", title.Value);

        EngineLoop.Quit();
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
