using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Mascot;

/// <summary>One character on the selection screen: its live picture, a border when marked, a tap to mark it.</summary>
public sealed class CharSelectionBtn : Component
{
    public Button? btn;
    public GameObject? activeBorder;
    public RawImage? renderImage;
    public CharType type;

    public void Init(Character btnType, CharacterSelectionScreen selectScreen)
    {
        type = btnType.GetCharType();
        if (renderImage != null)
            renderImage.texture = btnType.GetTexture();
        btn?.onClick.AddListener(() => selectScreen.OnSelect(type));
    }

    public void UpdateApearance(CharType selected) => activeBorder?.SetActive(type == selected);
}
