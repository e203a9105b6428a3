using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>Reads the input source at the start of each frame, before anything else looks at input.</summary>
public sealed class InputSystem : EngineSystem
{
    public const int InputOrder = -1000;

    public override int Order => InputOrder;

    protected internal override void OnInput() => Input.Poll(Time.UnscaledDeltaTime);

    protected internal override void OnReset() => Input.ResetState();

    // Input must be read from the very first frame, before any script has touched the Input class.
#pragma warning disable CA2255 // registering a frame system when the engine assembly loads is the point here
    [ModuleInitializer]
    internal static void Register() => EngineLoop.GetSystem<InputSystem>();
#pragma warning restore CA2255
}
