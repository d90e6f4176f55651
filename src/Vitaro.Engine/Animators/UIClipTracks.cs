using System.Numerics;
using Vitaro.Engine.UI;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Engine.Animators;

/// <summary>
/// Ready-made clip tracks for UI properties: rectangle position, size and scale, canvas-group
/// alpha, graphic colour and alpha, image sprite and fill. Each takes an optional
/// <c>path</c> ("child/grandchild") to animate a descendant of the animated object. A target
/// that is missing (no such child or component) is warned about once per object and skipped.
/// </summary>
public static class UIClipTracks
{
    public static AnimationClip AnimateAnchoredPosition(this AnimationClip clip, IEnumerable<Keyframe<Vector2>> keys, string? path = null) =>
        clip.AddVector2Keys(keys, Setter<RectTransform, Vector2>(clip, path, "anchoredPosition", static (t, v) => t.anchoredPosition = v));

    public static AnimationClip AnimateAnchoredPosition(this AnimationClip clip, Vector2 from, Vector2 to, Ease ease = Ease.Linear, string? path = null) =>
        clip.AnimateAnchoredPosition([new(0, from, ease), new(1, to)], path);

    public static AnimationClip AnimateSizeDelta(this AnimationClip clip, IEnumerable<Keyframe<Vector2>> keys, string? path = null) =>
        clip.AddVector2Keys(keys, Setter<RectTransform, Vector2>(clip, path, "sizeDelta", static (t, v) => t.sizeDelta = v));

    public static AnimationClip AnimateScale(this AnimationClip clip, IEnumerable<Keyframe<Vector3>> keys, string? path = null) =>
        clip.AddVector3Keys(keys, Setter<RectTransform, Vector3>(clip, path, "localScale", static (t, v) => t.localScale = v));

    public static AnimationClip AnimateScale(this AnimationClip clip, Vector3 from, Vector3 to, Ease ease = Ease.Linear, string? path = null) =>
        clip.AnimateScale([new(0, from, ease), new(1, to)], path);

    /// <summary>The alpha of the <see cref="CanvasGroup"/> on the target.</summary>
    public static AnimationClip AnimateGroupAlpha(this AnimationClip clip, AnimationCurve curve, string? path = null) =>
        clip.AddCurve(curve, Setter<CanvasGroup, float>(clip, path, "CanvasGroup.alpha", static (g, v) => g.alpha = v));

    /// <summary>The colour of the first <see cref="Graphic"/> (image, text…) on the target.</summary>
    public static AnimationClip AnimateColor(this AnimationClip clip, IEnumerable<Keyframe<Color>> keys, string? path = null) =>
        clip.AddColorKeys(keys, Setter<Graphic, Color>(clip, path, "Graphic.color", static (g, c) => g.color = c));

    /// <summary>Only the alpha of the first <see cref="Graphic"/> on the target (its colour stays).</summary>
    public static AnimationClip AnimateGraphicAlpha(this AnimationClip clip, AnimationCurve curve, string? path = null) =>
        clip.AddCurve(curve, Setter<Graphic, float>(clip, path, "Graphic.color.a", static (g, a) => g.color = g.color.WithAlpha(a)));

    /// <summary>The sprite of the <see cref="Image"/> on the target, switching at each key.</summary>
    public static AnimationClip AnimateSprite(this AnimationClip clip, IEnumerable<Keyframe<Sprite?>> keys, string? path = null) =>
        clip.AddSteps(keys, Setter<Image, Sprite?>(clip, path, "Image.sprite", static (i, s) => i.sprite = s));

    public static AnimationClip AnimateFillAmount(this AnimationClip clip, AnimationCurve curve, string? path = null) =>
        clip.AddCurve(curve, Setter<Image, float>(clip, path, "Image.fillAmount", static (i, v) => i.fillAmount = v));

    private static Action<GameObject, T> Setter<TComponent, T>(AnimationClip clip, string? path, string property, Action<TComponent, T> set)
        where TComponent : class
    {
        var warned = new HashSet<int>();
        return (go, value) =>
        {
            var target = path is null ? go.transform : go.transform.Find(path);
            var component = target is null ? null : target.gameObject.GetComponent<TComponent>();
            if (component is null)
            {
                if (warned.Add(go.GetInstanceID()))
                    Log.Warning($"Clip '{clip.name}' on '{go.name}': no {property} at '{path ?? "."}'.");
                return;
            }
            set(component, value);
        };
    }
}
