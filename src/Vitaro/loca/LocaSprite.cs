using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Loca;

/// <summary>A picture per locale.</summary>
public sealed class LocaSpriteEntry
{
    public string locale = "";
    public Sprite? sprite;
}

/// <summary>Sets the picture of the current locale on its target each time it is shown; the first entry is the fallback.</summary>
public sealed class LocaSprite : Component
{
    public LocaSpriteEntry?[] entries = Array.Empty<LocaSpriteEntry?>();
    public Image? target;

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (target == null || entries.Length == 0)
            return;
        var locale = LocaManager.GetLocale();
        int i = entries.Length - 1;
        for (; i > 0; i--)
            if (entries[i] != null && entries[i]!.locale == locale)
                break;
        var entry = entries[i];
        if (entry != null)
            target.sprite = entry.sprite;
    }
}
