using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Mascot;

/// <summary>A button that makes the next character active; in the wardrobe the wardrobe switches.</summary>
public sealed class SwitchCharButton : Component
{
    /// <summary>Set in the wardrobe's layout: the wardrobe reports the choice itself when it is left.</summary>
    public Wardrobe? wardrobe;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(OnClick);

    public void OnClick()
    {
        if (wardrobe != null)
            wardrobe.SwitchCharacter();
        else
            CharacterHandler.NextCharacter();
    }
}
