namespace Korvane.Engine.UI;

/// <summary>A controller of its own rectangle (a size fitter); runs before the object's layout group.</summary>
public interface ILayoutSelfController : ILayoutController
{
}
