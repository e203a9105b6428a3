/*
 * Drives area changes through the area service, mostly with Start, then EnterArea, then Settle,
 * and compares the journal, the loaded scenes, the player's position and the current identifiers.
 * The order within a change matters most: the area is announced, the realm changes if it must, the
 * scenes are swapped, and only then does OnAreaChange fire. Failure tests pin down how far a
 * change gets before it stops. The later tests cover start-up, saving and loading of realms and
 * areas, and damaged or incomplete data.
 */
using Korvane.Areas;
using Korvane.Engine;
using Korvane.Realms;
using Korvane.Storage;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Areas;

/// <summary>Area changes, within a realm and into another, with their events, doors and failures.</summary>
public sealed class AreaServiceTests : AreaFixture
{
    [Fact]
    public void Within_one_realm_the_old_scene_unloads_first_then_the_new_one_loads_and_the_player_stands_at_the_door()
    {
        var (areas, _) = Start();
        // A second loaded scene means both Court and Extra must go before Cave loads. Clearing the
        // journal drops the "loaded Extra" entry that this line adds.
        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        journal.Clear();
        var change = areas.EnterArea("Valley", "cave", "CaveDoor");
        Assert.Same(Cave, Settle(change));
        Assert.Equal(new[] { "BeforeAreaChange cave", "unloaded Court", "unloaded Extra", "loaded Cave", "OnAreaChange cave" }, journal);
        Assert.Equal(new[] { "Cave" }, Loaded());
        Assert.Equal(DoorPosition("CaveDoor"), Player.Transform.Position);
        Assert.Equal(("cave", "CaveDoor"), (areas.GetAreaID(), areas.GetLastDoorName()));
    }

    [Fact]
    public void From_the_only_loaded_scene_the_single_load_replaces_it()
    {
        // Court is the only scene here, so its unload is part of the single-mode load and not a
        // step before it.
        var (areas, _) = Start();
        var log = EngineLog.Capture();
        Assert.Same(Cave, Settle(areas.EnterArea("Valley", "cave", "CaveDoor")));
        Assert.Equal(new[] { "BeforeAreaChange cave", "unloaded Court", "loaded Cave", "OnAreaChange cave" }, journal);
        Assert.Empty(log.Errors);
        Assert.Contains(log.Messages, m => m.StartsWith("Loaded area in ", StringComparison.Ordinal));
        log.Dispose();
    }

    [Fact]
    public void Into_another_realm_the_realm_changes_first_and_there_is_no_separate_unload()
    {
        var (areas, realms) = Start();
        using var log = EngineLog.Capture();
        Assert.Same(Peak, Settle(areas.EnterArea("Heights", "peak", "PeakDoor")));
        // The realm events fall between the two area events and before the scene swap, so a
        // BeforeAreaChange listener still sees the old realm.
        Assert.Equal(new[] { "BeforeAreaChange peak", "BeforeRealmChange Heights", "OnRealmChange Heights", "unloaded Court", "loaded Peak", "OnAreaChange peak" }, journal);
        Assert.Equal("Heights", realms!.GetRealmID());
        Assert.Contains("Loaded scene: Peak", log.Messages);
        // The journal shows "unloaded Court" whichever way the scene went; the missing log message
        // is what rules out a separate unload step.
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("Unloading area: ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_area_fails_and_nothing_is_fired_or_changed()
    {
        var (areas, _) = Start();
        // Settle hands the failure back as a value. The lookup fails before BeforeAreaChange,
        // which is why the journal stays empty.
        var error = Assert.IsAssignableFrom<Exception>(Settle(areas.EnterArea("Valley", "attic", "")));
        Assert.Equal("Area 'attic' was not found.", error.Message);
        Assert.Empty(journal);
        Assert.Equal("court", areas.GetAreaID());
        Assert.Equal(new[] { "Court" }, Loaded());
    }

    [Fact]
    public void An_area_of_a_realm_found_nowhere_leaves_no_realm_current_and_still_completes()
    {
        var (areas, realms) = Start();
        // The area is known locally, but its realm is neither in the local list nor in the data
        // folder. The realm lookup then yields null, and the change goes on with no current realm.
        areas.localAreas.Add(NewArea("lost", "Nowhere", "Extra"));
        Assert.NotNull(Settle(areas.EnterArea("", "lost", "")));
        Assert.Equal(new[] { "BeforeAreaChange lost", "BeforeRealmChange none", "OnRealmChange none", "unloaded Court", "loaded Extra", "OnAreaChange lost" }, journal);
        Assert.Equal("", realms!.GetRealmID());
        Assert.Null(realms.GetRealm());
    }

    [Fact]
    public void Without_storage_a_realm_that_must_be_loaded_stops_the_change_after_its_first_event()
    {
        // A realm missing from the local list has to be read from storage, so without that service
        // the lookup fails instead of yielding null.
        var (areas, realms) = Start(storage: false);
        areas.localAreas.Add(NewArea("lost", "Nowhere", "Extra"));
        var error = Assert.IsAssignableFrom<Exception>(Settle(areas.EnterArea("", "lost", "")));
        Assert.Equal("No storage service.", error.Message);
        // BeforeAreaChange has already fired when the realm lookup fails, so a listener can't
        // count on OnAreaChange following it. Area and realm are still the old ones.
        Assert.Equal(new[] { "BeforeAreaChange lost" }, journal);
        Assert.Equal(("court", "Valley"), (areas.GetAreaID(), realms!.GetRealmID()));
    }

    [Fact]
    public void A_refused_load_is_logged_and_leaves_the_new_area_current()
    {
        var (areas, _) = Start();
        // "Missing" isn't among the project's scenes, so the failure comes at the load itself,
        // later than in the storage case.
        var broken = NewArea("broken", "Valley", "Missing");
        areas.localAreas.Add(broken);
        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        using var log = EngineLog.Capture();
        var error = Assert.IsType<AreaException>(Settle(areas.EnterArea("Valley", "broken", "")));
        Assert.Same(broken, error.Area);
        Assert.Contains("Loading area broken: Cannot load the scene 'Missing': it is not in the project's build list.", log.Errors.Select(e => e.Message));
        // The new area became current before its scene was loaded and isn't rolled back, so
        // GetAreaID names an area whose OnAreaChange never fired.
        Assert.Equal("broken", areas.GetAreaID());
        Assert.DoesNotContain(journal, j => j.StartsWith("OnAreaChange", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_door_name_places_the_player_at_the_default_door()
    {
        var (areas, _) = Start();
        Settle(areas.EnterArea("Valley", "cave", ""));
        // By now Cave is the only loaded scene, so the DefaultDoor found here is Cave's own. The
        // service reports the fallback's name and not the empty string it was given.
        Assert.Equal(DoorPosition("DefaultDoor"), Player.Transform.Position);
        Assert.Equal("DefaultDoor", areas.GetLastDoorName());
    }

    [Fact]
    public void A_door_known_to_the_name_registry_wins_over_a_tagged_one()
    {
        var (areas, _) = Start(names: true);
        var registered = new GameObject("CaveDoor");
        // The scene's own CaveDoor is at (4, 0, 3), so a player at (7, 7, 7) can only have been
        // placed by the registered object.
        registered.Transform.Position = new UnityLike(7, 7, 7).Value;
        // Entering Cave unloads Court, and without this the registered door would be destroyed
        // along with it.
        EngineObject.DontDestroyOnLoad(registered);
        Conductor.instance!.GetLocalServiceByInterface<Korvane.Names.INameService>()!.Register(registered);
        Settle(areas.EnterArea("Valley", "cave", "CaveDoor"));
        Assert.Equal(registered.Transform.Position, Player.Transform.Position);
        Assert.Same(registered, areas.FindDoor("CaveDoor"));
    }

    [Fact]
    public void The_enter_area_action_with_an_empty_realm_constant_stays_in_the_current_realm()
    {
        var (areas, realms) = Start();
        var action = Tree.Add<EnterAreaAction>(Conductor.instance!.GameObject, "go");
        action.areaID = new StringValue("peak");
        action.realmID = new StringValue("");
        action.doorName = new StringValue("PeakDoor");
        var run = action.Run(new VUKContext());
        Settle(run);
        // The current realm is Valley, so the area of Heights enters Heights as its own realm says.
        Assert.Equal(("peak", "Heights"), (areas.GetAreaID(), realms!.GetRealmID()));
        Assert.Contains("BeforeRealmChange Heights", journal);
    }

    [Fact]
    public void Start_up_announces_the_configured_area_and_realm_once_and_loads_nothing()
    {
        // A list of its own is needed, filled by subscriptions made before Start: the
        // announcements fire inside Start, which then clears the journal.
        var fired = new List<string>();
        VUKEventManager.SubscribeGlobal(AreaService.OnAreaChange, e => fired.Add("area " + ((Area)e.data!).areaID));
        VUKEventManager.SubscribeGlobal(RealmService.OnRealmChange, e => fired.Add("realm " + ((Realm)e.data!).realmID));
        Start();
        // A further frame would bring out a repeated announcement.
        EngineLoop.Step(Frame);
        Assert.Equal(new[] { "realm Valley", "area court" }, fired);
        Assert.Equal(new[] { "Court" }, Loaded());
    }

    [Fact]
    public void Realms_and_areas_make_a_round_trip_through_their_files_and_refuse_a_climbing_identifier()
    {
        Start();
        Assert.Equal(true, Settle(Cave.Save(null, null)));
        // The path is built from the identifiers: realm folder, then area folder, then the file.
        Assert.True(File.Exists(Path.Combine(Data, "Valley", "cave", "Area.kvs")));
        var loaded = Assert.IsType<Area>(Settle(Area.Load("Valley", "cave", false)));
        Assert.Equal(("cave", "cave", "Valley"), (loaded.Name, loaded.areaID, loaded.realmID));

        var nameless = NewRealm("Plains");
        // Saving a realm with an empty name gives it a new GUID as its name. The file is still
        // found by realmID, so loading "Plains" brings that generated name back.
        nameless.Name = "";
        Settle(nameless.Save(null, null));
        Assert.True(Guid.TryParse(nameless.Name, out _));
        var back = Assert.IsType<Realm>(Settle(Realm.Load("Plains")));
        Assert.Equal((nameless.Name, "Plains"), (back.Name, back.realmID));
        // A realm that was never saved loads as null, not as an error.
        Assert.Null(Settle(Realm.Load("Unknown")));

        // Identifiers become folder names, so ".." would lead out of the data folder; saving must
        // fail.
        var climbing = NewRealm("..");
        Assert.IsAssignableFrom<Exception>(Settle(climbing.Save(null, null)));
        var (areas, _) = (Conductor.instance!.GetLocalServiceByInterface<IAreaService>()!, 0);
        // Entering by such identifiers must fail as well, and leave the court current.
        Assert.IsAssignableFrom<Exception>(Settle(areas.EnterArea("..", "..", "")));
        Assert.Equal("court", areas.GetAreaID());
        Assert.False(Directory.Exists(Path.Combine(Data, "..", "Realm.kvs")));
    }

    /// <summary>
    /// The first three texts are valid JSON without usable fields: an array, a bare string and a
    /// name of the wrong type. The last breaks off after the colon and can't be parsed, so only
    /// that one is expected to fail.
    /// </summary>
    [Theory]
    [InlineData("[]", true)]
    [InlineData("\"Plains\"", true)]
    [InlineData("{\"name\": 3}", true)]
    [InlineData("{\"realmID\": ", false)]
    public void A_damaged_realm_or_area_file_keeps_the_identifiers_it_was_found_under_or_fails_leaving_the_file(string damaged, bool loads)
    {
        var (areas, realms) = Start();
        // Plains isn't in the local realm list, so EnterRealm has to read the damaged file.
        Directory.CreateDirectory(Path.Combine(Data, "Plains", "meadow"));
        File.WriteAllText(Path.Combine(Data, "Plains", "Realm.kvs"), damaged);
        File.WriteAllText(Path.Combine(Data, "Plains", "meadow", "Area.kvs"), damaged);

        var realm = Settle(realms!.EnterRealm("Plains"));
        var area = Settle(Area.Load("Plains", "meadow", false));

        if (loads)
        {
            Assert.Equal("Plains", realms.GetRealmID());
            var meadow = Assert.IsType<Area>(area);
            // None of the texts holds an identifier, so "meadow" and "Plains" can only come from
            // the arguments of Load.
            Assert.Equal(("meadow", "Plains"), (meadow.areaID, meadow.realmID));
        }
        else
        {
            Assert.IsAssignableFrom<Exception>(realm);
            Assert.IsAssignableFrom<Exception>(area);
            Assert.Equal("Valley", realms.GetRealmID());
        }
        // Loading must neither repair nor remove a damaged file, whether it succeeds or fails.
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(Data, "Plains", "Realm.kvs")));
        // Entering a realm alone and loading an area asset both leave the current area as it was.
        Assert.Equal("court", areas.GetAreaID());
    }

    [Fact]
    public void State_with_missing_or_mistyped_entries_keeps_the_fields_and_warns()
    {
        var area = NewArea("a", "r", "s");
        using var log = EngineLog.Capture();
        // The name is a number and is refused, so "a" stays; areaID is a string and becomes "b";
        // realmID is absent, so "r" stays.
        area.SetState(null!, new Dictionary<string, object?> { ["name"] = 5, ["areaID"] = "b" });
        // A null state must change nothing, so the values set by the call before still hold.
        area.SetState(null!, null);
        Assert.Equal(("a", "b", "r"), (area.Name, area.areaID, area.realmID));
        Assert.True(log.Warnings.Count() >= 2);
    }

    private readonly record struct UnityLike(float X, float Y, float Z)
    {
        public System.Numerics.Vector3 Value => new(X, Y, Z);
    }
}
