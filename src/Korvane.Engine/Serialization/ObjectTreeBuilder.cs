/*
 * Turns nested dictionaries and lists into engine objects that belong to no scene. BuildObject
 * works down the tree; for components it goes through ReadComponents to FillFields, which pairs
 * keys with serialised fields and passes the harder values to ReadValue. A caller that already has
 * its target, as when an asset is copied, starts at FillFields instead. Values are delivered
 * through assign callbacks, so fields, list slots and struct members share one route, now or
 * later. The instance gathers ids and unresolved references for one build, and the caller must run
 * ResolveReferences after the last build call, or reference fields keep their constructor values.
 */
using System.Collections;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// Builds inert object trees from their serialised form (a scene or template file, or a copy's
/// snapshot) by reflection. The build pass creates objects and components and fills plain fields;
/// references are recorded and resolved in a second pass, so forward references work. Problems are
/// logged naming the file, the JSON path and what was expected; nothing here throws on bad data.
/// </summary>
internal sealed class ObjectTreeBuilder
{
    /// <summary>
    /// Serves the text of the unknown-key warning; the switch in BuildObject decides what is really
    /// read, so a key added there belongs here too.
    /// </summary>
    private static readonly HashSet<string> objectKeys = new(StringComparer.Ordinal)
    {
        "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template",
    };

    /// <summary>The key naming a component's or asset's class when "type" is one of its fields.</summary>
    public const string ClassKeyAlternative = "$type";

    /// <summary>
    /// Filled while objects are built and read when references are resolved. When an id is
    /// repeated, the first object keeps it.
    /// </summary>
    private readonly Dictionary<int, GameObject> ids = new();
    /// <summary>
    /// References wait here because the object they name may come later in the document than the
    /// field that holds them.
    /// </summary>
    private readonly List<PendingReference> pending = new();
    private readonly List<GameObject> built = new();
    private readonly List<Component> createdComponents = new();

    /// <summary>
    /// The file text is a label for log messages and need not be a path: a copy passes "copy of
    /// '...'". With null assets, building still works, but a template or asset reference is logged
    /// as an error.
    /// </summary>
    public ObjectTreeBuilder(string file, AssetSource? assets, BuildKind kind)
    {
        File = file;
        Assets = assets;
        Kind = kind;
    }

    /// <summary>
    /// Copy changes the reading rules: templates and in-place data objects are not looked for,
    /// nulls are kept as the original held them, untyped content passes unconverted and unknown
    /// fields are dropped without a warning. Template changes how nested templates are built. The
    /// other two differ in the wording of a failed reference.
    /// </summary>
    public enum BuildKind
    {
        Scene,
        Template,
        ConfigurationAsset,
        Copy,
    }

    public string File { get; }

    public AssetSource? Assets { get; }

    public BuildKind Kind { get; }

    /// <summary>
    /// Counts errors and not warnings. As bad data is logged and skipped, this is how a caller can
    /// tell that a build was incomplete.
    /// </summary>
    public int ErrorCount { get; private set; }

    public IReadOnlyDictionary<int, GameObject> Ids => ids;

    /// <summary>Every object built, in pre-order per root.</summary>
    public IReadOnlyList<GameObject> Built => built;

    /// <summary>Components created by this build, in pre-order.</summary>
    public IReadOnlyList<Component> CreatedComponents => createdComponents;

    public void Error(string path, string message)
    {
        ErrorCount++;
        EngineLog.Error(File + ": " + path + ": " + message);
    }

    public void Warning(string path, string message) => EngineLog.Warning(File + ": " + path + ": " + message);

    // ---- objects -------------------------------------------------------------------------------

    /// <summary>Builds one object and its subtree, inert (in no scene, no lifecycle), attached under <paramref name="parent"/> if given.</summary>
    public GameObject? BuildObject(object? node, string path, Transform? parent)
    {
        if (node is not IDictionary<string, object?> dict)
        {
            Error(path, "expected an object description { \"name\": ..., \"components\": [...] }, found " + JsonKind(node));
            return null;
        }

        GameObject go;
        if (dict.TryGetValue("template", out var templateNode) && Kind != BuildKind.Copy)
        {
            var instance = BuildTemplateInstance(templateNode, path + ".template");
            // Without the template there is nothing to apply the other keys to, so the whole
            // object is dropped together with the children listed under it.
            if (instance is null) return null;
            go = instance;
        }
        else
        {
            var name = "GameObject";
            if (dict.TryGetValue("name", out var nameNode))
            {
                if (nameNode is string s) name = s;
                else Error(path + ".name", "expected text, found " + JsonKind(nameNode));
            }
            // Passing a null scene is what leaves the new object inert; the cast makes clear which
            // constructor is meant.
            go = new GameObject(name, (Scene?)null);
        }
        // Matters for template instances, which would otherwise keep the name of the template's
        // root. A plain object already has this name from its construction.
        if (dict.TryGetValue("name", out var overrideName) && overrideName is string n) go.Name = n;
        if (parent is not null) parent.AttachChildRaw(go.Transform);
        // Listed before its keys are read, so a parent precedes its children. For an instance
        // copied from a template just the root enters this list, since the objects below it were
        // built by the copier's own builder.
        built.Add(go);

        // An unreadable value is logged and leaves that one setting as it was, while the remaining
        // keys are still applied. On a template instance the keys work on top of what the template
        // gave: transforms are overwritten, and listed components and children are added to those
        // already there.
        foreach (var (key, value) in dict)
        {
            // The path of a key is only spelled out when something is written about it.
            switch (key)
            {
                case "id":
                    if (value is int id)
                    {
                        // The second object with the same id stays in the tree, but references to
                        // the id lead to the first.
                        if (!ids.TryAdd(id, go)) Error(path + "." + key, "the id " + id + " is used twice in this file");
                    }
                    else Error(path + "." + key, "expected a whole number, found " + JsonKind(value));
                    break;
                case "active":
                    if (value is bool active) go.ActiveSelf = active;
                    else Error(path + "." + key, "expected true or false, found " + JsonKind(value));
                    break;
                case "tag":
                    if (value is not string tag) Error(path + "." + key, "expected text, found " + JsonKind(value));
                    else if (!ProjectSettings.HasTag(tag)) Error(path + "." + key, "the tag '" + tag + "' is not in the project's tag table");
                    else go.SetTagUnchecked(tag);
                    break;
                case "layer":
                    ReadLayer(go, value, path + "." + key);
                    break;
                case "position":
                    if (TryReadLeaf(typeof(System.Numerics.Vector3), value, path, key, out var position))
                        go.Transform.LocalPosition = (System.Numerics.Vector3)position!;
                    break;
                case "rotation":
                    if (TryReadLeaf(typeof(System.Numerics.Quaternion), value, path, key, out var rotation))
                        go.Transform.LocalRotation = (System.Numerics.Quaternion)rotation!;
                    break;
                case "scale":
                    if (TryReadLeaf(typeof(System.Numerics.Vector3), value, path, key, out var scale))
                        go.Transform.LocalScale = (System.Numerics.Vector3)scale!;
                    break;
                case "components":
                    ReadComponents(go, value, path + "." + key);
                    break;
                case "children":
                    if (value is IList children && value is not string)
                    {
                        var childrenPath = path + "." + key;
                        // The result is ignored on purpose: a child that fails has logged its own
                        // error, with a path such as $.children[2], and its siblings are still
                        // built.
                        for (var i = 0; i < children.Count; i++)
                            BuildObject(children[i], childrenPath + "[" + i + "]", go.Transform);
                    }
                    else Error(path + "." + key, "expected a list of objects, found " + JsonKind(value));
                    break;
                // Both were handled before the loop; they are listed so that they do not fall into
                // the unknown-key warning.
                case "name":
                case "template":
                    break;
                default:
                    Warning(path + "." + key, "unknown object key '" + key + "' (expected one of " + string.Join(", ", objectKeys) + "); ignored");
                    break;
            }
        }
        return go;
    }

    private GameObject? BuildTemplateInstance(object? node, string path)
    {
        if (node is not string assetPath)
        {
            Error(path, "expected the path of a template, such as \"templates/Coin\", found " + JsonKind(node));
            return null;
        }
        if (Assets is null)
        {
            Error(path, "a template instance needs the project's assets, and none are loaded");
            return null;
        }
        // While a template is itself being built, a nested one is taken directly from the in-place
        // build. The other kinds go on to load the template and copy it.
        if (Kind == BuildKind.Template)
        {
            var inPlace = Assets.BuildTemplateInPlace(assetPath, out var placeError);
            if (inPlace is null) Error(path, placeError ?? "cannot load the template '" + assetPath + "'");
            return inPlace;
        }
        var template = Assets.LoadTemplate(assetPath, out var error, forInstance: true);
        if (template is null)
        {
            Error(path, error ?? "cannot load the template '" + assetPath + "'");
            return null;
        }
        // The instance is a copy, so keys applied to it do not alter the loaded template. The
        // copier's builder is discarded after resolving the inner references, and its ids with it:
        // they do not enter this builder's table, so they cannot clash with ids in the file.
        var copy = ObjectCopier.CopyInert(template.Root, out _);
        copy.Name = template.Root.Name;
        return copy;
    }

    private void ReadLayer(GameObject go, object? value, string path)
    {
        switch (value)
        {
            // A layer is a bit position in a 32-bit mask, hence 0 to 31. A number outside that
            // range falls to the default case and gets the same error as a wrong kind of value.
            case int layer when layer is >= 0 and <= 31:
                go.Layer = layer;
                break;
            case string name:
                var index = ProjectSettings.NameToLayer(name);
                if (index < 0) Error(path, "the layer '" + name + "' is not in the project's layer table");
                else go.Layer = index;
                break;
            default:
                Error(path, "expected a layer number from 0 to 31 or a layer name, found " + JsonKind(value));
                break;
        }
    }

    private void ReadComponents(GameObject go, object? value, string path)
    {
        if (value is not IList list || value is string)
        {
            Error(path, "expected a list of components, found " + JsonKind(value));
            return;
        }
        // Entries stand alone: a faulty one is logged and skipped, and the loop goes on with the
        // next.
        for (var i = 0; i < list.Count; i++)
        {
            var itemPath = path + "[" + i + "]";
            if (list[i] is not IDictionary<string, object?> dict)
            {
                Error(itemPath, "expected a component { \"type\": ... }, found " + JsonKind(list[i]));
                continue;
            }
            Type? type = null;
            // "$type" names the class when the component has a serialised field called "type".
            var classKey = dict.ContainsKey(ClassKeyAlternative) ? ClassKeyAlternative : "type";
            // With {"$type": "Door", "type": 3} the class is Door and "type" is left for
            // FillFields to read as an ordinary field.
            if (!dict.TryGetValue(classKey, out var typeNode))
            {
                Error(itemPath, "the component has no \"type\"");
                continue;
            }
            // A copy's snapshot carries the Type itself, which spares the lookup by name.
            if (typeNode is Type direct) type = direct;
            else if (typeNode is string typeName)
            {
                type = TypeResolver.Find(typeName, typeof(Component), out var error);
                if (type is null)
                {
                    // The resolver's general "unknown type" message is replaced by one about
                    // components; its other messages say more and are kept. The test relies on the
                    // wording at the start of the resolver's text.
                    Error(itemPath + "." + classKey, error is not null && error.StartsWith("unknown type", StringComparison.Ordinal)
                        ? "unknown component type '" + typeName + "'"
                        : error ?? "unknown component type '" + typeName + "'");
                    continue;
                }
            }
            else
            {
                Error(itemPath + "." + classKey, "expected the name of a component class, found " + JsonKind(typeNode));
                continue;
            }
            Component component;
            if (type == typeof(Transform))
            {
                // An object already has its Transform, so such an entry fills the existing one. It
                // is not added to the created components either.
                component = go.Transform;
            }
            else
            {
                if (type.IsAbstract)
                {
                    Error(itemPath + "." + classKey, "'" + type.Name + "' is abstract and cannot be added");
                    continue;
                }
                try
                {
                    // nonPublic lets a class with a private or protected parameterless constructor
                    // be created.
                    component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                }
                catch (Exception ex)
                {
                    // Reflection wraps an exception thrown by the constructor, so the inner one is
                    // taken to log the real cause.
                    var inner = ex is TargetInvocationException { InnerException: { } e } ? e : ex;
                    Error(itemPath, "cannot create a " + type.Name + ": " + inner.GetType().Name + ": " + inner.Message);
                    continue;
                }
                // The attaching order has to follow the list: a CopyReference names a component by
                // its index among the object's components, as ObjectCopier.LiveIndex counted it.
                go.AttachComponent(component);
                createdComponents.Add(component);
            }
            // The class key is skipped since it names no field. A key called "type" is still read
            // when "$type" named the class.
            FillFields(component, dict, itemPath, classKey, null);
        }
    }

    // ---- fields --------------------------------------------------------------------------------

    /// <summary>Sets the serialised fields named in <paramref name="node"/> on <paramref name="target"/>; absent keys keep the constructor's values.</summary>
    public void FillFields(object target, IDictionary<string, object?> node, string path, string? skipKey, Action? afterMemberSet)
    {
        // The run-time type is used so that fields of a derived class are found as well.
        var type = target.GetType();
        foreach (var (key, value) in node)
        {
            if (key == skipKey) continue;
            var field = SerializedFields.Find(type, key);
            if (field is null)
            {
                if (Kind == BuildKind.Copy) continue;
                var hidden = type.GetField(key, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
                // Two wordings tell a misspelt name from a field that exists on the class but is
                // not serialised.
                Warning(path + "." + key, hidden is null
                    ? type.Name + " has no field '" + key + "'; ignored"
                    : type.Name + "." + key + " is not a serialised field; ignored");
                continue;
            }
            // A plain value is read and set here, without the field's current value or a path until one is needed.
            if (value is not (null or DirectReference or CopyReference) && SerializedFields.IsLeaf(field.FieldType))
            {
                if (TryReadLeaf(field.FieldType, value, path, key, out var leaf))
                {
                    field.SetValue(target, leaf);
                    afterMemberSet?.Invoke();
                }
                continue;
            }
            var fieldPath = path + "." + key;
            object? existing;
            try
            {
                // The current value is needed for two decisions: whether a null may replace it,
                // and whether a nested object can be filled in place. A getter that throws counts
                // as no value.
                existing = field.GetValue(target);
            }
            catch (Exception)
            {
                existing = null;
            }
            // A file's null is refused for such a field and the constructor's value stays. A copy
            // skips this test, because its null is what the original really held.
            if (value is null && existing is not null && Kind != BuildKind.Copy && SerializedFields.RefusesNull(field))
            {
                Warning(fieldPath, type.Name + "." + key + " can't be null; it keeps its value " + JsonKind(existing));
                continue;
            }
            // The callback captures the field and the target of this iteration, so it still writes
            // to the right place when ResolveReferences calls it after the loop has ended.
            ReadValue(field.FieldType, value, fieldPath, existing, v =>
            {
                field.SetValue(target, v);
                afterMemberSet?.Invoke();
            });
        }
    }

    /// <summary>Reads a value of a leaf type (a number, text, vector...); on error logs it at path.key and returns false.</summary>
    private bool TryReadLeaf(Type type, object? node, string path, string key, out object? value)
    {
        if (LeafReader.TryRead(type, node, out value, out var expected))
        {
            // A null is a valid result for text and type names. Refusing it for value types means
            // the callers that unbox the result do not meet a null.
            if (value is not null || !type.IsValueType) return true;
            Error(path + "." + key, "expected " + expected + ", found null");
            return false;
        }
        Error(path + "." + key, "expected " + expected + ", found " + JsonKind(node));
        return false;
    }

    /// <summary>
    /// Converts <paramref name="node"/> to <paramref name="type"/> and hands it to <paramref name="assign"/>,
    /// now for plain values or after the second pass for references. On error, logs and assigns nothing.
    /// </summary>
    /// <summary>
    /// An untyped field: a whole number reads as a 32-bit integer (64-bit when larger), a fraction as a float,
    /// texts, true and false as themselves, and a reference as the object or asset. A copy takes its content as it is.
    /// </summary>
    private void ReadUntyped(object? node, string path, Action<object?> assign)
    {
        // The copier put the original's content here unconverted, so it is stored as it is; the
        // copy then shares a list or other object with the original.
        if (Kind == BuildKind.Copy)
        {
            assign(node);
            return;
        }
        switch (node)
        {
            case null or bool or int or long or string:
                assign(node);
                return;
            case double d:
                // Narrowed to float, so 0.1 is stored as 0.1f and digits beyond float's precision
                // are lost.
                assign((float)d);
                return;
            case IDictionary<string, object?> refNode when refNode.ContainsKey("ref") || refNode.ContainsKey("asset"):
                // Asking for the base type EngineObject lets a reference to an object, component
                // or asset through without conversion.
                ReadValue(typeof(EngineObject), node, path, null, assign);
                return;
        }
        Error(path, "expected a number, a text, true, false, a reference or null, found " + JsonKind(node));
    }

    /// <summary>
    /// Reference markers are tested first because they can stand in for a value of many declared
    /// types; after them the type chooses between untyped, engine object, leaf, list and plain
    /// object. When the value itself cannot be read, assign is not called and the destination keeps
    /// what it has. For a struct, assign may be called several times.
    /// </summary>
    public void ReadValue(Type type, object? node, string path, object? existing, Action<object?> assign)
    {
        // The target lies outside the copied subtree and already exists, so it can be assigned at
        // once without waiting for the second pass.
        if (node is DirectReference direct)
        {
            if (direct.Target is null || type.IsInstanceOfType(direct.Target)) assign(direct.Target);
            else
            {
                var converted = ConvertReference(direct.Target, type, null, path);
                if (converted is not null) assign(converted);
            }
            return;
        }
        // The marker names an object inside the copied subtree, which may not have been built yet.
        if (node is CopyReference)
        {
            pending.Add(new PendingReference(type, node, path, assign));
            return;
        }
        if (type == typeof(object))
        {
            ReadUntyped(node, path, assign);
            return;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            if (node is null)
            {
                assign(null);
                return;
            }
            // Either key marks the node as a reference, and Resolve depends on that: a recorded
            // dictionary has at least one of "ref" and "asset". Asset references wait for the
            // second pass too.
            if (node is IDictionary<string, object?> refNode && (refNode.ContainsKey("ref") || refNode.ContainsKey("asset")))
            {
                foreach (var key in refNode.Keys)
                    if (key is not ("ref" or "asset" or "component"))
                        Warning(path + "." + key, "unknown reference key '" + key + "' (expected ref, asset, component); ignored");
                pending.Add(new PendingReference(type, node, path, assign));
                return;
            }
            if (node is IDictionary<string, object?> inline && IsDataObjectType(type) && Kind != BuildKind.Copy)
            {
                // Plain data objects (a material, say) may be written in place instead of as an asset.
                EngineObject created;
                try
                {
                    created = (EngineObject)Activator.CreateInstance(type, nonPublic: true)!;
                }
                catch (Exception ex)
                {
                    var inner = ex is TargetInvocationException { InnerException: { } e } ? e : ex;
                    Error(path, "cannot create a " + type.Name + ": " + inner.Message);
                    return;
                }
                // "name" normally sets the engine object's own name. If the class has a serialised
                // field called "name", the key belongs to that field and is left for FillFields.
                if (inline.TryGetValue("name", out var inlineName) && inlineName is string nameText && SerializedFields.Find(type, "name") is null)
                    created.Name = nameText;
                var withoutName = inline.Where(kv => kv.Key != "name" || SerializedFields.Find(type, "name") is not null)
                    .ToDictionary(kv => kv.Key, kv => kv.Value);
                // The name is taken out beforehand, as FillFields would warn about a key without a
                // field. References inside may still be pending when the object is assigned; they
                // are set later on this same instance.
                FillFields(created, withoutName, path, null, null);
                assign(created);
                return;
            }
            Error(path, "expected a reference to a " + type.Name + " ({ \"ref\": id } or { \"asset\": \"path\" }) or null, found " + JsonKind(node));
            return;
        }
        if (SerializedFields.IsLeaf(type))
        {
            if (LeafReader.TryRead(type, node, out var value, out var expected))
            {
                if (value is null && type.IsValueType) Error(path, "expected " + expected + ", found null");
                else assign(value);
            }
            else Error(path, "expected " + expected + ", found " + JsonKind(node));
            return;
        }
        var element = SerializedFields.ElementType(type);
        if (element is not null)
        {
            ReadList(type, element, node, path, assign);
            return;
        }
        if (!SerializedFields.IsSerialisable(type))
        {
            Error(path, "a " + type.Name + " cannot be read from a file");
            return;
        }
        if (node is null)
        {
            if (type.IsValueType) Error(path, "expected a " + type.Name + " object, found null");
            // A file's null keeps the instance the constructor made, as an absent key would: components count on it.
            else if (existing is null || Kind == BuildKind.Copy) assign(null);
            return;
        }
        if (node is not IDictionary<string, object?> fields)
        {
            Error(path, "expected a " + type.Name + " object { ... }, found " + JsonKind(node));
            return;
        }
        object instance;
        // Filling the instance the constructor made keeps its values for keys the node leaves out.
        // List and array elements arrive with no existing value, so a new instance is created for
        // them.
        if (existing is not null && type.IsInstanceOfType(existing))
        {
            instance = existing;
        }
        else
        {
            try
            {
                instance = Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } e } ? e : ex;
                Error(path, "cannot create a " + type.Name + ": " + inner.Message);
                return;
            }
        }
        // A boxed struct is copied on assignment: re-assign it after every deferred member write.
        Action? reassign = type.IsValueType ? () => assign(instance) : null;
        // If a struct holds a reference, the second pass writes into the box held by instance, and
        // the callback then copies the box back to its owner. With structs inside structs this
        // repeats outwards, because the outer assign runs its own callback in turn.
        FillFields(instance, fields, path, null, reassign);
        // Needed even when no field was set: for an empty { } a newly made instance would
        // otherwise not reach its destination.
        assign(instance);
    }

    private void ReadList(Type type, Type element, object? node, string path, Action<object?> assign)
    {
        if (node is null)
        {
            // A file's null list is an empty one, the way an editor saves it; copies keep what the original held.
            if (Kind == BuildKind.Copy) assign(null);
            else assign(type.IsArray ? Array.CreateInstance(element, 0) : Activator.CreateInstance(type));
            return;
        }
        if (node is not IList items || node is string)
        {
            Error(path, "expected a list, found " + JsonKind(node));
            return;
        }
        if (type.IsArray)
        {
            // The array has its full length from the start, so a failed element leaves the default
            // in its slot and the others keep their positions: [1, "x", 3] read as int[] gives 1,
            // 0, 3.
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                // A for loop's variable is shared by the callbacks made inside it. Without this
                // copy, references resolved later would write at the final value of i, past the
                // end.
                var index = i;
                ReadValue(element, items[i], path + "[" + i + "]", null, v => array.SetValue(v, index));
            }
            // Assigned while elements may still be pending; they are written later into this same
            // array, so its owner sees them.
            assign(array);
        }
        else
        {
            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            // The list is first filled to its length so that a late list[index] = v finds its
            // slot. Null cannot be added to a list of value types, so those are filled with a
            // default value.
            var fill = element.IsValueType ? Activator.CreateInstance(element) : null;
            for (var i = 0; i < items.Count; i++) list.Add(fill);
            for (var i = 0; i < items.Count; i++)
            {
                var index = i;
                ReadValue(element, items[i], path + "[" + i + "]", null, v => list[index] = v);
            }
            assign(list);
        }
    }

    // ---- references ----------------------------------------------------------------------------

    /// <summary>Second pass: resolves every recorded reference. Templates referenced here load (and resolve) on demand.</summary>
    public void ResolveReferences()
    {
        // Resolving may load templates that add nothing here, but loop defensively over a growing list.
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            var resolved = Resolve(p);
            // A failed reference leaves its destination with the value it had; the remaining ones
            // are still resolved.
            if (resolved.ok) p.Assign(resolved.value);
        }
        // Emptied so that another call handles just what has been recorded since.
        pending.Clear();
    }

    /// <summary>
    /// Works in three steps: find an object or asset by "asset", "ref" or both, pick the named
    /// component if there is one, then fit the result to the field's type. A file reference that
    /// fails is logged before ok is returned as false.
    /// </summary>
    private (bool ok, object? value) Resolve(PendingReference p)
    {
        if (p.Node is CopyReference copy)
        {
            if (!ids.TryGetValue(copy.Id, out var go)) return (false, null);
            // The index -1 stands for the object itself, and an index past the end is treated
            // alike. For a field of a component type, ConvertReference then looks for that
            // component on the object.
            EngineObject target = copy.ComponentIndex < 0 || copy.ComponentIndex >= go.components.Count ? go : go.components[copy.ComponentIndex];
            var converted = ConvertReference(target, p.Expected, null, p.Path);
            return (converted is not null, converted);
        }
        // ReadValue records nothing but copy markers and dictionaries, so the cast holds.
        var node = (IDictionary<string, object?>)p.Node!;
        node.TryGetValue("component", out var componentNode);
        Type? componentType = null;
        if (componentNode is not null)
        {
            if (componentNode is not string componentName)
            {
                Error(p.Path + ".component", "expected the name of a component class, found " + JsonKind(componentNode));
                return (false, null);
            }
            componentType = TypeResolver.Find(componentName, typeof(Component), out var typeError);
            if (componentType is null)
            {
                Error(p.Path + ".component", typeError is not null && typeError.StartsWith("unknown type", StringComparison.Ordinal)
                    ? "unknown component type '" + componentName + "'"
                    : typeError ?? "unknown component type '" + componentName + "'");
                return (false, null);
            }
        }
        int? refId = null;
        if (node.TryGetValue("ref", out var refNode))
        {
            if (refNode is int id) refId = id;
            else
            {
                Error(p.Path + ".ref", "expected the id (a whole number) of an object, found " + JsonKind(refNode));
                return (false, null);
            }
        }

        EngineObject? found;
        if (node.TryGetValue("asset", out var assetNode))
        {
            if (assetNode is not string assetPath)
            {
                Error(p.Path + ".asset", "expected the path of an asset, such as \"templates/Coin\", found " + JsonKind(assetNode));
                return (false, null);
            }
            if (Assets is null)
            {
                Error(p.Path + ".asset", "asset references need a project, and none is loaded");
                return (false, null);
            }
            // Given together, "asset" names the template and "ref" an id in that template's own
            // table, not in this file's.
            if (refId is { } inTemplate)
            {
                var template = Assets.LoadTemplate(assetPath, out var templateError);
                if (template is null)
                {
                    Error(p.Path + ".asset", templateError ?? "cannot load the template '" + assetPath + "'");
                    return (false, null);
                }
                if (!template.Ids.TryGetValue(inTemplate, out var inner))
                {
                    Error(p.Path + ".ref", "the template '" + assetPath + "' has no object with id " + inTemplate);
                    return (false, null);
                }
                found = inner;
            }
            else
            {
                // With a named component, the asset must be loaded as an object to search on;
                // otherwise the field's own type says what to load.
                found = Assets.Load(assetPath, componentType is null ? p.Expected : typeof(GameObject), out var assetError);
                if (found is null)
                {
                    Error(p.Path + ".asset", assetError ?? "cannot load the asset '" + assetPath + "'");
                    return (false, null);
                }
            }
        }
        else
        {
            // refId has a value here: a node without "asset" must have "ref", and a "ref" that is
            // not an int has already returned.
            if (!ids.TryGetValue(refId!.Value, out var go))
            {
                Error(p.Path + ".ref", Kind switch
                {
                    BuildKind.Template => "no object with id " + refId + " in this template (a template cannot refer to scene objects)",
                    BuildKind.ConfigurationAsset => "a configuration asset cannot refer to scene objects (id " + refId + "); refer to assets instead",
                    _ => "no object with id " + refId + " in this file",
                });
                return (false, null);
            }
            found = go;
        }

        if (componentType is not null)
        {
            if (found is not GameObject holder)
            {
                Error(p.Path + ".component", "the asset is a " + found.GetType().Name + ", not an object with components");
                return (false, null);
            }
            var component = holder.GetComponent(componentType);
            if (component is null)
            {
                Error(p.Path + ".component", "the object '" + holder.Name + "' has no " + componentType.Name + " component");
                return (false, null);
            }
            found = component;
        }
        // The component type is passed on so that a component named in the file is not replaced by
        // a search for the field's type.
        var result = ConvertReference(found, p.Expected, componentType, p.Path);
        return (result is not null, result);
    }

    /// <summary>Fits a resolved object to the field's type: an object stands for its component of that type, a component for its object.</summary>
    private EngineObject? ConvertReference(EngineObject target, Type expected, Type? componentType, string path)
    {
        // A direct fit comes first, so a GameObject field takes the object itself. Otherwise a
        // Camera field given an object gets its Camera component, and a GameObject field given a
        // component gets the object that holds it. A null result means the mismatch was logged
        // where no fit was found, and callers then assign nothing.
        if (expected.IsInstanceOfType(target)) return target;
        if (target is GameObject go && typeof(Component).IsAssignableFrom(expected) && componentType is null)
        {
            var c = go.GetComponent(expected);
            if (c is not null) return c;
            Error(path, "expected a " + expected.Name + ", but the object '" + go.Name + "' has no " + expected.Name + " component");
            return null;
        }
        if (target is Component component && expected == typeof(GameObject)) return component.GameObject;
        Error(path, "expected a " + expected.Name + ", found a reference to a " + target.GetType().Name + " ('" + target.Name + "')");
        return null;
    }

    /// <summary>Engine objects that are data rather than scene objects and can be made with no arguments (configuration assets, materials).</summary>
    public static bool IsDataObjectType(Type type) =>
        typeof(EngineObject).IsAssignableFrom(type) && !type.IsAbstract && !typeof(GameObject).IsAssignableFrom(type) &&
        !typeof(Component).IsAssignableFrom(type) && !typeof(AssetBundle).IsAssignableFrom(type) &&
        type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    /// <summary>
    /// Numbers use the invariant culture, so messages read the same under any system language. Text
    /// of 45 characters shows its first 40 and "...", and a value of a type not listed is named by
    /// its class, such as "a Vector3".
    /// </summary>
    public static string JsonKind(object? node) => node switch
    {
        null => "null",
        string s => "text \"" + (s.Length > 40 ? s[..40] + "..." : s) + "\"",
        bool b => b ? "true" : "false",
        int or long or double or float or decimal or short or byte => "the number " + System.Convert.ToString(node, System.Globalization.CultureInfo.InvariantCulture),
        IDictionary<string, object?> => "an object",
        IList => "a list",
        _ => "a " + node.GetType().Name,
    };

    /// <summary>
    /// Node is a CopyReference or a reference dictionary, Path is kept for messages logged in the
    /// second pass, and Assign already knows the destination.
    /// </summary>
    private sealed record PendingReference(Type Expected, object? Node, string Path, Action<object?> Assign);
}
