using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Account;

/// <summary>Shows or hides the text of a password field; hidden whenever the field is shown again.</summary>
public sealed class TooglePWView : Component
{
    public InputField? targetField;
    public Image? visibilityButton;
    public Sprite? visibleIcon, hiddenIcon;
    public bool show;

    protected override void OnEnable()
    {
        show = false;
        Apply();
    }

    public void ToogleView()
    {
        show = !show;
        Apply();
    }

    void Apply()
    {
        if (targetField != null)
        {
            targetField.contentType = InputField.ContentType.Password;
            targetField.revealPassword = show;
        }
        if (visibilityButton != null)
            visibilityButton.sprite = show ? visibleIcon : hiddenIcon;
    }
}
