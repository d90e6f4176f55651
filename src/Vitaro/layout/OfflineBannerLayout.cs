using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Layout;

/// <summary>The offline strip across the top of the UI root (amber, one line of text).</summary>
public static class OfflineBannerLayout
{
    public const string name = "offlineBanner";

    public static OfflineBanner Build(RectTransform root, RectTransform screens)
    {
        var layer = Widgets.Node(root, name).transform;
        Widgets.Stretch(layer);
        var strip = Widgets.Node(layer, "offlineStrip");
        Widgets.TopBand(strip.transform, 0, OfflineBanner.height);
        var face = strip.AddComponent<Image>();
        face.color = Style.warning;
        face.raycastTarget = false;
        var text = Widgets.Label(strip.transform, "offlineText", "OFFLINE_BANNER", Style.caption, Style.textPrimary,
            bold: true, align: TextAlignment.Center);
        Widgets.Stretch(text.transform, Style.margin, 0, Style.margin, 0);
        text.verticalAlignment = TextVerticalAlignment.Middle;
        text.wordWrap = false;
        var banner = layer.gameObject.AddComponent<OfflineBanner>();
        banner.strip = strip;
        banner.screens = screens;
        strip.SetActive(false);
        return banner;
    }
}
