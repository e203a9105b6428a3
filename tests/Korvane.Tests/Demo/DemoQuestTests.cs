/*
 * Follows one landing of the ball through the quest's steps in memory and then into the saved
 * file. The test activates the quest itself, steps the engine until the first step completes, and
 * leaves time for the save before reading it.
 */
using Korvane.Engine;
using Korvane.Quests;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Tests.Demo;

/// <summary>The demo's quest "Catch three balls": each landing of the ball counts towards its three steps.</summary>
public sealed class DemoQuestTests : DemoSavesFixture
{
    public DemoQuestTests() : base("quest")
    {
    }

    [Fact]
    public void One_landing_completes_the_first_catch_counts_down_the_others_and_is_saved_where_the_character_load_looks()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        var quest = GameObject.Find("Conductor")!.Transform.Find("Quests/Catch three balls")!.GameObject.GetComponent<Quest>()!;
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Assert.Equal("Catch three balls", quest.Name);

        quest.Status = QuestStatus.Active;
        var steps = quest.Stages[0].Steps();
        // Gives up after 300 frames; the status check below then fails instead of the loop
        // hanging.
        for (var frame = 0; frame < 300 && steps[0].Status != QuestStatus.Complete; frame++) EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        EngineLoop.Advance(0.6, EngineLoop.DefaultFrameDelta);

        Assert.Equal([QuestStatus.Complete, QuestStatus.Active, QuestStatus.Active], steps.Select(s => s.Status));
        // A remain of 0 does not mean complete: the second step is still Active here and needs
        // another landing.
        Assert.Equal((0, 1), (steps[1].remain, steps[2].remain));
        var storage = Conductor.instance!.GetLocalServiceByInterface<IStorageService>()!;
        // Asks the storage code for the character's folder names instead of spelling them out, so
        // the file is looked for where a character load would look.
        var folders = StorageUtilities.GenerateGenericStorageKeys(StorageLevel.Character, storage, null, null);
        var file = Json.ParseObject(File.ReadAllText(Path.Combine([Data, .. folders, "Quest.kvs"])));
        var entry = (Dictionary<string, object?>)Assert.Single(file).Value!;
        Assert.Equal(("Catch three balls", 1), ((string)entry["name"]!, (int)entry["status"]!));
        var saved = (Dictionary<string, object?>)((Dictionary<string, object?>)((Dictionary<string, object?>)entry["stages"]!)["Catch"]!)["steps"]!;
        // The steps are stored as numbers, 2 for Complete and 1 for Active, matching the statuses
        // checked in memory above.
        Assert.Equal([2, 1, 1], saved.Values.Select(s => (int)((Dictionary<string, object?>)s!)["status"]!));
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }
}
