using Vitaro.Account;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Layout;

/// <summary>The account screen: the choice, the rules, the five-page create/edit form, login and the password form.</summary>
public static class AccountLayout
{
    public static Account.Account Build(RectTransform parent)
    {
        var screen = ScreenKit.Root<Account.Account>(parent, ScreenID.Account);
        var root = screen.transform;
        Widgets.Header(root, "ACCOUNT_SELECT_TITLE", screen);
        var body = ScreenKit.Body(root);

        screen.objSelection = Selection(body, screen);
        screen.objRules = Rules(body, screen);
        screen.formCreate = AccountFormLayout.Create(body, screen);
        var login = AccountFormLayout.Login(body, screen);
        screen.formLogin = login.form;
        screen.requestPassword = login.request;
        screen.requestSuccess = login.success;
        screen.transLogin = login.form.transform;
        screen.yLoginStd = 0;
        screen.yLoginSelected = 0;
        screen.formPassword = AccountFormLayout.Password(body, screen);
        screen.loading = ScreenKit.LoadingOverlay(root);

        screen.objRules.SetActive(false);
        screen.formCreate.gameObject.SetActive(false);
        screen.formLogin.gameObject.SetActive(false);
        screen.formPassword.gameObject.SetActive(false);
        return screen;
    }

    static GameObject Selection(RectTransform body, IClickReciever receiver)
    {
        var page = Widgets.Node(body, "selection");
        Widgets.Stretch(page.transform);
        var column = Widgets.ScrollColumn(page.transform, "column", spacing: Style.gap);
        ScreenKit.Icon(column.transform, "icon", Icons.person, Style.brand, 160);
        ScreenKit.TextCard(column.transform, "card", "ACCOUNT_SELECT_TEXT");
        Widgets.Spacer(column.transform, Style.gap);
        Widgets.PrimaryButton(column.transform, "select_create", "BTN_SELECT_CREATE", receiver);
        Widgets.SecondaryButton(column.transform, "select_login", "BTN_SELECT_LOGIN", receiver);
        return page;
    }

    static GameObject Rules(RectTransform body, IClickReciever receiver)
    {
        var page = Widgets.Node(body, "rules");
        Widgets.Stretch(page.transform);
        var column = Widgets.ScrollColumn(page.transform, "column", spacing: Style.gap);
        var title = Widgets.Label(column.transform, "title", "ACCOUNT_RULES_TITLE", Style.header, Style.textPrimary, true);
        Widgets.FitHeight(title, title, 8, Style.header * Style.lineHeight + 8);
        ScreenKit.TextCard(column.transform, "card", "RULES");
        Widgets.PrimaryButton(column.transform, "rules", "BTN_RULES_OK", receiver);
        return page;
    }
}
