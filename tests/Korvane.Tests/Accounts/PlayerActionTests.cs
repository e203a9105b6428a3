/*
 * Runs the visual-script actions, triggers and conditions for players against a hosted service.
 * Action places a component on a child of a runner object, Global points a value at a named
 * global, and Read fetches what an action stored there. Two routes are covered: straight to the
 * player service, and through the local player's network entity, which HostWithEntity provides as
 * a recording fake. The context passed to Run matters, because its owner can carry a player record
 * whose account replaces the service's. The fixture's plain Context has no such owner and so falls
 * back to the account ann.
 */
using Korvane.Areas;
using Korvane.Engine;
using Korvane.Players;
using Korvane.Tests.Storage;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Accounts;

public sealed class PlayerActionTests : PlayerFixture
{
    /// <summary>
    /// Serves triggers and conditions as well as actions. The component sits on a child named after
    /// its type, below a fresh runner for each call, so the components of one test do not share an
    /// object.
    /// </summary>
    private static T Action<T>() where T : Component
    {
        var runner = new GameObject("Runner");
        var child = new GameObject(typeof(T).Name);
        child.Transform.SetParent(runner.Transform, false);
        return child.AddComponent<T>();
    }

    /// <summary>
    /// The name is set by reflection on the runtime type, so the value's class must have a public
    /// field called referenceName; without one this throws. The same instance comes back, so the
    /// call can be used inside an assignment.
    /// </summary>
    private static TV Global<TV>(TV value, string name) where TV : VUKValueBase
    {
        value.referenceTarget = new VUKTarget(VUKTargetType.Global);
        value.GetType().GetField("referenceName")!.SetValue(value, name);
        return value;
    }

    /// <summary>
    /// Gives null when no global of that name exists, so callers that cast and dereference the
    /// result also check that it was written.
    /// </summary>
    private object? Read(string name) => ValueHolder.Globals[name]?.GetGenericValue(Context);

    /// <summary>A host whose multiplayer service names a local player object carrying the fake entity.</summary>
    private static FakePlayerEntity HostWithEntity()
    {
        // Filled in by the callback, which Host runs before it returns; that is why the result can
        // be treated as not null.
        FakePlayerEntity? entity = null;
        Host(more: root =>
        {
            var player = new GameObject("Local Player");
            entity = player.AddComponent<FakePlayerEntity>();
            Child(root, "Network").AddComponent<LocalPlayerService>().LocalPlayer = player;
        });
        return entity!;
    }

    [Fact]
    public void ThroughTheServiceCharactersAreCreatedListedForTheOwnersAccountDeletedFromTheServicesAndSelected()
    {
        var service = Host();
        var create = Action<CreateCharacterAction>();
        create.characterName = new StringValue("Bob");
        create.saveTo = Global(new CharacterValue(), "made");
        create.Run(Context);
        // No frame has run since the action started, so through the local service it must finish
        // within Run.
        Assert.False(create.IsRunning);
        Assert.Equal("Bob", ((Character)Read("made")!).name);
        Assert.Contains("Bob", ReadCharacters("ann").Keys);

        // Zed's list, through the owner's player record.
        var zed = new GameObject("Zed");
        zed.AddComponent<PlayerCharacter>().account = new Account { username = "zed" };
        Resolved<Character>(service.CreateCharacter(zed.GetComponent<PlayerCharacter>()!.account, "Zed's hero"));
        var list = Action<GetCharactersAction>();
        list.target = Global(new CharacterListValue(), "listed");
        // The owner has a player record for zed, so his list is read. The same action with the
        // plain context then gives ann's list.
        list.Run(new VUKContext(zed));
        Assert.Equal(new[] { "Zed's hero" }, ((List<Character>)Read("listed")!).Select(c => c.name));
        list.Run(Context);
        Assert.Equal(new[] { "Bob" }, ((List<Character>)Read("listed")!).Select(c => c.name));

        var select = Action<SelectCharacterAction>();
        select.character = Global(new CharacterValue(), "made");
        var selected = Listen("OnSelectCharacter");
        select.Run(new VUKContext(zed));
        // The account comes from the context's owner and the character from the global, so a
        // character made for ann is announced together with zed.
        Assert.Equal(new[] { "OnSelectCharacter zed/Bob" }, selected);

        // Deleting goes to the service's own account whatever the owner carries.
        var delete = Action<DeleteCharacterAction>();
        delete.character = new CharacterValue(new Character { name = "Zed's hero" });
        // Zed's hero is looked for under ann, where it does not exist, so zed's file still has its
        // one entry at the end. The second run removes Bob from ann's file. Bob was also the
        // selected character, so the service's character ID becomes empty.
        delete.Run(new VUKContext(zed));
        delete.character = Global(new CharacterValue(), "made");
        delete.Run(new VUKContext(zed));
        Assert.Empty(ReadCharacters("ann"));
        Assert.Single(ReadCharacters("zed"));
        Assert.Equal("", service.GetCharacterID());
    }

    [Fact]
    public void TheLocalPlayerEntityGoesFirstForLogInAccountsCreationAndSelection()
    {
        // A working player service is hosted beside the entity, so both routes are open, and the
        // recorded calls show which one was taken.
        var entity = HostWithEntity();
        var login = Action<LogInAction>();
        login.username = new StringValue("ann");
        login.password = new StringValue("pw1");
        var account = Action<CreateAccountAction>();
        account.username = new StringValue("new");
        account.password = new StringValue("pw2");
        account.email = new StringValue("n@e");
        var create = Action<CreateCharacterAction>();
        create.characterName = new StringValue("Bob");
        create.saveTo = Global(new CharacterValue(), "made");
        var select = Action<SelectCharacterAction>();
        select.character = new CharacterValue(new Character { name = "Cy" });
        var list = Action<GetCharactersAction>();
        list.target = Global(new CharacterListValue(), "listed");

        // The five actions run in order, but only four calls are expected: listing never reaches
        // the entity.
        foreach (var action in new VUKAction[] { login, account, create, select, list }) action.Run(Context);

        Assert.Equal(new[] { "LogIn ann pw1", "CreateAccount new pw2 n@e", "CreateCharacter Bob", "SelectCharacter Cy" }, entity.calls);
        // The fake adds the suffix to the name, so finding it here shows that the saved value is
        // the entity's answer and not a character built locally.
        Assert.Equal("Bob (server)", ((Character)Read("made")!).name);
        // Listing is the service's alone.
        Assert.Empty((List<Character>)Read("listed")!);
    }

    [Fact]
    public void LogInThroughTheLocalServiceEndsTheActionWithTheErrorLoggedOnceAndNoPassword()
    {
        Host();
        var login = Action<LogInAction>();
        login.username = new StringValue("ann");
        login.password = new StringValue("hunter2-secret");
        using var log = EngineLog.Capture();

        // The service throws from its log-in method. The action has to turn that into one logged
        // error and end itself; the extra frames would reveal a second report or an action that is
        // still running.
        var run = login.Run(Context);
        EngineLoop.RunFrames(2, EngineLoop.DefaultFrameDelta);

        Assert.True(run.called);
        Assert.False(login.IsRunning);
        Assert.Single(log.Errors, e => e.Message.Contains("Log In is not supported in this IPlayerService implementation."));
        Assert.DoesNotContain(log.Entries, e => e.ToString().Contains("hunter2", StringComparison.Ordinal));
        // The data folder exists only once something has been saved, so its existence is tested
        // before the files are searched.
        Assert.False(Directory.Exists(Data) && Directory.EnumerateFiles(Data, "*", SearchOption.AllDirectories)
            .Any(f => File.ReadAllText(f).Contains("hunter2", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutAConductorOrAServiceOnlyCreatingCharactersComplains()
    {
        // Built before there is a conductor. The creating action must stay first, because the
        // logged error is compared with the object of entry zero.
        var actions = new VUKAction[] { Action<CreateCharacterAction>(), Action<LogInAction>(), Action<SelectCharacterAction>(), Action<GetCharactersAction>(), Action<DeleteCharacterAction>(), Action<CreateAccountAction>() };
        using var log = EngineLog.Capture();
        foreach (var action in actions) action.Run(Context);
        Assert.Equal(new[] { "A conductor is required!" }, log.Errors.Select(e => e.Message));
        Assert.Same(actions[0].GameObject, log.Errors.Single().Context);

        // Now there is a conductor but no player service. The same log is still open, so the
        // expected list holds the earlier message as well as the new one.
        Host(players: false);
        foreach (var action in actions) action.Run(Context);
        Assert.Equal(new[] { "A conductor is required!", "A player service is required!" }, log.Errors.Select(e => e.Message));
        Assert.All(actions, a => Assert.False(a.IsRunning));
    }

    /// <summary>
    /// An empty filter accepts everything. The third column is a short code that is spelled out
    /// before the comparison: "Bob|none" means all three selections fire, "Bob" only the first, and
    /// empty none, as with the filter zed, since the events carry ann.
    /// </summary>
    [Theory]
    [InlineData("", "", "Bob|none")]
    [InlineData("", "Bob", "Bob")]
    [InlineData("ann", "", "Bob|none")]
    [InlineData("zed", "", "")]
    public void TheSelectionTriggerFiltersEachEventByAccountAndCharacter(string accountFilter, string characterFilter, string expected)
    {
        var service = Host();
        var trigger = Action<SelectCharacterTrigger>();
        // Turned off so that only the three selections below can fire the trigger.
        trigger.checkOnStart = false;
        trigger.account = new AccountValue(new Account { username = accountFilter });
        trigger.character = new CharacterValue(new Character { name = characterFilter });
        var fired = new List<string>();
        // The current character is read while the event is being handled, so the service must have
        // stored the new one before it announces it.
        trigger.StartListening(Context, (_, state, _) => fired.Add(state + " " + (service.character?.name ?? "none")));

        service.SelectCharacter(service.account, new Character { name = "Bob" });
        service.SelectCharacter(service.account, new Character { name = "Cy" });
        service.SelectCharacter(service.account, null);

        var names = expected == "Bob|none" ? "True Bob|True Cy|True none" : expected == "Bob" ? "True Bob" : "";
        Assert.Equal(names, string.Join("|", fired));
    }

    [Fact]
    public void TriggersCheckOnStartAndStartAgainAfterEveryAreaChange()
    {
        var service = Host(more: root => Child(root, "Areas").AddComponent<TestAreaService>());
        var login = Action<LogInTrigger>();
        var select = Action<SelectCharacterTrigger>();
        var fired = new List<string>();
        login.StartListening(Context, (t, state, _) => fired.Add("login " + state));
        select.StartListening(Context, (t, state, _) => fired.Add("select " + state));
        // Ann is logged in but no character is selected, so only the log-in trigger fires when
        // listening starts.
        Assert.Equal(new[] { "login True" }, fired);

        VUKEventManager.FireGlobalEvent(null, "OnAreaChange", null);
        service.SelectCharacter(null, new Character { name = "Bob" });
        VUKEventManager.FireGlobalEvent(null, "OnAreaChange", null);

        // After the first entry, the first area change adds a log-in, selecting Bob adds a select,
        // and the second area change adds one of each, because a character is now selected.
        Assert.Equal(new[] { "login True", "login True", "select True", "login True", "select True" }, fired);
        login.StopListening();
        // The log-in trigger has stopped, so this event must leave the count at five.
        VUKEventManager.FireGlobalEvent(null, "OnLoggedIn", service.account);
        Assert.Equal(5, fired.Count);
    }

    [Fact]
    public void ConditionsAskTheServiceAndANegatedOneHoldsWithoutAConductor()
    {
        var loggedIn = Action<LoggedInCondition>();
        var selected = Action<SelectedCharacterCondition>();
        // Without a conductor the condition answers false instead of failing, and negation is
        // applied to that answer, giving true.
        Assert.Equal(false, loggedIn.Check(Context, new()).result);
        loggedIn.negate = new BoolValue(true);
        Assert.Equal(true, loggedIn.Check(Context, new()).result);
        loggedIn.negate = new BoolValue(false);

        var service = Host();
        // The host's account has a name, which counts as logged in, while no character has been
        // selected yet.
        Assert.Equal((true, false), ((bool)loggedIn.Check(Context, new()).result!, (bool)selected.Check(Context, new()).result!));
        service.SelectCharacter(null, new Character { name = "Bob" });
        Assert.Equal(true, selected.Check(Context, new()).result);
    }

    [Fact]
    public void AuthoringChecks()
    {
        // Joins every result into one text, so each check below looks for its own message and is
        // not disturbed by others from the same component.
        string Messages(VUKComponent c) => string.Join("|", c.Validate().Select(r => r.type + " " + r.name + ": " + r.message));
        Assert.Contains("Error username: username must not be empty.", Messages(Action<LogInAction>()));
        Assert.Contains("Error username: username must not be empty.", Messages(Action<CreateAccountAction>()));
        Assert.Contains("Error characterName: characterName must not be empty.", Messages(Action<CreateCharacterAction>()));
        Assert.Contains("Error character: character must not be null.", Messages(Action<DeleteCharacterAction>()));
        Assert.Contains("Error character: character must not be null.", Messages(Action<SelectCharacterAction>()));
        // The list has to be written somewhere, so a plain value is refused as a target and only a
        // reference passes.
        Assert.Contains("Error target: target must be a reference.", Messages(Action<GetCharactersAction>()));
        var named = Action<CreateCharacterAction>();
        named.characterName = new StringValue("Bob");
        Assert.DoesNotContain("characterName must not be empty.", Messages(named));
    }
}
