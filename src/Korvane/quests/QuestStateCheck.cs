/*
 * Walks a saved quest's nested dictionaries from the quest through its stages to their steps, and
 * throws at the first value of the wrong kind. It has to run before Stage.SetState and
 * Step.SetState, whose direct casts of "status", "steps" and "remain" rely on it. The "name"
 * entries are not checked, because Stage.SetState skips a step whose name matches none of its own.
 */
namespace Korvane.Quests;

/// <summary>
/// Checks a saved quest state whole before any of it is applied, so a damaged save fails its load without
/// leaving the quest half-restored.
/// </summary>
internal static class QuestStateCheck
{
    /// <exception cref="InvalidDataException">Names the quest, the key and what was found there.</exception>
    public static void Check(string questName, Dictionary<string, object?>? state)
    {
        if (state is null) throw Bad(questName, "", "is not a JSON object");
        if (state.GetValueOrDefault("storageKey") is not string)
            throw Bad(questName, "storageKey", Found(state, "storageKey", "text"));
        CheckStatus(questName, state, "");
        if (state.GetValueOrDefault("stages") is not Dictionary<string, object?> stages)
            throw Bad(questName, "stages", Found(state, "stages", "an object"));
        // An empty "stages" or "steps" object passes, as its loop just has nothing to check.
        foreach (var (stageKey, stageValue) in stages)
        {
            var stagePath = "stages." + stageKey;
            if (stageValue is not Dictionary<string, object?> stage) throw Bad(questName, stagePath, "holds " + Kind(stageValue) + ", not an object");
            CheckStatus(questName, stage, stagePath + ".");
            if (stage.GetValueOrDefault("steps") is not Dictionary<string, object?> steps)
                throw Bad(questName, stagePath + ".steps", Found(stage, "steps", "an object"));
            foreach (var (stepKey, stepValue) in steps)
            {
                var stepPath = stagePath + ".steps." + stepKey;
                if (stepValue is not Dictionary<string, object?> step) throw Bad(questName, stepPath, "holds " + Kind(stepValue) + ", not an object");
                CheckStatus(questName, step, stepPath + ".");
                // Negative numbers pass too: a step with a negative count starts with a negative
                // remain.
                if (step.GetValueOrDefault("remain") is not int)
                    throw Bad(questName, stepPath + ".remain", Found(step, "remain", "a whole number"));
            }
        }
    }

    /// <summary>
    /// The prefix is empty for the quest itself, else a path ending in a dot, such as
    /// "stages.Intro.".
    /// </summary>
    private static void CheckStatus(string questName, Dictionary<string, object?> state, string prefix)
    {
        // Only a boxed int passes, since SetState unboxes to int: a missing key, null or 1.0
        // fails, and so does 3, which has no QuestStatus.
        if (state.GetValueOrDefault("status") is not int number || number is < 0 or > 2)
            throw Bad(questName, prefix + "status", Found(state, "status", "a status (0, 1 or 2)"));
    }

    /// <summary>
    /// TryGetValue tells an absent key from one holding null: "remain" saved as "3" gives: holds
    /// the text "3", not a whole number.
    /// </summary>
    private static string Found(Dictionary<string, object?> state, string key, string expected) =>
        state.TryGetValue(key, out var value) ? "holds " + Kind(value) + ", not " + expected : "is missing";

    private static string Kind(object? value) => value switch
    {
        null => "null",
        string s => "the text \"" + (s.Length > 40 ? s[..40] + "..." : s) + "\"",
        bool b => b ? "true" : "false",
        Dictionary<string, object?> => "an object",
        System.Collections.IList => "a list",
        _ => "the number " + Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Returned, not thrown, so that callers' throw statements let the compiler treat their pattern
    /// variables as assigned afterwards.
    /// </summary>
    private static InvalidDataException Bad(string questName, string key, string problem) =>
        new("The saved state of the quest " + questName + " can't be loaded: " + (key.Length > 0 ? "\"" + key + "\" " : "it ") + problem + ".");
}
