using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Engine.UI.Layout;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Layout;

namespace Vitaro.Tutorial;

/// <summary>
/// The overlay of one step: the screen dimmed except for a circle or rectangle cut out around the
/// step's element, an outline around the cut-out and a text box with "next" and "skip the
/// tutorial". It is a modal layer (<see cref="modal"/> on <see cref="view"/>): it takes every tap,
/// Enter goes on and the back key closes the step like "next".
/// The game clock stands still while a step is shown.
/// </summary>
public sealed class TutorialUI : Component
{
    /// <summary>Padding, gap and button row below the text (the row is two lines of the skip label higher at a large text size).</summary>
    public static float sizeOffset => 140 + Style.Grown(0, 24, 2);
    public const float circleAdd = 20;
    /// <summary>Room kept between the cut-out, the text box and the screen edge.</summary>
    public const float boxGap = 32;

    public static TutorialUI? instance { get; private set; }

    public RectTransform? baseTransform;
    /// <summary>Shown while a step is open; holds everything below.</summary>
    public GameObject? view;
    public Button? btn;
    public Button? skipBtn;
    public MaskGraphics[] masks = Array.Empty<MaskGraphics>();
    public MaskType prevType = MaskType.Circle;
    public RectTransform? textBorder;
    public Text? textField;
    public RectTransform? mask;
    public Image? maskImage;
    public RectTransform? border;
    public Image? borderImage;
    public CutoutImage? background;
    /// <summary>Makes the shown overlay take every key and tap; Escape closes the step.</summary>
    public Modal? modal;
    public string currID = "";

    TutorialStepData shown;

    public bool isShown => view != null && view.activeSelf;

    protected override void Awake()
    {
        instance = this;
        baseTransform ??= transform;
        if (TutorialManager.instance != null)
            TutorialManager.instance.tutorialUI = this;
        btn?.onClick.AddListener(Clicked);
        skipBtn?.onClick.AddListener(TutorialManager.SkipAll);
        if (background != null)
            background.hole = mask;
        if (modal != null)
        {
            modal.defaultButton = btn;
            modal.onCancel = Clicked;
            modal.isOpen = () => isShown;
        }
        view?.SetActive(false);
    }

    protected override void OnEnable() => LocaManager.reloadText += Relocalise;

    protected override void OnDisable() => LocaManager.reloadText -= Relocalise;

    /// <summary>A language switch while a step is shown re-writes its text (and the box's height).</summary>
    void Relocalise()
    {
        if (!isShown || string.IsNullOrEmpty(currID))
            return;
        SetText(currID);
        PlaceTextBox();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (TutorialManager.instance != null && TutorialManager.instance.tutorialUI == this)
            TutorialManager.instance.tutorialUI = null;
        if (isShown)
            Time.timeScale = 1;
    }

    public void Set(TutorialStepData stepData)
    {
        if (stepData.type == MaskType.Pause)
        {
            TutorialManager.PlayedTutorial(stepData.tutorialID);
            TutorialManager.CheckOtherTutorials();
            return;
        }
        currID = stepData.tutorialID;
        shown = stepData;
        Log.Info("Triggered Tutorial: " + currID);
        view?.SetActive(true);
        transform.SetAsLastSibling();
        PositionMask(stepData.type, stepData.target);
        SetText(currID);
        PlaceTextBox();
        Time.timeScale = 0;
    }

    /// <summary>The overlay's "next" button: records the step, hides the overlay and lets the next steps check themselves.</summary>
    public void Clicked()
    {
        if (!string.IsNullOrEmpty(currID))
        {
            TutorialManager.PlayedTutorial(currID);
            currID = "";
        }
        Hide();
        TutorialManager.CheckOtherTutorials();
    }

    /// <summary>Hides the overlay without recording the step (skipping and restarting record on their own).</summary>
    public void Close()
    {
        currID = "";
        if (isShown)
            Hide();
    }

    void Hide()
    {
        view?.SetActive(false);
        shown = default;
        Time.timeScale = 1;
    }

    protected override void LateUpdate()
    {
        // Follow the element while it settles (layout passes, a resized window).
        if (isShown && shown.target != null)
        {
            PositionMask(shown.type, shown.target);
            PlaceTextBox();
        }
    }

    /// <summary>Sizes and places the cut-out and its outline on <paramref name="target"/> (size 0 at the old place without one).</summary>
    public void PositionMask(MaskType type, RectTransform? target)
    {
        var size = Vector2.Zero;
        var offset = Vector2.Zero;
        bool hasTarget = target != null && target;
        if (hasTarget)
        {
            var own = TargetSize(target!);
            (size, offset) = MaskSize(type, own, target!.pivot);
            if (type != prevType)
                ApplyGraphics(type);
            foreach (var t in Parts())
            {
                t.anchorMin = target.anchorMin;
                t.anchorMax = target.anchorMax;
                t.pivot = target.pivot;
            }
        }
        foreach (var t in Parts())
        {
            t.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
            t.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        }
        if (hasTarget)
            foreach (var t in Parts())
            {
                t.SetWorldPosition(target!.worldPosition);
                t.anchoredPosition += offset / ParentScale(t);
            }
        if (background != null)
        {
            var b = background.transform;
            b.anchorMin = Vector2.Zero;
            b.anchorMax = Vector2.One;
            b.sizeDelta = Vector2.Zero;
            b.anchoredPosition = Vector2.Zero;
            background.holeShape = maskImage?.sprite?.shape;
        }
    }

    /// <summary>
    /// The cut-out's size and the shift of its pivot for an element of size <paramref name="own"/>:
    /// a rectangle takes the element's size; a circle the larger side + <see cref="circleAdd"/>,
    /// shifted so its centre stays on the element's centre whatever the pivot.
    /// </summary>
    public static (Vector2 size, Vector2 offset) MaskSize(MaskType type, Vector2 own, Vector2 pivot)
    {
        switch (type)
        {
            case MaskType.Rectangle:
                return (own, Vector2.Zero);
            case MaskType.Circle:
                float d = MathF.Max(own.X, own.Y) + circleAdd;
                var size = new Vector2(d, d);
                return (size, (pivot - new Vector2(0.5f)) * (size - own));
            default:
                return (Vector2.Zero, Vector2.Zero);
        }
    }

    void ApplyGraphics(MaskType type)
    {
        foreach (var m in masks)
            if (m.IsType(type))
            {
                if (maskImage != null) maskImage.sprite = m.GetSprite();
                if (borderImage != null) borderImage.sprite = m.GetBorder();
                prevType = type;
                return;
            }
    }

    IEnumerable<RectTransform> Parts()
    {
        if (mask != null) yield return mask;
        if (border != null) yield return border;
    }

    /// <summary>The element's size in the overlay's units (an element inside a scaled parent counts as drawn).</summary>
    Vector2 TargetSize(RectTransform target)
    {
        var scale = target.lossyScale / (mask != null ? ParentScale(mask) : Vector2.One);
        return target.rect.size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }

    static Vector2 ParentScale(RectTransform t)
    {
        var s = t.parent?.lossyScale ?? Vector2.One;
        return new Vector2(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y);
    }

    public void SetText(string locaID)
    {
        if (textField == null)
            return;
        textField.text = LocaManager.GetString("Tutorial." + locaID);
        if (textBorder != null)
        {
            // The box's column gives the text its width, the box's height follows from the text, and
            // the buttons then sit at the new bottom at once (a step can be tapped in its first frame).
            LayoutRebuilder.ForceRebuildLayoutImmediate(textBorder);
            textBorder.SetSizeWithCurrentAnchors(RectAxis.Vertical, textField.preferredHeight + sizeOffset);
            LayoutRebuilder.ForceRebuildLayoutImmediate(textBorder);
        }
    }

    /// <summary>Puts the text box below the cut-out, or above it when there is more room there.</summary>
    void PlaceTextBox()
    {
        if (textBorder == null || baseTransform == null)
            return;
        var screen = baseTransform.worldRect;
        float height = textBorder.rect.height * ParentScale(textBorder).Y;
        var hole = mask != null && mask.rect.height > 0 ? mask.worldRect : Rect.MinMax(0, screen.center.Y, 0, screen.center.Y);
        float below = hole.yMin - screen.yMin, above = screen.yMax - hole.yMax;
        float top;
        bool fitsBelow = below >= height + 2 * boxGap, fitsAbove = above >= height + 2 * boxGap;
        if (fitsBelow || (!fitsAbove && below >= above))
            top = MathF.Max(hole.yMin - boxGap, screen.yMin + boxGap + height);
        else
            top = MathF.Min(hole.yMax + boxGap + height, screen.yMax - boxGap);
        var pos = textBorder.worldPosition;
        float pivotToTop = (1 - textBorder.pivot.Y) * height;
        textBorder.SetWorldPosition(new Vector2(pos.X, top - pivotToTop));
    }
}
