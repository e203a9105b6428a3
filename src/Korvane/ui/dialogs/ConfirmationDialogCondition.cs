using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Asks a question in a dialog made from <see cref="prefab"/> and answers true for its yes button, false for
/// its no button (the base negates the answer when asked). A second check while a dialog is open removes the
/// first dialog, so its buttons cannot answer the new question; the first answer never comes. Without a
/// template the check fails with "No prefab is set!".
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Asks a yes or no question in a dialog.")]
public class ConfirmationDialogCondition : VUKCondition
{
    public GameObject? prefab;
    public VUKTarget parent = new();
    public StringValue pathToTitleText = new("TitleText");
    public LocalizedValue title = new();
    public StringValue pathToMessageText = new("MessageText");
    public LocalizedValue messagePrefix = new();
    public LocalizedValue messageBody = new();
    public LocalizedValue messageSuffix = new();
    public StringValue pathToYesButton = new("ConfirmationButton");
    public StringValue pathToYesButtonText = new("ConfirmationButton/Text");
    public LocalizedValue yesButtonText = new("Ok");
    public StringValue pathToNoButton = new("CancelButton");
    public StringValue pathToNoButtonText = new("CancelButton/Text");
    public LocalizedValue noButtonText = new("Cancel");
    public BoolValue showNoButton = new(true);
    public StringValue pathToIcon = new("Icon");
    public SpriteValue icon = new();
    public BoolValue showIcon = new(false);

    [NonSerializedField] public GameObject? dialog;
    [NonSerializedField] public List<EventSubscription> subscriptions = new();
    [NonSerializedField] public Deferred? deferred;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        if (prefab is null) results.Add(ValidationResult.Error(this, "prefab", DialogParts.NoPrefab));
        foreach (var field in new[] { "pathToTitleText", "title", "parent", "pathToMessageText", "messagePrefix", "messageBody", "messageSuffix",
                     "pathToYesButton", "pathToYesButtonText", "yesButtonText", "pathToNoButton", "pathToNoButtonText", "noButtonText", "showNoButton",
                     "pathToIcon", "icon", "showIcon" })
            results.AddRange(ValidateField(field));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        if (!prefab.Exists())
        {
            EngineLog.Error(DialogParts.NoPrefab, this);
            return Deferred.Fail(new InvalidOperationException(DialogParts.NoPrefab));
        }
        // The open dialog belongs to the question being replaced: its buttons must not answer this one.
        Cleanup();
        var answer = new Deferred();
        deferred = answer;
        var made = DialogParts.Make(prefab!, parent, context);
        dialog = made;
        subscriptions = new List<EventSubscription>();
        DialogParts.FillCommon(made, context, pathToTitleText, title, pathToMessageText, messagePrefix, messageBody, messageSuffix);
        DialogParts.Listen(made, pathToYesButton, context, OnYesButtonClicked, subscriptions);
        DialogParts.SetText(made, pathToYesButtonText, context, DialogParts.Read(yesButtonText, context));
        var no = DialogParts.Part(made, pathToNoButton, context);
        if (no is not null)
        {
            if (showNoButton is null || showNoButton.GetValue(context))
            {
                DialogParts.Listen(made, pathToNoButton, context, OnNoButtonClicked, subscriptions);
                DialogParts.SetText(made, pathToNoButtonText, context, DialogParts.Read(noButtonText, context));
            }
            else no.SetActive(false);
        }
        DialogParts.FillIcon(made, context, pathToIcon, icon, showIcon);
        return answer;
    }

    public void OnYesButtonClicked(VUKEvent e) => Answer(true);

    public void OnNoButtonClicked(VUKEvent e) => Answer(false);

    private void Answer(bool yes)
    {
        var answer = deferred;
        Cleanup();
        deferred = null;
        answer?.Callback(yes);
    }

    /// <summary>Drops the button subscriptions and removes the dialog.</summary>
    public void Cleanup() => DialogParts.Remove(ref dialog, subscriptions);
}
