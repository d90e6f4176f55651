using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;

namespace Vitaro.Account;

public sealed partial class AccountForm
{
    /// <summary>Checks the fields of the current page (or of the whole login/password form) and colours their labels.</summary>
    public bool Check()
    {
        if (pages.Length == 0) return true;
        bool online = OnlineTester.online;
        if (!online)
            UISystem.ShowError(ServerError.offline, "");
        bool show = online;
        bool ok = true;

        // Every check runs so every label gets its colour; a later field only reports while the earlier ones pass.
        void Run(Text? label, InputField? input, Type type, string param = "", bool allowUnchecked = false)
        {
            bool valid = CheckInput(label, input, input?.text ?? "", type, param, show && ok, allowUnchecked);
            ok &= valid;
        }

        switch (mode)
        {
            case Mode.login:
                Run(labelPassword1, inputPassword1, Type.password);
                break;
            case Mode.password:
                Run(labelPassword1, inputPassword1, Type.password);
                Run(labelPassword2, inputPassword2, Type.password2, pw1);
                break;
            case Mode.create:
            case Mode.update:
                switch (page)
                {
                    case 0:
                        Run(labelFirstname, inputFirstname, Type.standard);
                        Run(labelLastname, inputLastname, Type.standard);
                        Run(labelPostcode, inputPostcode, Type.standard);
                        Run(labelCity, inputCity, Type.standard);
                        break;
                    case 2:
                        Run(labelNickname, inputNickname, Type.nickname);
                        Run(labelEmail, inputEmail, Type.email);
                        if (mode == Mode.create)
                        {
                            Run(labelPassword1, inputPassword1, Type.password);
                            Run(labelPassword2, inputPassword2, Type.password2, pw1);
                        }
                        break;
                    case 3:
                        Run(labelFacility, inputFacility, Type.standard);
                        Run(labelFacilityPostcode, inputFacilityPostcode, Type.standard);
                        bool chosen = dropdownGroup == null || dropdownGroup.value >= 0;
                        if (labelGroup != null) labelGroup.color = chosen ? colorValid : colorInvalid;
                        Note(dropdownGroup, chosen ? "" : Loca("FIELD_CHOOSE"));
                        ok &= chosen;
                        break;
                }
                break;
        }
        return online && ok;
    }

    public bool CheckInput(Text? label, InputField? input, string text, Type type) =>
        CheckInput(label, input, text, type, "", false, false);

    public bool CheckInput(Text? label, InputField? input, string text, Type type, string param,
        bool showErrorOnError, bool allowUncheckedValues)
    {
        if (input == null) return true;
        text ??= "";
        bool valid;
        switch (type)
        {
            case Type.standard:
                valid = text.Length > 0;
                break;
            case Type.facility:
                valid = true;
                break;
            case Type.nickname:
                valid = text.Length >= minNicknameLength && (allowUncheckedValues || nicknameChecked);
                break;
            case Type.email:
                valid = IsMailShape(text) && (allowUncheckedValues || mailChecked);
                if (!valid && text.Length > 0 && text == UserData.emailclear)
                    valid = true;
                break;
            case Type.password:
                valid = text.Length >= minPasswordLength;
                if (!valid && showErrorOnError)
                    UISystem.ShowError(ServerError.passwordToShort, "");
                break;
            case Type.password2:
                valid = text.Length > 0 && text == param;
                if (!valid && showErrorOnError && text.Length >= minPasswordLength)
                    UISystem.ShowError(ServerError.passwortNotEqual, "");
                break;
            default:
                valid = true;
                break;
        }
        if (label != null) label.color = valid ? colorValid : colorInvalid;
        Note(input, valid ? "" : Reason(type, text, param));
        return valid;
    }

    /// <summary>The sentence under a refused field: what is wrong and what would pass.</summary>
    string Reason(Type type, string text, string param) => type switch
    {
        Type.nickname when text.Length < minNicknameLength => Loca("FIELD_NICKNAME_SHORT", minNicknameLength),
        Type.nickname => Loca("FIELD_NICKNAME_TAKEN"),
        Type.email when !IsMailShape(text) => Loca("FIELD_MAIL_SHAPE"),
        Type.email => Loca("FIELD_MAIL_TAKEN"),
        Type.password => Loca("FIELD_PASSWORD_SHORT", minPasswordLength, minPasswordLength - text.Length),
        Type.password2 when text.Length == 0 => Loca("FIELD_REQUIRED"),
        Type.password2 => Loca("FIELD_PASSWORD_MISMATCH"),
        _ => Loca("FIELD_REQUIRED"),
    };

    static string Loca(string id, params object[] values) =>
        string.Format(System.Globalization.CultureInfo.CurrentCulture, LocaManager.GetString(id), values);

    static void Note(Selectable? field, string reason)
    {
        if (field != null && field.GetComponentInParent<FieldNote>() is { } note)
            note.SetReason(reason);
    }

    /// <summary>An "@" after the first character and the last "." after the first "@".</summary>
    public static bool IsMailShape(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        int at = text.IndexOf('@');
        return at > 0 && text.LastIndexOf('.') > at;
    }

    /// <summary>A field lost the focus (or a drop-down changed): ask the server about names and addresses, react to country and group.</summary>
    public void OnEditEnd(Selectable s)
    {
        // The login form's name is an existing one: asking whether it is still free would only report it as taken.
        bool registering = mode is Mode.create or Mode.update;
        if (!registering && (s == inputNickname || s == inputEmail))
            return;
        if (s == inputNickname && inputNickname != null && nickname.Length > minNicknameLength - 1)
        {
            string nick = nickname;
            if (nick == UserData.nickname && UserData.loggedIn)
                OnUsernameChecked(ServerError.noError, nick);
            else
            {
                nicknameChecked = false;
                Game.ShowLoadingIndicator(true);
                DataExchange2.CheckUsername(nick, OnUsernameChecked);
            }
        }
        else if (s == inputEmail && inputEmail != null && email.Length > 0)
        {
            string mail = email;
            if (mail == UserData.emailclear)
                OnMailChecked(ServerError.noError, mail);
            else if (mail.Length >= 5 && mail.Contains('@') && mail.Contains('.'))
            {
                mailChecked = false;
                Game.ShowLoadingIndicator(true);
                DataExchange2.CheckMail(mail, OnMailChecked);
            }
            else
                OnMailChecked(ServerError.mailInvalid, mail);
        }
        else if (s == dropdownGroup && dropdownGroup != null)
        {
            int chosen = dropdownGroup.value;
            if (UserData.loggedIn && chosen != UserData.group && chosen != shownGroup)
                YesNoQuestion.ShowPopup(chosen, "QUALIFICATION_CHANGED", ResetQualifikation);
            else
                shownGroup = chosen;
        }
        else if (s == dropdownCountry && dropdownCountry != null && mode != Mode.unkown)
        {
            string before = LocaManager.GetLocale();
            var postcodesBefore = (inputPostcode?.text ?? "", inputFacilityPostcode?.text ?? "");
            UserData.SetLanguage(country);
            // The reload already applied the country's postcode rules when the language changed.
            if (LocaManager.GetLocale() == before)
                UpdateLocaTexts();
            TellCountryChange(LocaManager.GetLocale() != before, postcodesBefore);
        }
    }

    /// <summary>A new country can switch the texts' language and empty postcodes that do not fit it: say both.</summary>
    void TellCountryChange(bool languageChanged, (string home, string facility) before)
    {
        bool homeCleared = before.home.Length > 0 && (inputPostcode?.text ?? "").Length == 0;
        bool facilityCleared = before.facility.Length > 0 && (inputFacilityPostcode?.text ?? "").Length == 0;
        var lines = new List<string>();
        if (languageChanged)
            lines.Add(LocaManager.GetString("COUNTRY_CHANGED_LANGUAGE"));
        if (homeCleared || facilityCleared)
            lines.Add(LocaManager.GetString("COUNTRY_CHANGED_POSTCODE"));
        if (lines.Count > 0 && UiLayout.FindPopup<SimplePopup>() is { } notice)
            notice.Show(string.Join("\n\n", lines));
    }

    public void OnUsernameChecked(ServerError _error, string _name)
    {
        nicknameChecked = _error == ServerError.noError && _name == nickname;
        Game.ShowLoadingIndicator(false);
        if (labelNickname != null) labelNickname.color = nicknameChecked ? colorValid : colorInvalid;
        Note(inputNickname, nicknameChecked ? "" : _error == ServerError.userAlreadyExists ? Loca("FIELD_NICKNAME_TAKEN") : "");
        if (_error != ServerError.noError)
            UISystem.ShowError(_error, _error.ToString());
    }

    public void OnMailChecked(ServerError _error, string _mail)
    {
        // The server answers a taken address with its "user exists" code: say what is taken.
        if (_error == ServerError.userAlreadyExists)
            _error = ServerError.mailAlreadyExists;
        mailChecked = _error == ServerError.noError && _mail == email;
        Game.ShowLoadingIndicator(false);
        if (labelEmail != null) labelEmail.color = mailChecked ? colorValid : colorInvalid;
        Note(inputEmail, mailChecked ? "" : _error switch
        {
            ServerError.mailAlreadyExists => Loca("FIELD_MAIL_TAKEN"),
            ServerError.mailInvalid => Loca("FIELD_MAIL_SHAPE"),
            _ => "",
        });
        if (_error != ServerError.noError)
            UISystem.ShowError(_error, _error.ToString());
    }

    /// <summary>Answer to the group-change question: "no" returns the drop-down to the stored group.</summary>
    public void ResetQualifikation(int id, bool value)
    {
        if (dropdownGroup == null) return;
        if (value)
            shownGroup = id;
        else
            group = UserData.group;
    }
}
