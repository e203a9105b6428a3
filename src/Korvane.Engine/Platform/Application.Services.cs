namespace Korvane.Engine;

public static partial class Application
{
    private static string memoryClipboard = "";

    /// <summary>
    /// Opens URLs for <see cref="OpenURL"/>; the player installs one that starts the browser. Without one
    /// the request is only logged.
    /// </summary>
    public static Action<string>? UrlHandler { get; set; }

    /// <summary>The system clipboard; null keeps the text inside the engine.</summary>
    public static IClipboardBackend? ClipboardBackend { get; set; }

    /// <summary>The text on the clipboard.</summary>
    public static string SystemCopyBuffer
    {
        get
        {
            var backend = ClipboardBackend;
            if (backend is null) return memoryClipboard;
            try
            {
                return backend.GetText() ?? "";
            }
            catch (Exception ex)
            {
                EngineLog.Error("Could not read the clipboard: " + ex.Message);
                return "";
            }
        }
        set
        {
            var text = value ?? "";
            var backend = ClipboardBackend;
            if (backend is null)
            {
                memoryClipboard = text;
                return;
            }
            try
            {
                backend.SetText(text);
            }
            catch (Exception ex)
            {
                EngineLog.Error("Could not write the clipboard: " + ex.Message);
            }
        }
    }

    /// <summary>
    /// Opens an absolute http, https or mailto address through <see cref="UrlHandler"/>. Addresses often come
    /// from outside (a variable, a save), so anything else (file:, javascript:, a relative or empty address)
    /// is refused with an error naming it and never reaches a handler.
    /// </summary>
    public static void OpenURL(string? url)
    {
        // The handler gets exactly what was checked: no surrounding blanks, and no control characters that
        // the parse would drop but a browser or opener might read as a second address.
        if (url is not null && url.Trim().Any(char.IsControl))
        {
            EngineLog.Error("OpenURL: '" + Printable(url) + "' is refused: it holds control characters.");
            return;
        }
        url = url?.Trim();
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            EngineLog.Error("OpenURL: '" + url + "' is not an absolute URL.");
            return;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto)
        {
            EngineLog.Error("OpenURL: '" + url + "' is refused: only http, https and mailto addresses are opened.");
            return;
        }
        var handler = UrlHandler;
        if (handler is null)
        {
            EngineLog.Info("OpenURL: " + uri.AbsoluteUri);
            return;
        }
        try
        {
            handler(url);
        }
        catch (Exception ex)
        {
            EngineLog.Error("OpenURL: could not open '" + url + "': " + ex.Message);
        }
    }

    private static string Printable(string text) => new(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>Pauses an attached editor; a player has none, so this does nothing.</summary>
    public static void DebugPause()
    {
    }

    static partial void ResetServices()
    {
        memoryClipboard = "";
        UrlHandler = null;
        ClipboardBackend = null;
        Preferences.ResetState();
        Screen.ResetState();
        ScreenCapture.Backend = null;
        Analytics.ResetState();
        NativeShare.ResetState();
        InterstitialAds.ResetState();
        AudioListener.ResetState();
        LocalClock.ResetState();
        DebugDraw.ResetState();
    }
}
