/*
 * Checks the two dialog components: a notification that runs until its button is pressed or it is
 * stopped, and a confirmation whose answer arrives later through a Deferred. Make creates a
 * component aimed at the test's canvas, Template builds the dialog it copies, and a test starts
 * it, finds parts of the open dialog by path and presses buttons through their click events. The
 * paths used in Template, TextAt and Press have to agree, as a missing part fails on a null
 * reference.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.UI.BindFixtures;

namespace Korvane.Tests.UI;

public sealed class DialogTests : IDisposable
{
    private readonly Canvas canvas;

    public DialogTests()
    {
        EngineLoop.Reset();
        canvas = WidgetFixture.Screen();
    }

    public void Dispose() => EngineLoop.Reset();

    /// <summary>A dialog template of the conventional layout: title, message, two buttons with labels, an icon.</summary>
    private static GameObject Template(bool withButtons = true)
    {
        var root = new GameObject("Dialog");
        root.AddComponent<RectTransform>();
        // Takes a path of one or two names. For two, the first has to exist already, because its
        // lookup is used without a null check; so "ConfirmationButton" is made before
        // "ConfirmationButton/Text".
        void Child(string path, bool button, bool image = false)
        {
            var parts = path.Split('/');
            var parent = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[0])!;
            // A button at the top level starts as a bare object, while other parts start as text
            // labels, so a button's caption sits on its child.
            var go = parts.Length == 1 && button ? new GameObject(parts[^1]) : Label(parts[^1]);
            go.Transform.SetParent(parent, false);
            // Label has already added a RectTransform, so only bare objects get one here.
            if (go.GetComponent<RectTransform>() is null) go.AddComponent<RectTransform>();
            if (button) go.AddComponent<Button>();
            if (image) go.AddComponent<Image>();
        }
        Child("TitleText", false);
        Child("MessageText", false);
        if (withButtons)
        {
            Child("ConfirmationButton", true);
            Child("ConfirmationButton/Text", false);
            Child("CancelButton", true);
            Child("CancelButton/Text", false);
        }
        var icon = new GameObject("Icon");
        icon.Transform.SetParent(root.Transform, false);
        icon.AddComponent<RectTransform>();
        icon.AddComponent<Image>();
        return root;
    }

    private T Make<T>(Action<T>? configure = null) where T : VUKComponent
    {
        var runner = new GameObject("Runner");
        var go = new GameObject(typeof(T).Name);
        go.Transform.SetParent(runner.Transform, false);
        var part = go.AddComponent<T>();
        // T is known only as a VUKComponent, so the field is found by name on the concrete type; a
        // component used here needs a public field called parent.
        var parent = typeof(T).GetField("parent")!;
        parent.SetValue(part, new VUKTarget(VUKTargetType.Named, canvas.GameObject.Name));
        // Runs last, so a test can replace the parent set above as well as fill in the rest.
        configure?.Invoke(part);
        return part;
    }

    private static string TextAt(GameObject dialog, string path) => dialog.Transform.Find(path)!.GetComponent<Text>()!.Value;

    private static void Press(GameObject dialog, string path) => dialog.Transform.Find(path)!.GetComponent<Button>()!.OnClick.Invoke();

    [Fact]
    public void A_notification_from_the_defaults_shows_its_parts_until_its_button_is_pressed()
    {
        var note = Make<NotificationDialogAction>(a =>
        {
            a.prefab = Template();
            // The confirmation text is left alone, so the "Ok" checked below comes from the
            // component's default.
            a.title = new LocalizedValue("Welcome");
            (a.messagePrefix, a.messageBody, a.messageSuffix) = (new LocalizedValue("You have "), new LocalizedValue("3"), new LocalizedValue(" coins."));
        });

        var run = note.Run(new VUKContext());
        var dialog = note.dialog!;
        Assert.Same(canvas.Transform, dialog.Transform.Parent);
        Assert.True(dialog.ActiveSelf);
        Assert.Equal("Welcome", TextAt(dialog, "TitleText"));
        Assert.Equal("You have 3 coins.", TextAt(dialog, "MessageText"));
        Assert.Equal("Ok", TextAt(dialog, "ConfirmationButton/Text"));
        Assert.False(dialog.Transform.Find("Icon")!.GameObject.ActiveSelf);
        // The dialog is open but the run has no result yet; only the button press completes it.
        Assert.False(run.called);

        Press(dialog, "ConfirmationButton");
        Assert.Equal(true, run.result);
        Assert.True(dialog.IsDestroyed);
        Assert.False(note.IsRunning);
    }

    [Fact]
    public void A_notification_stopped_from_outside_removes_its_dialog_and_one_without_a_button_waits_for_that()
    {
        var note = Make<NotificationDialogAction>(a => a.prefab = Template(withButtons: false));
        note.Run(new VUKContext());
        var dialog = note.dialog!;
        // Without a button nothing can end the run from inside, so it has to be running still
        // after several frames.
        EngineLoop.RunFrames(5);
        Assert.True(note.IsRunning);

        Assert.True(note.Stop());
        Assert.True(dialog.IsDestroyed);
    }

    /// <summary>
    /// Confirm means true and cancel means false, and negate turns the answer afterwards: cancel
    /// with negate gives true.
    /// </summary>
    [Theory]
    [InlineData("ConfirmationButton", false, true)]
    [InlineData("CancelButton", false, false)]
    [InlineData("CancelButton", true, true)]
    public void A_confirmation_answers_with_its_button_and_the_negate_flag_turns_the_answer(string pressed, bool negate, bool passes)
    {
        var ask = Make<ConfirmationDialogCondition>(c =>
        {
            c.prefab = Template();
            c.negate = new BoolValue(negate);
        });

        var answer = ask.Check(new VUKContext(), new List<GameObject>());
        var dialog = ask.dialog!;
        Assert.Equal("Cancel", TextAt(dialog, "CancelButton/Text"));
        // Check returns before the user has chosen, so a caller has to wait on the Deferred and
        // cannot read its result at once.
        Assert.False(answer.called);
        Press(dialog, pressed);

        Assert.Equal(passes, answer.result);
        Assert.True(dialog.IsDestroyed);
    }

    [Fact]
    public void Without_a_no_button_only_yes_can_answer_and_an_icon_shows_when_asked()
    {
        var sprite = Sprite.Create(new Texture2D(2, 2));
        var ask = Make<ConfirmationDialogCondition>(c =>
        {
            c.prefab = Template();
            c.showNoButton = new BoolValue(false);
            c.showIcon = new BoolValue(true);
            c.icon = new SpriteValue(sprite);
        });

        var answer = ask.Check(new VUKContext(), new List<GameObject>());
        var dialog = ask.dialog!;
        Assert.False(dialog.Transform.Find("CancelButton")!.GameObject.ActiveSelf);
        Assert.Same(sprite, dialog.Transform.Find("Icon")!.GetComponent<Image>()!.Sprite);
        // The click event is raised directly, which works on a hidden button too; it must give no
        // answer when the no button is switched off.
        Press(dialog, "CancelButton");
        Assert.False(answer.called);
        Press(dialog, "ConfirmationButton");
        Assert.Equal(true, answer.result);
    }

    [Fact]
    public void Asking_again_while_a_dialog_is_open_replaces_it_and_its_buttons_cannot_answer_the_new_question()
    {
        var ask = Make<ConfirmationDialogCondition>(c => c.prefab = Template());
        var first = ask.Check(new VUKContext(), new List<GameObject>());
        var firstDialog = ask.dialog!;
        // Fetched while the first dialog is still open, so its click can be raised after the
        // dialog has been replaced.
        var oldCancel = firstDialog.Transform.Find("CancelButton")!.GetComponent<Button>()!;

        var second = ask.Check(new VUKContext(), new List<GameObject>());
        Assert.True(firstDialog.IsDestroyed);
        oldCancel.OnClick.Invoke();
        // The old button belongs to the first question, so pressing it must not complete the
        // second.
        Assert.False(second.called);
        Press(ask.dialog!, "ConfirmationButton");

        Assert.Equal(true, second.result);
        // Replacing a dialog leaves the earlier question without an answer, so whoever waits on it
        // is not called.
        Assert.False(first.called);
    }

    [Fact]
    public void Without_a_template_the_notification_stops_and_the_confirmation_fails_with_the_message()
    {
        using var log = EngineLog.Capture();
        var note = Make<NotificationDialogAction>();
        var ask = Make<ConfirmationDialogCondition>();

        // The run is over at once, since without a dialog no button could ever end it.
        Assert.True(note.Run(new VUKContext()).called);
        var failed = ask.Check(new VUKContext(), new List<GameObject>());
        // The confirmation reports the problem as an exception in its result, not as the answer
        // false.
        Assert.Equal("No prefab is set!", Assert.IsAssignableFrom<Exception>(failed.result).Message);
        failed.AddErrback((_, _) => null);
        // Both components write to the same captured log, so the message is expected exactly
        // twice.
        Assert.Equal(new[] { "No prefab is set!", "No prefab is set!" }, log.Errors.Select(e => e.Message));
        Assert.Equal("Error prefab: No prefab is set!", note.Validate().Select(r => r.type + " " + r.name + ": " + r.message).First());
        Assert.Equal("Error prefab: No prefab is set!", ask.Validate().Select(r => r.type + " " + r.name + ": " + r.message).First());
    }
}
