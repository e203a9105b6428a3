using System.Collections;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// The base of every bound widget. It owns the run context the widget's values are read in: a root bind makes
/// one owned by its object, a bind below another takes its parent's, and anyone may hand it one with
/// <see cref="SetContext"/>. The context is narrowed to the object <see cref="bindTo"/> names, re-bound when
/// that target's reference changes, and passed on to the binds of the direct children. While the pointer is
/// over the widget an optional tooltip made from a template is shown.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Base of the bound widgets: supplies the context their values are read in.")]
public abstract class DataBindBase : VUKComponent, IBoundWidget
{
    public VUKTarget bindTo = new();
    public GameObjectValue tooltipPrefab = new();
    public StringValue tooltipText = new();
    public FloatValue tooltipDelay = new();
    public VUKTarget tooltipParent = new();
    public Vector3Value tooltipOffset = new();

    protected VUKContext? context;
    protected List<GameObject>? targets;
    protected List<EventSubscription> valueSubs;
    protected List<EventSubscription> bindSubs;
    protected bool started;
    protected VUKContext? setNewContext;

    [NonSerializedField] public bool pointerOver;
    [NonSerializedField] public GameObject? tooltip;

    /// <summary>The task that applies a context handed over before the bind had started.</summary>
    private Coroutine? pendingTask;

    /// <summary>Counts tooltip hookings; only the latest one pending at the end of a frame subscribes.</summary>
    private int tooltipHookGeneration;

    protected DataBindBase()
    {
        valueSubs = new List<EventSubscription>();
        bindSubs = new List<EventSubscription>();
    }

    /// <summary>The object the bind is about: its target resolved in its context, or in the pending one.</summary>
    public GameObject? Binding
    {
        get
        {
            var current = context ?? setNewContext;
            return current is null || bindTo is null ? null : bindTo.First(current);
        }
    }

    public bool IsTooltipOpen => tooltip.Exists();

    /// <summary>The context the values are read in now; null until one has been applied.</summary>
    public VUKContext? Context => context;

    /// <summary>
    /// Whether this bind hands its own contexts to the binds of its items' children; such a bind supplies the
    /// context of the binds two levels below it, so they do not make their own.
    /// </summary>
    protected virtual bool SuppliesItemContexts => false;

    /// <summary>Hands the bind a context: applied now, or kept until the bind is active and started.</summary>
    public virtual void SetContext(VUKContext newContext)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            setNewContext = newContext;
            return;
        }
        if (!started)
        {
            setNewContext = newContext;
            if (pendingTask is null || pendingTask.IsDone) pendingTask = StartCoroutine(ApplyPendingContext());
            return;
        }
        setNewContext = null;
        var owner = bindTo?.First(newContext);
        UnsubscribeAll(bindSubs);
        if (bindTo is not null) bindSubs.AddRange(bindTo.Subscribe(OnBindTargetChanged));
        context = new VUKContext(newContext, owner);
        BindData();
        var children = Transform;
        for (var i = 0; i < children.ChildCount; i++)
            children.GetChild(i).GameObject.GetComponent<DataBindBase>()?.SetContext(context);
    }

    /// <summary>(Re)binds the values in <see cref="context"/>. Overrides run this first.</summary>
    public virtual void BindData()
    {
        ClearSubs(false);
        if (context is null || tooltipPrefab is null) return;
        if (!tooltipPrefab.GetValue(context).Exists()) return;
        var generation = ++tooltipHookGeneration;
        StartCoroutine(HookTooltip(generation));
    }

    public void ClearSubs(bool all)
    {
        UnsubscribeAll(valueSubs);
        if (all) UnsubscribeAll(bindSubs);
    }

    /// <summary>Called on the binds below a window when it closes.</summary>
    public virtual void OnClose()
    {
    }

    /// <summary>
    /// The form the binds give to the data of a value's change event: the data itself when it is a T, T's
    /// default for none, and otherwise its text form read as T (0 when it does not read as one).
    /// </summary>
    public static T CoerceData<T>(object? data)
    {
        if (data is T same) return same;
        if (data is null) return default!;
        var text = ValueConversion.TextForm(data);
        if (typeof(T) == typeof(string)) return (T)(object)text;
        // Read in the culture the text form was written in.
        if (typeof(T) == typeof(int)) return (T)(object)ValueConversion.ParseInt(text);
        if (typeof(T) == typeof(float)) return (T)(object)ValueConversion.ParseFloat(text);
        return default!;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        started = true;
        if (setNewContext is not null)
        {
            var pending = setNewContext;
            setNewContext = null;
            SetContext(pending);
            return;
        }
        if (context is not null && Binding.Exists())
        {
            SetContext(context);
            return;
        }
        var parent = Transform.Parent?.GameObject.GetComponent<DataBindBase>();
        // The items of a list get a context of their own from the list, never the list's.
        if (parent?.context is not null && !parent.SuppliesItemContexts) SetContext(parent.context);
    }

    protected override void Start()
    {
        base.Start();
        started = true;
        var parent = Transform.Parent;
        if (parent is not null)
        {
            if (parent.GameObject.GetComponent<DataBindBase>() is not null) return;
            var grandparent = parent.Parent?.GameObject.GetComponent<DataBindBase>();
            if (grandparent is not null && grandparent.SuppliesItemContexts) return;
        }
        if (setNewContext is not null)
        {
            // The pending end-of-frame application binds it.
            context = setNewContext;
            return;
        }
        if (context is not null) return;
        context = new VUKContext(GameObject);
        SetContext(context);
        // Saved globals are loaded without announcing themselves; a tree bound before that shows the
        // defaults until some value changes, so it binds again once they are in.
        var conductor = Conductor.instance;
        if (conductor is not null && !conductor.Started) conductor.CallOnInitialized(_ => RebindAfterLoad());
    }

    private void RebindAfterLoad()
    {
        if (!IsDestroyed && started && context is not null) SetContext(context);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ClearSubs(true);
        started = false;
    }

    protected override void OnDestroy()
    {
        ClearSubs(true);
        base.OnDestroy();
    }

    /// <summary>Shows the tooltip, at once or after its delay, when the pointer comes over the widget.</summary>
    public void OnPointerEnter(VUKEvent e)
    {
        pointerOver = true;
        if (IsTooltipOpen) return;
        if (context is not null && tooltipDelay is not null && tooltipDelay.GetValue(context) > 0f)
            StartCoroutine(ShowTooltipLater());
        else
            ShowTooltip();
    }

    public void OnPointerExit(VUKEvent e)
    {
        pointerOver = false;
        if (!IsTooltipOpen) return;
        Destroy(tooltip!);
        tooltip = null;
    }

    private IEnumerator ApplyPendingContext()
    {
        // Retried at each end of frame while the bind stays unstarted, as long as something is pending.
        while (setNewContext is not null)
        {
            yield return new WaitForEndOfFrame();
            if (setNewContext is null) yield break;
            if (started && GameObject.ActiveInHierarchy)
            {
                pendingTask = null;
                SetContext(setNewContext);
                yield break;
            }
        }
    }

    /// <summary>Changes the owner of the current context to the object the target's reference now names.</summary>
    private void OnBindTargetChanged(VUKEvent e)
    {
        if (context is not null)
        {
            switch (e.data)
            {
                case GameObject obj:
                    context.owner = obj;
                    break;
                case IList<GameObject> { Count: > 0 } list:
                    context.owner = list[0];
                    break;
                case Component component:
                    context.owner = component.GameObject;
                    break;
            }
        }
        BindData();
        if (context is null) return;
        var children = Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            child.GetComponent<DataBindBase>()?.SetContext(context);
        }
    }

    private IEnumerator HookTooltip(int generation)
    {
        yield return new WaitForEndOfFrame();
        // A later binding in the same frame hooks for itself; this one would only add a second pair.
        if (generation != tooltipHookGeneration) yield break;
        var events = GetComponentInParent<IDataBindingEvents>() as IVUKEventManager;
        if (events is null)
        {
            EngineLog.Warning("Unable to find databinding for tooltip.", GameObject);
            yield break;
        }
        valueSubs.Add(events.Subscribe("OnPointerEnter", OnPointerEnter));
        valueSubs.Add(events.Subscribe("OnPointerExit", OnPointerExit));
    }

    private IEnumerator ShowTooltipLater()
    {
        var delay = context is null ? 0f : tooltipDelay.GetValue(context);
        yield return new WaitForSeconds(float.IsFinite(delay) && delay > 0f ? delay : 0f);
        if (pointerOver && !IsTooltipOpen) ShowTooltip();
    }

    private void ShowTooltip()
    {
        if (context is null || tooltipPrefab is null) return;
        var template = tooltipPrefab.GetValue(context);
        if (!template.Exists()) return;
        var parent = tooltipParent?.First(new VUKContext(context, GameObject));
        var made = parent.Exists() ? Instantiate(template, parent!.Transform) : Instantiate(template);
        tooltip = made;
        var offset = tooltipOffset?.GetValue(context) ?? default;
        var pointer = Input.MousePosition;
        made.Transform.Position = new System.Numerics.Vector3(pointer.X, pointer.Y, 0f) + offset;
        var text = tooltipText?.GetValue(context);
        if (!string.IsNullOrEmpty(text))
        {
            var label = made.GetComponentInChildren<Text>();
            if (label is not null) label.Value = text;
        }
        var own = made.GetComponent<DataBindBase>();
        if (own is not null)
        {
            own.SetContext(context);
            return;
        }
        foreach (var bind in made.GetComponentsInChildren<DataBindBase>())
            bind.SetContext(context);
    }

    private static void UnsubscribeAll(List<EventSubscription> subscriptions)
    {
        foreach (var subscription in subscriptions) subscription?.Unsubscribe();
        subscriptions.Clear();
    }
}
