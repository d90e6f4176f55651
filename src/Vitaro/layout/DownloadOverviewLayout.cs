using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Layout;

/// <summary>The section download overview: "download all" and one row per section with download/update and delete.</summary>
public static class DownloadOverviewLayout
{
    /// <summary>
    /// The overview inside a column of a menu page (the page scrolls): "download all" first, then
    /// one row per section, all laid out by the column.
    /// </summary>
    public static SectionDownloadOverview BuildInto(RectTransform column)
    {
        var overview = column.gameObject.AddComponent<SectionDownloadOverview>();
        var all = Widgets.PrimaryButton(column, "downloadAll", "DOWNLOAD_ALL", null);
        all.onClick.AddListener(overview.DownloadAll);
        overview.content = column;
        overview.sectionInfo = Row;
        return overview;
    }

    static readonly Sprite notDownloadedBg = Widgets.Rounded(Style.radiusCard);
    static readonly Sprite downloadedBg = Sprite.RoundedRect(Style.radiusCard, "row-downloaded");

    static GameObject Row()
    {
        var background = new GameObject("row").AddComponent<Image>();
        background.sprite = notDownloadedBg;
        background.color = Style.card;
        Widgets.Height(background, 128);
        var row = background.gameObject.AddComponent<SectionInfoDetail>();
        row.background = background;
        row.bgrounds = [notDownloadedBg, downloadedBg];
        background.gameObject.AddComponent<RowTint>();

        var icon = Widgets.Node(background.transform, "icon").AddComponent<RawImage>();
        Widgets.Pin(icon.transform, new Vector2(0, 0.5f), 88, 88, new Vector2(20, 0));
        icon.raycastTarget = false;
        row.icon = icon;
        var label = Widgets.PlainText(background.transform, "label", "", Style.small, Style.textPrimary, true);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Stretch(label.transform, 124, 0, 2 * Style.tapTarget + 24, 0);
        Widgets.FitHeight(background, label, 2 * Widgets.buttonTextPadding, 128);
        row.label = label;

        var download = Widgets.IconButton(background.transform, "download", MenuIcons.download, null, Style.brand);
        Widgets.Pin(download.transform, new Vector2(1, 0.5f), Style.tapTarget, Style.tapTarget, new Vector2(-Style.tapTarget - 16, 0));
        row.downloadBtn = download;
        row.downloadBtnImage = download.transform.Find("icon")!.GetComponent<Image>();
        row.icons = [MenuIcons.download, MenuIcons.update];
        var delete = Widgets.IconButton(background.transform, "delete", MenuIcons.delete, null, Style.wrong);
        Widgets.Pin(delete.transform, new Vector2(1, 0.5f), Style.tapTarget, Style.tapTarget, new Vector2(-8, 0));
        row.deleteBtn = delete;
        row.deleteBtnImage = delete.transform.Find("icon")!.GetComponent<Image>();

        var loadingGo = Widgets.Node(background.transform, "loading");
        Widgets.Pin(loadingGo.transform, new Vector2(1, 0.5f), 56, 56, new Vector2(-Style.tapTarget - 32, 0));
        var ring = loadingGo.AddComponent<Image>();
        ring.sprite = Sprite.Ring(0.2f, "loading-ring");
        ring.type = Image.Type.Filled;
        ring.raycastTarget = false;
        var loading = loadingGo.AddComponent<LoadingIndicator>();
        loading.indicator = ring;
        row.loading = loading;
        loadingGo.SetActive(false);
        return background.gameObject;
    }

    /// <summary>A downloaded row is white, one not on the device light grey.</summary>
    sealed class RowTint : Component
    {
        Sprite? last;

        protected override void LateUpdate()
        {
            var image = GetComponent<Image>();
            if (image == null || image.sprite == last)
                return;
            last = image.sprite;
            image.color = last == downloadedBg ? Style.card : Style.background with { r = 0.93f, g = 0.92f, b = 0.9f };
        }
    }
}
