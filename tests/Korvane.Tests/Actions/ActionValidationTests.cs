/*
 * Checks what Validate reports for actions with missing or unusable settings. Each row of Cases
 * pairs a case name with the expected text; Build turns the name into a configured action, and the
 * theory formats each result as type, field and message before comparing. A separate fact covers
 * an action whose object has no parent. The actions are only validated, never run, so no frames
 * are stepped.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Storage;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

/// <summary>The authoring checks: which field each message is reported under, its kind and its words.</summary>
public class ActionValidationTests
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so the engine is reset
    /// before each of them.
    /// </summary>
    public ActionValidationTests()
    {
        EngineLoop.Reset();
    }

    private static VUKTarget None => new(VUKTargetType.None);

    /// <summary>
    /// Rows hold plain text with '|' between messages, so a message must not contain that
    /// character. A row with no text expects no results. The actions themselves are made later by
    /// Build, inside the test and after the constructor has reset the engine.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "move without target", "Warning target: No target is specified, nothing will happen." },
        { "move negative duration", "Warning duration: Cannot evaluate over a duration less than zero, duration will be treated as if it were 0." },
        { "move all axes off", "Warning x: All axis are disabled, nothing will happen.|Warning y: All axis are disabled, nothing will happen.|Warning z: All axis are disabled, nothing will happen." },
        { "move negative speed", "" },
        { "move referenced negative duration", "" },
        { "translate zero amount", "Warning amount: Translate amount is 0, nothing will happen.|Warning target: No target is specified, nothing will happen." },
        { "rotate negative duration", "Warning duration: Cannot evaluate over a duration less than zero, duration will be treated as if it were 0." },
        { "scale all axes off", "Warning x: All axis are disabled, nothing will happen.|Warning y: All axis are disabled, nothing will happen.|Warning z: All axis are disabled, nothing will happen." },
        { "face without target", "Warning target: No target is specified, so nothing will happen." },
        { "face speed zero", "Warning duration: Movement Type is set to Speed but duration is 0, so nothing will happen." },
        { "face continuous zero", "Warning duration: Movement Type is set to Continuous but duration is 0, so nothing will happen." },
        { "keep without target", "Warning target: No target is specified, so nothing will happen." },
        { "child search empty", "Warning target: Must target an object to search its children.|Warning childName: Must name a child GameObject to search for.|Warning storeIn: Must name the reference in which to store the search result." },
        { "parent missing", "Warning target: No targets are specified, nothing will happen.|Error targets: A parent target is required." },
        { "enable without target", "Warning target: No Target is specificed, so nothing will happen." },
        { "component empty", "Warning target: No Target is specificed, so nothing will happen.|Warning componentType: No Component type is specified, so nothing will happen." },
        { "save without target", "Warning target: No target is specified, nothing will happen." },
        { "load blank", "Warning storageLevel: None is an invalid Storage Level for loading, nothing will happen.|Warning storageKey: Storage Key is blank, which is probably not what you want.|Warning target: Target is null, which is probably not what you want." },
        { "load list without template", "Warning template: Template is null, which is probably not what you want." },
    };

    /// <summary>
    /// Each arm changes just the fields its case needs; the rest stay as Make left them. That
    /// includes a usable target, which is why 'move negative duration' expects no target warning.
    /// </summary>
    private static VUKAction Build(string name)
    {
        switch (name)
        {
            case "move without target": return With(Make<MoveAction>(), a => a.target = None);
            case "move negative duration": return With(Make<MoveAction>(), a => a.durationOrSpeed = new FloatValue(-1f));
            case "move all axes off":
                return With(Make<MoveAction>(), a => (a.x, a.y, a.z) = (new BoolValue(false), new BoolValue(false), new BoolValue(false)));
            // With movement type Speed the -1 is a speed, not a duration, so the negative-duration
            // check must stay quiet.
            case "move negative speed":
                return With(Make<MoveAction>(), a => (a.durationOrSpeed, a.movementType) = (new FloatValue(-1f), MovementType.Speed));
            // The value is a Global reference that also carries a literal -1; the check must not
            // judge the reference by that literal.
            case "move referenced negative duration":
                return With(Make<MoveAction>(), a => a.durationOrSpeed = new FloatValue(VUKTargetType.Global) { value = -1f, referenceName = "d" });
            // The zero amount is set in the test method, after Build returns.
            case "translate zero amount": return With(Make<TranslateAction>(), a => a.target = None);
            case "rotate negative duration": return With(Make<RotateAction>(), a => a.durationOrSpeed = new FloatValue(-2f));
            case "scale all axes off":
                return With(Make<ScaleAction>(), a => (a.x, a.y, a.z) = (new BoolValue(false), new BoolValue(false), new BoolValue(false)));
            case "face without target": return With(Make<FaceTargetAction>(), a => a.target = None);
            // Only the movement type changes, so the expected message relies on a new action's
            // duration being 0.
            case "face speed zero": return With(Make<FaceTargetAction>(), a => a.movementType = MovementType.Speed);
            case "face continuous zero": return With(Make<FaceTargetAction>(), a => a.movementType = MovementType.Continuous);
            case "keep without target": return With(Make<DontDestroyOnLoadAction>(), a => a.target = None);
            // The childName and storeIn warnings come from fields left as created.
            case "child search empty": return With(Make<GetChildByNameAction>(), a => a.target = None);
            case "parent missing": return With(Make<SetParentAction>(), a => (a.target, a.parent) = (None, None));
            case "enable without target": return With(Make<SetEnabledAction>(), a => a.target = None);
            case "component empty": return With(Make<SetComponentEnabledAction>(), a => a.target = None);
            case "save without target": return With(Make<SaveStateMachineAction>(), a => a.target = None);
            case "load blank": return With(Make<LoadStateMachineAction>(), a => a.storageLevel = StorageLevel.None);
            // Any name without an arm lands here, so a new row in Cases needs its own arm above.
            default: return Make<LoadMultipleStateMachinesAction>();
        }
    }

    /// <summary>
    /// Returns the same instance after changing it, so a case fits in one expression. T keeps the
    /// concrete type, which lets the lambda reach that action's own fields. Inside this class the
    /// name With means this method, not the one imported from ActionFixtures.
    /// </summary>
    private static T With<T>(T action, Action<T> change)
    {
        change(action);
        return action;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_check_reports_its_message_under_its_field(string name, string expected)
    {
        var action = Build(name);
        if (action is TranslateAction translate) translate.amount = new Vector3Value(Vector3.Zero);

        var results = action.Validate().Select(r => r.type + " " + r.name + ": " + r.message);

        // Splitting a string of length 0 gives one entry, not none, so that case is mapped to an
        // empty array. The comparison covers order and count as well as text.
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : expected.Split('|'), results);
    }

    [Fact]
    public void An_action_without_a_parent_gets_the_base_warning_first()
    {
        // Made without Make, which would put the object under a runner and so avoid the parent
        // warning.
        var move = new GameObject("Loose").AddComponent<MoveAction>();
        move.target = None;

        var results = move.Validate();

        Assert.Equal(2, results.Count);
        Assert.StartsWith("Please move this Action", results[0].message);
        Assert.Equal("No target is specified, nothing will happen.", results[1].message);
    }
}
