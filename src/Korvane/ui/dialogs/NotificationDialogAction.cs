/*
 * Run makes the dialog, fills its parts through DialogParts and returns the deferred of the base
 * run, which stays open while the dialog is up. A click on the button reaches OnButtonClicked,
 * which only calls Stop, so a click and an outside stop share one way of cleaning up. The dialog
 * and subscriptions fields carry what Run made over to Stop, and both are set before the click
 * handler is attached.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Shows a dialog made from <see cref="prefab"/> with a title, a message and one button, and runs until the
/// button is pressed or the action is stopped; either way the dialog goes. Without a template it logs
/// "No prefab is set!" and stops.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Shows a notification dialog and runs until its button is pressed.")]
public class NotificationDialogAction : VUKAction
{
    public GameObject? prefab;
    public VUKTarget parent = new();
    public StringValue pathToTitleText = new("TitleText");
    public LocalizedValue title = new();
    public StringValue pathToMessageText = new("MessageText");
    public LocalizedValue messagePrefix = new();
    public LocalizedValue messageBody = new();
    public LocalizedValue messageSuffix = new();
    public StringValue pathToButton = new("ConfirmationButton");
    /// <summary>
    /// Looked up from the dialog's root like the other paths, not from the button, so it has to
    /// repeat the button's own path.
    /// </summary>
    public StringValue pathToButtonText = new("ConfirmationButton/Text");
    public LocalizedValue buttonText = new("Ok");
    public StringValue pathToIcon = new("Icon");
    public SpriteValue icon = new();
    public BoolValue showIcon = new(false);

    [NonSerializedField] public GameObject? dialog;
    [NonSerializedField] public List<EventSubscription> subscriptions = new();

    public override bool IsContinuous => true;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        if (prefab is null) results.Add(ValidationResult.Error(this, "prefab", DialogParts.NoPrefab));
        foreach (var field in new[] { "pathToTitleText", "title", "parent", "pathToMessageText", "messagePrefix", "messageBody", "messageSuffix",
                     "pathToButton", "pathToButtonText", "buttonText", "pathToIcon", "icon", "showIcon" })
            results.AddRange(ValidateField(field));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        // A second call during a run gets the same deferred; making another dialog would overwrite
        // the reference Stop needs to remove the first.
        if (IsRunning) return runDeferred!;
        // Comes before the template check because Stop does nothing unless the action is running.
        var run = base.Run(context);
        if (!prefab.Exists())
        {
            EngineLog.Error(DialogParts.NoPrefab, this);
            Stop();
            return run;
        }
        var made = DialogParts.Make(prefab!, parent, context);
        dialog = made;
        subscriptions = new List<EventSubscription>();
        // The three message values are joined without separators, so spaces between them must be
        // in the values; an unset one counts as empty text.
        DialogParts.FillCommon(made, context, pathToTitleText, title, pathToMessageText, messagePrefix, messageBody, messageSuffix);
        DialogParts.Listen(made, pathToButton, context, OnButtonClicked, subscriptions);
        DialogParts.SetText(made, pathToButtonText, context, DialogParts.Read(buttonText, context));
        // With showIcon false, the default here, the icon part is switched off.
        DialogParts.FillIcon(made, context, pathToIcon, icon, showIcon);
        return run;
    }

    public void OnButtonClicked(VUKEvent e) => Stop();

    public override bool Stop()
    {
        if (!IsRunning) return false;
        DialogParts.Remove(ref dialog, subscriptions);
        return base.Stop();
    }
}
