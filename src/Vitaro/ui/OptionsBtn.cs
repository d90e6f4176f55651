using Vitaro.Engine.UI;
using Vitaro.Engine.Core;

namespace Vitaro.Ui;

/// <summary>A button that opens <see cref="screen"/>.</summary>
public sealed class OptionsBtn : Component
{
    public ScreenID screen;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(OnClick);

    public void OnClick() => UISystem.GotoScreen(screen);
}
