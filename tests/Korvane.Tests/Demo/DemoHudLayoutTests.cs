using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Demo;

/// <summary>
/// The demo's HUD at the window sizes a player may pick: every text that shows, at any moment of the
/// first seconds of play, fits its rectangle and the screen, and no two texts overlap. It takes every
/// text on every canvas, so texts added to the HUD later are held to the same rule.
/// </summary>
public sealed class DemoHudLayoutTests : DemoSavesFixture
{
    public DemoHudLayoutTests() : base("hud")
    {
    }

    /// <summary>
    /// Wider and taller than the window's font draws (its letters average well under half the font
    /// size, its lines are 1.2 sizes apart), so what fits here fits in the window.
    /// </summary>
    private sealed class GenerousMeasurer : ITextMeasurer
    {
        public float MeasureWidth(string text, int fontSize, FontStyle style) => text.Length * fontSize * 0.5f;

        public float LineHeight(int fontSize, FontStyle style) => fontSize * 1.25f;
    }

    [Theory]
    [InlineData(800, 500)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    public void Hud_texts_fit_and_never_overlap(int width, int height) =>
        PlayAt(width, height, problems =>
        {
            for (var frame = 0; frame < 360; frame += 10)
            {
                EngineLoop.RunFrames(10, EngineLoop.DefaultFrameDelta);
                Check(width, height, problems);
            }
        });

    /// <summary>
    /// The first landing's notice and Quit's question can be up together: neither box covers the other,
    /// and their texts, like every other, fit and overlap nothing.
    /// </summary>
    [Theory]
    [InlineData(800, 500)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_landing_notice_and_the_quit_question_never_cover_each_other(int width, int height) =>
        PlayAt(width, height, problems =>
        {
            EngineLoop.RunFrames(300, EngineLoop.DefaultFrameDelta);
            var hud = GameObject.Find("HUD")!.Transform;
            var notice = hud.Find("NoticeDialog(Clone)")?.GameObject ?? throw new InvalidOperationException("no landing notice");
            DemoProject.Click(hud.Find("Menu/Quit")!.GameObject);
            var question = hud.Find("ConfirmDialog(Clone)")?.GameObject ?? throw new InvalidOperationException("no quit question");
            var noticeRect = notice.GetComponent<RectTransform>()!.WorldRect;
            var questionRect = question.GetComponent<RectTransform>()!.WorldRect;
            if (Overlap(noticeRect, questionRect))
                problems.Add("the notice at " + noticeRect + " covers the question at " + questionRect);
            Check(width, height, problems);
        });

    /// <summary>The window player's frame-time readout draws in a corner of its own: nothing the HUD draws reaches it.</summary>
    [Theory]
    [InlineData(800, 500)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_frame_time_readout_stays_clear_of_everything_the_hud_draws(int width, int height) =>
        PlayAt(width, height, problems =>
        {
            var readout = Korvane.Player.Window.WindowRenderSystem.FrameReportArea(width, height);
            var commands = new List<UIDrawCommand>();
            for (var frame = 0; frame < 120; frame += 10)
            {
                EngineLoop.RunFrames(10, EngineLoop.DefaultFrameDelta);
                UIRenderList.Build(commands);
                foreach (var command in commands)
                    if (command.Color.A > 0.05f && Overlap(command.Bounds, readout))
                        problems.Add(PathOf(command.Source) + " at " + command.Bounds + " covers the frame-time readout at " + readout);
            }
        });

    /// <summary>Plays the demo at one window size with the generous measurer; what the body finds fails the test.</summary>
    private static void PlayAt(int width, int height, Action<SortedSet<string>> body)
    {
        var measurer = Text.Measurer;
        Text.Measurer = new GenerousMeasurer();
        try
        {
            EngineLoop.Reset();
            Camera.ScreenSizeProvider = () => (width, height);
            DemoProject.LoadFirstScene();
            var problems = new SortedSet<string>(StringComparer.Ordinal);
            body(problems);
            EngineLoop.Quit();
            Assert.True(problems.Count == 0, width + "x" + height + ":\n" + string.Join("\n", problems));
        }
        finally
        {
            Text.Measurer = measurer;
        }
    }

    private static void Check(int width, int height, SortedSet<string> problems)
    {
        var shown = ShownTexts();
        var screen = new Rect(0, 0, width, height);
        var placed = new List<(string Name, Rect Rect)>();
        foreach (var text in shown)
        {
            var name = PathOf(text.GameObject) + " \"" + text.Value + "\"";
            var rect = text.RectTransform.WorldRect;
            var scale = text.RectTransform.Size.X > 0f ? rect.Width / text.RectTransform.Size.X : 1f;
            var local = text.RectTransform.Size;
            var lines = text.GetLines(local.X);
            if (lines.Count * text.LineHeight > local.Y + 0.5f)
                problems.Add(name + " needs " + lines.Count + " lines of " + text.LineHeight + " but has " + local.Y);
            foreach (var line in lines)
                if (text.HorizontalOverflow == HorizontalWrapMode.Overflow && Text.Measurer.MeasureWidth(line, text.FontSize, text.FontStyle) > local.X + 0.5f)
                    problems.Add(name + " runs past its width " + local.X);
            if (rect.XMin < screen.XMin - 0.5f || rect.YMin < screen.YMin - 0.5f || rect.XMax > screen.XMax + 0.5f || rect.YMax > screen.YMax + 0.5f)
                problems.Add(name + " at " + rect + " leaves the screen (scale " + scale + ")");
            foreach (var (otherName, other) in placed)
                if (Overlap(rect, other))
                    problems.Add(name + " at " + rect + " overlaps " + otherName + " at " + other);
            placed.Add((name, rect));
        }
    }

    /// <summary>Texts that draw something now: active, enabled, not see-through, with text, on any canvas.</summary>
    private static List<Text> ShownTexts() =>
        GameObject.FindObjectsOfType<Text>()
            .Where(t => t.IsActiveAndEnabled && t.DisplayText.Trim().Length > 0 && t.Color.A > 0.05f && t.FontSize > 0)
            .Where(t => t.GameObject.GetComponentInParent<Canvas>() is not null)
            .OrderBy(PathOfText, StringComparer.Ordinal)
            .ToList();

    private static string PathOfText(Text t) => PathOf(t.GameObject);

    private static string PathOf(GameObject go) => go.Transform.Parent is { } parent ? PathOf(parent.GameObject) + "/" + go.Name : go.Name;

    private static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;
}
