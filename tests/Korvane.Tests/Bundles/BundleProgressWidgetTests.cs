/*
 * Checks that the progress text and the progress fill image show the TotalProgress of the asset
 * bundle service. Widgets builds one of each, and the tests compare them with no download open,
 * with two open downloads, and with no service to read from. The service has to be started before
 * Widgets is called, because the widgets are expected to show its state right after their first
 * frame.
 */
using Korvane.Bundles;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.UI.BindFixtures;

namespace Korvane.Tests.Bundles;

public sealed class BundleProgressWidgetTests : BundleFixture
{
    private static (UIAssetBundleLoadProgressTextDataBind text, UIAssetBundleLoadProgressFillDataBind fill) Widgets()
    {
        var label = Label("Progress");
        // This text and the fill of 0.3 below are marks that no expected progress value matches,
        // so a test can tell a widget that wrote nothing from one that wrote its value.
        label.GetComponent<Text>()!.Value = "untouched";
        var text = label.AddComponent<UIAssetBundleLoadProgressTextDataBind>();
        text.prefix = new LocalizedValue("Loaded ");
        text.postfix = new LocalizedValue(" of 1");
        var bar = new GameObject("Bar");
        bar.AddComponent<RectTransform>();
        var image = bar.AddComponent<Image>();
        image.FillAmount = 0.3f;
        var fill = bar.AddComponent<UIAssetBundleLoadProgressFillDataBind>();
        EngineLoop.Step();
        return (text, fill);
    }

    [Fact]
    public void With_nothing_under_way_the_text_shows_one_between_its_affixes_and_the_image_is_full()
    {
        StartWeb();

        var (text, fill) = Widgets();

        Assert.Equal("Loaded 1 of 1", text.text!.Value);
        Assert.Equal(1f, fill.image!.FillAmount);
    }

    [Fact]
    public void Progress_changes_re_render_the_text_and_set_the_fill()
    {
        var downloader = ConfigurationAsset.CreateInstance<PendingDownloader>();
        var service = Start(downloader);
        var (text, fill) = Widgets();

        service.DownloadBundle("a", 0);
        service.DownloadBundle("b", 0);
        service.UpdateProgress("a", 0.5f);

        // The mean of 0.5 and an unreported 0 is 0.25. The number is formatted in the current
        // culture, as the widget does, so the test also holds where the decimal separator is a
        // comma.
        Assert.Equal("Loaded " + 0.25f.ToString(System.Globalization.CultureInfo.CurrentCulture) + " of 1", text.text!.Value);
        Assert.Equal(0.25f, fill.image!.FillAmount);
    }

    [Fact]
    public void Without_a_host_or_a_service_neither_widget_changes()
    {
        var (text, fill) = Widgets();
        Assert.Equal("untouched", text.text!.Value);
        Assert.Equal(0.3f, fill.image!.FillAmount);

        // A conductor without a service is a separate case, and it gets a new pair of widgets
        // because the first pair started before any conductor existed.
        new GameObject("Conductor").AddComponent<Conductor>();
        var (second, secondFill) = Widgets();
        Assert.Equal("untouched", second.text!.Value);
        Assert.Equal(0.3f, secondFill.image!.FillAmount);
    }
}
