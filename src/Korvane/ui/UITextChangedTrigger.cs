using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>Fires ON at every change the text source of a text on its targets reports. The new target is the widget's object.</summary>
[VUKCategory("UI")]
[VUKDescription("Fires ON whenever a text on the target objects changes its look.")]
public class UITextChangedTrigger : WidgetChangedTrigger<Text, UITextEvents>
{
}
