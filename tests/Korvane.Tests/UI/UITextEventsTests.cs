using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using static Korvane.Tests.UI.BindFixtures;

namespace Korvane.Tests.UI;

public sealed class UITextEventsTests : IDisposable
{
    private readonly Text text;
    private readonly UITextEvents events;
    private readonly List<object?> fired = new();

    public UITextEventsTests()
    {
        EngineLoop.Reset();
        var go = Label("Label");
        text = go.GetComponent<Text>()!;
        events = go.AddComponent<UITextEvents>();
    }

    public void Dispose() => EngineLoop.Reset();

    private void Listen() => events.Subscribe("UITextEvent", e => fired.Add(e.data));

    [Fact]
    public void A_change_of_colour_and_size_in_one_frame_fires_once_in_the_next_poll_with_the_text()
    {
        Listen();
        text.Color = new Color(1, 0, 0, 1);
        text.FontSize = 40;
        Assert.Empty(fired);

        EngineLoop.Step();
        EngineLoop.Step();

        Assert.Same(text, Assert.Single(fired));
    }

    [Fact]
    public void A_text_change_counts_only_while_the_text_is_checked()
    {
        Listen();
        text.Value = "one";
        EngineLoop.Step();
        Assert.Empty(fired);

        events.CheckText = true;
        EngineLoop.Step();
        Assert.Empty(fired);
        text.Value = "two";
        EngineLoop.Step();
        Assert.Single(fired);
    }

    [Fact]
    public void A_change_made_while_nobody_listens_is_reported_by_the_first_poll_after()
    {
        text.Color = new Color(0, 1, 0, 1);
        EngineLoop.Step();
        Listen();
        EngineLoop.Step();
        Assert.Single(fired);
    }

    [Fact]
    public void A_source_without_a_text_stays_silent()
    {
        var bare = new GameObject("Bare").AddComponent<UITextEvents>();
        bare.Subscribe("UITextEvent", e => fired.Add(e.data));
        EngineLoop.Step();
        Assert.Null(bare.source);
        Assert.Empty(fired);
    }
}
