using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Screens;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>
/// The question screen: section image, counter and diamond badge on top, the question card with
/// its source button, four answer fields, the hint line and the submit button; the glossary box
/// lies over everything.
/// </summary>
public static class QuestionScreenLayout
{
    public const float topBar = 120;
    public const float questionTop = 128;
    public const float questionHeight = 340;
    public const float answersTop = questionTop + questionHeight + 24;
    public const float answerHeight = 156;
    public const float answerGap = 14;
    public static float answerTextSize => 26 * Style.textScale;
    public static float questionTextSize => Style.body;

    /// <summary>
    /// Above 100 % text the card, the answers and the hint no longer fit the screen at fixed
    /// places: they stack in a scroll view between the top bar and the submit button, each as
    /// high as its text, and the texts keep their size.
    /// </summary>
    static bool Flowing => Style.textScale > 1;

    public static IScreen Build(RectTransform parent)
    {
        var screen = UiLayout.NewScreen<QuestionScreen>(parent, ScreenID.Question, LumoMode.off);
        var root = screen.transform;

        var background = root.Find("background")!.gameObject;
        var backgroundButton = background.AddComponent<Button>();
        backgroundButton.useColorTransition = false;
        backgroundButton.keyboardFocusable = false;
        backgroundButton.onClick.AddListener(screen.BackgroundClick);

        BuildTopBar(screen, root);
        var area = root;
        if (Flowing)
        {
            var column = Widgets.ScrollColumn(root, "questionScroll", topBar, Style.margin + Style.primaryButtonHeight + 8, answerGap,
                new RectOffset(Style.margin, Style.margin, 8, 8));
            area = column.transform;
            // A tap beside the fields continues after an answer, as on the background.
            var scrollTap = column.transform.parent!.gameObject.AddComponent<Button>();
            scrollTap.useColorTransition = false;
            scrollTap.keyboardFocusable = false;
            scrollTap.onClick.AddListener(screen.BackgroundClick);
            screen.minTextSize = float.MaxValue;
            screen.scroll = column.transform.parent!.GetComponent<ScrollRect>();
        }
        BuildQuestionCard(screen, area);
        for (int i = 0; i < 4; i++)
            BuildAnswer(screen, area, i);

        var hint = Widgets.Label(area, "hint", "", Style.small, Style.textSecondary, false, TextAlignment.Center);
        hint.verticalAlignment = TextVerticalAlignment.Middle;
        if (Flowing) Widgets.FitHeight(hint, hint, 8, 44);
        else Widgets.TopBand(hint.transform, answersTop + 4 * answerHeight + 3 * answerGap + 8, 44, Style.margin, Style.margin);
        screen.submitText = hint;

        var submit = Widgets.PrimaryButton(root, "submit", "", screen);
        Widgets.BottomBand(submit.transform, Style.margin, Style.primaryButtonHeight, Style.margin, Style.margin);
        ScreenKit.OneLineLabels(submit.transform);
        screen.submitLabel = submit.transform.Find("label")!.GetComponent<Text>();

        screen.glossarPopup = GlossarPopupLayout.Build(root);

        screen.colorAnswerNormal = Style.textPrimary;
        screen.colorAnswerSelected = Style.textOnColor;
        screen.colorAnswerSelectedWrong = Style.textOnColor;
        screen.bgAnswerRight = Style.rightStrong;
        screen.bgAnswerWrong = Style.wrongStrong;
        screen.questionTextSize = questionTextSize;
        screen.answerTextSize = answerTextSize;
        return screen;
    }

    static void BuildTopBar(QuestionScreen screen, RectTransform root)
    {
        var imageFrame = Widgets.Panel(root, "sectionImageFrame", Style.card, 20);
        Widgets.Pin(imageFrame.transform, new Vector2(0, 1), 88, 88, new Vector2(Style.margin, -16));
        imageFrame.raycastTarget = false;
        var image = Widgets.Node(imageFrame.transform, "sectionImage").AddComponent<RawImage>();
        Widgets.Stretch(image.transform, 8, 8, 8, 8);
        image.raycastTarget = false;
        screen.sectionImage = image;

        var counter = Widgets.PlainText(root, "counter", "1/3", Style.header, Style.textPrimary, true, TextAlignment.Center);
        counter.font = FontFace.Counter;
        counter.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.TopBand(counter.transform, 16, 88, 224, 224);
        screen.counterText = counter;

        // Leaves the run (after a question), like Escape.
        var leave = Widgets.IconButton(root, "leave", Icons.close, screen, Style.textSecondary);
        Widgets.Pin(leave.transform, new Vector2(0, 1), Style.tapTarget, Style.tapTarget, new Vector2(Style.margin + 88 + 16, -16));

        var badge = Widgets.Node(root, "resultImage").AddComponent<Image>();
        Widgets.Pin(badge.transform, new Vector2(1, 1), 80, 80, new Vector2(-Style.margin - 4, -20));
        badge.raycastTarget = false;
        screen.resultImage = badge;
        screen.spritesGems = QuizSprites.gemBadges;
        screen.spriteResultRight = QuizSprites.resultRight;
        screen.spriteResultWrong = QuizSprites.resultWrong;
        screen.colorGems = Style.diamond;
        screen.colorResultRight = Style.right;
        screen.colorResultWrong = Style.wrong;
    }

    static void BuildQuestionCard(QuestionScreen screen, RectTransform root)
    {
        var card = Widgets.MakeCard(root, "questionCard");
        if (!Flowing) Widgets.TopBand(card.root, questionTop, questionHeight, Style.margin, Style.margin);
        card.face.raycastTarget = false;
        screen.questionImage = card.face;

        var question = Widgets.Label(card.root, "question", "", questionTextSize, Style.textPrimary);
        question.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Stretch(question.transform, Style.cardPadding + 4, Style.cardPadding, Style.cardPadding + 4, 72);
        if (Flowing) Widgets.FitHeight(card.root, question, Style.cardPadding + 72, 200);
        question.raycastTarget = true;
        var tap = question.gameObject.AddComponent<Button>();
        tap.useColorTransition = false;
        tap.keyboardFocusable = false;
        tap.onClick.AddListener(screen.OnQuestion);
        screen.questionText = question;

        var source = Widgets.IconButton(card.root, "source", Icons.info, null, Style.textSecondary);
        Widgets.Pin(source.transform, new Vector2(1, 0), Style.tapTarget, Style.tapTarget, new Vector2(-4, 0));
        source.onClick.AddListener(() => screen.ShowSourcePopup(true));
        var sourceLabel = Widgets.Label(card.root, "sourceLabel", "POPUP_SOURCE", Style.caption, Style.textSecondary, false, TextAlignment.Right);
        sourceLabel.verticalAlignment = TextVerticalAlignment.Middle;
        sourceLabel.wordWrap = false;
        Widgets.Pin(sourceLabel.transform, new Vector2(1, 0), 200, Style.tapTarget, new Vector2(-4 - Style.tapTarget + 8, 0));
    }

    static void BuildAnswer(QuestionScreen screen, RectTransform root, int i)
    {
        var field = Widgets.Panel(root, "answer" + i, Style.card, Style.radiusButton);
        if (!Flowing) Widgets.TopBand(field.transform, answersTop + i * (answerHeight + answerGap), answerHeight, Style.margin, Style.margin);
        var button = field.gameObject.AddComponent<Button>();
        button.targetGraphic = field;
        button.useColorTransition = false;

        // Once answered, the right answer turns "right" with a round check and a wrong pick "wrong"
        // with a round cross (the field colours are set by the screen); the tint is the area the
        // tutorial points at.
        var tint = Widgets.Panel(field.transform, "source", Color.clear, Style.radiusButton);
        Widgets.Stretch(tint.transform);
        tint.raycastTarget = false;
        var stripe = Widgets.Panel(field.transform, "mark2", Style.textOnColor, 5);
        Widgets.Stretch(stripe.transform, 0, 14, 0, 14);
        stripe.transform.anchorMax = new Vector2(0, 1);
        stripe.transform.sizeDelta = new Vector2(8, -28);
        stripe.transform.anchoredPosition = new Vector2(8, 0);
        stripe.raycastTarget = false;
        var mark = Widgets.Panel(field.transform, "mark", Style.textOnColor, 22);
        Widgets.Pin(mark.transform, new Vector2(0, 0.5f), 44, 44, new Vector2(26, 0));
        mark.raycastTarget = false;
        var check = Widgets.Picture(mark.transform, "check", QuizSprites.check, Style.rightStrong);
        Widgets.Stretch(check.transform, 6, 6, 6, 6);
        var crossMark = Widgets.Panel(field.transform, "cross", Style.textOnColor, 22);
        Widgets.Pin(crossMark.transform, new Vector2(0, 0.5f), 44, 44, new Vector2(26, 0));
        crossMark.raycastTarget = false;
        var cross = Widgets.Picture(crossMark.transform, "crossIcon", Icons.close, Style.wrongStrong);
        Widgets.Stretch(cross.transform, 6, 6, 6, 6);
        crossMark.gameObject.SetActive(false);
        screen.answerCrosses[i] = crossMark.gameObject;

        var text = Widgets.Label(field.transform, "text", "", answerTextSize, Style.textPrimary);
        text.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Stretch(text.transform, 84, 10, Style.cardPadding, 10);
        if (Flowing) Widgets.FitHeight(field, text, 20, answerHeight);

        screen.answerImages[i] = field;
        screen.answerButtons[i] = button;
        screen.answerSources[i] = tint.transform;
        screen.answerArrows2[i] = stripe.gameObject;
        screen.answerArrows[i] = mark.gameObject;
        screen.answerTexts[i] = text;
    }
}
