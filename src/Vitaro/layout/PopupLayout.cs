using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>Builds the popups: a dimmed backdrop and a centred card; each popup object is named after its class.</summary>
public static class PopupLayout
{
    public const float cardWidth = Style.canvasWidth - 2 * Style.margin - 32;

    /// <summary>A popup's parts: the full-size root, its dimmed backdrop, the centred card and the card's content column.</summary>
    internal sealed record Frame(GameObject root, Image dim, CardFrame card, VerticalLayoutGroup column);

    internal static Frame MakeFrame(RectTransform parent, string name)
    {
        var root = Widgets.Node(parent, name);
        Widgets.Stretch(root.transform);
        var dim = root.AddComponent<Image>();
        dim.color = Style.dim;
        var card = Widgets.MakeCard(root.transform, "card");
        var t = card.root;
        t.anchorMin = t.anchorMax = t.pivot = new Vector2(0.5f, 0.5f);
        t.sizeDelta = new Vector2(cardWidth, 200);
        var fitter = card.root.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The card's height follows the content column; the column drives it through a layout group on the card.
        var cardGroup = card.root.gameObject.AddComponent<VerticalLayoutGroup>();
        cardGroup.padding = new RectOffset(Style.cardPadding, Style.cardPadding, Style.cardPadding + 8, Style.cardPadding);
        cardGroup.childControlWidth = true;
        cardGroup.childControlHeight = true;
        cardGroup.childForceExpandHeight = false;
        foreach (var n in new[] { "shadow", "shadow2", "face" })
            card.root.Find(n)!.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        card.content.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var column = Widgets.Column(card.root, "column", Style.gap);
        return new Frame(root, dim, card, column);
    }

    internal static Text Title(RectTransform column, string locaId)
    {
        var title = Widgets.Label(column, "title", locaId, Style.header, Style.textPrimary, true, TextAlignment.Center);
        return title;
    }

    internal static Text Body(RectTransform column, string name = "text")
    {
        var text = Widgets.Label(column, name, "", Style.body, Style.textPrimary, false, TextAlignment.Center);
        text.text = " ";
        return text;
    }

    internal static IEnumerable<Graphic> Faces(Frame f, params Graphic?[] more)
    {
        foreach (var g in f.card.root.GetComponentsInChildren<Graphic>(true))
            if (!more.Contains(g))
                yield return g;
    }

    public static ErrorPopup BuildErrorPopup(RectTransform parent)
    {
        var f = MakeFrame(parent, nameof(ErrorPopup));
        var col = f.column.transform;
        Title(col, "ERROR_TITLE");
        var text = Body(col);
        var code = Widgets.Label(col, "errorCode", "", Style.caption, Style.textSecondary, false, TextAlignment.Center);
        var close = Widgets.PrimaryButton(col, "close", "POPUP_OK", null);
        var popup = f.root.AddComponent<ErrorPopup>();
        close.onClick.AddListener(() => popup.Hide(false));
        popup.background = f.dim;
        popup.popupText = text;
        popup.errorCode = code;
        popup.errorMessages = ErrorTable.Load();
        popup.alsoFaded.AddRange(Faces(f, text));
        return popup;
    }

    public static SimplePopup BuildSimplePopup(RectTransform parent)
    {
        var f = MakeFrame(parent, nameof(SimplePopup));
        var col = f.column.transform;
        Title(col, "POPUP_NOTICE");
        var text = Body(col);
        var verify = Widgets.SecondaryButton(col, "requestVerification", "POPUP_REQUEST_VERIFICATION", null);
        var close = Widgets.PrimaryButton(col, "close", "POPUP_OK", null);
        var popup = f.root.AddComponent<SimplePopup>();
        close.onClick.AddListener(() => popup.Hide(false));
        popup.background = f.dim;
        popup.button = close.targetGraphic;
        popup.popupText = text;
        popup.requestVerificationMailBtn = verify;
        popup.requestVerificationMailTxt = verify.transform.Find("label")!.GetComponent<Text>();
        popup.alsoFaded.AddRange(Faces(f, text, close.targetGraphic, verify.targetGraphic, popup.requestVerificationMailTxt));
        verify.gameObject.SetActive(false);
        return popup;
    }

    public static SourcePopup BuildSourcePopup(RectTransform parent)
    {
        var f = MakeFrame(parent, nameof(SourcePopup));
        var col = f.column.transform;
        Title(col, "POPUP_SOURCE");
        var text = Body(col);
        text.fontSize = Style.small;
        var close = Widgets.PrimaryButton(col, "close", "POPUP_CLOSE", null);
        var popup = f.root.AddComponent<SourcePopup>();
        close.onClick.AddListener(() => popup.Hide(false));
        popup.background1 = f.dim;
        popup.background2 = f.card.face;
        popup.button = close.targetGraphic;
        popup.popupText = text;
        popup.alsoFaded.AddRange(Faces(f, text, f.card.face, close.targetGraphic));
        return popup;
    }

    /// <summary>The shared yes/no question: buttons "yes", "no" and the corner "close".</summary>
    public static YesNoQuestion BuildYesNoQuestion(RectTransform parent)
    {
        var f = MakeFrame(parent, nameof(YesNoQuestion));
        f.root.AddComponent<CanvasGroup>();
        var col = f.column.transform;
        Widgets.Spacer(col, 24);
        var text = Body(col);
        var yes = Widgets.PrimaryButton(col, "yes", "", null);
        var no = Widgets.SecondaryButton(col, "no", "", null);
        var close = Widgets.IconButton(f.card.root, "close", Icons.close, null, Style.textSecondary);
        close.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        Widgets.Pin(close.transform, new Vector2(1, 1), Style.tapTarget, Style.tapTarget, new Vector2(-4, -4));
        var popup = f.root.AddComponent<YesNoQuestion>();
        popup.text = text;
        popup.btnConfirm = yes;
        popup.btnTextConfirm = yes.transform.Find("label")!.GetComponent<Text>();
        popup.btnReject = no;
        popup.btnTextReject = no.transform.Find("label")!.GetComponent<Text>();
        popup.btnClose = close;
        return popup;
    }

    public static SecurityQuestionPopup BuildSecurityQuestionPopup(RectTransform parent)
    {
        var f = MakeFrame(parent, nameof(SecurityQuestionPopup));
        f.root.AddComponent<CanvasGroup>();
        var col = f.column.transform;
        var text = Body(col);
        var yes = Widgets.PrimaryButton(col, "yes", "SECURITY_CONFIRM", null);
        var no = Widgets.SecondaryButton(col, "no", "SECURITY_CANCEL", null);
        var popup = f.root.AddComponent<SecurityQuestionPopup>();
        popup.text = text;
        popup.btnConfirm = yes;
        popup.btnTextConfirm = yes.transform.Find("label")!.GetComponent<Text>();
        popup.btnReject = no;
        popup.btnTextReject = no.transform.Find("label")!.GetComponent<Text>();
        return popup;
    }

    /// <summary>Terms acceptance overlay: agreement page ("agree", "terms", "privacy") and terms page ("accept").</summary>
    public static EulaPopup BuildEulaPopup(RectTransform parent)
    {
        var root = Widgets.Node(parent, nameof(EulaPopup));
        Widgets.Stretch(root.transform);
        Widgets.Background(root.transform);
        var popup = root.AddComponent<EulaPopup>();
        var receiver = root.AddComponent<ClickForwarder>();
        receiver.target = popup.Click;

        var agreement = Widgets.Column(root.transform, "agreement", Style.gap,
            new RectOffset(Style.margin, Style.margin, 360, Style.margin));
        Widgets.Label(agreement.transform, "title", "EULA_TITLE", Style.title, Style.textPrimary, true, TextAlignment.Center);
        Widgets.Label(agreement.transform, "intro", "EULA_INTRO", Style.body, Style.textSecondary, false, TextAlignment.Center);
        Widgets.Spacer(agreement.transform, 24);
        Widgets.PrimaryButton(agreement.transform, "agree", "EULA_AGREE", receiver);
        Widgets.TextButton(agreement.transform, "terms", "EULA_TERMS", receiver);
        Widgets.TextButton(agreement.transform, "privacy", "EULA_PRIVACY", receiver);

        var eula = Widgets.Column(root.transform, "eula", Style.gap,
            new RectOffset(Style.margin, Style.margin, 360, Style.margin));
        Widgets.Label(eula.transform, "title", "EULA_TERMS", Style.title, Style.textPrimary, true, TextAlignment.Center);
        Widgets.Label(eula.transform, "text", "EULA_TEXT", Style.body, Style.textPrimary, false, TextAlignment.Center);
        Widgets.Spacer(eula.transform, 24);
        Widgets.PrimaryButton(eula.transform, "accept", "EULA_ACCEPT", receiver);

        var overlay = Widgets.Node(root.transform, "overlay").AddComponent<Image>();
        Widgets.Stretch(overlay.transform);
        overlay.color = Color.white.WithAlpha(0);
        popup.overlay = overlay;
        popup.objAgreement = agreement.gameObject;
        popup.objEula = eula.gameObject;
        return popup;
    }

    /// <summary>The token-check overlay with its try counter.</summary>
    public static LoadingScreen BuildLoadingScreen(RectTransform parent)
    {
        var root = Widgets.Node(parent, nameof(LoadingScreen));
        Widgets.Stretch(root.transform);
        Widgets.Background(root.transform);
        var spinner = Widgets.Node(root.transform, "indicator").AddComponent<Image>();
        spinner.sprite = Sprite.Ring(10, "ring");
        spinner.color = Style.brand;
        spinner.type = Image.Type.Filled;
        spinner.fillMethod = Image.FillMethod.Radial360;
        Widgets.Centered(spinner.transform, 120, 120, 0, 80);
        spinner.gameObject.AddComponent<LoadingIndicator>().indicator = spinner;
        var text = Widgets.Label(root.transform, "loadingText", "", Style.body, Style.textSecondary, false, TextAlignment.Center);
        Widgets.Centered(text.transform, Style.canvasWidth - 2 * Style.margin, 120, 0, -60);
        var screen = root.AddComponent<LoadingScreen>();
        screen.loadingText = text;
        return screen;
    }
}
