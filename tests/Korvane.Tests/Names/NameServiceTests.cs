/*
 * Exercises a registry that files each game object under its name and its tag, answers lookups
 * with the earliest registration, and reports its outcomes through the engine log. The constructor
 * and Dispose reset the shared engine state around every test, so no object or entry leaks from
 * one into the next. Tests that compare messages open the log capture only after their setup,
 * which keeps setup registrations out of the expected list. The last test builds a separate
 * service under a Conductor to cover registration through a component.
 */
using Korvane.Engine;
using Korvane.Names;
using Korvane.VUK;

namespace Korvane.Tests.Names;

public class NameServiceTests : IDisposable
{
    private readonly NameService names;

    public NameServiceTests()
    {
        // xUnit creates a new instance of this class for each test, so this runs before each one;
        // the reset has to come before the service is created, or it would act on the new object
        // too.
        EngineLoop.Reset();
        names = new GameObject("NameService").AddComponent<NameService>();
        // The message assertions depend on this switch: with it off, the same calls leave the log
        // empty.
        names.enableDebugMessages = true;
    }

    public void Dispose() => EngineLoop.Reset();

    [Fact]
    public void Registration_messages_tell_a_new_entry_an_addition_and_a_repeat()
    {
        // The copy suffix is dropped from the key, so both objects meet in the entry 'Door' as
        // well as in 'Respawn'. The three calls below then create the entries, add to them, and
        // hit an object already listed.
        var first = Tagged(new GameObject("Door"), "Respawn");
        var second = Tagged(new GameObject("Door (Clone)"), "Respawn");
        using var log = EngineLog.Capture();

        names.Register(first);
        names.Register(second);
        names.Register(second);

        Assert.Equal(
        [
            (LogSeverity.Info, "Created a new Name entry in NameService for 'Door' and successfully registered 'Door'.", first),
            (LogSeverity.Info, "Created a new Tag entry in NameService for 'Respawn' and successfully registered 'Door'.", first),
            (LogSeverity.Info, "Succesfully registered 'Door (Clone)' to NameService under the Name entry 'Door'.", second),
            (LogSeverity.Info, "Succesfully registered 'Door (Clone)' to NameService under the Tag entry 'Respawn'.", second),
            (LogSeverity.Warning, "The GameObject named 'Door (Clone)' is already registered under the Name entry 'Door'.", second),
            (LogSeverity.Warning, "The GameObject named 'Door (Clone)' is already registered under the Tag entry 'Respawn'.", second),
        ], log.Entries.Select(e => (e.Severity, e.Message, (GameObject?)e.Context)));
        // The repeated call added nothing: each list holds two objects, in order of registration.
        Assert.Equal([first, second], names.GetByName("Door")!);
        Assert.Equal([first, second], names.GetByTag("Respawn")!);
    }

    [Theory]
    [InlineData("Door")]
    [InlineData("  Door ")]
    [InlineData("Door(Clone)")]
    [InlineData("Door (Clone)(Clone)")]
    public void Names_are_keyed_without_the_copy_suffix_and_surrounding_blanks(string lookup)
    {
        // The key is cleaned on both sides. Registering files this object under 'Door', and each
        // lookup text is reduced the same way, so '  Door ' loses its blanks and 'Door
        // (Clone)(Clone)' loses both suffixes before the search.
        var copy = new GameObject("Door (Clone)");
        names.Register(copy);

        Assert.Same(copy, names.FirstByName(lookup));
    }

    [Fact]
    public void Tags_match_exactly()
    {
        var player = Tagged(new GameObject("Hero"), "Player");
        names.Register(player);

        // Unlike names, tags are compared as given: a leading blank or a different letter case
        // misses the entry.
        Assert.Same(player, names.FirstByTag("Player"));
        Assert.Null(names.FirstByTag(" Player"));
        Assert.Null(names.GetByTag("player"));
    }

    [Fact]
    public void The_earliest_registered_object_answers_until_it_is_removed_and_the_entry_goes_with_the_last()
    {
        var first = new GameObject("Door");
        var second = new GameObject("Door");
        names.Register(first);
        names.Register(second);

        Assert.Same(first, names.FirstByName("Door"));
        names.Remove(first);
        Assert.Same(second, names.FirstByName("Door"));
        names.Remove(second);

        // Removing the last object drops the key itself, not just the list's content. That is why
        // the lookups below report that nothing was found, rather than that no objects remain.
        Assert.False(names.namedCache.ContainsKey("Door"));
        Assert.False(names.taggedCache.ContainsKey("Untagged"));
        using var log = EngineLog.Capture();
        // The warning quotes the cleaned key 'Door', not the text passed in, and a failed lookup
        // has no object to give as log context.
        Assert.Null(names.FirstByName(" Door "));
        Assert.Null(names.FirstByTag("Untagged"));
        Assert.Equal(
        [
            (LogSeverity.Warning, "NameService didn't find any GameObjects registered under the name 'Door'.", null),
            (LogSeverity.Warning, "NameService didn't find any GameObjects registered under the tag 'Untagged'.", null),
        ], log.Entries.Select(e => (e.Severity, e.Message, e.Context)));
    }

    [Fact]
    public void An_entry_left_empty_by_someone_else_warns_that_no_object_remains()
    {
        names.Register(Tagged(new GameObject("Door"), "Respawn"));
        // The returned list is the one the registry holds, so clearing it empties the entry while
        // its key stays. Only this route past Remove gives the 'no registered GameObjects remain'
        // warning.
        names.GetByName("Door")!.Clear();
        names.GetByTag("Respawn")!.Clear();
        using var log = EngineLog.Capture();

        Assert.Null(names.FirstByName("Door"));
        Assert.Null(names.FirstByTag("Respawn"));

        Assert.Equal(
        [
            "NameService found an entry for a GameObject named 'Door', but no registered GameObjects remain.",
            "NameService found an entry for a GameObject tagged 'Respawn', but no registered GameObjects remain.",
        ], log.Messages);
    }

    [Fact]
    public void Removing_what_is_not_registered_reports_for_the_name_and_the_tag()
    {
        var registered = Tagged(new GameObject("Door"), "Respawn");
        names.Register(registered);
        // This object shares the name 'Door' with a registered one but has a tag nobody
        // registered, so one removal yields both kinds of error: not listed under an existing
        // entry, and no entry at all.
        var stranger = Tagged(new GameObject("Door"), "Player");
        var renamed = new GameObject("Gate");
        names.Register(renamed);
        // Remove builds its key from the current name, so after the rename it searches 'Portal'
        // and misses the entry made as 'Gate'. The tag did not change, hence there is no tag error
        // for this object.
        renamed.Name = "Portal";
        using var log = EngineLog.Capture();

        names.Remove(stranger);
        names.Remove(renamed);

        Assert.Equal(
        [
            (LogSeverity.Error, "Cannot remove the GameObject 'Door' from NameService because it is not registered under the Name entry 'Door'.", stranger),
            (LogSeverity.Error, "Cannot remove the GameObject 'Door' from NameService because no Tag entry exists for 'Player'.", stranger),
            (LogSeverity.Error, "Cannot remove the GameObject 'Portal' from NameService because no Name entry exists for 'Portal'.", renamed),
        ], log.Entries.Select(e => (e.Severity, e.Message, (GameObject?)e.Context)));
        // A failed name removal leaves the old entry in place, still reachable under the name used
        // at registration.
        Assert.Same(renamed, names.FirstByName("Gate"));
        Assert.Same(registered, names.FirstByTag("Respawn"));
    }

    [Fact]
    public void Removing_an_object_missing_from_an_existing_tag_entry_says_so()
    {
        // The mirror of the previous case: here the tag entry exists without the object, while the
        // name has no entry. The name is still reported first.
        names.Register(Tagged(new GameObject("Door"), "Respawn"));
        var other = Tagged(new GameObject("Gate"), "Respawn");
        using var log = EngineLog.Capture();

        names.Remove(other);

        Assert.Equal(
        [
            "Cannot remove the GameObject 'Gate' from NameService because no Name entry exists for 'Gate'.",
            "Cannot remove the GameObject 'Gate' from NameService because it is not registered under the Tag entry 'Respawn'.",
        ], log.Messages);
    }

    [Fact]
    public void Without_debug_messages_nothing_is_logged()
    {
        names.enableDebugMessages = false;
        var door = new GameObject("Door");
        using var log = EngineLog.Capture();

        // The calls run through a new entry, a repeat, a removal, a removal of something absent
        // and four missed lookups, each of which would log with the switch on.
        names.Register(door);
        names.Register(door);
        names.Remove(door);
        names.Remove(door);
        names.GetByName("Door");
        names.GetByTag("Player");
        names.FirstByName("Door");
        names.FirstByTag("Player");

        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Stopping_keeps_the_registry()
    {
        var door = new GameObject("Door");
        names.Register(door);

        Assert.Equal(true, names.Stop().result);

        Assert.Same(door, names.FirstByName("Door"));
    }

    [Fact]
    public void A_register_name_component_enters_its_object_when_started_and_leaves_when_destroyed()
    {
        var root = new GameObject("Conductor");
        // The root stays inactive until the service is its child, so the Conductor becomes active
        // with the hierarchy already complete.
        root.SetActive(false);
        var child = new GameObject("NameService");
        var service = child.AddComponent<NameService>();
        child.Transform.SetParent(root.Transform, false);
        root.AddComponent<Conductor>();
        root.SetActive(true);
        var lamp = new GameObject("Lamp");
        lamp.AddComponent<RegisterName>();

        // The component registers its object during a frame, not when it is added, and the removal
        // is likewise checked only after a frame has followed Destroy.
        EngineLoop.Step();
        Assert.Same(lamp, service.FirstByName("Lamp"));

        EngineObject.Destroy(lamp);
        EngineLoop.Step();
        Assert.Null(service.GetByName("Lamp"));
    }

    private static GameObject Tagged(GameObject obj, string tag)
    {
        obj.Tag = tag;
        return obj;
    }
}
