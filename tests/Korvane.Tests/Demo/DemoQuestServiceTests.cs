/*
 * Plays the demo several times over one save folder to check that quest progress carries from run
 * to run. PlayOneLanding resets the engine, loads the scene, waits for one step to complete and
 * returns the HUD's two quest lines; Saved then reads the files that run left behind. The order of
 * the runs matters, because each one starts from the progress the one before it saved.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Quests;
using Korvane.VUK;

namespace Korvane.Tests.Demo;

/// <summary>The demo's "Quests" object is the quest service; its quest is followed on the HUD across three runs.</summary>
public sealed class DemoQuestServiceTests : DemoSavesFixture
{
    public DemoQuestServiceTests() : base("quest-service")
    {
    }

    private static Text Line(string name) => GameObject.Find("HUD")!.Transform.Find(name)!.GameObject.GetComponent<Text>()!;

    private static QuestService Service() => (QuestService)Conductor.instance!.GetLocalServiceByInterface<IQuestService>()!;

    /// <summary>Loads the demo, waits for the ball's landing to finish a step, lets the saves and the HUD settle, then quits.</summary>
    private static (string quest, string step) PlayOneLanding(Action<QuestService>? atStart = null)
    {
        // Clears the previous run's world but leaves the files in Data, which the next load reads.
        EngineLoop.Reset();
        DemoProject.LoadFirstScene();
        EngineLoop.RunFrames(3, EngineLoop.DefaultFrameDelta);
        var service = Service();
        Assert.True(service.HasLoaded);
        atStart?.Invoke(service);
        var quest = service.GetQuest("Catch three balls")!;
        // Counts the steps finished in earlier runs, so the loop waits for one more: the second
        // run starts at 1 and stops at 2. The loop also ends when the whole quest completes, or
        // after 400 frames, in which case the HUD lines will not match.
        var done = quest.Stages[0].Steps().Count(s => s.Status == QuestStatus.Complete);
        for (var frame = 0; frame < 400 && quest.Stages[0].Steps().Count(s => s.Status == QuestStatus.Complete) == done && quest.Status != QuestStatus.Complete; frame++)
            EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        EngineLoop.Advance(0.7, EngineLoop.DefaultFrameDelta);
        // Read before quitting, while the HUD objects still belong to a running scene.
        var shown = (Line("Quest Line").Value, Line("Quest Step").Value);
        EngineLoop.Quit();
        return shown;
    }

    /// <summary>
    /// Returns null when the file does not exist; the path is account, then character, then file.
    /// </summary>
    private Dictionary<string, object?>? Saved(string file)
    {
        var path = Path.Combine(Data, "ann", "Hero", file);
        return File.Exists(path) ? Json.ParseObject(File.ReadAllText(path)) : null;
    }

    [Fact]
    public void Three_runs_follow_the_quest_step_by_step_the_third_completes_it_and_R_starts_it_again()
    {
        using var log = EngineLog.Capture();

        // The scene grants the quest once the quests have loaded.
        var first = PlayOneLanding();
        Assert.Equal(("Catch three balls", "Second catch"), first);

        var second = PlayOneLanding();
        Assert.Equal(("Catch three balls", "Third catch"), second);

        var third = PlayOneLanding();
        // With the quest complete there is no current step, so both HUD lines are empty.
        Assert.Equal(("", ""), third);
        Assert.Contains("Catch three balls", Saved("CompletedQuest.kvs")!.Keys);
        var entry = (Dictionary<string, object?>)Saved("Quest.kvs")!.Values.Single()!;
        // 2 is the stored number of QuestStatus.Complete.
        Assert.Equal(2, entry["status"]);

        // A fourth run starts complete, without a grant; R resets the quest and grants it again.
        EngineLoop.Reset();
        DemoProject.LoadFirstScene();
        EngineLoop.RunFrames(3, EngineLoop.DefaultFrameDelta);
        var banner = GameObject.Find("HUD")!.Transform.Find("Quest Complete")!.GameObject;
        Assert.True(banner.ActiveSelf);
        Assert.Equal(QuestStatus.Complete, Service().GetQuest("Catch three balls")!.Status);
        Input.Manual.Press(KeyCode.R);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.Release(KeyCode.R);
        // The reset, the new grant, the HUD and the save all have to come through within these ten
        // frames.
        EngineLoop.RunFrames(10, EngineLoop.DefaultFrameDelta);
        Assert.False(banner.ActiveSelf);
        Assert.Equal(("Catch three balls", "First catch"), (Line("Quest Line").Value, Line("Quest Step").Value));
        Assert.DoesNotContain("Catch three balls", Saved("CompletedQuest.kvs")!.Keys);
        EngineLoop.Quit();
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
