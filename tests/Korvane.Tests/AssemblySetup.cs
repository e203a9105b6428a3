using System.Runtime.CompilerServices;

// Engine statics (time, input, physics, scenes, global buses) are process-wide,
// so test classes must not run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

internal static class TestDataFolder
{
    /// <summary>
    /// Saves, preferences and caches of every test go to a fresh temporary folder, never into the
    /// user's own data folder; tests that need their own folder still set one.
    /// </summary>
    [ModuleInitializer]
    internal static void UseTemporaryDataFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "korvane-tests-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Environment.SetEnvironmentVariable("KORVANE_DATA_DIR", folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        };
    }
}
