using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class ParticleValue : VUKValue<Particle>
{
    // For scene files, which make the value before they fill in its fields.
    private ParticleValue()
    {
    }

    public ParticleValue(VUKTargetType targetType) : base(targetType)
    {
    }

    /// <summary>The all-zero record, as the default of the slot.</summary>
    protected override void InitializeValue() => value = default;
}
