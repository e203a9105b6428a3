namespace Korvane.Engine;

/// <summary>
/// A controller asset: typed parameters and layers of states joined by transitions. One asset is
/// shared by every animator that uses it; the animators keep their own parameter values and playback.
/// Its file is JSON in the scene-file style (see <see cref="Parse"/>).
/// </summary>
public sealed class AnimatorController : EngineObject
{
    public List<AnimatorControllerParameter> Parameters { get; } = new();

    public List<AnimatorControllerLayer> Layers { get; } = new();

    /// <summary>The clips the states play.</summary>
    public List<AnimationClip> AnimationClips { get; } = new();

    public AnimatorControllerParameter? FindParameter(string name)
    {
        foreach (var parameter in Parameters)
            if (parameter.Name == name) return parameter;
        return null;
    }

    public AnimatorControllerLayer? FindLayer(string name) => Layers.FirstOrDefault(l => l.Name == name);

    /// <summary>Every hook of every state.</summary>
    public IEnumerable<StateMachineBehaviour> Behaviours => Layers.SelectMany(l => l.States).SelectMany(s => s.Behaviours);

    /// <summary>Reads a controller file; errors name the file and the JSON path.</summary>
    public static AnimatorController Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FileNotFoundException(path + ": the animator controller cannot be read (" + ex.Message + ").", path, ex);
        }
        var controller = Parse(text, path);
        if (controller.Name.Length == 0) controller.Name = Path.GetFileNameWithoutExtension(path);
        return controller;
    }

    /// <summary>
    /// Builds a controller from its JSON text (a project keeps it in a ".controller" file):
    /// <code>
    /// { "class": "AnimatorController", "name": "Door",
    ///   "parameters": [ { "name": "Open", "type": "Trigger" }, { "name": "Speed", "type": "Float", "default": 1.0 } ],
    ///   "clips": [ { "name": "Opening", "length": 0.5, "loop": false,
    ///                "events": [ { "time": 0.25, "functionName": "Creak", "floatParameter": 0.8 } ] } ],
    ///   "layers": [ { "name": "Base Layer", "defaultState": "Closed",
    ///     "states": [ { "name": "Closed", "clip": "Closed", "speed": 1,
    ///                   "behaviours": [ { "type": "MyHook", "someField": 3 } ],
    ///                   "transitions": [ { "to": "Opening", "conditions": [ { "mode": "If", "parameter": "Open" } ],
    ///                                      "hasExitTime": false, "exitTime": 0.9, "duration": 0.25 } ] } ],
    ///     "anyStateTransitions": [ ] } ] }
    /// </code>
    /// A state's "clip" is a clip's name or a clip object written in place. Hook fields are read like
    /// component fields in a scene file (errors there are logged and leave the field as constructed);
    /// asset references in them resolve against the current project's assets.
    /// </summary>
    public static AnimatorController Parse(string json, string file = "(controller)") =>
        new AnimatorControllerReader(file, Project.Current?.Assets).Read(json);

    /// <summary>File extension of controller files among a project's assets (their content is JSON).</summary>
    public const string FileExtension = ".controller";

    // Lets scene files and templates refer to controllers as { "asset": "animators/Door" }.
#pragma warning disable CA2255 // the asset loader must know controller files before any project loads
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterAssetLoader() =>
        AssetLoader.Register(FileExtension, static file =>
        {
            var controller = new AnimatorControllerReader(file.Source + "/" + file.AssetPath, Project.Current?.Assets).Read(file.ReadAllText());
            if (controller.Name.Length == 0) controller.Name = file.Name;
            return controller;
        });
#pragma warning restore CA2255
}
