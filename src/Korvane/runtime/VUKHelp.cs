using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Editor metadata: the help page of a component.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class VUKHelp : Attribute
{
    public readonly string link;

    public VUKHelp(string link)
    {
        this.link = link;
    }

    /// <summary>Opens the help of one component type with the platform's web-address service.</summary>
    public void Open(Type type) => Application.OpenURL(AddressFor(type));

    /// <summary>The address of the help for one component type: the link, then "#" and the type's name in lower case.</summary>
    public string AddressFor(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return link + "#" + type.Name.ToLowerInvariant();
    }
}
