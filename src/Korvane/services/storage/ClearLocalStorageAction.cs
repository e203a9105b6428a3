using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Storage;

/// <summary>Wipes every saved item: all files and folders directly in the persistent data folder.</summary>
public class ClearLocalStorageAction : VUKInstantAction
{
    public override void DoAction(VUKContext context)
    {
        var root = Application.PersistentDataPath;
        foreach (var file in Directory.GetFiles(root))
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One locked file must not keep the rest of the saves.
                EngineLog.Error(e.Message, this);
            }
        }
        foreach (var folder in Directory.GetDirectories(root)) Directory.Delete(folder, recursive: true);
    }
}
