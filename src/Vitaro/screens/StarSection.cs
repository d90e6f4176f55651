using System.Collections;
using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Quiz;
using EngineAnimation = Vitaro.Engine.Animators.Animation;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;
using Vitaro.Engine.Sounds;

namespace Vitaro.Screens;

/// <summary>
/// The section screen's star after a quiz run: it flies in, counts the section's progress from
/// the old to the new value with a pling per step, announces a new or better certificate level
/// and flies out onto the section's own progress star.
/// </summary>
public sealed class StarSection : Component
{
    public const float stepSeconds = 0.025f;
    public const float hintSeconds = 3f;

    // ---- layout ----
    public Image? sprite;
    public Text? text;
    public AudioClip? pling;
    public AudioSource? audioSource;
    public RectTransform? movingPart;
    public Text? infoText;
    public Image? infoBackground;
    public string openAnim = "";
    public Image? infoCertificat;
    public Sprite? newSprite;
    public Sprite? improvSprite;
    public StarFadeData? fadeInData;
    public StarFadeData? fadeOutData;

    // ---- state ----
    public float delay = 1f;
    public float duration = 2f;
    public int startValue;
    public int targetValue;
    public int lastValue;
    public float counter;
    public float currTime;
    public bool fadeOut;
    public bool clickEnabled;
    Vector3 fadeOutTarget;
    bool armed;

    /// <summary>Raised when the star has flown out and hidden itself.</summary>
    public event Action? Fadeout;

    protected override void Awake()
    {
        movingPart ??= transform;
        // A star woken by its first SetValues stays up.
        if (!armed)
            gameObject.SetActive(false);
    }

    public void SetValues(int old, int @new, Vector3 fadeOutPos)
    {
        infoBackground?.gameObject.SetActive(false);
        startValue = old;
        targetValue = @new;
        fadeOutTarget = fadeOutPos;
        counter = -delay;
        fadeOut = false;
        armed = true;
        gameObject.SetActive(true);
        StartCoroutine(FlyIn());
        lastValue = old;
        ShowValue(old);
        clickEnabled = true;
        Log.Info("StarSection: from " + old + " to " + @new);
    }

    void ShowValue(int v)
    {
        if (v != lastValue)
        {
            if (pling != null)
                audioSource?.PlayOneShot(pling);
            lastValue = v;
        }
        if (text != null)
            text.text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (sprite != null)
        {
            var rating = UISystem.GetStarRating(v);
            sprite.sprite = QuizSprites.ByName(Stars.GetSectionStarByPoints(v)) ?? rating?.icon ?? sprite.sprite;
            if (rating != null)
                sprite.color = rating.color;
        }
    }

    protected override void Update()
    {
        if (counter >= duration)
            return;
        counter += Time.deltaTime;
        if (counter >= duration)
        {
            ShowValue(targetValue);
            StartCoroutine(FlyOut(ShowHint()));
        }
        else if (counter > 0)
            ShowValue((int)MathF.Floor(Math.Clamp(counter / duration, 0f, 1f) * (targetValue - startValue) + startValue));
    }

    /// <summary>A tap on the star jumps to the end value.</summary>
    public void Click()
    {
        if (fadeOut || !clickEnabled)
            return;
        clickEnabled = false;
        counter = duration;
        ShowValue(targetValue);
        StartCoroutine(FlyOut(ShowHint()));
    }

    /// <summary>The certificate hint for the step from the old to the new value; false when there is none.</summary>
    public bool ShowHint()
    {
        var (background, locaId) = HintFor(startValue, targetValue);
        bool shown = locaId != null;
        infoBackground?.gameObject.SetActive(shown);
        if (!shown)
            return false;
        if (infoBackground != null)
        {
            infoBackground.sprite = background == HintKind.improved ? improvSprite : newSprite;
            if (openAnim.Length > 0)
                infoBackground.GetComponent<EngineAnimation>()?.Play(openAnim);
        }
        if (infoText != null)
            infoText.text = LocaManager.GetString(locaId);
        if (infoCertificat != null)
        {
            var rating = UISystem.GetCertificateRating(targetValue);
            infoCertificat.sprite = QuizSprites.ByName(Stars.GetCertificateRatingByPoints(targetValue)) ?? rating?.icon ?? infoCertificat.sprite;
            if (rating != null)
                infoCertificat.color = rating.color;
        }
        return true;
    }

    public enum HintKind { none, fresh, improved }

    /// <summary>Which hint a step from <paramref name="old"/> to <paramref name="new"/> earns: a first certificate at 60, a better one at 80 and the best at 100.</summary>
    public static (HintKind kind, string? locaId) HintFor(int old, int @new)
    {
        if (@new <= old)
            return (HintKind.none, null);
        if (old < Stars.pointsBronze && @new >= Stars.pointsBronze)
            return (HintKind.fresh, "NEW_CERTIFICATE");
        if ((old < Stars.pointsSilver && @new >= Stars.pointsSilver) || (old < Stars.pointsGold && @new == Stars.pointsGold))
            return (HintKind.improved, @new == Stars.pointsGold ? "BEST_CERTIFICATE" : "IMPROVED_CERTIFICATE");
        return (HintKind.none, null);
    }

    IEnumerator FlyIn()
    {
        var data = fadeInData;
        var part = movingPart;
        if (data == null || part == null)
            yield break;
        currTime = 0;
        // Calmer motion: the star appears in place instead of flying in.
        while (currTime < data.animTime && !fadeOut && !Accessibility.reducedMotion)
        {
            currTime = MathF.Min(currTime + Time.deltaTime, data.animTime);
            PlaceIn(part, data, currTime / data.animTime);
            yield return new WaitForSeconds(stepSeconds);
        }
        PlaceIn(part, data, 1);
    }

    static void PlaceIn(RectTransform part, StarFadeData data, float t)
    {
        float k = Math.Clamp(data.animCurve.Evaluate(t), 0f, 1f);
        var p = data.startPosition + (data.targetPosition - data.startPosition) * k;
        part.anchoredPosition = new Vector2(p.X, p.Y);
        float s = data.scaleCurve.Evaluate(t);
        part.localScale = new Vector3(s, s, s);
    }

    IEnumerator FlyOut(bool hint)
    {
        if (hint)
            yield return new WaitForSeconds(hintSeconds);
        if (fadeOut)
            yield break;
        fadeOut = true;
        var data = fadeOutData;
        var part = movingPart;
        if (data != null && part != null && !Accessibility.reducedMotion)
        {
            var start = new Vector3(part.worldPosition, 0);
            currTime = 0;
            while (currTime < data.animTime)
            {
                currTime = MathF.Min(currTime + Time.deltaTime, data.animTime);
                float t = currTime / data.animTime;
                float k = Math.Clamp(data.animCurve.Evaluate(t), 0f, 1f);
                var p = start + (fadeOutTarget - start) * k;
                part.SetWorldPosition(new Vector2(p.X, p.Y));
                float s = data.scaleCurve.Evaluate(1 - t);
                part.localScale = new Vector3(s, s, s);
                yield return new WaitForSeconds(stepSeconds);
            }
        }
        gameObject.SetActive(false);
        fadeOut = false;
        Fadeout?.Invoke();
    }
}
