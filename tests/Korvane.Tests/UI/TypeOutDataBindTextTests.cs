/*
 * Types a text out through a real bind and checks, against a simulated clock, what the label shows
 * and which sounds are asked for. The constructor publishes the text as the variable "line" of the
 * holder "Data", Typed builds a label that reads it, and the tests move time on with EngineLoop.
 * StartAudio must run before the typing starts if sounds are to be noted, since NotedAudio is
 * found as a service and is not handed to the typer.
 */
using System.Numerics;
using Korvane.Audio;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.UI.BindFixtures;

namespace Korvane.Tests.UI;

/// <summary>An audio service that only notes what it was asked to play.</summary>
internal sealed class NotedAudio : ServiceBehaviour, IAudioService
{
    /// <summary>
    /// One entry per request, in call order. The second part is the GameObject the sound was asked
    /// to play from, and null for the overloads that take a position or no place at all, so a
    /// non-null entry shows that a GameObject overload was called.
    /// </summary>
    public readonly List<(string clip, GameObject? from)> played = new();

    public bool Mute { get; set; }
    public float MusicVolume { get; set; }

    public void Initialize(Conductor conductor) { }
    public Deferred Stop() => Deferred.Succeed(null);

    private AudioPlayer Note(AudioClip clip, GameObject? from)
    {
        played.Add((clip.Name, from));
        return new AudioPlayer(clip);
    }

    /// <summary>
    /// Names the clip through the player; a player without a clip is still noted, under an empty
    /// name, so the request count stays right.
    /// </summary>
    public void PlayClip(AudioPlayer ap) => played.Add((ap.Clip?.Name ?? "", null));
    public AudioPlayer PlayClip(AudioClip clip) => Note(clip, null);
    public AudioPlayer PlayClip(AudioClip clip, GameObject from) => Note(clip, from);
    public AudioPlayer PlayClip(AudioClip clip, Vector3 from) => Note(clip, null);
    public AudioPlayer PlayClip(AudioClip clip, AudioMixerGroup? mixerGroup) => Note(clip, null);
    public AudioPlayer PlayClip(AudioClip clip, GameObject from, AudioMixerGroup? mixerGroup) => Note(clip, from);
    public AudioPlayer PlayClip(AudioClip clip, Vector3 from, AudioMixerGroup? mixerGroup) => Note(clip, null);
    public AudioPlayer PlayClip(AudioClip clip, AudioSourceOptions? options) => Note(clip, null);
    public AudioPlayer PlayClip(AudioClip clip, GameObject from, AudioSourceOptions? options) => Note(clip, from);
    public AudioPlayer PlayClip(AudioClip clip, Vector3 from, AudioSourceOptions? options) => Note(clip, null);
    public AudioPlayer PlayClip(AudioClip clip, AudioMixerGroup? mixerGroup, AudioSourceOptions? options) => Note(clip, null);
    public AudioPlayer PlayClip(AudioClip clip, GameObject from, AudioMixerGroup? mixerGroup, AudioSourceOptions? options) => Note(clip, from);
    public AudioPlayer PlayClip(AudioClip clip, Vector3 from, AudioMixerGroup? mixerGroup, AudioSourceOptions? options) => Note(clip, null);
    /// <summary>
    /// Music requests leave no trace, so the tests can compare the whole list with the typing
    /// sounds alone.
    /// </summary>
    public void PlayMusic(AudioClip? clip) { }
    public void PlayMusic(AudioClip? clip, AudioMixerGroup? mixerGroup) { }
    public void StopMusic() { }
    public void StopClip(AudioPlayer ap) { }
}

public sealed class TypeOutDataBindTextTests : IDisposable
{
    private readonly ValueHolder holder;

    public TypeOutDataBindTextTests()
    {
        EngineLoop.Reset();
        holder = Holder("Data", ("line", new StringValue("Hello")));
    }

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// Keeps the root inactive until the audio service hangs below it and the Conductor is added,
    /// so that the Conductor becomes active with the service already among its children. Activating
    /// the root earlier would start it without one.
    /// </summary>
    private static NotedAudio StartAudio()
    {
        var root = new GameObject("Conductor");
        root.SetActive(false);
        var child = new GameObject("Audio");
        var audio = child.AddComponent<NotedAudio>();
        child.Transform.SetParent(root.Transform, false);
        root.AddComponent<Conductor>();
        root.SetActive(true);
        return audio;
    }

    /// <summary>
    /// Builds the label with the typer already on it and configured before the bind is added. The
    /// bind has not run when this returns: the tests step the loop once before they read bind.text.
    /// </summary>
    private static (UITextDataBind bind, TypeOutDataBindText typer) Typed(Action<TypeOutDataBindText>? configure = null)
    {
        var go = Label("Line");
        var typer = go.AddComponent<TypeOutDataBindText>();
        typer.duration = new FloatValue(1f);
        typer.cursor = new StringValue("_");
        typer.typeSound = new AudioClipValue { value = AudioClip.Create("tick", 10, 1, 1000) };
        typer.doneSound = new AudioClipValue { value = AudioClip.Create("ding", 10, 1, 1000) };
        configure?.Invoke(typer);
        var bind = go.AddComponent<UITextDataBind>();
        bind.textValue = Ref(new LocalizedValue(), "Data", "line");
        return (bind, typer);
    }

    /// <summary>
    /// Advances by the given time, then notes the shown text, so the first entry is the text after
    /// one interval and not the text at the call.
    /// </summary>
    private static List<string> ShownEvery(UITextDataBind bind, double seconds, int times)
    {
        var seen = new List<string>();
        for (var i = 0; i < times; i++)
        {
            EngineLoop.Advance(seconds, 0.01f);
            seen.Add(bind.text!.Value);
        }
        return seen;
    }

    [Fact]
    public void Five_characters_over_a_second_show_one_more_every_fifth_and_end_without_the_cursor_and_with_the_done_sound()
    {
        var audio = StartAudio();
        var (bind, _) = Typed();
        EngineLoop.Step(0.01f);
        // Nothing is typed at the start, so just the cursor shows and no tick has been asked for.
        Assert.Equal("_", bind.text!.Value);
        Assert.Empty(audio.played);

        // Looked at halfway between two characters.
        EngineLoop.Advance(0.1, 0.01f);
        Assert.Equal("_", bind.text.Value);
        // Five characters in one second fall due at 0.2, 0.4 and so on up to 1.0. The looks come
        // at about 0.3, 0.5, 0.7, 0.9 and 1.1, in the middle between two of them, so rounding in
        // the 0.01 frames can't shift a result.
        var seen = ShownEvery(bind, 0.2, 5);

        Assert.Equal(new[] { "H_", "He_", "Hel_", "Hell_", "Hello" }, seen);
        Assert.Equal(new[] { "tick", "tick", "tick", "tick", "tick", "ding" }, audio.played.Select(p => p.clip));
    }

    [Fact]
    public void A_text_that_becomes_shorter_than_what_is_typed_shows_whole_with_the_cursor_and_is_not_typed_again()
    {
        var (bind, typer) = Typed();
        EngineLoop.Step(0.01f);
        EngineLoop.Advance(0.1, 0.01f);
        Assert.Equal("Hel_", ShownEvery(bind, 0.2, 3)[^1]);

        // Three characters are typed by now and "Hi" has two, so the count already lies past its
        // end.
        holder["line"]!.SetGenericValue(new VUKContext(), "Hi");
        Assert.Equal("Hi_", bind.text!.Value);
        // Typing ends at the next character, one past the new text: the cursor stays after it.
        EngineLoop.Advance(0.2, 0.01f);
        Assert.True(typer.done);
        Assert.Equal("Hi_", bind.text.Value);

        // A finished typing still counts: without a restart a new text is not typed again.
        holder["line"]!.SetGenericValue(new VUKContext(), "Bye");
        Assert.Equal("Bye_", bind.text.Value);
    }

    [Fact]
    public void With_restart_on_change_a_new_text_is_typed_from_its_start()
    {
        var (bind, _) = Typed(t => t.restartOnChange = new BoolValue(true));
        EngineLoop.Step(0.01f);
        EngineLoop.Advance(0.5, 0.01f);

        holder["line"]!.SetGenericValue(new VUKContext(), "Bye");
        Assert.Equal("_", bind.text!.Value);
        // "Bye" takes a third of a second per character. Moving on by a sixth first puts the three
        // looks at 1/2, 5/6 and 7/6 of a second, again midway between characters and the last one
        // after the end.
        EngineLoop.Advance(1.0 / 6, 0.01f);
        Assert.Equal(new[] { "B_", "By_", "Bye" }, ShownEvery(bind, 1.0 / 3, 3));
    }

    [Fact]
    public void Without_an_audio_service_the_text_is_typed_silently()
    {
        var (bind, _) = Typed();
        EngineLoop.Step(0.01f);
        EngineLoop.Advance(1.1, 0.01f);
        Assert.Equal("Hello", bind.text!.Value);
    }

    [Fact]
    public void Sounds_play_from_each_object_of_the_sound_target()
    {
        var audio = StartAudio();
        var ear = new GameObject("Ear");
        holder["line"]!.SetGenericValue(new VUKContext(), "Yo");
        // The target is looked up by name, so the object "Ear" has to exist by the time a sound
        // plays.
        var (bind, _) = Typed(t => t.soundTarget = new VUKTarget(VUKTargetType.Named, "Ear"));
        EngineLoop.Step(0.01f);
        EngineLoop.Advance(1.1, 0.01f);

        Assert.Equal("Yo", bind.text!.Value);
        Assert.Equal(new[] { "tick", "tick", "ding" }, audio.played.Select(p => p.clip));
        Assert.All(audio.played, p => Assert.Same(ear, p.from));
    }
}
