/*
 * Checks the demo's sound by sampling live players, mixer levels and clips while the engine is
 * stepped, and its widgets by clicks and key presses. The tests reach the scene through Child and
 * Audio, which look objects up by name on each call, so they still work after a restart.
 * Preferences are kept in a file in the fixture's data folder, and that file is what carries the
 * music volume from one run to the next.
 */
using System.Numerics;
using Korvane.Audio;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Demo;

/// <summary>
/// The demo's sound: music through the audio service, the pad's chime and its glow flash, the coin chime, the
/// music slider kept for the next run; and its widgets: the toggle locks the drop button, N focuses the name.
/// </summary>
public sealed class DemoAudioTests : DemoSavesFixture
{
    public DemoAudioTests() : base("audio")
    {
        // The base constructor has already run here, so Data can be used to build the path. It
        // must be set before a scene loads and reads the volume.
        Preferences.FilePath = PreferencesFile;
    }

    private string PreferencesFile => Path.Combine(Data, "preferences.json");

    private static GameObject Child(string root, string path) =>
        GameObject.Find(root)!.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException(root + "/" + path + " is missing");

    private static AudioService Audio() => GameObject.Find("Audio")!.GetComponent<AudioService>()!;

    private static void Frames(int count) => EngineLoop.RunFrames(count, EngineLoop.DefaultFrameDelta);

    private static float Level(AudioService audio)
    {
        // GetFloat reports whether the mixer knows the parameter, so an unknown name fails here
        // instead of passing as a level of zero.
        Assert.True(audio.mixer!.GetFloat("Music", out var level));
        return level;
    }

    [Fact]
    public void Music_plays_through_the_service_and_the_landing_chimes_the_pad_flashes_the_glow_and_chimes_the_coin()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        Frames(30);
        var audio = Audio();
        // Single also demands that exactly one music player is active.
        var music = audio.ActiveMusicPlayers.Single().Player!;
        Assert.Equal("theme", music.Clip!.Name);
        Assert.True(music.IsPlaying);
        Assert.Equal(-5f, Level(audio));
        Assert.Same(audio.mixer!.FindMatchingGroups("Music")[0], music.OutputAudioMixerGroup);

        var glow = Child("Trigger Zone", "Glow").GetComponent<Light>()!;
        var pad = Child("Trigger Zone", "Pad");
        // Holds the peak intensity seen while the glow is active. The flash is over by the end of
        // the loop, where the light is back at 2, so only sampling each frame can catch the 7.
        var brightest = 0f;
        string? coinSound = null;
        for (var frame = 0; frame < 300; frame++)
        {
            Frames(1);
            if (glow.GameObject.ActiveInHierarchy) brightest = MathF.Max(brightest, glow.Intensity);
            // The coin's player is listed only while active, so it is looked for in each frame.
            // The first group name found is kept; while there is no player or no group the value
            // stays null and the search goes on.
            coinSound ??= audio.ActiveAudioPlayers.FirstOrDefault(p => p.Clip?.Name == "coin")?.Player?.OutputAudioMixerGroup?.Name;
        }

        var chime = pad.GetComponent<AudioSource>()!;
        Assert.Equal("chime", chime.Clip!.Name);
        Assert.Equal(0.8f, chime.Volume);
        Assert.Equal(7f, brightest);
        Assert.Equal(2f, glow.Intensity);
        Assert.Equal("SFX", coinSound);
        Assert.True(music.IsPlaying);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_music_slider_sets_the_music_level_and_the_next_run_starts_there()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        Frames(30);
        var slider = Child("HUD", "Widgets Panel/Music Row/Music Slider").GetComponent<Slider>()!;
        Assert.Equal(1f, slider.Value);

        slider.Value = 0.5f;
        Frames(60);
        Assert.Equal(0.5f, Audio().MusicVolume);
        Assert.Equal(-18.86f, Level(Audio()), 2);
        Assert.Equal(0.5f, Preferences.GetFloat("MusicVolume"));
        // The first run is ended before the reset, and only then does the second begin.
        EngineLoop.Quit();

        EngineLoop.Reset();
        // The path is set again after the reset and before the scene loads, so the second run
        // reads the file the first one wrote.
        Preferences.FilePath = PreferencesFile;
        DemoProject.LoadFirstScene();
        Frames(30);
        // The old slider belongs to the ended run, so the new scene's own is fetched.
        slider = Child("HUD", "Widgets Panel/Music Row/Music Slider").GetComponent<Slider>()!;
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(-18.86f, Level(Audio()), 2);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_toggle_locks_and_unlocks_the_drop_button_and_N_focuses_the_name_field()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        Frames(3);
        var button = Child("HUD", "Widgets Panel/Button").GetComponent<Button>()!;
        var toggle = Child("HUD", "Widgets Panel/Toggle");
        var box = Child("HUD", "Widgets Panel/Toggle/Background");
        var field = Child("HUD", "Widgets Panel/InputField").GetComponent<InputField>()!;
        Assert.True(button.Interactable);

        // The click goes to the box drawn under the toggle, while the Toggle component sits on its
        // parent.
        DemoProject.Click(box);
        Assert.True(toggle.GetComponent<Toggle>()!.IsOn);
        Assert.False(button.Interactable);
        DemoProject.Click(button.GameObject);
        // The drop message must be absent, as the sign that the locked button ignored the click.
        Assert.NotEqual("The ball drops again", Child("HUD", "Widgets Panel/Status").GetComponent<Text>()!.Value);
        DemoProject.Click(box);
        Assert.True(button.Interactable);

        Assert.False(field.IsFocused);
        Input.Manual.Press(KeyCode.N);
        Frames(1);
        Input.Manual.Release(KeyCode.N);
        Frames(1);
        // Checked after the key is up again, so focus has to outlast the key press.
        Assert.True(field.IsFocused);
        Assert.Same(field.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
