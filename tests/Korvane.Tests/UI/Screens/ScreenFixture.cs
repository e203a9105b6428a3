/*
 * Builds a small project in a temporary directory, opens it, loads its one scene and steps the
 * engine once, so that a test starts with a running UIService. The templates carry Recorder
 * actions that write to a static Journal, which is how tests see the order in which start and stop
 * actions ran. Open sends a template through the service and finds the resulting copy by its
 * "(Clone)" name. The engine loop, the open project, the preferences path and the Journal are
 * static, so one fixture must be disposed before the next is built.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.UI.Screens;

/// <summary>
/// A project on a headless screen with three resolutions: a conductor whose screen service copies a main
/// canvas with the four mount points, window templates of each type, and a private preferences file.
/// </summary>
public sealed class ScreenFixture : IDisposable
{
    /// <summary>
    /// The Guid gives each fixture its own directory, so leftovers from one run cannot leak into
    /// another.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "korvane-screens-" + Guid.NewGuid().ToString("N"));
    private readonly string prefsFile;

    /// <summary>What the recorders saw, in order: "name:start", "name:stop".</summary>
    public static readonly List<string> Journal = new();

    /// <summary>An action that writes its name to <see cref="Journal"/> and, when told to, never ends.</summary>
    public sealed class Recorder : VUKAction
    {
        public string label = "";
        public bool hang;

        public override Deferred Run(VUKContext context)
        {
            // A second Run during a run that has not ended returns the same deferred and adds no
            // further Journal entry.
            if (IsRunning) return runDeferred!;
            var run = base.Run(context);
            // An entry has three parts, label, phase and owner's name, as in
            // "Dialog:start:Dialog(Clone)". The phase comes from the action's own type, so a Stop
            // action journals ":stop" when it is run.
            Journal.Add(label + (HasActionType(VUKActionType.Stop) ? ":stop" : ":start") + ":" + context.owner?.Name);
            // The entry is already written here, so a hanging action still shows up in the Journal
            // while its deferred stays pending.
            if (!hang) Stop();
            return run;
        }
    }

    /// <summary>A bound widget that notes the context it is handed and its close.</summary>
    public sealed class ContextProbe : DataBindBase
    {
        /// <summary>
        /// Stays null until SetContext is called, and keeps the very instance passed in so that
        /// tests can compare by reference.
        /// </summary>
        public VUKContext? handed;
        public int closes;

        public override void SetContext(VUKContext newContext)
        {
            handed = newContext;
            base.SetContext(newContext);
        }

        public override void OnClose() => closes++;
    }

    /// <summary>
    /// The argument is raw JSON placed right after the "type" of the UIService component, so it
    /// must be empty or begin with a comma. An empty one leaves the service without a MainCanvas.
    /// </summary>
    public ScreenFixture(string serviceFields = """, "MainCanvas": { "asset": "templates/MainCanvas", "component": "Canvas" }""")
    {
        // Clears what an earlier test left in the static engine state and the Journal before
        // anything new is set up.
        EngineLoop.Reset();
        Journal.Clear();
        prefsFile = Path.Combine(root, "prefs.json");
        // The first two resolutions leave out refreshRate and the third sets 30, which covers both
        // the default and an explicit rate.
        Write("project.json", """
            { "title": "Screens", "scenes": ["Main"],
              "window": { "width": 1280, "height": 720, "resolutions": [
                { "width": 800, "height": 600 }, { "width": 1280, "height": 720 }, { "width": 1920, "height": 1080, "refreshRate": 30 } ] } }
            """);
        // Replace is case-sensitive, so it fills the SERVICE placeholder and leaves the
        // "UIService" type name alone.
        Write("scenes/Main.json", """
            { "objects": [
              { "name": "Conductor", "components": [ { "type": "Conductor" } ], "children": [
                { "name": "Screens", "components": [ { "type": "UIService" SERVICE } ] } ] },
              { "name": "EventSystem", "components": [ { "type": "EventSystem" } ] } ] }
            """.Replace("SERVICE", serviceFields));
        // The four children are named after the window types, and an opened window is expected
        // under the child that bears its type's name.
        Write("assets/templates/MainCanvas.json", """
            { "name": "MainCanvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas" }, { "type": "GraphicRaycaster" } ],
              "children": [ { "name": "HUD", "components": [ { "type": "RectTransform" } ] }, { "name": "Dialog", "components": [ { "type": "RectTransform" } ] },
                            { "name": "Panel", "components": [ { "type": "RectTransform" } ] }, { "name": "Popup", "components": [ { "type": "RectTransform" } ] } ] }
            """);
        // Every type gets one start action and one Stop action with the same label, so only the
        // phase in the Journal tells them apart.
        foreach (var type in new[] { "HUD", "Dialog", "Panel", "Popup" })
            Window(type, type, """
                , "children": [ { "name": "Opening", "components": [ { "type": "ScreenFixture.Recorder", "label": "NAME" } ] },
                                { "name": "Closing", "components": [ { "type": "ScreenFixture.Recorder", "label": "NAME", "actionTypes": "Stop" } ] } ]
                """.Replace("NAME", type));
        Write("assets/templates/NoMounts.json", """{ "name": "NoMounts", "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ] }""");
        // One probe sits directly below the window and one a level deeper, so tests can tell what
        // reaches direct children from what reaches all descendants.
        Window("Bound", "Dialog", """
            , "children": [ { "name": "Direct", "components": [ { "type": "RectTransform" }, { "type": "ScreenFixture.ContextProbe" } ],
                              "children": [ { "name": "Deep", "components": [ { "type": "RectTransform" }, { "type": "ScreenFixture.ContextProbe" } ] } ] },
                            { "name": "Closer", "components": [ { "type": "RectTransform" } ], "children": [ { "name": "Button", "components": [ { "type": "RectTransform" } ],
                              "children": [ { "name": "Press", "components": [ { "type": "CloseThisUIScreenAction" } ] } ] } ] } ]
            """);
        // The StateMachine has to sit beside UIWindow on the same object, so it goes in through
        // the components argument rather than with the children.
        Window("Machine", "Dialog", """, "children": [ { "name": "Opening", "components": [ { "type": "ScreenFixture.Recorder", "label": "Machine" } ] } ]""", """, { "type": "StateMachine" }""");
        Window("Hanging", "Dialog", """, "children": [ { "name": "Opening", "components": [ { "type": "ScreenFixture.Recorder", "label": "Hanging", "hang": true } ] } ]""");
        // Order matters: the files must exist before the project opens, and the preferences path
        // is set before the scene loads. The single step then lets the scene's components start,
        // which the Service property relies on.
        Project.Open(root);
        Preferences.FilePath = prefsFile;
        SceneManager.LoadScene("Main");
        EngineLoop.Step();
    }

    /// <summary>Adds a window template: "templates/{name}" with a <see cref="UIWindow"/> of that type.</summary>
    public void Window(string name, string type, string rest = "", string components = "") =>
        Write("assets/templates/" + name + ".json",
            "{ \"name\": \"" + name + "\", \"components\": [ { \"type\": \"RectTransform\" }, { \"type\": \"UIWindow\", \"windowType\": \"" + type + "\" }" + components + " ]" + rest + " }");

    /// <summary>
    /// Creates missing directories and overwrites an existing file, so a test can also replace one
    /// of the templates written by the constructor.
    /// </summary>
    public void Write(string relative, string text)
    {
        var full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public UIService Service => Conductor.instance!.GetLocalServiceByInterface<IUIService>() as UIService ?? throw new InvalidOperationException("no screen service");

    /// <summary>The window template of that name, as authored content refers to it.</summary>
    public static UIWindow Template(string name) =>
        Project.Current!.LoadAsset("templates/" + name, typeof(UIWindow)) as UIWindow
        ?? throw new InvalidOperationException(name + " has no window");

    /// <summary>
    /// Asserts that the open finished within the call, so a template with a hanging start action
    /// cannot be opened this way. If the same template is opened twice, the copy returned is the
    /// one the service tracks under that name, the later one.
    /// </summary>
    public UIWindow Open(string name, VUKContext? context = null, Transform? parent = null)
    {
        var opening = Service.OpenUIElement(Template(name), context ?? new VUKContext(), parent);
        Assert.True(opening.called, name + " did not open at once");
        return Service.GetOpenUIElement(name + "(Clone)")!;
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        // The path is static and would otherwise go on pointing into the directory deleted below.
        Preferences.FilePath = "";
        // A file still in use leaves the directory behind instead of failing a test that has
        // already passed.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
