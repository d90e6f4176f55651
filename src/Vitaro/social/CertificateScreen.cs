using System.Collections;
using System.Globalization;
using Vitaro.Account;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;
using Vitaro.Engine.Rendering;

namespace Vitaro.Social;

/// <summary>
/// The request dialog for one section and quarter, shown over the certificate list or the
/// section screen. A verified user requests the certificate (with a copy to the team when there
/// is one); an unverified user is told to verify the address and can ask for the mail again.
/// </summary>
public sealed class CertificateScreen : IPopup
{
    public const float feedbackSeconds = 3f;

    public Text? namefield;
    public Text? emailfield;
    /// <summary>The section and quarter the request is for.</summary>
    public Text? detail;
    public GameObject? errorPanel;
    public Text? error;
    public Button? accountBtn;
    public GameObject? sendCopyPanel;
    public RadioToggle? sendCopy;
    public Button? submitBtn;
    public Text? submitBtnText;
    public Text? infobox;

    public int sectionId = -1;
    public int year = -1;
    public int quarter = -1;
    public CertificateList.Callback? feedbackHandle;

    public bool isShown => gameObject.activeSelf;

    bool registered;
    /// <summary>A request of this showing is under way or, for the verification mail, was sent.</summary>
    bool requested;
    Coroutine? feedbackRoutine;

    protected override void Awake()
    {
        submitBtn?.onClick.AddListener(RequestCertitficate);
        accountBtn?.onClick.AddListener(ChangeAccountdetailsBtn);
    }

    protected override void Start() => Register();

    void Register()
    {
        if (registered)
            return;
        registered = true;
        UISystem.AddPopup(this);
    }

    public void Show(int _section, int _year, int _quarter, CertificateList.Callback? feedback)
    {
        Register();
        if (namefield != null)
            namefield.text = string.Format(CultureInfo.CurrentCulture, "{0} {1}", UserData.firstname, UserData.lastname).Trim();
        if (emailfield != null)
            emailfield.text = UserData.emailclear;
        feedbackHandle = feedback;
        sectionId = _section;
        year = _year;
        quarter = _quarter;
        if (detail != null)
            detail.text = DetailText(_section, _year, _quarter);
        gameObject.SetActive(true);

        bool verified = UserData.verified;
        accountBtn?.gameObject.SetActive(!verified);
        sendCopyPanel?.SetActive(verified && UserData.HasTeam());
        sendCopy?.SetSelected(true);
        if (submitBtnText != null)
            submitBtnText.text = LocaManager.GetString(verified ? "CERTIFICATE_REQUEST_HEADER" : "BTN_VERIFY");
        if (infobox != null)
        {
            infobox.gameObject.SetActive(!verified);
            if (!verified)
                infobox.text = LocaManager.GetString("MAIL_NOT_VERIFIED_INFO");
        }
        HideFeedback();
        requested = false;
        if (submitBtn != null)
            submitBtn.interactable = true;
    }

    static string DetailText(int section, int year, int quarter)
    {
        string period = string.Format(CultureInfo.CurrentCulture, LocaManager.GetString("Default.QUARTER"), quarter, year).Replace("\n", " ");
        return QuizData.GetSectionDataByID(section) is { } data ? data.name + "\n" + period : period;
    }

    /// <summary>
    /// The copy goes to the team only when the user has one: the switch is hidden otherwise and
    /// a hidden switch that is on must not report a released certificate.
    /// </summary>
    bool WantsCopy => sendCopy != null && sendCopy.selected && sendCopyPanel != null && sendCopyPanel.activeSelf;

    public void RequestCertitficate()
    {
        if (requested || !isShown)
            return;
        requested = true;
        if (submitBtn != null)
            submitBtn.interactable = false;
        HideFeedback();
        if (UserData.verified)
        {
            int s = sectionId, y = year, q = quarter;
            bool copy = WantsCopy;
            DataExchange2.RequestCertificate(y, q, s, copy, (e, data) => HandleFeedback(e, data, s, y, q, copy));
        }
        else
        {
            // The button stays locked until the dialog is shown again: one mail per showing.
            DataExchange2.RequestVerifyMail(HandleRequestFeedback);
        }
    }

    /// <summary>The answer to the request for the dialog's current section and quarter.</summary>
    public void HandleFeedback(ServerError _error, CertificateInfo[]? data) =>
        HandleFeedback(_error, data, sectionId, year, quarter, WantsCopy);

    void HandleFeedback(ServerError _error, CertificateInfo[]? data, int s, int y, int q, bool copy)
    {
        requested = false;
        if (submitBtn != null)
            submitBtn.interactable = true;
        if (_error == ServerError.mailInvalid)
        {
            ShowError(LocaManager.GetString("MSG_ERROR_MAIL"), Style.wrong);
            return;
        }
        if (_error != ServerError.noError)
        {
            ShowError(LocaManager.GetString("MSG_UNKNOWN_SERVER_ERROR"), Style.wrong);
            return;
        }
        feedbackHandle?.Invoke(s, y, q, copy);
        bool wasShown = isShown && sectionId == s && year == y && quarter == q;
        if (wasShown)
            Back();
        UiLayout.FindPopup<SimplePopup>()?.Show(LocaManager.GetString("CERTIFICATE_SENT"), false, UserData.emailclear);
    }

    public void HandleRequestFeedback(ServerError _error)
    {
        if (_error == ServerError.noError)
            ShowError(LocaManager.GetString("BTN_NEWPASSWORD_SEND"), Style.right);
    }

    /// <summary>The feedback line, hidden again after 3 s.</summary>
    public void ShowError(string text, Color color)
    {
        if (error != null)
        {
            error.text = text;
            error.color = color;
        }
        errorPanel?.SetActive(true);
        if (feedbackRoutine != null)
            StopCoroutine(feedbackRoutine);
        feedbackRoutine = isActiveAndEnabled ? StartCoroutine(HideFeedbackLater()) : null;
    }

    IEnumerator HideFeedbackLater()
    {
        yield return new WaitForSecondsRealtime(feedbackSeconds);
        feedbackRoutine = null;
        errorPanel?.SetActive(false);
    }

    void HideFeedback()
    {
        if (feedbackRoutine != null)
        {
            StopCoroutine(feedbackRoutine);
            feedbackRoutine = null;
        }
        errorPanel?.SetActive(false);
    }

    public void Back()
    {
        sectionId = year = quarter = -1;
        HideFeedback();
        gameObject.SetActive(false);
    }

    public void ChangeAccountdetailsBtn()
    {
        Back();
        UISystem.GotoScreen(ScreenID.Options);
    }

    public override bool OnBackButton()
    {
        if (!isShown)
            return false;
        Back();
        return true;
    }
}
