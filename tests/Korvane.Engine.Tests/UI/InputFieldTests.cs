/*
 * Drives a text field with simulated typing, keys and clicks, and checks its text, events, caret
 * and hold on the keyboard. The constructor wires a field to a label and a placeholder and records
 * change and end-of-edit events in two lists. A test first focuses the field by click or by
 * ActivateInputField, then sends input that the engine loop delivers when stepped. The last tests
 * read the game's own Input to see which keys are kept from it during an edit.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class InputFieldTests
{
    private readonly UIRig rig = new();
    private readonly InputField field;
    private readonly Text label;
    private readonly Text placeholder;
    private readonly List<string> changes = new();
    private readonly List<string> ends = new();

    public InputFieldTests()
    {
        var background = UIRig.Image("Field", rig.Canvas, 100, 100, 200, 30);
        field = background.GameObject.AddComponent<InputField>();
        label = UIRig.Element<Text>("Text", background, 100, 100, 200, 30);
        placeholder = UIRig.Element<Text>("Placeholder", background, 100, 100, 200, 30);
        placeholder.Value = "Enter name...";
        field.TextComponent = label;
        field.Placeholder = placeholder;
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
    }

    /// <summary>
    /// Queues the characters and steps once, so the whole string arrives in a single frame.
    /// </summary>
    private static void Type(string s)
    {
        UIRig.Input.Type(s);
        EngineLoop.Step();
    }

    [Fact]
    public void TakesTypedCharactersAndEndsEditOnSubmit()
    {
        // Inside the field, which covers x 100 to 300 and y 100 to 130.
        UIRig.Click(new Vector2(150, 115));
        Assert.True(field.IsFocused);
        // Focus alone does not hide the placeholder; it goes once there is text.
        Assert.True(placeholder.IsActiveAndEnabled);

        Type("Ann");
        // Backspace travels as a character within the text: "Ann" grows to "Anna", shrinks to
        // "Ann", then becomes "Anni" and "Annie". Each character raises its own change, even
        // within one frame.
        Type("a\bie");
        Assert.Equal("Annie", field.Text);
        Assert.Equal("Annie", label.Value);
        Assert.False(placeholder.IsActiveAndEnabled);
        Assert.Equal(["A", "An", "Ann", "Anna", "Ann", "Anni", "Annie"], changes);
        Assert.Empty(ends);

        // In a field with one line a newline submits the text and ends the edit, so the "xyz"
        // typed after it is ignored.
        Type("\n");
        Assert.False(field.IsFocused);
        Assert.Equal(["Annie"], ends);
        Type("xyz");
        Assert.Equal("Annie", field.Text);
    }

    [Fact]
    public void ReturnKeyWhileEditingDoesNotRestartTheEdit()
    {
        field.ActivateInputField();
        Type("hi");
        // Queued with no step of its own, so the newline is handled together with the Return key
        // below. The newline ends the edit, and the key must not then count as a submit that opens
        // it again.
        UIRig.Input.Type("\n");
        UIRig.Key(KeyCode.Return);
        Assert.False(field.IsFocused);
        Assert.Equal(["hi"], ends);
        // Submitting the selected, idle field starts a new edit.
        UIRig.Key(KeyCode.Return);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void LeavingTheFieldEndsTheEditAndEscapeRestoresTheText()
    {
        field.Text = "old";
        changes.Clear();
        UIRig.Click(new Vector2(150, 115));
        Type("new");
        Assert.Equal("new", field.Text); // activation selected everything, typing replaced it

        UIRig.Click(new Vector2(600, 500));
        Assert.False(field.IsFocused);
        Assert.Equal(["new"], ends);

        UIRig.Click(new Vector2(150, 115));
        Type("zzz");
        // Escape goes back to the text the edit started with, "new", and still raises the end
        // event, hence the second entry.
        UIRig.Key(KeyCode.Escape);
        Assert.Equal("new", field.Text);
        Assert.Equal(["new", "new"], ends);
    }

    /// <summary>
    /// Home and Right put the caret at 1, Delete removes b to leave "acd", X makes "aXcd", and End
    /// with a backspace leaves "aXc" with the caret at 3.
    /// </summary>
    [Fact]
    public void CaretKeysMoveAndDeleteEdits()
    {
        field.Text = "abcd";
        field.ActivateInputField();
        UIRig.Key(KeyCode.Home);
        UIRig.Key(KeyCode.RightArrow);
        UIRig.Key(KeyCode.Delete);
        Type("X");
        UIRig.Key(KeyCode.End);
        Type("\b");
        Assert.Equal("aXc", field.Text);
        Assert.Equal(3, field.CaretPosition);
    }

    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12-3.4a", "-1234")]
    [InlineData(InputContentType.DecimalNumber, "-1.2.3x", "-1.23")]
    [InlineData(InputContentType.Alphanumeric, "a b_c9", "abc9")]
    [InlineData(InputContentType.Name, "ann  o'neil", "Ann O'neil")]
    [InlineData(InputContentType.Pin, "12ab34", "1234")]
    [InlineData(InputContentType.EmailAddress, "a@b@c..d", "a@bc.d")]
    public void ContentTypeFiltersTypedCharacters(InputContentType type, string typed, string expected)
    {
        field.ContentType = type;
        field.ActivateInputField();
        Type(typed);
        Assert.Equal(expected, field.Text);
    }

    /// <summary>
    /// The limit cuts typed and assigned text alike: "secret" to "secr" and "toolong" to "tool".
    /// Only the label is masked; Text keeps the real characters.
    /// </summary>
    [Fact]
    public void CharacterLimitAndPasswordMasking()
    {
        field.CharacterLimit = 4;
        field.ContentType = InputContentType.Password;
        field.ActivateInputField();
        Type("secret");
        Assert.Equal("secr", field.Text);
        Assert.Equal("****", label.Value);
        field.Text = "toolong";
        Assert.Equal("tool", field.Text);
    }

    /// <summary>
    /// With this line type a newline is text, so it neither submits nor takes the focus away.
    /// </summary>
    [Fact]
    public void MultiLineWithNewLinesKeepsReturnAsText()
    {
        field.LineType = InputLineType.MultiLineNewline;
        field.ActivateInputField();
        Type("a\nb");
        Assert.True(field.IsFocused);
        Assert.Equal("a\nb", field.Text);
    }

    [Fact]
    public void FocusedFieldDrawsItsCaret()
    {
        field.ActivateInputField();
        Type("ab");
        // Single proves that the label yields exactly one draw command; the caret index 2 stands
        // behind both typed characters.
        var command = UIRenderList.Build().Single(c => c.Source == label.GameObject);
        Assert.Equal("ab", command.Text);
        Assert.Equal(2, command.Caret);
    }

    /// <summary>
    /// Tab must finish the first edit, with its event, and begin editing in the second field
    /// without another key. What is typed next lands in the second field alone.
    /// </summary>
    [Fact]
    public void TabEndsTheEditAndMovesToTheNextField()
    {
        var second = UIRig.Image("Second", rig.Canvas, 100, 50, 200, 30).GameObject.AddComponent<InputField>();
        field.ActivateInputField();
        Type("one");
        UIRig.Key(KeyCode.Tab);
        Assert.Equal(["one"], ends);
        Assert.True(second.IsFocused);
        Type("two");
        Assert.Equal("two", second.Text);
        Assert.Equal("one", field.Text);
    }

    /// <summary>
    /// Ending an edit by key leaves the field selected, so the click brings no change of selection
    /// and must start the edit by itself.
    /// </summary>
    [Theory]
    [InlineData("\n", KeyCode.Return)]
    [InlineData("", KeyCode.Escape)]
    public void ClickOnTheStillSelectedFieldStartsANewEdit(string typedToEnd, KeyCode endKey)
    {
        UIRig.Click(new Vector2(150, 115));
        Type("a");
        UIRig.Input.Type(typedToEnd);
        UIRig.Key(endKey);
        Assert.False(field.IsFocused);

        UIRig.Click(new Vector2(150, 115));
        Assert.True(field.IsFocused);
        Type("b");
        // After Return the field still holds "a", but the new edit selects all of it, so "b"
        // replaces it. After Escape the "a" was already undone.
        Assert.Equal("b", field.Text);
    }

    /// <summary>
    /// While a field is edited, key state, buttons and axes must look idle to the game, or typing a
    /// space would also make the player jump. The hold has to cover the release too, and the key
    /// that ends the edit.
    /// </summary>
    [Fact]
    public void EditingFieldCapturesTheKeyboardFromTheGame()
    {
        UIRig.Click(new Vector2(150, 115));
        Assert.True(Korvane.Engine.Input.KeyboardCaptured);

        // A real key press brings both a key event and a character, so both are sent.
        UIRig.Input.Press(KeyCode.Space);
        UIRig.Input.Type(" ");
        EngineLoop.Step();
        Assert.False(Korvane.Engine.Input.GetKeyDown(KeyCode.Space));
        Assert.False(Korvane.Engine.Input.GetKey(KeyCode.Space));
        Assert.False(Korvane.Engine.Input.AnyKeyDown);
        Assert.False(Korvane.Engine.Input.AnyKey);
        Assert.False(Korvane.Engine.Input.GetButtonDown("Jump"));
        Assert.Equal(0f, Korvane.Engine.Input.GetAxisRaw("Jump"));
        // The release of a key pressed during the edit stays hidden as well.
        UIRig.Input.Release(KeyCode.Space);
        EngineLoop.Step();
        Assert.False(Korvane.Engine.Input.GetKeyUp(KeyCode.Space));

        // Return ends the edit: neither its press nor, while it stays held, a new press reaches the game.
        UIRig.Input.Press(KeyCode.Return);
        UIRig.Input.Type("\n");
        EngineLoop.Step();
        Assert.Equal(" ", field.Text);
        Assert.False(field.IsFocused);
        Assert.False(Korvane.Engine.Input.KeyboardCaptured);
        Assert.False(Korvane.Engine.Input.GetKeyDown(KeyCode.Return));
        EngineLoop.Step();
        Assert.False(Korvane.Engine.Input.GetKeyDown(KeyCode.Return));
        Assert.False(Korvane.Engine.Input.GetKey(KeyCode.Return));
        UIRig.Input.Release(KeyCode.Return);
        EngineLoop.Step();
        Assert.False(Korvane.Engine.Input.GetKeyUp(KeyCode.Return));

        // After the edit, keys and the mouse play the game again.
        UIRig.Input.Press(KeyCode.Space);
        EngineLoop.Step();
        Assert.True(Korvane.Engine.Input.GetKeyDown(KeyCode.Space));
        Assert.True(Korvane.Engine.Input.GetButtonDown("Jump"));
        UIRig.Input.Release(KeyCode.Space);
        EngineLoop.Step();
    }

    /// <summary>
    /// Only the keyboard is held back. AnyKeyDown also counts mouse buttons, so it is true here
    /// although the field is being edited.
    /// </summary>
    [Fact]
    public void MouseStaysWithTheGameWhileTheFieldHasTheKeyboard()
    {
        field.ActivateInputField();
        UIRig.Input.PressMouseButton(1);
        EngineLoop.Step();
        Assert.True(Korvane.Engine.Input.GetMouseButtonDown(1));
        Assert.True(Korvane.Engine.Input.AnyKeyDown);
        UIRig.Input.ReleaseMouseButton(1);
        EngineLoop.Step();
    }

    [Fact]
    public void DisabledFieldGivesTheKeyboardBack()
    {
        field.ActivateInputField();
        Assert.True(Korvane.Engine.Input.KeyboardCaptured);
        // Capture ends with SetActive itself, before any step; a hidden field that kept it would
        // leave the game without keys.
        field.GameObject.SetActive(false);
        Assert.False(Korvane.Engine.Input.KeyboardCaptured);
        UIRig.Input.Press(KeyCode.A);
        EngineLoop.Step();
        Assert.True(Korvane.Engine.Input.GetKeyDown(KeyCode.A));
    }
}
