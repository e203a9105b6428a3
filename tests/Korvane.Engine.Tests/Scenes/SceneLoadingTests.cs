/*
 * Checks how SceneManager loads, unloads and searches scenes, and the order in which components
 * hear about it. The constructor writes three scene files into a test project and opens it; Probe
 * components in them add object name and callback to the static calls list, which tests compare
 * with an expected order. Synchronous loads finish before they return, whereas asynchronous loads
 * and unloads advance only while EngineLoop runs frames. A test that measures one phase clears
 * calls just before it, since earlier loads have already written there.
 */
using System.Collections;

namespace Korvane.Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// Static because probes are created by the scene loader and have no link to the test instance;
    /// the constructor clears it.
    /// </summary>
    private static readonly List<string> calls = new();
    /// <summary>
    /// The order of names is the build order: First is index 0, Second 1 and Third 2. Tests that
    /// load by index rely on it.
    /// </summary>
    private readonly TestProject project = new("First", "Second", "Third");

    public SceneLoadingTests()
    {
        EngineLoop.Reset();
        calls.Clear();
        // A1 has an enabled and a disabled probe and A2 is inactive, so one scene covers the cases
        // in which callbacks are partly or wholly withheld.
        project.Scene("First", """
            { "objects": [
                { "name": "A", "components": [ { "type": "SceneLoadingTests.Probe" } ], "children": [
                    { "name": "A1", "components": [ { "type": "SceneLoadingTests.Probe" }, { "type": "SceneLoadingTests.Probe", "enabled": false } ] },
                    { "name": "A2", "active": false, "components": [ { "type": "SceneLoadingTests.Probe" } ] } ] },
                { "name": "B", "tag": "Player", "components": [ { "type": "SceneLoadingTests.Probe" } ] } ] }
            """);
        project.Scene("Second", """{ "objects": [ { "name": "C", "tag": "Player", "components": [ { "type": "SceneLoadingTests.Probe" } ] } ] }""");
        project.Scene("Third", """{ "objects": [ { "name": "B", "components": [ { "type": "SceneLoadingTests.Probe" } ] } ] }""");
        project.Open();
    }

    public void Dispose() => project.Dispose();

    public sealed class Probe : Behaviour
    {
        protected internal override void Awake() => calls.Add(Name + ".Awake");
        protected internal override void OnEnable() => calls.Add(Name + ".OnEnable");
        protected internal override void Start() => calls.Add(Name + ".Start");
        protected internal override void Update() => calls.Add(Name + ".Update");
        protected internal override void OnDisable() => calls.Add(Name + ".OnDisable");
        protected internal override void OnDestroy() => calls.Add(Name + ".OnDestroy");
        protected internal override void OnApplicationQuit() => calls.Add(Name + ".OnApplicationQuit");
    }

    /// <summary>
    /// Creates a new object in the middle of a teardown, the moment at which it could slip into the
    /// wrong scene.
    /// </summary>
    private sealed class MakesOnDestroy : Behaviour
    {
        protected internal override void OnDestroy() => new GameObject("Straggler").AddComponent<Probe>();
    }

    [Fact]
    public void RootsKeepTheirOrderWhateverIsTakenOutAndTheViewFollows()
    {
        var scene = SceneManager.LoadSceneFromJson("Many", """{ "objects": [ { "name": "r0" }, { "name": "r1" }, { "name": "r2" }, { "name": "r3" }, { "name": "r4" }, { "name": "r5" } ] }""")!;
        // Fetched once and used to the end, so the later assertions also prove that the view
        // follows changes made to the scene.
        var view = scene.RootObjects;
        string Names() => string.Join(",", view.Select(r => r.Name));
        GameObject Root(string name) => view.First(r => r.Name == name);

        // Takes out the first, a middle and the last root, the positions where closing the gaps
        // could go wrong; r1, r2 and r4 must keep their order.
        EngineObject.Destroy(Root("r0"));
        EngineObject.Destroy(Root("r3"));
        EngineObject.Destroy(Root("r5"));
        EngineLoop.Step();
        Assert.Equal("r1,r2,r4", Names());
        Assert.Equal(3, view.Count);
        Assert.Equal(3, scene.RootCount);
        Assert.Equal("r4", view[2].Name);
        // Sibling indices close up after the removals: r2 moves from 2 to 1.
        Assert.Equal(1, Root("r2").Transform.GetSiblingIndex());

        var moved = new GameObject("late");
        Assert.Equal("r1,r2,r4,late", Names());
        moved.Transform.SetAsFirstSibling();
        Assert.Equal("late,r1,r2,r4", string.Join(",", scene.GetRootGameObjects().Select(r => r.Name)));
        // Giving a root a parent takes it out of the root list, so r4 moves from index 3 to 2.
        Root("r2").Transform.SetParent(Root("r1").Transform, false);
        Assert.Equal("late,r1,r4", Names());
        Assert.Equal(2, Root("r4").Transform.GetSiblingIndex());
    }

    [Fact]
    public void AnObjectMadeWhileAnOldSceneIsTornDownGoesWithIt()
    {
        SceneManager.LoadScene("First")!.RootObjects[0].AddComponent<MakesOnDestroy>();
        // LoadScene defaults to Single mode, so this load marks First for removal, and the object
        // from OnDestroy must vanish with it.
        var second = SceneManager.LoadScene("Second")!;
        calls.Clear();

        // A full frame runs so that a surviving Straggler would be seen through its Update call.
        EngineLoop.Step();

        Assert.DoesNotContain("Straggler.Update", calls);
        // Inactive objects are included in the search, so the leftover could not hide by being
        // switched off.
        Assert.Equal(new[] { "C" }, SceneManager.GetAllObjects(activeOnly: false).Select(o => o.Name));
        Assert.Same(second, SceneManager.ActiveScene);
    }

    [Fact]
    public void LoadingBuildsTheTreeThenAwakesInPreOrderThenStartsBeforeTheFirstUpdate()
    {
        var seenByEvent = new List<string>();
        SceneManager.SceneLoaded += OnLoaded;
        try
        {
            var scene = SceneManager.LoadScene("First")!;
            // Awake and OnEnable run in pairs, parent before child. The third A1 entry is the
            // disabled probe, which gets Awake but no OnEnable; A2 is inactive and is missing
            // altogether.
            Assert.Equal(new[]
            {
                "A.Awake", "A.OnEnable", "A1.Awake", "A1.OnEnable", "A1.Awake", "B.Awake", "B.OnEnable",
            }, calls);
            // The number is the count of calls at the moment of the event: 7 means that the whole
            // Awake pass was over before SceneLoaded was raised.
            Assert.Equal(new[] { "First:Single:7" }, seenByEvent);
            Assert.Same(scene, SceneManager.ActiveScene);
            Assert.Equal(0, scene.BuildIndex);

            calls.Clear();
            EngineLoop.Step();
            // Every Start comes before the first Update, and the disabled probe on A1 gets
            // neither.
            Assert.Equal(new[] { "A.Start", "A1.Start", "B.Start", "A.Update", "A1.Update", "B.Update" }, calls);
        }
        finally
        {
            // The event is static, so a handler left behind would go on firing in other tests.
            SceneManager.SceneLoaded -= OnLoaded;
        }

        void OnLoaded(Scene s, LoadSceneMode mode) => seenByEvent.Add(s.Name + ":" + mode + ":" + calls.Count);
    }

    [Fact]
    public void SingleLoadTearsDownOldScenesBeforeTheNewAwakeButKeepsKeptObjects()
    {
        SceneManager.LoadScene("Second");
        var kept = GameObject.Find("C")!;
        // Moves C out of Second, so that scene is torn down later without destroying it.
        EngineObject.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("Third", LoadSceneMode.Additive);
        var unloaded = new List<string>();
        SceneManager.SceneUnloaded += OnUnloaded;
        calls.Clear();
        try
        {
            SceneManager.LoadScene("First");
        }
        finally
        {
            SceneManager.SceneUnloaded -= OnUnloaded;
        }

        // B of the scene Third is disabled and destroyed before anything in First wakes up.
        Assert.Equal(new[] { "B.OnDisable", "B.OnDestroy", "A.Awake" }, calls.Take(3));
        Assert.DoesNotContain("C.OnDestroy", calls);
        // Second is reported as unloaded although its one object was kept, and scenes are reported
        // in the order in which they were loaded.
        Assert.Equal(new[] { "Second", "Third" }, unloaded);
        Assert.Equal(new[] { "First" }, SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.True(kept.Exists());
        Assert.False(SceneManager.IsLoaded("Second"));

        void OnUnloaded(Scene s) => unloaded.Add(s.Name);
    }

    [Fact]
    public void SearchesGoThroughScenesInLoadOrderThenKeptObjectsAndSeeActiveObjectsOnly()
    {
        SceneManager.LoadScene("Second");
        var kept = new GameObject("B");
        // Shares its name with the B objects in First and Third and its tag with C and First's B,
        // so only the search order decides which one is found.
        kept.Tag = "Player";
        EngineObject.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("First", LoadSceneMode.Additive);
        SceneManager.LoadScene("Third", LoadSceneMode.Additive);

        var b = GameObject.Find("B")!;
        // The kept B was created earlier, yet First's B is found: loaded scenes are searched
        // before kept objects.
        Assert.Equal("First", b.Scene!.Name);
        Assert.Equal(new[] { "Second", "First", "DontDestroyOnLoad" }, GameObject.FindGameObjectsWithTag("Player").Select(g => g.Scene!.Name));
        Assert.Null(GameObject.Find("A2"));
        // A1 appears twice because a disabled component on an active object still counts; A2 is
        // left out because the object is inactive. The kept B has no Probe.
        Assert.Equal(new[] { "C", "A", "A1", "A1", "B", "B" }, GameObject.FindObjectsOfType<Probe>().Select(p => p.Name));

        b.SetActive(false);
        // With First's B switched off, the search moves on to Third, still ahead of the kept
        // object.
        Assert.Equal("Third", GameObject.Find("B")!.Scene!.Name);
        // Additive loads leave the active scene as it was.
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Valid indices are 0 to 2, so 3 and -1 lie just outside on either side.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "Cannot load the scene 'Nowhere': it is not in the project's build list.")]
    [InlineData("3", "Cannot load the scene at build index 3: the build list has 3 scenes.")]
    [InlineData("-1", "Cannot load the scene at build index -1: the build list has 3 scenes.")]
    public void UnknownNamesOrIndicesStartNoLoadAndLogAnError(string target, string message)
    {
        SceneManager.LoadScene("Second");
        using var log = EngineLog.Capture();
        // Numeric rows go to the index overloads and the others to the name overloads, so one test
        // body serves both.
        var isIndex = int.TryParse(target, out var index);

        var operation = isIndex ? SceneManager.LoadSceneAsync(index) : SceneManager.LoadSceneAsync(target);
        var scene = isIndex ? SceneManager.LoadScene(index) : SceneManager.LoadScene(target);

        Assert.Null(operation);
        Assert.Null(scene);
        // One message comes from the asynchronous call and one from the synchronous call, with the
        // same wording.
        Assert.Equal(new[] { message, message }, log.Errors.Select(e => e.Message));
        // Gives a wrongly started load time to show up before the scene list is checked.
        EngineLoop.RunFrames(3);
        Assert.Equal(new[] { "Second" }, SceneManager.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void AsyncLoadHeldAtNinetyPercentUntilActivationIsAllowed()
    {
        SceneManager.LoadScene("Second");
        var operation = SceneManager.LoadSceneAsync(2, LoadSceneMode.Additive)!;
        // Must be set before the first Step, or the load could activate before the test looks at
        // the held state.
        operation.AllowSceneActivation = false;
        var completed = 0;
        operation.Completed += _ => completed++;

        Assert.Equal((0f, false), (operation.Progress, operation.IsDone));
        var progress = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            EngineLoop.Step();
            progress.Add(operation.Progress);
        }
        // Pairs each value with the next one: progress may stand still but must not go back.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second));
        Assert.Equal(0.9f, progress[^1]);
        Assert.False(operation.IsDone);
        Assert.False(SceneManager.IsLoaded("Third"));
        // While activation is held, the objects of Third cannot be found either, not just the
        // scene's loaded flag.
        Assert.Null(GameObject.Find("B"));

        operation.AllowSceneActivation = true;
        // One frame is enough after release: it activates the scene, raises Completed once and
        // already runs Start on B.
        EngineLoop.Step();
        Assert.Equal((1f, true, 1), (operation.Progress, operation.IsDone, completed));
        Assert.True(SceneManager.IsLoaded("Third"));
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.Equal("Third", operation.Scene!.Name);
        Assert.Contains("B.Start", calls);
    }

    [Fact]
    public void ATaskCanWaitForAnAsyncLoadAndAnUnload()
    {
        SceneManager.LoadScene("Second");
        var host = new GameObject("Host").AddComponent<Probe>();
        var log = new List<string>();
        host.StartCoroutine(Run());
        EngineLoop.RunFrames(10);
        // Frames are counted from each request: the coroutine resumes two frames after asking for
        // the load and one frame after asking for the unload.
        Assert.Equal(new[] { "loaded First at frame 2", "unloaded at frame 1" }, log);
        Assert.Equal(new[] { "Second" }, SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.Contains("A.OnDestroy", calls);

        IEnumerator Run()
        {
            var start = Time.FrameCount;
            var load = SceneManager.LoadSceneAsync("First", LoadSceneMode.Additive)!;
            yield return load;
            log.Add("loaded " + load.Scene!.Name + " at frame " + (Time.FrameCount - start));
            // Restarts the count so that the unload is measured without the load's frames.
            start = Time.FrameCount;
            yield return SceneManager.UnloadSceneAsync("First");
            log.Add("unloaded at frame " + (Time.FrameCount - start));
        }
    }

    [Fact]
    public void UnloadingWhatIsNotLoadedOrTheOnlySceneIsRefused()
    {
        SceneManager.LoadScene("Second");
        using var log = EngineLog.Capture();
        // Two different refusals: First is not loaded at all, and Second is the only scene left.
        // Each returns null and logs one error.
        Assert.Null(SceneManager.UnloadSceneAsync("First"));
        Assert.Null(SceneManager.UnloadSceneAsync("Second"));
        Assert.Equal(2, log.Errors.Count());
        Assert.True(SceneManager.IsLoaded("Second"));
    }

    [Fact]
    public void QuitCallsOnApplicationQuitEverywhereThenTearsEverythingDown()
    {
        SceneManager.LoadScene("Second");
        // C was loaded first but is now a kept object, so it must come last in the quit order.
        EngineObject.DontDestroyOnLoad(GameObject.Find("C")!);
        SceneManager.LoadScene("First", LoadSceneMode.Additive);
        EngineLoop.Step();
        calls.Clear();

        EngineLoop.Quit();

        // TakeWhile stops at the first other callback, so a quit call that came after a teardown
        // call would land in rest and fail the check there.
        var quitCalls = calls.TakeWhile(c => c.EndsWith(".OnApplicationQuit")).ToList();
        // Scenes in load order, then kept objects; A2 never became active, so it never woke up.
        Assert.Equal(new[] { "A.OnApplicationQuit", "A1.OnApplicationQuit", "A1.OnApplicationQuit", "B.OnApplicationQuit", "C.OnApplicationQuit" }, quitCalls);
        var rest = calls.Skip(quitCalls.Count).ToList();
        Assert.All(rest, c => Assert.True(c.EndsWith(".OnDisable") || c.EndsWith(".OnDestroy"), c));
        Assert.Contains("C.OnDestroy", rest);
        Assert.True(rest.IndexOf("A.OnDisable") < rest.IndexOf("A.OnDestroy"));
        // Inactive objects are included, so the never woken A2 must be gone too.
        Assert.Empty(GameObject.FindObjectsOfType<Probe>(includeInactive: true));
        Assert.True(EngineLoop.HasQuit);
    }

    [Fact]
    public void Try_forms_hand_the_refusal_back_without_logging_it()
    {
        SceneManager.LoadScene("First");
        using var log = EngineLog.Capture();
        Assert.False(SceneManager.TryLoadSceneAsync("Nowhere", LoadSceneMode.Single, out var none, out var loadError));
        // On refusal the operation is null and the reason comes back as text.
        Assert.Null(none);
        Assert.Equal("Cannot load the scene 'Nowhere': it is not in the project's build list.", loadError);
        Assert.False(SceneManager.TryUnloadSceneAsync(SceneManager.GetSceneByName("First"), out _, out var onlyError));
        Assert.Equal("Cannot unload the scene 'First': it is the only loaded scene.", onlyError);
        // A null scene is refused with a message that has an empty name, not with an exception.
        Assert.False(SceneManager.TryUnloadSceneAsync(null, out _, out var missingError));
        Assert.Equal("Cannot unload the scene '': it is not loaded.", missingError);
        // Checked after all three refusals: the caller has the text and the log stays empty.
        Assert.Empty(log.Entries);

        // With a second scene loaded, First is no longer the only one and may be unloaded below.
        Assert.True(SceneManager.TryLoadSceneAsync("Second", LoadSceneMode.Additive, out var load, out _));
        EngineLoop.RunFrames(3);
        Assert.True(load.IsDone);
        Assert.True(SceneManager.TryUnloadSceneAsync(SceneManager.GetSceneByName("First"), out var unload, out _));
        // No frame has run since the accepted request, so First is still pending and a second
        // request is turned down with its own message.
        Assert.False(SceneManager.TryUnloadSceneAsync(SceneManager.GetSceneByName("First"), out _, out var pendingError));
        Assert.Equal("The scene 'First' is already being unloaded.", pendingError);
        EngineLoop.RunFrames(3);
        Assert.True(unload.IsDone);
        Assert.False(SceneManager.IsLoaded("First"));
    }
}
