using System.Globalization;
using Vitaro.Engine.UI;
using Vitaro.Loca;
using Vitaro.Engine.Core;

namespace Vitaro.Screens;

/// <summary>The overlay shown while the stored user's token is checked, with a localised try counter.</summary>
public sealed class LoadingScreen : Component
{
    public Text? loadingText;

    public void Show(bool value) => gameObject.SetActive(value);

    public void Show(bool value, int maxRepeatCount, int repeatCount)
    {
        Show(value);
        UpdateCount(repeatCount, maxRepeatCount);
    }

    public void UpdateCount(int repeatCount, int maxRepeatCount)
    {
        if (loadingText != null)
            loadingText.text = string.Format(CultureInfo.CurrentCulture, LocaManager.GetString("LOGIN_TRY"), repeatCount, maxRepeatCount);
    }
}
