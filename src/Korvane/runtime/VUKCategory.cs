namespace Korvane.VUK;

/// <summary>Editor metadata: where a component is listed in the editor's menus.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class VUKCategory : Attribute
{
    public const int AutoPriority = 0;

    public readonly string? name;
    public readonly int priority;
    public readonly Type? required;
    public readonly int order;

    public VUKCategory(string? name = null, int priority = 0, int order = 0, Type? required = null)
    {
        this.name = name;
        this.priority = priority;
        this.order = order;
        this.required = required;
    }

    /// <summary>Lists <paramref name="type"/> under this category's name; a category without a name lists nothing.</summary>
    public void AddTo(Type type, Dictionary<string, List<VUKType>> categories)
    {
        ArgumentNullException.ThrowIfNull(categories);
        if (string.IsNullOrEmpty(name)) return;
        if (!categories.TryGetValue(name, out var list))
        {
            list = new List<VUKType>();
            categories[name] = list;
        }
        list.Add(new VUKType(type, this));
    }

    /// <summary>A component type with the category it is listed under.</summary>
    public sealed class VUKType
    {
        public readonly Type type;
        public readonly VUKCategory category;

        public VUKType(Type type, VUKCategory category)
        {
            this.type = type;
            this.category = category;
        }
    }
}
