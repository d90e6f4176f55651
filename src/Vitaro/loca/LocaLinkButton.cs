using Vitaro.Engine.UI;
using Vitaro.Engine.Core;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Loca;

/// <summary>A button that opens the localised web address of <see cref="locaLinkID"/> in the browser.</summary>
public sealed class LocaLinkButton : Component
{
    public string locaLinkID = "";
    public bool clickableIOS = true;
    public bool clickableAndroid = true;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(OnClick);

    public void OnClick()
    {
        if (clickableAndroid)
            Platform.OpenUrl(LocaManager.GetString(locaLinkID));
    }
}
