using System.Security.Cryptography;
using System.Text;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Analytics;
using Vitaro.App;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Account;

/// <summary>
/// The account screen: choose between creating an account and logging in, the five-page
/// registration form, login, a new password by mail, profile editing and a new password.
/// Passwords leave the device only as the salted hash of <see cref="GetHash"/>.
/// </summary>
public sealed class Account : IScreen
{
    public enum State { selection = 0, create = 1, login = 2, view = 3, rules = 4, edit = 5, password = 6, undefined = 7 }

    public GameObject? objSelection;
    public GameObject? objRules;
    public GameObject? loading;
    public AccountForm? formCreate, formLogin, formPassword;
    public Button? requestPassword;
    public GameObject? requestSuccess;
    public RectTransform? transLogin;
    public float yLoginStd, yLoginSelected;
    public int minPasswordLength = 8;
    public State state { get; private set; } = State.undefined;

    /// <summary>The salt appended before hashing; the server compares the hashes, so all devices must agree.</summary>
    public static string salt { get; set; } = AccountSettings.passwordSalt;

    public static Account? instance { get; private set; }

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    public static string GetHash(string _raw)
    {
        var bytes = Encoding.UTF8.GetBytes((_raw ?? "") + salt);
        return Convert.ToBase64String(SHA256.HashData(bytes));
    }

    protected override void OnEnable()
    {
        requestSuccess?.SetActive(false);
        if (UISystem.actualScreen != ScreenID.Account) return;
        Init();
        Show();
        if (stateOverride >= 0)
        {
            var s = (State)stateOverride;
            stateOverride = -1;
            SetState(s);
        }
        else if (state == State.undefined)
            SetState(State.selection);
    }

    public new void Init()
    {
        base.Init();
        if (!UserData.loggedIn)
            SetState(State.selection);
        formLogin?.Clear();
        formPassword?.Clear();
        if (formCreate == null) return;
        if (!UserData.loggedIn)
            formCreate.Clear();
        else
            formCreate.SetData(UserData.nickname, UserData.firstname, UserData.lastname, "", "", UserData.emailclear,
                UserData.postcode, UserData.city, UserData.country, UserData.facilityPostcode, UserData.facility,
                UserData.group);
    }

    public void SetState(State _state)
    {
        switch (_state)
        {
            case State.create: formCreate?.SetMode(AccountForm.Mode.create); break;
            case State.login: formLogin?.SetMode(AccountForm.Mode.login); break;
            case State.edit: formCreate?.SetMode(AccountForm.Mode.update); break;
            case State.password: formPassword?.SetMode(AccountForm.Mode.password); break;
        }
        objSelection?.SetActive(_state == State.selection);
        objRules?.SetActive(_state == State.rules);
        formLogin?.gameObject.SetActive(_state == State.login);
        formPassword?.gameObject.SetActive(_state == State.password);
        formCreate?.gameObject.SetActive(_state is State.create or State.edit);
        state = _state;
        if (_state is State.create or State.login && !OnlineTester.online)
            UISystem.ShowError(ServerError.offline, "");
    }

    public override bool OnBackButton()
    {
        if (UserData.loggedIn) return false;
        SetState(State.selection);
        return true;
    }

    public void OnEditLogin(bool _start)
    {
        if (transLogin == null) return;
        var p = transLogin.anchoredPosition;
        transLogin.anchoredPosition = new(p.X, _start ? yLoginSelected : yLoginStd);
    }

    public override void OnClick(string _id)
    {
        switch (_id)
        {
            case "back":
                if (UserData.loggedIn)
                {
                    UserData.SetLanguage(UserData.country);
                    UISystem.GotoScreen(ScreenID.Options);
                }
                else
                    SetState(State.selection);
                break;
            case "logout":
                UserData.LogOut();
                UISystem.GoBack();
                break;
            case "rules":
                SetState(State.create);
                break;
            case "select_create":
                AnalyticsHandler.LogEvent("button", "new", "1");
                SetState(State.create);
                break;
            case "select_login":
                AnalyticsHandler.LogEvent("button", "login", "1");
                SetState(State.login);
                break;
            case "login":
                if (formLogin == null || !formLogin.Check()) return;
                DataExchange2.Login(formLogin.nickname, GetHash(formLogin.pw1), Callback);
                loading?.SetActive(true);
                break;
            case "requestNewPasswort":
                if (formLogin == null || !formLogin.CheckInput(formLogin.labelNickname, formLogin.inputNickname,
                        formLogin.nickname, AccountForm.Type.nickname, "", true, true))
                    return;
                requestSuccess?.SetActive(false);
                if (requestPassword != null) requestPassword.interactable = false;
                if (DataExchange2.RequestNewPassword(formLogin.nickname, formLogin.nickname, Callback))
                    loading?.SetActive(true);
                break;
            case "submit":
                if (state == State.password) UpdateUserPassword();
                else if (state == State.edit) UpdateUser();
                else if (state == State.create) CreateUser();
                break;
            case "prevPage":
                PrevPage();
                break;
            case "nextPage":
                if (formCreate == null || !formCreate.Check()) return;
                NextPage();
                break;
        }
        base.OnClick(_id);
    }

    void PrevPage()
    {
        if (formCreate == null) return;
        int p = formCreate.page;
        if (formCreate.mode == AccountForm.Mode.create)
            AnalyticsHandler.LogEvent("RegisterNewAccount", "RegistrationStepPrev", p.ToString());
        formCreate.SetPage(formCreate.mode == AccountForm.Mode.update && p == 2 ? 0 : p - 1, false);
    }

    void NextPage()
    {
        if (formCreate == null) return;
        int p = formCreate.page;
        if (formCreate.mode == AccountForm.Mode.create)
            AnalyticsHandler.LogEvent("RegisterNewAccount", "RegistrationStepContinue", p.ToString());
        formCreate.SetPage(formCreate.mode == AccountForm.Mode.update && p == 0 ? 2 : p + 1, false);
    }

    public void CreateUser()
    {
        var f = formCreate;
        if (f == null || !f.Check()) return;
        AnalyticsHandler.LogEvent("button", "create", "1");
        DataExchange2.SetAccountData(ServerAction.createAccount, -1, f.nickname, f.firstname, f.lastname, GetHash(f.pw1),
            f.email, f.postcode, f.city, f.country, f.facilityPostcode, f.facility, f.crisisHelper, f.group,
            f.selectedChar, Callback);
        loading?.SetActive(true);
    }

    public void UpdateUser()
    {
        var f = formCreate;
        if (f == null || !f.Check()) return;
        AnalyticsHandler.LogEvent("button", "edit", "1");
        loading?.SetActive(true);
        DataExchange2.SetAccountData(ServerAction.updateAccount, UserData.id, f.nickname, f.firstname, f.lastname,
            UserData.password, f.email, f.postcode, f.city, f.country, f.facilityPostcode, f.facility,
            UserData.crisisHelper, f.group, f.selectedChar, Callback);
    }

    public void UpdateUserPassword()
    {
        var f = formPassword;
        if (f == null || !f.Check()) return;
        AnalyticsHandler.LogEvent("button", "set_password", "1");
        DataExchange2.ChangePassword(GetHash(f.pw1), Callback);
        loading?.SetActive(true);
    }

    public void Callback(ServerAction _action, ServerError _errorCode, UserDataStorage? data, List<QuizResultServer>? _results)
    {
        loading?.SetActive(false);
        if (requestPassword != null) requestPassword.interactable = true;
        if (_errorCode != ServerError.noError)
        {
            Fail(_action, _errorCode);
            return;
        }
        switch (_action)
        {
            case ServerAction.createAccount:
                // A new user picks a mascot before the main menu, as after a login or a restart.
                if (UserData.selectedCharacter == 0)
                    UISystem.GotoScreen(ScreenID.CharSelection);
                else
                    UISystem.GoBack();
                AnalyticsHandler.LogEvent("createAccount", "success", "1");
                break;
            case ServerAction.updateAccount:
                AnalyticsHandler.LogEvent("updateAccount", "success", "1");
                UISystem.GotoScreen(ScreenID.Options);
                break;
            case ServerAction.login:
                if (_results != null && !string.IsNullOrEmpty(data?.nickname))
                {
                    if (UserData.selectedCharacter != 0)
                    {
                        AppServices.switchCharacter?.Invoke(UserData.selectedCharacter);
                        UISystem.GotoScreen(ScreenID.MainMenu);
                    }
                    else
                        UISystem.GotoScreen(ScreenID.CharSelection);
                }
                else
                    Fail(_action, ServerError.noError);
                break;
            case ServerAction.requestNewPassword:
                requestSuccess?.SetActive(true);
                break;
            case ServerAction.setPassword:
                UISystem.GotoScreen(ScreenID.Options);
                AnalyticsHandler.LogEvent("updatePassword", "error", "noError");
                break;
        }
    }

    static void Fail(ServerAction action, ServerError code)
    {
        AnalyticsHandler.LogEvent(action.ToString(), "error", code.ToString());
        UISystem.ShowError(code, code.ToString());
    }
}
