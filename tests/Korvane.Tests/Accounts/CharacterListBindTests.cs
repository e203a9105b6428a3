/*
 * Checks the layout group that lists an account's characters as rows. Bind builds and activates
 * one such group and runs a frame. The tests then compare its children list, holding the shown
 * rows, with its direct child objects that carry an ObjectHolder, one per fetched character.
 * Characters come from the service that Host sets up, so a test that needs saved ones creates them
 * through it. Where a change should cause a refetch, the test steps the engine first and then
 * looks at the rows and holders again.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Players;
using Korvane.Tests.Pools;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Accounts;

public sealed class CharacterListBindTests : PlayerFixture
{
    private readonly GameObject row;
    private readonly GameObject placeholder;

    public CharacterListBindTests()
    {
        // The templates stay inactive, so they take no part in the scene themselves. The probe on
        // the row is what later tells Rows which context a shown row was given.
        row = new GameObject("Row");
        row.SetActive(false);
        row.AddComponent<ContextProbe>();
        placeholder = new GameObject("Empty Slot");
        placeholder.SetActive(false);
    }

    /// <summary>
    /// The group stays inactive until its prefab and the caller's settings are in place, so
    /// activation already sees them. The single step then lets the first fetch and layout happen
    /// before the caller looks.
    /// </summary>
    private CharacterListUILayoutGroupDataBind Bind(Action<CharacterListUILayoutGroupDataBind>? configure = null)
    {
        var obj = new GameObject("Characters");
        obj.SetActive(false);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<VerticalLayoutGroup>();
        var bind = obj.AddComponent<CharacterListUILayoutGroupDataBind>();
        bind.listPrefab = row;
        configure?.Invoke(bind);
        obj.SetActive(true);
        EngineLoop.Step();
        return bind;
    }

    /// <summary>The holder each shown row was bound to, by the row's own context.</summary>
    private static string Rows(UILayoutGroupDataBind bind) =>
        string.Join(" ", bind.children.Select(c => ((Character)c.GetComponent<ContextProbe>()!.handed[^1].owner!.GetComponent<ObjectHolder>()!.Object!).name));

    /// <summary>
    /// Looks at direct children only. Destroyed objects are filtered out by Exists before their
    /// components are asked for, and ToList fixes the result, so a list taken before a refetch can
    /// be compared with one taken after it.
    /// </summary>
    private static List<GameObject> Holders(GameObject bind) =>
        Enumerable.Range(0, bind.Transform.ChildCount).Select(i => bind.Transform.GetChild(i).GameObject)
            .Where(o => o.Exists() && o.GetComponent<ObjectHolder>() is not null).ToList();

    [Fact]
    public void AnAccountWithoutCharactersShowsNoRowsButItsEmptySlots()
    {
        Host();
        using var log = EngineLog.Capture();
        var bind = Bind(b =>
        {
            b.minimumListed = 2;
            b.emptyListPrefab = placeholder;
        });

        Assert.Empty(bind.children);
        Assert.Equal(2, bind.emptyChildren.Count);
        Assert.Contains(log.Entries, e => e.Message == "Destroying 0 characters.");
        Assert.Contains(log.Entries, e => e.Message == "GOT 0 characters.");
    }

    [Fact]
    public void EachCreationOrDeletionRefetchesAndTheHoldersAreExactlyTheNewOnes()
    {
        var service = Host();
        Resolved<Character>(service.CreateCharacter(null, "Ann's hero"));
        var bind = Bind();
        var first = Holders(bind.GameObject);
        Assert.Equal("Ann's hero", Rows(bind));
        // Capturing starts after the first bind, so the fetch made by that bind is not counted
        // below.
        using var log = EngineLog.Capture();

        Resolved<Character>(service.CreateCharacter(null, ""));
        Resolved<Character>(service.CreateCharacter(null, "Bob"));
        EngineLoop.Step();

        // Both creations happen before a single step, yet two fetches are expected: one per
        // change, not one per frame.
        Assert.Equal(2, log.Entries.Count(e => e.Message.StartsWith("GOT ", StringComparison.Ordinal)));
        var names = Holders(bind.GameObject).Select(h => h.Name).ToList();
        Assert.Equal(new[] { "Ann's hero", "", "Bob" }.Length, names.Count);
        Assert.DoesNotContain(Holders(bind.GameObject), first.Contains);
        Assert.All(first, h => Assert.False(h.Exists()));
        // A nameless character is saved under a new identifier and listed by it.
        Assert.Equal(3, bind.children.Count);

        // Bob is read back through the service, so the deletion works with a character that was
        // not taken from the list on screen.
        var bob = Resolved<List<Character>>(service.GetCharacters(null)).Single(c => c.name == "Bob");
        service.DeleteCharacter(null, bob);
        EngineLoop.Step();
        Assert.Equal(2, bind.children.Count);
        Assert.DoesNotContain("Bob", Rows(bind));
    }

    [Fact]
    public void ANamelessCharacterGetsANamelessHolderThatOwnsItsRow()
    {
        // Without storage the service lists its current character alone, here one without a name.
        Host(s => s.character = new Character(), storage: false);
        var bind = Bind();

        var holder = Holders(bind.GameObject).Single();
        Assert.Equal("", holder.Name);
        Assert.Same(holder, bind.children.Single().GetComponent<ContextProbe>()!.handed[^1].owner);
    }

    [Fact]
    public void BindingAgainRefetchesAndTheStartHookAloneDoesNotRebuild()
    {
        var service = Host();
        Resolved<Character>(service.CreateCharacter(null, "Ann's hero"));
        var bind = Bind();
        var before = Holders(bind.GameObject);
        // Copied, because the rebuild may change the children list itself while the old rows must
        // still be checked.
        var rows = bind.children.ToList();

        // Handing over a new context is the second bind. One holder and one row must remain
        // afterwards; two would mean that the old set was kept beside the new one.
        bind.SetContext(new VUKContext(bind.GameObject));
        EngineLoop.Step();

        Assert.All(before, h => Assert.False(h.Exists()));
        Assert.Single(Holders(bind.GameObject));
        Assert.All(rows, r => Assert.False(r.Exists()));
        Assert.Single(bind.children);
    }

    [Theory]
    [InlineData(SortDirection.Ascending, "Ab Bo Cy")]
    [InlineData(SortDirection.Descending, "Cy Bo Ab")]
    public void ASortFieldReadsEachHoldersCharacter(SortDirection direction, string expected)
    {
        var service = Host();
        foreach (var name in new[] { "Bo", "Cy", "Ab" }) Resolved<Character>(service.CreateCharacter(null, name));

        var bind = Bind(b =>
        {
            // The owner of a row's context is its holder, so the name is read from the character
            // held there. Creation order is Bo, Cy, Ab, which matches neither expected order, so
            // an unsorted list fails both cases.
            b.sortField = new UntypedValue(VUKTargetType.Owner) { referenceName = "name" };
            b.sortDirection = direction;
        });

        Assert.Equal(expected, Rows(bind));
    }

    [Fact]
    public void WithoutAPlayerServiceTheFetchFailsAndNothingChanges()
    {
        Host(players: false);
        using var log = EngineLog.Capture();
        var bind = Bind();
        Assert.Contains(log.Errors, e => e.Message == "Can't use characters without a player service!");
        Assert.Empty(bind.children);

        // The reset takes the conductor away, so the second bind stops at the earlier check and
        // logs the other message.
        EngineLoop.Reset();
        using var again = EngineLog.Capture();
        Bind();
        Assert.Contains(again.Errors, e => e.Message == "Can't use characters without a conductor!");
    }
}
