/*
 * Runs FadeScreenAction, steps engine frames and reads the opacity of the CanvasGroup it drives.
 * With no window chosen, the action works on an overlay found by name, so one action can cover the
 * screen and another can uncover it later, even after a scene load. A finished fade out leaves the
 * overlay standing, while a finished fade in destroys it. Since the lookup goes by name, the
 * constructor resets the engine before each test.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

public class FadeScreenActionTests
{
    public FadeScreenActionTests()
    {
        EngineLoop.Reset();
    }

    private static FadeScreenAction Fade(FadeType type, float seconds)
    {
        var fade = Make<FadeScreenAction>();
        fade.fadeType = type;
        fade.fadeDuration = new FloatValue(seconds);
        return fade;
    }

    /// <summary>
    /// Searches afresh on each call, so it gives null before a fade has made the overlay and again
    /// after a fade in has destroyed it.
    /// </summary>
    private static CanvasGroup? Overlay() => GameObject.Find(FadeScreenAction.CANVASNAME)?.GetComponent<CanvasGroup>();

    [Fact]
    public void A_fade_out_makes_the_overlay_and_covers_the_screen_over_its_duration()
    {
        var texture = new Texture2D(2, 2);
        var fade = Fade(FadeType.Out, 0.5f);
        fade.fadeColor = new ColorValue(Color.Red);
        fade.fadeTexture = new TextureValue(texture);
        var run = fade.Run(new VUKContext());

        var overlay = GameObject.Find("FADECANVAS")!;
        var canvas = overlay.GetComponent<Canvas>()!;
        Assert.Equal((RenderMode.ScreenSpaceOverlay, 999), (canvas.RenderMode, canvas.SortingOrder));
        Assert.NotNull(overlay.GetComponent<CanvasScaler>());
        // Living in the kept scene is what lets the overlay survive a scene load between a fade
        // out and the fade in that follows.
        Assert.Same(SceneManager.KeptScene, overlay.Scene);
        var image = overlay.Transform.Find("FADEIMAGE")!.GameObject.GetComponent<RawImage>()!;
        Assert.Equal((Color.Red, texture), (image.Color, image.Texture));
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (image.RectTransform.AnchorMin, image.RectTransform.AnchorMax));

        // Sixteen frames land about halfway through the 0.5 seconds; the twenty after them pass
        // the end, where the opacity must be exactly 1.
        Frames(16);
        Assert.InRange(Overlay()!.Alpha, 0.4f, 0.6f);
        Assert.False(run.called);
        Frames(20);
        Assert.True(run.called);
        Assert.Equal(1f, Overlay()!.Alpha);
    }

    [Fact]
    public void A_fade_in_after_a_scene_load_finds_the_kept_overlay_fades_it_away_and_destroys_it()
    {
        // A zero duration covers the screen within Run, so no frames are needed before the scene
        // load.
        Fade(FadeType.Out, 0f).Run(new VUKContext());
        Assert.Equal(1f, Overlay()!.Alpha);
        SceneManager.LoadSceneFromJson("Next", """{ "objects": [] }""");
        EngineLoop.Step(Frame);

        var fadeIn = Fade(FadeType.In, 0.25f);
        fadeIn.fadeColor = new ColorValue(Color.White);
        fadeIn.sortingLayer = new IntegerValue(5);
        var run = fadeIn.Run(new VUKContext());
        var overlay = GameObject.Find("FADECANVAS")!;
        // The colour is written to the overlay that was found, but its sorting order stays at the
        // 999 it was made with, although this action asks for 5.
        Assert.Equal(Color.White, overlay.GetComponentInChildren<RawImage>()!.Color);
        Assert.Equal(999, overlay.GetComponent<Canvas>()!.SortingOrder);
        Frames(4);
        Assert.InRange(Overlay()!.Alpha, 0.6f, 0.95f);

        Frames(20);
        Assert.True(run.called);
        Assert.True(overlay.IsDestroyed);
        Assert.Null(GameObject.Find("FADECANVAS"));
    }

    [Theory]
    [InlineData(-2f, 2f)]
    [InlineData(2f, 2f)]
    public void The_duration_counts_by_its_size(float authored, float seconds)
    {
        var run = Fade(FadeType.Out, authored).Run(new VUKContext());

        // The sign is dropped, so -2 lasts two seconds just as 2 does. Looking 0.1 seconds before
        // and after that moment brackets the end.
        EngineLoop.Advance(seconds - 0.1);
        Assert.False(run.called);
        EngineLoop.Advance(0.2);
        Assert.True(run.called);
    }

    [Theory]
    [InlineData(FadeType.Out, 1f)]
    [InlineData(FadeType.In, 0f)]
    public void A_zero_or_unreadable_duration_jumps_to_the_end_within_the_run(FadeType type, float end)
    {
        // Both 0 and NaN must finish inside Run, with no engine step, at 1 for a fade out and 0
        // for a fade in.
        foreach (var seconds in new[] { 0f, float.NaN })
        {
            var fade = Fade(type, seconds);
            var run = fade.Run(new VUKContext());

            Assert.True(run.called);
            // Read from the action's own field, because a finished fade in destroys the overlay
            // and a lookup by name could then give null.
            Assert.Equal(end, fade._canvasGroup!.Alpha);
        }
    }

    [Fact]
    public void A_fade_out_over_a_covered_screen_starts_again_from_transparent()
    {
        Fade(FadeType.Out, 0f).Run(new VUKContext());
        var fade = Fade(FadeType.Out, 1f);
        // With a linear curve the opacity equals the elapsed share, so one frame of a one-second
        // fade reads close to 0. Had the fade gone on from the 1 left by the first action, the
        // range would fail.
        fade.curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        fade.Run(new VUKContext());
        Frames(1);

        Assert.InRange(Overlay()!.Alpha, 0f, 0.1f);
    }

    [Fact]
    public void A_chosen_window_fades_and_is_never_destroyed_even_by_an_action_that_used_its_own_overlay_before()
    {
        var window = new GameObject("Window");
        var fade = Fade(FadeType.Out, 0f);
        fade.Run(new VUKContext());
        // The flag is true after a run on the action's own overlay. Reusing the same instance
        // below shows that it does not carry over to a chosen window.
        Assert.True(fade.destroyOnFadeIn);

        fade.fadeType = FadeType.In;
        fade.canvasGroup = new VUKTarget(VUKTargetType.Named, "Window");
        fade.Run(new VUKContext());
        // Gives a delayed destruction a frame to happen before the window is checked.
        EngineLoop.Step(Frame);

        // The window had no group-wide opacity; one was added so it could fade.
        Assert.Equal(0f, window.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(window.IsDestroyed);
        Assert.Equal(1f, Overlay()!.Alpha);
    }

    [Fact]
    public void A_missing_window_warns_and_leaves_the_action_running_until_stopped()
    {
        var fade = Fade(FadeType.Out, 1f);
        fade.canvasGroup = new VUKTarget(VUKTargetType.Named, "Nowhere");
        using var log = EngineLog.Capture();

        var run = fade.Run(new VUKContext());

        Assert.Equal(new[] { "Could not find window to fade." }, log.Messages);
        Assert.Null(GameObject.Find("FADECANVAS"));
        // The callback is held back although nothing can fade; Stop then returns true, because the
        // action still counts as running, and releases it.
        Assert.False(run.called);
        Assert.True(fade.Stop());
        Assert.True(run.called);
    }

    [Fact]
    public void Stopping_mid_fade_halts_where_it_is_and_destroys_nothing()
    {
        Fade(FadeType.Out, 0f).Run(new VUKContext());
        var fade = Fade(FadeType.In, 1f);
        fade.Run(new VUKContext());
        Frames(32);
        var halfway = Overlay()!.Alpha;

        Assert.True(fade.Stop());
        // Enough frames to finish the one-second fade if it were still being driven, so an
        // unchanged opacity proves that it stopped.
        Frames(100);

        Assert.Equal(halfway, Overlay()!.Alpha);
        Assert.InRange(halfway, 0.4f, 0.6f);
        Assert.False(fade.Stop());
    }

    [Fact]
    public void Its_checks_validate_the_typed_fields_and_add_no_warnings_of_their_own()
    {
        var fade = Fade(FadeType.Out, 1f);

        Assert.Empty(fade.Validate());
        Assert.False(fade.IsInstant);
        Assert.False(fade.IsContinuous);
    }
}
