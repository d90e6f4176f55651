using Vitaro.Engine.Input;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Social;

/// <summary>
/// The desktop's share sheet, inside the app: the picture, the text with the link, and buttons
/// to copy the text, copy the picture (its path where the desktop cannot take pictures) and
/// open the folder that holds it.
/// </summary>
public sealed class ShareSheet : TextPopup, IShareSheet
{
    public Text? title;
    public RawImage? picture;
    public Text? pathText;
    public Text? feedback;
    public Button? copyTextBtn;
    public Button? copyPictureBtn;
    public Button? openFolderBtn;
    public Button? closeBtn;
    /// <summary>The graphics of the card, faded with the sheet.</summary>
    public List<Graphic> graphics = new();

    public string shownText { get; private set; } = "";
    public string shownPath { get; private set; } = "";

    Texture? shownPicture;

    protected override IEnumerable<Graphic?> FadedGraphics() => graphics;

    protected override void OnInit()
    {
        copyTextBtn?.onClick.AddListener(CopyText);
        copyPictureBtn?.onClick.AddListener(CopyPicture);
        openFolderBtn?.onClick.AddListener(OpenFolder);
        closeBtn?.onClick.AddListener(() => Hide(false));
    }

    public void Open(string titleText, string text, string path, string mimeType)
    {
        shownText = text ?? "";
        shownPath = path ?? "";
        ShowText(shownText);
        if (title != null)
            title.text = titleText ?? "";
        if (pathText != null)
            pathText.text = shownPath;
        SetFeedback("");
        ShowPicture(shownPath);
    }

    // The sheet shows the saved file itself, so what it shows is what gets shared.
    void ShowPicture(string path)
    {
        shownPicture?.Release();
        shownPicture = null;
        try
        {
            byte[] png = File.ReadAllBytes(path);
            if (PngInfo.TryReadSize(png, out int w, out int h))
                shownPicture = new Texture(w, h, png, "share picture");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("ShareSheet: cannot read " + path + ": " + e.Message);
        }
        if (picture != null)
        {
            picture.texture = shownPicture;
            picture.gameObject.SetActive(shownPicture != null);
        }
    }

    public void CopyText()
    {
        Clipboard.service.SetText(shownText);
        SetFeedback(LocaManager.GetString("SHARE_TEXT_COPIED"));
    }

    public void CopyPicture()
    {
        if (DesktopShareTools.CopyPicture(shownPath))
        {
            SetFeedback(LocaManager.GetString("SHARE_PICTURE_COPIED"));
            return;
        }
        Clipboard.service.SetText(shownPath);
        SetFeedback(LocaManager.GetString("SHARE_PATH_COPIED"));
    }

    public void OpenFolder()
    {
        if (!DesktopShareTools.OpenFolder(Path.GetDirectoryName(shownPath) ?? ""))
            SetFeedback(LocaManager.GetString("SHARE_FOLDER_FAILED"));
        else
            SetFeedback("");
    }

    void SetFeedback(string text)
    {
        if (feedback != null)
            feedback.text = text.Length > 0 ? text : " ";
    }

    protected override void OnDestroy()
    {
        shownPicture?.Release();
        shownPicture = null;
    }
}
