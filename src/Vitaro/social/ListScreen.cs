using Vitaro.Engine.UI;
using Vitaro.App;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Social;

/// <summary>The certificates screen: the certificate list, and the personal history behind a button.</summary>
public sealed class ListScreen : IScreen
{
    public CertificateList? list;
    public BaseList? history;
    /// <summary>Opens the personal history; hidden while there is none.</summary>
    public GameObject? historyBtn;

    protected override void OnEnable()
    {
        if (UISystem.actualScreen != id)
            return;
        historyBtn?.SetActive(history != null);
        ShowCertificates();
    }

    public void ShowCertificates()
    {
        history?.gameObject.SetActive(false);
        if (list == null)
            return;
        list.gameObject.SetActive(true);
        list.LoadData(ListMode.Certificates);
    }

    public void ShowHistory()
    {
        if (history == null)
            return;
        list?.gameObject.SetActive(false);
        history.gameObject.SetActive(true);
        history.LoadData(ListMode.Certificates);
    }

    public override void OnClick(string clickId)
    {
        switch (clickId)
        {
            case "back":
                Game.PlayButtonSound();
                BackButtonPressed();
                break;
            case "history":
                Game.PlayButtonSound();
                ShowHistory();
                break;
            case "certificates":
                Game.PlayButtonSound();
                ShowCertificates();
                break;
        }
    }
}
