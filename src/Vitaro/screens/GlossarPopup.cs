using Vitaro.Engine.UI;
using Vitaro.Quiz;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Screens;

/// <summary>
/// The glossary box: a term and its description in a small themed box laid over the texts next
/// to the tapped one, fading in and out over half a second.
/// </summary>
public sealed class GlossarPopup : IPopup
{
    public Graphic? background1;
    public Graphic? background2;
    public Graphic? button;
    public Text? headerText;
    public Text? popupText;
    public float fadeSpeed = 2f;

    public bool show;
    public float counter;
    public bool initialized;

    readonly List<(Graphic graphic, Color color)> faded = new();

    public void Init()
    {
        if (initialized)
            return;
        initialized = true;
        faded.Clear();
        foreach (var g in new[] { background1, background2, button, headerText, popupText })
            if (g != null)
                faded.Add((g, g.color));
        UISystem.AddPopup(this);
    }

    protected override void Start()
    {
        Init();
        if (show)
            return;
        ApplyAlpha(0);
        gameObject.SetActive(false);
    }

    /// <summary>Shows <paramref name="_text"/> with its description in a box over <paramref name="targetRect"/> and the field below it.</summary>
    public void Show(int sectionID, string _text, RectTransform targetRect)
    {
        Init();
        counter = 0;
        show = true;
        var record = QuizData.GetSectionDataByID(sectionID);
        var theme = QuizData.GetTheme(record?.colortheme ?? 0);
        if (background2 != null && !string.IsNullOrEmpty(theme.bgHint))
            SetLaidOutColor(background2, Color.FromHex(theme.bgHint));
        Place(targetRect);
        if (headerText != null)
            headerText.text = _text ?? "";
        if (popupText != null)
            popupText.text = Glossar.GetDesc(_text ?? "");
        ApplyAlpha(0);
        gameObject.SetActive(true);
    }

    void Place(RectTransform target)
    {
        if (background2 == null)
            return;
        var box = background2.rectTransform;
        box.anchorMin = target.anchorMin;
        box.anchorMax = target.anchorMax;
        box.pivot = target.pivot;
        var size = target.rect;
        box.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.width);
        box.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.height * 2 + 10);
        box.SetWorldPosition(target.worldPosition);
    }

    // The fade scales the colour the box was given; a theme colour replaces the laid-out one.
    void SetLaidOutColor(Graphic graphic, Color color)
    {
        for (int i = 0; i < faded.Count; i++)
            if (faded[i].graphic == graphic)
                faded[i] = (graphic, color);
        graphic.color = color;
    }

    public void Hide(bool _instant)
    {
        show = false;
        if (!_instant)
            return;
        counter = 0;
        ApplyAlpha(0);
        gameObject.SetActive(false);
    }

    protected override bool modalOpen => show;

    public override bool OnBackButton()
    {
        if (!show)
            return false;
        Hide(false);
        return true;
    }

    protected override void Update()
    {
        if (show)
        {
            counter = MathF.Min(1f, counter + fadeSpeed * Time.deltaTime);
            ApplyAlpha(counter);
            return;
        }
        counter -= fadeSpeed * Time.deltaTime;
        ApplyAlpha(counter);
        if (counter <= 0)
            gameObject.SetActive(false);
    }

    void ApplyAlpha(float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        foreach (var (graphic, color) in faded)
            if (graphic != null)
                graphic.color = color.WithAlpha(color.a * a);
    }
}
