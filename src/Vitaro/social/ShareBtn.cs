using System.Collections;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI;
using Vitaro.Storage;
using Vitaro.Analytics;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;

namespace Vitaro.Social;

/// <summary>
/// Shares a picture of the app with a text and the download link: a camera of its own renders
/// the share card into <see cref="basetexture"/>, the picture is saved as
/// "images/share/vitaro_share.png" (replaced by every share) and handed to the share sheet.
/// </summary>
public sealed class ShareBtn : Component
{
    public const string shareFolder = "share";
    public const string mimeType = "image/*";

    public string LINK = "https://www.vitaro.app/download";
    public string TITLE = "Vitaro";
    public RenderTexture? basetexture;
    public Camera? screenshotCam;

    /// <summary>The path of the last saved picture (empty before the first share).</summary>
    public string lastPath { get; private set; } = "";

    bool busy;

    public void Share(string shareInfo)
    {
        if (busy)
            return;
        StartCoroutine(CreateScreenshot(shareInfo));
    }

    public IEnumerator CreateScreenshot(string shareInfo)
    {
        if (basetexture == null || screenshotCam == null)
        {
            Log.Warning("ShareBtn: no camera or picture to share");
            yield break;
        }
        busy = true;
        // The camera draws its pass in this frame's render; the pixels are read once it is drawn.
        screenshotCam.gameObject.SetActive(true);
        yield return new WaitForEndOfFrame();
        string path;
        try
        {
            AnalyticsHandler.LogEvent("SocialShare", new Dictionary<string, string> { ["Share"] = shareInfo ?? "" });
            path = FileHandler.SaveImage(basetexture, shareFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Error("ShareBtn: the picture could not be saved: " + e.Message);
            UISystem.ShowError(LocaManager.GetString("SHARE_SAVE_FAILED"));
            yield break;
        }
        finally
        {
            screenshotCam.gameObject.SetActive(false);
            busy = false;
        }
        lastPath = path;
        NativeShare.Share(TITLE, LocaManager.GetString("Share.TEXT") + " " + LINK, path, mimeType);
    }
}
