/*
 * Loads mixer definitions from JSON asset files and checks that scene components can refer to a
 * mixer, or to one of its groups, by asset path. Each file test registers the asset, opens the
 * project and then loads a scene from a string, in that order, because references are resolved
 * while the scene loads. A reference is "path" for the mixer itself and "path#group" for a group
 * inside it. Bad files and bad references must give exactly one logged error that names the scene
 * field. The last test builds a mixer in code instead and needs no project.
 */
using Korvane.Engine.Tests.Scenes;

namespace Korvane.Engine.Tests.Audio;

public sealed class AudioMixerFileTests : IDisposable
{
    private readonly TestProject project = new();

    public AudioMixerFileTests() => EngineLoop.Reset();

    public void Dispose() => project.Dispose();

    /// <summary>
    /// Receives the references under test. Scene JSON names it as "AudioMixerFileTests.Routing" and
    /// fills the public fields by name, so renaming the class or a field breaks the JSON strings
    /// below.
    /// </summary>
    public sealed class Routing : Behaviour
    {
        public AudioMixer? mixer;
        public AudioMixerGroup? group;
        public AudioSource? source;
    }

    /// <summary>
    /// A group with no parent hangs under Master, and a parent must be listed before its children,
    /// so Music precedes Ambience. The "SFX" parameter shares its name with a group, and Reverb is
    /// tied to no group.
    /// </summary>
    private const string Main = """
        { "groups": [ { "name": "Music" }, { "name": "Ambience", "parent": "Music" }, { "name": "SFX" } ],
          "parameters": [ { "name": "MusicLevel", "default": -6, "group": "Music" }, { "name": "SFX", "group": "SFX" }, { "name": "Reverb", "default": 0.5 } ] }
        """;

    [Fact]
    public void ScenesReferToAMixerFileAndToItsGroupsAndSourcesPlayThroughThem()
    {
        project.Asset("audio/Main.mixer", Main);
        project.Open();
        using var log = EngineLog.Capture();

        var scene = SceneManager.LoadSceneFromJson("Main", """
            { "objects": [ { "components": [
                { "type": "AudioSource", "outputAudioMixerGroup": { "asset": "audio/Main#Ambience" } },
                { "type": "AudioMixerFileTests.Routing", "mixer": { "asset": "audio/Main" }, "group": { "asset": "audio/Main#Music" } } ] } ] }
            """)!;

        Assert.Empty(log.Errors);
        var routing = scene.RootObjects[0].GetComponent<Routing>()!;
        var mixer = routing.mixer!;
        Assert.Equal("Main", mixer.Name);
        // Master is added ahead of the groups in the file, so Music has index 1 and Ambience index
        // 2 in the checks below.
        Assert.Equal(new[] { "Master", "Master/Music", "Master/Music/Ambience", "Master/SFX" }, mixer.Groups.Select(g => g.Path));
        Assert.Same(mixer.Groups[1], routing.group);
        Assert.True(mixer.GetFloat("MusicLevel", out var level));
        Assert.Equal(-6f, level);
        Assert.True(mixer.GetFloat("Reverb", out var reverb));
        Assert.Equal(0.5f, reverb);

        var source = scene.RootObjects[0].GetComponent<AudioSource>()!;
        Assert.Same(mixer.Groups[2], source.OutputAudioMixerGroup);
        // Ambience has no parameter of its own, so the source is scaled by its parent Music at -6
        // dB: 10^(-6/20), about 0.501. Setting Music to minus infinity then silences the child
        // too.
        Assert.Equal(MathF.Pow(10f, -6f / 20f), source.EffectiveVolume, 4);
        Assert.True(mixer.SetFloat("MusicLevel", float.NegativeInfinity));
        Assert.Equal(0f, source.EffectiveVolume);
    }

    /// <summary>
    /// In the first case "Later" does exist but is listed too late. 1e300 is a valid JSON number
    /// that overflows a float, hence "finite". For a root that is an array only the "$: " path is
    /// checked.
    /// </summary>
    [Theory]
    [InlineData("""{ "groups": [ { "name": "Music", "parent": "Later" }, { "name": "Later" } ] }""", "$.groups[0].parent: no group 'Later' listed before this one")]
    [InlineData("""{ "groups": [ { "parent": "Master" } ] }""", "$.groups[0].name: missing")]
    [InlineData("""{ "groups": [ { "name": "A" }, { "name": "A" } ] }""", "$.groups[1].name: a group named 'A' is listed twice")]
    [InlineData("""{ "groups": { "name": "A" } }""", "$.groups: expected a list")]
    [InlineData("""{ "parameters": [ { "name": "Level", "group": "Nowhere" } ] }""", "$.parameters[0].group: no group named 'Nowhere'")]
    [InlineData("""{ "parameters": [ { "name": "Level", "default": "loud" } ] }""", "$.parameters[0].default: expected a number")]
    [InlineData("""{ "parameters": [ { "name": "Level", "default": 1e300 } ] }""", "$.parameters[0].default: expected a finite number")]
    [InlineData("""{ "groups": [ 3 ] }""", "$.groups[0]: expected an object")]
    [InlineData("""[ 1, 2 ]""", "$: ")]
    public void BadMixerFilesAreErrorsNamingTheFileAndTheField(string content, string message)
    {
        project.Asset("audio/Bad.mixer", content);
        project.Open();
        using var log = EngineLog.Capture();

        SceneManager.LoadSceneFromJson("Main", """{ "objects": [ { "components": [ { "type": "AudioMixerFileTests.Routing", "mixer": { "asset": "audio/Bad" } } ] } ] }""");

        var error = Assert.Single(log.Errors).Message;
        // The scene comes from a string, so "Main.json" is built from the scene name passed in.
        // The message then has to name the mixer file and the field inside it as well.
        Assert.StartsWith("Main.json: $.objects[0].components[0].mixer.asset: ", error);
        Assert.Contains("audio/Bad.mixer", error);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// Covers an unknown group, a mixer path given where a group is needed, and a group of a mixer
    /// that does not exist.
    /// </summary>
    [Theory]
    [InlineData("audio/Main#Nowhere", "the mixer 'audio/Main' has no group 'Nowhere'")]
    [InlineData("audio/Main", "a mixer group is named after its mixer")]
    [InlineData("audio/Missing#Music", "no asset 'audio/Missing'")]
    public void AGroupReferenceNamesAGroupOfAnExistingMixer(string reference, string message)
    {
        project.Asset("audio/Main.mixer", Main);
        project.Open();
        using var log = EngineLog.Capture();

        // Replacing a marker leaves the JSON braces alone, which string interpolation would treat
        // as its own syntax.
        var scene = """{ "objects": [ { "components": [ { "type": "AudioMixerFileTests.Routing", "group": { "asset": "REF" } } ] } ] }""";
        SceneManager.LoadSceneFromJson("Main", scene.Replace("REF", reference));

        var error = Assert.Single(log.Errors).Message;
        Assert.StartsWith("Main.json: $.objects[0].components[0].group.asset: ", error);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// A refused value must leave the previous one in place, so -3 is read back after both failed
    /// calls.
    /// </summary>
    [Fact]
    public void MinusInfinityIsSilenceButNaNAndPlusInfinityAreRefused()
    {
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        mixer.ExposeParameter("Music", -3f, music);

        Assert.False(mixer.SetFloat("Music", float.NaN));
        Assert.False(mixer.SetFloat("Music", float.PositiveInfinity));
        Assert.True(mixer.GetFloat("Music", out var kept));
        Assert.Equal(-3f, kept);
        Assert.True(mixer.SetFloat("Music", float.NegativeInfinity));
        Assert.Equal(0f, music.EffectiveVolume);
    }
}
