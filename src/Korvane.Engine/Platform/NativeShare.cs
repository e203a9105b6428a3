namespace Korvane.Engine;

/// <summary>
/// The share sheet, built up and then shown with <see cref="Share"/>. On the desktop there is no sheet: the
/// request is logged, raised as <see cref="Shared"/> (or handed to <see cref="Handler"/>, which the player or a
/// test may install), and the callback hears the result on the main thread in the next frame. Files that do not
/// exist make the share fail with <see cref="ShareResult.NotShared"/>.
/// </summary>
public sealed class NativeShare
{
    private readonly List<string> files = new();
    private string subject = "";
    private string text = "";
    private string title = "";
    private string url = "";
    private Action<ShareResult, string?>? callback;

    /// <summary>Raised for every request that is shared.</summary>
    public static event Action<ShareRequest>? Shared;

    /// <summary>Performs a share instead of the log-only stand-in, returning its result.</summary>
    public static Func<ShareRequest, ShareResult>? Handler { get; set; }

    public NativeShare AddFile(string path)
    {
        if (!string.IsNullOrEmpty(path)) files.Add(path);
        return this;
    }

    public NativeShare SetSubject(string? value)
    {
        subject = value ?? "";
        return this;
    }

    public NativeShare SetText(string? value)
    {
        text = value ?? "";
        return this;
    }

    public NativeShare SetTitle(string? value)
    {
        title = value ?? "";
        return this;
    }

    public NativeShare SetUrl(string? value)
    {
        url = value ?? "";
        return this;
    }

    /// <summary>Called with the result and the app chosen (always null on the desktop).</summary>
    public NativeShare SetCallback(Action<ShareResult, string?>? value)
    {
        callback = value;
        return this;
    }

    public void Share()
    {
        var request = new ShareRequest(files.ToArray(), subject, text, title, url);
        var done = callback;
        ShareResult result;
        var missing = request.Files.FirstOrDefault(f => !File.Exists(f));
        if (missing is not null)
        {
            EngineLog.Error("Share: the file '" + missing + "' does not exist.");
            result = ShareResult.NotShared;
        }
        else if (request.Files.Count == 0 && subject.Length == 0 && text.Length == 0 && url.Length == 0)
        {
            EngineLog.Warning("Share: there is nothing to share.");
            result = ShareResult.NotShared;
        }
        else
        {
            EngineLog.Info("Share: subject \"" + subject + "\", text \"" + text + "\""
                + (request.Files.Count > 0 ? ", files " + string.Join(", ", request.Files) : ""));
            try
            {
                result = Handler is { } handler ? handler(request) : ShareResult.Shared;
                if (result == ShareResult.Shared) Shared?.Invoke(request);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
                result = ShareResult.NotShared;
            }
        }
        if (done is not null) MainThreadQueue.Post(() => done(result, null));
    }

    internal static void ResetState()
    {
        Shared = null;
        Handler = null;
    }
}
