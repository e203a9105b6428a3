/*
 * Checks a list bind that shows one row per element of a global list variable, along with the
 * paging, sorting and pool code around it. The constructor prepares an inactive list and row
 * template, so a test can set further options before Show stores the elements, switches the list
 * on and runs one step. Shown then tells which elements are on display, by asking each row's probe
 * for the owner of the last context it was handed. The tests share static state, namely the engine
 * loop and the global variables, so every test begins with a reset.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Pools;
using Korvane.Tests.Pools;
using Korvane.Tests.Runtime.Containers;
using Korvane.Tests.Values;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.UI.Lists;

/// <summary>Passes every element but the ones named.</summary>
internal sealed class RejectsNamed : VUKCondition
{
    /// <summary>
    /// Empty by default, so the condition lets everything pass until a test fills it.
    /// </summary>
    public string[] rejected = Array.Empty<string>();

    /// <summary>
    /// Judges by the name of the context's owner, which for a list filter is the element in
    /// question. The answer is ready at once, so filtering does not have to wait for a frame.
    /// </summary>
    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets) =>
        Deferred.Succeed(!rejected.Contains(context.owner?.Name));
}

public sealed class ListBindTests
{
    /// <summary>
    /// Template for the rows, kept inactive. Its ContextProbe is copied into each clone and is what
    /// Shown reads.
    /// </summary>
    private readonly GameObject row;
    private readonly UILayoutGroupDataBind list;

    public ListBindTests()
    {
        EngineLoop.Reset();
        row = new GameObject("Row");
        row.SetActive(false);
        row.AddComponent<ContextProbe>();
        var obj = new GameObject("List");
        // Stays off until Show, so that paging, delays, pools and filters can be set before the
        // list builds anything.
        obj.SetActive(false);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<VerticalLayoutGroup>();
        list = obj.AddComponent<UILayoutGroupDataBind>();
        list.listPrefab = row;
        // Must use the same variable name that SetItems writes, or the list would stay empty.
        list.objectListValue = new GameObjectListValue(VUKTargetType.Global) { referenceName = "items" };
    }

    /// <summary>Elements e0, e1, ... each with a holder keeping its "worth".</summary>
    private static List<GameObject> Elements(int count, Func<int, int>? worth = null)
    {
        var made = new List<GameObject>();
        for (var i = 0; i < count; i++)
        {
            var holder = ValueScene.Holder("e" + i);
            // The object is off while "worth" is added and given its number, and goes on again
            // when it is complete. Without a function the worth equals the index.
            holder.GameObject.SetActive(false);
            var w = Tree.Add<UntypedValueComponent>(holder.GameObject, "worth");
            w.value = worth is null ? i : worth(i);
            holder.GameObject.SetActive(true);
            made.Add(holder.GameObject);
        }
        return made;
    }

    /// <summary>
    /// Writes the global variable that the list is bound to. When the list is already on, the tests
    /// expect the rows to follow from this call alone, without a step.
    /// </summary>
    private static void SetItems(List<GameObject> items) =>
        new ValueReference { isGlobal = true, referenceName = "items" }.SetValue(new VUKContext(), items);

    /// <summary>
    /// The items and the paging are in place before activation, so the first build already uses
    /// them, and the step lets the list start. Call it once the other options are set.
    /// </summary>
    private void Show(List<GameObject> items, PageMode mode = PageMode.None, int perPage = 10)
    {
        SetItems(items);
        list.pageMode = mode;
        list.itemsPerPage = new IntegerValue(perPage);
        list.GameObject.SetActive(true);
        EngineLoop.Step();
    }

    /// <summary>
    /// Takes the last context handed to each row, because a reused row has been given several. A
    /// row that never received one makes this throw.
    /// </summary>
    private string[] Shown => list.children.Select(c => c.GetComponent<ContextProbe>()!.handed[^1].owner!.Name).ToArray();

    /// <summary>
    /// The upper bound is left out: Names(20, 25) gives e20 to e24.
    /// </summary>
    private static string[] Names(int from, int to) => Enumerable.Range(from, to - from).Select(i => "e" + i).ToArray();

    [Fact]
    public void TwentyFiveByTenMakeThreePagesAndTheLastShowsTheRest()
    {
        Show(Elements(25), PageMode.Paginated);
        // 25 elements at 10 a page fill two pages and leave 5 for a third.
        Assert.Equal(3, list.PageCount);
        Assert.Equal(Names(0, 10), Shown);

        // Pages count from 0, so page 2 is the last and starts at element 20.
        list.CurrentPage = 2;
        Assert.Equal(Names(20, 25), Shown);
        var next = Tree.Add<HasPageCondition>(new GameObject("Checks"), "next");
        next.target = new VUKTarget(VUKTargetType.Named, "List");
        next.direction = PageDirection.Next;
        var previous = Tree.Add<HasPageCondition>(next.GameObject, "previous");
        previous.target = next.target;
        var context = new VUKContext();
        // On the last page there is nothing after but something before, hence false for next and
        // true for previous.
        Assert.Equal((false, true), ((bool)next.Check(context, new()).result!, (bool)previous.Check(context, new()).result!));

        // A page past the end is clamped to the last index, 2, and not refused.
        list.CurrentPage = 9;
        Assert.Equal(2, list.CurrentPage);
    }

    [Fact]
    public void HugePagesAndPageStepsClampInsteadOfWrapping()
    {
        // 25 plus int.MaxValue does not fit in an int, so a page count rounded up by adding the
        // page size would wrap. The result has to be one page holding all 25.
        Show(Elements(25), PageMode.Paginated, perPage: int.MaxValue);
        Assert.Equal((1, 25), (list.PageCount, list.children.Count));
        var change = Tree.Add<ChangePageAction>(new GameObject("Buttons"), "next");
        change.target = new VUKTarget(VUKTargetType.Named, "List");
        change.direction = PageDirection.Next;
        // The largest possible step forward from page 0 must stay on the single page.
        change.page = new IntegerValue(int.MaxValue);
        change.Run(new VUKContext());
        Assert.Equal((0, 25), (list.CurrentPage, list.children.Count));

        // 25 elements at 3 a page make 9 pages, so the last index is 8 and that page holds just
        // e24.
        list.itemsPerPage = new IntegerValue(3);
        list.CurrentPage = int.MaxValue;
        change.direction = PageDirection.Previous;
        // int.MinValue has no positive counterpart in an int, so subtracting it is the extreme
        // case. Going back by a negative number means going forward, and the page stays clamped at
        // 8.
        change.page = new IntegerValue(int.MinValue);
        change.Run(new VUKContext());
        Assert.Equal(8, list.CurrentPage);
        Assert.Equal(Names(24, 25), Shown);
    }

    [Fact]
    public void AListBindThatASceneLeavesBareLoadsAndStartsWithoutFault()
    {
        using var log = EngineLog.Capture();
        // The bind comes from scene data without a template, a list variable or any paging
        // options. Three frames take it through its start, after which its counts are zero and
        // nothing has been logged as an error.
        var scene = SceneManager.LoadSceneFromJson("Main", """
            { "objects": [ { "name": "List", "components": [ { "type": "RectTransform" }, { "type": "VerticalLayoutGroup" }, { "type": "UILayoutGroupDataBind" } ] } ] }
            """);
        EngineLoop.RunFrames(3);
        var bare = scene!.RootObjects[0].GetComponent<UILayoutGroupDataBind>()!;
        Assert.Equal((0, 0, 0), (bare.PageCount, bare.VisibleSlotCount, bare.CurrentPage));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The target finds an object, but one without a list bind, so there is nothing to ask. Over no
    /// targets, Any is false while All and None are true.
    /// </summary>
    [Theory]
    [InlineData(EvaluationRequirement.Any, false)]
    [InlineData(EvaluationRequirement.All, true)]
    [InlineData(EvaluationRequirement.None, true)]
    public void APageConditionWithoutListBindsCountsNoTargets(EvaluationRequirement requirement, bool expected)
    {
        new GameObject("Plain");
        var has = Tree.Add<HasPageCondition>(new GameObject("Checks"), "has");
        has.target = new VUKTarget(VUKTargetType.Named, "Plain");
        has.evaluationRequirement = requirement;
        Assert.Equal(expected, has.Check(new VUKContext(), new()).result);
    }

    [Fact]
    public void AnEmptyListHasNoPagesAndShowsItsFirstPageWhenElementsArrive()
    {
        Show(new List<GameObject>(), PageMode.Paginated);
        var change = Tree.Add<ChangePageAction>(new GameObject("Buttons"), "next");
        change.target = new VUKTarget(VUKTargetType.Named, "List");
        change.direction = PageDirection.Next;
        // Stepping on with no pages has to leave the stored page at 0. Had it moved to 1, the
        // twelve elements set below would show e10 and e11 in place of the first ten.
        change.Run(new VUKContext());
        Assert.Equal((0, 0, 0), (list.PageCount, list.CurrentPage, list.children.Count));

        SetItems(Elements(12));
        Assert.Equal(Names(0, 10), Shown);
    }

    [Theory]
    [InlineData(12, 10)] // the page starts past the end: the first page shows
    [InlineData(20, 0)] // the page starts exactly at the end: an empty page
    public void AShrunkListKeepsTheStoredPage(int remaining, int shown)
    {
        var elements = Elements(25);
        Show(elements, PageMode.Paginated);
        // Page 2 starts at element 20, the number that the remaining counts in the data are
        // measured against. The stored page stays 2 in both cases, even where the first page is
        // displayed instead.
        list.CurrentPage = 2;
        SetItems(elements.Take(remaining).ToList());
        Assert.Equal((2, shown), (list.CurrentPage, list.children.Count));
    }

    [Fact]
    public void AFilteredElementIsReplacedByTheOneAfterThePage()
    {
        // The filter sits on the list's own object. With e3 rejected, the page still has ten rows:
        // e0 to e2, then e4 to e10.
        Tree.Add<RejectsNamed>(list.GameObject, "filter").rejected = new[] { "e3" };
        Show(Elements(25), PageMode.Paginated);
        Assert.Equal(Names(0, 3).Concat(Names(4, 11)), Shown);
        list.CurrentPage = 1;
        Assert.Equal("e10", Shown[0]); // borrowed by page 0, shown again here
    }

    [Fact]
    public void InfiniteScrollFetchesTheNextBatchNearTheEndAndKeepsItAcrossRebuilds()
    {
        list.fetchMoreItemsPosition = new FloatValue(50f);
        var elements = Elements(35);
        using var log = EngineLog.Capture();
        Show(elements, PageMode.InfiniteScroll);
        Assert.Equal(10, list.children.Count);
        Assert.Single(log.Warnings); // no scroll view above it

        // The scroll handler is called directly, as no scroll view is there to do it. Position 0
        // counts as near the end, so a second batch of ten joins the first.
        list.OnScrolled(new System.Numerics.Vector2(0f, 0f));
        Assert.Equal(Names(0, 20), Shown);
        // Setting the same elements again rebuilds the list, which must keep the 20 rows fetched
        // so far and not fall back to the first 10.
        SetItems(elements);
        Assert.Equal(20, list.children.Count);
    }

    /// <summary>
    /// The padding depends on the length of the whole list, not on the rows of a page. Two elements
    /// need 5 - 2 = 3 placeholders, while five need none although a page shows two of them.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(5, 0)]
    [InlineData(25, 0)]
    public void PlaceholdersPadTheWholeListToTheMinimum(int count, int placeholders)
    {
        var empty = new GameObject("Empty");
        empty.SetActive(false);
        list.emptyListPrefab = empty;
        list.minimumListed = 5;
        Show(Elements(count), PageMode.Paginated, perPage: 2);
        Assert.Equal(placeholders, list.emptyChildren.Count);
    }

    [Fact]
    public void ASortChangeRebuildsInTheNewOrder()
    {
        // For six elements (i * 7) % 6 gives 0 to 5 in order, so the page of four shows worths 0
        // to 3 until the sort changes.
        Show(Elements(6, i => (i * 7) % 6), PageMode.Paginated, perPage: 4);
        var sort = Tree.Add<ChangeSortAction>(new GameObject("Buttons"), "sort");
        sort.target = new VUKTarget(VUKTargetType.Named, "List");
        sort.sortDirection = SortDirection.Descending;
        // The reference targets the owner, so each element is asked for its own "worth".
        sort.sortField = new UntypedValue(VUKTargetType.Owner) { referenceName = "worth" };
        sort.Run(new VUKContext());

        var worths = list.children.Select(c => (int)((IVUKValue)c.GetComponent<ContextProbe>()!.handed[^1].owner!.GetComponent<ValueHolder>()!["worth"]!).GetGenericValue(new VUKContext())!).ToArray();
        // 5 and 4 were not on the page before, so the whole list is sorted first and cut into
        // pages afterwards.
        Assert.Equal(new[] { 5, 4, 3, 2 }, worths);
        // The list takes its own copy of the sort field, so later edits to the action's field do
        // not reach it. The copy is shallow, though: both share one target object.
        Assert.NotSame(sort.sortField, list.sortField);
        Assert.Same(sort.sortField.referenceTarget, list.sortField.referenceTarget);
    }

    [Fact]
    public void AStaggeredBatchAddsOneItemPerDelayHiddenUntilTheLast()
    {
        var wait = new GameObject("Spinner");
        wait.SetActive(false);
        list.waitPrefab = wait;
        // Each step below lasts half this delay, so the eight steps cover 0.4 seconds, enough for
        // four rows that arrive one by one.
        list.instantiateDelay = new FloatValue(0.1f);
        Show(Elements(4));
        var counts = new List<int>();
        var hidden = new List<bool>();
        for (var i = 0; i < 8; i++)
        {
            EngineLoop.Step(0.05f);
            counts.Add(list.children.Count);
            // Rows are hidden by an alpha of 0 in their CanvasGroup, and are therefore already
            // counted as children while they wait.
            hidden.Add(list.children.All(c => c.GetComponent<CanvasGroup>()!.Alpha == 0f));
        }
        Assert.Equal(4, counts[^1]);
        Assert.True(counts.Distinct().Count() >= 3); // spread over frames
        Assert.True(hidden[0]);
        Assert.All(list.children, c => Assert.Equal(1f, c.GetComponent<CanvasGroup>()!.Alpha));
        // The spinner clone lives only as long as the batch and has to be gone when the rows
        // appear.
        Assert.Null(list.waitInstance);
    }

    [Fact]
    public void AnOverriderGivesItsTemplateOnlyToItemsMadeAtOnceWithoutAPool()
    {
        var special = new GameObject("Special");
        special.SetActive(false);
        special.AddComponent<ContextProbe>();
        var elements = Elements(2);
        // The overrider sits on the element, not on the row template, so the second element alone
        // asks for a different template.
        elements[1].AddComponent<ListPrefabOverrider>().overridePrefab = special;
        Show(elements);
        Assert.Equal(new[] { "Row(Clone)", "Special(Clone)" }, list.children.Select(c => c.Name));

        // With a delay the rows are made over several frames, and then the override is ignored:
        // both come from the standard template.
        list.instantiateDelay = new FloatValue(0.01f);
        list.RebuildChildren();
        EngineLoop.RunFrames(5);
        Assert.Equal(new[] { "Row(Clone)", "Row(Clone)" }, list.children.Select(c => c.Name));
        var (conductor, _) = ValueScene.Conductor(typeof(ObjectPoolService));
        var pool = ((ObjectPoolService)conductor.Services.Values.Single()).CreatePool("rows", row, 0, 0);
        list.instantiateDelay = new FloatValue(0f);
        // The delay is back to 0, so the pool is now the one reason why the override is ignored.
        list.objectPoolName = new StringValue("rows");
        SetItems(elements); // the conductor's holder now keeps the globals
        list.SetContext(new VUKContext(list.GameObject));
        Assert.Equal(new[] { "Row(Clone)", "Row(Clone)" }, list.children.Select(c => c.Name));
        Assert.Equal(2, pool.spawnCount); // the rows made without the pool were destroyed, not pooled
    }

    [Fact]
    public void PooledRowsAreReusedAcrossPagesAndGoBackOnClose()
    {
        var (conductor, _) = ValueScene.Conductor(typeof(ObjectPoolService));
        var pools = (ObjectPoolService)conductor.Services.Values.Single();
        var pool = pools.CreatePool("rows", row, 0, 0);
        list.objectPoolName = new StringValue("rows");
        Show(Elements(15), PageMode.Paginated);
        // Copied, because the list's children change with the page.
        var firstPage = list.children.ToList();

        list.CurrentPage = 1;
        Assert.Equal(5, list.children.Count);
        Assert.All(list.children, c => Assert.Contains(c, firstPage));
        // The second page needs 5 rows and takes them from the 10 already made, so the pool has
        // created no others.
        Assert.Equal(10, pool.spawnCount);

        list.OnClose();
        // Closing returns all ten: the five on display and the five left over from the page
        // change.
        Assert.Equal(10, pool.pool.Count);
    }

    [Fact]
    public void SortingAListVariableWritesASortedCopy()
    {
        var elements = Elements(3);
        ValueHolder.Globals["loot"] = new GameObjectListValue { value = elements };
        var sort = Tree.Add<SortListValueAction>(new GameObject("Sorter"), "sort");
        sort.sourceList = new ValueReference { isGlobal = true, referenceName = "loot" };
        sort.targetList = new ValueReference { isGlobal = true, referenceName = "sorted" };
        sort.direction = SortDirection.Descending;
        // Here the sort field is a plain text that names a property of the elements, unlike the
        // reference used by the list sort above.
        sort.sortField = new StringValue("Name");
        sort.Run(new VUKContext());
        var sorted = (System.Collections.IList)ValueHolder.Globals["sorted"]!.GetGenericValue(new VUKContext())!;
        Assert.Equal(new[] { "e2", "e1", "e0" }, sorted.Cast<GameObject>().Select(o => o.Name));
        // The sort writes a new list to "sorted" and leaves the order of the source alone.
        Assert.Equal("e0", elements[0].Name);

        // A source that is not a list leads to a warning and no exception.
        ValueHolder.Globals["number"] = new IntegerValue(4);
        sort.sourceList = new ValueReference { isGlobal = true, referenceName = "number" };
        using var log = EngineLog.Capture();
        sort.Run(new VUKContext());
        Assert.Contains(log.Warnings, w => w.Message.StartsWith("Attempting to sort ") && w.Message.EndsWith(" which is not a list."));
    }

    [Fact]
    public void APageCountIsStoredAndAMissingTemplateIsAnAuthoringError()
    {
        // 21 elements make two full pages and a third with a single row.
        Show(Elements(21), PageMode.Paginated);
        var count = Tree.Add<GetPageCountAction>(new GameObject("Label"), "count");
        count.target = new VUKTarget(VUKTargetType.Named, "List");
        // No variable "pages" exists beforehand: the action has to create it, with the count as an
        // int.
        count.storeIn = new ValueReference { isGlobal = true, referenceName = "pages" };
        count.Run(new VUKContext());
        Assert.Equal(3, ((IVUKValue<int>)ValueHolder.Globals["pages"]!).GetValue(new VUKContext()));

        list.listPrefab = null;
        Assert.Contains(list.Validate(), r => r.name == "listPrefab" && r.message == "Must specify a prefab to use.");
    }
}
