using Vitaro.Engine.UI;
using Vitaro.App;
using Vitaro.Engine.Core;

namespace Vitaro.Social;

/// <summary>A tab button of the social area; the tab of the shown list is greyed out.</summary>
public sealed class ListBtn : Component
{
    public SocialArea? target;
    public ListMode btnMode;
    public Button? btn;

    public void OnClick()
    {
        Game.PlayButtonSound();
        target?.ChangeMode(btnMode, false);
    }

    public void UpdateButton(ListMode mode)
    {
        if (btn != null)
            btn.interactable = mode != btnMode;
    }
}
