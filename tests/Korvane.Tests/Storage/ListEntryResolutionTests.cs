/*
 * Tests LoadList on a JSON file whose entries become StoredThing components under the room
 * transform. WriteList puts the file in place, and Load runs a load that must succeed and returns
 * its components. The failure tests call Storage.LoadList themselves, then check the error and
 * what is left behind in the scene. Some of them step the engine before looking at the room's
 * children.
 */
using Korvane.Engine;

namespace Korvane.Tests.Storage;

/// <summary>Which object each entry of a list file of components loads into.</summary>
public class ListEntryResolutionTests : StorageFixture
{
    private readonly Transform room = new GameObject("room").Transform;

    /// <summary>
    /// The door entry fills the child that is already there, and lamp gets a copy of the prefab of
    /// that name. For chair there is no match, as "chair (unused)" is a different name, so a new
    /// object is made. The entry x has no name, and its object is called after the component type.
    /// </summary>
    [Fact]
    public void Entries_go_to_a_named_child_then_a_named_template_then_a_new_object_in_file_order()
    {
        WriteList("{\"door\":{\"name\":\"door\",\"open\":true},\"lamp\":{\"name\":\"lamp\"},\"chair\":{\"name\":\"chair\"},\"x\":{}}");
        var door = new GameObject("door").AddComponent<StoredThing>();
        door.Transform.SetParent(room, false);
        var lampTemplate = new GameObject("lamp");
        lampTemplate.AddComponent<StoredThing>();
        var other = new GameObject("chair (unused)");
        other.AddComponent<StoredThing>();

        var items = Load(prefabs: [other, lampTemplate]);

        Assert.Equal(4, items.Count);
        Assert.Same(door, items[0]);
        Assert.Equal(true, door.loaded!["open"]);
        Assert.NotSame(lampTemplate, items[1].GameObject);
        Assert.Equal("lamp", items[1].GameObject.Name);
        Assert.Same(room, items[1].Transform.Parent);
        Assert.Equal("chair", items[2].GameObject.Name);
        Assert.Same(room, items[2].Transform.Parent);
        Assert.Equal("StoredThing", items[3].GameObject.Name);
        Assert.All(items, i => Assert.NotNull(i.loaded));
        Assert.Equal(["door", "lamp", "chair", "StoredThing"], room.Children.Select(c => c.GameObject.Name));
        // No object of this name may be left in the scene once the load is over.
        Assert.Null(GameObject.Find("temp"));
    }

    [Fact]
    public void With_a_template_every_entry_loads_into_a_copy_of_it_under_the_parent()
    {
        WriteList("{\"a\":{\"name\":\"a\"},\"b\":{\"name\":\"b\"}}");
        var template = new GameObject("thing");
        template.AddComponent<StoredThing>();

        var items = Load(template: template);

        Assert.Equal(2, items.Count);
        Assert.All(items, i => Assert.Same(room, i.Transform.Parent));
        // The template only serves as a pattern: it is not loaded into, even for the first entry.
        Assert.All(items, i => Assert.NotSame(template, i.GameObject));
        Assert.Equal(["a", "b"], items.Select(i => (string)i.loaded!["name"]!));
    }

    [Fact]
    public void A_template_without_the_component_fails_with_the_load_message()
    {
        WriteList("{\"a\":{}}");

        var error = Failure(Storage.LoadList<StoredThing>(["things"], new GameObject("plain"), room));

        Assert.Equal("Can not load StoredThing into plain as it has no matching StoredThing component.", error.Message);
        // Counted without an engine step, so no object may even be waiting there for its removal.
        Assert.Equal(0, room.ChildCount);
    }

    /// <summary>
    /// The gem entry names an asset bundle, and no host is built here to fetch it. It comes second,
    /// so the load fails after an ordinary entry has been read.
    /// </summary>
    [Fact]
    public void An_entry_from_an_asset_bundle_without_a_host_fails_the_load_and_the_temporary_object_goes()
    {
        WriteList("{\"a\":{\"name\":\"a\"},\"gem\":{\"name\":\"gem\",\"assetBundleName\":\"treasure\"}}");

        var error = Failure(Storage.LoadList<StoredThing>(["things"], null, room));

        Assert.Equal("A conductor is required!", error.Message);
        Assert.Null(GameObject.Find("temp"));
    }

    /// <summary>
    /// The bad entry comes last, a number in one case and an array in the other, so door and chair
    /// are dealt with before it fails. The load made chair, which has to go; it found door, which
    /// has to stay.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("[\"chair\"]")]
    public void A_list_that_fails_part_way_removes_the_objects_it_made_and_keeps_those_it_found(string lastEntry)
    {
        WriteList("{\"door\":{\"name\":\"door\"},\"chair\":{\"name\":\"chair\"},\"bad\":" + lastEntry + "}");
        var door = new GameObject("door").AddComponent<StoredThing>();
        door.Transform.SetParent(room, false);

        var error = Failure(Storage.LoadList<StoredThing>(["things"], null, room));
        // Lets the engine carry out pending removals before the children are counted.
        EngineLoop.Step();

        Assert.Contains("'", error.Message);
        Assert.False(door.GameObject.IsDestroyed);
        Assert.Equal(["door"], room.Children.Select(c => c.GameObject.Name));
    }

    /// <summary>
    /// Entry a is valid and comes before the broken b, so an empty room shows that nothing made for
    /// a was left behind.
    /// </summary>
    [Fact]
    public void An_entry_that_is_not_an_object_fails_the_load_naming_the_file_and_the_entry()
    {
        WriteList("{\"a\":{\"name\":\"a\"},\"b\":\"broken\"}");

        var error = Failure(Storage.LoadList<StoredThing>(["things"], null, room));

        EngineLoop.Step();

        Assert.Equal("The entry 'b' of the save file '" + DataFile("things", "StoredThing.kvs") + "' is not a JSON object.", error.Message);
        Assert.Equal(0, room.ChildCount);
    }

    /// <summary>
    /// The folder is the key that the tests pass to LoadList, and the file is named after the
    /// component type; the load finds the list only if both match.
    /// </summary>
    private void WriteList(string json)
    {
        Directory.CreateDirectory(DataFile("things"));
        File.WriteAllText(DataFile("things", "StoredThing.kvs"), json + "\n");
    }

    /// <summary>
    /// For loads that must succeed only. IsType also requires the result to be exactly a List of
    /// StoredThing, not merely something that can be enumerated.
    /// </summary>
    private List<StoredThing> Load(GameObject? template = null, List<GameObject>? prefabs = null) =>
        Assert.IsType<List<StoredThing>>(Resolved(Storage.LoadList<StoredThing>(["things"], template, room, prefabs)));
}
