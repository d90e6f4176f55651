using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Mascot;

/// <summary>
/// The parts of one drawn character and how a <see cref="LumoPose"/> moves them. The layout
/// builds the parts and fills these references; the animation clips only produce poses.
/// </summary>
public sealed class LumoRig : Component
{
    public RectTransform? figure, torso, face, shadow;
    public Eye left = new(), right = new();
    public Image? mouth, browL, browR, cheekL, cheekR, armL, armR;
    public RectTransform? footL, footR, cane;
    /// <summary>What is worn on the chest, hidden while the character shows its back.</summary>
    public GameObject? frontOnly;
    public Vector2 shoulderL, shoulderR;
    public float armLength = 60;
    public Vector2 figureHome, faceHome, footHomeL, footHomeR;
    public Image[] sparkles = Array.Empty<Image>();
    public Image? zzz, sweat, cloud, cloudScribble, note, heart, question;
    public Color cheekColor;

    public LumoPose current = LumoPose.Neutral;

    public sealed class Eye
    {
        public RectTransform? box;
        public Image? white, pupil, shine, lid, happy, closed, star;
        public Vector2 pupilHome;
        public float lidOpenY, lidClosedY;
    }

    public static LumoRig? Of(GameObject go) => go.GetComponent<LumoRig>();

    public void Apply(in LumoPose pose)
    {
        var p = pose;
        // Calmer motion: the figure stays put and does not breathe; face, eyes and arms still tell the mood.
        if (Accessibility.reducedMotion) { p.x = 0; p.y = 0; p.sx = 1; p.sy = 1; }
        current = p;
        if (figure != null)
            figure.anchoredPosition = figureHome + new Vector2(p.x, p.y);
        if (shadow != null)
        {
            float s = Math.Clamp(1f - p.y / 260f, 0.55f, 1.1f);
            shadow.localScale = new Vector3(s * p.sx, s, 1);
        }
        float angle = p.turn * MathF.Tau;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        bool front = cos > 0;
        if (torso != null)
            torso.localScale = new Vector3(p.sx * MathF.Max(MathF.Abs(cos), 0.12f), p.sy, 1);
        if (face != null)
        {
            face.gameObject.SetActive(front);
            face.anchoredPosition = faceHome + new Vector2(p.faceX + sin * 70f, p.faceY);
        }
        if (frontOnly != null && frontOnly.activeSelf != front)
            frontOnly.SetActive(front);
        ApplyEye(left, p.eyeL, p.lidL, p);
        ApplyEye(right, p.eyeR, p.lidR, p);
        if (mouth != null)
        {
            mouth.sprite = MascotShapes.Mouth(p.mouth);
            mouth.transform.localScale = new Vector3(1, p.mouthScale, 1);
        }
        if (browL != null) browL.sprite = MascotShapes.Brow(-p.brow);
        if (browR != null) browR.sprite = MascotShapes.Brow(p.brow);
        if (browL != null) browL.transform.anchoredPosition = new Vector2(browL.transform.anchoredPosition.X, BrowHome + p.browY);
        if (browR != null) browR.transform.anchoredPosition = new Vector2(browR.transform.anchoredPosition.X, BrowHome + p.browY);
        var blush = cheekColor.WithAlpha(cheekColor.a * Math.Clamp(0.35f + p.blush * 0.65f, 0, 1));
        if (cheekL != null) cheekL.color = blush;
        if (cheekR != null) cheekR.color = blush;
        if (armL != null) armL.sprite = MascotShapes.Arm(-p.armL);
        if (armR != null) armR.sprite = MascotShapes.Arm(p.armR);
        if (footL != null) footL.anchoredPosition = footHomeL + new Vector2(0, p.footL);
        if (footR != null) footR.anchoredPosition = footHomeR + new Vector2(0, p.footR);
        if (cane != null)
        {
            float a = p.armR * MathF.PI / 180f;
            cane.anchoredPosition = shoulderR + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * armLength * 0.8f;
        }
        ApplyEffects(p);
    }

    public float BrowHome;

    void ApplyEye(Eye e, EyeShape shape, float lid, in LumoPose p)
    {
        bool open = shape is EyeShape.Open or EyeShape.Wide;
        Show(e.white, open);
        Show(e.pupil, open);
        Show(e.shine, open);
        Show(e.lid, open);
        Show(e.happy, shape == EyeShape.Happy);
        Show(e.closed, shape == EyeShape.Closed);
        Show(e.star, shape == EyeShape.Star);
        if (!open) return;
        float wide = shape == EyeShape.Wide ? 1.18f : 1f;
        if (e.box != null) e.box.localScale = new Vector3(wide, wide, 1);
        if (e.pupil != null)
        {
            float pupil = shape == EyeShape.Wide ? 0.8f : 1f;
            e.pupil.transform.localScale = new Vector3(pupil, pupil, 1);
            e.pupil.transform.anchoredPosition = e.pupilHome + new Vector2(p.lookX * 9f, p.lookY * 10f);
        }
        if (e.shine != null)
            e.shine.transform.anchoredPosition = e.pupilHome + new Vector2(p.lookX * 9f + 5f, p.lookY * 10f + 6f);
        if (e.lid != null)
            e.lid.transform.anchoredPosition = new Vector2(0, e.lidOpenY + (e.lidClosedY - e.lidOpenY) * Math.Clamp(lid, 0, 1));
    }

    void ApplyEffects(in LumoPose p)
    {
        float t = p.fxTime;
        for (int i = 0; i < sparkles.Length; i++)
        {
            float twinkle = 0.6f + 0.4f * MathF.Sin(t * 9f + i * 2.1f);
            Fade(sparkles[i], p.sparkle * twinkle);
            sparkles[i].transform.localScale = new Vector3(0.6f + 0.5f * twinkle, 0.6f + 0.5f * twinkle, 1);
        }
        Fade(zzz, p.zzz);
        if (zzz != null) zzz.transform.localScale = new Vector3(0.7f + 0.3f * p.zzz, 0.7f + 0.3f * p.zzz, 1);
        Fade(sweat, p.sweat);
        Fade(cloud, p.cloud);
        Fade(cloudScribble, p.cloud);
        Fade(note, p.note);
        Fade(heart, p.heart);
        if (heart != null) heart.transform.localScale = new Vector3(0.8f + 0.2f * MathF.Sin(t * 8f), 0.8f + 0.2f * MathF.Sin(t * 8f), 1);
        Fade(question, p.question);
    }

    static void Show(Image? image, bool on)
    {
        if (image != null && image.enabled != on)
            image.enabled = on;
    }

    static void Fade(Image? image, float alpha)
    {
        if (image == null) return;
        alpha = Math.Clamp(alpha, 0, 1);
        Show(image, alpha > 0.01f);
        image.color = image.color.WithAlpha(alpha);
    }
}
