using System.Collections;
using System.Globalization;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Engine.Core;
using Vitaro.Engine.Core.Routines;

namespace Vitaro.Ui;

/// <summary>An information text, optionally with a button that asks the server for a new verification mail.</summary>
public sealed class SimplePopup : TextPopup
{
    public const int verificationCountdownSeconds = 10;

    public Graphic? background;
    public Graphic? button;
    public Button? requestVerificationMailBtn;
    public Text? requestVerificationMailTxt;
    public string requestBtnTxt = "";

    Coroutine? countdown;

    protected override IEnumerable<Graphic?> FadedGraphics() =>
        [background, button, popupText, requestVerificationMailBtn?.targetGraphic ?? requestVerificationMailBtn?.GetComponent<Image>(), requestVerificationMailTxt];

    protected override void OnInit()
    {
        if (requestVerificationMailTxt != null)
            requestBtnTxt = requestVerificationMailTxt.text;
        requestVerificationMailBtn?.onClick.AddListener(RequestVerificationMail);
    }

    public void Show(string text) => ShowText(text);

    public void Show(string format, bool showVerifyBtn, params object[] values)
    {
        Init();
        counter = 0;
        show = true;
        if (requestVerificationMailBtn != null)
        {
            requestVerificationMailBtn.gameObject.SetActive(showVerifyBtn);
            requestVerificationMailBtn.interactable = showVerifyBtn;
        }
        if (requestVerificationMailTxt != null)
            requestVerificationMailTxt.text = requestBtnTxt;
        if (popupText != null)
            popupText.text = string.Format(CultureInfo.CurrentCulture, format ?? "", values ?? Array.Empty<object>());
        gameObject.SetActive(true);
    }

    public override void Hide(bool instant)
    {
        show = false;
        Log.Info("SimplePopup - Hide: " + (instant ? "True" : "False"));
        StopCountdown();
        if (instant)
        {
            HideVerifyButton();
            gameObject.SetActive(false);
            counter = 0;
            ApplyAlpha(0);
        }
    }

    protected override void OnFadedOut() => HideVerifyButton();

    void HideVerifyButton() => requestVerificationMailBtn?.gameObject.SetActive(false);

    /// <summary>Fire-and-forget request; the button stays locked for 10 s and counts down in its label.</summary>
    public void RequestVerificationMail()
    {
        if (requestVerificationMailBtn == null)
            return;
        requestVerificationMailBtn.interactable = false;
        DataExchange2.RequestVerifyMail(null);
        StopCountdown();
        countdown = StartCoroutine(Countdown());
    }

    void StopCountdown()
    {
        if (countdown != null)
        {
            StopCoroutine(countdown);
            countdown = null;
        }
    }

    IEnumerator Countdown()
    {
        for (int left = verificationCountdownSeconds; left >= 1; left--)
        {
            if (requestVerificationMailTxt != null)
                requestVerificationMailTxt.text = requestBtnTxt + string.Format(CultureInfo.InvariantCulture, " ({0})", left);
            yield return new WaitForSecondsRealtime(1f);
        }
        if (requestVerificationMailTxt != null)
            requestVerificationMailTxt.text = requestBtnTxt;
        if (requestVerificationMailBtn != null)
            requestVerificationMailBtn.interactable = true;
        countdown = null;
    }
}
