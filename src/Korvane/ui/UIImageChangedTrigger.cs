using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>Fires ON at every change the image source of an image on its targets reports. The new target is the widget's object.</summary>
[VUKCategory("UI")]
[VUKDescription("Fires ON whenever an image on the target objects changes its sprite or colour.")]
public class UIImageChangedTrigger : WidgetChangedTrigger<Image, UIImageEvents>
{
}
