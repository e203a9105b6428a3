namespace Korvane.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag and an ordered list of
/// components, the first of which is always its <see cref="Transform"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();

    /// <summary>How many of <see cref="components"/> are behaviours, so per-step messages skip objects that have none.</summary>
    internal int behaviourCount;
    private string tag = ProjectSettings.UntaggedTag;
    private int layer;

    // Set while OnEnable/OnDisable of this object's activation change are running.
    internal int activationInProgress;
    internal bool tornDown;

    /// <summary>Creates an active root object in the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, SceneManager.ActiveScene)
    {
    }

    /// <summary>Creates an active root object in the active scene and adds the given components.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var type in componentTypes) AddComponent(type);
    }

    /// <summary>Creates an object in a scene, or an inert template object when <paramref name="scene"/> is null.</summary>
    internal GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform { GameObject = this };
        components.Add(Transform);
        Scene = scene;
        if (scene is not null)
        {
            scene.AddRoot(this);
            ActiveInHierarchy = true;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates loaded as assets (which are inert).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Templates are in no scene: they get no lifecycle and no search finds them.</summary>
    public bool IsTemplate => Scene is null;

    public string Tag
    {
        get => tag;
        set
        {
            if (!ProjectSettings.HasTag(value))
            {
                EngineLog.Error("Tag: " + value + " is not defined.", this);
                return;
            }
            tag = value;
        }
    }

    /// <summary>Sets the tag without checking the project's tag table (scene loading reports unknown tags itself).</summary>
    internal void SetTagUnchecked(string value) => tag = value;

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
            {
                EngineLog.Error("Layer " + value + " of '" + Name + "' was refused: layers go from 0 to 31.", this);
                return;
            }
            layer = value;
        }
    }

    public bool ActiveSelf { get; internal set; } = true;

    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string value)
    {
        if (!ProjectSettings.HasTag(value))
        {
            EngineLog.Error("Tag: " + value + " is not defined.", this);
            return false;
        }
        return tag == value;
    }

    public void SetActive(bool value) => Lifecycle.SetActive(this, value);

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("Cannot add " + type.Name + ": it is not a concrete component type.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("An object has exactly one Transform.", nameof(type));
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>Attaches a component without lifecycle calls (scene loading and copying).</summary>
    internal void AttachComponent(Component component)
    {
        component.GameObject = this;
        if (IsDestroyed) component.IsDestroyed = true;
        components.Add(component);
        if (component is Behaviour) behaviourCount++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && Lifecycle.IsVisible(c)) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && Lifecycle.IsVisible(c)) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && Lifecycle.IsVisible(c)) into.Add(t);
    }

    public Component[] GetComponents(Type type)
    {
        var list = new List<Component>();
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && Lifecycle.IsVisible(c)) list.Add(c);
        return list.ToArray();
    }

    /// <summary>First matching component on this object or its descendants, in pre-order, the object's own first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(into);
        foreach (var child in Transform.children)
            child.GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>First matching component on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && !IsTemplate) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && !IsTemplate) continue;
            t.GameObject.GetComponents(list);
        }
        return list.ToArray();
    }

    /// <summary>The first active object with this name: loaded scenes in load order, then kept objects, each in pre-order.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var go in SceneManager.EnumerateLiveObjects(activeOnly: true))
            if (go.Name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        if (!ProjectSettings.HasTag(tag))
        {
            EngineLog.Error("Tag: " + tag + " is not defined.");
            return null;
        }
        foreach (var go in SceneManager.EnumerateLiveObjects(activeOnly: true))
            if (go.tag == tag) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        if (!ProjectSettings.HasTag(tag))
        {
            EngineLog.Error("Tag: " + tag + " is not defined.");
            return Array.Empty<GameObject>();
        }
        var list = new List<GameObject>();
        foreach (var go in SceneManager.EnumerateLiveObjects(activeOnly: true))
            if (go.tag == tag) list.Add(go);
        return list.ToArray();
    }

    /// <summary>Every live component of a type in loaded scenes and kept objects, in search order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in SceneManager.EnumerateLiveObjects(activeOnly: !includeInactive))
            go.GetComponents(list);
        return list.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in SceneManager.EnumerateLiveObjects(activeOnly: !includeInactive))
        {
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public override string ToString() => Name;
}
