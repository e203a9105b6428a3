/*
 * Loads small scenes from JSON in which one component is named by type and given no fields, then
 * drives it through its normal life to show that missing settings cause no fault. One theory
 * covers actions, which are run, stepped, stopped and validated. The other covers conditions,
 * triggers, widgets and values, and uses whichever of those roles the component has. Errors are
 * judged from the captured log, and preferences are sent to a temporary folder because some of the
 * actions write or delete them.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Actions.PlatformActions;

/// <summary>Each action as a scene authors it with every field left out runs and stops without fault.</summary>
public sealed class BareAuthoredActionTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps each test case in a folder of its own, away from real
    /// preferences and other runs.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "korvane-bare-" + Guid.NewGuid().ToString("N"));

    public BareAuthoredActionTests()
    {
        EngineLoop.Reset();
        Preferences.FilePath = Path.Combine(folder, Preferences.FileName);
    }

    public void Dispose()
    {
        Preferences.FilePath = null!;
        EngineLoop.Reset();
        // Many cases never write a preference, so the folder may not exist, and deleting a missing
        // folder would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("SetPrefAction")]
    [InlineData("GetPrefAction")]
    [InlineData("DeletePrefAction")]
    [InlineData("DeletePrefsAction")]
    [InlineData("SavePrefsAction")]
    [InlineData("LogAction")]
    [InlineData("CopyTextToClipboardAction")]
    [InlineData("StartTimerAction")]
    [InlineData("StopTimerAction")]
    [InlineData("SetTimeScaleAction")]
    [InlineData("AnalyticsEnablePerformanceReportingAction")]
    [InlineData("AnalyticsFirstInteractionAction")]
    [InlineData("AnalyticsSetUserIdAction")]
    [InlineData("AnalyticsIAPTransactionAction")]
    [InlineData("AnalyticsItemSpentAction")]
    [InlineData("AnalyticsScreenVisitAction")]
    [InlineData("AnalyticsStoreItemClickAction")]
    [InlineData("AnalyticsStoreOpenedAction")]
    [InlineData("AnalyticsTutorialCompleteAction")]
    [InlineData("MoveTextureAction")]
    [InlineData("ScaleTextureAction")]
    [InlineData("MouseDragAction")]
    [InlineData("DragAndDropAction")]
    [InlineData("AcquireObjectFromPoolAction")]
    [InlineData("CreateObjectPoolAction")]
    [InlineData("DestroyObjectPoolAction")]
    [InlineData("ReturnObjectToPoolAction")]
    [InlineData("SetMaximumObjectPoolSizeAction")]
    [InlineData("SpawnObjectsInPoolAction")]
    [InlineData("ChangePageAction")]
    [InlineData("GetPageCountAction")]
    [InlineData("ChangeSortAction")]
    [InlineData("SortListValueAction")]
    [InlineData("GrantVirtualCurrencyAction")]
    [InlineData("SpendVirtualCurrencyAction")]
    [InlineData("ResetCurrencyAction")]
    public void ABareActionRunsValidatesAndStops(string type)
    {
        using var log = EngineLog.Capture();
        // The component sits on a child object, so actions that look to a parent find one. An
        // unknown type name would leave no action to fetch, and the test would fail at the first
        // use of it.
        var scene = SceneManager.LoadSceneFromJson("Main", "{ \"objects\": [ { \"name\": \"List\", \"children\": [ { \"name\": \"Act\", \"components\": [ { \"type\": \"" + type + "\" } ] } ] } ] }");
        var action = scene!.RootObjects[0].Transform.GetChild(0).GameObject.GetComponent<VUKAction>()!;

        action.Run(new VUKContext(action.GameObject));
        // The frames give an action that works over time a chance to fail before it is stopped.
        EngineLoop.RunFrames(3);
        action.Stop();
        // The results are dropped on purpose, since a bare action may well earn warnings here. The
        // call only has to return without throwing.
        action.Validate();

        Assert.Empty(log.Errors);
        Assert.False(action.IsRunning);
    }

    [Theory]
    [InlineData("VirtualCurrencyCondition")]
    [InlineData("CanAffordCondition")]
    [InlineData("HasObjectPoolCondition")]
    [InlineData("ObjectPoolSizeCondition")]
    [InlineData("HasPageCondition")]
    [InlineData("VirtualCurrencyTrigger")]
    [InlineData("CanAffordTrigger")]
    [InlineData("ObjectPoolSizeTrigger")]
    [InlineData("UICurrencyAmountDataBind")]
    [InlineData("UICurrencyImageDataBind")]
    [InlineData("UIPriceDataBind")]
    [InlineData("VirtualCurrencyValueComponent")]
    [InlineData("VirtualCurrencyManager")]
    public void ABareConditionTriggerOrWidgetChecksListensAndBindsWithoutFault(string type)
    {
        using var log = EngineLog.Capture();
        // The rectangle, text and image come before the tested component, so a widget that binds
        // to one of them finds it on the same object.
        var scene = SceneManager.LoadSceneFromJson("Main", "{ \"objects\": [ { \"name\": \"List\", \"children\": [ { \"name\": \"Part\", \"components\": [ { \"type\": \"RectTransform\" }, { \"type\": \"Text\" }, { \"type\": \"Image\" }, { \"type\": \"" + type + "\" } ] } ] } ] }");
        var part = scene!.RootObjects[0].Transform.GetChild(0).GameObject;
        var context = new VUKContext(part);
        // One body serves every row: a lookup that finds nothing gives null and its call is
        // skipped. A condition is checked, a trigger listens for three frames, and a value is
        // read.
        part.GetComponent<VUKCondition>()?.Check(context, new List<GameObject>());
        var trigger = part.GetComponent<VUKTrigger>();
        trigger?.StartListening(context, (_, _, _) => { });
        EngineLoop.RunFrames(3);
        trigger?.StopListening();
        (part.GetComponent<Korvane.VUK.Values.IVUKValue>())?.GetGenericValue(context);
        // No currency service is registered in this test, so that one message is expected from the
        // currency parts; an error with other text fails the case.
        Assert.DoesNotContain(log.Errors, e => e.Message != "No virtual currency service.");
    }
}
