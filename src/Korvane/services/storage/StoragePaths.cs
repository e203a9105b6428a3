namespace Korvane.Storage;

/// <summary>
/// Turns storage-key values into a file path under the persistent data folder. Every value is exactly one
/// folder level, so a value that could climb out of (or reach around) the data folder is refused.
/// </summary>
internal static class StoragePaths
{
    public const string Extension = ".kvs";

    /// <summary>
    /// The path of an item's file, from its key names and its state. For a list file the last key is left out
    /// of the folders (it names the entry inside the file).
    /// </summary>
    public static string FromItem(string root, IReadOnlyList<string> keyNames, IReadOnlyDictionary<string, object?> state,
        string typeName, string className, bool forList)
    {
        var folders = new List<string>(keyNames.Count);
        var count = forList ? keyNames.Count - 1 : keyNames.Count;
        for (var i = 0; i < count; i++)
        {
            var key = keyNames[i];
            var value = KeyValue(state, key, className);
            var isLast = i == keyNames.Count - 1;
            if (string.IsNullOrEmpty(value))
            {
                if (!isLast) throw new InvalidOperationException("Can't serialize " + className + " due to missing key " + key);
                continue;
            }
            CheckFolderName(value, "Can't serialize " + className + " due to invalid key " + key);
            folders.Add(value);
        }
        return Combine(root, folders, typeName);
    }

    /// <summary>
    /// The path of a file from key values in folder order (loads and the list-file writer). For a list file
    /// the last value is left out of the folders.
    /// </summary>
    public static string FromValues(string root, IReadOnlyList<string?> values, string typeName, bool forList)
    {
        var folders = new List<string>(values.Count);
        var count = forList ? values.Count - 1 : values.Count;
        for (var i = 0; i < count; i++)
        {
            var value = values[i];
            var isLast = i == values.Count - 1;
            if (string.IsNullOrEmpty(value))
            {
                if (!isLast) throw new InvalidOperationException("Can't serialize " + typeName + " due to missing key " + value);
                continue;
            }
            CheckFolderName(value, "Can't serialize " + typeName + " due to invalid key value");
            folders.Add(value);
        }
        return Combine(root, folders, typeName);
    }

    /// <summary>The value of a key in a state: it must be there and be a string (null and empty are left to the caller).</summary>
    public static string? KeyValue(IReadOnlyDictionary<string, object?> state, string key, string className)
    {
        if (!state.TryGetValue(key, out var raw))
            throw new InvalidOperationException("Can't serialize " + className + ": its state has no entry for the storage key " + key + ".");
        return raw switch
        {
            null => null,
            string s => s,
            _ => throw new InvalidOperationException("Can't serialize " + className + ": the storage key " + key
                + " holds a " + raw.GetType().Name + ", not a string."),
        };
    }

    /// <summary>Refuses a type name that is not a plain file name (it becomes the file's name stem).</summary>
    public static void CheckTypeName(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName) || !IsSingleName(typeName))
            throw new InvalidOperationException("Can't use '" + typeName + "' as a storage type name: it must be a plain file name.");
    }

    private static void CheckFolderName(string value, string message)
    {
        if (!IsSingleName(value)) throw new InvalidOperationException(message + ": '" + value + "' is not a single folder name.");
    }

    /// <summary>Refuses a list entry name that could not be written as itself (it names the entry in the file).</summary>
    public static void CheckEntryName(string value, string className, string key)
    {
        if (!IsWellFormed(value))
            throw new InvalidOperationException("Can't serialize " + className + " due to invalid key " + key + ": '" + value + "' is not well-formed Unicode.");
    }

    // Both separators are refused on every platform so that a save made on one reads back on another. A lone
    // surrogate would be written as U+FFFD, so two distinct keys would share one file.
    private static bool IsSingleName(string value) =>
        IsWellFormed(value)
        && value != "." && value != ".."
        && value.IndexOfAny(['/', '\\', '\0']) < 0
        && value.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !Path.IsPathRooted(value);

    /// <summary>Whether every surrogate in the text is one half of a pair.</summary>
    public static bool IsWellFormed(string value)
    {
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    private static string Combine(string root, List<string> folders, string typeName)
    {
        CheckTypeName(typeName);
        var fullRoot = Path.GetFullPath(root);
        var path = fullRoot;
        foreach (var folder in folders) path = Path.Combine(path, folder);
        path = Path.GetFullPath(Path.Combine(path, typeName + Extension));
        // Belt and braces: whatever the checks above missed, never touch a file outside the data folder.
        var prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!path.StartsWith(prefix, StringComparison.Ordinal))
            throw new InvalidOperationException("Refused to use '" + path + "': it lies outside the persistent data folder.");
        return path;
    }
}
