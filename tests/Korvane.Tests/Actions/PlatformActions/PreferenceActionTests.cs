/*
 * Checks the actions that store, read, delete and save preferences, and the analytics action that
 * uses a preference as its mark. The constructor points Preferences at a file in a fresh temporary
 * folder, and Dispose undoes this and removes the folder. Set and Get run an action between a
 * preference key and a named global variable, so a test fills ValueHolder.Globals first and then
 * inspects either side.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Actions.PlatformActions;

/// <summary>The preference actions on the real preference file, kept in a temporary folder.</summary>
public sealed class PreferenceActionTests : IDisposable
{
    /// <summary>
    /// A random name gives each test its own file, so entries from one test cannot satisfy another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "korvane-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly VUKContext context = new();
    private readonly GameObject owner = new("Owner");

    public PreferenceActionTests()
    {
        EngineLoop.Reset();
        Preferences.FilePath = Path.Combine(folder, Preferences.FileName);
    }

    public void Dispose()
    {
        Preferences.FilePath = null!;
        EngineLoop.Reset();
        // The folder is only there if something was written, and deleting a missing one would
        // throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The variable is looked up by name when the action runs, so a reference may name one that
    /// does not exist; some tests rely on that.
    /// </summary>
    private static ValueReference Global(string name) => new() { isGlobal = true, referenceName = name };

    /// <summary>
    /// Adds a new component on each call, so calls do not share settings. The key matters only for
    /// the three actions that have a prefName; for the others the switch does nothing, and callers
    /// pass an empty key.
    /// </summary>
    private T Action<T>(string key) where T : VUKAction
    {
        var action = owner.AddComponent<T>();
        var prefName = new StringValue(key);
        switch (action)
        {
            case SetPrefAction set:
                set.prefName = prefName;
                break;
            case GetPrefAction get:
                get.prefName = prefName;
                break;
            case DeletePrefAction delete:
                delete.prefName = prefName;
                break;
        }
        return action;
    }

    private void Set(string key, string variable)
    {
        var set = Action<SetPrefAction>(key);
        set.value = Global(variable);
        set.Run(context);
    }

    /// <summary>
    /// The variable must already exist: its kind decides how the entry is read, and a missing one
    /// is not created.
    /// </summary>
    private void Get(string key, string variable)
    {
        var get = Action<GetPrefAction>(key);
        get.storeIn = Global(variable);
        get.Run(context);
    }

    /// <summary>
    /// Values go out from one set of variables and come back into another that starts at 0 and
    /// empty text, so a match proves the read happened. The text entry uses the key who for the
    /// variable name, which shows that the two names are independent.
    /// </summary>
    [Fact]
    public void EachKindOfVariableRoundTripsThroughAnEntryOfItsKind()
    {
        ValueHolder.Globals["hp"] = new IntegerValue(7);
        ValueHolder.Globals["speed"] = new FloatValue(2.5f);
        ValueHolder.Globals["name"] = new StringValue("Ada");
        Set("hp", "hp");
        Set("speed", "speed");
        Set("who", "name");
        Assert.Equal((7, 2.5f, "Ada"), (Preferences.GetInt("hp"), Preferences.GetFloat("speed"), Preferences.GetString("who")));

        ValueHolder.Globals["hp2"] = new IntegerValue(0);
        ValueHolder.Globals["speed2"] = new FloatValue(0f);
        ValueHolder.Globals["name2"] = new StringValue("");
        Get("hp", "hp2");
        Get("speed", "speed2");
        Get("who", "name2");
        // There is no such entry, so the variable is overwritten with the default of its kind: hp
        // goes from 7 to 0.
        Get("absent", "hp");
        var read = (((IVUKValue<int>)ValueHolder.Globals["hp2"]!).GetValue(context),
            ((IVUKValue<float>)ValueHolder.Globals["speed2"]!).GetValue(context),
            ((IVUKValue<string?>)ValueHolder.Globals["name2"]!).GetValue(context),
            ((IVUKValue<int>)ValueHolder.Globals["hp"]!).GetValue(context));
        Assert.Equal((7, 2.5f, "Ada", 0), read);
    }

    /// <summary>
    /// A yes-or-no variable is not a kind that can be stored, so no entry appears, and reading the
    /// number 7 into it leaves it true. A name with no variable behind it also does nothing in both
    /// directions.
    /// </summary>
    [Fact]
    public void AMissingVariableOrOneOfAnotherKindStoresAndReadsNothing()
    {
        Preferences.SetInt("hp", 7);
        ValueHolder.Globals["flag"] = new BoolValue(true);
        Set("flag", "flag");
        Set("x", "nobody");
        Get("hp", "nobody");
        Get("hp", "flag");

        Assert.False(Preferences.HasKey("flag"));
        Assert.False(Preferences.HasKey("x"));
        Assert.False(ValueHolder.Globals.ContainsKey("nobody"));
        Assert.True(((BoolValue)ValueHolder.Globals["flag"]!).GetValue(context));
    }

    /// <summary>
    /// A name that reads as null is treated like empty text, so the 3 is found under the empty key
    /// and no error is logged.
    /// </summary>
    [Fact]
    public void AKeyThatReadsAsNoTextIsTheEmptyKey()
    {
        ValueHolder.Globals["hp"] = new IntegerValue(3);
        var set = Action<SetPrefAction>("");
        set.prefName = new StringValue((string?)null);
        set.value = Global("hp");
        using var log = EngineLog.Capture();
        set.Run(context);
        Assert.Empty(log.Errors);
        Assert.Equal(3, Preferences.GetInt(""));
    }

    [Fact]
    public void DeletingOneEntryAllEntriesAndSavingNow()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetInt("b", 2);
        Action<DeletePrefAction>("a").Run(context);
        Assert.Equal((false, true), (Preferences.HasKey("a"), Preferences.HasKey("b")));

        Action<SavePrefsAction>("").Run(context);
        // Reading the file itself shows that the save reached the disk; HasKey would be true from
        // memory alone.
        Assert.Contains("\"b\"", File.ReadAllText(Preferences.FilePath));

        Action<DeletePrefsAction>("").Run(context);
        Assert.False(Preferences.HasKey("b"));
    }

    /// <summary>
    /// The mark is kept under "Analytics" followed by the action's id. Deleting all entries removes
    /// it, so the next run writes 1 again. With onlyRunOnce off, no mark is written for the new id.
    /// </summary>
    [Fact]
    public void TheFirstInteractionIsMarkedOnceAndAgainAfterTheEntriesAreDeleted()
    {
        var first = owner.AddComponent<AnalyticsFirstInteractionAction>();
        first.actionID = new StringValue("Tutorial");
        first.onlyRunOnce = new BoolValue(true);
        first.Run(context);
        Assert.Equal(1, Preferences.GetInt("AnalyticsTutorial"));

        Preferences.SetInt("AnalyticsTutorial", 5); // a mark that is there is not written again
        first.Run(context);
        Assert.Equal(5, Preferences.GetInt("AnalyticsTutorial"));

        owner.AddComponent<DeletePrefsAction>().Run(context);
        first.Run(context);
        Assert.Equal(1, Preferences.GetInt("AnalyticsTutorial"));

        first.onlyRunOnce = new BoolValue(false);
        first.actionID = new StringValue("Shop");
        first.Run(context);
        Assert.False(Preferences.HasKey("AnalyticsShop"));
    }

    [Fact]
    public void TheNameChecksAreErrorsOnTheirFields()
    {
        var set = Action<SetPrefAction>("");
        var get = Action<GetPrefAction>("");
        var delete = Action<DeletePrefAction>("");
        // Results without a field name are filtered out, so only the checks tied to a field are
        // compared, in the order Validate returns them.
        string[] Messages(VUKAction action) => action.Validate().Where(r => r.name != "").Select(r => r.type + " " + r.name + ": " + r.message).ToArray();

        Assert.Equal(new[] { "Error prefName: No name is set, so this will not work.", "Error value: No value is set, so this will not work." }, Messages(set));
        Assert.Equal(new[] { "Error prefName: No name is set, so this will not work.", "Error storeIn: No store in value set, so this will not work." }, Messages(get));
        Assert.Equal(new[] { "Error prefName: No name is set, so this will not work." }, Messages(delete));

        set.prefName = new StringValue("k");
        set.value = Global("hp");
        // A name and a reference are enough to clear both errors, although this test makes no
        // variable called hp: the check is on the setting, not on what it finds at run time.
        Assert.Empty(Messages(set));
    }
}
