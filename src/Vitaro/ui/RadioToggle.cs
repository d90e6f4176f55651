using Vitaro.Engine.UI;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

namespace Vitaro.Ui;

/// <summary>An on/off widget that reports its id + "1" (now on) or "0" (now off) to its receiver.</summary>
public sealed class RadioToggle : Component
{
    public string id = "";
    public IClickReciever? clickReciever;
    public bool selected = true;
    public bool changeSprite = true;
    public Sprite? spriteSelected;
    public bool changeTextColor;
    public Color textColorSelected;

    public Sprite? spriteNormal;
    public Color textColorNormal;
    public Text? textComponent;
    /// <summary>Extra visuals of the state (the style kit's switch moves its knob here).</summary>
    public Action<bool>? applied;

    Image? image;
    bool started;

    protected override void Start() => Remember();

    void Remember()
    {
        if (started)
            return;
        started = true;
        image = GetComponent<Image>();
        spriteNormal = image?.sprite;
        textComponent = GetComponentInChildren<Text>(true);
        if (textComponent != null)
            textColorNormal = textComponent.color;
        SetSelected(selected);
    }

    public void OnClick()
    {
        Remember();
        selected = !selected;
        SetSelected(selected);
        clickReciever?.OnClick(id + (selected ? "1" : "0"));
    }

    public void SetSelected(bool s)
    {
        selected = s;
        if (changeSprite && spriteSelected != null && image != null)
            image.sprite = s ? spriteSelected : spriteNormal;
        if (changeTextColor && textComponent != null)
            textComponent.color = s ? textColorSelected : textColorNormal;
        applied?.Invoke(s);
    }
}
