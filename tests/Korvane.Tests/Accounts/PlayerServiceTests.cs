/*
 * Covers the player service and the records it handles: accounts, characters, races, classes and
 * properties. Most tests host a service for the account ann, call it, and compare three things:
 * the deferred's result, the global events heard, and the character file on disk. Passing null as
 * the account when listing, creating or deleting means the service's own account. Characters are
 * stored per account under their names, so saving under a name already in use replaces that entry,
 * and the current character is tracked separately from the stored ones.
 */
using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Tests.Accounts;

public sealed class PlayerServiceTests : PlayerFixture
{
    [Theory]
    [InlineData("ann", "Hero", "OnSelectCharacter ann/Hero|OnLoggedIn ann")]
    [InlineData("ann", "", "OnLoggedIn ann")]
    [InlineData("", "Hero", "OnSelectCharacter none/Hero")]
    [InlineData("", null, "")]
    public void StartUpAnnouncesTheCharacterThenTheAccountOnceTheGlobalsAreLoaded(string username, string? character, string expected)
    {
        // Subscribed before the host exists, since the events of interest fire while it starts.
        // The "before" event appears in no expected text, so start-up must not raise it.
        var heard = Listen("OnSelectCharacter", "OnLoggedIn", "BeforeSelectCharacter");
        // Notes whether the conductor counted as started at the moment of log-in. In the cases
        // without a log-in the list stays empty and the later check passes trivially.
        var started = new List<bool>();
        VUKEventManager.SubscribeGlobal("OnLoggedIn", _ => started.Add(Conductor.instance!.Started), false);
        Host(s =>
        {
            s.account.username = username;
            // Replaces the whole account, so the default nickname goes too and not just the name.
            if (username.Length == 0) s.account = new Account();
            s.character = character is null ? null : new Character { name = character };
        });

        // An account that exists but has an empty name is described as " /Hero"; rewriting that to
        // " none/Hero" lets nameless and missing accounts share one expected text.
        Assert.Equal(expected, string.Join("|", heard.Select(h => h.Replace(" /", " none/"))));
        Assert.All(started, Assert.True);
        // Starting up writes nothing; the folder appears with the first save.
        Assert.False(Directory.Exists(Data));
    }

    [Fact]
    public void ListingReadsTheAccountsFileInOrderAndWithoutStorageGivesTheCurrentCharacter()
    {
        // The current character was never saved, so with storage present the list is empty.
        var service = Host(s => s.character = new Character { name = "Hero" });
        Assert.Empty(Resolved<List<Character>>(service.GetCharacters(null)));

        Resolved<Character>(service.CreateCharacter(null, "Cy"));
        Resolved<Character>(service.CreateCharacter(null, "Ab"));
        Resolved<Character>(service.CreateCharacter(new Account { username = "bob" }, "Other"));

        // The order is that of creation, not of the alphabet, and bob's character stays out of
        // ann's list.
        Assert.Equal(new[] { "Cy", "Ab" }, Resolved<List<Character>>(service.GetCharacters(null)).Select(c => c.name));
        Assert.Equal(new[] { "Other" }, Resolved<List<Character>>(service.GetCharacters(new Account { username = "bob" })).Select(c => c.name));

        EngineLoop.Reset();
        Application.PersistentDataPath = Data;
        // Ann's file still holds Cy and Ab, but without storage it is not read: the list has just
        // the current character, and it is the same instance.
        var alone = Host(s => s.character = new Character { name = "Hero" }, storage: false);
        Assert.Same(alone.character, Assert.Single(Resolved<List<Character>>(alone.GetCharacters(null))));
    }

    [Fact]
    public void CreatingUnderAUsedNameReplacesTheEntryAnnouncesEachTimeAndSelectsNothing()
    {
        var service = Host();
        var heard = Listen("CharactersChanged", "OnSelectCharacter");

        var first = Resolved<Character>(service.CreateCharacter(null, "Bob"));
        var second = Resolved<Character>(service.CreateCharacter(null, "Bob"));

        Assert.NotSame(first, second);
        Assert.Equal(new[] { "CharactersChanged", "CharactersChanged" }, heard);
        var file = ReadCharacters("ann");
        Assert.Equal(new[] { "Bob" }, file.Keys);
        // The record has only these two entries; a race or class that is not set is left out and
        // not written as null.
        Assert.Equal(new Dictionary<string, object?> { ["accountID"] = "ann", ["name"] = "Bob" }, file["Bob"]);
        Assert.Null(service.character);
    }

    [Fact]
    public void WithoutStorageCreatingAndDeletingFailAndChangeNothing()
    {
        var service = Host(s => s.character = new Character { name = "Hero" }, storage: false);
        var heard = Listen("CharactersChanged");

        var create = service.CreateCharacter(null, "Bob");
        var delete = service.DeleteCharacter(null, service.character!);

        foreach (var failed in new[] { create, delete })
        {
            // The failure arrives as the deferred's result and is not thrown, unlike the null
            // argument below, which raises at once.
            Assert.Equal("No storage service.", Assert.IsAssignableFrom<Exception>(failed.result).Message);
            failed.AddErrback((_, _) => null);
        }
        Assert.Empty(heard);
        Assert.Equal("Hero", service.GetCharacterID());
        Assert.Throws<ArgumentNullException>(() => service.DeleteCharacter(null, null!));
    }

    /// <summary>
    /// Hero is both saved and current, Bob is only saved, and Nobody is neither. The change is
    /// announced in all three cases, even when there was nothing to remove.
    /// </summary>
    [Theory]
    [InlineData("Hero", true)]
    [InlineData("Bob", false)]
    [InlineData("Nobody", false)]
    public void DeletingRemovesTheEntryClearsTheCurrentOneAndAlwaysAnnounces(string name, bool current)
    {
        var service = Host(s => s.character = new Character { name = "Hero" });
        Resolved<Character>(service.CreateCharacter(null, "Hero"));
        Resolved<Character>(service.CreateCharacter(null, "Bob"));
        var heard = Listen("CharactersChanged");
        // A copy read back from the file stands for the current character too.
        var doomed = Resolved<List<Character>>(service.GetCharacters(null)).FirstOrDefault(c => c.name == name) ?? new Character { name = name };

        Assert.True(service.DeleteCharacter(null, doomed).called);

        Assert.Equal(new[] { "CharactersChanged" }, heard);
        Assert.DoesNotContain(name, ReadCharacters("ann").Keys);
        // The character passed in was read from the file and is a different object from the
        // current one, so the match must go by name. Only deleting Hero clears the selection.
        Assert.Equal(current ? "" : "Hero", service.GetCharacterID());
        Assert.Equal(current, service.GetCharacter() is null);
    }

    [Fact]
    public void SelectingAnnouncesBeforeAndAfterWithTheAccountGiven()
    {
        var service = Host();
        var heard = Listen("BeforeSelectCharacter", "OnSelectCharacter");
        var bob = new Character { name = "Bob" };

        Assert.Same(bob, Resolved<Character>(service.SelectCharacter(null, bob)));
        service.SelectCharacter(service.account, bob);

        // A null account is passed on as null and shown as "none"; the service does not put its
        // own account in its place. The event before the selection carries the character alone.
        Assert.Equal(new[] { "BeforeSelectCharacter Bob", "OnSelectCharacter none/Bob", "BeforeSelectCharacter Bob", "OnSelectCharacter ann/Bob" }, heard);
        Assert.Equal("Bob", service.GetCharacterID());
    }

    [Fact]
    public void EmptyIdentifiersBecomeGuidsThatTheRecordsKeep()
    {
        var service = Host();
        var nameless = new Character();
        // With no account given, the record goes to the service's account, which is why it is
        // looked for under ann below.
        Resolved<bool>(nameless.Save(null));
        var account = new Account();
        Resolved<bool>(account.Save());

        // The new identifier is written back into the object, so saving again would reuse it and
        // not create a second record.
        foreach (var id in new[] { nameless.name, account.username })
        {
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        }
        Assert.Contains(nameless.name, ReadCharacters("ann").Keys);
        Assert.True(File.Exists(Path.Combine(Data, account.username, "Account.kvs")));
        Assert.NotNull(service);
    }

    [Fact]
    public void AnOwnersPlayerCharacterWins()
    {
        var service = Host();
        var owner = new GameObject("Player");
        var player = owner.AddComponent<PlayerCharacter>();
        player.account = new Account { username = "zed" };

        Assert.Equal("zed", service.GetAccountID(owner));
        Assert.Same(player.account, service.GetAccount(owner));
        // An owner without a player record is treated like no owner at all: both give the
        // service's own account.
        Assert.Equal("ann", service.GetAccountID(new GameObject("Stranger")));
        Assert.Equal("ann", service.GetAccountID());
    }

    [Fact]
    public void PropertiesComeFromTheClassThenTheRaceThenTheDefinition()
    {
        // There are two Strength assets, so comparing instances shows which source answered.
        var strength = ScriptableFactory<Strength>("strong");
        var speed = ScriptableFactory<Speed>("fast");
        var fallback = ScriptableFactory<Strength>("default");
        var warrior = ScriptableFactory<CharacterClass>("Warrior");
        warrior.properties.Add(speed);
        var elf = ScriptableFactory<CharacterRace>("Elf");
        elf.properties.Add(strength);
        var hero = new Character { characterClass = warrior, characterRace = elf };
        // The hero's class has a Speed, yet the lookup gives null until a service is hosted.
        Assert.Null(hero.GetProperty<Speed>());

        Host(s => s.characterDefinition.properties.Add(fallback));

        Assert.Same(speed, hero.GetProperty<Speed>());
        // The race has a Strength, but once a class is set it alone decides, and a kind it lacks
        // gives null. The race is asked only without a class, and the definition only without
        // either.
        Assert.Null(hero.GetProperty<Strength>());
        Assert.Same(strength, new Character { characterRace = elf }.GetProperty<Strength>());
        Assert.Same(fallback, new Character().GetProperty<Strength>());
        Assert.Null(new Character().GetProperty<Speed>());
    }

    [Fact]
    public void RaceAndClassAreSavedByNameAndReadBackOnlyWhileAServiceKnowsThem()
    {
        var warrior = ScriptableFactory<CharacterClass>("Warrior");
        var elf = ScriptableFactory<CharacterRace>("Elf");
        var service = Host(s =>
        {
            s.classes.Add(warrior);
            s.races.Add(elf);
        });
        Resolved<bool>(new Character { name = "Hero", characterClass = warrior, characterRace = elf }.Save(null));
        // Mage is never registered with the service, so its name is saved but cannot be turned
        // back into a class on loading.
        Resolved<bool>(new Character { name = "Odd", characterClass = ScriptableFactory<CharacterClass>("Mage") }.Save(null));

        var loaded = Resolved<List<Character>>(service.GetCharacters(null));

        // Registered assets come back as the same instances, because loading looks the saved names
        // up in the service's lists.
        Assert.Equal((elf, warrior), (loaded[0].characterRace, loaded[0].characterClass));
        Assert.Null(loaded[1].characterClass);
        Assert.Equal("Elf", ((Dictionary<string, object?>)ReadCharacters("ann")["Hero"]!)["race"]);
        Assert.Same(warrior, service.GetCharacterClass("Warrior"));
        // Names are matched with their case, so "elf" does not find "Elf".
        Assert.Null(service.GetCharacterRace("elf"));
        // The service's own list is returned and not a copy, so changing the result changes the
        // service.
        Assert.Same(service.classes, service.GetCharacterClasses());
    }

    [Fact]
    public void ABadStateWarnsNamingTheFieldAndKeepsIt()
    {
        var account = new Account { username = "ann", nickname = "Ann" };
        var hero = new Character { name = "Hero" };
        using var log = EngineLog.Capture();

        account.SetState(null!, null);
        // Fields are read one by one: the number is refused for the nickname, which stays "Ann",
        // while the email in the same state is still taken. The null state before it changes
        // nothing.
        account.SetState(null!, new Dictionary<string, object?> { ["nickname"] = 5, ["email"] = "a@b" });
        hero.SetState(null!, new Dictionary<string, object?> { ["name"] = new[] { 1 } });

        Assert.Equal(("ann", "Ann", "a@b", "Hero"), (account.username, account.nickname, account.email, hero.name));
        Assert.Contains(log.Warnings, w => w.Message.Contains("nickname"));
        Assert.Contains(log.Warnings, w => w.Message.Contains("\"name\""));
    }

    [Fact]
    public void LogInAndCreateAccountAreNotSupportedAndRaiseAtOnce()
    {
        var service = Host();
        // Thrown directly from the call and not delivered through a deferred, so callers need a
        // try block here and not an errback.
        Assert.Equal("Log In is not supported in this IPlayerService implementation.",
            Assert.Throws<NotSupportedException>(() => service.LogIn("ann", "secret")).Message);
        Assert.Throws<NotSupportedException>(() => service.CreateAccount("ann", "secret", "a@b"));
        Assert.Null(service.Stop());
    }

    /// <summary>
    /// Creates a named asset and registers it nowhere; a test adds it to a service or a character
    /// itself when it should be found.
    /// </summary>
    private static T ScriptableFactory<T>(string name) where T : ConfigurationAsset, new() => new() { Name = name };
}
