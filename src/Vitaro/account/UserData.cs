using System.Globalization;
using Vitaro.Mascot;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Loca;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Account;

/// <summary>
/// The signed-in user's profile on this device: the one record, its stored form (the only
/// writer of "accountData"), the diamond balance, the team and the language from the country.
/// </summary>
public sealed class UserData : Component
{
    public const string keyAccountData = "accountData";
    public const string keySpendDiamondsUser = "SpendDiamonds_{0}";
    public const string keyAccount = "account";
    public const string keyVersion = "version";
    public const string keySpendDiamonds = "SpendDiamonds";
    public const string editedFormat = "yyyy-MM-dd HH:mm:ss";

    public static UserData? instance { get; private set; }

    private static UserDataStorage dataStorage = new();

    public static bool loggedIn { get; private set; }

    /// <summary>The profile's edit stamp as this device knows it; memory only.</summary>
    public static DateTime edited = DateTime.MinValue;

    protected override void Awake()
    {
        instance = this;
        Restore();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- read-only view of the record ----

    public static int id => dataStorage.id;
    public static string nickname => dataStorage.nickname ?? "";
    public static string firstname => dataStorage.firstname ?? "";
    public static string lastname => dataStorage.lastname ?? "";
    public static string emailclear => dataStorage.emailclear ?? "";
    public static string postcode => dataStorage.postcode ?? "";
    public static string city => dataStorage.city ?? "";
    public static int country => dataStorage.country;
    public static string facilityPostcode => dataStorage.facilitypostcode ?? "";
    public static string facility => dataStorage.facility ?? "";
    public static bool crisisHelper => dataStorage.crisisHelper;
    public static string password => dataStorage.password ?? "";
    public static int group => dataStorage.usergroup;
    public static int diamonds => dataStorage.diamonds;
    public static int spendDiamonds => dataStorage.spendDiamonds;
    public static bool verified => dataStorage.verified;
    public static bool mailFailing => dataStorage.mailFailing;
    public static bool allowPlace => dataStorage.allowPlace;
    public static string knowledgeLevel => dataStorage.knowledgeLevel ?? "";
    public static TeamInfo? team => dataStorage.team;
    public static int selectedCharacter => dataStorage.selectedCharacter;

    public static string authToken
    {
        get => dataStorage.authToken ?? "";
        set => dataStorage.authToken = value ?? "";
    }

    /// <summary>Diamonds that may still be spent.</summary>
    public static int localDiamonds => dataStorage.diamonds - dataStorage.spendDiamonds;

    private static string SpendKey => string.Format(CultureInfo.InvariantCulture, keySpendDiamondsUser, nickname);

    // ---- start-up ----

    /// <summary>Restores the stored profile (or an older stored format) at the start of the app.</summary>
    internal static void Restore()
    {
        dataStorage = new UserDataStorage();
        loggedIn = false;
        edited = DateTime.MinValue;
        if (Prefs.HasKey(keyAccountData))
        {
            try
            {
                dataStorage = Json.FromJson<UserDataStorage>(Prefs.GetString(keyAccountData));
            }
            catch (ArgumentException e)
            {
                Log.Warning("UserData: stored profile unreadable: " + e.Message);
                dataStorage = new UserDataStorage();
                return;
            }
            if (string.IsNullOrEmpty(dataStorage.authToken)) return;
            loggedIn = true;
            return;
        }
        dataStorage.usergroup = 0;
        if (!Prefs.HasKey(keyAccount)) return;
        int? version = Prefs.HasKey(keyVersion) ? Prefs.GetInt(keyVersion) : null;
        var record = new UserDataStorage();
        if (!LegacyAccount.TryRead(Prefs.GetString(keyAccount), version, record))
        {
            Log.Warning("UserData: older stored profile incomplete; signed out");
            return;
        }
        dataStorage = record;
        loggedIn = true;
    }

    /// <summary>Finishes the start-up of a signed-in user: wardrobe, spent diamonds, glossary and quiz files.</summary>
    public static void Load()
    {
        if (!loggedIn) return;
        SetLanguage(country);
        LumoDesigner.LoadWardrobe();
        if (Prefs.HasKey(keySpendDiamonds))
        {
            Prefs.SetInt(SpendKey, Prefs.GetInt(keySpendDiamonds));
            Prefs.DeleteKey(keySpendDiamonds);
        }
        dataStorage.spendDiamonds = Prefs.HasKey(SpendKey) ? Prefs.GetInt(SpendKey) : 0;
        Glossar.Load();
        QuizData.LoadQuizFiles();
    }

    /// <summary>Writes the spent diamonds, the record (without the password hash) and flushes the settings.</summary>
    public static void Save()
    {
        Prefs.SetInt(SpendKey, dataStorage.spendDiamonds);
        var stored = dataStorage.Copy();
        // Updates carry the token; the password hash has no reason to be kept at rest.
        stored.password = "";
        Prefs.SetString(keyAccountData, Json.ToJson(stored));
        Prefs.Save();
    }

    public static List<QuizResultServer> GetQuizResults(int section)
    {
        var list = new List<QuizResultServer>();
        foreach (var r in dataStorage.quizdata ?? [])
        {
            if (r == null || r.section != section) continue;
            if (QuizResultServer.TryParse(r, out var result)) list.Add(result!);
            else Log.Warning($"UserData: result {r.section}/{r.subsection} has no valid dates; ignored");
        }
        return list;
    }

    // ---- language ----

    public static string LocaleForCountry(int countryID) => countryID == 8 ? "nl" : "de";

    public static void SetLanguage(int countryID)
    {
        LocaManager.SetLocale(LocaleForCountry(countryID));
    }

    public static int GetLanguage() => country == 8 ? 1 : 0;

    // ---- diamonds and flags ----

    public static void AddDiamonds(int n)
    {
        if (!loggedIn) return;
        dataStorage.diamonds += n;
        Save();
    }

    public static bool SpendDiamonds(int value)
    {
        if (!loggedIn || localDiamonds < value) return false;
        dataStorage.spendDiamonds += value;
        Save();
        return true;
    }

    public static void ChangeAllowPlaceGrant(bool value)
    {
        dataStorage.allowPlace = value;
        Save();
    }

    public static void SetAuthToken(string value)
    {
        dataStorage.authToken = value ?? "";
        if (!string.IsNullOrEmpty(value)) loggedIn = true;
        Save();
    }

    public static void SetKnownledgeLevel(string value)
    {
        dataStorage.knowledgeLevel = value ?? "";
        Save();
    }

    public static bool UpdatePassword(string value)
    {
        dataStorage.password = value ?? "";
        Save();
        return true;
    }

    public static void UpdateGroup(int value)
    {
        dataStorage.usergroup = value;
        Save();
    }

    public static bool CheckNickname(string text) => !string.IsNullOrEmpty(text);

    public static bool CheckPassword(string text) => true;

    public static void SetVerified(bool value) => dataStorage.verified = value;

    public static bool IsVerified() => dataStorage.verified;

    public static bool HasTeam() => dataStorage.team != null && !string.IsNullOrEmpty(dataStorage.team.name);

    public static void ChangeTeam(TeamInfo? info)
    {
        dataStorage.team = info;
        Save();
    }

    // ---- records from the server ----

    /// <summary>Adopts a complete record from the server (login, or a newer server copy).</summary>
    public static bool CreateUser(UserDataStorage data)
    {
        dataStorage.Update(data);
        if (string.IsNullOrEmpty(data.edited)) edited = DateTime.MinValue;
        else edited = TryParseEdited(data.edited, out var stamp) ? stamp : WallClock.Now;
        loggedIn = true;
        Save();
        LumoDesigner.LoadWardrobe();
        return true;
    }

    /// <summary>Adopts the server's answer to a profile change; another group clears the local results first. The caller saves.</summary>
    public static bool UpdateUser(UserDataStorage data)
    {
        if (data.usergroup != dataStorage.usergroup) QuizData.ClearResults();
        dataStorage.Update(data);
        edited = TryParseEdited(data.edited, out var stamp) ? stamp : WallClock.Now;
        return true;
    }

    private static bool TryParseEdited(string? text, out DateTime stamp) =>
        DateTime.TryParseExact(text, editedFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out stamp);

    public static void LogOut()
    {
        loggedIn = false;
        dataStorage = new UserDataStorage();
        SetAuthToken("");
        LumoDesigner.UnloadWardrobe();
        // A signed-out device keeps no reminders of the last user.
        Vitaro.Quiz.NotificationManager.WithdrawAll();
        Prefs.DeleteKey(keyAccount);
        QuizData.ClearResults();
        Prefs.Save();
    }

    public UserDataStorage GetUserData() => new()
    {
        id = dataStorage.id,
        nickname = dataStorage.nickname,
        firstname = dataStorage.firstname,
        lastname = dataStorage.lastname,
        emailclear = dataStorage.emailclear,
        postcode = dataStorage.postcode,
        city = dataStorage.city,
        country = dataStorage.country,
        facilitypostcode = dataStorage.facilitypostcode,
        facility = dataStorage.facility,
        usergroup = dataStorage.usergroup,
        diamonds = dataStorage.diamonds,
        knowledgeLevel = dataStorage.knowledgeLevel,
        selectedCharacter = dataStorage.selectedCharacter,
    };

    /// <summary>Menu buttons show the account page as active once the address is verified.</summary>
    public static bool GetValue(int screenId) => screenId == 6 && dataStorage.verified;

    /// <summary>The record as held in memory (read by the server client).</summary>
    internal static UserDataStorage Record => dataStorage;
}
