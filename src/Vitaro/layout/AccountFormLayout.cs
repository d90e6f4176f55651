using Vitaro.Account;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Layout;

/// <summary>The three forms of the account screen. Inputs are named after their field, buttons after their click id.</summary>
public static class AccountFormLayout
{
    static float buttonArea => Style.primaryButtonHeight + Style.gap;
    /// <summary>Two lines of the page title; a third once the text is larger than 100 %.</summary>
    static float titleHeight => Style.header * Style.lineHeight * (Style.textScale > 1 ? 3 : 2);

    static AccountForm Form(RectTransform body, string name, out RectTransform content)
    {
        var go = Widgets.Node(body, name);
        Widgets.Stretch(go.transform);
        var form = go.AddComponent<AccountForm>();
        form.title = ScreenKit.Title(go.transform);
        Widgets.TopBand(form.title.transform, 0, titleHeight);
        Widgets.Shrink(form.title);
        content = Widgets.Node(go.transform, "pages").transform;
        Widgets.Stretch(content, 0, titleHeight + Style.gap, 0, buttonArea);
        return form;
    }

    static CanvasGroup Page(RectTransform pages, int index, out RectTransform column)
    {
        var go = Widgets.Node(pages, "page" + index);
        Widgets.Stretch(go.transform);
        var group = go.AddComponent<CanvasGroup>();
        // A page taller than the room (a small window, a large text size) scrolls.
        column = Widgets.ScrollColumn(go.transform, "column", spacing: Style.gap).transform;
        return group;
    }

    public static AccountForm Create(RectTransform body, IClickReciever receiver)
    {
        var form = Form(body, "formCreate", out var pages);
        var list = new List<CanvasGroup>();

        list.Add(Page(pages, 0, out var p0));
        (form.labelFirstname, form.inputFirstname) = ScreenKit.Input(p0, "firstname", "LABEL_FIRSTNAME", limit: 40);
        (form.labelLastname, form.inputLastname) = ScreenKit.Input(p0, "lastname", "LABEL_LASTNAME", limit: 40);
        (form.labelCountry, form.dropdownCountry) = ScreenKit.Choice(p0, "country", "LABEL_COUNTRY");
        (form.labelPostcode, form.inputPostcode) = ScreenKit.Input(p0, "postcode", "LABEL_POSTCODE");
        (form.labelCity, form.inputCity) = ScreenKit.Input(p0, "city", "LABEL_CITY", limit: 40);

        list.Add(Page(pages, 1, out var p1));
        ScreenKit.Icon(p1, "icon", Icons.info, Style.brand, 120);
        ScreenKit.TextCard(p1, "info", "ACCOUNT_PAGE1_TEXT");

        list.Add(Page(pages, 2, out var p2));
        (form.labelNickname, form.inputNickname) = ScreenKit.Input(p2, "nickname", "LABEL_NICKNAME", limit: 24);
        (form.labelEmail, form.inputEmail) = ScreenKit.Input(p2, "email", "LABEL_EMAIL", limit: 80);
        (form.labelPassword1, form.inputPassword1) = ScreenKit.Password(p2, "pw1", "LABEL_PASSWORD1");
        form.hintPassword1 = Hint(p2);
        (form.labelPassword2, form.inputPassword2) = ScreenKit.Password(p2, "pw2", "LABEL_PASSWORD2");

        list.Add(Page(pages, 3, out var p3));
        (form.labelFacility, form.inputFacility) = ScreenKit.Input(p3, "facility", "LABEL_FACILITY", limit: 60);
        (form.labelFacilityPostcode, form.inputFacilityPostcode) = ScreenKit.Input(p3, "facilityPostcode", "LABEL_FACILITY_POSTCODE");
        (form.labelGroup, form.dropdownGroup) = ScreenKit.Choice(p3, "group", "LABEL_GROUP");

        list.Add(Page(pages, 4, out var p4));
        ScreenKit.Icon(p4, "done", Icons.check, Style.right, 160);
        var finish = ScreenKit.TextCard(p4, "info", "ACCOUNT_PAGE4_TEXT");

        form.pages = list.ToArray();
        var bar = ScreenKit.ButtonBar(form.transform);
        form.btnBack = Widgets.SecondaryButton(bar, "prevPage", "BTN_BACK", receiver);
        form.btnContinue = Widgets.PrimaryButton(bar, "nextPage", "BTN_CONTINUE", receiver);
        form.btnSubmit = Widgets.PrimaryButton(bar, "submit", "BTN_SUBMIT_CREATE", receiver);
        ScreenKit.OneLineLabels(bar);
        var texts = form.gameObject.AddComponent<CreateFormTexts>();
        texts.form = form;
        texts.submitLabel = form.btnSubmit.GetComponentInChildren<LocaText>(true);
        texts.finishText = finish.GetComponent<LocaText>();
        return form;
    }

    static Text Hint(RectTransform column)
    {
        var hint = Widgets.Label(column, "hintPassword1", "HINT_PASSWORD1", Style.caption, Style.textSecondary);
        Widgets.FitHeight(hint, hint, 0, Style.caption * Style.lineHeight);
        return hint;
    }

    public sealed record LoginParts(AccountForm form, Button request, GameObject success);

    public static LoginParts Login(RectTransform body, IClickReciever receiver)
    {
        var form = Form(body, "formLogin", out var pages);
        form.pages = [Page(pages, 0, out var p0)];
        (form.labelNickname, form.inputNickname) = ScreenKit.Input(p0, "nickname", "LABEL_NICKNAME", limit: 24);
        (form.labelPassword1, form.inputPassword1) = ScreenKit.Password(p0, "pw1", "LABEL_PASSWORD1");
        Widgets.Spacer(p0, Style.gap);
        form.btnLogin = Widgets.PrimaryButton(p0, "login", "BTN_LOGIN", receiver);
        var request = Widgets.TextButton(p0, "requestNewPasswort", "BTN_REQUEST_PASSWORD", receiver);
        var success = Widgets.Label(p0, "requestSuccess", "ACCOUNT_REQUEST_SUCCESS", Style.small, Style.right, true, TextAlignment.Center);
        Widgets.FitHeight(success, success, 0, Style.small * Style.lineHeight * 2);
        success.gameObject.SetActive(false);
        return new LoginParts(form, request, success.gameObject);
    }

    public static AccountForm Password(RectTransform body, IClickReciever receiver)
    {
        var form = Form(body, "formPassword", out var pages);
        form.pages = [Page(pages, 0, out var p0)];
        (form.labelPassword1, form.inputPassword1) = ScreenKit.Password(p0, "pw1", "LABEL_PASSWORD1");
        form.hintPassword1 = Hint(p0);
        (form.labelPassword2, form.inputPassword2) = ScreenKit.Password(p0, "pw2", "LABEL_PASSWORD2");
        var bar = ScreenKit.ButtonBar(form.transform);
        form.btnBack = Widgets.SecondaryButton(bar, "back", "BTN_BACK", receiver);
        form.btnSubmit = Widgets.PrimaryButton(bar, "submit", "BTN_SUBMIT_SAVE", receiver);
        ScreenKit.OneLineLabels(bar);
        return form;
    }
}

/// <summary>The create form says "create account" when creating and "save" when editing.</summary>
public sealed class CreateFormTexts : Component
{
    public AccountForm? form;
    public LocaText? submitLabel, finishText;
    AccountForm.Mode shown = AccountForm.Mode.unkown;

    protected override void Update()
    {
        if (form == null || form.mode == shown) return;
        shown = form.mode;
        bool edit = shown == AccountForm.Mode.update;
        submitLabel?.SetId(edit ? "BTN_SUBMIT_SAVE" : "BTN_SUBMIT_CREATE");
        finishText?.SetId(edit ? "ACCOUNT_PAGE4_EDIT_TEXT" : "ACCOUNT_PAGE4_TEXT");
    }
}
