using System.Globalization;
using QuizFiles;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI;
using Vitaro.Quiz;
using Vitaro.Storage;
using Vitaro.App;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Screens;

/// <summary>One row of the download overview: download, update or delete one section's file.</summary>
public sealed class SectionInfoDetail : Component
{
    public const string deleteQuestion = "SECTION_DELETE_SECTION";

    public Image? background;
    public RawImage? icon;
    public Text? label;
    public Text? info;
    public Button? downloadBtn;
    public Button? deleteBtn;
    public Image? downloadBtnImage;
    public Image? deleteBtnImage;
    /// <summary>Row backgrounds: 0 not downloaded, 1 downloaded.</summary>
    public Sprite?[] bgrounds = new Sprite?[2];
    /// <summary>Download button sprites: 0 download, 1 update.</summary>
    public Sprite?[] icons = new Sprite?[2];
    public LoadingIndicator? loading;

    public SectionData? source { get; private set; }
    bool bound;

    bool Downloading => loading != null && loading.gameObject.activeSelf;

    public void SetData(SectionData data)
    {
        source = data;
        if (!bound)
        {
            downloadBtn?.onClick.AddListener(OnClick);
            deleteBtn?.onClick.AddListener(Delete);
            bound = true;
        }
        string id = data.section.ToString(CultureInfo.InvariantCulture);
        if (downloadBtn != null) downloadBtn.gameObject.name = "download_" + id;
        if (deleteBtn != null) deleteBtn.gameObject.name = "delete_" + id;
        if (label != null)
            label.text = data.name;
        // A refresh while this section's file is still loading keeps the sign (and the guard below).
        loading?.gameObject.SetActive(data.downloadActive);
        FetchIcon(data);
        loading?.SetColor(Color.FromHex(QuizData.GetTheme(data.colortheme).color));

        bool present = StorageHandler.HasFileInStorage(data.FileName, QuizData.quizFolder, "");
        if (downloadBtnImage != null)
            downloadBtnImage.sprite = icons[data.needsUpdate ? 1 : 0];
        bool canDownload = present ? data.needsUpdate : !string.IsNullOrEmpty(data.hash) && !data.isCommingSoon;
        downloadBtn?.gameObject.SetActive(canDownload);
        deleteBtn?.gameObject.SetActive(present);
        if (background != null)
            background.sprite = bgrounds[present ? 1 : 0];
    }

    void FetchIcon(SectionData data)
    {
        if (string.IsNullOrEmpty(data.icon))
            return;
        if (data.image != null)
            TextureLoaded(data.image);
        else if (StorageHandler.HasImageInStorage(data.icon, ""))
            StorageHandler.GetImageFromStorage(data.icon, TextureLoaded);
        else
            StorageHandler.DownloadImage("sectionIcons", data.icon, TextureLoaded);
    }

    public void TextureLoaded(Texture? texture)
    {
        if (icon != null && texture != null)
            icon.texture = texture;
    }

    public void OnClick()
    {
        if (source == null || downloadBtn == null || !downloadBtn.gameObject.activeSelf || Downloading || source.downloadActive)
            return;
        if (!OnlineTester.online)
        {
            UISystem.ShowError(Vitaro.Net.ServerError.offline, "");
            return;
        }
        loading?.gameObject.SetActive(true);
        if (!QuizData.DownloadSection(source.section, QuizLoaded))
            QuizLoaded(false);
    }

    public void QuizLoaded(bool value)
    {
        source?.downloadComplete -= QuizLoaded;
        loading?.gameObject.SetActive(false);
        if (!value)
            return;
        QuizData.UpdateServerList(true, false);
        Glossar.UpdateGlossar();
    }

    public void Delete()
    {
        if (source == null)
            return;
        YesNoQuestion.ShowPopup(source.section, deleteQuestion, DeleteSection, source.name);
    }

    public void DeleteSection(int id, bool value)
    {
        if (!value)
            return;
        QuizData.DeleteSection(id);
        QuizLoaded(true);
    }
}
