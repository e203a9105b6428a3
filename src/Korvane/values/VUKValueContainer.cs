using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>A named value sorted into the typed field of its kind, so that an editor can show it.</summary>
[Serializable]
public class VUKValueContainer
{
    public static readonly List<string> PropertyNames = new()
    {
        "IntegerValue", "FloatValue", "BoolValue", "StringValue", "Vector3Value", "Vector2Value", "ColorValue",
        "QuaternionValue", "GameObjectValue", "TextureValue", "SpriteValue", "LayerMaskValue", "KeyCodeValue",
        "PressTypeValue", "MouseButtonValue", "SwipeDirectionValue", "GameObjectListValue", "StringListValue",
    };

    /// <summary>The value type of each kind, in the order of <see cref="PropertyNames"/>.</summary>
    private static readonly Type[] kindTypes =
    {
        typeof(int), typeof(float), typeof(bool), typeof(string), typeof(Vector3), typeof(Vector2), typeof(Color),
        typeof(Quaternion), typeof(GameObject), typeof(Texture2D), typeof(Sprite), typeof(LayerMask), typeof(KeyCode),
        typeof(PressType), typeof(MouseButton), typeof(SwipeDirection), typeof(List<GameObject>), typeof(List<string>),
    };

    public string? name;

    [NonSerializedField] public VUKValueBase? value;

    public string? type;

    public IntegerValue? IntegerValue;
    public FloatValue? FloatValue;
    public BoolValue? BoolValue;
    public StringValue? StringValue;
    public Vector3Value? Vector3Value;
    public Vector2Value? Vector2Value;
    public ColorValue? ColorValue;
    public QuaternionValue? quaternionValue;
    public GameObjectValue? GameObjectValue;
    public TextureValue? TextureValue;
    public SpriteValue? SpriteValue;
    public LayerMaskValue? LayerMaskValue;
    public KeyCodeValue? KeyCodeValue;
    public PressTypeValue? PressTypeValue;
    public MouseButtonValue? MouseButtonValue;
    public SwipeDirectionValue? SwipeDirectionValue;
    public GameObjectListValue? GameObjectListValue;
    public VUKValue<List<string>>? StringListValue;

    public VUKValueContainer(string? name, VUKValueBase? value)
    {
        this.name = name;
        this.value = value;
    }

    /// <summary>Finds the kind of the value and puts it in that kind's field; false when it is of no kind.</summary>
    public bool Init()
    {
        type = "";
        if (value is not IVUKValue typed) return false;
        var valueType = typed.GetValueType();
        var kind = Array.IndexOf(kindTypes, valueType);
        if (kind < 0) return false;
        // A value of the kind's type but not of its class (a plain slot, say) has the kind but fills no field.
        switch (kind)
        {
            case 0: IntegerValue = value as IntegerValue; break;
            case 1: FloatValue = value as FloatValue; break;
            case 2: BoolValue = value as BoolValue; break;
            case 3: StringValue = value as StringValue; break;
            case 4: Vector3Value = value as Vector3Value; break;
            case 5: Vector2Value = value as Vector2Value; break;
            case 6: ColorValue = value as ColorValue; break;
            case 7: quaternionValue = value as QuaternionValue; break;
            case 8: GameObjectValue = value as GameObjectValue; break;
            case 9: TextureValue = value as TextureValue; break;
            case 10: SpriteValue = value as SpriteValue; break;
            case 11: LayerMaskValue = value as LayerMaskValue; break;
            case 12: KeyCodeValue = value as KeyCodeValue; break;
            case 13: PressTypeValue = value as PressTypeValue; break;
            case 14: MouseButtonValue = value as MouseButtonValue; break;
            case 15: SwipeDirectionValue = value as SwipeDirectionValue; break;
            case 16: GameObjectListValue = value as GameObjectListValue; break;
            case 17: StringListValue = value as VUKValue<List<string>>; break;
        }
        type = PropertyNames[kind];
        return true;
    }

    /// <summary>Whether the list holds this very value object under an equal name.</summary>
    public static bool Has(string? name, VUKValueBase? value, List<VUKValueContainer> list) =>
        list.Any(c => ReferenceEquals(c.value, value) && string.Equals(c.name, name, StringComparison.Ordinal));

    /// <summary>Adds a container for the value unless it is of no kind or already there.</summary>
    public static bool Create(string? name, IVUKValue? value, List<VUKValueContainer> list)
    {
        if (value is not VUKValueBase slot) return false;
        if (Has(name, slot, list)) return false;
        var container = new VUKValueContainer(name, slot);
        if (!container.Init()) return false;
        list.Add(container);
        return true;
    }
}
