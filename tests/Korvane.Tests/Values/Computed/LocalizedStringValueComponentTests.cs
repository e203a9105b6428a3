/*
 * Checks how a localized string component turns its stored key into text. The conductor holds a
 * localizer that records the ids it is asked for, so a test can compare the text read with the
 * requests made. The constructor resets the engine loop before a test builds its own conductor and
 * objects.
 */
using Korvane.Engine;
using Korvane.Localization;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values.Computed;

/// <summary>A localization service that records the ids it is asked for.</summary>
internal sealed class AskedLocalizer : ServiceBehaviour, ILocalizationService
{
    public readonly List<string> asked = new();

    public void Initialize(Conductor conductor) { }
    public Deferred Stop() => Deferred.Succeed(true);
    public void SetLocale(string loc) { }
    public string GetLocale() => "fr";
    public bool GetShowDebugLogs() => false;

    public string GetLocalizedString(string id)
    {
        asked.Add(id);
        // The doubled backslash puts a backslash and an n into the text, two characters and no
        // line break, so a read that resolved escapes would fail.
        return id == "greeting" ? "Bonjour\\nà tous" : id;
    }
}

public sealed class LocalizedStringValueComponentTests
{
    private readonly VUKContext context = new();

    public LocalizedStringValueComponentTests() => EngineLoop.Reset();

    /// <summary>
    /// Single throws unless the conductor holds exactly one service.
    /// </summary>
    private static AskedLocalizer Localizer(Conductor conductor) => (AskedLocalizer)conductor.Services.Values.Single();

    [Fact]
    public void AKeyReadsAsTheServicesTextWithItsEscapesKept()
    {
        var (conductor, _) = ValueScene.Conductor(typeof(AskedLocalizer));
        var (holder, text) = Computed.Holder<LocalizedStringValueComponent>("title");
        var heard = Computed.Listen(holder, "title");

        text.SetValue(context, "greeting");

        Assert.Equal("Bonjour\\nà tous", text.GetValue(context));
        Assert.Equal("greeting", text.value);
        // The announcement carries the key and not the translated text.
        Assert.Equal(new[] { "title greeting" }, heard);
        Assert.Equal(new[] { "greeting" }, Localizer(conductor).asked);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AnEmptyKeyComesBackWithoutAskingTheService(string? key)
    {
        var (conductor, _) = ValueScene.Conductor(typeof(AskedLocalizer));
        var text = new GameObject("t").AddComponent<LocalizedStringValueComponent>();
        text.value = key;
        Assert.Equal(key, text.GetValue(context));
        Assert.Empty(Localizer(conductor).asked);
    }

    [Fact]
    public void WithoutAConductorOrAServiceTheKeyIsTheText()
    {
        var text = new GameObject("t").AddComponent<LocalizedStringValueComponent>();
        text.value = "greeting";
        Assert.Equal("greeting", text.GetValue(context));
        // No service types are passed, so this conductor has no localizer and the second read
        // falls back to the key like the first.
        ValueScene.Conductor();
        Assert.Equal("greeting", text.GetValue(context));
    }
}
