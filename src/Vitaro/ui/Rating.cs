using Vitaro.Engine.UI;
using Vitaro.Engine.Rendering;

namespace Vitaro.Ui;

/// <summary>One star or certificate level: reached from <see cref="progress"/> percent up.</summary>
public sealed class Rating
{
    public Sprite? icon;
    public Color color;
    public float progress;

    public Rating() { }

    public Rating(float progress, Color color, Sprite? icon = null)
    {
        this.progress = progress;
        this.color = color;
        this.icon = icon;
    }

    /// <summary>The first level (highest threshold first) that the progress reaches, or null.</summary>
    public static Rating? Lookup(Rating[]? levels, float progress)
    {
        if (levels == null)
            return null;
        foreach (var level in levels)
            if (level != null && level.progress <= progress)
                return level;
        return null;
    }
}
