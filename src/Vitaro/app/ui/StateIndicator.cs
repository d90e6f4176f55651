using Vitaro.Engine.UI;
using Vitaro.Loca;
using Vitaro.Engine.Core;

namespace Vitaro.App.Ui;

/// <summary>A picture and a localised text that together show one state.</summary>
public sealed class StateIndicator : Component
{
    public readonly record struct StateValue(Sprite? stateImage, string stateText);

    public Image? image;
    public Text? text;

    public void SetState(StateValue value)
    {
        if (image == null || text == null)
            return;
        image.enabled = value.stateImage != null;
        if (value.stateImage != null)
            image.sprite = value.stateImage;
        text.enabled = !string.IsNullOrEmpty(value.stateText);
        if (text.enabled)
            text.text = LocaManager.GetString(value.stateText);
    }
}
