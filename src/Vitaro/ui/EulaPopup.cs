using Vitaro.Engine.UI;
using Vitaro.App;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;
using Vitaro.Engine.Rendering;

namespace Vitaro.Ui;

/// <summary>
/// Terms acceptance as an overlay: agreement page, terms page, then a white cover that turns
/// opaque over 0.5 s before the popup goes. Shares the stored "accepted" with the start screen.
/// </summary>
public sealed class EulaPopup : IPopup
{
    public const string key = "accepted";

    public Image? overlay;
    public GameObject? objAgreement;
    public GameObject? objEula;
    public bool eulaAccepted;
    public bool hide;
    public float fadeSpeed = 2f;
    public float counter = 1f;

    protected override void Start()
    {
        eulaAccepted = IsAccepted();
        objAgreement?.SetActive(true);
        objEula?.SetActive(false);
        overlay?.gameObject.SetActive(false);
        UISystem.AddPopup(this);
    }

    public static bool IsAccepted() =>
        Prefs.Store.HasKey(key) && Prefs.GetString(key) == Platform.AppVersion;

    public void Click(string id)
    {
        if (hide)
            return;
        switch (id)
        {
            case "agree":
                if (eulaAccepted)
                    StartClosing();
                else
                {
                    objAgreement?.SetActive(false);
                    objEula?.SetActive(true);
                }
                break;
            case "terms":
                Platform.OpenUrl(LocaManager.GetString("LINK_START_TERMS"));
                break;
            case "privacy":
                Platform.OpenUrl(LocaManager.GetString("LINK_START_PRIVACY"));
                break;
            case "accept":
                Prefs.SetString(key, Platform.AppVersion);
                eulaAccepted = true;
                StartClosing();
                break;
        }
        SoundPlayer.PlaySound(SoundType.button);
    }

    void StartClosing()
    {
        hide = true;
        overlay?.gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!hide)
            return;
        counter -= fadeSpeed * Time.deltaTime;
        if (overlay != null)
            overlay.color = Color.white.WithAlpha(1 - MathF.Min(counter, 1));
        if (counter <= 0)
            gameObject.SetActive(false);
    }

    /// <summary>Swallows the back key while the popup is open.</summary>
    public override bool OnBackButton() => !hide && gameObject.activeInHierarchy;
}
