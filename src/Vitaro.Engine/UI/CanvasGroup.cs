using Vitaro.Engine.Core;

namespace Vitaro.Engine.UI;

/// <summary>
/// Controls a whole subtree: <see cref="alpha"/> multiplies down the tree,
/// <see cref="interactable"/> = false turns every selectable below off,
/// <see cref="blocksRaycasts"/> = false makes the subtree transparent to the pointer.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>When true, groups above this one do not affect it.</summary>
    public bool ignoreParentGroups { get; set; }

    /// <summary>The alpha this group's subtree draws with (product with enclosing groups).</summary>
    public float effectiveAlpha
    {
        get
        {
            float a = 1f;
            for (var t = transform; t is not null; t = t.parent)
            {
                var g = t.gameObject.GetComponent<CanvasGroup>();
                if (g is null || !g.isActiveAndEnabled) continue;
                a *= g.alphaValue;
                if (g.ignoreParentGroups) break;
            }
            return a;
        }
    }

    /// <summary>False when a group on <paramref name="t"/> or above turns interaction off.</summary>
    public static bool AllowsInteraction(RectTransform t)
    {
        for (var x = t; x is not null; x = x.parent)
        {
            var comps = x.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.running)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}
