using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>On an element object or below it: the list shows that element with this template (when its items are made at once and not pooled).</summary>
[VUKDescription("Gives the element it sits on its own item template in a bound list.")]
public class ListPrefabOverrider : Behaviour
{
    public GameObject? overridePrefab;
}
