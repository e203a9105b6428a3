using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Player.Input;

namespace Korvane.Tests.Player;

/// <summary>Quick taps (pressed and released between two frames) as the window player hears them.</summary>
public sealed class TapLatchTests
{
    public TapLatchTests() => EngineLoop.Reset();

    /// <summary>
    /// Stands where the window stands: presses are heard as events, the held state is sampled at each
    /// poll. <see cref="Tap"/> is a press and a release that both happen between two polls.
    /// </summary>
    private sealed class TappingSource : IInputSource
    {
        /// <summary>
        /// The latch size is an exclusive upper limit, so this one takes the key codes below
        /// Mouse0; mouse buttons have a latch of their own, numbered from zero.
        /// </summary>
        private readonly TapLatch keys = new((int)KeyCode.Mouse0);
        private readonly TapLatch buttons = new(Korvane.Engine.Input.MouseButtonCount);
        private readonly HashSet<KeyCode> heldKeys = new();
        private readonly HashSet<int> heldButtons = new();

        public Vector2 PointerPosition { get; set; }

        /// <summary>
        /// Leaves heldKeys alone, so the next poll samples the key as up and the latch's memory of
        /// the press is all that can show it.
        /// </summary>
        public void Tap(KeyCode key) => keys.Pressed((int)key);

        public void Click(int button) => buttons.Pressed(button);

        public void Hold(KeyCode key, bool held)
        {
            // Add returns false for a key already down, so repeating Hold does not send a second
            // press. A release sends no event; the next poll finds it.
            if (held && heldKeys.Add(key)) keys.Pressed((int)key);
            else if (!held) heldKeys.Remove(key);
        }

        public void Hold(int button, bool held)
        {
            if (held && heldButtons.Add(button)) buttons.Pressed(button);
            else if (!held) heldButtons.Remove(button);
        }

        /// <summary>One frame: the window's state is taken, then the engine steps.</summary>
        public void Frame()
        {
            keys.Poll(code => heldKeys.Contains((KeyCode)code));
            buttons.Poll(heldButtons.Contains);
            EngineLoop.Step();
        }

        public bool IsKeyHeld(KeyCode key) => keys.IsHeld((int)key);

        public bool IsMouseButtonHeld(int button) => buttons.IsHeld(button);

        public Vector2 TakeScrollDelta() => Vector2.Zero;

        public string TakeTypedCharacters() => "";
    }

    [Fact]
    public void TapBetweenTwoPollsGivesOneDownAndOneUp()
    {
        var source = new TappingSource();
        Korvane.Engine.Input.Source = source;
        var downs = 0;
        var ups = 0;
        source.Tap(KeyCode.Space);
        source.Click(0);
        // Four frames leave room for a stuck key or a repeated edge to show. The tap should be
        // down in frame 0 and up in frame 1, then stay quiet.
        for (var frame = 0; frame < 4; frame++)
        {
            source.Frame();
            if (Korvane.Engine.Input.GetKeyDown(KeyCode.Space)) downs++;
            if (Korvane.Engine.Input.GetKeyUp(KeyCode.Space)) ups++;
            if (Korvane.Engine.Input.GetMouseButtonDown(0)) downs++;
            if (Korvane.Engine.Input.GetMouseButtonUp(0)) ups++;
            // The named button "Jump" must see the tap in the same frame as the key.
            if (frame == 0) Assert.True(Korvane.Engine.Input.GetButtonDown("Jump"));
        }
        // Two of each: one from the space key and one from the mouse button.
        Assert.Equal(2, downs);
        Assert.Equal(2, ups);
    }

    [Fact]
    public void HeldKeyStaysHeldUntilItsReleaseIsPolled()
    {
        var source = new TappingSource();
        Korvane.Engine.Input.Source = source;
        source.Hold(KeyCode.A, true);
        source.Frame();
        Assert.True(Korvane.Engine.Input.GetKeyDown(KeyCode.A));
        source.Frame();
        source.Frame();
        // Three polls after a single press event, the sampled state alone keeps the key held,
        // without a new down edge.
        Assert.True(Korvane.Engine.Input.GetKey(KeyCode.A));
        Assert.False(Korvane.Engine.Input.GetKeyDown(KeyCode.A));
        source.Hold(KeyCode.A, false);
        source.Frame();
        Assert.True(Korvane.Engine.Input.GetKeyUp(KeyCode.A));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    [InlineData(int.MaxValue)]
    public void CodesOutsideTheLatchAreNeverHeld(int code)
    {
        // Size 7 accepts codes 0 to 6, so 7 is the first one outside. The poll claims everything
        // is held, yet the answer must stay false and nothing may throw.
        var latch = new TapLatch(7);
        latch.Pressed(code);
        latch.Poll(_ => true);
        Assert.False(latch.IsHeld(code));
    }

    [Fact]
    public void QuickClickOnAButtonIsOneClickForTheEventSystem()
    {
        var source = new TappingSource { PointerPosition = new Vector2(150, 115) };
        Korvane.Engine.Input.Source = source;
        Camera.ScreenSizeProvider = static () => (800, 600);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var go = new GameObject("Button");
        go.Transform.SetParent(canvas.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        // With anchors and pivot at the lower left corner, the button covers x 100 to 300 and y
        // 100 to 130, and the pointer at (150, 115) falls inside.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200, 30);
        rect.AnchoredPosition = new Vector2(100, 100);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // One frame without input lets the new objects start before the first click.
        source.Frame();

        for (var i = 0; i < 3; i++)
        {
            source.Click(0);
            // The first frame carries the press and the second the release. Both are needed for
            // each click, or the next press would run into the last one.
            source.Frame();
            source.Frame();
        }
        Assert.Equal(3, clicks);
    }
}
