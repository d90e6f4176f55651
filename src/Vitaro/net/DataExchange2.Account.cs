using System.Collections;
using System.Globalization;
using Vitaro.Account;
using Vitaro.Quiz;
using Vitaro.Analytics;
using Vitaro.App;
using Vitaro.Engine.Core;

namespace Vitaro.Net;

// Account endpoints: token check, name and address checks, create/update, login, password mails.
public sealed partial class DataExchange2
{
    // ---- token check ----

    public static void CheckToken(OnTokenCheckedDelegate _callback)
    {
        if (!online)
        {
            // Offline the app goes on with the stored profile.
            _callback(true, false);
            return;
        }
        Run(CheckTokenR(_callback), () => _callback(false, true));
    }

    /// <summary>The last token check got no answer at all (transport failure or time-out).</summary>
    public static bool tokenCheckUnanswered { get; private set; }

    // Only the contract's "token not valid" (404) signs out. Anything else that fails, down to an
    // empty or unreadable answer, may pass on a retry; the user keeps the stored profile.
    static IEnumerator CheckTokenR(OnTokenCheckedDelegate _callback)
    {
        var call = Get("/user/Tokendata/");
        call.timeOut = Math.Min(tokenCheckTimeOut, timeOut);
        var request = Send(call);
        yield return request;
        var o = request.Result;
        tokenCheckUnanswered = o.status == 0;
        if (o.status != 200)
        {
            _callback(false, o.status != 404);
            yield break;
        }
        if (BodyText(o).Trim().Length == 0 || !TryRead<UserDataStorage>(o, out var server))
        {
            Log.Warning("DataExchange2: token check answer empty or unreadable; the user stays signed in");
            _callback(false, true);
            yield break;
        }
        MergeServerProfile(server);
        _callback(true, false);
    }

    static void MergeServerProfile(UserDataStorage server)
    {
        DateTime serverEdited = ToDateTime(server.edited);
        if (serverEdited > UserData.edited)
        {
            UserData.CreateUser(server);
        }
        else if (serverEdited < UserData.edited)
        {
            string serverLevel = server.knowledgeLevel ?? "";
            if (UserData.knowledgeLevel.Length == 0 || UserData.knowledgeLevel != serverLevel)
                UserData.SetKnownledgeLevel(serverLevel);
            // The device holds newer changes: send them, outside the account slot and without a receiver.
            var local = new UserDataStorage
            {
                id = UserData.id,
                firstname = UserData.firstname,
                lastname = UserData.lastname,
                nickname = UserData.nickname,
                emailclear = UserData.emailclear,
                postcode = UserData.postcode,
                city = UserData.city,
                state = 0,
                country = UserData.country,
                facilitypostcode = UserData.facilityPostcode,
                facility = UserData.facility,
                crisisHelper = UserData.crisisHelper,
                stars = 0,
                usergroup = UserData.group,
                diamonds = UserData.diamonds,
                mode = 0,
                team = UserData.team,
                knowledgeLevel = UserData.knowledgeLevel,
                selectedCharacter = UserData.selectedCharacter,
            };
            Run(AccountDataR(ServerAction.updateAccount, local, reload: false, useSlot: false), null);
        }
        // Only the server knows whether the address was verified (through the mail's link, which does
        // not touch the profile's edit stamp), so its word holds whichever copy is newer.
        if (server.verified != UserData.verified)
        {
            UserData.SetVerified(server.verified);
            UserData.Save();
        }
        if (!ReferenceEquals(UserData.team, server.team)) UserData.ChangeTeam(server.team);
        QuizData.SetResults(ToResults(server.quizdata), true);
    }

    /// <summary>The wire results in record order; one whose dates do not read is left out.</summary>
    static List<QuizResultServer> ToResults(SectionResults[]? data)
    {
        var list = new List<QuizResultServer>();
        foreach (var r in data ?? [])
        {
            if (QuizResultServer.TryParse(r, out var result)) list.Add(result!);
            else if (r != null) Log.Warning($"DataExchange2: result {r.section}/{r.subsection} has no valid dates; ignored");
        }
        return list;
    }

    // ---- name and address checks ----

    public static void CheckUsername(string _nickname, OnCheckUsernameDelegate _callback)
    {
        if (checkUsernameCallback != null) return;
        if (!online)
        {
            _callback(ServerError.offline, _nickname);
            return;
        }
        checkUsernameCallback = _callback;
        var call = GetWith("/user/CheckUsername/?data={0}", new UsernamePayload { username = _nickname ?? "" }, Token.Never, json: true);
        Run(CheckNameR(call, mail: false, _nickname ?? ""), () => FinishCheck(mail: false, ServerError.offline, ""));
    }

    public static void CheckMail(string _mail, OnCheckUsernameDelegate _callback)
    {
        if (checkMailCallback != null) return;
        if (!online)
        {
            _callback(ServerError.offline, _mail);
            return;
        }
        checkMailCallback = _callback;
        var call = GetWith("/user/CheckMail/?data={0}", new MailPayload { emailclear = _mail ?? "" }, Token.Never, json: true);
        Run(CheckNameR(call, mail: true, _mail ?? ""), () => FinishCheck(mail: true, ServerError.offline, ""));
    }

    static IEnumerator CheckNameR(Call call, bool mail, string text)
    {
        var request = Send(call);
        yield return request;
        var o = request.Result;
        if (Succeeded(o) && TryRead<GenericResponse>(o, out var response))
            FinishCheck(mail, ToErrorCode(response.error), text);
        else
            FinishCheck(mail, ServerError.offline, "");
    }

    static void FinishCheck(bool mail, ServerError code, string text)
    {
        var receiver = mail ? checkMailCallback : checkUsernameCallback;
        try
        {
            receiver?.Invoke(code, text);
        }
        finally
        {
            if (mail) checkMailCallback = null;
            else checkUsernameCallback = null;
        }
    }

    // ---- create and update ----

    public static void SetAccountData(ServerAction _action, int _id, string _nickname, string _firstname, string _lastname,
        string _password, string _emailClear, string _postcode, string _city, int _country, string _facilityPostcode,
        string _facility, bool crisisHelper, int _group, int _selectedCharacter, AccountActionDelegate? _callback)
    {
        if (createAccountCallback != null)
        {
            Log.Warning("CreateAccount: pending!");
            return;
        }
        int countryBefore = UserData.country;
        if (_action != ServerAction.createAccount
            && _nickname == UserData.nickname && _firstname == UserData.firstname && _lastname == UserData.lastname
            && _emailClear == UserData.emailclear && _postcode == UserData.postcode && _city == UserData.city
            && _country == UserData.country && _facilityPostcode == UserData.facilityPostcode
            && _facility == UserData.facility && _group == UserData.group && _selectedCharacter == UserData.selectedCharacter)
        {
            _callback?.Invoke(ServerAction.updateAccount, ServerError.noError, null, null);
            return;
        }
        if (!online)
        {
            _callback?.Invoke(_action, ServerError.offline, null, null);
            return;
        }
        createAccountCallback = _callback;
        var record = new UserDataStorage
        {
            id = _id,
            firstname = _firstname ?? "",
            lastname = _lastname ?? "",
            nickname = _nickname ?? "",
            password = _password ?? "",
            emailclear = _emailClear ?? "",
            postcode = _postcode ?? "",
            city = _city ?? "",
            state = 0,
            country = _country,
            facilitypostcode = _facilityPostcode ?? "",
            facility = _facility ?? "",
            crisisHelper = crisisHelper,
            stars = 0,
            usergroup = _group,
            diamonds = UserData.diamonds,
            mode = 0,
            team = UserData.team,
            knowledgeLevel = UserData.knowledgeLevel,
            selectedCharacter = _selectedCharacter,
        };
        bool reload = _country != countryBefore;
        if (_action != ServerAction.createAccount && _action != ServerAction.updateAccount)
        {
            createAccountCallback = null;
            return;
        }
        Run(AccountDataR(_action, record, reload, useSlot: true), () =>
        {
            createAccountCallback = null;
            _callback?.Invoke(_action, ServerError.unknownServerError, record, null);
        });
    }

    static IEnumerator AccountDataR(ServerAction action, UserDataStorage record, bool reload, bool useSlot)
    {
        bool update = action == ServerAction.updateAccount;
        var call = WithBody(update ? HttpMethod.Put : HttpMethod.Post, "/user/Accountdata", record,
            update ? Token.Always : Token.Never);
        var request = Send(call);
        yield return request;
        var o = request.Result;
        try
        {
            var receiver = useSlot ? createAccountCallback : null;
            if (o.status == 200 && TryRead<UserDataStorage>(o, out var server))
            {
                var code = ToErrorCode(o.error);
                UserData.UpdateUser(server);
                string token = ResponseToken(o);
                if (token.Length > 0) UserData.SetAuthToken(token);
                if (reload) QuizData.UpdateServerList(false, true);
                QuizData.SetResults(ToResults(server.quizdata), true);
                receiver?.Invoke(action, code, server, null);
            }
            else
            {
                Log.Warning($"DataExchange2: account data answered {o.status} {o.error}: {DecodedForLog(o)}");
                receiver?.Invoke(action, ServerError.unknownServerError, record, null);
            }
        }
        finally
        {
            if (useSlot) createAccountCallback = null;
        }
    }

    static string DecodedForLog(HttpOutcome o)
    {
        try { return ResolveServerData(BodyText(o)); }
        catch (ArgumentException) { return BodyText(o); }
    }

    // ---- login ----

    public static void Login(string _nickname, string _password, AccountActionDelegate _callback)
    {
        if (loginCallback != null) return;
        if (!online)
        {
            _callback(ServerAction.login, ServerError.offline, null, null);
            return;
        }
        loginCallback = _callback;
        var call = GetWith("/user/Accountdata/?data={0}",
            new LoginPayload { username = _nickname ?? "", password = _password ?? "" }, Token.Never, json: true);
        Run(LoginR(call), () =>
        {
            loginCallback = null;
            _callback(ServerAction.login, ServerError.unknownServerError, null, null);
        });
    }

    static IEnumerator LoginR(Call call)
    {
        var request = Send(call);
        yield return request;
        var o = request.Result;
        try
        {
            var receiver = loginCallback;
            if (!Succeeded(o))
            {
                receiver?.Invoke(ServerAction.login,
                    o.status == 400 ? ServerError.userOrPasswordWrong : ServerError.unknownServerError, null, null);
                yield break;
            }
            var code = ToErrorCode(o.error);
            if (code != ServerError.noError)
            {
                receiver?.Invoke(ServerAction.login, code, null, null);
                yield break;
            }
            if (!TryRead<UserDataStorage>(o, out var record))
            {
                receiver?.Invoke(ServerAction.login, ServerError.unknownServerError, null, null);
                yield break;
            }
            var results = ToResults(record.quizdata);
            UserData.CreateUser(record);
            // The token first: the merge may upload results this user finished while signed out.
            string token = ResponseToken(o);
            if (token.Length > 0) UserData.authToken = token;
            QuizData.SetResults(results, false);
            AppServices.switchCharacter?.Invoke(record.selectedCharacter);
            try
            {
                receiver?.Invoke(ServerAction.login, ServerError.noError, record, results);
            }
            finally
            {
                UserData.Save();
            }
        }
        finally
        {
            loginCallback = null;
        }
    }

    // ---- password and verification mails, password change ----

    /// <summary>Asks for a password-reset mail; false when offline (the receiver has been told).</summary>
    public static bool RequestNewPassword(string _nickname, string _email, AccountActionDelegate _callback)
    {
        if (!online)
        {
            _callback?.Invoke(ServerAction.requestNewPassword, ServerError.offline, null, null);
            return false;
        }
        requestNewPasswordCallback = _callback;
        var call = GetWith("/user/RequestNewPasswordMail/?data={0}", new UserInfo(_nickname ?? ""), Token.Never);
        return Run(RequestNewPasswordR(call),
            () => requestNewPasswordCallback?.Invoke(ServerAction.requestNewPassword, ServerError.unknownServerError, null, null));
    }

    static IEnumerator RequestNewPasswordR(Call call)
    {
        var request = Send(call);
        yield return request;
        var o = request.Result;
        var code = Succeeded(o) ? ServerError.noError
            : o.status == 401 ? ServerError.userOrEmailNotFound
            : ServerError.unknownServerError;
        requestNewPasswordCallback?.Invoke(ServerAction.requestNewPassword, code, null, null);
    }

    public static void RequestVerifyMail(ServerActionDone? callback)
    {
        if (!online)
        {
            ShowOffline();
            callback?.Invoke(ServerError.offline);
            return;
        }
        AnalyticsHandler.LogEvent("RequestVerifyMail");
        Run(RequestVerifyMailR(callback), () => callback?.Invoke(ServerError.unknownServerError));
    }

    static IEnumerator RequestVerifyMailR(ServerActionDone? callback)
    {
        var request = Send(Get("/user/RequestVerificationMail/"));
        yield return request;
        var o = request.Result;
        if (!Succeeded(o))
        {
            string detail = string.Format(CultureInfo.InvariantCulture, "Errorcode: {0}<br>Errormsg: {1}<br>Error: {2}",
                o.status, BodyText(o), o.error ?? "");
            ShowError(o.status == 500 ? ServerError.mailInvalid : ServerError.unknownServerError, detail);
        }
        callback?.Invoke(o.status == 200 ? ServerError.noError : ServerError.unknownServerError);
    }

    public static void ChangePassword(string _password, AccountActionDelegate _callback)
    {
        if (!online)
        {
            _callback?.Invoke(ServerAction.setPassword, ServerError.offline, null, null);
            return;
        }
        var call = WithBody(HttpMethod.Put, "/user/ResetPassword/", new PasswordPayload { password = _password ?? "" });
        Run(ChangePasswordR(call, _callback),
            () => _callback?.Invoke(ServerAction.setPassword, ServerError.unknownServerError, null, null));
    }

    static IEnumerator ChangePasswordR(Call call, AccountActionDelegate _callback)
    {
        var request = Send(call);
        yield return request;
        var o = request.Result;
        if (Succeeded(o))
        {
            string token = ResponseToken(o);
            if (token.Length > 0) UserData.SetAuthToken(token);
            _callback?.Invoke(ServerAction.setPassword, ServerError.noError, null, null);
        }
        else
        {
            _callback?.Invoke(ServerAction.setPassword, ServerError.unknownServerError, null, null);
        }
    }
}
