/*
 * Runs a whole scene from disk through the headless player and checks that physics events reach a
 * triggered action and its else branch. The constructor writes a small project into a temporary
 * folder and copies the scene into it. HeadlessRunner then plays 120 frames, during which
 * ZoneEntryTrigger turns collider events into ON and OFF, and ZoneLogAction records each run as a
 * line of text. The test reads order, targets and frame numbers back out of those lines, so their
 * format and the parsing must change together.
 */
using Korvane.Engine;
using Korvane.Player;
using Korvane.VUK;

namespace Korvane.Tests.Runtime.Containers;

/// <summary>
/// Listens to a zone's event manager: ON with the entering object when something enters, OFF with it when it
/// leaves. Stands in for the ready-made collision trigger in a scene file.
/// </summary>
public sealed class ZoneEntryTrigger : VUKTrigger
{
    public GameObject? zone;
    private readonly List<EventSubscription> subscriptions = new();

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        // Read before the base call, which starts the listening. Without it a second call would
        // subscribe again and each entry would fire twice.
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening || zone is null) return listening;
        foreach (var manager in zone.GetComponents<VUKEventManager>())
        {
            subscriptions.Add(manager.Subscribe("OnTriggerEnter", e => Fire(true, new List<GameObject> { ((Collider)e.data!).GameObject })));
            subscriptions.Add(manager.Subscribe("OnTriggerExit", e => Fire(false, new List<GameObject> { ((Collider)e.data!).GameObject })));
        }
        return listening;
    }

    /// <summary>
    /// Subscriptions are dropped before the base class stops, so no zone event can fire the trigger
    /// afterwards, and the cleared list lets a later start subscribe anew.
    /// </summary>
    public override void StopListening()
    {
        foreach (var subscription in subscriptions) subscription.Unsubscribe();
        subscriptions.Clear();
        base.StopListening();
    }
}

/// <summary>Writes its message with the names of its targets to the engine's log.</summary>
public sealed class ZoneLogAction : VUKInstantAction
{
    public static readonly List<string> Runs = new();
    public string message = "";

    public override void DoAction(VUKContext context)
    {
        // The test takes the message up to the first colon and the frame number between the last
        // space and the closing bracket, so the frame must stay last and messages must not contain
        // a colon.
        var line = message + ": " + string.Join(",", context.targets.Select(t => t.Name)) + " (owner " + context.owner?.Name + ", frame " + Time.FrameCount + ")";
        Runs.Add(line);
        EngineLog.Info(line);
    }
}

public sealed class TriggerZoneSceneTests : IDisposable
{
    /// <summary>
    /// A new Guid for each instance keeps test runs from sharing a folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "korvane-zone-" + Guid.NewGuid().ToString("N"));

    public TriggerZoneSceneTests()
    {
        EngineLoop.Reset();
        ZoneLogAction.Runs.Clear();
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "project.json"), """{ "title": "Zone", "scenes": ["TriggerZone"] }""");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Runtime", "Containers", "Scenes", "TriggerZone.json"),
            Path.Combine(root, "scenes", "TriggerZone.json"));
    }

    public void Dispose()
    {
        // The engine is reset before its project folder is deleted.
        EngineLoop.Reset();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_falling_body_entering_the_zone_runs_the_child_action_list_and_leaving_it_runs_the_else_branch()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var exit = HeadlessRunner.Run(PlayerOptions.Parse(new[] { "--headless", "--frames", "120", root }), output, errors);

        // Compared before the exit code so that a failure shows the error text itself.
        Assert.Equal("", errors.ToString());
        Assert.Equal(HeadlessRunner.ExitOk, exit);
        Assert.Equal(new[] { "entered the zone", "counted", "left the zone" }, ZoneLogAction.Runs.Select(r => r[..r.IndexOf(':')]));
        Assert.All(ZoneLogAction.Runs, r => Assert.Contains(": Ball (owner Conductor,", r));
        // The ball falls from 4 m: it reaches the zone after some frames, not at start, and leaves it later.
        var frames = ZoneLogAction.Runs.Select(r => int.Parse(r[(r.LastIndexOf(' ') + 1)..^1])).ToList();
        Assert.True(frames[0] > 10, "entered at frame " + frames[0]);
        // Both actions of the ON branch run in the frame of the entry; the exit has to come in a
        // later one.
        Assert.Equal(frames[0], frames[1]);
        Assert.True(frames[2] > frames[0]);
        var log = output.ToString();
        Assert.Contains("entered the zone: Ball (owner Conductor", log);
        Assert.Contains("left the zone: Ball (owner Conductor", log);
        Assert.DoesNotContain("never said", log);
        Assert.True(log.IndexOf("Starting Conductor", StringComparison.Ordinal) < log.IndexOf("entered the zone", StringComparison.Ordinal));
    }
}
