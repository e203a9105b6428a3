/*
 * Works the character panel as a player would and checks each change in up to three places: the
 * rows on screen, the saved file and the player service. Click sends the pointer input and then
 * waits for the panel to catch up. Rows and Saved read the current state anew on each call, so
 * they must be called after the click they are meant to check.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Players;
using Korvane.VUK;

namespace Korvane.Tests.Demo;

/// <summary>The character panel (C opens it) lists ann's characters, makes new ones, selects and deletes them.</summary>
public sealed class DemoCharacterPanelTests : DemoSavesFixture
{
    public DemoCharacterPanelTests() : base("characters")
    {
    }

    private static GameObject Find(string path) =>
        GameObject.Find("HUD")!.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException(path + " is missing");

    private static void Click(GameObject button)
    {
        Input.Manual.PointerPosition = button.GetComponent<RectTransform>()!.WorldRect.Center;
        // The pointer rests on the button for one frame before the press.
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.PressMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.ReleaseMouseButton(0);
        // The selection line follows the service ten times a second.
        EngineLoop.RunFrames(10, EngineLoop.DefaultFrameDelta);
    }

    private static List<GameObject> Rows() =>
        Find("Character Panel/Character List").GetComponent<CharacterListUILayoutGroupDataBind>()!.children.Where(r => r.Exists()).ToList();

    /// <summary>
    /// Single throws when no row or more than one has the name, so names must be unique in the
    /// list.
    /// </summary>
    private static GameObject Row(string name) => Rows().Single(r => r.GetComponent<Text>()!.Value == name);

    /// <summary>
    /// Takes the top-level keys of ann's file as the character names. The comparisons in the test
    /// depend on their order too.
    /// </summary>
    private string[] Saved() => Json.ParseObject(File.ReadAllText(Path.Combine(Data, "ann", "Character.kvs"))).Keys.ToArray();

    [Fact]
    public void Characters_are_listed_created_selected_and_deleted_from_the_panel()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        EngineLoop.RunFrames(3, EngineLoop.DefaultFrameDelta);
        Input.Manual.Press(KeyCode.C);
        // C is down for a single frame, then released, so the panel is toggled by one press.
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.Release(KeyCode.C);
        EngineLoop.RunFrames(3, EngineLoop.DefaultFrameDelta);
        var selected = Find("Character Panel/Selected").GetComponent<Text>()!;
        Assert.True(Find("Character Panel").ActiveInHierarchy);
        Assert.Equal("Selected: Hero", selected.Value);
        Assert.Equal(new[] { "Hero" }, Rows().Select(r => r.GetComponent<Text>()!.Value));

        var field = Find("Character Panel/Name Field").GetComponent<InputField>()!;
        // The name is set straight on the field, not typed, and must be there before the button is
        // clicked.
        field.Text = "Bob";
        Click(Find("Character Panel/Buttons/New Character"));
        Assert.Equal(new[] { "Hero", "Bob" }, Saved());
        Assert.Equal(new[] { "Hero", "Bob" }, Rows().Select(r => r.GetComponent<Text>()!.Value));

        var service = Conductor.instance!.GetLocalServiceByInterface<IPlayerService>()!;
        // The row is found again by name for each click, so the test does not depend on row
        // objects outliving a change to the list.
        Click(Row("Bob").Transform.Find("Select")!.GameObject);
        Assert.Equal(("Bob", "Selected: Bob"), (service.GetCharacterID(), selected.Value));
        Click(Row("Hero").Transform.Find("Select")!.GameObject);
        Assert.Equal(("Hero", "Selected: Hero"), (service.GetCharacterID(), selected.Value));

        Click(Row("Bob").Transform.Find("Delete")!.GameObject);
        Assert.Equal(new[] { "Hero" }, Saved());
        Assert.Equal(new[] { "Hero" }, Rows().Select(r => r.GetComponent<Text>()!.Value));
        // Deleting Bob while Hero is selected must leave the selection alone.
        Assert.Equal("Hero", service.GetCharacterID());
        Assert.Empty(log.Errors);
    }
}
