using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Loca;

namespace Vitaro.Ui;

/// <summary>Confirmation before removing a friend.</summary>
public sealed class SecurityQuestionPopup : IPopupScreen
{
    public Text? text;
    public Button? btnConfirm;
    public Text? btnTextConfirm;
    public Button? btnReject;
    public Text? btnTextReject;

    public Action<bool>? responseCallback;

    public override void Init()
    {
        if (init)
            return;
        base.Init();
        btnConfirm?.onClick.AddListener(Confirm);
        btnReject?.onClick.AddListener(Reject);
        modal.cancelButton = btnReject;
        modal.defaultButton = btnConfirm;
    }

    public void ShowPopup(SocialInfo info, Action<bool>? onConfirmCallback)
    {
        ShowPopup();
        if (text != null)
            text.text = string.Format(LocaManager.GetString("MSG_REMOVE_FRIEND"), info?.nickname ?? "");
        responseCallback = onConfirmCallback;
    }

    public void Confirm() => Answer(true);

    public void Reject() => Answer(false);

    void Answer(bool value)
    {
        var callback = responseCallback;
        responseCallback = null;
        callback?.Invoke(value);
        Hide();
    }
}
