using Vitaro.Engine.UI;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Ui;

/// <summary>
/// The shared fade of the text popups: every frame while the object is active the alpha factor
/// moves by <see cref="fadeSpeed"/> per second; each faded graphic shows its laid-out colour
/// with the alpha scaled by that factor. At 0 while hiding the popup deactivates.
/// </summary>
public abstract class TextPopup : IPopup
{
    public float fadeSpeed = 2f;
    public bool show;
    public float counter;
    public bool initialized;
    public Text? popupText;
    /// <summary>Further graphics of the layout that fade with the popup (card, title, button label).</summary>
    public List<Graphic> alsoFaded = new();

    readonly List<(Graphic graphic, Color color)> faded = new();

    /// <summary>The graphics this popup fades, as laid out.</summary>
    protected abstract IEnumerable<Graphic?> FadedGraphics();

    /// <summary>False lets the factor exceed the lower bound while fading out (the error popup only caps at 1).</summary>
    protected virtual bool clampAtZero => true;

    public void Init()
    {
        if (initialized)
            return;
        initialized = true;
        faded.Clear();
        foreach (var g in FadedGraphics().Concat(alsoFaded))
            if (g != null)
                faded.Add((g, g.color));
        UISystem.AddPopup(this);
        OnInit();
    }

    protected virtual void OnInit() { }

    /// <summary>Puts <paramref name="text"/> in and fades the popup in from nothing.</summary>
    protected void ShowText(string text)
    {
        Init();
        counter = 0;
        show = true;
        if (popupText != null)
            popupText.text = text ?? "";
        gameObject.SetActive(true);
    }

    protected override void Start()
    {
        Init();
        ApplyAlpha(0);
        if (!show)
            gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (show)
        {
            if (counter < 1)
            {
                counter += fadeSpeed * Time.deltaTime;
                ApplyAlpha(Factor());
            }
        }
        else
        {
            counter -= fadeSpeed * Time.deltaTime;
            ApplyAlpha(Factor());
            if (counter <= 0)
            {
                OnFadedOut();
                gameObject.SetActive(false);
            }
        }
    }

    float Factor() => clampAtZero ? Math.Clamp(counter, 0f, 1f) : MathF.Min(counter, 1f);

    protected virtual void OnFadedOut() { }

    protected void ApplyAlpha(float a)
    {
        a = MathF.Max(0, a);
        foreach (var (graphic, color) in faded)
            if (graphic != null)
                graphic.color = color.WithAlpha(color.a * a);
    }

    /// <summary>Starts the fade-out; <paramref name="instant"/> hides at once.</summary>
    public virtual void Hide(bool instant)
    {
        show = false;
        if (instant)
        {
            OnFadedOut();
            gameObject.SetActive(false);
            counter = 0;
            ApplyAlpha(0);
        }
    }

    protected override bool modalOpen => show;

    public override bool OnBackButton()
    {
        if (!show)
            return false;
        Hide(false);
        return true;
    }
}
