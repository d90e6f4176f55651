using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Tutorial;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>
/// The tutorial's overlay (above every screen and popup) and the steps of
/// <see cref="TutorialCatalog"/> placed on the screens' elements.
/// </summary>
public static class TutorialLayout
{
    public const string rootName = "tutorial";
    /// <summary>Width of the outline around a cut-out.</summary>
    public const float borderWidth = 6;
    public const float rectangleRadius = 16;
    public static readonly Color dim = new(0.06f, 0.08f, 0.08f, 0.62f);
    public static float buttonHeight => Style.Grown(Style.tapTarget, 24, 2);
    /// <summary>Between the text and the button row, and below the row.</summary>
    const float textGap = 16, buttonBottom = 12;

    public static TutorialUI Build(RectTransform uiRoot, IEnumerable<IScreen> screens)
    {
        TutorialCatalog.Attach(screens);

        var go = Widgets.Node(uiRoot, rootName);
        Widgets.Stretch(go.transform);
        var ui = go.AddComponent<TutorialUI>();
        ui.baseTransform = go.transform;
        var view = Widgets.Node(go.transform, "view");
        Widgets.Stretch(view.transform);
        ui.view = view;
        ui.modal = view.AddComponent<Modal>();

        var background = Widgets.Node(view.transform, "background").AddComponent<CutoutImage>();
        Widgets.Stretch(background.transform);
        background.color = dim;
        ui.background = background;

        var circle = new MaskGraphics(MaskType.Circle, Sprite.Circle("tutorialCircle"), Sprite.Ring(borderWidth, "tutorialRing"));
        var rectangle = new MaskGraphics(MaskType.Rectangle, Sprite.RoundedRect(rectangleRadius, "tutorialRect"),
            Sprite.Frame(borderWidth, rectangleRadius + borderWidth, "tutorialFrame"));
        ui.masks = [circle, rectangle];

        // The cut-out itself draws nothing: its shape is what the dimmed layer leaves open.
        var mask = Widgets.Node(view.transform, "mask").AddComponent<Image>();
        mask.sprite = circle.GetSprite();
        mask.color = Color.clear;
        mask.raycastTarget = false;
        ui.mask = mask.transform;
        ui.maskImage = mask;

        // The outline lies just outside the cut-out, so the element stays fully visible.
        var border = Widgets.Node(view.transform, "border");
        ui.border = border.transform;
        var outline = Widgets.Picture(border.transform, "outline", circle.GetBorder()!, Style.warning);
        Widgets.Stretch(outline.transform, -borderWidth, -borderWidth, -borderWidth, -borderWidth);
        ui.borderImage = outline;

        BuildTextBox(ui, view.transform);
        return ui;
    }

    static void BuildTextBox(TutorialUI ui, RectTransform parent)
    {
        var box = Widgets.Panel(parent, "textBorder", Style.card, Style.radiusCard);
        var t = box.transform;
        t.anchorMin = new Vector2(0, 0.5f);
        t.anchorMax = new Vector2(1, 0.5f);
        t.pivot = new Vector2(0.5f, 1);
        t.sizeDelta = new Vector2(-2 * Style.margin, 300);
        ui.textBorder = t;

        // The text takes what the box leaves above the button row: the box's height is the text's
        // plus TutorialUI.sizeOffset, which is the padding above, the gap and the row below it.
        var column = Widgets.Column(t, "layout", textGap, new RectOffset(0, 0, Style.cardPadding, buttonBottom));
        var textLane = Widgets.Row(column.transform, "textLane", 0, Widgets.Sides(Style.cardPadding));
        Widgets.Flexible(textLane);
        var text = Widgets.Label(textLane.transform, "textField", "", Style.body, Style.textPrimary);
        Widgets.Expand(text);
        ui.textField = text;

        // The skip label's text lines up with the text above (its button pads the label by 8).
        var buttons = Widgets.Row(column.transform, "buttons", 0, new RectOffset(Style.cardPadding - 8, Style.cardPadding, 0, 0));
        Widgets.Height(buttons, buttonHeight);
        var skip = Widgets.TextButton(buttons.transform, "tutorialSkip", "Tutorial.BUTTON_SKIP", null, TextAlignment.Left);
        Widgets.Fill(Widgets.Width(skip, 340));
        FitRow(skip);
        ui.skipBtn = skip;
        Widgets.FlexibleSpace(buttons.transform);

        var next = Widgets.PrimaryButton(buttons.transform, "tutorialNext", "Tutorial.BUTTON_NEXT", null);
        Widgets.Fill(Widgets.Width(next, 220));
        FitRow(next);
        ui.btn = next;
        ScreenKit.OneLineLabels(next.transform);
    }

    /// <summary>A button grows with its label but is never lower than the row.</summary>
    static void FitRow(Button button)
    {
        if (button.GetComponent<FitToText>() is { } fit)
            fit.minHeight = buttonHeight;
    }
}
