using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Screens;
using EngineAnimation = Vitaro.Engine.Animators.Animation;
using Vitaro.App;
using Vitaro.Ui;
using Vitaro.Engine.Animators;
using Vitaro.Engine.Core;
using Vitaro.Engine.Sounds;

namespace Vitaro.Layout;

/// <summary>
/// The section star over the section screen: a round card with the star and the percentage that
/// flies in from below, and the certificate hint under it; the star flies out onto the card's star.
/// </summary>
public static class StarSectionLayout
{
    public const string openClip = "open";
    public const float starCard = 280;

    /// <summary>Adds the star to a built section screen.</summary>
    public static IScreen AddTo(IScreen built)
    {
        if (built is SectionScreen section)
            section.starSection = Build(section.transform);
        return built;
    }

    public static StarSection Build(RectTransform parent)
    {
        var root = Widgets.Node(parent, nameof(StarSection));
        Widgets.Stretch(root.transform);
        var star = root.AddComponent<StarSection>();
        // A light veil: a tap anywhere jumps to the end value.
        var veil = Widgets.Panel(root.transform, "veil", Style.dim with { a = 0.2f }, 0);
        Widgets.Stretch(veil.transform);
        var skip = veil.gameObject.AddComponent<Button>();
        skip.useColorTransition = false;
        skip.keyboardFocusable = false;
        skip.onClick.AddListener(star.Click);

        var moving = Widgets.Node(root.transform, "star").transform;
        Widgets.Centered(moving, starCard, starCard, 0, 120);
        var shadow = Widgets.Panel(moving, "shadow", Style.shadow, starCard / 2 + 6);
        Widgets.Stretch(shadow.transform, -6, -2, -6, -10);
        shadow.raycastTarget = false;
        var face = Widgets.Panel(moving, "face", Style.card, starCard / 2);
        Widgets.Stretch(face.transform);
        var tap = face.gameObject.AddComponent<Button>();
        tap.useColorTransition = false;
        tap.onClick.AddListener(star.Click);
        var image = Widgets.Node(moving, "sprite").AddComponent<Image>();
        image.raycastTarget = false;
        Widgets.Centered(image.transform, 170, 170, 0, 30);
        var value = Widgets.PlainText(moving, "percent", "0", Style.title, Style.textPrimary, true, TextAlignment.Center);
        value.font = FontFace.Counter;
        value.verticalAlignment = TextVerticalAlignment.Middle;
        value.wordWrap = false;
        Widgets.Centered(value.transform, 200, 56, 0, -84);

        var hint = Widgets.Picture(root.transform, "hint", QuizSprites.hintNew, Style.card);
        Widgets.Centered(hint.transform, Style.canvasWidth - 2 * Style.margin, 200, 0, -190);
        var medal = Widgets.Node(hint.transform, "certificate").AddComponent<Image>();
        medal.raycastTarget = false;
        Widgets.Pin(medal.transform, new Vector2(0, 0.5f), 120, 120, new Vector2(Style.cardPadding, 0));
        var text = Widgets.Label(hint.transform, "text", "", Style.body, Style.textPrimary, true);
        text.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Stretch(text.transform, Style.cardPadding + 136, Style.cardPadding, Style.cardPadding, Style.cardPadding);
        var animation = hint.gameObject.AddComponent<EngineAnimation>();
        animation.AddClip(new AnimationClip(openClip, 0.25f)
            .AnimateScale(new Vector3(0.7f, 0.7f, 1), Vector3.One, Ease.EaseOut));

        star.sprite = image;
        star.text = value;
        star.pling = SoundBank.gem;
        star.audioSource = root.AddComponent<AudioSource>();
        star.audioSource.outputAudioMixerGroup = AppAudio.mixer;
        star.movingPart = moving;
        star.infoText = text;
        star.infoBackground = hint;
        star.openAnim = openClip;
        star.infoCertificat = medal;
        star.newSprite = QuizSprites.hintNew;
        star.improvSprite = QuizSprites.hintImproved;
        star.fadeInData = new StarFadeData(new Vector3(0, -900, 0), new Vector3(0, 120, 0), 0.5f,
            AnimationCurve.EaseOut(0, 0, 1, 1), AnimationCurve.EaseOut(0, 0.5f, 1, 1));
        star.fadeOutData = new StarFadeData(Vector3.Zero, Vector3.Zero, 0.6f,
            AnimationCurve.EaseInOut(0, 0, 1, 1), AnimationCurve.Linear(0, 64 / starCard, 1, 1));
        return star;
    }
}
