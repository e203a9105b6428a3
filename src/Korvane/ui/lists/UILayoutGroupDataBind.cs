using System.Collections;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Pools;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fills the layout group on its object with one item per element of a list of objects, each item made from
/// a template (or taken from a named pool) and bound to its element in a context of its own. Elements pass
/// the conditions on its direct children first; a filtered element is replaced by the next one. It shows the
/// whole list, one page of it, or a prefix that grows as the user scrolls; it can sort by a per-element key,
/// pad with placeholders up to <see cref="minimumListed"/> slots, and make a batch of items over time behind
/// a wait indicator. Every change of the list rebuilds it; page, sort and the scrolled-in count survive.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Shows a list of objects as items of a layout group, with pages, sorting, filtering and pooled items.")]
public class UILayoutGroupDataBind : DataBindBase
{
    public GameObjectListValue objectListValue = new();
    public GameObject? listPrefab;
    public GameObject? emptyListPrefab;
    public int minimumListed;
    public PageMode pageMode;
    public IntegerValue itemsPerPage = new();
    public FloatValue fetchMoreItemsPosition = new();
    public BoolValue scrollHorizontal = new();
    public UntypedValue sortField = new();
    public SortDirection sortDirection;
    public FloatValue instantiateDelay = new();
    public GameObject? waitPrefab;
    public StringValue objectPoolName = new();

    [NonSerializedField] public EventSubscription? dataSub;
    [NonSerializedField] public bool addingValues;
    [NonSerializedField] public Coroutine? addingCoroutine;
    [NonSerializedField] public int currentPage;
    [NonSerializedField] public LayoutGroup? layoutGroup;
    [NonSerializedField] public List<GameObject> children = new();
    [NonSerializedField] public List<GameObject> emptyChildren = new();
    [NonSerializedField] public ScrollRect? scrollRect;
    [NonSerializedField] public GameObject? waitInstance;
    [NonSerializedField] public int nextIndex;
    [NonSerializedField] public ObjectPool? pool;
    [NonSerializedField] public ObjectPool? emptyPool;

    private bool listeningToScroll;
    private bool warnedNoScrollView;
    private bool warnedNegativePage;
    private List<EventSubscription> bindingManagerSubs = new();

    // Items and placeholders taken from a pool; only these go back to it, the others are destroyed.
    private readonly HashSet<GameObject> pooled = new(ReferenceEqualityComparer.Instance);

    protected override bool SuppliesItemContexts => true;

    /// <summary>The page shown in paginated mode; setting clamps it to the pages there are and rebuilds once started.</summary>
    public int CurrentPage
    {
        get => currentPage;
        set
        {
            var pages = PageCount;
            currentPage = pages == 0 ? 0 : Math.Clamp(value, 0, pages - 1);
            if (started) RebuildChildren();
        }
    }

    /// <summary>The list's count divided by the page size, rounded up; a page size of 0 makes one page of a non-empty list.</summary>
    public int PageCount
    {
        get
        {
            long n = ListCount();
            long p = PageSize(ReadContext);
            if (n == 0) return 0;
            if (p == 0) return 1;
            return (int)Math.Min(int.MaxValue, (n + p - 1) / p);
        }
    }

    /// <summary>Items plus placeholders shown.</summary>
    public int VisibleSlotCount => children.Count + emptyChildren.Count;

    /// <summary>The conditions on the active direct children, found anew on every read.</summary>
    public List<VUKCondition> Conditions => FilterChildren<VUKCondition>();

    private bool Sorting => sortField is not null && sortField.IsReference;

    private VUKContext ReadContext => context ?? new VUKContext(GameObject);

    protected override void Awake()
    {
        base.Awake();
        layoutGroup = GetComponent<LayoutGroup>();
        children = new List<GameObject>();
        emptyChildren = new List<GameObject>(Math.Max(0, minimumListed));
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("objectListValue"));
        if (!listPrefab.Exists())
            results.Add(ValidationResult.Error(this, "listPrefab", "Must specify a prefab to use."));
        return results;
    }

    public override void SetContext(VUKContext newContext)
    {
        ArgumentNullException.ThrowIfNull(newContext);
        if (!GameObject.ActiveInHierarchy || !started)
        {
            base.SetContext(newContext); // keeps it pending, applied once the bind is active and started
            return;
        }
        FindPools(newContext);
        setNewContext = null;
        var owner = bindTo?.First(newContext);
        foreach (var subscription in bindingManagerSubs) subscription.Unsubscribe();
        bindingManagerSubs = new List<EventSubscription>();
        SubscribeBindingManagers(newContext);
        context = new VUKContext(newContext, owner);
        BindData();
    }

    private void FindPools(VUKContext newContext)
    {
        var name = objectPoolName?.GetValue(newContext);
        var service = Conductor.instance?.GetLocalServiceByInterface<IObjectPoolService>();
        if (string.IsNullOrEmpty(name) || service is null) return;
        if (service.HasPool(name)) pool = service.GetPool(name);
        if (service.HasPool("empty_" + name)) emptyPool = service.GetPool("empty_" + name);
    }

    // The bind follows the member its target names on the binding managers the last resolution found, not
    // the target's value holders.
    private void SubscribeBindingManagers(VUKContext newContext)
    {
        var managers = bindTo?.DataBindings;
        if (managers is null) return;
        var name = bindTo!.referenceName ?? "";
        foreach (var manager in managers)
            if (manager.Exists()) bindingManagerSubs.Add(manager.Subscribe(name, OnBoundMemberChanged));
    }

    private void OnBoundMemberChanged(VUKEvent e)
    {
        if (context is null) return;
        context.owner = e.data switch
        {
            GameObject obj => obj,
            List<GameObject> { Count: > 0 } list => list[0],
            Component component => component.GameObject,
            _ => context.owner,
        };
        BindData();
    }

    public override void BindData()
    {
        base.BindData();
        BindItems();
    }

    /// <summary>What binding does after the base step: rebuild from the list at once.</summary>
    protected virtual void BindItems() => RebuildChildren();

    /// <summary>Whether the start hook rebuilds when a context is already set.</summary>
    protected virtual bool RebuildsAtStart => true;

    protected override void Start()
    {
        base.Start();
        if (RebuildsAtStart && context is not null) RebuildChildren();
    }

    protected override void OnDestroy()
    {
        dataSub?.Unsubscribe();
        dataSub = null;
        base.OnDestroy();
    }

    public override void OnClose()
    {
        if (!pool.Exists()) return;
        foreach (var item in children)
            if (pooled.Remove(item) && item.Exists()) pool!.Return(item);
        children.Clear();
    }

    /// <summary>Drops every item and placeholder and builds the view again from the list.</summary>
    public void RebuildChildren()
    {
        if (layoutGroup is null) return;
        DropItems();
        var read = ReadContext;
        var n = ListCount();
        dataSub?.Unsubscribe();
        dataSub = SubscribeToChanges(read);

        long start = 0, end = n;
        long p = PageSize(read);
        switch (pageMode)
        {
            case PageMode.Paginated:
                start = p * currentPage;
                if (start > n) start = 0;
                end = Math.Min(n, start + p);
                break;
            case PageMode.InfiniteScroll:
                ListenToScroll();
                var k = nextIndex > p && nextIndex > 0 ? nextIndex : p;
                start = 0;
                end = Math.Min(n, k);
                break;
        }
        StopAdding();
        nextIndex = (int)end;
        var elements = Read(read, (int)start, (int)(end - start));
        AddValues(elements, MoreFrom(n));

        if (n < minimumListed && emptyListPrefab.Exists())
        {
            for (var i = 0; i < minimumListed - n; i++)
            {
                var placeholder = emptyPool.Exists() ? Pooled(emptyPool!.Acquire(layoutGroup.Transform, null)) : EngineObject.Instantiate(emptyListPrefab!, layoutGroup.Transform);
                if (placeholder is not null) emptyChildren.Add(placeholder);
            }
        }
    }

    /// <summary>The callback that appends the next unfetched element to a batch, while there is one below <paramref name="n"/>.</summary>
    private Action<List<GameObject>> MoreFrom(int n) => batch =>
    {
        if (nextIndex >= n) return;
        var more = Read(ReadContext, nextIndex, 1);
        nextIndex++;
        batch.AddRange(more);
    };

    /// <summary>Adds items for a batch of elements; <paramref name="oneMore"/> replaces each filtered one.</summary>
    public Deferred AddValues(List<GameObject> values, Action<List<GameObject>> oneMore)
    {
        if (TransformSteps.Read(instantiateDelay, ReadContext) > 0f)
        {
            var batch = new Deferred();
            addingCoroutine = StartCoroutine(AddingOverTime(values, oneMore, batch));
            return batch;
        }
        if (context is null) return Deferred.Succeed(false);
        addingValues = true;
        var results = new List<object?>();
        for (var i = 0; i < values.Count; i++)
        {
            var element = values[i];
            var overrider = element.Exists() ? element.GetComponentInChildren<ListPrefabOverrider>(true) : null;
            results.Add(RunConditions(element).AddCallback((passed, _) =>
            {
                if (passed is true) AddItem(element, overrider);
                else oneMore(values);
                return passed;
            }));
        }
        var gathered = Deferred.GatherResults(results);
        gathered.AddCallback((result, _) =>
        {
            DoneAdding();
            return result;
        });
        addingValues = false;
        return gathered;
    }

    private IEnumerator AddingOverTime(List<GameObject> values, Action<List<GameObject>> oneMore, Deferred batch)
    {
        addingValues = true;
        var delay = TransformSteps.Read(instantiateDelay, ReadContext);
        if (!waitInstance.Exists() && waitPrefab.Exists())
            waitInstance = EngineObject.Instantiate(waitPrefab!, Transform.Parent);
        for (var i = 0; i < values.Count; i++)
        {
            if (!addingValues) yield break;
            var check = RunConditions(values[i]);
            yield return check;
            if (check.result is true)
            {
                var item = AddItem(values[i], null);
                if (item is not null) item.GetOrAddComponent<CanvasGroup>().Alpha = 0f;
                yield return new WaitForSeconds(delay);
            }
            else
            {
                oneMore(values);
            }
        }
        DoneAdding();
        addingValues = false;
        addingCoroutine = null;
        batch.Callback(true);
    }

    private GameObject? AddItem(GameObject element, ListPrefabOverrider? overrider)
    {
        var itemContext = new VUKContext(ReadContext, element);
        GameObject? item;
        if (pool.Exists())
        {
            item = Pooled(pool!.Acquire(layoutGroup!.Transform, itemContext));
        }
        else
        {
            var template = overrider is not null && overrider.overridePrefab.Exists() ? overrider.overridePrefab : listPrefab;
            if (!template.Exists()) return null;
            item = EngineObject.Instantiate(template!, layoutGroup!.Transform);
            item.GetComponent<DataBindBase>()?.SetContext(itemContext);
            for (var i = 0; i < item.Transform.ChildCount; i++)
                item.Transform.GetChild(i).GameObject.GetComponent<DataBindBase>()?.SetContext(itemContext);
        }
        if (item is not null) children.Add(item);
        return item;
    }

    /// <summary>Whether the element passes every condition on the direct children (all of them, with one new-targets list).</summary>
    public Deferred RunConditions(GameObject? element)
    {
        var conditions = Conditions;
        if (conditions.Count == 0) return Deferred.Succeed(true);
        var check = new VUKContext(ReadContext, element);
        var newTargets = new List<GameObject>();
        var results = conditions.Select(c => (object?)c.Check(check, newTargets)).ToList();
        var gathered = Deferred.GatherResults(results);
        gathered.AddCallback((result, _) => result is List<object?> all && all.All(r => r is true));
        return gathered;
    }

    /// <summary>Sorts the items, settles the wait indicator and the opacity, and lays the groups out at once.</summary>
    public void DoneAdding()
    {
        if (Sorting) SortChildren();
        if (waitInstance.Exists()) Destroy(waitInstance!);
        waitInstance = null;
        foreach (var item in children)
            if (item.Exists() && item.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
        foreach (var group in GetComponentsInParent<LayoutGroup>(true))
            LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);
    }

    /// <summary>Orders the shown items by the key each one's first bind reads, stably.</summary>
    public void SortChildren()
    {
        children.RemoveAll(item => !item.Exists());
        var first = children.Count > 0 ? children[0].Transform.GetSiblingIndex() : 0;
        var keyContext = new VUKContext(ReadContext);
        var keys = new Dictionary<GameObject, object?>();
        foreach (var item in children)
        {
            keyContext.owner = item.GetComponentInChildren<DataBindBase>(true)?.Binding;
            keys[item] = sortField?.GetValue(keyContext);
        }
        List<GameObject> ordered;
        try
        {
            ordered = sortDirection == SortDirection.Descending
                ? children.OrderByDescending(i => keys[i], KeyOrder.Instance).ToList()
                : children.OrderBy(i => keys[i], KeyOrder.Instance).ToList();
        }
        catch (InvalidOperationException ex)
        {
            EngineLog.Warning("The items of " + GameObject.Name + " cannot be sorted: " + ex.Message, this);
            return;
        }
        children = ordered;
        for (var i = 0; i < children.Count; i++) children[i].Transform.SetSiblingIndex(first + i);
    }

    /// <summary>Rebuilds when the bind has a context.</summary>
    public void Resort()
    {
        if (context is not null) RebuildChildren();
    }

    /// <summary>Fetches the next batch when the scroll comes within <see cref="fetchMoreItemsPosition"/> of the end.</summary>
    public void OnScrolled(System.Numerics.Vector2 position)
    {
        if (children.Count == 0 || addingValues || layoutGroup is null) return;
        var read = ReadContext;
        var left = (scrollHorizontal?.GetValue(read) ?? false)
            ? (1f - position.X) * layoutGroup.PreferredWidth
            : position.Y * layoutGroup.PreferredHeight;
        if (!(left < TransformSteps.Read(fetchMoreItemsPosition, read))) return;
        var n = ListCount();
        long s = nextIndex;
        if (s >= n) return;
        var e = Math.Min(s + PageSize(read), n);
        if (e == s) return;
        nextIndex = (int)e;
        AddValues(Read(read, (int)s, (int)(e - s)), MoreFrom(n));
    }

    private void ListenToScroll()
    {
        if (listeningToScroll) return;
        scrollRect = GetComponentInParent<ScrollRect>();
        if (scrollRect is null)
        {
            if (!warnedNoScrollView) EngineLog.Warning(GameObject.Name + " scrolls for more items but has no scroll view above it; it shows the first batch.", this);
            warnedNoScrollView = true;
            return;
        }
        scrollRect.OnValueChanged.AddListener(OnScrolled);
        listeningToScroll = true;
    }

    private void StopAdding()
    {
        if (addingCoroutine is not null) StopCoroutine(addingCoroutine);
        addingCoroutine = null;
        addingValues = false;
    }

    private void DropItems()
    {
        Drop(children, pool);
        Drop(emptyChildren, emptyPool);
    }

    // An item destroyed by other means is dropped, not returned; one that did not come from the pool is destroyed.
    private void Drop(List<GameObject> items, ObjectPool? from)
    {
        foreach (var item in items)
        {
            var wasPooled = pooled.Remove(item);
            if (!item.Exists()) continue;
            if (wasPooled && from.Exists()) from!.Return(item);
            else Destroy(item);
        }
        items.Clear();
    }

    private GameObject? Pooled(GameObject? item)
    {
        if (item is not null) pooled.Add(item);
        return item;
    }

    /// <summary>The number of elements the view is built from.</summary>
    protected virtual int ListCount() => objectListValue?.Count(ReadContext) ?? 0;

    /// <summary>The subscription, renewed at every rebuild, whose announcements rebuild the view.</summary>
    protected virtual EventSubscription? SubscribeToChanges(VUKContext read) => objectListValue?.Subscribe(read, _ => RebuildChildren(), false);

    /// <summary>The elements of a range, in the sort order when <paramref name="sorted"/>; callers keep the range inside the list.</summary>
    /// <exception cref="InvalidOperationException">Sort keys without a common order.</exception>
    protected virtual List<GameObject> GetElements(VUKContext read, int index, int count, bool sorted)
    {
        if (objectListValue is null) return new List<GameObject>();
        return sorted ? objectListValue.GetSortedRange(read, index, count, sortDirection, sortField) : objectListValue.GetRange(read, index, count);
    }

    private int PageSize(VUKContext read)
    {
        var p = itemsPerPage?.GetValue(read) ?? 0;
        if (p >= 0) return p;
        if (!warnedNegativePage) EngineLog.Warning(GameObject.Name + " has a page size below 0; it counts as 0.", this);
        warnedNegativePage = true;
        return 0;
    }

    /// <summary>The elements of the range, sorted when sorting is on; keys without a common order show the range unsorted, with the error logged.</summary>
    private List<GameObject> Read(VUKContext read, int index, int count)
    {
        if (count <= 0) return new List<GameObject>();
        if (Sorting)
        {
            try
            {
                return GetElements(read, index, count, sorted: true);
            }
            catch (InvalidOperationException ex)
            {
                EngineLog.Error(GameObject.Name + " cannot sort its list: " + ex.Message, this);
            }
        }
        return GetElements(read, index, count, sorted: false);
    }

    /// <summary>The order of sort keys, as the list values sort them.</summary>
    private sealed class KeyOrder : IComparer<object?>
    {
        public static readonly KeyOrder Instance = new();

        public int Compare(object? x, object? y) => ValueOrder.Compare(x, y);
    }
}
