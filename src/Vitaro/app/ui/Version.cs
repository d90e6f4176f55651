using Vitaro.Engine.UI;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.App.Ui;

/// <summary>Shows the app's version text (the one the terms screen stores as accepted).</summary>
public sealed class Version : Component
{
    public Text? text;

    protected override void Awake()
    {
        if (text != null)
            text.text = Platform.AppVersion;
    }
}
