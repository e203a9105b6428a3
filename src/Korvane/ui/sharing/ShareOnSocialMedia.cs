using System.Collections;
using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Sharing;

/// <summary>
/// Shares the player's score: copies it onto the share panel with today's date, then, once the frame with the
/// panel is drawn, writes the screen as "sharedImage.png" in the temporary cache folder (replacing the last
/// one) and hands it to the share sheet. Driven by a widget's persistent call to <see cref="ShareScore"/>.
/// A widget the scene left out is skipped with a warning naming the field; a failed write shares nothing.
/// </summary>
public class ShareOnSocialMedia : Behaviour
{
    public const string ImageFile = "sharedImage.png";
    public const string Subject = "This is my score";
    public const string Message = "share your score with your friends";

    public GameObject? Panel_share;
    public Text? txtPanelScore;
    public Text? txtHomeScore;
    public Text? txtDate;

    public void ShareScore()
    {
        if (Present(txtPanelScore, nameof(txtPanelScore)) && Present(txtHomeScore, nameof(txtHomeScore)))
            txtPanelScore!.Value = txtHomeScore!.Value;
        if (Present(txtDate, nameof(txtDate)))
        {
            var today = LocalClock.Now;
            txtDate!.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", today.Month, today.Day, today.Year);
        }
        if (Present(Panel_share, nameof(Panel_share))) Panel_share!.SetActive(true);
        StartCoroutine(TakeScreenShotAndShare());
    }

    public IEnumerator TakeScreenShotAndShare()
    {
        yield return new WaitForEndOfFrame();
        var image = new Texture2D(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        image.ReadPixels(0, 0, image.Width, image.Height, 0, 0);
        image.Apply();
        var path = Path.Combine(Application.TemporaryCachePath, ImageFile);
        try
        {
            File.WriteAllBytes(path, image.EncodeToPNG());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("ShareOnSocialMedia: could not write the screenshot '" + path + "': " + ex.Message, this);
            yield break;
        }
        finally
        {
            Destroy(image);
        }
        new NativeShare().AddFile(path).SetSubject(Subject).SetText(Message).Share();
        if (Panel_share.Exists()) Panel_share!.SetActive(true);
    }

    private bool Present(EngineObject? widget, string field)
    {
        if (widget.Exists()) return true;
        EngineLog.Warning("ShareOnSocialMedia: " + field + " is not set, so that step is skipped.", this);
        return false;
    }
}
